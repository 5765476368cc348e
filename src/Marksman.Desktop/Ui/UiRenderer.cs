using Marksman.Desktop.Rendering;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Raylib_cs;
using Font = Marksman.Engine.UI.Font;

namespace Marksman.Desktop.Ui;

/// <summary>
/// Draws every active canvas over the 3D view, in drawing order, from one atlas texture: the whole
/// UI is one batch of textured quads, cut only where a scroll view's scissor rectangle begins or
/// ends. Geometry comes from the widgets' cached meshes, so a still menu costs the vertex copies
/// and nothing else.
/// </summary>
public static class UiRenderer
{
    private static readonly Action DrawAction = Draw;
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly UiDrawList List = new();
        public UiAtlas? _atlas;
        public int _overflowFlushes;
        public int LastDrawCalls;
        public int LastTriangles;
        public double LastBuildMilliseconds;
        public double LastSubmitMilliseconds;
        public string FontDescription = "none";
    }

    private static RunState S => Marksman.Engine.Core.GameRun.Current.Get<RunState>();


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
        long built = System.Diagnostics.Stopwatch.GetTimestamp();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored widgets (negative scale) still show
        int batches = 1;
        S._overflowFlushes = 0;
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
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        batches += S._overflowFlushes;
        LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start, built).TotalMilliseconds;
        LastSubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(built).TotalMilliseconds;
        LastDrawCalls = batches;
        LastTriangles = S.List.TriangleCount;
        SceneRenderer.OverlayDrawCalls += batches;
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
            var first = verts[poly.Start];
            var (u0, v0, u1, v1) = atlas.Uv(first.Region);
            float snapX = 0f, snapY = 0f;
            if (n == 4 && UiAtlas.IsGlyph(first.Region))
            {
                float wx = first.Position.X * scale, wy = windowHeight - first.Position.Y * scale;
                snapX = MathF.Round(wx) - wx;
                snapY = MathF.Round(wy) - wy;
            }
            // Room for the whole fan at once: a full batch is flushed before the polygon, never inside it.
            if (Rlgl.CheckRenderBatchLimit(4 * ((n - 1) / 2))) S._overflowFlushes++;
            for (int i = 1; i + 1 < n; i += 2)
            {
                Vertex(verts[poly.Start], scale, windowHeight, u0, v0, u1, v1, snapX, snapY);
                Vertex(verts[poly.Start + i], scale, windowHeight, u0, v0, u1, v1, snapX, snapY);
                Vertex(verts[poly.Start + i + 1], scale, windowHeight, u0, v0, u1, v1, snapX, snapY);
                Vertex(verts[poly.Start + Math.Min(i + 2, n - 1)], scale, windowHeight, u0, v0, u1, v1, snapX, snapY);
            }
        }
    }

    private static void Vertex(in UiVertex v, float scale, float windowHeight, float u0, float v0, float u1, float v1, float snapX, float snapY)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u0 + (u1 - u0) * v.Uv.X, v0 + (v1 - v0) * v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X * scale + snapX, windowHeight - v.Position.Y * scale + snapY);
    }
}
