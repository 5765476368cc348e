using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Engine.Rendering;

/// <summary>
/// The built-in shapes, centred on their object: cube 1 on a side; sphere 1 across; cylinder and
/// capsule 2 tall along Y and 1 across (the size of the default capsule collider); plane 10 × 10 in
/// X and Z, facing up; cone 1 tall and 1 across.
/// </summary>
public enum PrimitiveMesh { Cube, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>
/// How a surface looks: a colour, a glow and whether light shades it. Materials are shared by
/// reference: changing one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly Dictionary<string, Material> Known = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its own colour without shading (sky, lamps, screens).</summary>
    public bool Unlit { get; set; }

    /// <summary>How light shades it; null leaves the choice to the renderer (see <see cref="Rendering.Shader"/>).</summary>
    public Shader? Shader { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name, Color) { Emission = Emission, Unlit = Unlit, Shader = Shader };

    /// <summary>Makes a material known by a resource path without a file.</summary>
    public static void Register(string path, Material material) => S.Known[path] = material;

    public static void ClearRegistry() => S.Known.Clear();

    /// <summary>
    /// The material at a resource path ("Materials/sniper8"): one registered by the game, or
    /// Resources/&lt;path&gt;.json ({"color":"#RRGGBB", "emission":"#RRGGBB", "unlit":false}).
    /// Null with a logged error when there is neither.
    /// </summary>
    public static Material? Load(string path)
    {
        if (S.Known.TryGetValue(path, out var m)) return m;
        string? file = ResourcePaths.Resolve(path + ".json");
        if (file == null)
        {
            Log.Error($"No material for resource path {path}");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            var material = new Material(Path.GetFileName(path), ReadColor(root, "color", Color.White));
            material.Emission = ReadColor(root, "emission", Color.Black);
            material.Unlit = root.TryGetProperty("unlit", out var u) && u.ValueKind == JsonValueKind.True;
            S.Known[path] = material;
            return material;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Log.Error($"Material file {file} cannot be read: {e.Message}");
            return null;
        }
    }

    private static Color ReadColor(JsonElement root, string name, Color fallback) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c)
            ? c : fallback;
}

/// <summary>Draws a primitive mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<MeshRenderer> Live = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;
    public Material? Material { get; set; }

    /// <summary>
    /// A renderer that never moves relative to the nearest transform above it that
    /// <see cref="Transform.MovesAsOne"/> (or the top of its hierarchy); the desktop renderer may
    /// merge it with its neighbours there.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>
    /// A thin line drawn round the shape in this colour, unlit, over what lies behind it but
    /// hidden by what stands in front; its alpha is its strength, and 0 (the default) draws none.
    /// </summary>
    public Color Outline { get; set; } = Color.Clear;

    public static IReadOnlyList<MeshRenderer> AllEnabled => S.Live;

    protected override void OnEnable() => S.Live.Add(this);
    protected override void OnDisable() => S.Live.Remove(this);
}
