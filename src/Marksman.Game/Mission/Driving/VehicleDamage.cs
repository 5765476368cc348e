using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Game.Core;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// The health of the vehicle the player rides, kept where the garage keeps it: the saved game's
/// health of the equipped vehicle, in percent. Every enemy hit on the vehicle's body takes a share
/// of it, less the more durable the vehicle, and the saved health follows at once (the repair
/// window shows what the road left). A hit that finds nothing left wrecks it and loses the mission.
/// Sits on the vehicle's object beside a <see cref="Health"/> that only catches the hits.
/// </summary>
public sealed class VehicleDamage : Component
{
    public const string WreckedReason = "Your vehicle is wrecked";
    public const string ShotOffReason = "You were shot off your vehicle. Take the nearest riders first: the closer they ride, the better they shoot.";

    /// <summary>Percent of health a hit of one point of damage takes from a vehicle of durability 1.</summary>
    public const float DamageScale = 30f;

    /// <summary>Below this the briefing advises a repair.</summary>
    public const int RepairAdviceBelow = 50;

    /// <summary>How far a hit throws the view, in metres, and the seconds it takes to settle.</summary>
    public const float JoltSize = 0.07f, JoltTime = 0.3f;

    public string carKey = "pickup";
    public string carName = "Pickup";
    public int durability = 1;

    /// <summary>Percent left, 0 to 100, with the fractions hits leave; the saved game holds it rounded up.</summary>
    public float health = 100f;

    private Health? _catcher;
    private DamageHandler? _hit;
    private int _saved = -1;
    private float _jolt;
    private PlayerMotor? _rider;

    /// <summary>The health as the player reads it: whole percent, rounded up, so only a wreck reads 0.</summary>
    public int Percent => health <= 0f ? 0 : Math.Max(1, (int)MathF.Ceiling(health - 1e-4f));

    public bool IsWrecked => health <= 0f;

    /// <summary>Percent a hit of <paramref name="damage"/> points takes from a vehicle of <paramref name="durability"/>.</summary>
    public static float PercentPerHit(float damage, int durability) => MathF.Max(0f, damage) * DamageScale / Math.Max(1, durability);

    /// <summary>
    /// The briefing's paragraph on the vehicle: its health, how to drive (named for the device in use
    /// when the briefing writes it, see <see cref="Prompts.InputPrompts.Expand"/>), and a repair advised below half.
    /// </summary>
    public static string BriefingNote(string carName, int percent)
    {
        const string repair = "Repair it first (CANCEL, then VEHICLES, REPAIR).";
        string state = percent <= 0 ? $"Your {carName} is wrecked: one hit ends the ride. {repair}"
            : percent < RepairAdviceBelow ? $"Your {carName} is at {percent}%. {repair}"
            : $"Your {carName} is at {percent}%.";
        return state + "\n{drive} Shoot the riders off, then drive into the zone by the locomotive.";
    }

    protected override void Awake()
    {
        _catcher = GetComponent<Health>();
        _hit = (_, damage, _) => TakeHit(damage);
        if (_catcher != null) _catcher.Damaged += _hit;
        _saved = Percent;
    }

    protected override void Update()
    {
        if (_rider == null) return;
        if (_jolt <= 0f)
        {
            if (_rider.CameraJolt != Vector3.Zero) _rider.CameraJolt = Vector3.Zero;
            return;
        }
        _jolt = MathF.Max(0f, _jolt - Time.DeltaTime / JoltTime);
        // A shake that dies away: the view is knocked about, then steady on the same aim.
        float size = JoltSize * _jolt * _jolt;
        _rider.CameraJolt = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), 0f) * size;
    }

    protected override void Start()
    {
        _rider = SceneObject.GetComponentInParent<PlayerMotor>();
        if (GameManager.instance is not { } manager) return;
        manager.briefingNote = BriefingNote(carName, Percent);
        manager.killedReason = ShotOffReason;
    }

    protected override void OnDestroy()
    {
        if (_catcher != null && _hit != null) _catcher.Damaged -= _hit;
    }

    /// <summary>One hit on the vehicle's body: the health drops, the save follows, and a hit on a wreck ends the mission.</summary>
    public void TakeHit(float damage)
    {
        var manager = GameManager.instance;
        if (manager?.Result != null) return;
        // The catcher only listens; it must never run out itself.
        if (_catcher != null) _catcher.Heal(_catcher.MaxHealth);
        _jolt = 1f;
        bool wasWrecked = IsWrecked;
        health = MathF.Max(0f, health - PercentPerHit(damage, durability));
        Save();
        if (wasWrecked || IsWrecked)
        {
            Log.Info($"1988: the {carKey} is wrecked");
            manager?.Fail(WreckedReason);
        }
    }

    private void Save()
    {
        int now = Percent;
        if (now == _saved) return;
        _saved = now;
        var data = SceneObject.FindObjectOfType<GlobalDataHandler>();
        if (data is { isReady: true }) data.saveCarHealth(carKey, now);
    }
}
