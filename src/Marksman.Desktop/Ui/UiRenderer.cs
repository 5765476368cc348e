using System.Numerics;
using Marksman.Desktop.Rendering;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Raylib_cs;
using Color = Marksman.Engine.Core.Color;
using Font = Marksman.Engine.UI.Font;

namespace Marksman.Desktop.Ui;

/// <summary>
/// Draws every active canvas over the 3D view, in drawing order, from one atlas texture: the UI
/// goes out in a few batches of quads, cut where a scroll view's scissor rectangle begins or ends
/// and where the fill changes between textured and plain colour. Geometry comes from the widgets'
/// cached meshes, so a still menu costs the vertex copies and nothing else.
/// </summary>
public static class UiRenderer
{
    private static readonly Action DrawAction = Draw;
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly UiDrawList List = new();
        public readonly UiOverdraw Overdraw = new();
        public int _item;
        public UiAtlas? _atlas;
        public int _overflowFlushes;
        public Shader _plain;
        public Fill _fill;
        public int _fillChanges;
        public int LastDrawCalls;
        public int LastTriangles;
        public double LastBuildMilliseconds;
        public double LastSubmitMilliseconds;
        public string FontDescription = "none";
    }

    private static RunState S => Marksman.Engine.Core.GameRun.Current.Get<RunState>();

    /// <summary>
    /// How a run of polygons is filled. The software renderer pays for every texture fetch and every
    /// blend a pixel at a time, and most of the UI's pixels are plain colour (panel middles, dimmers,
    /// the scope's sides): those skip the atlas, and the opaque ones skip blending as well.
    /// </summary>
    private enum Fill { Textured, Plain, PlainOpaque }

    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Batches (draw calls) the UI issued in the last frame.</summary>
    public static int LastDrawCalls { get => S.LastDrawCalls; private set => S.LastDrawCalls = value; }

    public static int LastTriangles { get => S.LastTriangles; private set => S.LastTriangles = value; }

    /// <summary>Milliseconds the last frame spent building the draw list (layout, meshes) and handing it to GL.</summary>
    public static double LastBuildMilliseconds { get => S.LastBuildMilliseconds; private set => S.LastBuildMilliseconds = value; }

    public static double LastSubmitMilliseconds { get => S.LastSubmitMilliseconds; private set => S.LastSubmitMilliseconds = value; }

    /// <summary>The font files in use, or "built-in" (for the log and the window test).</summary>
    public static string FontDescription { get => S.FontDescription; private set => S.FontDescription = value; }

    /// <summary>
    /// Sets the UI up for a window that has just opened: atlas, fonts (the shipped DejaVu Sans and its
    /// bold, a system font lending what they lack), and a place among the overlays drawn after the 3D pass.
    /// </summary>
    public static void Install()
    {
        // A texture of an earlier window died with that window's GL context; its id may already
        // name a texture of this one, so it is dropped, never unloaded.
        S._atlas = new UiAtlas();
        S._atlas.SyncSprites();
        S._plain = Raylib.LoadShaderFromMemory(null, PlainFragment);
        FontDescription = LoadFont(Font.Regular, bold: false, S._atlas) + "; " + LoadFont(Font.Bold, bold: true, S._atlas);
        Log.Info($"UI fonts: {FontDescription}");
        if (!SceneRenderer.Overlays.Contains(DrawAction)) SceneRenderer.Overlays.Add(DrawAction);
    }

    /// <summary>
    /// Puts the weight's font chain into <paramref name="font"/> and says which files it is made of:
    /// the shipped file with a system fallback, a system font alone when the shipped file is gone,
    /// raylib's built-in font only when there is neither.
    /// </summary>
    internal static string LoadFont(Font font, bool bold, UiAtlas atlas, string? appFolder = null, IEnumerable<string>? systemFonts = null)
    {
        systemFonts ??= FontFinder.SystemFallbacks(HostSystem.Current, bold, Environment.GetEnvironmentVariable);
        string shippedPath = FontFinder.Shipped(bold, appFolder);
        var shipped = FontFinder.IsScalableFont(shippedPath) ? TrueTypeMetrics.Load(shippedPath, atlas) : null;
        if (shipped == null) Log.Warning($"The shipped font {shippedPath} is missing or damaged; the UI uses the system's fonts");
        TrueTypeMetrics? system = null;
        foreach (var path in systemFonts)
            if ((system = TrueTypeMetrics.Load(path, atlas)) != null) break;

        if (shipped != null)
        {
            shipped.Fallback = system;
            font.Metrics = shipped;
            return $"{shipped.Name} (shipped), missing glyphs from {system?.Path ?? "no system font"}";
        }
        if (system != null)
        {
            font.Metrics = system;
            return $"{system.Path} (system)";
        }
        Log.Warning($"No scalable {(bold ? "bold" : "regular")} font found; the UI uses raylib's built-in font");
        font.Metrics = new BuiltInFontMetrics(atlas);
        return "built-in";
    }

    /// <summary>Draws the UI; an overlay of the scene renderer, in raylib's 2D state.</summary>
    public static void Draw()
    {
        var atlas = S._atlas;
        if (atlas == null || Canvas.Roots.Count == 0)
        {
            LastDrawCalls = LastTriangles = 0;
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        atlas.SyncSprites();
        S.List.Build(width, height); // lays out changed texts, which may rasterise glyphs
        atlas.Upload();
        S.Overdraw.Plan(S.List.Commands);
        S._item = 0;
        long built = System.Diagnostics.Stopwatch.GetTimestamp();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored widgets (negative scale) still show
        int batches = 1;
        S._overflowFlushes = S._fillChanges = 0;
        S._fill = Fill.Textured;
        Begin(atlas);
        bool scissor = false;
        var commands = S.List.Commands;
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            if (cmd.Kind == UiDrawKind.Clip)
            {
                Rlgl.End();
                if (cmd.Clip == Rect.Infinite || cmd.Clip.Width > 1e8f)
                {
                    if (scissor) Raylib.EndScissorMode();
                    scissor = false;
                }
                else
                {
                    var r = cmd.Canvas.CanvasToWindow(cmd.Clip);
                    int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
                    int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    scissor = true;
                }
                batches++;
                Begin(atlas);
                continue;
            }
            Emit(cmd.Mesh!, cmd.Canvas.Scale, cmd.Canvas.WindowSize.Y, atlas);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (scissor) Raylib.EndScissorMode();
        Use(Fill.Textured);
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        batches += S._overflowFlushes + S._fillChanges;
        LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start, built).TotalMilliseconds;
        LastSubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(built).TotalMilliseconds;
        LastDrawCalls = batches;
        LastTriangles = S.List.TriangleCount;
        SceneRenderer.OverlayDrawCalls += batches;
    }

    /// <summary>
    /// How many screens' worth of pixels the last frame's UI filled, and how many of those sampled
    /// the atlas: the software renderer's cost follows them (the benchmark's breakdown).
    /// </summary>
    public static (double Screens, double Textured) LastFill()
    {
        double width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight(), all = 0, textured = 0;
        var window = new Rect(0, 0, (float)width, (float)height);
        var plan = S.Overdraw;
        for (int i = 0; i < plan.Count; i++)
        {
            ref var it = ref plan.At(i);
            if (it.Skip) continue;
            double pixels = 0;
            if (plan.Pieces(i, out var pieces))
            {
                foreach (var piece in pieces) pixels += Inside(piece, window);
            }
            else if (it.Box.Width * it.Box.Height > 0)
            {
                // The part inside the window, taken as the share of the bounds that lies there.
                pixels = it.Area * Inside(it.Box, window) / (it.Box.Width * it.Box.Height);
            }
            all += pixels;
            if (!it.Flat) textured += pixels;
        }
        return (all / (width * height), textured / (width * height));
    }

    private static double Inside(Rect r, Rect window)
    {
        double w = Math.Min(r.XMax, window.XMax) - Math.Max(r.XMin, window.XMin), h = Math.Min(r.YMax, window.YMax) - Math.Max(r.YMin, window.YMin);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>Switches the fill between batches; the batch so far goes out first.</summary>
    private static void Use(Fill fill)
    {
        if (fill == S._fill) return;
        Rlgl.DrawRenderBatchActive();
        if (fill == Fill.Textured) Raylib.EndShaderMode();
        else Raylib.BeginShaderMode(S._plain);
        if (fill == Fill.PlainOpaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        S._fill = fill;
    }

    private static void Begin(UiAtlas atlas)
    {
        Rlgl.SetTexture(atlas.TextureId);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    /// <summary>
    /// Each convex polygon goes out as a fan of quads (two triangles each, the last one doubled up
    /// when the count is odd). Glyph quads are moved to whole pixels so text stays sharp.
    /// </summary>
    private static void Emit(UiMesh mesh, float scale, float windowHeight, UiAtlas atlas)
    {
        var verts = mesh.Vertices;
        var polys = mesh.Polygons;
        for (int p = 0; p < polys.Length; p++)
        {
            var poly = polys[p];
            int n = poly.Count;
            if (n < 3) continue;
            ref var item = ref S.Overdraw.At(S._item++);
            if (item.Skip) continue;
            var first = verts[poly.Start];
            var fill = poly.Flat ? FillFor(verts.Slice(poly.Start, n), in item) : Fill.Textured;
            if (fill != S._fill)
            {
                Rlgl.End();
                Use(fill);
                S._fillChanges++;
                Begin(atlas);
            }
            var (u0, v0, u1, v1) = atlas.Uv(first.Region);
            if (S.Overdraw.Pieces(S._item - 1, out var pieces))
            {
                EmitPieces(verts.Slice(poly.Start, 4), in item, pieces, scale, windowHeight, u0, v0, u1, v1);
                continue;
            }
            float snapX = 0f, snapY = 0f;
            if (n == 4 && UiAtlas.IsGlyph(first.Region))
            {
                float wx = first.Position.X * scale, wy = windowHeight - first.Position.Y * scale;
                snapX = MathF.Round(wx) - wx;
                snapY = MathF.Round(wy) - wy;
            }
            // Room for the whole fan at once: a full batch is flushed before the polygon, never inside it.
            if (Rlgl.CheckRenderBatchLimit(4 * ((n - 1) / 2))) S._overflowFlushes++;
            Color? under = item.Folded ? item.Under : null;
            for (int i = 1; i + 1 < n; i += 2)
            {
                Vertex(verts[poly.Start], scale, windowHeight, u0, v0, u1, v1, snapX, snapY, under);
                Vertex(verts[poly.Start + i], scale, windowHeight, u0, v0, u1, v1, snapX, snapY, under);
                Vertex(verts[poly.Start + i + 1], scale, windowHeight, u0, v0, u1, v1, snapX, snapY, under);
                Vertex(verts[poly.Start + Math.Min(i + 2, n - 1)], scale, windowHeight, u0, v0, u1, v1, snapX, snapY, under);
            }
        }
    }

    /// <summary>
    /// The parts of a rectangle left round its holes, each a quad whose corners take the colour and
    /// texture place the whole rectangle had there.
    /// </summary>
    private static void EmitPieces(ReadOnlySpan<UiVertex> quad, in UiOverdraw.Item item, List<Rect> pieces, float scale, float windowHeight,
        float u0, float v0, float u1, float v1)
    {
        var box = item.Box;
        // The corners by place: top-left, top-right, bottom-left, bottom-right (window pixels, y down).
        Span<UiVertex> at = stackalloc UiVertex[4];
        foreach (ref readonly var v in quad)
        {
            var w = UiOverdraw.ToWindow(v.Position, scale, windowHeight);
            int k = (w.X == box.XMax ? 1 : 0) + (w.Y == box.YMax ? 2 : 0);
            at[k] = v with { Color = UiOverdraw.Clamped(v.Color) };
        }
        if (Rlgl.CheckRenderBatchLimit(4 * pieces.Count)) S._overflowFlushes++;
        foreach (var piece in pieces)
        {
            PieceVertex(at, box, piece.XMin, piece.YMin, in item, u0, v0, u1, v1);
            PieceVertex(at, box, piece.XMin, piece.YMax, in item, u0, v0, u1, v1);
            PieceVertex(at, box, piece.XMax, piece.YMax, in item, u0, v0, u1, v1);
            PieceVertex(at, box, piece.XMax, piece.YMin, in item, u0, v0, u1, v1);
        }
    }

    private static void PieceVertex(ReadOnlySpan<UiVertex> at, Rect box, float x, float y, in UiOverdraw.Item item, float u0, float v0, float u1, float v1)
    {
        float tx = (x - box.XMin) / box.Width, ty = (y - box.YMin) / box.Height;
        var colour = Color.LerpUnclamped(Color.LerpUnclamped(at[0].Color, at[1].Color, tx), Color.LerpUnclamped(at[2].Color, at[3].Color, tx), ty);
        var uv = Vector2.Lerp(Vector2.Lerp(at[0].Uv, at[1].Uv, tx), Vector2.Lerp(at[2].Uv, at[3].Uv, tx), ty);
        if (item.Folded) colour = UiOverdraw.Blend(colour, item.Under);
        var (r, g, b, a) = colour.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u0 + (u1 - u0) * uv.X, v0 + (v1 - v0) * uv.Y);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>
    /// The fill for a flat polygon. A change of fill costs a batch, about what blending or texturing
    /// a few thousand pixels does, so a small polygon keeps the fill in use when that can draw it: a
    /// flat one draws the same textured, an opaque one the same blended.
    /// </summary>
    private static Fill FillFor(ReadOnlySpan<UiVertex> corners, in UiOverdraw.Item item)
    {
        bool opaque = true;
        if (item.Plain) opaque = new Color(0, 0, 0, item.Alpha).ToBytes().A == 255;
        else
            foreach (ref readonly var v in corners)
                opaque &= v.Color.ToBytes().A == 255;
        float pixels = item.Box.Width * item.Box.Height;
        if (opaque && (S._fill == Fill.PlainOpaque || pixels >= OpaqueWorthPixels)) return Fill.PlainOpaque;
        if (S._fill == Fill.Textured && pixels < PlainWorthPixels) return Fill.Textured;
        return Fill.Plain;
    }

    /// <summary>Pixels a polygon must cover for a change of fill to pay: to plain colour, and on to no blending.</summary>
    private const float PlainWorthPixels = 4096f, OpaqueWorthPixels = 16384f;

    private static void Vertex(in UiVertex v, float scale, float windowHeight, float u0, float v0, float u1, float v1, float snapX, float snapY, Color? under)
    {
        var (r, g, b, a) = (under is { } q ? UiOverdraw.Blend(UiOverdraw.Clamped(v.Color), q) : v.Color).ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u0 + (u1 - u0) * v.Uv.X, v0 + (v1 - v0) * v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X * scale + snapX, windowHeight - v.Position.Y * scale + snapY);
    }
}
