using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Mission;

/// <summary>
/// A line of subtitles at the foot of the screen for what a player would otherwise hear: the rifle
/// being reloaded, an enemy that has spotted the player, a hit taken; in the mission types, an ally
/// or the mayor hit, the boss's armour stopping a shot, the vehicle hit, and at night where a shot
/// nearby came from. It speaks only while the "audio" option is off; with sound on the sounds
/// themselves tell.
/// </summary>
public sealed partial class Subtitles : Component
{
    public const string Reloading = "[Reloading]";
    public const string Spotted = "[An enemy has spotted you]";
    public const string Hit = "[You are hit]";

    /// <summary>Real seconds a line stays up.</summary>
    public const float LineSeconds = 2.5f;

    /// <summary>Real seconds a line stays up at the least before one that matters less may take its place.</summary>
    public const float MinimumSeconds = 1.5f;

    /// <summary>How much a line matters, least first: a line that matters less waits for the one shown to have had its minimum time.</summary>
    public enum Urgency { Routine, Spotted, PlayerHit, VehicleHit, PartyHit, AllyDown }

    public PlayerMotor? motor;
    public Text? line;

    private readonly Dictionary<EnemyAI, EnemyState> _states = new();
    private bool _reloading;
    private float _health = float.NaN;
    private double _until = double.NegativeInfinity;
    private double _since = double.NegativeInfinity;
    private Urgency _urgency;

    /// <summary>The line shown now, or null.</summary>
    public string? Shown => line != null && line.Transform.Parent!.SceneObject.ActiveSelf ? line.Content : null;

    /// <summary>Lays the line out, hidden, at the bottom centre of <paramref name="hudRoot"/>.</summary>
    public static Subtitles Build(SceneObject hudRoot, PlayerMotor motor)
    {
        var back = Ui.Image(hudRoot, "Subtitles", 0, 36, 640, 40, Sprite.RoundedRect, MenuTheme.Glass, Anchor.Bottom);
        back.BorderScale = 0.5f;
        var text = Ui.Text(back.SceneObject, "Line", 0, 0, 640, 40, "", MenuTheme.Subheading.Sized(19).Centered);
        back.SceneObject.SetActive(false);
        return hudRoot.AddComponent(new Subtitles { motor = motor, line = text });
    }

    /// <summary>
    /// Shows <paramref name="text"/> for <see cref="LineSeconds"/>, when sound is off, unless the line
    /// shown matters more and has not yet had its <see cref="MinimumSeconds"/>. The same line again
    /// keeps it up longer rather than showing it anew.
    /// </summary>
    public void Say(string text, Urgency urgency)
    {
        if (line == null || PlayerSettings.Option(Constants.audio) != 0) return;
        double now = Time.RealTime;
        if (Shown is { } shown)
        {
            if (shown == text)
            {
                _until = now + LineSeconds;
                _urgency = (Urgency)Math.Max((int)_urgency, (int)urgency);
                return;
            }
            if (urgency < _urgency && now < _since + MinimumSeconds) return;
        }
        line.Content = text;
        _urgency = urgency;
        _since = now;
        _until = now + LineSeconds;
        line.Transform.Parent!.SceneObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (motor != null)
        {
            bool reloading = motor.CurrentGun is { IsReloading: true };
            if (reloading && !_reloading) Say(Reloading, Urgency.Routine);
            _reloading = reloading;

            if (motor.Health is { } health)
            {
                if (health.CurrentHealth < _health && health.CurrentHealth > 0f) Say(Hit, Urgency.PlayerHit);
                _health = health.CurrentHealth;
            }
            HearEnemies();
            HearMission();
        }
        if (line != null && Time.RealTime >= _until && line.Transform.Parent!.SceneObject.ActiveSelf)
            line.Transform.Parent.SceneObject.SetActive(false);
    }

    private void HearEnemies()
    {
        if (GameManager.instance?.currentLevel is not { } level) return;
        foreach (var o in level.allCurrentLevelEnemies)
        {
            if (!o.ActiveInHierarchy || o.GetComponent<EnemyAI>() is not { } ai) continue;
            var state = ai.AiState;
            if (_states.TryGetValue(ai, out var before) && before == EnemyState.Idle && state is not (EnemyState.Idle or EnemyState.Dead) && ai.Target == motor)
                Say(Spotted, Urgency.Spotted);
            _states[ai] = state;
        }
    }
}
