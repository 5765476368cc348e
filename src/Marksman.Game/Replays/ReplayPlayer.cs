using System.Numerics;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Career;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Replays;

/// <summary>
/// Plays a replay in its mission scene: the game starts from the saved game, options, seed and
/// clocks the run started from, and each frame reads the run's time step, input, actions and view
/// in place of the live ones, so the fight comes out as it did. Meanwhile nothing is written (the
/// saved game, the options, the career) and the player's own state comes back when it ends.
/// It can be paused, slowed to a quarter, sped up to ×2 and ×4 and skipped forward; headless it
/// runs a frame a tick as fast as the machine goes.
/// </summary>
public sealed class ReplayPlayer : IFramePlayer, IMotorTap
{
    /// <summary>Where the replay was opened from, and so where leaving it goes.</summary>
    public enum Origin { ResultScreen, MissionsWindow, CommandLine }

    public static readonly float[] Speeds = [0.25f, 1f, 2f, 4f];
    public const float SkipSeconds = 10f;

    /// <summary>At most this many kept frames in one tick of the window: a slow machine falls behind rather than stalls.</summary>
    public const int MaxFramesPerTick = 8;

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public ReplayPlayer? Current;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static ReplayPlayer? Current { get => S.Current; private set => S.Current = value; }

    public Replay Replay { get; }
    public Origin From { get; }
    public string Path { get; }

    /// <summary>True when frames run one a tick, as fast as the host goes (headless).</summary>
    public bool RunFlat { get; private set; }

    public float Speed { get; private set; } = 1f;
    public bool Paused { get; private set; }

    /// <summary>Kept frames played so far.</summary>
    public int FrameIndex { get; private set; }

