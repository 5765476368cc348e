using System.Numerics;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Prompts;
using Marksman.Game.Services;

namespace Marksman.Game.Mission;

/// <summary>
/// The power-ups in a mission: a key or pad button (or a tap on its counter) spends one of the
/// saved game's and starts its effect for its real seconds (a paused game keeps the time it had):
/// SPOTTER marks every living enemy, over the man when he is on screen and on the edge toward him
/// when not; SLOW MOTION runs the world at a third; STEADY takes the sway out of the scope. One of
/// a kind runs at a time, and only in the fight: not under the briefing, not after the end.
/// </summary>
public sealed class PowerUpControl : Component
{
    /// <summary>Canvas pixels a spotter's mark over a man keeps from the screen's edge.</summary>
    public const float MarkMargin = 40f;

    /// <summary>Canvas pixels a mark for a man off screen keeps from the edge: inside the threat markers there.</summary>
    public const float EdgeMarkMargin = 100f;

    /// <summary>The least distance between two marks on the edge, their rings and distances apart.</summary>
    public const float MarkSpacing = 64f;

    public PlayerMotor? motor;

    /// <summary>Per power-up, in <see cref="PowerUp.All"/>'s order: the counter's panel, its text and its time bar.</summary>
    public SceneObject[] counters = [];
    public Text[] counterTexts = [];
    public Image[] counterBars = [];

    /// <summary>Where the spotter's marks are made (the HUD's root, above the scope).</summary>
    public SceneObject? markRoot;

    private readonly float[] _left = new float[PowerUp.All.Count];
    private readonly bool[] _shown = new bool[PowerUp.All.Count];

    // What each counter's text was made from: it is made again only when one of these changes, not
    // every frame (the prompt and the figures are new strings each time).
    private readonly (bool OnPad, KeyBindings? Keys, PadBindings? Pad, int Seconds, int Count)[] _madeFrom =
        new (bool, KeyBindings?, PadBindings?, int, int)[PowerUp.All.Count];
    private readonly List<Image> _marks = new();
    private readonly List<int> _distances = new();
    private Action<IDictionary<string, object?>>? _report;
    private bool _slowed;

    /// <summary>How many of the spotter's marks are up.</summary>
    public int MarksShown { get; private set; }

    /// <summary>Real seconds <paramref name="powerUp"/> has left; 0 when it is not running.</summary>
    public float SecondsLeft(PowerUp powerUp) => _left[Index(powerUp)];

    public bool IsActive(PowerUp powerUp) => SecondsLeft(powerUp) > 0f;

    protected override void Start()
    {
        _report = Report;
        GameStateReport.AddSection(_report);
    }

    protected override void OnDestroy()
    {
        if (_report != null) GameStateReport.RemoveSection(_report);
        EndAll();
    }

    // The display goes with the result screen, and what ran goes with it.
    protected override void OnDisable() => EndAll();

    /// <summary>
    /// Spends one <paramref name="powerUp"/> and starts it; false (nothing spent) outside the fight,
    /// while one of its kind still runs or when the player has none left.
    /// </summary>
    public bool Use(PowerUp powerUp)
    {
        var manager = GameManager.instance;
        if (manager is not { BriefingAnswered: true, Result: null } || Paused || IsActive(powerUp)) return false;
        if (!GlobalGameController.Instance.usePowerUp(powerUp.Key)) return false;
        _left[Index(powerUp)] = powerUp.Seconds;
        Log.Info($"1988: {powerUp.Key} used in {manager.levelKey}; {GlobalGameController.Instance.getPowerupCount(powerUp.Key)} left");
        return true;
    }

    // Below the motor's own threshold the game stands still: under a dialog, the pause screen, an ad.
    private static bool Paused => Time.TimeScale < PlayerMotor.PausedTimeScale;

    protected override void LateUpdate()
    {
        var manager = GameManager.instance;
        bool inMission = manager != null && manager.currentLevel != null;
        foreach (var counter in counters)
            if (counter.ActiveSelf != inMission) counter.SetActive(inMission);
        if (!inMission) return;
        if (manager!.Result != null) EndAll();
        else if (motor != null)
            for (int i = 0; i < PowerUp.All.Count; i++)
                if (motor.Controls.WasPressed(PowerUp.All[i].Action)) Use(PowerUp.All[i]);

        if (!Paused)
            for (int i = 0; i < _left.Length; i++)
                _left[i] = MathF.Max(0f, _left[i] - Time.UnscaledDeltaTime);

        Slow(IsActive(PowerUp.SlowMotion));
        if (motor != null) motor.SwayFactor = IsActive(PowerUp.Steady) ? 0f : 1f;
        Mark(manager, IsActive(PowerUp.Spotter));
        ShowCounters();
    }

