using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Desktop.Ui;

/// <summary>
/// Finds the pixels of a frame's UI that need not be filled, across every widget and canvas: what
/// lies under a large opaque rectangle is left out (wholly covered polygons are skipped, plain
/// rectangles get a hole), and a large translucent rectangle drawn straight over a plain rectangle
/// of one colour (a panel over the pop-up's dim, a row over its panel) takes the colour the two
/// blend to and the one below gets a hole there, so each of those pixels is blended once. The
/// software renderer pays for every pixel it fills and every blend, and the menus stack several
/// translucent layers, so this is where their frames go. The blend of colour c, alpha a over q,
/// alpha a<sub>q</sub> is alpha a + a<sub>q</sub>(1 − a) and colour (ac + (1 − a)a<sub>q</sub>q) / that,
/// the same on screen as the two blends one after the other.
/// </summary>
internal sealed class UiOverdraw
{
    /// <summary>What the frame knows of one polygon, in window pixels (y down).</summary>
    public struct Item
    {
        public Rect Box;
        public Rect Clip;
        /// <summary>Window pixels the polygon covers.</summary>
        public float Area;
        public bool Flat;
        /// <summary>An axis-aligned rectangle whose colours are a plane across it (so a part of it shades as the whole did).</summary>
        public bool Cuttable;
        /// <summary>Cuttable, of the white texels only, of one alpha throughout.</summary>
        public bool Plain;
        public bool Uniform;
        public float Alpha;
        public Color Colour;
        public bool Skip;
        public bool Folded;
        /// <summary>The colour blended under this one's own where it was folded.</summary>
        public Color Under;
        /// <summary>First hole in <see cref="_holes"/>, -1 for none.</summary>
        public int Holes;
    }

    /// <summary>Rectangles smaller than this (window pixels) are not worth a cut or a fold.</summary>
    private const float WorthPixels = 1024f;

    private Item[] _items = new Item[256];
    private (Rect Box, int Next)[] _holes = new (Rect, int)[64];
    private int _holeCount;
    private readonly List<Rect> _pieces = new();
    private readonly List<Rect> _split = new();

    public int Count { get; private set; }

    public ref Item At(int i) => ref _items[i];

