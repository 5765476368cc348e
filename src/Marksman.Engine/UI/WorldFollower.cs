using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Engine.UI;

/// <summary>
/// Keeps a UI object over a point of the 3D world (a progress ring over an action point, a marker
/// over a target): each frame, after the game's updates, its position becomes the canvas point the
/// drawing camera sees <see cref="Target"/> at. Behind the camera it is parked far off the canvas,
/// which leaves the enabled state of its widgets to the game.
/// </summary>
public sealed class WorldFollower : Component
{
    private static readonly Vector2 OffCanvas = new(-100_000f, -100_000f);

    public Transform? Target { get; set; }

    /// <summary>Added to the target's world position before projecting (a marker floating above a zone).</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added in canvas pixels after projecting.</summary>
    public Vector2 CanvasOffset { get; set; }

    protected override void LateUpdate()
    {
        var camera = Camera.Drawing;
        var canvas = Canvas.Of(Transform);
        if (Target == null || !SceneObject.Alive(Target.SceneObject) || camera == null || canvas == null) return;
        var screen = camera.WorldToScreenPoint(Target.Position + WorldOffset);
        var p = screen.Z <= 0f ? OffCanvas : canvas.WindowToCanvas(new Vector2(screen.X, screen.Y)) + CanvasOffset;
        Transform.Position = new Vector3(p, Transform.Position.Z);
    }
}