    /// <summary>
    /// Keeps the world at a third while a slow motion runs. The pause screen and the bullet cam set
    /// the speed of their own and give back full speed or the speed they found: each frame a full
    /// speed becomes a third again, and once it ends a third becomes full speed.
    /// </summary>
    private void Slow(bool on)
    {
        const float Tolerance = 1e-4f;
        if (on && MathF.Abs(Time.TimeScale - 1f) < Tolerance) Time.TimeScale = PowerUp.SlowTimeScale;
        else if (!on && _slowed && MathF.Abs(Time.TimeScale - PowerUp.SlowTimeScale) < Tolerance) Time.TimeScale = 1f;
        _slowed = on;
    }

    private void EndAll()
    {
        Array.Clear(_left);
        Slow(false);
        if (motor != null) motor.SwayFactor = 1f;
        HideMarks(0);
    }

    private void Mark(GameManager manager, bool on)
    {
        int shown = 0;
        var camera = motor?.Camera;
        var canvas = markRoot == null ? null : Canvas.Of(markRoot.Transform);
        if (on && camera != null && canvas != null && manager.currentLevel is { } level)
        {
            var placed = new List<Vector2>();
            foreach (var o in level.allCurrentLevelEnemies)
            {
                if (!o.ActiveInHierarchy || o.GetComponent<Marksman.Characters.Combat.Health>() is not { } health || Level.IsDead(health)) continue;
                var ai = o.GetComponent<EnemyAI>();
                Vector3 at = ai?.Body?.ChestPosition ?? o.Transform.Position + new Vector3(0f, 1.2f, 0f);
                var point = MarkPoint(camera, canvas, at, placed);
                placed.Add(point);
                var mark = MarkAt(shown);
                mark.Transform.Position = new Vector3(point, 0f);
                if (!mark.SceneObject.ActiveSelf) mark.SceneObject.SetActive(true);
                ShowDistance(shown, Vector3.Distance(motor!.Transform.Position, o.Transform.Position));
                shown++;
            }
        }
        HideMarks(shown);
    }

    /// <summary>
    /// Where a mark goes: over the man while he is on screen, else on the edge toward him, held in
    /// past the threat markers that sit on the edge and below the counters at the top left; edge
    /// marks that would lie on one another are spread along the edge, either way by turns, so each
    /// man has his own.
    /// </summary>
    private Vector2 MarkPoint(Camera camera, Canvas canvas, Vector3 at, List<Vector2> placed)
    {
        var on = FightReadout.EdgePoint(camera, canvas, at, MarkMargin);
        var size = canvas.Size;
        bool inside = on.X > MarkMargin + 0.5f && on.X < size.X - MarkMargin - 0.5f && on.Y > MarkMargin + 0.5f && on.Y < size.Y - MarkMargin - 0.5f;
        if (inside) return on;
        var edge = FightReadout.EdgePoint(camera, canvas, at, EdgeMarkMargin);
        bool side = edge.X <= EdgeMarkMargin + 0.5f || edge.X >= size.X - EdgeMarkMargin - 0.5f;
        var along = side ? Vector2.UnitY : Vector2.UnitX;
        var start = Clear(edge, size);
        bool Free(Vector2 p) => !UnderCounters(p) && !placed.Exists(q => Vector2.Distance(q, p) < MarkSpacing);
        // The nearest free place along the edge, one way then the other, never under the counters;
        // on a screen too short for that, a step in from the edge.
        var inward = side ? new Vector2(edge.X < size.X * 0.5f ? 1f : -1f, 0f) : new Vector2(0f, edge.Y < size.Y * 0.5f ? 1f : -1f);
        for (int row = 0; row < 4; row++)
            for (int k = 0; k < 16; k++)
            {
                var p = Band(start + along * (MarkSpacing * ((k + 1) / 2) * (k % 2 == 1 ? 1f : -1f)), size) + inward * (MarkSpacing * row);
                if (Free(p)) return p;
            }
        return start;
    }

