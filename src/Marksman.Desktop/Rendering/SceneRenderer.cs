using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Raylib_cs;
using Camera = Marksman.Engine.Rendering.Camera;
using EngineColor = Marksman.Engine.Core.Color;
using Material = Marksman.Engine.Rendering.Material;

namespace Marksman.Desktop.Rendering;

/// <summary>What the last frame cost the GPU.</summary>
/// <param name="PerPixelDraws">Draws whose lamps were worked out per pixel, the dearest kind on a software renderer.</param>
public readonly record struct FrameStats(int SceneDrawCalls, int OverlayDrawCalls, int Triangles, int Culled, int StaticBatches, int PerPixelDraws)
{
    public int DrawCalls => SceneDrawCalls + OverlayDrawCalls;
}

/// <summary>
/// Draws a frame: the drawing camera's view of every enabled mesh renderer, lit and fogged, then
/// the overlays (the UI) on top. Needs the window's GL context; one instance lives as long as the
/// window.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Material Fallback = new("Default", new EngineColor(0.8f, 0.8f, 0.8f));
    private static readonly PrimitiveMesh[] Kinds = Enum.GetValues<PrimitiveMesh>();

    /// <summary>The shader builds by where lamps are worked out, how many a draw takes and whether it is fogged, each compiled when first wanted.</summary>
    private readonly LitShader?[] _builds = new LitShader?[4 * (LitShader.MaxPointPerDraw + 1)];
    private readonly LitShader _unlamped;
    private readonly MeshData[] _shapes;
    private readonly GpuMesh[] _meshes;
    private readonly StaticBatches<GpuMesh> _static;
    private readonly FrameLighting _lighting = new();
    /// <summary>This frame's opaque draws in view, and the order they go in (<see cref="DrawOpaque"/>).</summary>
    private OpaqueDraw[] _opaque = new OpaqueDraw[256];
    private float[] _opaqueOrder = new float[256];
    private int _opaqueCount;
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = new();
    private readonly Vector4[] _frustum = new Vector4[6];
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);
    private int _draws, _triangles, _culled, _perPixelDraws, _frame;

    /// <summary>
    /// Lamps are worked out at the corners of a draw whose lit edges are at most this share of a
    /// lamp's reach: on the workshop stage that gives the same picture as every pixel to within a
    /// few pixels in a thousand, for a fraction of the cost. Finer cuts cost more than they save:
    /// the software renderer sets up vertices on one thread and fills pixels on all of them. Static scenery is
    /// cut that fine for the lamps that reach each part when it is merged; a draw is then held to
    /// the longest reach among the lamps that get to it, since each of its parts was cut for its own.
    /// </summary>
    public const float CornerLitShare = 0.5f;

    public SceneRenderer()
    {
        _unlamped = _builds[0] = new LitShader(perVertex: true, points: 0, fog: false);
        _shapes = new MeshData[Kinds.Length];
        _meshes = new GpuMesh[Kinds.Length];
        foreach (var kind in Kinds)
        {
            _shapes[(int)kind] = Primitives.Build(kind);
            _meshes[(int)kind] = Upload(_shapes[(int)kind]);
        }
        _static = new StaticBatches<GpuMesh>(kind => _shapes[(int)kind], Upload);
    }

    /// <summary>
    /// Drawn after the 3D view, in order, with raylib's 2D state (pixels, origin top left). The UI
    /// adds its drawer here.
    /// </summary>
    public static List<Action> Overlays => S.Overlays;

    /// <summary>Overlays add the draw calls they make here; it starts from 0 every frame.</summary>
    public static int OverlayDrawCalls { get => S.OverlayDrawCalls; set => S.OverlayDrawCalls = value; }

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<Action> Overlays = new();
        public int OverlayDrawCalls;
    }

    private static RunState S => Marksman.Engine.Core.GameRun.Current.Get<RunState>();

    public FrameStats LastFrame { get; private set; }

    /// <summary>How often static scenery was merged since the window opened.</summary>
    public int StaticRebuilds => _static.Rebuilds;

    /// <summary>The material a renderer draws with: its own, or a neutral grey when it has none.</summary>
    public static Material MaterialOf(MeshRenderer r) => r.Material ?? Fallback;

    /// <summary>
    /// Whether a renderer is drawn from a static batch rather than on its own: static and opaque
    /// (see-through surfaces are sorted by distance every frame, so they cannot share a mesh).
    /// </summary>
    public static bool Merges(MeshRenderer r, Material material) => r.Static && material.Color.A >= 1f;

    /// <summary>Clears and draws the whole frame; call between BeginDrawing and EndDrawing.</summary>
    public void DrawFrame()
    {
        _draws = _triangles = _culled = _perPixelDraws = 0;
        var camera = Camera.Drawing;
        // The sky is graded with the rest of the picture.
        ScreenClear.Clear(ToRaylib(RenderSettings.Grade.Apply(camera?.ClearColor ?? EngineColor.Black)));
        if (camera != null)
        {
            float shown = Math.Clamp(camera.ShownWidth, 0f, 1f);
            int width = Raylib.GetRenderWidth(), cut = (int)(width * (1f - shown) / 2f);
            // What lies under the scope's opaque sides costs the software renderer a full fill for nothing.
            if (cut > 0) Raylib.BeginScissorMode(cut, 0, width - 2 * cut, Raylib.GetRenderHeight());
            DrawScene(camera);
            if (cut > 0) Raylib.EndScissorMode();
        }
        OverlayDrawCalls = 0;
        DrawOverlays();
        LastFrame = new FrameStats(_draws, OverlayDrawCalls, _triangles, _culled, _static.Batches.Count, _perPixelDraws);
    }

    /// <summary>The view-projection of a camera in raylib space, for the window's aspect ratio.</summary>
    public static Matrix4x4 ViewProjection(Camera camera, float aspect)
    {
        var t = camera.Transform;
        float near = MathF.Max(camera.NearClip, 0.001f);
        // A fogged view ends where the fog does at lower quality; an unfogged one keeps its reach.
        float reach = camera.FogEnabled ? RenderSettings.ViewReach : 1f;
        float far = MathF.Max(camera.FarClip * reach, near + 0.01f);
        return RaylibSpace.View(t.Position, t.Forward, t.Up) * RaylibSpace.Perspective(camera.FieldOfView, aspect, near, far);
    }

    private void DrawScene(Camera camera)
    {
        var renderers = MeshRenderer.AllEnabled;
        _static.Update(renderers);
        PrepareLighting(camera);
        ExtractFrustum(_lighting.ViewProjection, Math.Clamp(camera.ShownWidth, 0.01f, 1f));

        _transparent.Clear();
        _opaqueCount = 0;
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            AddOpaque(batch.Mesh, batch.Anchor == null ? Matrix4x4.Identity : RaylibSpace.Model(batch.Anchor.LocalToWorld), batch.Material);
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = MaterialOf(r);
            if (Merges(r, material)) continue;
            if (material.Color.A < 1f)
                _transparent.Add((r, Vector3.DistanceSquared(r.Transform.Position, camera.Transform.Position)));
            else
                AddOpaque(_meshes[(int)r.Mesh], RaylibSpace.Model(r.Transform.LocalToWorld), material);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _frame++;
        // Opaque pixels replace what is under them: blending would read and mix every one of them
        // back for nothing, the dearest part of a pixel on a software renderer.
        Rlgl.DisableColorBlend();
        DrawOpaque();
        Rlgl.EnableColorBlend();

        if (_transparent.Count > 0)
        {
            // Far to near, without depth writes, so nearer glass does not hide what lies behind it.
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawDynamic(r, _meshes[(int)r.Mesh], bind: true);
            Rlgl.EnableDepthMask();
        }

        DrawOutlines(renderers);

        Rlgl.DisableVertexArray();
        LitShader.End();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The outlines of the renderers that ask for one: each shape again, a little larger, with only
    /// its far side drawn, so the rim shows round the shape and nothing over it. The rim is
    /// <see cref="OutlinePixels"/> wide on the screen, however far the shape is.
    /// </summary>
    private void DrawOutlines(IReadOnlyList<MeshRenderer> renderers)
    {
        if (RenderSettings.Quality == GraphicsQuality.Low) return;
        bool any = false;
        for (int i = 0; i < renderers.Count && !any; i++) any = renderers[i].Outline.A > 0f;
        if (!any) return;
        var camera = _lighting.Eye;
        // Metres per pixel at one metre away, for the drawing camera's view.
        float perPixel = 2f * MathF.Tan(_lighting.FieldOfView * 0.5f * MathF.PI / 180f) / MathF.Max(1, Engine.Rendering.Screen.Height);
        Rlgl.SetCullFace(0);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var outline = r.Outline;
            if (outline.A <= 0f) continue;
            var world = r.Transform.LocalToWorld;
            var size = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(),
                new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
            float rim = OutlinePixels * perPixel * Vector3.Distance(RaylibSpace.Point(r.Transform.Position), camera);
            // Grown by the rim on every side, about the shape's own centre.
            var grow = Matrix4x4.CreateScale((size + new Vector3(2f * rim)) / Vector3.Max(size, new Vector3(1e-4f)));
            var model = RaylibSpace.Model(grow * world);
            var mesh = _meshes[(int)r.Mesh];
            float reach = mesh.Radius * (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) + 2f * rim);
            if (!Visible(Vector3.Transform(mesh.Center, model), reach)) continue;
            var shader = Build(perPixel: false, points: 0, fog: false);
            shader.SetPose(model, model);
            shader.SetSurface(new Vector4(outline.R, outline.G, outline.B, outline.A), new Vector4(0f, 0f, 0f, 1f));
            Draw(mesh, bind: true);
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
    }

    /// <summary>How wide an outline is on the screen.</summary>
    public const float OutlinePixels = 1.5f;

    /// <summary>An opaque draw in view: a mesh at a raylib-space pose, with its bounds there.</summary>
    private struct OpaqueDraw
    {
        public GpuMesh Mesh;
        public Material Material;
        public Matrix4x4 Model;
        public Vector3 Center;
        public float Radius, Scale;
    }

    /// <summary>Keeps an opaque draw for this frame unless it is out of view.</summary>
    private void AddOpaque(GpuMesh mesh, in Matrix4x4 model, Material material)
    {
        var (center, radius, scale) = Bounds(mesh, model);
        if (!Visible(center, radius))
        {
            _culled++;
            return;
        }
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaqueCount * 2);
            Array.Resize(ref _opaqueOrder, _opaqueCount * 2);
        }
        _opaque[_opaqueCount] = new OpaqueDraw { Mesh = mesh, Material = material, Model = model, Center = center, Radius = radius, Scale = scale };
        // By the far side of each bound: what is small and near goes first, and what encloses the
        // view (the ground, a hall's walls) goes last, so the depth test turns away most of the
        // pixels it would have filled behind the rest.
        _opaqueOrder[_opaqueCount++] = Vector3.Distance(center, _lighting.Eye) + radius;
    }

    /// <summary>
    /// The opaque draws near to far: on a software renderer a pixel the depth test turns away costs
    /// a fraction of one that is lit and written, and the scenery hides most of what lies behind it.
    /// </summary>
    private void DrawOpaque()
    {
        Array.Sort(_opaqueOrder, _opaque, 0, _opaqueCount);
        GpuMesh? bound = null;
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var d = ref _opaque[i];
            DrawVisible(d.Mesh, d.Model, d.Material, d.Center, d.Radius, d.Scale, bind: d.Mesh != bound);
            bound = d.Mesh;
            // Let the scene's objects go once drawn.
            d = default;
        }
    }

    private static (Vector3 Center, float Radius, float Scale) Bounds(GpuMesh mesh, in Matrix4x4 model)
    {
        float scale = MathF.Sqrt(MathF.Max(
            MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(), new Vector3(model.M21, model.M22, model.M23).LengthSquared()),
            new Vector3(model.M31, model.M32, model.M33).LengthSquared()));
        return (Vector3.Transform(mesh.Center, model), mesh.Radius * scale, scale);
    }

    /// <summary>Draws one renderer unless it is out of view; answers whether it drew.</summary>
    private bool DrawDynamic(MeshRenderer r, GpuMesh mesh, bool bind)
    {
        var model = RaylibSpace.Model(r.Transform.LocalToWorld);
        var (center, radius, scale) = Bounds(mesh, model);
        if (!Visible(center, radius))
        {
            _culled++;
            return false;
        }
        DrawVisible(mesh, model, MaterialOf(r), center, radius, scale, bind);
        return true;
    }

    /// <summary>Draws a mesh in view at a raylib-space pose, whose bounds there are given.</summary>
    private void DrawVisible(GpuMesh mesh, in Matrix4x4 model, Material material, Vector3 center, float radius, float scale, bool bind)
    {
        Matrix4x4 normal = model.IsIdentity ? model : Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        // Fog starts far off; a draw wholly nearer than that skips its per-pixel distance.
        bool fog = _lighting.Fog && Vector3.Distance(center, _lighting.Eye) + radius > _lighting.FogStart;
        var shader = ShaderFor(center, radius, mesh.LampEdge * scale, material, fog);
        shader.SetPose(model, normal);
        shader.SetSurface(ColorOf(material), EmissionOf(material));
        Draw(mesh, bind);
    }

    /// <summary>
    /// The shader for a draw with these bounds, made current and given the point lights that reach
    /// it: per pixel only when quality is high, a lamp is in reach, the material does not ask for
    /// the older per-vertex lighting, and the draw's lit edges are too long for its corners to
    /// carry the lamps (<see cref="CornerLitShare"/>).
    /// </summary>
    private LitShader ShaderFor(Vector3 center, float radius, float lampEdge, Material material, bool fog)
    {
        int mask = 0;
        float longest = 0f;
        for (int i = 0; i < _lighting.PointCount; i++)
        {
            var light = _lighting.PointPositionRange[i];
            float reach = light.W + radius;
            if (Vector3.DistanceSquared(new Vector3(light.X, light.Y, light.Z), center) >= reach * reach) continue;
            mask |= 1 << i;
            longest = MathF.Max(longest, light.W);
        }
        bool perPixel = mask != 0 && RenderSettings.HighQuality && material.Shader?.PerVertexOnly != true && lampEdge > longest * CornerLitShare * 1.001f;
        if (perPixel) _perPixelDraws++;
        var shader = Build(perPixel, Math.Min(BitOperations.PopCount((uint)mask), LitShader.MaxPointPerDraw), fog);
        shader.SetPointLights(_lighting, mask);
        return shader;
    }

    /// <summary>
    /// The build taking <paramref name="points"/> lamps, compiled on first use and given the frame's
    /// lighting on its first draw of the frame; made current.
    /// </summary>
    private LitShader Build(bool perPixel, int points, bool fog)
    {
        int key = ((perPixel ? 2 : 0) + (fog ? 1 : 0)) * (LitShader.MaxPointPerDraw + 1) + points;
        var shader = _builds[key] ??= new LitShader(!perPixel, points, fog);
        // Every build draws from the same vertex arrays, so its inputs must sit at the same slots.
        if (shader.PositionAttribute != _unlamped.PositionAttribute || shader.NormalAttribute != _unlamped.NormalAttribute)
            throw new InvalidOperationException("the scene shaders disagree on their vertex inputs");
        if (shader.BegunIn != _frame) shader.Begin(_lighting, _frame);
        else shader.Use();
        return shader;
    }

    private void Draw(GpuMesh mesh, bool bind)
    {
        if (bind) mesh.Bind();
        mesh.DrawBound();
        _draws++;
        _triangles += mesh.TriangleCount;
    }

    private void PrepareLighting(Camera camera)
    {
        var f = _lighting;
        f.ViewProjection = ViewProjection(camera, camera.Aspect);
        f.Eye = RaylibSpace.Point(camera.Transform.Position);
        f.Ambient = Rgb(RenderSettings.AmbientColor);
        f.Fog = camera.FogEnabled;
        f.FogColor = Rgb(camera.FogColor);
        f.FogStart = camera.FogStart * RenderSettings.ViewReach;
        f.FogEnd = camera.FogEnd * RenderSettings.ViewReach;
        f.FieldOfView = camera.FieldOfView;
        var grade = RenderSettings.Grade;
        f.GradeTint = new Vector4(grade.Tint.R, grade.Tint.G, grade.Tint.B, grade.Monochrome);
        f.GradeLift = new Vector4(grade.Lift.R, grade.Lift.G, grade.Lift.B, grade.Exposure);
        f.DirectionalCount = 0;
        f.PointCount = 0;
        Span<float> score = stackalloc float[FrameLighting.MaxPoint];
        var lights = Light.AllEnabled;
        for (int li = 0; li < lights.Count; li++)
        {
            var light = lights[li];
            Vector3 color = Rgb(light.Color) * light.Intensity;
            // A lamp turned down to nothing adds nothing, and a draw it would reach need not pay for it.
            if (light.Type == LightType.Point && color == Vector3.Zero) continue;
            if (light.Type == LightType.Directional)
            {
                if (f.DirectionalCount == FrameLighting.MaxDirectional) continue;
                f.ToDirectional[f.DirectionalCount] = -Vector3.Normalize(RaylibSpace.Direction(light.Transform.Forward));
                f.DirectionalColor[f.DirectionalCount++] = color;
                continue;
            }
            Vector3 at = RaylibSpace.Point(light.Transform.Position);
            // With more point lights than the shader takes, the ones whose reach comes nearest the eye win.
            float s = Vector3.Distance(at, f.Eye) - light.Range;
            int slot = f.PointCount;
            if (slot == FrameLighting.MaxPoint)
            {
                slot = 0;
                for (int i = 1; i < FrameLighting.MaxPoint; i++) if (score[i] > score[slot]) slot = i;
                if (score[slot] <= s) continue;
            }
            else f.PointCount++;
            score[slot] = s;
            f.PointPositionRange[slot] = new Vector4(at, MathF.Max(light.Range, 0.001f));
            f.PointColor[slot] = color;
        }
        // Most important first, since a draw takes only the first few that reach it.
        for (int i = 1; i < f.PointCount; i++)
        {
            for (int j = i; j > 0 && score[j] < score[j - 1]; j--)
            {
                (score[j], score[j - 1]) = (score[j - 1], score[j]);
                (f.PointPositionRange[j], f.PointPositionRange[j - 1]) = (f.PointPositionRange[j - 1], f.PointPositionRange[j]);
                (f.PointColor[j], f.PointColor[j - 1]) = (f.PointColor[j - 1], f.PointColor[j]);
            }
        }
    }

    /// <summary>The view's six planes; with <paramref name="shownWidth"/> below 1 the side planes close in to the part of the width that shows.</summary>
    private void ExtractFrustum(in Matrix4x4 m, float shownWidth)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41) / shownWidth;
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1;
        _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2;
        _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3;
        _frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 0f) _frustum[i] = p / len;
        }
    }

    private bool Visible(Vector3 center, float radius)
    {
        foreach (var p in _frustum)
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        return true;
    }

    private void DrawOverlays()
    {
        foreach (var overlay in Overlays)
        {
            try { overlay(); }
            catch (Exception e)
            {
                // Once per fault, or a broken overlay would write the same line sixty times a second.
                if (_reportedFailures.Add(e.GetType().FullName + e.Message)) Log.Error($"Overlay drawing failed: {e}");
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private GpuMesh Upload(MeshData data) => new(data, _unlamped.PositionAttribute, _unlamped.NormalAttribute);

    private static Vector4 ColorOf(Material m) => new(m.Color.R, m.Color.G, m.Color.B, m.Color.A);

    private static Vector4 EmissionOf(Material m) => new(m.Emission.R, m.Emission.G, m.Emission.B, m.Unlit ? 1f : 0f);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        _static.Dispose();
        foreach (var mesh in _meshes) mesh?.Dispose();
        foreach (var shader in _builds) shader?.Dispose();
    }
}
