using System.Numerics;

namespace Marksman.Characters.Combat;

/// <summary>
/// How a rifle bullet strays on its way: it drops with the square of the distance and the wind
/// pushes it sideways in proportion to the distance. Small enough to hit a man's chest without
/// thinking about it, big enough that a headshot at a long range needs the reticle held over.
/// <para>A mission's scene is a compact model of a longer fight: <see cref="RangeScale"/> turns a
/// distance in the scene into the range the bullet is taken to fly (the mission's own range), so
/// the holdover matches what the scope shows.</para>
/// </summary>
public readonly record struct Ballistics(float RangeScale, float Wind)
{
    /// <summary>Drop in milliradians at one kilometre.</summary>
    public const float DropAtKilometre = 6f;

    /// <summary>Drift in milliradians at one kilometre for each unit of wind.</summary>
    public const float DriftPerWindAtKilometre = 1f;

    /// <summary>No stray at all: a calm day at arm's length.</summary>
    public static Ballistics None => new(0f, 0f);

    /// <summary>The range the bullet is taken to fly for <paramref name="sceneDistance"/> metres in the scene.</summary>
    public float EffectiveRange(float sceneDistance) => MathF.Max(0f, sceneDistance) * RangeScale;

    /// <summary>The stray in milliradians at a scene distance: X to the right (wind from the left is positive), Y downward.</summary>
    public Vector2 DeflectionAt(float sceneDistance)
    {
        float km = EffectiveRange(sceneDistance) / 1000f;
        return new Vector2(DriftPerWindAtKilometre * Wind * km, DropAtKilometre * km * km);
    }
}