    private static Vector2 Band(Vector2 p, Vector2 size) => Vector2.Clamp(p, new Vector2(EdgeMarkMargin), size - new Vector2(EdgeMarkMargin));

    /// <summary>Inside the edge band and out from under the counters (their column, down to their last).</summary>
    private Vector2 Clear(Vector2 p, Vector2 size)
    {
        p = Band(p, size);
        if (CountersBox() is { } box && UnderCounters(p)) p = p with { Y = box.YMin - MarkSpacing * 0.75f };
        return p;
    }

    private Rect? CountersBox() => counters.Length > 0 && counters[^1].Transform is RectTransform last ? last.WorldRect : null;

    private bool UnderCounters(Vector2 p) =>
        CountersBox() is { } box && p.X < box.XMax + MarkSpacing * 0.5f && p.Y > box.YMin - MarkSpacing * 0.75f + 0.5f;

    private void ShowDistance(int i, float metres)
    {
        int shown = (int)MathF.Round(metres);
        while (_distances.Count <= i) _distances.Add(-1);
        if (_distances[i] == shown || _marks[i].SceneObject.Transform.Find("Distance")?.SceneObject.GetComponent<Text>() is not { } label) return;
        _distances[i] = shown;
        // Written on the stack into the label's own buffer: a mark walked towards makes no garbage.
        var line = new TextLine(stackalloc char[32]);
        line.Append(shown, "N0");
        line.Append(" m");
        label.SetText(line.Chars);
    }

    private void HideMarks(int from)
    {
        for (int i = from; i < _marks.Count; i++)
            if (_marks[i].SceneObject.ActiveSelf) _marks[i].SceneObject.SetActive(false);
        MarksShown = Math.Min(from, _marks.Count);
    }

    /// <summary>The <paramref name="i"/>th mark, made the first time a mission has that many enemies up.</summary>
    private Image MarkAt(int i)
    {
        while (_marks.Count <= i) _marks.Add(HudBuilder.SpotterMark(markRoot!, _marks.Count + 1));
        return _marks[i];
    }

    private void ShowCounters()
    {
        var controller = GlobalGameController.Instance;
        Span<char> buffer = stackalloc char[160];
        for (int i = 0; i < PowerUp.All.Count && i < counterTexts.Length; i++)
        {
            var p = PowerUp.All[i];
            float left = _left[i];
            var from = (InputPrompts.OnGamepad, motor?.Controls.Bindings, motor?.Controls.PadBindings,
                left > 0f ? (int)MathF.Ceiling(left) : -1, controller.getPowerupCount(p.Key));
            if (!_shown[i] || from != _madeFrom[i])
            {
                _madeFrom[i] = from;
                _shown[i] = true;
                // The counter says how to use it and how many are left; running, the seconds it has,
                // written into the label's own buffer: the seconds ticking down make no garbage.
                var line = new TextLine(buffer);
                if (left > 0f)
                {
                    line.Append(p.Caption);
                    line.Append("  ");
                    line.Append(from.Item4);
                    line.Append(" s");
                }
                else
                {
                    line.Append("[");
                    if (motor != null) line.Append(InputPrompts.For(p.Action, motor.Controls.Bindings, motor.Controls.PadBindings));
                    line.Append("] ");
                    line.Append(p.Caption);
                    line.Append("  ×");
                    line.Append(from.Item5);
                }
                counterTexts[i].SetText(line.Chars);
            }
            if (i < counterBars.Length)
            {
                float fill = left > 0f ? left / p.Seconds : 0f;
                if (counterBars[i].FillAmount != fill) counterBars[i].FillAmount = fill;
            }
        }
    }

    private static int Index(PowerUp powerUp)
    {
        for (int i = 0; i < PowerUp.All.Count; i++)
            if (PowerUp.All[i] == powerUp) return i;
        throw new ArgumentException($"not a power-up: {powerUp.Key}", nameof(powerUp));
    }

    private void Report(IDictionary<string, object?> game)
    {
        var active = new Dictionary<string, object?>();
        for (int i = 0; i < PowerUp.All.Count; i++)
            if (_left[i] > 0f) active[PowerUp.All[i].Key] = Math.Round(_left[i], 2);
        game["activePowerUps"] = active;
        game["spotterMarks"] = MarksShown;
    }
}
