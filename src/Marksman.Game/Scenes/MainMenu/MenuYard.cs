using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// What the main window looks out on: the rail yard at dusk outside the workshop, a train waiting
/// on the tracks, crates and distant hills, with its own low sun. While the workshop or the shops'
/// showroom stands the yard is behind their walls, so it goes away then and its lights cost nothing.
/// </summary>
public static class MenuYard
{
    public static SceneObject Build(params SceneObject[] indoors)
    {
        var yard = new SceneObject("Menu Yard");
        var sun = new SceneObject("Yard Sun", yard).AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.78f, 0.6f);
        sun.Intensity = 0.9f;
        sun.Transform.EulerAngles = new Vector3(18f, 120f, 0f);

        // The ground is lit at its corners: its cells are far too wide to catch the lamp, which the
        // pool under the lamp catches instead, so not a pixel of the horizon-wide plane pays for it.
        var ground = new Material("Yard Ground", new Color(0.3f, 0.33f, 0.27f)) { Shader = Shader.PerVertex };
        var ballast = new Material("Yard Ballast", new Color(0.34f, 0.31f, 0.29f));
        var rail = new Material("Yard Rail", new Color(0.42f, 0.4f, 0.4f));
        var carriage = new Material("Yard Carriage", new Color(0.38f, 0.12f, 0.1f));
        var roof = new Material("Yard Roof", new Color(0.2f, 0.2f, 0.23f));
        var window = new Material("Yard Window", new Color(1f, 0.82f, 0.5f)) { Emission = new Color(0.9f, 0.65f, 0.3f), Unlit = true };
        var crate = new Material("Yard Crate", new Color(0.6f, 0.45f, 0.27f));
        var hill = new Material("Yard Hill", new Color(0.2f, 0.25f, 0.24f));

        var lampAt = new Vector3(22f, 5f, 4f);
        // A finer patch of the same ground a hair above it, wider than the lamp's reach on the
        // ground, so the lamp's pool is worked out at its 3 m corners. Made first, so its pixels are
        // drawn before the plane under them, which the depth test then turns away.
        Part(yard, "Lamp Pool", PrimitiveMesh.Plane, ground, lampAt with { Y = 0.02f }, new Vector3(3f, 1f, 3f));
        Part(yard, "Ground", PrimitiveMesh.Plane, ground, new Vector3(40f, 0f, 0f), new Vector3(140f, 1f, 140f));
        // The track in lengths short enough for the lamp's light to be worked out at their corners
        // where it reaches them, and not at all where it does not.
        for (int s = 0; s < TrackLengths; s++)
        {
            float z = -70f + (s + 0.5f) * 140f / TrackLengths, length = 140f / TrackLengths;
            Part(yard, "Ballast", PrimitiveMesh.Cube, ballast, new Vector3(30f, 0.05f, z), new Vector3(4f, 0.1f, length));
            for (int i = 0; i < 2; i++)
                Part(yard, $"Rail {i}", PrimitiveMesh.Cube, rail, new Vector3(30f + (i == 0 ? -0.7f : 0.7f), 0.15f, z), new Vector3(0.12f, 0.1f, length));
        }
        for (int i = 0; i < 4; i++)
        {
            float z = -16f + i * 9f;
            Part(yard, $"Carriage {i}", PrimitiveMesh.Cube, carriage, new Vector3(30f, 1.7f, z), new Vector3(2.8f, 2.6f, 8.4f));
            Part(yard, $"Roof {i}", PrimitiveMesh.Cylinder, roof, new Vector3(30f, 3.05f, z), new Vector3(2.8f, 0.18f, 8.4f));
            for (int w = 0; w < 3; w++)
                Part(yard, $"Window {i}-{w}", PrimitiveMesh.Cube, window, new Vector3(28.55f, 2f, z - 2.6f + w * 2.6f), new Vector3(0.05f, 0.7f, 1.4f));
        }
        for (int i = 0; i < 6; i++)
            Part(yard, $"Crate {i}", PrimitiveMesh.Cube, crate, new Vector3(18f + (i % 3) * 1.3f, 0.55f + (i / 3) * 1.1f, 7f + (i % 2) * 0.4f), new Vector3(1.1f));
        for (int i = 0; i < 5; i++)
            Part(yard, $"Hill {i}", PrimitiveMesh.Sphere, hill, new Vector3(95f, -6f, -60f + i * 30f), new Vector3(50f, 26f + (i % 2) * 10f, 40f));
        var lamp = new SceneObject("Yard Lamp", yard).AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.75f, 0.45f);
        lamp.Range = 14f;
        lamp.Intensity = 1.2f;
        lamp.Transform.Position = lampAt;
        var watch = new SceneObject("Yard Switch").AddComponent<OutsideTheWorkshop>();
        watch.yard = yard;
        watch.indoors = indoors;
        return yard;
    }

    /// <summary>How many lengths the 140 m of track is laid in.</summary>
    private const int TrackLengths = 7;

    /// <summary>Shows the yard exactly while every indoor set (the workshop, the showroom) is away.</summary>
    public sealed class OutsideTheWorkshop : Component
    {
        public SceneObject? yard;
        public SceneObject[] indoors = [];

        protected override void LateUpdate()
        {
            if (yard == null) return;
            // ActiveInHierarchy also counts a room as away when only its parent is switched off.
            bool outside = !indoors.Any(room => room.ActiveInHierarchy);
            if (yard.ActiveSelf != outside) yard.SetActive(outside);
        }
    }

    /// <summary>
    /// Position and scale are relative to the parent. The renderer is marked static, so use this
    /// only for pieces that stay where they are put.
    /// </summary>
    private static void Part(SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = true;
    }
}
