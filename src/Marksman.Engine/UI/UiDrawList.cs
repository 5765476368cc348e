using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

public enum UiDrawKind
{
    /// <summary>Draw <see cref="UiDrawCommand.Mesh"/> (canvas pixels).</summary>
    Mesh,

    /// <summary>From here on, clip to <see cref="UiDrawCommand.Clip"/> (canvas pixels), or stop clipping when it is infinite.</summary>
    Clip,
}

public readonly record struct UiDrawCommand(UiDrawKind Kind, UiMesh? Mesh, Rect Clip, Canvas Canvas);

/// <summary>
/// Everything the active canvases draw this frame, in order: meshes in canvas pixels and clip
/// changes. Graphics wholly outside the clip, and fully transparent ones, are left out. The list is
/// reused; building it allocates nothing once warm.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new();

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public int MeshCount { get; private set; }
    public int TriangleCount { get; private set; }
    public int ClipChanges { get; private set; }

    public void Clear()
    {
        _commands.Clear();
        MeshCount = TriangleCount = ClipChanges = 0;
    }

    /// <summary>Builds the list for every root canvas, each laid out for the given window size first.</summary>
    public void Build(int windowWidth, int windowHeight)
    {
        Clear();
        var roots = Canvas.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            canvas.UpdateLayout(windowWidth, windowHeight);
            Walk(canvas, canvas.Transform, Rect.Infinite);
        }
    }

    private void Walk(Canvas canvas, Transform t, Rect clip)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        var childClip = clip;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { IsActiveAndEnabled: true } g:
                    g.Prepare();
                    if (!g.HasVisibleVertices || !g.WorldBounds.Overlaps(clip)) break;
                    _commands.Add(new UiDrawCommand(UiDrawKind.Mesh, g.GetWorldMesh(), clip, canvas));
                    MeshCount++;
                    TriangleCount += g.GetWorldMesh().TriangleCount;
                    break;
                case RectClip { IsActiveAndEnabled: true } rc:
                    childClip = childClip.Intersect(rc.WorldRect);
                    break;
            }
        }
        if (t.ChildCount == 0) return;
        if (childClip != clip)
        {
            if (!childClip.HasArea) return; // everything below is clipped away
            SetClip(canvas, childClip);
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(canvas, t.GetChild(i), childClip);
        if (childClip != clip) SetClip(canvas, clip);
    }

    private void SetClip(Canvas canvas, Rect clip)
    {
        _commands.Add(new UiDrawCommand(UiDrawKind.Clip, null, clip, canvas));
        ClipChanges++;
    }
}
