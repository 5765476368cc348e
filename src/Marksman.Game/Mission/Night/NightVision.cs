using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Mission.Night;

/// <summary>
/// What the night-vision steps do to the scope's picture in a night mission: without one the night
/// through the glass is as dark as around it; each step makes it brighter and greener, until the
/// second shows the whole scene in the classic phosphor green.
/// </summary>
public static class NightVision
{
    /// <summary>Phosphor green: the colour a full night-vision picture is drawn in.</summary>
    public static readonly Color Phosphor = new(0.42f, 1f, 0.48f);

    /// <summary>How much each step multiplies the picture's light by, on top of the one before.</summary>
    public const float ExposurePerStep = 2f;

    /// <summary>The grade of the scope's picture at <paramref name="level"/> night-vision steps (0: none).</summary>
    public static ColorGrade ScopeGrade(int level)
    {
        if (level <= 0) return ColorGrade.None;
        float green = MathF.Min(1f, 0.55f * level);
        return new ColorGrade(
            Exposure: 1f + ExposurePerStep * level,
            Monochrome: MathF.Min(1f, 0.6f * level),
            Tint: Color.Lerp(Color.White, Phosphor, green),
            Lift: Phosphor * (0.025f * MathF.Min(level, 2)));
    }
}
