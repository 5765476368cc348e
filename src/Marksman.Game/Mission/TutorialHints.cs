using System.Globalization;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.UI;
using Marksman.Game.Prompts;
using Marksman.Game.SceneKit.Layout;
using static Marksman.Game.SceneKit.Layout.MenuTheme;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Mission;

/// <summary>One thing the training asks the player to do.</summary>
public enum HintStep
{
    LookAround,
    Scope,
    Fire,
    HitTarget,
    HoldBreath,
    /// <summary>Use a STEADY power-up; passed over by a player who has none to use.</summary>
    Steady,
    Reload,
    TakeCover,
    /// <summary>Down every target still standing.</summary>
    ClearRange,
    /// <summary>Walk into the end zone, once every target is down.</summary>
    EndZone,
}

/// <summary>
/// The training missions' hint panel at the right of the heads-up display: one thing to do at a time,
/// with a step counter, moving on once the player has done it, after a short "Well done". The first
/// hint waits until the briefing has been read and closed. A step is judged by what happened, not by
/// the key: the view turned, the scope is up, a shot went off, a target is down. Once every target
/// is down, whatever practice is left is dropped and the last step points to the end zone, which
/// glows by then. Keys named in the hints are the player's own bindings, or the gamepad's buttons
/// while the player plays with one, and change as soon as the player switches.
/// </summary>
public sealed class TutorialHints : Component, IStateReporter
{
    public const string PanelName = "Tutorial Hint";
    public const float WellDoneSeconds = 1.2f;

    /// <summary>Degrees the view has to turn for the look-around step.</summary>
    public const float LookDegrees = 25f;

    /// <summary>Seconds of breath held in the scope for the breathing step (a tap does not count).</summary>
    public const float BreathSeconds = 0.5f;

    /// <summary>If no briefing shows within this long after it was due, the hints start without it.</summary>
    private const float BriefingGrace = 1f;


    public PlayerMotor? motor;
    public int lesson = 1;
    public HintStep[] steps = [];
    public SceneObject? panel;
    public Text? counterText;
    public Text? hintText;
    public Image? tick;

    private int _index = -1;
    private double _startedAt;
    private bool _briefingSeen;
    private float _wellDoneLeft;
    private float _lastYaw, _lastPitch, _turned, _held;
    private int _shotsBefore;
    private int _leftShown = -1;
    private InputDevice _shownFor;

    /// <summary>−1 before the first hint, <see cref="steps"/>.Length once all are done.</summary>
    public int StepIndex => _index;

    /// <summary>The step on the panel, also while its "Well done" shows; null before the first and after the last.</summary>
    public HintStep? Current => _index >= 0 && _index < steps.Length ? steps[_index] : null;

    public bool IsShowingWellDone => _wellDoneLeft > 0f;

    /// <summary>
    /// The steps of a lesson, in order; every lesson ends by clearing the range and walking to the zone.
    /// The first lesson starts with the shot itself, scope and trigger in one hint: a new player fires
    /// within moments of the briefing.
    /// </summary>
    public static HintStep[] StepsFor(int lesson) => lesson switch
    {
        1 => [HintStep.Fire, HintStep.HitTarget, HintStep.Reload, HintStep.ClearRange, HintStep.EndZone],
        2 => [HintStep.Scope, HintStep.HoldBreath, HintStep.Steady, HintStep.HitTarget, HintStep.TakeCover, HintStep.ClearRange, HintStep.EndZone],
        _ => [HintStep.LookAround, HintStep.Scope, HintStep.HitTarget, HintStep.ClearRange, HintStep.EndZone],
    };

    /// <summary>The panel's width: the black beside the scope's tube at the right of a 1280-wide display.</summary>
    public const float PanelWidth = 250f;

    /// <summary>The panel's height as laid out, for the longest hint; each hint fits it to its lines.</summary>
    public const float PanelHeight = 262f;

    private const float TextTop = 66f, PanelMargin = 16f;

    /// <summary>Lays the hidden panel out at the right of the heads-up display and adds the hints for <paramref name="lesson"/>.</summary>
    public static TutorialHints Build(SceneObject hudRoot, PlayerMotor motor, int lesson)
    {
        // Right of the scope's glass, under the pause button: the counters are top left, and the
        // reticle and what it rests on stay in sight while the player does what the hint says.
        const float inner = PanelWidth - 24f;
        var back = Ui.Image(hudRoot, PanelName, Sizes.Margin, 96, PanelWidth, PanelHeight, Sprite.RoundedRect, Glass, Anchor.TopRight);
        back.BorderScale = 0.6f;
        var panel = back.SceneObject;

        var badge = Ui.Image(panel, "Badge", 12, 12, 66, 44, Sprite.RoundedRect, Gold.WithAlpha(0.18f));
        badge.BorderScale = 0.5f;
        var counter = Ui.Text(panel, "Step", 12, 12, 66, 44, "", Heading.Sized(20).Centered);
        var tick = Ui.Image(panel, "Tick", 27, 14, 36, 36, Sprite.Tick, Done);
        tick.SceneObject.SetActive(false);
        Ui.Text(panel, "Caption", 90, 12, inner - 78, 44, "TRAINING", Caption.Sized(14) with { Bold = true });
        var text = Ui.Text(panel, "Text", 12, TextTop, inner, PanelHeight - TextTop - PanelMargin, "", Subheading.Sized(16) with { Align = TextAlign.TopLeft });
        text.Wrap = true;
        text.SceneObject.AddComponent<Shadow>().Color = new Color(0f, 0f, 0f, 0.6f);
        panel.SetActive(false);

        var hints = new TutorialHints
        {
            motor = motor,
            lesson = lesson,
            steps = StepsFor(lesson),
            panel = panel,
            counterText = counter,
            hintText = text,
            tick = tick,
        };
        return hudRoot.AddComponent(hints);
    }

