using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using static Marksman.Game.SceneKit.Models.ModelKit;

namespace Marksman.Game.SceneKit.Models;

/// <summary>
/// The shops' showroom, in the workshop's steel and gold: a dark hall with a polished floor, and
/// for each turntable a display core at its middle, one lit panel per item, so the item at the
/// front stands against its own backlit panel and the far side of the ring stays out of sight.
/// In metres, in the space of whatever carries it.
/// </summary>
public static class Showroom
{
    public const string RootName = "Showroom";

    private static readonly Material Floor = Paint("Showroom Floor", 0.1f, 0.11f, 0.13f);
    private static readonly Material Wall = Paint("Showroom Wall", 0.13f, 0.15f, 0.18f);
    private static readonly Material Rib = Paint("Showroom Rib", 0.09f, 0.1f, 0.12f);
    private static readonly Material Frame = Paint("Showroom Frame", 0.07f, 0.075f, 0.085f);
    private static readonly Material Panel = Glow("Showroom Panel", 0.2f, 0.22f, 0.26f, 0.3f);
    private static readonly Material PanelCore = Glow("Showroom Panel Core", 0.26f, 0.27f, 0.3f, 0.45f);
    private static readonly Material Trim = Glow("Showroom Trim", 1f, 0.72f, 0.22f, 1f);
    private static readonly Material Plinth = Paint("Showroom Plinth", 0.16f, 0.17f, 0.2f);
    private static readonly Material Lamp = Glow("Showroom Lamp", 0.9f, 0.78f, 0.55f, 0.8f);

