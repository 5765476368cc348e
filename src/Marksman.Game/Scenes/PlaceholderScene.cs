/*
 * Builds a fixed outdoor set from primitive meshes: a camera, a directional sun, a ground plane
 * with rails and a three-carriage train, some props, and a signal lamp with its own point light.
 * Build places everything in world space and hands each mesh to Part, which makes one unparented
 * object per call. The scene name changes nothing in the view and only reaches the log line.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Scenes;

/// <summary>A lit outdoor view (ground, a train, a few crates) that stands in for scenes still being built.</summary>
public static class PlaceholderScene
{
    public static void Build(string sceneName)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearColor = new Color(0.55f, 0.72f, 0.88f);
        cam.FogEnabled = true;
        cam.FogColor = new Color(0.72f, 0.8f, 0.88f);
        // Fog starts a little short of the view target, about 28 units away, and ends before the
        // ground's edge, so the plane's border stays hidden.
        cam.FogStart = 25f;
        cam.FogEnd = 160f;
        camObj.Transform.Position = new Vector3(-15f, 6.5f, -20f);
        // LookAt aims from the current position, so the position has to be set first.
        camObj.Transform.LookAt(new Vector3(0f, 1.5f, 3f));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 1.1f;
        // Low afternoon sun from behind the camera, so the faces the player sees are lit.
        sun.Transform.EulerAngles = new Vector3(40f, 35f, 0f);

        var grass = new Material("Grass", new Color(0.36f, 0.55f, 0.27f));
        var rail = new Material("Rail", new Color(0.35f, 0.33f, 0.32f));
        var carriage = new Material("Carriage", new Color(0.62f, 0.16f, 0.14f));
        var roof = new Material("Roof", new Color(0.25f, 0.25f, 0.28f));
        var crate = new Material("Crate", new Color(0.66f, 0.5f, 0.3f));
        var lamp = new Material("Lamp", new Color(1f, 0.85f, 0.5f)) { Emission = new Color(1f, 0.8f, 0.4f), Unlit = true };

        // The plane mesh is 10 units across at scale 1, so this ground is 400 units square.
        Part("Ground", PrimitiveMesh.Plane, grass, Vector3.Zero, new Vector3(40f, 1f, 40f), isStatic: true);
        for (int i = 0; i < 2; i++)
            Part($"Rail {i}", PrimitiveMesh.Cube, rail, new Vector3(i == 0 ? -0.7f : 0.7f, 0.05f, 0f), new Vector3(0.12f, 0.1f, 120f), isStatic: true);
        for (int i = 0; i < 3; i++)
        {
            // Carriages are 8 long and spaced 8.5 apart, centred at z = -8, 0.5 and 9, which
            // leaves gaps of 0.5.
            float z = -8f + i * 8.5f;
            Part($"Carriage {i}", PrimitiveMesh.Cube, carriage, new Vector3(0f, 1.5f, z), new Vector3(2.6f, 2.4f, 8f));
            Part($"Roof {i}", PrimitiveMesh.Cylinder, roof, new Vector3(0f, 2.75f, z), new Vector3(2.6f, 0.15f, 8f));
        }
        for (int i = 0; i < 5; i++)
            Part($"Crate {i}", PrimitiveMesh.Cube, crate, new Vector3(-5f - (i % 2) * 1.3f, 0.5f + (i / 4) * 1f, -4f + i * 2.2f), Vector3.One);
        // Cylinders are 2 units tall at scale 1, so a centre height equal to the Y scale rests the
        // barrel on the ground.
        Part("Barrel", PrimitiveMesh.Cylinder, rail, new Vector3(4.5f, 0.6f, -3f), new Vector3(0.9f, 0.6f, 0.9f));
        Part("Boulder", PrimitiveMesh.Sphere, roof, new Vector3(6f, 0.8f, 6f), new Vector3(1.6f));
        Part("Signal", PrimitiveMesh.Capsule, rail, new Vector3(3f, 1.5f, 10f), new Vector3(0.3f, 1.5f, 0.3f));
        Part("Signal Lamp", PrimitiveMesh.Sphere, lamp, new Vector3(3f, 3.2f, 10f), new Vector3(0.4f));
        Part("Cone", PrimitiveMesh.Cone, crate, new Vector3(-3f, 0.5f, 8f), new Vector3(1f));

        var pointLight = new SceneObject("Lamp Light").AddComponent<Light>();
        pointLight.Type = LightType.Point;
        pointLight.Color = new Color(1f, 0.8f, 0.5f);
        pointLight.Range = 6f;
        // Same point as the Signal Lamp sphere; move both together or the glow leaves its bulb.
        pointLight.Transform.Position = new Vector3(3f, 3.2f, 10f);
        Log.Info($"Placeholder view for {sceneName}");
    }

    private static void Part(string name, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 scale, bool isStatic = false)
    {
        var o = new SceneObject(name);
        // With no parent, local position and scale are also the world values.
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = isStatic;
    }
}