    protected override void Start() => _startedAt = Time.GameTime;

    protected override void LateUpdate()
    {
        if (motor == null || _index >= steps.Length) return;
        bool messageUp = GamePlayUIManager.instance?.messageUI is { ActiveInHierarchy: true };
        _briefingSeen |= messageUp;
        if (_index < 0)
        {
            double waited = Time.GameTime - _startedAt;
            bool briefingOver = _briefingSeen ? !messageUp : waited >= GameManager.BriefingDelay + BriefingGrace;
            if (!briefingOver) return;
            Begin(0);
        }
        panel?.SetActive(!messageUp);

        if (_wellDoneLeft > 0f)
        {
            _wellDoneLeft -= Time.UnscaledDeltaTime;
            if (_wellDoneLeft <= 0f) Begin(Next());
            FitPanel();
            return;
        }
        var step = steps[_index];
        // The player picked up the other device: the hint names its controls from now on.
        if (_shownFor != EngineInput.LastDevice && hintText != null)
        {
            _shownFor = EngineInput.LastDevice;
            hintText.Content = Instruction(step);
        }
        if (IsDone(step)) ShowWellDone();
        // With the range cleared the zone glows already; practice left over would only hold the player up.
        else if (AllTargetsDown() && EndIndex > _index) Begin(EndIndex);
        else if (step == HintStep.ClearRange) RefreshTargetsLeft();
        FitPanel();
    }

    private string? _fittedTo;
    private float _fittedScale;

    /// <summary>
    /// The panel ends a margin below the hint's last line: a short hint ("Pull LT ...") leaves no
    /// empty box under it, and a long one at a large UI scale still ends inside it. Fitted again
    /// whenever the hint or the display's scale changes.
    /// </summary>
    private void FitPanel()
    {
        if (hintText == null || panel?.Transform is not RectTransform box) return;
        float scale = Canvas.Of(box)?.Scale ?? 1f;
        if (ReferenceEquals(_fittedTo, hintText.Content) && scale == _fittedScale) return;
        _fittedTo = hintText.Content;
        _fittedScale = scale;
        // A line measured at the canvas's size; drawn at a bigger window's it comes out a little taller.
        float line = hintText.PreferredSize.Y * 1.05f;
        float lines = Math.Max(1, hintText.LineCount) * line;
        box.Size = box.Size with { Y = TextTop + lines + PanelMargin };
        // The text's own box follows the panel, so its last line is never laid out past it.
        if (hintText.Transform is RectTransform text) text.Size = text.Size with { Y = lines + line * 0.5f };
    }

    private int EndIndex => Array.IndexOf(steps, HintStep.EndZone);

    private int Next() => AllTargetsDown() && EndIndex > _index ? EndIndex : _index + 1;

    private void Begin(int index)
    {
        _index = index;
        _wellDoneLeft = 0f;
        tick?.SceneObject.SetActive(false);
        if (index >= steps.Length)
        {
            panel?.SetActive(false);
            return;
        }
        _turned = 0f;
        _held = 0f;
        _leftShown = -1;
        if (motor != null)
        {
            _lastYaw = motor.Yaw;
            _lastPitch = motor.Pitch;
        }
        _shotsBefore = GameManager.instance?.totalBulletsFired ?? 0;
        if (counterText != null)
        {
            counterText.SceneObject.SetActive(true);
            counterText.Content = string.Create(CultureInfo.InvariantCulture, $"{index + 1}/{steps.Length}");
        }
        if (hintText != null)
        {
            hintText.Color = Ink;
            hintText.Content = Instruction(steps[index]);
            _shownFor = EngineInput.LastDevice;
        }
    }

    private void ShowWellDone()
    {
        _wellDoneLeft = WellDoneSeconds;
        counterText?.SceneObject.SetActive(false);
        tick?.SceneObject.SetActive(true);
        if (hintText != null)
        {
            hintText.Color = Done;
            hintText.Content = "Well done!";
        }
    }