    /// <summary>Reads every polygon of the frame and settles what is skipped, cut and folded.</summary>
    public void Plan(IReadOnlyList<UiDrawCommand> commands)
    {
        Clear();
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            if (cmd.Kind != UiDrawKind.Mesh) continue;
            float scale = cmd.Canvas.Scale, height = cmd.Canvas.WindowSize.Y;
            Add(cmd.Mesh!, scale, height, cmd.Clip == Rect.Infinite || cmd.Clip.Width > 1e8f ? Rect.Infinite : ToWindow(cmd.Clip, scale, height));
        }
        Settle();
    }

    public void Clear()
    {
        Count = 0;
        _holeCount = 0;
    }

    /// <summary>The polygons of one mesh, drawn at <paramref name="scale"/> in a window <paramref name="height"/> tall, inside <paramref name="clip"/> (window pixels).</summary>
    public void Add(UiMesh mesh, float scale, float height, Rect clip)
    {
        var verts = mesh.Vertices;
        foreach (var poly in mesh.Polygons)
        {
            if (poly.Count < 3) continue;
            if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
            _items[Count++] = Describe(verts.Slice(poly.Start, poly.Count), poly.Flat, scale, height, clip);
        }
    }

    /// <summary>Decides, in drawing order, what each large plain rectangle hides or folds into.</summary>
    public void Settle()
    {
        for (int i = 0; i < Count; i++)
        {
            ref var it = ref _items[i];
            if (it.Skip || !it.Plain || it.Box.Width * it.Box.Height < WorthPixels || !Within(it.Box, it.Clip)) continue;
            if (it.Alpha >= 1f) Cover(i);
            else Fold(i);
        }
    }

    /// <summary>An opaque rectangle hides what was drawn under it.</summary>
    private void Cover(int i)
    {
        var box = _items[i].Box;
        for (int j = 0; j < i; j++)
        {
            ref var under = ref _items[j];
            if (under.Skip || !Overlap(under.Box, box)) continue;
            if (Within(under.Box, box)) under.Skip = true;
            else if (under.Cuttable && !InHole(j, under.Box.Intersect(box))) AddHole(j, under.Box.Intersect(box));
        }
    }

    /// <summary>A translucent rectangle straight over a plain one of one colour blends into it once.</summary>
    private void Fold(int i)
    {
        ref var over = ref _items[i];
        for (int j = i - 1; j >= 0; j--)
        {
            ref var under = ref _items[j];
            if (under.Skip || !Overlap(under.Box, over.Box) || InHole(j, under.Box.Intersect(over.Box))) continue;
            // The first one below decides: nothing else may lie between the two.
            if (!under.Plain || !under.Uniform || !Within(over.Box, under.Box) || !Within(over.Box, under.Clip) || HoleOverlaps(j, over.Box)) return;
            over.Under = Effective(under);
            over.Folded = true;
            over.Alpha = Blend(new Color(0, 0, 0, over.Alpha), over.Under).A;
            AddHole(j, over.Box);
            return;
        }
    }

    /// <summary>The colour an item puts on screen at its first corner, after any fold.</summary>
    private static Color Effective(in Item it) => it.Folded ? Blend(it.Colour, it.Under) : it.Colour;

    /// <summary><paramref name="over"/> blended over <paramref name="under"/>, as one colour and alpha.</summary>
    public static Color Blend(Color over, Color under)
    {
        float a = over.A + under.A * (1f - over.A);
        float k = a > 0f ? 1f / a : 0f, w = (1f - over.A) * under.A;
        return new Color((over.A * over.R + w * under.R) * k, (over.A * over.G + w * under.G) * k, (over.A * over.B + w * under.B) * k, a);
    }

    /// <summary>
    /// The parts of item <paramref name="i"/>'s rectangle outside its holes, into
    /// <paramref name="pieces"/>; false when it has none (draw it whole).
    /// </summary>
    public bool Pieces(int i, out List<Rect> pieces)
    {
        pieces = _pieces;
        int h = _items[i].Holes;
        if (h < 0) return false;
        _pieces.Clear();
        _pieces.Add(_items[i].Box);
        for (; h >= 0; h = _holes[h].Next)
        {
            var hole = _holes[h].Box;
            _split.Clear();
            foreach (var p in _pieces)
            {
                if (!Overlap(p, hole))
                {
                    _split.Add(p);
                    continue;
                }
                float y0 = MathF.Max(p.YMin, hole.YMin), y1 = MathF.Min(p.YMax, hole.YMax);
                AddIfArea(_split, Rect.FromMinMax(p.XMin, p.YMin, p.XMax, y0));
                AddIfArea(_split, Rect.FromMinMax(p.XMin, y1, p.XMax, p.YMax));
                AddIfArea(_split, Rect.FromMinMax(p.XMin, y0, MathF.Max(p.XMin, hole.XMin), y1));
                AddIfArea(_split, Rect.FromMinMax(MathF.Min(p.XMax, hole.XMax), y0, p.XMax, y1));
            }
            _pieces.Clear();
            _pieces.AddRange(_split);
        }
        return true;
    }

    private static void AddIfArea(List<Rect> list, Rect r)
    {
        if (r.HasArea) list.Add(r);
    }

    /// <summary>The window position the renderer draws a canvas point at.</summary>
    public static Vector2 ToWindow(Vector2 p, float scale, float height) => new(p.X * scale, height - p.Y * scale);

    private static Rect ToWindow(Rect r, float scale, float height)
    {
        Vector2 a = ToWindow(r.Min, scale, height), b = ToWindow(r.Max, scale, height);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static Item Describe(ReadOnlySpan<UiVertex> corners, bool flat, float scale, float height, Rect clip)
    {
        var it = new Item { Clip = clip, Holes = -1, Colour = Clamped(corners[0].Color) };
        Vector2 min = ToWindow(corners[0].Position, scale, height), max = min;
        bool sameColour = true, sameAlpha = true;
        float twice = 0f;
        for (int i = 0; i < corners.Length; i++)
        {
            ref readonly var v = ref corners[i];
            var p = ToWindow(v.Position, scale, height);
            var next = ToWindow(corners[(i + 1) % corners.Length].Position, scale, height);
            twice += p.X * next.Y - next.X * p.Y;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            var c = Clamped(v.Color);
            sameColour &= c == it.Colour;
            sameAlpha &= c.A == it.Colour.A;
        }
        it.Box = Rect.FromMinMax(min, max);
        // A glyph is moved by up to half a pixel onto the pixel grid when drawn.
        if (UiAtlas.IsGlyph(corners[0].Region)) it.Box = Rect.FromMinMax(min - new Vector2(0.5f), max + new Vector2(0.5f));
        it.Area = MathF.Abs(twice) / 2f;
        it.Flat = flat;
        it.Alpha = it.Colour.A;
        it.Uniform = sameColour;
        it.Cuttable = corners.Length == 4 && !UiAtlas.IsGlyph(corners[0].Region) && IsAxisAligned(corners) && (sameColour || IsPlanar(corners));
        it.Plain = it.Cuttable && flat && sameAlpha;
        return it;
    }

    private static bool IsAxisAligned(ReadOnlySpan<UiVertex> quad)
    {
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = quad[i].Position, b = quad[(i + 1) % 4].Position;
            if ((a.X != b.X && a.Y != b.Y) || a == b) return false;
        }
        return true;
    }

    /// <summary>Corners in order round a rectangle: opposite pairs sum alike when colours and texture places are a plane.</summary>
    private static bool IsPlanar(ReadOnlySpan<UiVertex> q)
    {
        Color c0 = Clamped(q[0].Color), c1 = Clamped(q[1].Color), c2 = Clamped(q[2].Color), c3 = Clamped(q[3].Color);
        const float e = 1e-4f;
        return MathF.Abs(c0.R + c2.R - c1.R - c3.R) < e && MathF.Abs(c0.G + c2.G - c1.G - c3.G) < e
            && MathF.Abs(c0.B + c2.B - c1.B - c3.B) < e && MathF.Abs(c0.A + c2.A - c1.A - c3.A) < e
            && Vector2.Distance(q[0].Uv + q[2].Uv, q[1].Uv + q[3].Uv) < e;
    }

    public static Color Clamped(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    /// <summary>Whether the open rectangles share area (touching edges do not).</summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static bool Within(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;

    private void AddHole(int j, Rect box)
    {
        if (_holeCount == _holes.Length) Array.Resize(ref _holes, _holeCount * 2);
        _holes[_holeCount] = (box, _items[j].Holes);
        _items[j].Holes = _holeCount++;
    }

    private bool InHole(int j, Rect box)
    {
        for (int h = _items[j].Holes; h >= 0; h = _holes[h].Next)
            if (Within(box, _holes[h].Box)) return true;
        return false;
    }

    private bool HoleOverlaps(int j, Rect box)
    {
        for (int h = _items[j].Holes; h >= 0; h = _holes[h].Next)
            if (Overlap(box, _holes[h].Box)) return true;
        return false;
    }
}
