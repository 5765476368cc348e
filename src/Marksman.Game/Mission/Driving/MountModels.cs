using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Game.SceneKit.Models;
using static Marksman.Game.SceneKit.Models.ModelKit;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// What the enemies of a road chase ride: horses and motorbikes for the riders, trucks and cars
/// for the gunmen in vehicles. Each model stands on y = 0 with its front along +Z, under a body
/// object that moves as one; <see cref="Seat"/> says where its gunman stands.
/// </summary>
public static class MountModels
{
    public const string Horse = "horse", Motorbike = "motorbike", Truck = "truck", Car = "car";

    private static readonly Material Tyre = Paint("Mount Tyre", 0.05f, 0.05f, 0.055f);
    private static readonly Material Steel = Paint("Mount Steel", 0.55f, 0.56f, 0.6f);
    private static readonly Material Leather = Paint("Saddle Leather", 0.22f, 0.13f, 0.07f);
    private static readonly Material Mane = Paint("Horse Mane", 0.1f, 0.08f, 0.06f);
    private static readonly Material[] Coats = [Paint("Horse Bay", 0.45f, 0.27f, 0.14f), Paint("Horse Black", 0.13f, 0.11f, 0.1f), Paint("Horse Grey", 0.62f, 0.6f, 0.56f)];
    private static readonly Material[] BikePaints = [Paint("Bike Red", 0.6f, 0.1f, 0.08f), Paint("Bike Black", 0.1f, 0.1f, 0.12f)];
    private static readonly Material TruckPaint = Paint("Gang Truck", 0.36f, 0.3f, 0.22f);
    private static readonly Material TruckWood = Paint("Truck Boards", 0.42f, 0.3f, 0.18f);
    private static readonly Material TruckGlass = new("Truck Glass", new Color(0.12f, 0.16f, 0.2f)) { Emission = new Color(0.02f, 0.03f, 0.05f) };
    private static readonly Material Lamp = Glow("Mount Lamp", 1f, 0.95f, 0.75f, 0.9f);

    /// <summary>True for the kinds this builds.</summary>
    public static bool IsKnown(string kind) => kind is Horse or Motorbike or Truck or Car;

    /// <summary>True for the kinds with a body that covers their gunman: trucks and cars.</summary>
    public static bool IsVehicle(string kind) => kind is Truck or Car;

    /// <summary>Builds <paramref name="kind"/> under <paramref name="parent"/> as its "Body"; <paramref name="look"/> picks among its paints.</summary>
    public static SceneObject Build(SceneObject parent, string kind, int look)
    {
        var body = new SceneObject("Body", parent);
        body.Transform.MovesAsOne = true;
        switch (kind)
        {
            case Horse: BuildHorse(body, Coats[look % Coats.Length]); break;
            case Motorbike: BuildMotorbike(body, BikePaints[look % BikePaints.Length]); break;
            case Truck: BuildTruck(body); break;
            default: VehicleModels.Build(body, look % 2 == 0 ? "SUV" : "Sedan"); break;
        }
        if (IsVehicle(kind)) Solidify(body);
        return body;
    }

    /// <summary>Where the gunman's feet go on a mount of <paramref name="kind"/>: in the stirrups, on the pegs, on the truck's bed, through a car's roof.</summary>
    public static Vector3 Seat(string kind, SceneObject body) => kind switch
    {
        Horse => new Vector3(0f, 0.85f, -0.1f),
        Motorbike => new Vector3(0f, 0.3f, -0.15f),
        Truck => new Vector3(0f, 1.3f, -2.2f),
        _ => RoofSeat(body),
    };

