using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, any for radial.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A coloured rectangle or sprite. With a <see cref="Sprite"/> that has a border it is drawn
/// nine-sliced unless <see cref="Sliced"/> is turned off. A fill shows only part of the image:
/// <see cref="FillAmount"/> keeps the value it was given (a tween overshooting 1, a bar fed 1.5)
/// and the drawing clamps it to 0–1.
/// </summary>
public sealed class Image : Graphic, IStateReporter
{
    private Sprite? _sprite;
    private bool _sliced = true;
    private bool _keepAspect;
    private float _borderScale = 1f;
    private FillMethod _fillMethod;
    private FillOrigin _fillOrigin = FillOrigin.Left;
    private bool _fillClockwise = true;
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle in the image's colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; SetDirty(); } }
    }

    /// <summary>Nine-slice a sprite that has a border (on by default).</summary>
    public bool Sliced
    {
        get => _sliced;
        set { if (_sliced != value) { _sliced = value; SetDirty(); } }
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (icons).</summary>
    public bool KeepAspect
    {
        get => _keepAspect;
        set { if (_keepAspect != value) { _keepAspect = value; SetDirty(); } }
    }

    /// <summary>
    /// For a sprite clear inside a circle about its centre (a scope's tube): that circle's radius as
    /// a share of half the image's width, left undrawn, so the software renderer does not blend the
    /// clear middle over the whole view. 0, the default, draws the whole image.
    /// </summary>
    public float Hollow
    {
        get => _hollow;
        set { if (_hollow != value) { _hollow = value; SetDirty(); } }
    }

    private float _hollow;

    /// <summary>Scales a nine-sliced sprite's corners: 0.5 halves the corner radius.</summary>
    public float BorderScale
    {
        get => _borderScale;
        set { if (_borderScale != value) { _borderScale = value; SetDirty(); } }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { if (_fillMethod != value) { _fillMethod = value; SetDirty(); } }
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin != value) { _fillOrigin = value; SetDirty(); } }
    }

    /// <summary>Radial fills grow clockwise (the default) or counter-clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set { if (_fillClockwise != value) { _fillClockwise = value; SetDirty(); } }
    }

    /// <summary>The fill as given; drawn clamped to 0–1 (NaN draws empty).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (_fillAmount.Equals(value)) return;
            _fillAmount = value;
            if (_fillMethod != FillMethod.None) SetDirty();
        }
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        if (_fillMethod != FillMethod.None) fields["fill"] = _fillAmount;
    }

    protected override void BuildMesh(UiMesh mesh, Rect rect)
    {
        if (!rect.HasArea) return;
        float fill = float.IsNaN(_fillAmount) ? 0f : Math.Clamp(_fillAmount, 0f, 1f);
        if (_fillMethod != FillMethod.None && fill <= 0f) return;

        var color = DrawColor;
        var sprite = _sprite;
        if (sprite == null)
        {
            mesh.AddQuad(rect, WhiteTexel, color, Sprite.WhiteRegion);
        }
        else
        {
            if (_keepAspect) rect = FitAspect(rect, sprite.Size);
            if (_sliced && sprite.HasBorder) AddSliced(mesh, rect, sprite, color);
            else if (_hollow > 0f && _fillMethod == FillMethod.None) AddHollow(mesh, rect, sprite, color);
            else mesh.AddQuad(rect, color, sprite.Id);
        }
        if (_fillMethod == FillMethod.None || fill >= 1f) return;

        // The fill is a cut of the whole image, so nine-sliced bars keep their round ends.
        var whole = Scratch;
        whole.Clear();
        whole.AppendCopy(mesh, Vector2.Zero);
        mesh.Clear();
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                mesh.AppendClipped(whole, [_fillOrigin == FillOrigin.Right
                    ? new HalfPlane(new Vector2(-1, 0), -(rect.XMax - rect.Width * fill))
                    : new HalfPlane(new Vector2(1, 0), rect.XMin + rect.Width * fill)]);
                break;
            case FillMethod.Vertical:
                mesh.AppendClipped(whole, [_fillOrigin == FillOrigin.Top
                    ? new HalfPlane(new Vector2(0, -1), -(rect.YMax - rect.Height * fill))
                    : new HalfPlane(new Vector2(0, 1), rect.YMin + rect.Height * fill)]);
                break;
            case FillMethod.Radial360:
                AddRadial(mesh, whole, rect, fill);
                break;
        }
    }

    /// <summary>
    /// Cuts a pie out of the image: the swept angle is split into pieces of at most 90°, each the
    /// meeting of two half-planes through the centre, so every piece stays convex.
    /// </summary>
    private void AddRadial(UiMesh mesh, UiMesh whole, Rect rect, float fill)
    {
        float start = _fillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => -MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI / 2f,
        };
        float sweep = fill * MathF.Tau * (_fillClockwise ? -1f : 1f);
        var c = rect.Center;
        int pieces = (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2f) - 1e-5f);
        for (int i = 0; i < pieces; i++)
        {
            float a0 = start + sweep * i / pieces;
            float a1 = start + sweep * (i + 1) / pieces;
            if (a1 < a0) (a0, a1) = (a1, a0);
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Keep points counter-clockwise of d0 and clockwise of d1.
            var n0 = new Vector2(d0.Y, -d0.X);
            var n1 = new Vector2(-d1.Y, d1.X);
            mesh.AppendClipped(whole, [new HalfPlane(n0, Vector2.Dot(n0, c)), new HalfPlane(n1, Vector2.Dot(n1, c))]);
        }
    }

    /// <summary>
    /// The image less its clear middle: quads from a polygon inside the clear circle out to the
    /// image's edge, each corner's texel where the whole image would have it. Spokes every 11.25°
    /// meet the rectangle's corners at 45°, so each quad's outer edge lies along one side.
    /// </summary>
    private void AddHollow(UiMesh mesh, Rect rect, Sprite sprite, Color color)
    {
        const int spokes = 32;
        var c = rect.Center;
        float hx = rect.Width / 2f, hy = rect.Height / 2f, inner = Math.Clamp(_hollow, 0f, 1f);
        UiVertex At(Vector2 p) => new(p, new Vector2((p.X - rect.XMin) / rect.Width, (rect.YMax - p.Y) / rect.Height), color, sprite.Id);
        Vector2 Inner(int k)
        {
            float a = k * MathF.Tau / spokes;
            return c + new Vector2(MathF.Cos(a) * hx, MathF.Sin(a) * hy) * inner;
        }
        Vector2 Outer(int k)
        {
            float a = k * MathF.Tau / spokes;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Out along the spoke to the rectangle's edge (a square's corner at 45°).
            float t = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return c + new Vector2(d.X * t * hx, d.Y * t * hy);
        }
        for (int k = 0; k < spokes; k++)
        {
            mesh.BeginPolygon();
            mesh.AddVertex(At(Inner(k)));
            mesh.AddVertex(At(Outer(k)));
            mesh.AddVertex(At(Outer(k + 1)));
            mesh.AddVertex(At(Inner(k + 1)));
            mesh.EndPolygon();
        }
    }

    /// <summary>
    /// Nine slices, each edge cut where its texels turn plain white (<see cref="Sprite.SolidInset"/>),
    /// so only the thin outer strip and the corners need the texture. The plain parts come first,
    /// the textured ones after, so the renderer changes fill once, not at every slice.
    /// </summary>
    private void AddSliced(UiMesh mesh, Rect rect, Sprite sprite, Color color)
    {
        var b = sprite.Border; // texture pixels: left, bottom, right, top
        var inset = sprite.SolidInset;
        float k = _borderScale / sprite.PixelsPerUnit;
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        // A rectangle smaller than its corners shrinks them evenly instead of overlapping them.
        float sx = left + right > rect.Width ? rect.Width / (left + right) : 1f;
        float sy = bottom + top > rect.Height ? rect.Height / (bottom + top) : 1f;
        float s = MathF.Min(sx, sy);
        left *= s; right *= s; bottom *= s; top *= s;
        k *= s;

        // Edges: x runs left outer, left solid, middle, right solid, right outer; y likewise upwards.
        Span<float> xs = [rect.XMin, rect.XMin + inset.X * k, rect.XMin + left, rect.XMax - right, rect.XMax - inset.Z * k, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + inset.Y * k, rect.YMin + bottom, rect.YMax - top, rect.YMax - inset.W * k, rect.YMax];
        float w = sprite.PixelWidth, h = sprite.PixelHeight;
        Span<float> us = [0f, inset.X / w, b.X / w, 1f - b.Z / w, 1f - inset.Z / w, 1f];
        Span<float> vs = [1f, 1f - inset.Y / h, 1f - b.Y / h, b.W / h, inset.W / h, 0f]; // texture rows run downwards
        foreach (var (x0, x1, y0, y1) in SliceCells)
            mesh.AddQuad(Rect.FromMinMax(xs[x0], ys[y0], xs[x1], ys[y1]), Rect.FromMinMax(us[x0], vs[y1], us[x1], vs[y0]), color, sprite.Id);
    }

    /// <summary>
    /// The slices as spans of those cuts: the middle, then the solid strips of the edges, then the
    /// corners and the edges' outer strips. Empty ones (no inset, no solid part) drop out.
    /// </summary>
    private static readonly (int X0, int X1, int Y0, int Y1)[] SliceCells =
    [
        (2, 3, 2, 3),
        (1, 2, 2, 3), (3, 4, 2, 3), (2, 3, 1, 2), (2, 3, 3, 4),
        (0, 2, 0, 2), (3, 5, 0, 2), (0, 2, 3, 5), (3, 5, 3, 5),
        (0, 1, 2, 3), (4, 5, 2, 3), (2, 3, 0, 1), (2, 3, 4, 5),
    ];

    private static Rect FitAspect(Rect rect, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f) return rect;
        float aspect = size.X / size.Y;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float hh = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - hh) * 0.5f, rect.Width, hh);
    }

    /// <summary>The middle of the white region, so filtering never reaches its neighbours.</summary>
    private static readonly Rect WhiteTexel = new(0.5f, 0.5f, 0f, 0f);

    [ThreadStatic] private static UiMesh? _scratchMesh;
    private static UiMesh Scratch => _scratchMesh ??= new UiMesh();
}
