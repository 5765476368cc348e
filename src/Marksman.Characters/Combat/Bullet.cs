using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using PhysicsApi = Marksman.Engine.Physics.Physics;

namespace Marksman.Characters.Combat;

/// <summary>
/// A bullet in the air. Each frame of game time it moves on along its path (<see cref="Ballistics"/>)
/// and looks along the stretch it just covered: the first thing there stops it, and the gun lands the
/// hit on whatever stands there now, so a man who walked on has walked out of its way and a lead is
/// what hits him. Past the gun's reach it is spent. It removes itself once it has landed.
/// </summary>
public sealed class Bullet : Component
{
    /// <summary>Seconds a bullet flies at most, whatever its gun's reach: a shot into the sky ends.</summary>
    public const float MaxFlight = 8f;

    private Gun? _gun;
    private Vector3 _origin, _dir, _at;
    private Ballistics _air;
    private Action<ShotResult>? _landed;
    private float _t, _travelled;
    private bool _done;

    /// <summary>Seconds it has flown.</summary>
    public float Flight => _t;

    /// <summary>Where it is now.</summary>
    public Vector3 Position => _at;

    internal static Bullet Launch(Gun gun, Vector3 origin, Vector3 dir, Ballistics air, Action<ShotResult>? landed)
    {
        var o = new SceneObject($"Bullet of {gun.GunName}");
        o.Transform.Position = origin;
        var bullet = new Bullet { _gun = gun, _origin = origin, _dir = dir, _at = origin, _air = air, _landed = landed };
        o.AddComponent(bullet);
        return bullet;
    }

    protected override void Update()
    {
        if (_done) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var gun = _gun;
        if (gun == null || !SceneObject.Alive(gun))
        {
            Finish();
            return;
        }
        float t = _t + dt;
        Vector3 next = _air.PositionAt(_origin, _dir, t);
        Vector3 step = next - _at;
        float len = step.Length();
        if (len > 1e-5f && PhysicsApi.Raycast(new Ray(_at, step / len), out var hit, len, false, gun.Accepts))
        {
            // The moment it reached the hit, not the whole frame's.
            float part = hit.Distance / len;
            _t += dt * part;
            gun.Landed(_landed, gun.Land(_origin, _dir, hit, _travelled + hit.Distance, _t));
            Finish();
            return;
        }
        _t = t;
        _travelled += len;
        _at = next;
        Transform.Position = next;
        if (_travelled >= gun.MaxDistance || _t >= MaxFlight)
        {
            gun.Landed(_landed, Gun.Missed(_origin, _dir, next, _travelled, _t));
            Finish();
        }
    }

    private void Finish()
    {
        _done = true;
        SceneObject.Destroy(SceneObject);
    }
}
