using System.Numerics;
using Marksman.Engine.Physics;

namespace Marksman.Characters.Combat;

/// <summary>Where and how a hit landed. <see cref="None"/> is damage with no shot behind it (a fall, a script).</summary>
public readonly record struct HitInfo(Vector3 Point, Vector3 Direction, float Distance, bool Headshot, Gun? Source, Collider? Collider)
{
    public static HitInfo None => default;
}

/// <summary>A hit a gun landed: the health it hurt, the damage of the hit (before the health was clamped) and whether it was to the head.</summary>
public delegate void HitHandler(Gun shooter, Health target, float damage, bool headshot);

/// <summary>Damage a health component took: the amount of the hit and where it came from.</summary>
public delegate void DamageHandler(Health health, float damage, HitInfo hit);
