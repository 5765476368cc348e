using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Places the image with its lower-left corner at (100, 100) on the canvas; without a sprite it
    /// is a plain rectangle.
    /// </summary>
    private Image MakeImage(float w = 200, float h = 100, Sprite? sprite = null)
    {
        var image = UiFixture.Box(_ui.Canvas.SceneObject, "Image", 100, 100, w, h).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.3f, 0.3f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.625f, 0.625f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, false, 0.875f, 0.875f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 1.5f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, -0.5f, 0f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, float.NaN, 0f)]
    public void A_fill_covers_its_amount_of_the_image_drawn_clamped_and_keeps_the_amount_as_given(
        FillMethod method, FillOrigin origin, bool clockwise, float amount, float covered)
    {
        // A square of 100×100, so its full area is 10,000 and the covered share is the mesh's area
        // divided by that.
        var image = MakeImage(100, 100, Sprite.Circle);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        // The property returns what was set, even 1.5, -0.5 or NaN, and only the mesh is limited.
        // Assert.Equal treats NaN as equal to NaN, unlike the == operator, so the last case can
        // pass.
        Assert.Equal(amount, image.FillAmount);
        // Eighths of a turn cut a square into equal wedges, so area and angle agree there.
        Assert.Equal(covered, Area(image.GetLocalMesh()) / (100 * 100), 3);
    }

    [Theory]
    [InlineData(FillOrigin.Top, true, 1, 1)]     // clockwise from noon: the upper-right quarter
    [InlineData(FillOrigin.Top, false, -1, 1)]   // counter-clockwise from noon: the upper-left quarter
    [InlineData(FillOrigin.Right, true, 1, -1)]  // clockwise from three o'clock: the lower-right quarter
    [InlineData(FillOrigin.Bottom, true, -1, -1)]
    public void A_radial_fill_sweeps_from_its_origin_in_its_direction(FillOrigin origin, bool clockwise, int sx, int sy)
    {
        var image = MakeImage(100, 100);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        var mesh = image.GetLocalMesh();
        var centroid = Vector2.Zero;
        foreach (var v in mesh.Vertices) centroid += v.Position;
        // The average of the vertices, taken from the image's centre, points into the quarter that
        // is filled. Clockwise from the top, the wedge's corners are (50, 50), (50, 100), (100,
        // 100) and (100, 50), which average (75, 75), or (25, 25) from the centre: both signs
        // positive.
        centroid = centroid / mesh.VertexCount - image.RectTransform!.Rect.Center;
        // Rounded before the sign is taken, so that a tiny float error round zero doesn't count as
        // a direction.
        Assert.Equal((sx, sy), (Math.Sign(MathF.Round(centroid.X)), Math.Sign(MathF.Round(centroid.Y))));
    }

    [Fact]
    public void A_horizontal_fill_cuts_a_nine_sliced_bar_so_its_left_end_stays_round()
    {
        var bar = MakeImage(200, 20, Sprite.Bar);
        bar.FillMethod = FillMethod.Horizontal;
        // Half of 200 puts the cut at x 100. It goes through the sliced mesh; squeezing the whole
        // bar to half its width would have distorted the round cap.
        bar.FillAmount = 0.5f;
        var mesh = bar.GetLocalMesh();
        var bounds = mesh.Bounds();
        Assert.Equal(0f, bounds.XMin, 3); // the pivot is the lower-left corner
        Assert.Equal(100f, bounds.XMax, 3);
        // The left cap still maps the sprite's left border: its texture runs from u = 0.
        Assert.Contains(mesh.Vertices.ToArray(), v => v.Uv.X == 0f && v.Region == Sprite.Bar.Id);
    }

    [Fact]
    public void A_hollow_image_leaves_its_clear_middle_undrawn_and_maps_the_rest_as_the_whole_image_would()
    {
        var tube = MakeImage(100, 100, Sprite.Circle);
        tube.Hollow = 0.8f;
        var mesh = tube.GetLocalMesh();
        // The square less a 32-gon inside the circle of 0.8 of the half-width.
        float polygon = 0.5f * 32 * 40f * 40f * MathF.Sin(MathF.Tau / 32);
        Assert.Equal(100f * 100f - polygon, Area(mesh), 1);
        var rect = tube.RectTransform!.Rect;
        foreach (var v in mesh.Vertices)
        {
            Assert.True(Vector2.Distance(v.Position, rect.Center) >= 40f - 1e-3f, "a corner inside the clear circle");
            Assert.Equal((v.Position.X - rect.XMin) / rect.Width, v.Uv.X, 4);
            Assert.Equal((rect.YMax - v.Position.Y) / rect.Height, v.Uv.Y, 4);
        }
        tube.Hollow = 0f;
        Assert.Equal(1, tube.GetLocalMesh().PolygonCount);
    }

    [Fact]
    public void Nine_slicing_keeps_corners_and_shrinks_them_evenly_in_a_small_rectangle()
    {
        var big = MakeImage(300, 200, Sprite.RoundedRect);
        Assert.Equal(12f, Corner(big).Width, 3); // 24 texture pixels at 2 per canvas pixel
        Assert.Equal(300f * 200f, Area(big.GetLocalMesh()), 1);
        var small = MakeImage(10, 10, Sprite.RoundedRect);
        Assert.Equal(5f, Corner(small).Width, 3);
        Assert.Equal(100f, Area(small.GetLocalMesh()), 2);

        static Rect Corner(Image image)
        {
            var mesh = image.GetLocalMesh();
            var at = image.RectTransform!.Rect.Min;
            foreach (var poly in mesh.Polygons)
                if (mesh.Bounds(poly).Min == at) return mesh.Bounds(poly);
            throw new InvalidOperationException("no slice in the lower left corner");
        }
    }

    /// <summary>
    /// Past the anti-aliased rim a rounded rectangle's edges are plain white, so only the corners and
    /// a strip of a texel or two along each side sample the texture: the rest is flat, drawn first.
    /// </summary>
    [Fact]
    public void A_nine_sliced_panel_is_flat_but_for_its_corners_and_rim()
    {
        var image = MakeImage(300, 200, Sprite.RoundedRect);
        var mesh = image.GetLocalMesh();
        var rect = image.RectTransform!.Rect;
        float flat = 0f;
        bool textured = false;
        foreach (var poly in mesh.Polygons)
        {
            var box = mesh.Bounds(poly);
            var one = new UiMesh();
            one.AppendCopy(mesh, Vector2.Zero, null, true, mesh.Polygons.IndexOf(poly), 1);
            if (poly.Flat)
            {
                Assert.False(textured, "a flat slice after a textured one");
                flat += Area(one);
                continue;
            }
            textured = true;
            // Textured slices are the corners (12 by 12) and strips along the sides.
            bool corner = box.Width <= 12.01f && box.Height <= 12.01f;
            bool rim = MathF.Min(box.Width, box.Height) <= 1.5f
                && (box.XMin == rect.XMin || box.XMax == rect.XMax || box.YMin == rect.YMin || box.YMax == rect.YMax);
            Assert.True(corner || rim, $"a textured slice {box} inside the panel");
        }
        Assert.True(flat > 0.97f * 300f * 200f, $"only {flat} of the panel is flat");
    }

    [Fact]
    public void A_zero_sized_or_inverted_rectangle_draws_nothing_and_catches_nothing()
    {
        var image = MakeImage(0, 0, Sprite.Panel);
        Assert.Equal(0, image.GetLocalMesh().PolygonCount);
        // A size offset can make the width negative. Such a rectangle must give no polygons, since
        // its corners would be in reversed order.
        image.RectTransform!.SizeOffset = new Vector2(-50, 20);
        Assert.Equal(0, image.GetLocalMesh().PolygonCount);
        var list = new UiDrawList();
        list.Build(1280, 720);
        // An empty mesh isn't added to the draw list at all, so it costs no draw entry.
        Assert.Equal(0, list.MeshCount);
        Assert.Null(EventSystem.Raycast(_ui.Window(new Vector2(100, 100))));
    }

    [Fact]
    public void Every_built_in_sprite_paints_something_inside_and_leaves_its_corners_clear()
    {
        foreach (var s in new[] { Sprite.Circle, Sprite.Ring, Sprite.Lock, Sprite.Tick, Sprite.Warning, Sprite.Coin, Sprite.GoldBar, Sprite.EnergyPip })
        {
            var rgba = new byte[s.PixelWidth * s.PixelHeight * 4];
            s.Rasterize(rgba);
            int opaque = 0;
            // Steps through the alpha bytes, every fourth one from index 3, and counts the nearly
            // opaque pixels. Length / 4 is the number of pixels, and a twentieth of them, 5
            // percent, must be exceeded: for 64×64 that is more than 204.
            for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] > 200) opaque++;
            Assert.True(opaque > rgba.Length / 4 / 20, $"{s.Name} paints too little");
            Assert.Equal(0, rgba[3]); // the top-left pixel
        }
        // Looking a sprite up by name or by id gives the one shared instance, not a copy.
        Assert.Same(Sprite.Coin, Sprite.Find("coin"));
        Assert.Same(Sprite.Coin, Sprite.ById(Sprite.Coin.Id));
    }

    [Fact]
    public void Effects_go_under_over_and_into_the_graphic_in_that_order()
    {
        var image = MakeImage(100, 100, Sprite.Circle);
        var o = image.SceneObject.AddComponent<Outline>();
        // The outline comes first in the mesh because polygons are drawn in order and later ones
        // cover earlier ones; vertex 0 therefore carries the outline's colour.
        Assert.Equal(5, image.GetLocalMesh().PolygonCount); // four copies, then the image
        Assert.Equal(o.Color, image.GetLocalMesh().Vertices[0].Color);

        var g = image.SceneObject.AddComponent<Gradient>();
        g.Color1 = Color.Red;
        g.Color2 = Color.Blue;
        var mesh = image.GetLocalMesh();
        // The four outline copies take 4 × 4 = 16 vertices, so the image's own start at index 16
        // with the lower-left corner, and two further on is the upper-right.
        var top = mesh.Vertices[4 * 4 + 2]; // the image's upper-right corner
        var bottom = mesh.Vertices[4 * 4 + 0];
        Assert.Equal(Color.Red, top.Color);
        Assert.Equal(Color.Blue, bottom.Color);

        var shine = image.SceneObject.AddComponent<Shine>();
        shine.Offset = 0f;
        // At offset 0 the band of light crosses the image and adds polygons on top of the five.
        Assert.True(image.GetLocalMesh().PolygonCount > 5);
        shine.Offset = 2f; // beyond the far corner: nothing to light
        Assert.Equal(5, image.GetLocalMesh().PolygonCount);
        // A disabled effect adds nothing: the four outline copies go and only the image's polygon
        // is left.
        o.Enabled = false;
        Assert.Equal(1, image.GetLocalMesh().PolygonCount);
    }

    /// <summary>
    /// The outline of a plain or nine-sliced panel, laid down as overlap cells with the middle cell
    /// folded into the panel's own middle, must blend to the same picture as the four copies under
    /// the panel it replaces, over any background, gradient or not, and fill far less.
    /// </summary>
    [Theory]
    [InlineData(null, 100f, 60f, 2f, 2f, 1f, false)]
    [InlineData(null, 100f, 60f, 2f, 2f, 0.9f, true)]
    [InlineData("rounded rectangle", 180f, 50f, 2f, 2f, 0.8f, false)]
    [InlineData("rounded rectangle", 180f, 50f, 2f, 2f, 0.9f, true)]
    [InlineData("rounded rectangle", 120f, 40f, 4f, 4f, 1f, true)]
    [InlineData(null, 3f, 40f, 2f, 3f, 0.5f, false)] // narrower than the push: the copies leave a gap
    public void Outline_cells_blend_like_four_copies_for_less_fill(string? sprite, float w, float h, float dx, float dy, float alpha, bool gradient)
    {
        var image = MakeImage(w, h, sprite == null ? null : Sprite.Find(sprite));
        image.Color = new Color(0.2f, 0.3f, 0.4f, alpha);
        if (gradient)
        {
            var g = image.SceneObject.AddComponent<Gradient>();
            g.Color1 = Color.White;
            g.Color2 = new Color(0.5f, 0.6f, 0.7f);
        }
        var outline = image.SceneObject.AddComponent<Outline>();
        outline.Color = new Color(1f, 0.8f, 0.2f, 0.35f);
        outline.Distance = new Vector2(dx, dy);
        var cells = new UiMesh();
        cells.AppendCopy(image.GetLocalMesh(), Vector2.Zero);
        // The same image without its outline, and the four copies of it under it the old way.
        outline.Enabled = false;
        var source = image.GetLocalMesh();
        var copies = new UiMesh();
        foreach (var d in new[] { new Vector2(dx, dy), new Vector2(dx, -dy), new Vector2(-dx, dy), new Vector2(-dx, -dy) })
            copies.AppendCopy(source, d, outline.Color, true);
        copies.AppendCopy(source, Vector2.Zero);

        var (cellPicture, cellFill) = Composite(cells, w, h);
        var (copyPicture, copyFill) = Composite(copies, w, h);
        for (int i = 0; i < cellPicture.Length; i++)
            Assert.True(Vector3.Distance(cellPicture[i], copyPicture[i]) < 1e-4f, $"pixel {i}: {cellPicture[i]} against {copyPicture[i]}");
        Assert.True(cellFill < copyFill * 0.7f, $"cells fill {cellFill} pixels, the copies {copyFill}");
    }

    /// <summary>
    /// Blends every polygon over a grey background at pixel centres round the image, as the
    /// renderer's alpha blend does, colours interpolated across each triangle of the fan and texels
    /// treated as opaque white (the outline only merges over such texels, and the rest of the
    /// picture is the same in both meshes); answers the picture and how many pixels were filled.
    /// </summary>
    private static (Vector3[] Picture, int Fill) Composite(UiMesh mesh, float w, float h)
    {
        int cols = (int)w + 24, rows = (int)h + 24;
        var picture = new Vector3[cols * rows];
        Array.Fill(picture, new Vector3(0.5f));
        int fill = 0;
        var verts = mesh.Vertices;
        foreach (var poly in mesh.Polygons)
        {
            var corners = verts.Slice(poly.Start, poly.Count);
            if (corners[0].Region != Sprite.WhiteRegion && !IsCentre(corners)) continue;
            for (int y = 0; y < rows; y++)
                for (int x = 0; x < cols; x++)
                {
                    var p = new Vector2(x - 12 - w * 0.5f + 0.5f, y - 12 - h * 0.5f + 0.5f);
                    if (!Inside(corners, p)) continue;
                    fill++;
                    var c = ColourAt(corners, p);
                    ref var dst = ref picture[y * cols + x];
                    dst = new Vector3(c.R, c.G, c.B) * c.A + dst * (1f - c.A);
                }
        }
        return (picture, fill);
    }

    /// <summary>The colour at a point of a convex polygon, as the fan of triangles from its first corner shades it.</summary>
    private static Color ColourAt(ReadOnlySpan<UiVertex> poly, Vector2 p)
    {
        for (int i = 1; i + 1 < poly.Length; i++)
        {
            Vector2 a = poly[0].Position, b = poly[i].Position, c = poly[i + 1].Position;
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (area == 0f) continue;
            float wb = ((p.X - a.X) * (c.Y - a.Y) - (p.Y - a.Y) * (c.X - a.X)) / area;
            float wc = ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X)) / area;
            if (wb < -1e-4f || wc < -1e-4f || wb + wc > 1f + 1e-4f) continue;
            Color ca = poly[0].Color, cb = poly[i].Color, cc = poly[i + 1].Color;
            float wa = 1f - wb - wc;
            return new Color(ca.R * wa + cb.R * wb + cc.R * wc, ca.G * wa + cb.G * wb + cc.G * wc,
                ca.B * wa + cb.B * wb + cc.B * wc, ca.A * wa + cb.A * wb + cc.A * wc);
        }
        return poly[0].Color;
    }

    /// <summary>Whether a nine-slice polygon is its solid middle (the part the outline merges), by its texture coordinates.</summary>
    private static bool IsCentre(ReadOnlySpan<UiVertex> poly)
    {
        // Corner and edge slices touch the sprite's border and so have a vertex with a coordinate
        // at 0 or 1; the middle slice has all of them strictly between.
        foreach (var v in poly)
            if (v.Uv.X is <= 0f or >= 1f || v.Uv.Y is <= 0f or >= 1f) return false;
        return true;
    }

    /// <summary>
    /// Tests the point against each edge with a cross product, which is negative to the right of
    /// the edge. It needs a convex polygon with its corners counter-clockwise. For the edge from
    /// (0, 0) to (10, 0), the point (5, -1) gives 10 × -1 = -10 and is outside. A point exactly on
    /// an edge counts as inside.
    /// </summary>
    private static bool Inside(ReadOnlySpan<UiVertex> poly, Vector2 p)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i].Position;
            var b = poly[(i + 1) % poly.Length].Position;
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0f) return false;
        }
        return true;
    }

    [Fact]
    public void Shine_play_sweeps_from_minus_two_to_two_and_back_after_its_delay()
    {
        var shine = MakeImage().SceneObject.AddComponent<Shine>();
        shine.Play(duration: 1f, delay: 0.5f);
        // Thirty frames use up the 0.5 s delay, with the shine still at its start. Sixty more are
        // one full sweep to the far side, and the last thirty are half of the way back, through
        // the middle at 0.
        _ui.Frames(30);
        Assert.Equal(Shine.SweepFrom, shine.Offset, 3);
        _ui.Frames(60);
        Assert.Equal(Shine.SweepTo, shine.Offset, 2);
        _ui.Frames(30);
        Assert.Equal(0f, shine.Offset, 2);
    }

    [Fact]
    public void Widget_tweens_reach_their_end_in_game_time_and_stop_silently_with_their_widget()
    {
        var image = MakeImage();
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        image.TweenFill(1.5f, 0.5f);
        image.TweenColor(Color.Red, 0.5f);
        _ui.Frames(30);
        // The tween isn't limited to 1 either, so it can run on past a full bar and still report
        // the exact end value.
        Assert.Equal(1.5f, image.FillAmount, 4); // kept as given; only the drawing clamps
        Assert.Equal(Color.Red, image.Color);

        var fading = MakeImage();
        var fade = fading.TweenFade(0f, 1f);
        _ui.Frames(10);
        // Destroyed after 10 of the fade's 60 frames. The frames that follow run beyond its
        // planned end, so a tween that still wrote to the dead widget would have had its chance to
        // fail.
        SceneObject.Destroy(fading.SceneObject);
        _ui.Frames(60);
        Assert.True(fade.IsKilled);
    }

    /// <summary>
    /// Sums the cross products of neighbouring corners, the shoelace formula, and halves the total.
    /// A 100×100 square from the origin gives 0 + 10,000 + 10,000 + 0, and half of that is 10,000.
    /// Counter-clockwise polygons count as positive and clockwise ones as negative, and an overlap
    /// is counted once for each polygon.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        float area = 0f;
        var v = mesh.Vertices;
        foreach (var p in mesh.Polygons)
        {
            for (int i = 0; i < p.Count; i++)
            {
                var a = v[p.Start + i].Position;
                var b = v[p.Start + (i + 1) % p.Count].Position;
                area += a.X * b.Y - b.X * a.Y;
            }
        }
        return area / 2f;
    }
}