    /// <summary>Seconds of the run played so far.</summary>
    public double SecondsPlayed { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>What the replayed mission came to; null until it ended.</summary>
    public ReplayTotals? Played { get; private set; }

    /// <summary>Once finished: whether it came to the recorded totals, kills at the same frames.</summary>
    public bool Matched => Played != null && Played.SameAs(Replay.Totals);

    /// <summary>The on-screen controls, in the window.</summary>
    public ReplayControls? Controls { get; private set; }

    private readonly KillWatch _kills = new();
    private Dictionary<string, object>? _liveTable;
    private IDisposable? _preferences;
    private bool _attached;
    private double _owed;
    private double _skipUntil = -1;
    private readonly bool[] _liveKeys = new bool[6];
    private bool _liveClick;
    private Vector2 _pointerScale = Vector2.One;

    private ReplayPlayer(Replay replay, Origin origin, string path)
    {
        Replay = replay;
        From = origin;
        Path = path;
    }

    /// <summary>Why this game cannot play <paramref name="r"/> exactly, for the player; null when it can.</summary>
    public static string? Refusal(Replay r)
    {
        if (r.GameVersion != Replay.CurrentGameVersion)
            return $"This replay was recorded with version {r.GameVersion} of the game and cannot be played exactly by version {Replay.CurrentGameVersion}.";
        if (r.CatalogueDigest != ReplayBook.CatalogueDigest())
            return "This replay was recorded on other game data (missions, rifles or prices have changed since) and cannot be played exactly.";
        if (SceneManager.IndexOf(r.LevelKey) < 0) return $"The mission of this replay ({r.LevelKey}) is not in the game.";
        if (SceneObject.FindObjectOfType<GlobalDataHandler>() is not { isReady: true, LoadProblem: null })
            return "The replay cannot be played before the saved game has loaded.";
        return null;
    }

    /// <summary>Reads <paramref name="path"/> and starts it (its mission loads at the end of the frame); null with <paramref name="problem"/> when it cannot be played.</summary>
    public static ReplayPlayer? Start(string path, Origin origin, out string? problem) => Start(path, origin, runFlat: false, out problem);

    private static ReplayPlayer? Start(string path, Origin origin, bool runFlat, out string? problem)
    {
        problem = null;
        if (Current != null)
        {
            problem = "A replay is playing already.";
            return null;
        }
        byte[]? bytes = AtomicFile.TryReadAllBytes(path, Replay.MaxFileBytes, out string why);
        Replay replay;
        try
        {
            replay = bytes != null ? Replay.FromBytes(bytes) : throw new ReplayFormatException(why);
        }
        catch (ReplayFormatException e)
        {
            problem = $"The replay {System.IO.Path.GetFileName(path)} cannot be played: {e.Message}.";
            Log.Warning("1988: " + problem);
            return null;
        }
        problem = Refusal(replay);
        if (problem != null)
        {
            Log.Warning($"1988: replay {path} refused: {problem}");
            return null;
        }
        var table = new Dictionary<string, object>();
        if (!PropertyListReader.Parse(replay.SavedGame, table) || GlobalDataHandler.FindStateProblem(table) is { } bad)
        {
            problem = $"The replay {System.IO.Path.GetFileName(path)} cannot be played: the saved game it starts from is damaged.";
            return null;
        }
        var player = new ReplayPlayer(replay, origin, path) { RunFlat = runFlat };
        player.EnterSandbox(table);
        Current = player;
        Log.Info($"1988: replay {path} of {replay.LevelKey} starts ({replay.Frames.Count} frames)");
        SceneManager.LoadScene(replay.LevelKey);
        return player;
    }

    /// <summary>Plays a replay headless to its end; answers the player (finished), or null with the refusal.</summary>
    public static ReplayPlayer? RunToEnd(IGameHost host, string path, out string? problem)
    {
        var player = Start(path, Origin.CommandLine, runFlat: true, out problem);
        if (player == null) return null;
        // Every kept frame, and a few for the scene to load and the end to show.
        for (int i = 0; i < player.Replay.Frames.Count + 10 && !player.Finished && host.Running; i++) host.Frame();
        if (!player.Finished) player.Finish();
        player.Leave(load: false);
        return player;
    }

    private void EnterSandbox(Dictionary<string, object> recorded)
    {
        var data = GlobalDataHandler.Instance;
        _liveTable = data.gameStateTable;
        data.WritesHeld = true;
        CareerBook.Suspended = true;
        _preferences = Preferences.Borrow(Replay.Preferences);
        data.gameStateTable = recorded;
        GlobalGameController.Instance.dataLoadedFromFiles();
    }

    private void LeaveSandbox()
    {
        _preferences?.Dispose();
        _preferences = null;
        if (_liveTable == null) return;
        var data = GlobalDataHandler.Instance;
        data.gameStateTable = _liveTable;
        _liveTable = null;
        data.WritesHeld = false;
        CareerBook.Suspended = false;
        GlobalGameController.Instance.dataLoadedFromFiles();
    }

    /// <summary>The mission scene of the replay is being made: the run's clocks and input come in.</summary>
    /// <returns>False when the replay is over and the scene is the player's own to play (and record).</returns>
    internal bool SceneBuilding(string levelKey)
    {
        if (levelKey != Replay.LevelKey || _attached)
        {
            // Another mission, or this one again from its result screen: the replay is over.
            if (!Finished) Finish();
            Leave(load: false);
            return false;
        }
        _attached = true;
        FrameTap.SetClocks(Replay.StartClocks);
        EngineInput.BeginApplying(Replay.InputBefore);
        if (Replay.ScreenWidth > 0 && Replay.ScreenHeight > 0)
            _pointerScale = new Vector2((float)Marksman.Engine.Rendering.Screen.Width / Replay.ScreenWidth, (float)Marksman.Engine.Rendering.Screen.Height / Replay.ScreenHeight);
        FrameTap.Player = this;
        PlayerMotor.Tap = this;
        if (!RunFlat)
        {
            Controls = ReplayControls.Build(this);
            _killCam = new ReplayKillCam();
        }
        SceneManager.ActiveSceneChanged += OnSceneChanged;
        return true;
    }

    private void OnSceneChanged(Scene from, Scene to)
    {
        if (to.Name == Replay.LevelKey) return;
        SceneManager.ActiveSceneChanged -= OnSceneChanged;
        if (!Finished) Finish();
        if (Current == this) Leave(load: false);
    }

    /// <summary>The replayed mission ended: what it came to.</summary>
    internal void MissionEnded(GameManager m)
    {
        _kills.Check(FrameIndex);
        Played = ReplayRecorder.Totals(m, _kills.Frames);
    }

    // ---- the frames ----

    public void Tick(float realSeconds, Action<float> runFrame)
    {
        ReadLiveControls();
        if (!_attached)
        {
            // Until the mission's scene is made the game runs on its own time and input.
            runFrame(realSeconds);
            return;
        }
        if (RunFlat)
        {
            Next(runFrame);
            return;
        }
        if (_skipUntil >= 0)
        {
            // A skip runs the frames meanwhile at once (a leave from the result screen, all of them).
            for (int i = 0; i < 60 * 60 * 30 && !Finished && SecondsPlayed < _skipUntil; i++) Next(runFrame);
            _skipUntil = -1;
            _killed = null;
            _owed = 0;
            Controls?.Show();
            return;
        }
        if (Paused) return;
        if (_killCam is { Playing: true } && _killCam.Advance(realSeconds)) return;
        _owed += realSeconds * Speed;
        for (int n = 0; n < MaxFramesPerTick && !Finished && FrameIndex < Replay.Frames.Count && _owed >= Replay.Frames[FrameIndex].Seconds; n++)
        {
            _owed -= Replay.Frames[FrameIndex].Seconds;
            Next(runFrame);
        }
        _owed = Math.Min(_owed, 0.25);
        if (_killed is { } kill && !Finished)
        {
            // The run's own bullet cam, when it had one for this kill, is the one shown.
            if (!BulletCam.Playing) _killCam?.Play(kill.From, kill.To, _motor?.Camera);
            _owed = 0;
        }
        _killed = null;
        Controls?.Show();
    }

    private void Next(Action<float> runFrame)
    {
        if (FrameIndex >= Replay.Frames.Count)
        {
            Finish();
            return;
        }
        var f = Replay.Frames[FrameIndex];
        // Inside its frames the run captures the cursor as it did; between them the pointer is the
        // watcher's, free to press the replay's buttons.
        EngineInput.CursorCaptured = _runCaptured;
        runFrame(f.Seconds);
        _runCaptured = EngineInput.CursorCaptured;
        if (!RunFlat) EngineInput.CursorCaptured = false;
        SecondsPlayed += f.Seconds;
        FrameIndex++;
        if (FrameIndex >= Replay.Frames.Count) Finish();
    }

    public void FrameBegun()
    {
        if (!_attached || Finished || FrameIndex >= Replay.Frames.Count) return;
        _kills.Check(FrameIndex);
        var input = Replay.Frames[FrameIndex].Input;
        input.Pointer *= _pointerScale;
        EngineInput.Apply(input);
    }

    public void Sampled(PlayerMotor motor)
    {
        if (_motor != motor && !RunFlat)
        {
            if (_motor != null && _shotHook != null) _motor.ShotFired -= _shotHook;
            _motor = motor;
            _shotHook ??= OnShot;
            motor.ShotFired += _shotHook;
        }
        if (Finished || FrameIndex >= Replay.Frames.Count) return;
        var f = Replay.Frames[FrameIndex];
        if (f.HasControls) motor.Controls.OverrideFrame(f.Controls);
    }

    public void Looked(PlayerMotor motor)
    {
        if (Finished || FrameIndex >= Replay.Frames.Count) return;
        var f = Replay.Frames[FrameIndex];
        if (f.HasView) motor.OverrideView(f.Yaw, f.Pitch);
    }

    private void OnShot(Characters.Combat.ShotResult shot)
    {
        if (shot.Target is { IsDead: true } target && GameManager.instance?.currentLevel?.allCurrentLevelEnemies.Contains(target.SceneObject) == true)
            _killed = (shot.Origin, shot.Point);
    }

    /// <summary>The run is over: the game is the player's again, and the result screen stays.</summary>
    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        _killCam?.Stop();
        if (_motor != null && _shotHook != null) _motor.ShotFired -= _shotHook;
        if (FrameTap.Player == this) FrameTap.Player = null;
        if (PlayerMotor.Tap == this) PlayerMotor.Tap = null;
        LeaveSandbox();
        // The video bonus went with the run it was offered for.
        if (SceneObject.Find("Mission Success Menu") is { } success && success.GetComponent<MissionMenu>()?.doubleRewardButton is { } bonus) bonus.SetActive(false);
        string outcome = Played == null ? "it did not reach the mission's end" : Matched ? "it came to the recorded result" : "it came to another result";
        Log.Info($"1988: replay of {Replay.LevelKey} over after {FrameIndex} frames; {outcome}");
        Controls?.Show();
        if (From != Origin.ResultScreen) return;
        Current = null;
    }

