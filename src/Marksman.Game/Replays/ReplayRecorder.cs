using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Replays;

/// <summary>
/// Records the mission being played: from the scene's making, what it starts from, then each
/// frame's real seconds, input, the player's actions and view, until the mission ends, when the
/// replay is written to the replays folder. A mission left before its end keeps no replay.
/// </summary>
public sealed class ReplayRecorder : IFrameRecorder, IMotorTap
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public ReplayRecorder? _current;

        // One list of frames serves every recording in turn, so a mission's frames do not grow a fresh
        // list (and make garbage) as it is played: it comes back once its replay is written or dropped.
        public List<ReplayFrame>? _spareFrames;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>Frames reserved for a recording: three minutes at 60 frames a second.</summary>
    public const int FramesReserved = 3 * 60 * 60;

    private readonly Replay _replay;
    private ReplayFrame _frame;
    private bool _inFrame;
    private bool _seeded;
    private readonly KillWatch _kills = new();

    private ReplayRecorder(Replay replay) => _replay = replay;

    /// <summary>
    /// A mission scene is being made: a replay waiting to play takes it; otherwise a recording
    /// starts when the saved game is there to start from.
    /// </summary>
    public static void SceneBuilding(string levelKey)
    {
        Stop();
        if (ReplayPlayer.Current is { } player && player.SceneBuilding(levelKey)) return;
        var data = SceneObject.FindObjectOfType<GlobalDataHandler>();
        var controller = SceneObject.FindObjectOfType<GlobalGameController>();
        if (data is not { isReady: true, LoadProblem: null } || controller is not { IsDataLoaded: true }) return;
        var table = new Dictionary<string, object>(data.gameStateTable, StringComparer.Ordinal)
        {
            // The controller holds the purse and the energy until its next save.
            ["gold"] = controller.currentGold,
            ["money"] = controller.currentMoney,
            ["energy"] = controller.currentEnergy,
            ["xp"] = controller.currentXp,
        };
        if (!PropertyListWriter.TryFormat(table, out var saved, out var problem))
        {
            Log.Warning($"The mission is not recorded: its saved game cannot be written down ({problem})");
            return;
        }
        var frames = S._spareFrames ?? new List<ReplayFrame>(FramesReserved);
        S._spareFrames = null;
        frames.Clear();
        var replay = new Replay
        {
            Frames = frames,
            LevelKey = levelKey,
            CatalogueDigest = ReplayBook.CatalogueDigest(),
            RecordedAt = Clock.Now,
            StartClocks = FrameTap.ReadClocks(),
            ScreenWidth = Marksman.Engine.Rendering.Screen.Width,
            ScreenHeight = Marksman.Engine.Rendering.Screen.Height,
            SavedGame = saved,
            Preferences = Preferences.Snapshot(),
            InputBefore = EngineInput.Capture(),
        };
        S._current = new ReplayRecorder(replay);
        FrameTap.Recorder = S._current;
        PlayerMotor.Tap = S._current;
        SceneManager.ActiveSceneChanged += AbandonOnLeave;
    }

    /// <summary>The mission just ended: the replay is finished and written.</summary>
    public static void MissionEnded(GameManager m)
    {
        if (ReplayPlayer.Current is { Finished: false } player)
        {
            player.MissionEnded(m);
            return;
        }
        if (S._current is not { } r) return;
        r.Close();
        r._kills.Check(r._replay.Frames.Count);
        r._replay.Totals = Totals(m, r._kills.Frames);
        var replay = r._replay;
        Stop();
        string? path = ReplayBook.Save(replay);
        ReplayBook.LastRecorded = path;
        ReplayBook.LastRecordedLevel = path == null ? null : replay.LevelKey;
    }

    /// <summary>What the mission came to, as a replay compares it.</summary>
    public static ReplayTotals Totals(GameManager m, IReadOnlyList<int> killFrames) => new(
        m.Result == true, m.totalKills, m.totalBulletsFired, m.playerHits, m.headshotKills, m.totalDamageTaken,
        m.totalMissionReward + m.totalHeadshotReward + (m.rating?.bonus ?? 0), m.rating?.Stars ?? 0, killFrames.ToArray());

    /// <summary>Stops recording without writing anything.</summary>
    public static void Stop()
    {
        SceneManager.ActiveSceneChanged -= AbandonOnLeave;
        if (S._current == null) return;
        if (FrameTap.Recorder == S._current) FrameTap.Recorder = null;
        if (PlayerMotor.Tap == S._current) PlayerMotor.Tap = null;
        S._spareFrames = S._current._replay.Frames;
        S._current = null;
    }

    private static void AbandonOnLeave(Scene from, Scene to)
    {
        if (S._current != null && to.Name != S._current._replay.LevelKey)
        {
            Log.Info($"1988: mission {S._current._replay.LevelKey} left before its end; no replay kept");
            Stop();
        }
    }

    public void FrameBegun(float realSeconds)
    {
        Close();
        if (!_seeded)
        {
            _replay.Seed = GameRandom.LastSeed ?? 0;
            _seeded = true;
        }
        _kills.Check(_replay.Frames.Count);
        _frame = new ReplayFrame { Seconds = realSeconds, Input = EngineInput.Capture() };
        _inFrame = true;
    }

    private void Close()
    {
        if (!_inFrame) return;
        _replay.Frames.Add(_frame);
        _inFrame = false;
    }

    public void Sampled(PlayerMotor motor)
    {
        if (!_inFrame) return;
        _frame.HasControls = true;
        _frame.Controls = motor.Controls.CaptureFrame();
    }

    public void Looked(PlayerMotor motor)
    {
        if (!_inFrame) return;
        _frame.HasView = true;
        _frame.Yaw = motor.Yaw;
        _frame.Pitch = motor.Pitch;
    }
}

/// <summary>Notes the frame of each enemy's death, as seen at the start of the frame after it (or at the mission's end).</summary>
internal sealed class KillWatch
{
    private int _seen;

    public List<int> Frames { get; } = new();

    /// <summary>Deaths since the last look are put down to the frame before <paramref name="frameIndex"/>.</summary>
    public void Check(int frameIndex)
    {
        int dead = GameManager.instance?.currentLevel?.HowManyEnemiesAreDead() ?? 0;
        for (; _seen < dead; _seen++) Frames.Add(frameIndex - 1);
    }
}
