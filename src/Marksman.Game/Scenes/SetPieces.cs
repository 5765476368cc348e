using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Game.Mission;

namespace Marksman.Game.Scenes;

/// <summary>
/// The set pieces the train passes, as a mission's briefing tells of them (the catalogue's
/// "setPieces"): a water tower, a station's platform and shelter, a bridge over a creek. Each is a
/// few shared primitives, solid for the bullet and the rangefinder, put once on each slice of the
/// scenery, on alternate sides of the line from slice to slice, by rule rather than by chance.
/// </summary>
public static class SetPieces
{
    public const string Tower = "tower", Station = "station", Creek = "creek";

    /// <summary>The set pieces the game builds; any other name in the catalogue is passed over with a warning.</summary>
    public static readonly string[] Kinds = [Tower, Station, Creek];

    private static readonly Material TankWood = new("Water Tank", new Color(0.42f, 0.3f, 0.2f));
    private static readonly Material Timber = new("Timber", new Color(0.33f, 0.25f, 0.17f));
    private static readonly Material Iron = new("Iron", new Color(0.2f, 0.2f, 0.22f));
    private static readonly Material Planks = new("Platform Planks", new Color(0.55f, 0.47f, 0.36f));
    private static readonly Material ShelterRoof = new("Shelter Roof", new Color(0.4f, 0.18f, 0.15f));
    private static readonly Material StationWall = new("Station Wall", new Color(0.82f, 0.74f, 0.58f));
    private static readonly Material Water = new("Creek Water", new Color(0.25f, 0.42f, 0.52f)) { Emission = new Color(0.03f, 0.06f, 0.08f) };

    /// <summary>Puts <paramref name="kinds"/> on <paramref name="slice"/> (the <paramref name="index"/>th of the pool), spread along it.</summary>
    public static void Furnish(SceneObject slice, int index, IReadOnlyList<string> kinds)
    {
        var known = kinds.Where(k => Kinds.Contains(k)).Distinct().ToList();
        foreach (var unknown in kinds.Except(Kinds)) Log.Warning($"The scenery has no set piece called {unknown}");
        for (int k = 0; k < known.Count; k++)
        {
            float side = (index + k) % 2 == 0 ? 1f : -1f;
            // Shifted a little from slice to slice without a draw of the seeded random: the land and
            // the gunmen of a mission stand where they stood before it had set pieces.
            float z = TrainPieces.SliceLength * (k + 0.5f) / known.Count + (index * 37 + k * 11) % 30 - 15f;
            var root = new SceneObject(Name(known[k]), slice);
            // Centred on what stands tallest, so the footprint around it covers the piece.
            root.Transform.LocalPosition = new Vector3(known[k] switch { Tower => side * 7f, Station => side * 6f, _ => 0f }, 0f, z);
            var piece = root.AddComponent(new SetPiece { Kind = known[k] });
            piece.Footprint = known[k] switch
            {
                Tower => WaterTower(root, side),
                Station => Platform(root, side),
                _ => Bridge(root),
            };
        }
    }

    private static string Name(string kind) => kind switch { Tower => "Water Tower", Station => "Station", _ => "Creek Bridge" };

    /// <summary>A tank on four legs beside the track, with its spout swung toward the rails.</summary>
    private static float WaterTower(SceneObject root, float side)
    {
        Solid(root, "Tank", PrimitiveMesh.Cylinder, TankWood, new Vector3(0f, 7.5f, 0f), new Vector3(4.4f, 1.6f, 4.4f));
        Solid(root, "Tank Roof", PrimitiveMesh.Cone, Iron, new Vector3(0f, 9.7f, 0f), new Vector3(4.8f, 1.2f, 4.8f));
        for (int leg = 0; leg < 4; leg++)
            Solid(root, "Leg", PrimitiveMesh.Cube, Timber, new Vector3(leg % 2 == 0 ? -1.5f : 1.5f, 3f, leg < 2 ? -1.5f : 1.5f), new Vector3(0.3f, 6f, 0.3f));
        TrainPieces.Part(root, "Spout", PrimitiveMesh.Cube, Iron, new Vector3(-side * 3f, 6.6f, 0f), new Vector3(2.6f, 0.25f, 0.25f));
        return 3.5f;
    }

    /// <summary>A plank platform along the track, a roofed shelter on posts and the station house behind.</summary>
    private static float Platform(SceneObject root, float side)
    {
        const float length = 40f;
        // The platform's top is below the decks; what stands on it and behind it is what the footprint keeps clear.
        Solid(root, "Platform", PrimitiveMesh.Cube, Planks, new Vector3(-side * 2.4f, 0.5f, 0f), new Vector3(3f, 1f, length));
        for (int post = -1; post <= 1; post += 2)
            Solid(root, "Shelter Post", PrimitiveMesh.Cube, Timber, new Vector3(-side * 1.4f, 2.6f, post * 5f), new Vector3(0.2f, 3.2f, 0.2f));
        Solid(root, "Shelter Roof", PrimitiveMesh.Cube, ShelterRoof, new Vector3(-side * 2f, 4.3f, 0f), new Vector3(2.6f, 0.15f, 12f));
        Solid(root, "Station House", PrimitiveMesh.Cube, StationWall, new Vector3(side * 3f, 2.5f, 8f), new Vector3(5f, 5f, 9f));
        TrainPieces.Part(root, "Station Roof", PrimitiveMesh.Cone, ShelterRoof, new Vector3(side * 3f, 5.8f, 8f), new Vector3(7f, 1.6f, 12f));
        return 10f;
    }

    /// <summary>A creek across the land, and the track over it on two low girders: below the decks, never in a line of fire.</summary>
    private static float Bridge(SceneObject root)
    {
        TrainPieces.Lengths(root, "Creek", Water, new Vector3(0f, 0.02f, 0f), new Vector3(400f, 0.04f, 9f), pieces: 20);
        for (int side = -1; side <= 1; side += 2)
            Solid(root, "Girder", PrimitiveMesh.Cube, Iron, new Vector3(side * 1.9f, 0.55f, 0f), new Vector3(0.25f, 0.9f, 13f));
        for (int end = -1; end <= 1; end += 2)
            Solid(root, "Abutment", PrimitiveMesh.Cube, Timber, new Vector3(0f, 0.3f, end * 6.2f), new Vector3(4.2f, 0.6f, 0.8f));
        return 0f;
    }

    private static void Solid(SceneObject root, string name, PrimitiveMesh mesh, Material material, Vector3 at, Vector3 size) =>
        TrainPieces.Part(root, name, mesh, material, at, size).AddComponent(new BoxCollider());
}