    /// <summary>The dump's "replay": where the run stands and how it is shown.</summary>
    public Dictionary<string, object?> Report() => new()
    {
        ["file"] = System.IO.Path.GetFileName(Path),
        ["level"] = Replay.LevelKey,
        ["from"] = From.ToString(),
        ["frame"] = FrameIndex,
        ["frames"] = Replay.Frames.Count,
        ["seconds"] = Math.Round(SecondsPlayed, 2),
        ["speed"] = Speed,
        ["paused"] = Paused,
        ["killCam"] = KillCamPlaying,
        ["finished"] = Finished,
        ["matched"] = Finished ? Matched : null,
    };

    // ---- the player's controls ----

    public void TogglePause() => Paused = !Paused;

    public void SetSpeed(float speed)
    {
        Speed = speed;
        Paused = false;
    }

    public void SkipForward()
    {
        _killCam?.Stop();
        if (!Finished) _skipUntil = SecondsPlayed + SkipSeconds;
    }

    /// <summary>
    /// Leaves the replay for where it was opened: the result screen it was watched from (the run is
    /// played to its end, which is that screen), or the missions window.
    /// </summary>
    public void Leave() => Leave(load: true);

    private void Leave(bool load)
    {
        if (From == Origin.ResultScreen && load && !Finished)
        {
            _skipUntil = double.MaxValue;
            return;
        }
        if (!Finished) Finish();
        SceneManager.ActiveSceneChanged -= OnSceneChanged;
        if (Current == this) Current = null;
        Controls = null;
        if (!load) return;
        var controller = GlobalGameController.Instance;
        controller.openToMainMenu = true;
        controller.missionToShow = Replay.LevelKey;
        Time.TimeScale = 1f;
        SceneManager.LoadScene(MissionMenu.MainMenuScene);
    }

