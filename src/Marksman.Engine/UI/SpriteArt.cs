/*
 * Computes the colour of the built-in sprites one point at a time; Sprite passes these methods to
 * Create as paint functions and calls them at texel centres. A picture method measures the
 * distance to a shape with RoundBox, Segment or Polygon, or directly from a centre, and Cover
 * turns that into alpha. Pictures with several layers stack them back to front with Over.
 * Coordinates are written for the pixel size given in Sprite.Create, so size and numbers must
 * change together. Nothing is kept between calls.
 */
using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// The built-in sprites, painted from signed distances so every edge is anti-aliased at any size
/// the texture is drawn. Coordinates are texture pixels, x right and y down.
/// </summary>
internal static class SpriteArt
{
    private static readonly Color Ink = new(0.12f, 0.12f, 0.14f);

    public static Color Panel(Vector2 p)
    {
        // The edge lies half a pixel inside the 96-pixel texture, and the 28-pixel corners fit
        // within the sprite's 32-pixel border, so nine-slicing does not stretch them.
        float d = RoundBox(p, new Vector2(48, 48), new Vector2(47.5f, 47.5f), 28f);
        // Cover is already zero from d = 0.5 outwards, so leaving here only saves work.
        if (d > 1f) return Color.Clear;
        // Light falls from above: a brighter top, a darker foot, and a rim that catches it.
        float t = Math.Clamp(p.Y / 96f, 0f, 1f);
        float shade = 0.96f - 0.12f * t;
        var c = Grey(shade);
        // Taking the absolute value makes a band out of an edge: it is centred 2.5 pixels inside
        // the outline and reaches 1.25 to either side. Its strength falls from 1 at the top to 0.4
        // at the foot.
        float rim = Cover(MathF.Abs(d + 2.5f) - 1.25f);
        c = Over(c, Grey(1f).WithAlpha(rim * (1f - 0.6f * t)));
        return c.WithAlpha(c.A * Cover(d));
    }

    /// <summary>
    /// The 24-pixel radius equals the sprite's border and becomes 12 canvas pixels at two texture
    /// pixels per unit.
    /// </summary>
    public static Color RoundedRect(Vector2 p) =>
        Color.White.WithAlpha(Cover(RoundBox(p, new Vector2(32, 32), new Vector2(32, 32), 24f)));

    /// <summary>
    /// Radius 63 in a 128-pixel texture leaves room for the soft edge.
    /// </summary>
    public static Color Circle(Vector2 p) => Color.White.WithAlpha(Cover(Vector2.Distance(p, new Vector2(64, 64)) - 63f));

    public static Color Ring(Vector2 p)
    {
        float r = Vector2.Distance(p, new Vector2(64, 64));
        // The larger distance keeps only what is inside 63 and outside 45: r = 54 gives -9,
        // covered, while r = 40 gives 5, clear.
        return Color.White.WithAlpha(Cover(MathF.Max(r - 63f, 45f - r)));
    }

    /// <summary>
    /// The radius is half the height, which makes the ends half circles.
    /// </summary>
    public static Color Bar(Vector2 p) => Color.White.WithAlpha(Cover(RoundBox(p, new Vector2(32, 16), new Vector2(32, 16), 16f)));