    /// <summary>
    /// The hall: floor, walls and ceiling round the box from <paramref name="min"/> to
    /// <paramref name="max"/> (the floor at min.Y), with a gold line along the foot of the walls and
    /// lamps in the ceiling.
    /// </summary>
    public static SceneObject Hall(SceneObject parent, Vector3 min, Vector3 max)
    {
        var root = new SceneObject(RootName, parent);
        root.Transform.MovesAsOne = true;
        var size = max - min;
        var mid = (min + max) * 0.5f;
        Box(root, "Floor", Floor, new Vector3(mid.X, min.Y - 0.05f, mid.Z), new Vector3(size.X, 0.1f, size.Z));
        Box(root, "Ceiling", Frame, new Vector3(mid.X, max.Y + 0.05f, mid.Z), new Vector3(size.X, 0.1f, size.Z));
        Box(root, "Back Wall", Wall, new Vector3(max.X, mid.Y, mid.Z), new Vector3(0.2f, size.Y, size.Z));
        Box(root, "Front Wall", Wall, new Vector3(min.X, mid.Y, mid.Z), new Vector3(0.2f, size.Y, size.Z));
        foreach (float z in new[] { min.Z, max.Z })
            Box(root, "Side Wall", Wall, new Vector3(mid.X, mid.Y, z), new Vector3(size.X, size.Y, 0.2f));
        // Ribs up the walls every two metres, and the gold line at their foot.
        for (float z = min.Z + 1f; z < max.Z; z += 2f)
            Box(root, "Back Rib", Rib, new Vector3(max.X - 0.12f, mid.Y, z), new Vector3(0.08f, size.Y, 0.25f));
        for (float x = min.X + 1f; x < max.X; x += 2f)
            foreach (float z in new[] { min.Z + 0.12f, max.Z - 0.12f })
                Box(root, "Side Rib", Rib, new Vector3(x, mid.Y, z), new Vector3(0.25f, size.Y, 0.08f));
        Box(root, "Back Trim", Trim, new Vector3(max.X - 0.14f, min.Y + 0.35f, mid.Z), new Vector3(0.04f, 0.04f, size.Z));
        foreach (float z in new[] { min.Z + 0.14f, max.Z - 0.14f })
            Box(root, "Side Trim", Trim, new Vector3(mid.X, min.Y + 0.35f, z), new Vector3(size.X, 0.04f, 0.04f));
        for (float x = min.X + 4f; x < max.X; x += 6f)
            for (float z = min.Z + 4f; z < max.Z - 3f; z += 6f)
                Box(root, "Ceiling Lamp", Lamp, new Vector3(x, max.Y - 0.02f, z), new Vector3(1.2f, 0.04f, 1.2f));
        var light = new SceneObject("Hall Light", root);
        light.Transform.LocalPosition = new Vector3(mid.X, max.Y - 1f, mid.Z);
        light.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.88f, 0.7f), Intensity = 0.9f, Range = size.Length() * 0.6f });
        foreach (var material in new[] { Floor, Wall })
            root.AddComponent(new PlatformDependentShader { material = material });
        return root;
    }

    /// <summary>
    /// The display core of a ring of <paramref name="items"/> under <paramref name="ring"/>: a prism
    /// whose faces stand <paramref name="apothem"/> from the ring's centre, each face behind the item
    /// whose slot faces <paramref name="front"/> when the ring is turned to it, from the floor
    /// (<paramref name="floorY"/> below the ring's centre) to <paramref name="height"/>. It is merged
    /// with the ring that carries it, which turns as one.
    /// </summary>
    public static SceneObject Core(SceneObject ring, int items, float step, Vector3 front, float apothem, float floorY, float height)
    {
        var core = new SceneObject("Display Core", ring);
        float width = 2f * apothem * MathF.Tan(MathF.PI / items);
        float mid = floorY + height * 0.5f;
        var outward = Vector3.Normalize(front);
        for (int i = 0; i < items; i++)
        {
            var turn = Rotations.Euler(0f, -i * step, 0f);
            var face = new SceneObject("Face " + i, core);
            face.Transform.LocalPosition = Vector3.Transform(outward * apothem, turn);
            // The face's own +Z points out of the core, towards the item in front of it.
            face.Transform.LocalRotation = turn * Rotations.LookRotation(outward);
            var f = face;
            Box(f, "Frame", Frame, new Vector3(0f, mid, -0.1f), new Vector3(width * 1.02f, height, 0.2f));
            Box(f, "Panel", Panel, new Vector3(0f, mid + height * 0.04f, 0.01f), new Vector3(width * 0.84f, height * 0.7f, 0.02f));
            Box(f, "Panel Glow", PanelCore, new Vector3(0f, mid + height * 0.04f, 0.025f), new Vector3(width * 0.5f, height * 0.42f, 0.01f));
            Box(f, "Top Trim", Trim, new Vector3(0f, mid + height * 0.41f, 0.03f), new Vector3(width * 0.84f, 0.025f, 0.02f));
            Box(f, "Bottom Trim", Trim, new Vector3(0f, mid - height * 0.31f, 0.03f), new Vector3(width * 0.84f, 0.025f, 0.02f));
            Box(f, "Base", Plinth, new Vector3(0f, floorY + 0.12f, 0.05f), new Vector3(width * 1.02f, 0.24f, 0.3f));
        }
        return core;
    }

    /// <summary>A round display stand under an item, from the floor to just under it; merged with the ring that carries it.</summary>
    public static SceneObject Stand(SceneObject parent, Vector3 at, float floorY, float topY, float radius)
    {
        var stand = new SceneObject("Stand", parent);
        stand.Transform.LocalPosition = at;
        float height = topY - floorY;
        Part(stand, "Column", PrimitiveMesh.Cylinder, Plinth, new Vector3(0f, floorY + height * 0.5f, 0f), new Vector3(radius * 0.45f, height * 0.5f, radius * 0.45f));
        Part(stand, "Foot", PrimitiveMesh.Cylinder, Frame, new Vector3(0f, floorY + 0.03f, 0f), new Vector3(radius * 1.6f, 0.03f, radius * 1.6f));
        Part(stand, "Top", PrimitiveMesh.Cylinder, Plinth, new Vector3(0f, topY - 0.02f, 0f), new Vector3(radius * 2f, 0.02f, radius * 2f));
        Part(stand, "Top Ring", PrimitiveMesh.Cylinder, Trim, new Vector3(0f, topY - 0.035f, 0f), new Vector3(radius * 2.08f, 0.012f, radius * 2.08f));
        return stand;
    }
}