    private static readonly Key[] ControlKeys = [Key.Space, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Right];

    /// <summary>The replay's own keys and buttons, read from the live input the frames do not see.</summary>
    private void ReadLiveControls()
    {
        if (RunFlat) return;
        bool acted = false;
        for (int i = 0; i < ControlKeys.Length; i++)
        {
            bool down = EngineInput.LiveKey(ControlKeys[i]);
            if (down && !_liveKeys[i])
            {
                EngineInput.TakeLive(ControlKeys[i]);
                acted = true;
                if (i == 0) TogglePause();
                else if (i <= 4) SetSpeed(Speeds[i - 1]);
                else SkipForward();
            }
            _liveKeys[i] = down;
        }
        bool escape = EngineInput.LiveKey(Key.Escape);
        if (escape && !_liveEscape)
        {
            // Taken first: the press that leaves must not also step back in the menu it leaves for.
            EngineInput.TakeLive(Key.Escape);
            Controls?.Pressed(ReplayControls.LeaveName);
        }
        _liveEscape = escape;
        bool click = EngineInput.LiveMouseButton(MouseButton.Left);
        if (click && !_liveClick && Controls != null && Controls.Click(EngineInput.LivePointer)) EngineInput.TakeLive(MouseButton.Left);
        _liveClick = click;
        if (acted) Controls?.Show();
    }

    private bool _liveEscape;
    private ReplayKillCam? _killCam;
    private PlayerMotor? _motor;
    private Action<Characters.Combat.ShotResult>? _shotHook;
    private (Vector3 From, Vector3 To)? _killed;

    /// <summary>True while the replay's bullet cam follows a kill in.</summary>
    public bool KillCamPlaying => _killCam?.Playing == true;
    private bool _runCaptured;
}