    public static Color Lock(Vector2 p)
    {
        var c = Color.Clear;
        // The shackle: the upper half of a ring, then two straight legs into the body.
        var hub = new Vector2(64, 52);
        // The legs stand at 64 ± 26, the ring's own radius, so the two parts meet without a step
        // at y = 52.
        float shackle = p.Y <= hub.Y
            ? MathF.Abs(Vector2.Distance(p, hub) - 26f) - 7f
            : MathF.Min(Segment(p, new Vector2(38, 52), new Vector2(38, 72)), Segment(p, new Vector2(90, 52), new Vector2(90, 72))) - 7f;
        c = Over(c, Grey(0.72f).WithAlpha(Cover(shackle)));
        float body = RoundBox(p, new Vector2(64, 88), new Vector2(42, 32), 10f);
        float t = Math.Clamp((p.Y - 56f) / 64f, 0f, 1f);
        // Painted after the shackle to hide the lower ends of its legs, which run past the body's
        // top at y = 56.
        c = Over(c, Grey(1f - 0.18f * t).WithAlpha(Cover(body)));
        // The smaller of two distances joins shapes, here a round hole and the slot below it.
        float hole = MathF.Min(Vector2.Distance(p, new Vector2(64, 82)) - 8f, Segment(p, new Vector2(64, 84), new Vector2(64, 102)) - 4f);
        c = Over(c, Ink.WithAlpha(Cover(hole)));
        return c;
    }

    public static Color Tick(Vector2 p)
    {
        // Both strokes share the point (52, 92) and the same half thickness of 11, which gives a
        // rounded joint.
        float d = MathF.Min(Segment(p, new Vector2(26, 66), new Vector2(52, 92)), Segment(p, new Vector2(52, 92), new Vector2(104, 36))) - 11f;
        return Color.White.WithAlpha(Cover(d));
    }

    public static Color Warning(Vector2 p)
    {
        Span<Vector2> tri = [new(64, 24), new(112, 106), new(16, 106)];
        // Subtracting 9 grows the triangle by that much on all sides and rounds its corners.
        var c = Color.White.WithAlpha(Cover(Polygon(tri, p) - 9f));
        float mark = MathF.Min(Segment(p, new Vector2(64, 48), new Vector2(64, 78)) - 7f, Vector2.Distance(p, new Vector2(64, 96)) - 7.5f);
        // Multiplying by the alpha beneath keeps the mark inside the triangle's outline.
        return Over(c, Ink.WithAlpha(Cover(mark) * c.A));
    }

