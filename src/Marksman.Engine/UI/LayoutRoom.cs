using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// The room, in canvas pixels, a block of layout needs to be shown whole: a window laid out for the
/// full 1280×720, a dialog's panel and its margin. While the block is enabled its canvas scales up
/// no further than lets that room fit the window, so the player's UI scale enlarges everything that
/// has room for it and never pushes a window off the screen.
/// </summary>
public sealed class LayoutRoom : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<LayoutRoom> Shown = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public Vector2 Size { get; set; } = Canvas.DefaultReferenceSize;

    protected override void OnEnable() => S.Shown.Add(this);

    protected override void OnDisable() => S.Shown.Remove(this);

    /// <summary>The largest scale at which every enabled room under <paramref name="canvas"/> fits <paramref name="window"/>.</summary>
    internal static float LargestScale(Canvas canvas, Vector2 window)
    {
        float scale = float.PositiveInfinity;
        for (int i = 0; i < S.Shown.Count; i++)
        {
            var room = S.Shown[i];
            if (!(room.Size.X > 0f) || !(room.Size.Y > 0f) || Canvas.Of(room.Transform) != canvas) continue;
            scale = MathF.Min(scale, MathF.Min(window.X / room.Size.X, window.Y / room.Size.Y));
        }
        return scale;
    }
}
