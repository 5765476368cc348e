using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// A picture for <see cref="Image"/>: drawn by code into pixels once, packed by the renderer into its
/// atlas, and referred to by <see cref="Id"/> in meshes. A sprite with a <see cref="Border"/> is
/// drawn nine-sliced, so its corners keep their size however the image is stretched.
/// </summary>
public sealed class Sprite
{
    /// <summary>The region of a plain white texel: an image with no sprite, a shine band, a caret.</summary>
    public const int WhiteRegion = 0;

    private static readonly List<Sprite> Registry = new();
    private static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    private readonly Func<Vector2, Color> _paint;

    private Sprite(string name, int width, int height, Func<Vector2, Color> paint, Vector4 border, float pixelsPerUnit)
    {
        Name = name;
        PixelWidth = width;
        PixelHeight = height;
        _paint = paint;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    /// <summary>The texture region of this sprite; never <see cref="WhiteRegion"/>.</summary>
    public int Id { get; private set; }

    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Texture pixels per canvas pixel: 2 keeps sprites crisp on windows up to twice the reference size.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The natural size in canvas pixels.</summary>
    public Vector2 Size => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    /// <summary>Every sprite made so far, built-ins first; the renderer packs those it has not seen yet.</summary>
    public static IReadOnlyList<Sprite> All => Registry;

    /// <summary>
    /// Makes and registers a sprite. <paramref name="paint"/> answers the straight-alpha colour at a
    /// pixel centre (x right, y down, in texture pixels).
    /// </summary>
    public static Sprite Create(string name, int width, int height, Func<Vector2, Color> paint,
        Vector4 border = default, float pixelsPerUnit = 2f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        lock (Registry)
        {
            if (ByName.TryGetValue(name, out var existing)) return existing;
            var s = new Sprite(name, width, height, paint, border, pixelsPerUnit) { Id = Registry.Count + 1 };
            Registry.Add(s);
            ByName[name] = s;
            return s;
        }
    }

    public static Sprite? Find(string name)
    {
        lock (Registry) return ByName.TryGetValue(name, out var s) ? s : null;
    }

    public static Sprite? ById(int id)
    {
        lock (Registry) return id >= 1 && id <= Registry.Count ? Registry[id - 1] : null;
    }

    /// <summary>Writes the sprite's pixels as RGBA bytes, rows top to bottom.</summary>
    public void Rasterize(Span<byte> rgba)
    {
        if (rgba.Length < PixelWidth * PixelHeight * 4) throw new ArgumentException("Buffer too small", nameof(rgba));
        int i = 0;
        for (int y = 0; y < PixelHeight; y++)
        {
            for (int x = 0; x < PixelWidth; x++)
            {
                var (r, g, b, a) = Texel(x, y).ToBytes();
                rgba[i++] = r;
                rgba[i++] = g;
                rgba[i++] = b;
                rgba[i++] = a;
            }
        }
    }

    /// <summary>The colour of one texel as the atlas gets it; art that fails there leaves it clear.</summary>
    private Color Texel(int x, int y)
    {
        try { return _paint(new Vector2(x + 0.5f, y + 0.5f)); }
        catch (Exception) { return Color.Clear; }
    }

    private readonly Dictionary<Rect, bool> _opaqueWhite = new();

    /// <summary>
    /// Whether every texel under <paramref name="uv"/> (the region's 0–1 rectangle, top-left origin),
    /// and the ring round it that filtering reaches, is opaque white; remembered per rectangle.
    /// </summary>
    public bool IsOpaqueWhite(Rect uv)
    {
        lock (_opaqueWhite)
        {
            if (_opaqueWhite.TryGetValue(uv, out bool known)) return known;
            int x0 = Math.Max(0, (int)MathF.Floor(uv.XMin * PixelWidth) - 1), x1 = Math.Min(PixelWidth - 1, (int)MathF.Ceiling(uv.XMax * PixelWidth));
            int y0 = Math.Max(0, (int)MathF.Floor(uv.YMin * PixelHeight) - 1), y1 = Math.Min(PixelHeight - 1, (int)MathF.Ceiling(uv.YMax * PixelHeight));
            bool solid = true;
            for (int y = y0; y <= y1 && solid; y++)
                for (int x = x0; x <= x1 && solid; x++)
                    solid = Texel(x, y).ToBytes() == (255, 255, 255, 255);
            return _opaqueWhite[uv] = solid;
        }
    }

    private Vector4? _solidInset;

    /// <summary>
    /// For each side of the border (left, bottom, right, top, in texture pixels), how far in from the
    /// edge its straight part turns opaque white all the way to the middle, filtering included: past
    /// it a nine-sliced image's edge is plain colour. The whole border where it never does.
    /// </summary>
    public Vector4 SolidInset => _solidInset ??= new Vector4(
        Inset(Border.X, i => SideStrip(i / PixelWidth, Border.X / PixelWidth, true)),
        Inset(Border.Y, i => SideStrip(1f - Border.Y / PixelHeight, 1f - i / PixelHeight, false)),
        Inset(Border.Z, i => SideStrip(1f - Border.Z / PixelWidth, 1f - i / PixelWidth, true)),
        Inset(Border.W, i => SideStrip(i / PixelHeight, Border.W / PixelHeight, false)));

    /// <summary>A strip of the border from <paramref name="from"/> to <paramref name="to"/> across a side, along the middle's span.</summary>
    private Rect SideStrip(float from, float to, bool vertical) => vertical
        ? Rect.FromMinMax(from, Border.W / PixelHeight, to, 1f - Border.Y / PixelHeight)
        : Rect.FromMinMax(Border.X / PixelWidth, from, 1f - Border.Z / PixelWidth, to);

    /// <summary>The least inset whose strip is opaque white (a narrower strip of a white one is white too).</summary>
    private float Inset(float border, Func<float, Rect> strip)
    {
        for (int i = 0; i < (int)border; i++)
            if (IsOpaqueWhite(strip(i))) return i;
        return border;
    }

    public override string ToString() => $"Sprite {Name}";

    // ---- the built-in art ----

    /// <summary>A window or pop-up background: rounded, with a lighter rim and a soft fall of light.</summary>
    public static readonly Sprite Panel = Create("panel", 96, 96, SpriteArt.Panel, new Vector4(32), 2f);

    /// <summary>A plain rounded rectangle (12 canvas pixels of corner).</summary>
    public static readonly Sprite RoundedRect = Create("rounded rectangle", 64, 64, SpriteArt.RoundedRect, new Vector4(24), 2f);

    public static readonly Sprite Circle = Create("circle", 128, 128, SpriteArt.Circle);

    /// <summary>A ring; with radial fill it is a progress ring.</summary>
    public static readonly Sprite Ring = Create("ring", 128, 128, SpriteArt.Ring);

    /// <summary>A capsule for progress and statistic bars; its ends stay round when stretched.</summary>
    public static readonly Sprite Bar = Create("bar", 64, 32, SpriteArt.Bar, new Vector4(16), 2f);

    public static readonly Sprite Lock = Create("lock", 128, 128, SpriteArt.Lock);
    public static readonly Sprite Tick = Create("tick", 128, 128, SpriteArt.Tick);

    /// <summary>A warning triangle: white with a black mark, so a tint colours the triangle only.</summary>
    public static readonly Sprite Warning = Create("warning", 128, 128, SpriteArt.Warning);

    /// <summary>A stop sign: a white octagon with a black cross, for what cannot be done; a tint colours the octagon.</summary>
    public static readonly Sprite Stop = Create("stop", 128, 128, SpriteArt.Stop);

    /// <summary>A gold coin in its own colours (leave the image white).</summary>
    public static readonly Sprite Coin = Create("coin", 128, 128, SpriteArt.Coin);

    /// <summary>A gold ingot in its own colours.</summary>
    public static readonly Sprite GoldBar = Create("gold bar", 128, 128, SpriteArt.GoldBar);

    /// <summary>One energy point of the top bar, white so the bar's colour tints it.</summary>
    public static readonly Sprite EnergyPip = Create("energy pip", 48, 96, SpriteArt.EnergyPip);
}
