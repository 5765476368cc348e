using System.Numerics;

namespace Marksman.Characters.Combat;

/// <summary>
/// How a rifle bullet flies: it leaves the muzzle at <see cref="MuzzleVelocity"/> metres a second,
/// falls under gravity and is pushed sideways by the wind for as long as it is in the air, so the
/// drop and the drift grow with the square of the flight time. No drag: the speed over the ground
/// stays the muzzle's, which keeps the holdover a sum a player can do in his head. The wind is
/// taken across the line of fire, from the shooter's left when positive.
/// <para>A muzzle velocity of 0 is a shot that arrives at once and flies straight (enemy carbines,
/// the tests' plain guns).</para>
/// </summary>
public readonly record struct Ballistics(float MuzzleVelocity, float Wind)
{
    public const float Gravity = 9.81f;

    /// <summary>Sideways push on the bullet in m/s² for each unit of the mission's wind.</summary>
    public const float WindPush = 1.3f;

    /// <summary>A shot that arrives at once and flies straight.</summary>
    public static Ballistics None => new(0f, 0f);

    /// <summary>True when the bullet takes time on its way; false for a shot that arrives at once.</summary>
    public bool Flies => float.IsFinite(MuzzleVelocity) && MuzzleVelocity > 0f;

    /// <summary>Seconds the bullet takes to <paramref name="distance"/> metres.</summary>
    public float FlightTime(float distance) => Flies ? MathF.Max(0f, distance) / MuzzleVelocity : 0f;

    /// <summary>Metres the bullet has fallen below the line it was fired along at <paramref name="distance"/>.</summary>
    public float Drop(float distance)
    {
        float t = FlightTime(distance);
        return 0.5f * Gravity * t * t;
    }

    /// <summary>Metres the wind has carried it to the right (negative: to the left) at <paramref name="distance"/>.</summary>
    public float Drift(float distance)
    {
        float t = FlightTime(distance);
        return 0.5f * WindPush * Wind * t * t;
    }

    /// <summary>The stray in milliradians at a distance: X to the right (wind from the left is positive), Y downward.</summary>
    public Vector2 DeflectionAt(float distance) =>
        distance <= 1e-3f ? Vector2.Zero : new Vector2(Drift(distance), Drop(distance)) * (1000f / distance);

    /// <summary>The bullet's acceleration in the world for a shot along <paramref name="direction"/>: gravity, and the wind across it.</summary>
    public Vector3 Acceleration(Vector3 direction)
    {
        Vector3 right = Vector3.Cross(Vector3.UnitY, direction);
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        return new Vector3(0f, -Gravity, 0f) + right * (WindPush * Wind);
    }

    /// <summary>The velocity of a bullet fired along <paramref name="direction"/>, <paramref name="seconds"/> after it left the muzzle.</summary>
    public Vector3 VelocityAt(Vector3 direction, float seconds) =>
        Vector3.Normalize(direction) * MuzzleVelocity + Acceleration(direction) * seconds;

    /// <summary>Where a bullet fired from <paramref name="origin"/> along <paramref name="direction"/> is <paramref name="seconds"/> later.</summary>
    public Vector3 PositionAt(Vector3 origin, Vector3 direction, float seconds) =>
        origin + Vector3.Normalize(direction) * (MuzzleVelocity * seconds) + Acceleration(direction) * (0.5f * seconds * seconds);
}
