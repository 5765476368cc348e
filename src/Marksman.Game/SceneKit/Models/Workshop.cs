using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using static Marksman.Game.SceneKit.Models.ModelKit;

namespace Marksman.Game.SceneKit.Models;

/// <summary>
/// The backdrop of the menu stage: the workshop the rifles and vehicles stand in, seen as the menu
/// camera sees it, looking along +X. In metres: a room 16 wide (Z) with its back wall 6 beyond the
/// origin (+X) and its open side toward −X, the floor on y = 0 and a lit turntable ring round the
/// origin, where the vehicle stands. From about (−7, 1.6, 0) the camera has the whole back wall
/// behind a car: shelves, bench and screen on its left, the crosshair emblem in the middle, the
/// rifle rack and the roller door on its right.
/// </summary>
public static class Workshop
{
    public const string RootName = "Status Background";

    /// <summary>The light of the wall screen, which flickers (<see cref="Ambiance_TV"/>).</summary>
    public const string ScreenLightName = "Screen Light";

    private const float BackZ = 6f, HalfWidth = 8f, Height = 5.5f, FrontZ = -9f;

    /// <summary>Builds the backdrop under <paramref name="parent"/> and returns its root (the stage's <c>statusBackground</c>).</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var workshop = new SceneObject(RootName, parent);
        // Whatever carries the backdrop, its parts hold still against it and draw as one piece per material.
        workshop.Transform.MovesAsOne = true;
        // Laid out below facing +Z, then turned to face the way the menu camera looks.
        var root = new SceneObject("Room", workshop);
        root.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        var m = new Materials();
        Room(root, m);
        Turntable(root, m);
        Shelves(root, m);
        Bench(root, m);
        Screen(root, m);
        Emblem(root, m);
        GunRack(root, m);
        RollerDoor(root, m);
        Corner(root, m);
        Lamps(root, m);
        // Every surface of the stage takes the newer lighting as the scene is built.
        foreach (var material in m.All)
            workshop.AddComponent(new PlatformDependentShader { material = material });
        return workshop;
    }

    /// <summary>The backdrop's own materials, made per scene so the stage may restyle them freely.</summary>
    private sealed class Materials
    {
        public readonly Material Concrete = Paint("Workshop Concrete", 0.34f, 0.34f, 0.33f);
        public readonly Material Wall = Paint("Workshop Wall", 0.23f, 0.27f, 0.3f);
        public readonly Material Rib = Paint("Workshop Wall Rib", 0.17f, 0.2f, 0.23f);
        public readonly Material Steel = Paint("Workshop Steel", 0.12f, 0.13f, 0.15f);
        public readonly Material Wood = Paint("Workshop Wood", 0.46f, 0.3f, 0.17f);
        public readonly Material Hazard = Paint("Workshop Hazard", 0.95f, 0.72f, 0.1f);
        public readonly Material Dark = Paint("Workshop Dark", 0.06f, 0.065f, 0.07f);
        public readonly Material Olive = Paint("Workshop Olive", 0.28f, 0.33f, 0.2f);
        public readonly Material Red = Paint("Workshop Red", 0.6f, 0.13f, 0.1f);
        public readonly Material Lamp = Glow("Workshop Lamp", 1f, 0.88f, 0.62f, 1.2f);
        public readonly Material Screen = Glow("Workshop Screen", 0.06f, 0.16f, 0.28f, 0.9f);
        public readonly Material ScreenInk = Glow("Workshop Screen Ink", 0.35f, 0.85f, 1f, 0.8f);
        public readonly Material Neon = Glow("Workshop Neon", 1f, 0.62f, 0.16f, 1f);

        public IEnumerable<Material> All => [Concrete, Wall, Rib, Steel, Wood, Hazard, Dark, Olive, Red, Lamp, Screen, ScreenInk, Neon];
    }

    private static void Room(SceneObject root, Materials m)
    {
        float depth = BackZ - FrontZ;
        Part(root, "Floor", PrimitiveMesh.Plane, m.Concrete, new Vector3(0f, 0f, (BackZ + FrontZ) * 0.5f), new Vector3(HalfWidth * 0.2f, 1f, depth * 0.1f));
        Box(root, "Back Wall", m.Wall, new Vector3(0f, Height * 0.5f, BackZ + 0.1f), new Vector3(HalfWidth * 2f, Height, 0.2f));
        for (int side = -1; side <= 1; side += 2)
            Box(root, side < 0 ? "Left Wall" : "Right Wall", m.Wall, new Vector3(side * (HalfWidth + 0.1f), Height * 0.5f, (BackZ + FrontZ) * 0.5f),
                new Vector3(0.2f, Height, depth));
        // Corrugated panels: ribs every half metre on the back wall, every metre on the sides.
        for (float x = -HalfWidth + 0.25f; x < HalfWidth; x += 0.5f)
            Box(root, "Wall Rib", m.Rib, new Vector3(x, Height * 0.5f, BackZ - 0.02f), new Vector3(0.12f, Height, 0.06f));
        for (int side = -1; side <= 1; side += 2)
            for (float z = FrontZ + 0.5f; z < BackZ; z += 1f)
                Box(root, "Side Rib", m.Rib, new Vector3(side * (HalfWidth - 0.02f), Height * 0.5f, z), new Vector3(0.06f, Height, 0.14f));
        // A skirting band, the roof beams and a strip light along the top of the back wall.
        Box(root, "Skirting", m.Steel, new Vector3(0f, 0.2f, BackZ - 0.06f), new Vector3(HalfWidth * 2f, 0.4f, 0.1f));
        for (float z = FrontZ + 1f; z <= BackZ; z += 2.5f)
            Box(root, "Roof Beam", m.Steel, new Vector3(0f, Height - 0.2f, z), new Vector3(HalfWidth * 2f, 0.3f, 0.2f));
        Box(root, "Ridge Beam", m.Steel, new Vector3(0f, Height - 0.05f, (BackZ + FrontZ) * 0.5f), new Vector3(0.25f, 0.25f, depth));
        Box(root, "Neon Strip", m.Neon, new Vector3(0f, Height - 0.6f, BackZ - 0.08f), new Vector3(HalfWidth * 2f - 1f, 0.05f, 0.04f));
        // Painted safety lines on the floor.
        for (int side = -1; side <= 1; side += 2)
            Box(root, "Floor Line", m.Hazard, new Vector3(side * 3.2f, 0.005f, (FrontZ + 4.9f) * 0.5f), new Vector3(0.1f, 0.01f, 4.9f - FrontZ));
        Box(root, "Floor Line Back", m.Hazard, new Vector3(0f, 0.005f, 4.9f), new Vector3(6.5f, 0.01f, 0.1f));
    }

    private static void Turntable(SceneObject root, Materials m)
    {
        Part(root, "Turntable", PrimitiveMesh.Cylinder, m.Dark, new Vector3(0f, 0.004f, 0f), new Vector3(5.6f, 0.004f, 5.6f));
        Part(root, "Turntable Ring", PrimitiveMesh.Cylinder, m.Neon, new Vector3(0f, 0.006f, 0f), new Vector3(5.8f, 0.003f, 5.8f));
        Part(root, "Turntable Top", PrimitiveMesh.Cylinder, m.Steel, new Vector3(0f, 0.009f, 0f), new Vector3(5.5f, 0.003f, 5.5f));
    }

    private static void Shelves(SceneObject root, Materials m)
    {
        float x0 = -7.6f, x1 = -5.3f, z = BackZ - 0.45f, mid = (x0 + x1) * 0.5f;
        for (int side = 0; side < 2; side++)
            for (int post = 0; post < 2; post++)
                Box(root, "Shelf Post", m.Steel, new Vector3(side == 0 ? x0 : x1, 1.4f, z + (post == 0 ? -0.3f : 0.3f)), new Vector3(0.06f, 2.8f, 0.06f));
        for (int level = 0; level < 4; level++)
        {
            float y = 0.3f + level * 0.8f;
            Box(root, "Shelf", m.Wood, new Vector3(mid, y, z), new Vector3(x1 - x0, 0.04f, 0.66f));
            // Ammunition cans and boxes, different on each shelf.
            for (int i = 0; i < 4; i++)
            {
                float x = x0 + 0.35f + i * 0.55f;
                bool can = (i + level) % 2 == 0;
                var size = can ? new Vector3(0.32f, 0.24f, 0.18f) : new Vector3(0.42f, 0.3f + 0.05f * (i % 2), 0.4f);
                Box(root, can ? "Ammo Can" : "Box", can ? m.Olive : m.Wood, new Vector3(x, y + 0.02f + size.Y * 0.5f, z), size);
                if (can) Box(root, "Can Lid", m.Dark, new Vector3(x, y + 0.03f + size.Y, z), new Vector3(0.24f, 0.03f, 0.06f));
            }
        }
    }

    private static void Bench(SceneObject root, Materials m)
    {
        float x0 = -4.8f, x1 = -1.6f, z = BackZ - 0.55f, mid = (x0 + x1) * 0.5f;
        Box(root, "Bench Top", m.Wood, new Vector3(mid, 0.92f, z), new Vector3(x1 - x0, 0.08f, 0.9f));
        foreach (float x in new[] { x0 + 0.08f, x1 - 0.08f })
            for (int k = -1; k <= 1; k += 2)
                Box(root, "Bench Leg", m.Steel, new Vector3(x, 0.44f, z + k * 0.38f), new Vector3(0.07f, 0.88f, 0.07f));
        Box(root, "Bench Shelf", m.Steel, new Vector3(mid, 0.25f, z), new Vector3(x1 - x0 - 0.1f, 0.04f, 0.8f));
        // A drawer cabinet under the right end, with red drawer fronts.
        Box(root, "Drawers", m.Red, new Vector3(x1 - 0.5f, 0.46f, z), new Vector3(0.8f, 0.8f, 0.82f));
        for (int i = 0; i < 4; i++)
            Box(root, "Drawer Handle", m.Steel, new Vector3(x1 - 0.5f, 0.2f + i * 0.19f, z - 0.42f), new Vector3(0.3f, 0.025f, 0.03f));
        // A vice, a rifle being worked on and a tool box on the bench.
        Box(root, "Vice Base", m.Steel, new Vector3(x0 + 0.5f, 1.02f, z - 0.25f), new Vector3(0.22f, 0.12f, 0.3f));
        Box(root, "Vice Jaw", m.Olive, new Vector3(x0 + 0.5f, 1.14f, z - 0.25f), new Vector3(0.3f, 0.12f, 0.08f));
        Box(root, "Rifle On Bench", m.Dark, new Vector3(mid, 1.0f, z - 0.1f), new Vector3(1.1f, 0.06f, 0.05f), new Vector3(0f, 8f, 0f));
        Box(root, "Stock On Bench", m.Wood, new Vector3(mid - 0.65f, 1.0f, z - 0.02f), new Vector3(0.35f, 0.08f, 0.05f), new Vector3(0f, 8f, 0f));
        Box(root, "Tool Box", m.Red, new Vector3(x1 - 0.5f, 1.1f, z + 0.1f), new Vector3(0.55f, 0.28f, 0.28f));
        Box(root, "Tool Box Handle", m.Dark, new Vector3(x1 - 0.5f, 1.27f, z + 0.1f), new Vector3(0.3f, 0.04f, 0.04f));
        // The pegboard with tools above.
        Box(root, "Pegboard", m.Wood, new Vector3(x0 + 1.0f, 2.0f, BackZ - 0.06f), new Vector3(1.9f, 1.3f, 0.04f));
        for (int i = 0; i < 6; i++)
        {
            float x = x0 + 0.25f + i * 0.3f;
            float length = 0.35f + 0.08f * (i % 3);
            Box(root, "Tool", i % 2 == 0 ? m.Steel : m.Red, new Vector3(x, 2.1f, BackZ - 0.1f), new Vector3(0.05f, length, 0.03f));
            Box(root, "Tool Head", m.Steel, new Vector3(x, 2.1f + length * 0.5f, BackZ - 0.1f), new Vector3(0.14f, 0.05f, 0.04f));
        }
    }

    private static void Screen(SceneObject root, Materials m)
    {
        var at = new Vector3(-2.4f, 2.25f, BackZ - 0.1f);
        Box(root, "Screen Frame", m.Dark, at, new Vector3(1.3f, 0.82f, 0.08f));
        Box(root, "Screen", m.Screen, at + new Vector3(0f, 0f, -0.045f), new Vector3(1.18f, 0.7f, 0.01f));
        Box(root, "Screen Arm", m.Steel, at + new Vector3(0f, 0f, 0.06f), new Vector3(0.1f, 0.1f, 0.1f));
        // A range card on the screen: a rifle's outline, a bar chart and a few lines of figures.
        var ink = at + new Vector3(0f, 0f, -0.052f);
        Box(root, "Screen Rifle", m.ScreenInk, ink + new Vector3(-0.22f, 0.2f, 0f), new Vector3(0.6f, 0.03f, 0.004f));
        Box(root, "Screen Scope", m.ScreenInk, ink + new Vector3(-0.25f, 0.24f, 0f), new Vector3(0.18f, 0.035f, 0.004f));
        Box(root, "Screen Stock", m.ScreenInk, ink + new Vector3(-0.48f, 0.17f, 0f), new Vector3(0.12f, 0.07f, 0.004f));
        for (int i = 0; i < 5; i++)
        {
            float height = 0.08f + 0.05f * ((i * 3) % 5);
            Box(root, "Screen Bar", m.ScreenInk, ink + new Vector3(0.18f + i * 0.07f, -0.28f + height * 0.5f, 0f), new Vector3(0.04f, height, 0.004f));
        }
        for (int i = 0; i < 4; i++)
            Box(root, "Screen Line", m.ScreenInk, ink + new Vector3(-0.3f + (i % 2) * 0.04f, 0.05f - i * 0.08f, 0f), new Vector3(0.4f - (i % 3) * 0.08f, 0.018f, 0.004f));
        var lightObject = new SceneObject(ScreenLightName, root);
        lightObject.Transform.LocalPosition = at + new Vector3(0f, -0.2f, -0.9f);
        var light = lightObject.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.45f, 0.7f, 1f), Intensity = 0f, Range = 4.5f });
        lightObject.AddComponent(new Ambiance_TV { light = light });
    }

    /// <summary>A lit crosshair on the wall straight behind the turntable.</summary>
    private static void Emblem(SceneObject root, Materials m)
    {
        var at = new Vector3(0f, 2.6f, BackZ - 0.08f);
        var facing = Rotations.Euler(90f, 0f, 0f);
        Part(root, "Emblem Ring", PrimitiveMesh.Cylinder, m.Neon, at, new Vector3(1.5f, 0.02f, 1.5f), facing);
        Part(root, "Emblem Disc", PrimitiveMesh.Cylinder, m.Dark, at + new Vector3(0f, 0f, -0.02f), new Vector3(1.36f, 0.02f, 1.36f), facing);
        Part(root, "Emblem Dot", PrimitiveMesh.Cylinder, m.Neon, at + new Vector3(0f, 0f, -0.05f), new Vector3(0.14f, 0.02f, 0.14f), facing);
        Box(root, "Emblem Cross", m.Neon, at + new Vector3(0f, 0f, -0.04f), new Vector3(1.7f, 0.04f, 0.02f));
        Box(root, "Emblem Cross Up", m.Neon, at + new Vector3(0f, 0f, -0.04f), new Vector3(0.04f, 1.7f, 0.02f));
    }

    private static void GunRack(SceneObject root, Materials m)
    {
        float x0 = 1.6f, x1 = 4.6f, z = BackZ - 0.15f;
        Box(root, "Rack Board", m.Wood, new Vector3((x0 + x1) * 0.5f, 1.9f, z + 0.05f), new Vector3(x1 - x0, 2.2f, 0.05f));
        Box(root, "Rack Top Bar", m.Steel, new Vector3((x0 + x1) * 0.5f, 2.85f, z - 0.05f), new Vector3(x1 - x0, 0.08f, 0.1f));
        Box(root, "Rack Bottom Bar", m.Steel, new Vector3((x0 + x1) * 0.5f, 0.95f, z - 0.05f), new Vector3(x1 - x0, 0.08f, 0.14f));
        // Rifles standing in the rack, muzzles up: stock, receiver, barrel and a scope each.
        for (int i = 0; i < 5; i++)
        {
            float x = x0 + 0.35f + i * 0.58f;
            var stock = i % 2 == 0 ? m.Wood : m.Olive;
            Box(root, "Rack Stock", stock, new Vector3(x, 1.25f, z - 0.1f), new Vector3(0.12f, 0.5f, 0.05f));
            Box(root, "Rack Receiver", m.Dark, new Vector3(x + 0.01f, 1.75f, z - 0.1f), new Vector3(0.07f, 0.55f, 0.05f));
            Box(root, "Rack Barrel", m.Dark, new Vector3(x + 0.02f, 2.4f, z - 0.1f), new Vector3(0.025f, 0.8f, 0.025f));
            Box(root, "Rack Scope", m.Steel, new Vector3(x + 0.06f, 1.85f, z - 0.1f), new Vector3(0.05f, 0.32f, 0.05f));
        }
    }

    private static void RollerDoor(SceneObject root, Materials m)
    {
        float x0 = 5.2f, x1 = 7.8f, top = 3.8f, mid = (x0 + x1) * 0.5f, z = BackZ - 0.05f;
        for (float y = 0.1f; y < top; y += 0.18f)
            Box(root, "Door Slat", y % 0.36f < 0.18f ? m.Rib : m.Wall, new Vector3(mid, y + 0.09f, z - 0.04f), new Vector3(x1 - x0, 0.16f, 0.04f));
        Box(root, "Door Box", m.Steel, new Vector3(mid, top + 0.2f, z - 0.12f), new Vector3(x1 - x0 + 0.3f, 0.4f, 0.3f));
        // Yellow and black hazard posts either side.
        foreach (float x in new[] { x0 - 0.12f, x1 + 0.12f })
            for (int i = 0; i < 8; i++)
                Box(root, "Hazard Post", i % 2 == 0 ? m.Hazard : m.Dark, new Vector3(x, 0.25f + i * 0.5f, z - 0.08f), new Vector3(0.2f, 0.5f, 0.16f));
    }

    private static void Corner(SceneObject root, Materials m)
    {
        // Oil drums and a crate stack by the right wall.
        var drums = new[] { new Vector3(7.1f, 0f, 3.2f), new Vector3(6.4f, 0f, 3.6f), new Vector3(7.2f, 0f, 2.3f) };
        for (int i = 0; i < drums.Length; i++)
        {
            var d = drums[i];
            var paint = i == 1 ? m.Olive : m.Red;
            Part(root, "Drum", PrimitiveMesh.Cylinder, paint, d + new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.45f, 0.6f));
            for (int band = 0; band < 2; band++)
                Part(root, "Drum Band", PrimitiveMesh.Cylinder, m.Dark, d + new Vector3(0f, 0.28f + band * 0.36f, 0f), new Vector3(0.62f, 0.02f, 0.62f));
        }
        Box(root, "Crate", m.Wood, new Vector3(-7.1f, 0.45f, 2.6f), new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0f, 10f, 0f));
        Box(root, "Crate Top", m.Wood, new Vector3(-7.0f, 1.2f, 2.7f), new Vector3(0.6f, 0.6f, 0.6f), new Vector3(0f, -15f, 0f));
        Box(root, "Crate Band", m.Dark, new Vector3(-7.1f, 0.45f, 2.6f), new Vector3(0.92f, 0.1f, 0.92f), new Vector3(0f, 10f, 0f));
    }

    private static void Lamps(SceneObject root, Materials m)
    {
        var spots = new[] { new Vector3(-4f, 4.1f, 3.2f), new Vector3(0f, 4.3f, 0.8f), new Vector3(4f, 4.1f, 3.2f) };
        foreach (var at in spots)
        {
            Rod(root, "Lamp Cord", m.Dark, at, at with { Y = Height - 0.2f }, 0.02f);
            Part(root, "Lamp Shade", PrimitiveMesh.Cone, m.Steel, at + new Vector3(0f, -0.12f, 0f), new Vector3(0.6f, 0.3f, 0.6f));
            Ball(root, "Lamp Bulb", m.Lamp, at + new Vector3(0f, -0.28f, 0f), new Vector3(0.18f));
            var lamp = new SceneObject("Lamp Light", root);
            lamp.Transform.LocalPosition = at + new Vector3(0f, -0.5f, 0f);
            lamp.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.86f, 0.62f), Intensity = 1.1f, Range = 7.5f });
        }
    }
}