    /// <summary>
    /// Where someone stands up through a car's roof (or in a pickup's bed): low enough that the roof
    /// comes to their waist, their chest and head above it. Found from the model's own roof and bed.
    /// </summary>
    public static Vector3 RoofSeat(SceneObject model)
    {
        Transform? roof = null, bed = null;
        foreach (var t in Parts(model.Transform))
        {
            if (t.SceneObject.Name == "Roof") roof ??= t;
            else if (t.SceneObject.Name == "Bed Floor") bed ??= t;
        }
        if (bed != null) return model.Transform.InverseTransformPoint(bed.Position) + new Vector3(0f, 0.03f, 0f);
        if (roof == null) return new Vector3(0f, 0.5f, 0f);
        var at = model.Transform.InverseTransformPoint(roof.Position);
        return new Vector3(0f, at.Y - 0.95f, at.Z);
    }

    /// <summary>The box the model's box parts take up, in the space of <paramref name="model"/>: for a body to catch hits.</summary>
    public static (Vector3 Centre, Vector3 Size) Extent(SceneObject model)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var t in Parts(model.Transform))
        {
            if (t.SceneObject.GetComponent<MeshRenderer>() is not { Mesh: var mesh } || mesh != PrimitiveMesh.Cube) continue;
            Vector3 c = model.Transform.InverseTransformPoint(t.Position), half = Vector3.Abs(t.LocalScale) * 0.5f;
            min = Vector3.Min(min, c - half);
            max = Vector3.Max(max, c + half);
        }
        if (min.X > max.X) return (new Vector3(0f, 0.8f, 0f), new Vector3(1.8f, 1.4f, 4.5f));
        return ((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// Makes a vehicle's body solid: every box part of <paramref name="model"/> stops shots, so a
    /// gunman down in a car or behind a truck's boards is covered until he stands up to shoot.
    /// </summary>
    public static void Solidify(SceneObject model)
    {
        foreach (var t in Parts(model.Transform).ToList())
            if (t.SceneObject.GetComponent<MeshRenderer>() is { Mesh: PrimitiveMesh.Cube })
                t.SceneObject.AddComponent(new BoxCollider());
    }

    internal static IEnumerable<Transform> Parts(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            yield return child;
            foreach (var t in Parts(child)) yield return t;
        }
    }

    private static void BuildHorse(SceneObject b, Material coat)
    {
        Box(b, "Barrel", coat, new Vector3(0f, 1.18f, 0f), new Vector3(0.56f, 0.62f, 1.5f));
        Box(b, "Chest", coat, new Vector3(0f, 1.22f, 0.7f), new Vector3(0.52f, 0.6f, 0.4f));
        Box(b, "Neck", coat, new Vector3(0f, 1.62f, 0.95f), new Vector3(0.3f, 0.75f, 0.36f), new Vector3(-35f, 0f, 0f));
        Box(b, "Head", coat, new Vector3(0f, 1.95f, 1.3f), new Vector3(0.26f, 0.28f, 0.6f), new Vector3(25f, 0f, 0f));
        Box(b, "Mane", Mane, new Vector3(0f, 1.78f, 0.88f), new Vector3(0.08f, 0.7f, 0.14f), new Vector3(-35f, 0f, 0f));
        for (int i = 0; i < 2; i++)
            Box(b, "Ear", coat, new Vector3(i == 0 ? -0.08f : 0.08f, 2.16f, 1.14f), new Vector3(0.05f, 0.14f, 0.05f));
        Box(b, "Tail", Mane, new Vector3(0f, 1.05f, -0.86f), new Vector3(0.12f, 0.65f, 0.12f), new Vector3(25f, 0f, 0f));
        Box(b, "Saddle", Leather, new Vector3(0f, 1.51f, -0.05f), new Vector3(0.6f, 0.08f, 0.55f));
        // Legs mid-stride: the fore pair reaching out, the hind pair pushing back.
        for (int side = -1; side <= 1; side += 2)
        {
            Box(b, "Foreleg", coat, new Vector3(side * 0.17f, 0.5f, 0.62f + side * 0.1f), new Vector3(0.13f, 0.95f, 0.14f), new Vector3(side * 14f, 0f, 0f));
            Box(b, "Hind Leg", coat, new Vector3(side * 0.17f, 0.5f, -0.58f - side * 0.1f), new Vector3(0.14f, 0.95f, 0.15f), new Vector3(-side * 16f, 0f, 0f));
        }
    }

    private static void BuildMotorbike(SceneObject b, Material paint)
    {
        for (int end = -1; end <= 1; end += 2)
        {
            Rod(b, "Wheel", Tyre, new Vector3(-0.07f, 0.33f, end * 0.7f), new Vector3(0.07f, 0.33f, end * 0.7f), 0.66f);
            Rod(b, "Hub", Steel, new Vector3(-0.08f, 0.33f, end * 0.7f), new Vector3(0.08f, 0.33f, end * 0.7f), 0.18f);
        }
        Box(b, "Frame", Steel, new Vector3(0f, 0.55f, 0f), new Vector3(0.12f, 0.1f, 1.2f), new Vector3(-8f, 0f, 0f));
        Box(b, "Engine", Steel, new Vector3(0f, 0.5f, 0.05f), new Vector3(0.3f, 0.32f, 0.45f));
        Box(b, "Tank", paint, new Vector3(0f, 0.86f, 0.3f), new Vector3(0.34f, 0.22f, 0.5f));
        Box(b, "Seat", Leather, new Vector3(0f, 0.84f, -0.3f), new Vector3(0.3f, 0.1f, 0.6f));
        Box(b, "Rear Fender", paint, new Vector3(0f, 0.72f, -0.72f), new Vector3(0.2f, 0.06f, 0.55f));
        Rod(b, "Fork", Steel, new Vector3(0f, 0.33f, 0.7f), new Vector3(0f, 1.0f, 0.52f), 0.06f);
        Rod(b, "Handlebar", Steel, new Vector3(-0.36f, 1.02f, 0.5f), new Vector3(0.36f, 1.02f, 0.5f), 0.04f);
        Box(b, "Head Lamp", Lamp, new Vector3(0f, 0.9f, 0.64f), new Vector3(0.16f, 0.14f, 0.06f));
        Rod(b, "Exhaust", Steel, new Vector3(0.2f, 0.36f, -0.1f), new Vector3(0.2f, 0.45f, -0.8f), 0.08f);
    }

    private static void BuildTruck(SceneObject b)
    {
        Box(b, "Chassis", Tyre, new Vector3(0f, 0.62f, -0.6f), new Vector3(2.1f, 0.25f, 6.6f));
        Box(b, "Hood", TruckPaint, new Vector3(0f, 1.05f, 2.3f), new Vector3(2.0f, 0.8f, 1.4f));
        Box(b, "Cab", TruckPaint, new Vector3(0f, 1.5f, 1.05f), new Vector3(2.2f, 1.7f, 1.3f));
        Box(b, "Windscreen", TruckGlass, new Vector3(0f, 1.85f, 1.71f), new Vector3(1.9f, 0.6f, 0.04f));
        for (int side = -1; side <= 1; side += 2)
        {
            Box(b, "Side Window", TruckGlass, new Vector3(side * 1.105f, 1.85f, 1.05f), new Vector3(0.02f, 0.5f, 0.8f));
            Box(b, "Head Lamp", Lamp, new Vector3(side * 0.75f, 1.05f, 3.01f), new Vector3(0.3f, 0.2f, 0.04f));
        }
        Box(b, "Bed", TruckWood, new Vector3(0f, 1.2f, -2.0f), new Vector3(2.3f, 0.12f, 4.2f));
        for (int side = -1; side <= 1; side += 2)
            Box(b, "Bed Side", TruckWood, new Vector3(side * 1.12f, 1.81f, -2.0f), new Vector3(0.06f, 1.1f, 4.2f));
        Box(b, "Tailboard", TruckWood, new Vector3(0f, 1.81f, -4.08f), new Vector3(2.3f, 1.1f, 0.06f));
        foreach (float z in new[] { 2.2f, -1.4f, -3.0f })
            for (int side = -1; side <= 1; side += 2)
                Rod(b, "Tyre", Tyre, new Vector3(side * 1.0f, 0.5f, z), new Vector3(side * 1.25f, 0.5f, z), 1.0f);
    }
}
