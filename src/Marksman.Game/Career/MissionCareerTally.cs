using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Game.Mission;

namespace Marksman.Game.Career;

/// <summary>
/// What the career learns of a mission beyond the referee's totals: each of the player's kills with
/// its range and rifle, the time spent in the fight (pauses left out) and whether the rifle was
/// silenced. It counts until the mission ends.
/// </summary>
public sealed class MissionCareerTally : Component
{
    public readonly record struct Kill(string Rifle, float Metres);

    public PlayerMotor? motor;

    public List<Kill> Kills { get; } = new();

    public float Seconds { get; private set; }

    /// <summary>True when a rifle of the player's had a silencer on in the mission.</summary>
    public bool Silenced { get; private set; }

    private readonly HashSet<Health> _counted = new();
    private Action<ShotResult>? _hook;

    protected override void Start()
    {
        _hook = OnShot;
        if (motor != null) motor.ShotFired += _hook;
    }

    protected override void OnDestroy()
    {
        if (_hook != null && motor != null) motor.ShotFired -= _hook;
    }

    protected override void Update()
    {
        if (GameManager.instance is not { Result: null, isPaused: false } m || !m.BriefingAnswered) return;
        Seconds += Time.UnscaledDeltaTime;
        if (!Silenced && RifleGear.Of(motor?.CurrentGun).silencerUpgrade > 0) Silenced = true;
    }

    private void OnShot(ShotResult shot)
    {
        if (GameManager.instance is not { Result: null } || shot.Target is not { IsDead: true } target || !_counted.Add(target)) return;
        if (target.SceneObject.Tag != "Enemy" && !IsEnemy(target)) return;
        // A metre of the scene is a metre of the bullet's flight.
        Kills.Add(new Kill(motor?.CurrentGun?.GunName ?? "", shot.Distance));
    }

    private static bool IsEnemy(Health target) =>
        GameManager.instance?.currentLevel?.allCurrentLevelEnemies.Contains(target.SceneObject) == true;
}
