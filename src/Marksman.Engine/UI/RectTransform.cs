using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed inside its parent's rectangle by anchors.
/// <para>
/// The anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, fractions of the parent's rectangle)
/// span the anchor rectangle; the object's size is the anchor rectangle's size plus
/// <see cref="SizeOffset"/>, and its <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away from
/// the point of the anchor rectangle at the pivot's fractions. The local position of the transform is
/// that pivot point in the parent's space, so world positions of UI objects are canvas pixels (Y up,
/// origin at the canvas's lower-left corner).
/// </para>
/// <para>
/// Writing the local or world position (a tween, a carousel) moves the anchored position with it;
/// resizing a parent moves and stretches the children as their anchors say. Reparenting without
/// keeping the world pose keeps the anchored layout; keeping it keeps the object where it is.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _size = new(100f, 100f);
    private Transform? _syncedParent;
    private Vector3 _syncedLocal;
    private bool _syncing;

    /// <summary>Counts changes of this rectangle's size or pivot (not of its position).</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Relayout(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Relayout(); } }
    }

    /// <summary>The point of the rectangle (fractions, 0,0 lower left) that the object's position names.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Relayout(forceRectChange: true); } }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Relayout(); } }
    }

    /// <summary>The size added to the anchor rectangle; with equal anchors it is the size.</summary>
    public Vector2 SizeOffset
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Relayout(); } }
    }

    /// <summary>The rectangle's size in its own units (before its scale). Writing it keeps the anchors.</summary>
    public Vector2 Size
    {
        get => _size;
        set => SizeOffset = value - AnchorSpan();
    }

    public float Width => _size.X;
    public float Height => _size.Y;

    /// <summary>The rectangle in local space: the pivot is at the origin.</summary>
    public Rect Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>The lower-left corner's offset from the anchor rectangle's lower-left corner.</summary>
    public Vector2 EdgeMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = EdgeMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner's offset from the anchor rectangle's upper-right corner.</summary>
    public Vector2 EdgeMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = EdgeMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>Anchors, pivot and position at one point of the parent, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Relayout(forceRectChange: true);
    }

    /// <summary>Fills the parent's rectangle, less the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Relayout(forceRectChange: true);
    }

    /// <summary>The four corners in world space (canvas pixels): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Apply(m, new Vector2(r.XMin, r.YMin));
        corners[1] = Apply(m, new Vector2(r.XMin, r.YMax));
        corners[2] = Apply(m, new Vector2(r.XMax, r.YMax));
        corners[3] = Apply(m, new Vector2(r.XMax, r.YMin));
    }

    /// <summary>The smallest axis-aligned rectangle around the world corners, in canvas pixels.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The world position (canvas pixels) of the rectangle's centre.</summary>
    public Vector2 WorldCenter => Apply(LocalToWorld, Rect.Center);

    /// <summary>Whether a world point (canvas pixels) falls inside the rectangle, whatever the rotation and scale.</summary>
    public bool ContainsWorldPoint(Vector2 world) =>
        TryWorldToLocal(LocalToWorld, world, out var local) && Rect.Contains(local);

    /// <summary>Maps a world point into this rectangle's local space; false when the transform is degenerate.</summary>
    public bool TryWorldToLocal(Vector2 world, out Vector2 local) => TryWorldToLocal(LocalToWorld, world, out local);

    internal static Vector2 Apply(in Matrix4x4 m, Vector2 p) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    /// <summary>Inverts the 2D part of the matrix on the spot; cheaper than a full inverse per hit test.</summary>
    internal static bool TryWorldToLocal(in Matrix4x4 m, Vector2 world, out Vector2 local)
    {
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        float x = world.X - m.M41, y = world.Y - m.M42;
        local = new Vector2((x * m.M22 - y * m.M21) / det, (y * m.M11 - x * m.M12) / det);
        return true;
    }

    // ---- keeping the anchored layout and the transform's local position in step ----

    protected override void OnChanged()
    {
        if (_syncing) return;
        if (Parent != _syncedParent)
        {
            _syncedParent = Parent;
            // A move that kept the local position keeps the layout; one that kept the world pose
            // keeps the object on screen, so the anchored position follows the new local position.
            if (LocalPosition == _syncedLocal) Relayout();
            else
            {
                DeriveAnchoredPosition();
                Relayout();
            }
            return;
        }
        if (LocalPosition != _syncedLocal) DeriveAnchoredPosition();
    }

    /// <summary>Called by the parent rectangle after its size or pivot changed.</summary>
    internal void ParentRectChanged() => Relayout();

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        Relayout();
    }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : Rect.Empty;

    private Vector2 AnchorSpan()
    {
        var parent = ParentRect;
        return parent.Size * (_anchorMax - _anchorMin);
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        return parent.PointAt(_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    private void DeriveAnchoredPosition()
    {
        var local = LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        _syncedLocal = local;
    }

    private void Relayout(bool forceRectChange = false)
    {
        var size = AnchorSpan() + _sizeDelta;
        var refPoint = AnchorReference();
        var local = LocalPosition;
        var wanted = new Vector3(refPoint.X + _anchoredPosition.X, refPoint.Y + _anchoredPosition.Y, local.Z);
        if (wanted != local)
        {
            _syncing = true;
            try { LocalPosition = wanted; }
            finally { _syncing = false; }
        }
        _syncedLocal = wanted;
        _syncedParent = Parent;
        if (size != _size || forceRectChange)
        {
            _size = size;
            RectVersion++;
            for (int i = 0; i < ChildCount; i++)
                if (GetChild(i) is RectTransform child) child.ParentRectChanged();
        }
    }
}