    public static Color Stop(Vector2 p)
    {
        Span<Vector2> octagon = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            // Starting at 22.5 degrees puts flat sides, not corners, at the top, bottom, left and
            // right.
            float a = MathF.PI / 8f + i * MathF.PI / 4f;
            octagon[i] = new Vector2(64, 64) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 52f;
        }
        var c = Color.White.WithAlpha(Cover(Polygon(octagon, p) - 4f));
        float cross = MathF.Min(Segment(p, new Vector2(44, 44), new Vector2(84, 84)), Segment(p, new Vector2(84, 44), new Vector2(44, 84))) - 7f;
        return Over(c, Ink.WithAlpha(Cover(cross) * c.A));
    }

    public static Color Coin(Vector2 p)
    {
        var centre = new Vector2(64, 64);
        float r = Vector2.Distance(p, centre);
        var rim = new Color(0.78f, 0.52f, 0.08f);
        var c = rim.WithAlpha(Cover(r - 60f));
        // The face is lit from the upper left.
        float light = Math.Clamp(0.5f + Vector2.Dot(Vector2.Normalize(p - centre + new Vector2(0.001f)), new Vector2(-0.7f, -0.7f)) * 0.5f * (r / 50f), 0f, 1f);
        // Light is about 1 at the upper left of the face, 0.5 in the middle and about 0 at the
        // lower right. The 0.001 added before normalising avoids a zero-length vector at the exact
        // centre.
        var face = Color.Lerp(new Color(0.95f, 0.70f, 0.16f), new Color(1f, 0.88f, 0.42f), light);
        // The smaller disc leaves a 10-pixel ring of the rim colour showing.
        c = Over(c, face.WithAlpha(Cover(r - 50f)));
        c = Over(c, rim.WithAlpha(0.55f * Cover(MathF.Abs(r - 47f) - 1.2f)));
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // With y down, -90 degrees points up, so the star stands on two points; outer and
            // inner corners alternate every 36 degrees.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? 27f : 11.5f;
            star[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr + new Vector2(0, 2);
        }
        c = Over(c, new Color(0.86f, 0.58f, 0.10f).WithAlpha(Cover(Polygon(star, p))));
        return c;
    }

    public static Color GoldBar(Vector2 p)
    {
        var c = Color.Clear;
        Span<Vector2> front = [new(12, 104), new(116, 104), new(98, 58), new(30, 58)];
        Span<Vector2> top = [new(30, 58), new(98, 58), new(86, 34), new(42, 34)];
        float t = Math.Clamp((p.Y - 58f) / 46f, 0f, 1f);
        // Front and top share the edge at y = 58. Growing both by half a pixel gives full cover
        // there; without it two half-covered layers would reach only 0.75 and leave a seam.
        c = Over(c, Color.Lerp(new Color(1f, 0.78f, 0.22f), new Color(0.86f, 0.58f, 0.10f), t).WithAlpha(Cover(Polygon(front, p) - 0.5f)));
        c = Over(c, new Color(1f, 0.9f, 0.5f).WithAlpha(Cover(Polygon(top, p) - 0.5f)));
        // A glint across the front face and a stamped plate in its middle.
        Span<Vector2> glint = [new(40, 100), new(50, 100), new(64, 62), new(54, 62)];
        c = Over(c, new Color(1f, 0.96f, 0.75f).WithAlpha(0.55f * Cover(Polygon(glint, p))));
        // The absolute distance draws the plate as an outline 2.4 pixels wide, not a filled box.
        c = Over(c, new Color(0.88f, 0.6f, 0.12f).WithAlpha(0.8f * Cover(MathF.Abs(RoundBox(p, new Vector2(78, 82), new Vector2(14, 9), 3f)) - 1.2f)));
        return c;
    }

    public static Color EnergyPip(Vector2 p)
    {
        float d = RoundBox(p, new Vector2(24, 48), new Vector2(21, 45), 10f);
        float t = Math.Clamp(p.Y / 96f, 0f, 1f);
        var c = Grey(1f - 0.22f * t).WithAlpha(Cover(d));
        Span<Vector2> bolt = [new(29, 16), new(13, 52), new(23, 52), new(18, 80), new(35, 42), new(25, 42)];
        return Over(c, Grey(0.6f).WithAlpha(0.55f * Cover(Polygon(bolt, p)) * c.A));
    }

    // ---- distance functions ----

    /// <summary>Coverage of a pixel whose centre is <paramref name="d"/> pixels outside an edge.</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static Color Grey(float v) => new(v, v, v);

    /// <summary>
    /// Signed distance, negative inside. The half size includes the rounded corners, so the radius
    /// should not exceed its smaller side. For half (32, 32) and radius 24, a point 32 right of the
    /// centre gives q = (24, -8) and 24 - 24 = 0, on the edge; the centre gives -8 - 24 = -32.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Never negative, so callers subtract half the stroke's thickness. Clamping h to the ends
    /// gives round caps; the two ends must differ, or the division is zero by zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    private static float Polygon(ReadOnlySpan<Vector2> v, Vector2 p)
    {
        // Squared distances are compared throughout, so one root at the end is enough. The polygon
        // needs at least one vertex.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // Vertex j trails i and starts at the last one, which closes the outline.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // The sign flips for each edge that crosses the point's row on one side of it, so an
            // odd count means inside, whichever way the vertices run. Pairing >= with < stops a
            // vertex exactly on the row from counting twice.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Straight-alpha "over" compositing.</summary>
    private static Color Over(Color dst, Color src)
    {
        float a = src.A + dst.A * (1f - src.A);
        // Two clear layers would otherwise divide by zero below.
        if (a <= 0f) return Color.Clear;
        float k = dst.A * (1f - src.A);
        // Dividing by the combined alpha returns straight colour: over a clear background k is 0
        // and the source colour comes back unchanged, so soft edges do not darken.
        return new Color((src.R * src.A + dst.R * k) / a, (src.G * src.A + dst.G * k) / a, (src.B * src.A + dst.B * k) / a, a);
    }
}
