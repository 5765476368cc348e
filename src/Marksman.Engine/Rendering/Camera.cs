using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;

namespace Marksman.Engine.Rendering;

/// <summary>The size of the window (or of the headless frame) in pixels, set by the host.</summary>
public static class Screen
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public int Width = 1280;
        public int Height = 720;
        public bool FullScreen;
        public bool VSync;
        public bool? RequestedFullScreen;
        public (int Width, int Height)? RequestedSize;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static int Width { get => S.Width; set => S.Width = value; }
    public static int Height { get => S.Height; set => S.Height = value; }
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }

    /// <summary>Whether frames wait for the display's refresh; the window host follows it.</summary>
    public static bool VSync { get => S.VSync; set => S.VSync = value; }

    /// <summary>A change of display mode the game asked for (true: borderless fullscreen); the window host takes it and clears it.</summary>
    public static bool? RequestedFullScreen { get => S.RequestedFullScreen; set => S.RequestedFullScreen = value; }

    /// <summary>A window size the game asked for; the window host takes it (fitted to the monitor) and clears it.</summary>
    public static (int Width, int Height)? RequestedSize { get => S.RequestedSize; set => S.RequestedSize = value; }
}

/// <summary>How much the 3D view draws: the lighting, the outlines and how far the view reaches.</summary>
public enum GraphicsQuality
{
    Low,
    Medium,
    High,
}

/// <summary>Scene-wide lighting that no single light owns.</summary>
public static class RenderSettings
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public Color AmbientColor = new(0.35f, 0.37f, 0.42f);
        public GraphicsQuality Quality = GraphicsQuality.High;
        public ColorGrade Grade = ColorGrade.None;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }

    /// <summary>
    /// Picked by the game from the device, or by the player: LOW lights per vertex, draws no
    /// outlines and fogs the view in at 60 % of its reach; MEDIUM keeps the outlines and reaches
    /// 80 %; HIGH lights per pixel where it shows and reaches all the way.
    /// </summary>
    public static GraphicsQuality Quality { get => S.Quality; set => S.Quality = value; }

    /// <summary>Per-pixel lighting and the other effects of <see cref="GraphicsQuality.High"/>.</summary>
    public static bool HighQuality
    {
        get => Quality == GraphicsQuality.High;
        set => Quality = value ? GraphicsQuality.High : GraphicsQuality.Low;
    }

    /// <summary>The share of a camera's fog and far plane the view reaches at this quality.</summary>
    public static float ViewReach => Quality switch { GraphicsQuality.Low => 0.6f, GraphicsQuality.Medium => 0.8f, _ => 1f };

    /// <summary>The grade over the 3D picture (a night-vision scope); <see cref="ColorGrade.None"/> leaves it alone.</summary>
    public static ColorGrade Grade { get => S.Grade; set => S.Grade = value; }
}

/// <summary>
/// A perspective view of the scene. The enabled camera with the highest <see cref="Depth"/> draws the
/// frame; <see cref="Main"/> is the enabled one tagged "MainCamera", else the drawing one.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<Camera> Live = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public Color ClearColor { get; set; } = new(0.53f, 0.72f, 0.9f);
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 300f;

    /// <summary>
    /// The share of the screen's width, about its centre, where the view shows; the rest is covered
    /// by something opaque (a scope's tube and its black sides), so it is neither drawn nor looked at
    /// when deciding what is in view. 1 shows the whole width.
    /// </summary>
    public float ShownWidth { get; set; } = 1f;

    public static Camera? Main
    {
        get
        {
            foreach (var c in S.Live) if (c.SceneObject.Tag == "MainCamera") return c;
            return Drawing;
        }
    }

    /// <summary>The camera whose view fills the window.</summary>
    public static Camera? Drawing
    {
        get
        {
            Camera? best = null;
            foreach (var c in S.Live) if (best == null || c.Depth >= best.Depth) best = c;
            return best;
        }
    }

    public static IReadOnlyList<Camera> AllEnabled => S.Live;

    protected override void OnEnable() => S.Live.Add(this);
    protected override void OnDisable() => S.Live.Remove(this);

    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 16f / 9f;

    /// <summary>The ray from the eye through a screen pixel (origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        float tanHalf = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
        float nx = (pixel.X / Math.Max(1, Screen.Width)) * 2f - 1f;
        float ny = 1f - (pixel.Y / Math.Max(1, Screen.Height)) * 2f;
        var local = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>The screen pixel of a world point; Z is the distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformDirection(world - Transform.Position);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float tanHalf = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
        float nx = local.X / (local.Z * tanHalf * Aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (1f - ny) * 0.5f * Screen.Height, local.Z);
    }
}

public enum LightType { Directional, Point }

/// <summary>A light. Directional lights shine along their forward axis; point lights fall off to zero at <see cref="Range"/>.</summary>
public sealed class Light : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<Light> Live = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    public static IReadOnlyList<Light> AllEnabled => S.Live;

    protected override void OnEnable() => S.Live.Add(this);
    protected override void OnDisable() => S.Live.Remove(this);
}
