using Marksman.Desktop.Ui;
using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Desktop.Tests.Ui;

/// <summary>
/// Leaving out what an opaque rectangle hides and folding a translucent one into the plain colour
/// under it must not change a pixel: each stack is composited at every pixel centre as drawn and as
/// planned, and the two pictures compared.
/// </summary>
public sealed class UiOverdrawTests
{
    private const float Scale = 4f, Height = 48f * Scale;
    private const int Width = 64 * (int)Scale;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    private static readonly Color Panel = new(0.09f, 0.11f, 0.16f, 0.9f);
    private static readonly Color Button = new(0.2f, 0.3f, 0.5f);

    /// <summary>A quad of the white texels (or, with a region of its own, a textured one) with a colour at each corner.</summary>
    private static UiMesh Quad(float x, float y, float w, float h, Color left, Color? right = null, int region = Sprite.WhiteRegion)
    {
        var mesh = new UiMesh();
        mesh.AddQuad(new Rect(x, y, w, h), left, region);
        var v = mesh.EditableVertices;
        v[1].Color = v[2].Color = right ?? left;
        return mesh;
    }

    public static TheoryData<string> Stacks => new() { "pop-up", "shade under buttons", "text between", "rows on a panel" };

    private static List<UiMesh> Stack(string name) => name switch
    {
        // The dim, a panel over it, an opaque button on the panel with a caption over the button.
        "pop-up" => [Quad(0, 0, 64, 48, Dim), Quad(8, 8, 48, 32, Panel), Quad(12, 12, 18, 8, Button), Quad(14, 13, 10, 5, Color.White, region: 7)],
        // A fading shade with opaque buttons on it, one of them over a whole icon.
        "shade under buttons" => [Quad(0, 0, 40, 48, new Color(0.03f, 0.04f, 0.07f, 0.55f), new Color(0.03f, 0.04f, 0.07f, 0f)),
            Quad(4, 4, 6, 6, Color.White, region: 7), Quad(2, 2, 20, 10, Button), Quad(10, 20, 40, 10, Button, new Color(0.1f, 0.2f, 0.3f))],
        // Something textured between a panel and a translucent rectangle over it: no fold may reach past it.
        "text between" => [Quad(0, 0, 64, 48, Dim), Quad(8, 8, 48, 32, Panel), Quad(20, 20, 10, 4, Color.White, region: 7),
            Quad(16, 16, 30, 12, new Color(1f, 1f, 1f, 0.12f))],
        // Translucent rows, one of them a gradient, on a panel over the dim, and one partly off the panel.
        "rows on a panel" => [Quad(0, 0, 64, 48, Dim), Quad(8, 8, 48, 32, Panel), Quad(10, 10, 44, 6, new Color(0.16f, 0.19f, 0.26f, 0.94f)),
            Quad(10, 18, 44, 6, new Color(1f, 1f, 1f, 0.12f), new Color(1f, 0.5f, 0.2f, 0.3f)), Quad(50, 30, 14, 16, new Color(1f, 1f, 1f, 0.2f))],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Every_pixel_is_what_the_whole_stack_draws(string name)
    {
        var meshes = Stack(name);
        var plan = new UiOverdraw();
        plan.Clear();
        foreach (var m in meshes) plan.Add(m, Scale, Height, Rect.Infinite);
        plan.Settle();

        var drawn = new float[Width * (int)Height * 3];
        var planned = new float[drawn.Length];
        int fullFill = 0, plannedFill = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var quad = meshes[i].Vertices;
            ref var item = ref plan.At(i);
            fullFill += Paint(drawn, quad, null, null);
            if (item.Skip) continue;
            var pieces = plan.Pieces(i, out var list) ? list : null;
            plannedFill += Paint(planned, quad, pieces, item.Folded ? item.Under : null);
        }

        for (int p = 0; p < drawn.Length; p++) Assert.True(MathF.Abs(drawn[p] - planned[p]) < 1e-4f, $"{name}: channel {p} {drawn[p]} vs {planned[p]}");
        Assert.True(plannedFill < fullFill, $"{name}: {plannedFill} pixels filled of {fullFill}");
    }

    [Fact]
    public void A_panel_over_the_dim_is_blended_once_and_the_dim_keeps_a_hole()
    {
        var plan = new UiOverdraw();
        plan.Clear();
        foreach (var m in Stack("pop-up")) plan.Add(m, Scale, Height, Rect.Infinite);
        plan.Settle();

        Assert.True(plan.At(1).Folded);
        Assert.Equal(Dim, plan.At(1).Under);
        Assert.True(plan.Pieces(0, out var dim));
        Assert.Equal(4, dim.Count);
        // The panel's own hole is where the opaque button lies.
        Assert.True(plan.Pieces(1, out _));
        Assert.False(plan.At(3).Skip);
    }

    /// <summary>Blends a quad into the picture at each pixel centre inside it (and inside a piece, when cut); answers the pixels filled.</summary>
    private static int Paint(float[] picture, ReadOnlySpan<UiVertex> quad, List<Rect>? pieces, Color? under)
    {
        var corners = new UiVertex[4];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in quad)
        {
            var w = UiOverdraw.ToWindow(v.Position, Scale, Height);
            x0 = MathF.Min(x0, w.X); y0 = MathF.Min(y0, w.Y); x1 = MathF.Max(x1, w.X); y1 = MathF.Max(y1, w.Y);
        }
        foreach (var v in quad)
        {
            var w = UiOverdraw.ToWindow(v.Position, Scale, Height);
            corners[(w.X == x1 ? 1 : 0) + (w.Y == y1 ? 2 : 0)] = v;
        }
        // What the texture does is the same either way: a textured quad here is half as opaque.
        float texture = quad[0].Region == Sprite.WhiteRegion ? 1f : 0.5f;
        int filled = 0;
        for (int y = 0; y < (int)Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                if (cx < x0 || cx >= x1 || cy < y0 || cy >= y1) continue;
                if (pieces != null && !pieces.Exists(r => cx >= r.XMin && cx < r.XMax && cy >= r.YMin && cy < r.YMax)) continue;
                float tx = (cx - x0) / (x1 - x0), ty = (cy - y0) / (y1 - y0);
                var c = Color.LerpUnclamped(Color.LerpUnclamped(corners[0].Color, corners[1].Color, tx), Color.LerpUnclamped(corners[2].Color, corners[3].Color, tx), ty);
                c = c with { A = c.A * texture };
                if (under is { } q) c = UiOverdraw.Blend(c, q);
                int i = (y * Width + x) * 3;
                picture[i] = c.A * c.R + (1f - c.A) * picture[i];
                picture[i + 1] = c.A * c.G + (1f - c.A) * picture[i + 1];
                picture[i + 2] = c.A * c.B + (1f - c.A) * picture[i + 2];
                filled++;
            }
        return filled;
    }
}