    private bool IsDone(HintStep step)
    {
        var m = motor!;
        var manager = GameManager.instance;
        switch (step)
        {
            case HintStep.LookAround:
                _turned += MathF.Abs(Rotations.DeltaAngle(_lastYaw, m.Yaw)) + MathF.Abs(m.Pitch - _lastPitch);
                _lastYaw = m.Yaw;
                _lastPitch = m.Pitch;
                return _turned >= LookDegrees;
            case HintStep.Scope:
                return m.IsZoomed;
            case HintStep.Fire:
                return (manager?.totalBulletsFired ?? 0) > _shotsBefore;
            case HintStep.HitTarget:
                return manager?.currentLevel is { } level && level.HowManyEnemiesAreDead() > 0;
            case HintStep.HoldBreath:
                if (m.IsZoomed && m.Breath.IsHolding) _held += Time.DeltaTime;
                return _held >= BreathSeconds;
            case HintStep.Steady:
                return SceneObject.FindObjectOfType<PowerUpControl>() is not { } powerUps
                    || powerUps.IsActive(Marksman.Game.Core.PowerUp.Steady)
                    || Progression.GlobalGameController.Instance.getPowerupCount(Marksman.Game.Core.PowerUp.Steady.Key) <= 0;
            case HintStep.Reload:
                // The press, not the reload: with a full magazine nothing reloads, yet the lesson is learnt.
                return m.Controls.WasPressed(PlayerAction.Reload);
            case HintStep.TakeCover:
                return m.IsInCover;
            case HintStep.ClearRange:
                return AllTargetsDown();
            default:
                return manager?.Result == true || manager?.currentLevel?.EndAction is { IsComplete: true };
        }
    }

    private static bool AllTargetsDown() => GameManager.instance?.currentLevel is { } level && level.AreAllEnemiesDead();

    private void RefreshTargetsLeft()
    {
        var level = GameManager.instance?.currentLevel;
        if (level == null || hintText == null) return;
        int left = level.EnemyCount - level.HowManyEnemiesAreDead();
        if (left == _leftShown) return;
        _leftShown = left;
        hintText.Content = Instruction(HintStep.ClearRange);
    }

    /// <summary>
    /// What the panel says for <paramref name="step"/>, with the player's own keys, or the
    /// gamepad's buttons while the player plays with one.
    /// </summary>
    public string Instruction(HintStep step)
    {
        var keys = motor?.Controls.Bindings ?? KeyBindings.Default;
        var pad = motor?.Controls.PadBindings ?? PadBindings.Default;
        string Control(PlayerAction action) => InputPrompts.For(action, keys, pad);
        bool onPad = InputPrompts.OnGamepad;
        string pull = onPad ? "Pull" : "Press the";
        bool plates = lesson >= 3;
        string noun = plates ? "plate" : "bottle";
        var level = GameManager.instance?.currentLevel;
        int left = level == null ? 0 : level.EnemyCount - level.HowManyEnemiesAreDead();
        return step switch
        {
            HintStep.LookAround => plates
                ? $"{InputPrompts.LookVerb} to look around. Find the cart on the track out in the field."
                : $"{InputPrompts.LookVerb} to look around. The bottles stand on the fence beside the line.",
            HintStep.Scope => $"{pull} {Control(PlayerAction.Zoom)} to look through the scope.",
            HintStep.Fire => lesson == 1
                ? $"{pull} {Control(PlayerAction.Zoom)} to look through the scope, put the reticle on a bottle and {pull.ToLowerInvariant()} {Control(PlayerAction.Shoot)} to fire."
                : $"Put the reticle on a bottle and {pull.ToLowerInvariant()} {Control(PlayerAction.Shoot)} to fire.",
            HintStep.HitTarget => lesson switch
            {
                1 => "Hit a bottle. Aim at the middle of the glass and take your time.",
                2 => $"The wind pushes the shot and it drops with range: the scope's HOLD line says how far. Hold {Control(PlayerAction.HoldBreath)}, aim that much up and into the wind, then fire.",
                _ => "The cart moves while the bullet flies: aim a little ahead, or wait for it to stop at the turn.",
            },
            HintStep.HoldBreath => $"The scope drifts. Hold {Control(PlayerAction.HoldBreath)} while scoped to hold your breath and steady it.",
            HintStep.Steady => $"A power-up does more: press {Control(PlayerAction.Steady)} for a STEADY and the scope holds still for 10 s. The counters on the left say how many you have.",
            HintStep.Reload => $"Press {Control(PlayerAction.Reload)} to reload before the magazine runs dry.",
            HintStep.TakeCover => $"Press {Control(PlayerAction.Cover)} by the crate to take cover. Walking stands you up again.",
            HintStep.ClearRange => string.Create(CultureInfo.InvariantCulture,
                $"Now the rest: {left} {noun}{(left == 1 ? "" : "s")} to go."),
            _ => $"All down! Walk into the glowing zone with {InputPrompts.Walk(keys)} and stay until the ring fills.",
        };
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["hintStep"] = Current?.ToString();
        fields["hintIndex"] = _index;
        fields["hintWellDone"] = IsShowingWellDone;
    }
}
