using System.Globalization;
using System.Numerics;
using Marksman.Characters.Allies;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Game.Mission.Driving;
using Marksman.Game.Mission.Kinds;
using Marksman.Game.Mission.Night;

namespace Marksman.Game.Mission;

// What the mission types make heard: the people covered, the boss's armour, the vehicle, shots in the dark.
public sealed partial class Subtitles
{
    public const string AllyHit = "[An ally is hit]";
    public const string AllyDown = "[An ally is down]";
    public const string MayorHit = "[The mayor is hit]";
    public const string ArmourStops = "[The boss's armour takes the shot]";
    public const string VehicleHit = "[Your vehicle is hit]";

    /// <summary>
    /// How near, in metres, a shot in the dark must be for the line to say where it came from: a
    /// rifle's report carries this far over open land, past the farthest gunman of any mission.
    /// </summary>
    public const float NearbyShot = 1500f;

    /// <summary>
    /// Each handler is stored beside its publisher because -= must be given an equal delegate; a
    /// lambda written afresh at removal would not reliably match.
    /// </summary>
    private readonly List<(Health Health, DamageHandler Handler)> _heard = new();
    private readonly List<(Gun Gun, Action<Gun> Handler)> _guns = new();
    private Level? _listening;
    private VehicleDamage? _vehicle;
    /// <summary>
    /// NaN makes the first comparison false, so finding the vehicle only records its health and
    /// announces nothing.
    /// </summary>
    private float _vehicleHealth = float.NaN;

    /// <summary>"[Shot from the left]": where a shot at <paramref name="from"/> came from for a player at <paramref name="at"/> facing <paramref name="forward"/>.</summary>
    public static string ShotFrom(Vector3 at, Vector3 forward, Vector3 from)
    {
        var flatForward = new Vector2(forward.X, forward.Z);
        var to = new Vector2(from.X - at.X, from.Z - at.Z);
        // With no horizontal direction, such as a shot from straight overhead, normalising would
        // give NaN, every test below would fail and the line would claim "the left".
        if (flatForward.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return "[A shot nearby]";
        // Looking along +Z with +X to the right (the engine's left-handed frame).
        float ahead = Vector2.Dot(Vector2.Normalize(flatForward), Vector2.Normalize(to));
        // Only the sign matters, so the offset stays unnormalised. Facing +Z with the shot at X
        // +5, this gives 1 * 5 - 0 * 0 = 5: the right.
        float right = Vector2.Normalize(flatForward).Y * to.X - Vector2.Normalize(flatForward).X * to.Y;
        // 0.7071 is the cosine of 45 degrees, giving four equal quarters. Facing +Z, an offset of
        // (3, 4) has ahead 0.8 and reads "ahead"; (4, 3) has 0.6 and reads "the right".
        string side = ahead > 0.7071f ? "ahead" : ahead < -0.7071f ? "behind" : right > 0f ? "the right" : "the left";
        return $"[Shot from {side}]";
    }

    private void HearMission()
    {
        if (motor == null) return;
        if (_vehicle != null)
        {
            if (_vehicle.health < _vehicleHealth && !_vehicle.IsWrecked) Say(VehicleHit, Urgency.VehicleHit);
            _vehicleHealth = _vehicle.health;
        }
        var level = GameManager.instance?.currentLevel;
        if (level == _listening) return;
        Unhook();
        _listening = level;
        if (level == null) return;
        // The vehicle comes with the mission, before its first level: looked for once a level, not
        // every frame, which walked the whole scene in every mission without one.
        _vehicle = SceneObject.FindObjectOfType<VehicleDamage>();
        _vehicleHealth = _vehicle?.health ?? float.NaN;
        if (level.GetComponent<AlliesEscort>() is { } escort)
            foreach (var ally in escort.people)
                Listen(ally.Health, (_, _, _) => Say(ally.IsDead ? AllyDown : AllyHit, ally.IsDead ? Urgency.AllyDown : Urgency.PartyHit));
        if (level.GetComponent<MayorGuard>() is { } guard)
            foreach (var person in guard.people)
                Listen(person.Health, (_, _, _) => Say(HitLine(person), Urgency.PartyHit));
        if (level.GetComponent<BossFight>() is { Health: { } boss })
            Listen(boss, (h, _, hit) =>
            {
                if (!h.IsDead && h.BodyArmour > 0f && hit.Source != null && !hit.Headshot) Say(ArmourStops, Urgency.Routine);
            });
        if (SceneObject.FindObjectOfType<NightMission>() != null)
            foreach (var o in level.allCurrentLevelEnemies)
                if (o.GetComponent<EnemyAI>()?.Gun is { } gun)
                {
                    Action<Gun> heard = g => HearShot(g.MuzzlePosition);
                    gun.ShotFired += heard;
                    _guns.Add((gun, heard));
                }
    }

    private void HearShot(Vector3 muzzle)
    {
        if (motor == null) return;
        Vector3 at = motor.Transform.Position;
        if (Vector3.Distance(at, muzzle) <= NearbyShot) Say(ShotFrom(at, motor.AimDirection, muzzle), Urgency.Routine);
    }

    private static string HitLine(Ally person)
    {
        // Other titles become sentence case: "Train Driver" gives "[Train driver is hit]". The
        // title must not be empty, since name[0] would throw.
        if (person.Title == MayorGuard.MayorTitle) return MayorHit;
        string name = person.Title.ToLower(CultureInfo.InvariantCulture);
        return $"[{char.ToUpperInvariant(name[0])}{name[1..]} is hit]";
    }

    private void Listen(Health? health, DamageHandler handler)
    {
        if (health == null) return;
        health.Damaged += handler;
        _heard.Add((health, handler));
    }

    private void Unhook()
    {
        foreach (var (health, handler) in _heard) health.Damaged -= handler;
        foreach (var (gun, handler) in _guns) gun.ShotFired -= handler;
        _heard.Clear();
        _guns.Clear();
    }

    protected override void OnDestroy() => Unhook();
}
