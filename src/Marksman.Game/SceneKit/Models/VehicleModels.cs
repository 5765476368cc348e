using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using static Marksman.Game.SceneKit.Models.ModelKit;

namespace Marksman.Game.SceneKit.Models;

/// <summary>
/// The seven vehicles as stage models; an object's name in lower case is its vehicle key. A model is
/// in metres, standing on y = 0 with its front along +Z and its middle on the turning axis.
/// </summary>
public static class VehicleModels
{
    public static readonly string[] Names = ["Sedan", "SUV", "Coupé", "Taxi", "Limo", "Pickup", "Copcar"];

    /// <summary>The shape of a car body: lengths along Z from the middle, heights from the ground.</summary>
    private sealed record Shape(
        float Length, float Width, float Clearance, float BodyTop,
        float CabinBack, float CabinFront, float RoofHeight, float WheelDiameter, float WheelBase,
        float RoofInset = 0.12f, float WindshieldRake = 0.45f, float RearRake = 0.4f);

    private static readonly Material Glass = new("Car Glass", new Color(0.1f, 0.14f, 0.2f)) { Emission = new Color(0.02f, 0.04f, 0.07f) };
    private static readonly Material Tyre = Paint("Car Tyre", 0.05f, 0.05f, 0.055f);
    private static readonly Material Chrome = Paint("Car Chrome", 0.72f, 0.74f, 0.78f);
    private static readonly Material Trim = Paint("Car Trim", 0.09f, 0.09f, 0.1f);
    private static readonly Material HeadLamp = Glow("Car Head Lamp", 1f, 0.96f, 0.82f, 1f);
    private static readonly Material TailLamp = Glow("Car Tail Lamp", 0.85f, 0.06f, 0.05f, 0.9f);
    private static readonly Material Blue = Glow("Light Bar Blue", 0.1f, 0.35f, 1f, 1f);
    private static readonly Material Red = Glow("Light Bar Red", 1f, 0.1f, 0.08f, 1f);
    private static readonly Material White = Paint("Car White", 0.93f, 0.93f, 0.92f);
    private static readonly Material SignLight = Glow("Taxi Sign", 1f, 0.93f, 0.6f, 0.8f);

    /// <summary>The model's name of the vehicle <paramref name="key"/> (its key in any case), or the key itself when no model has it.</summary>
    public static string NameOf(string key) => Array.Find(Names, n => string.Equals(n, key, StringComparison.OrdinalIgnoreCase)) ?? key;

    /// <summary>
    /// Builds the vehicle <paramref name="name"/> (one of <see cref="Names"/>, or its vehicle key in
    /// any case) under <paramref name="parent"/>, named as in <see cref="Names"/>. A name that is not
    /// one of the seven logs a warning and builds an empty object of that name, so the stage shows a
    /// gap rather than stopping.
    /// </summary>
    public static SceneObject Build(SceneObject parent, string name)
    {
        int index = Array.FindIndex(Names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            Log.Warning($"No vehicle model for \"{name}\"; the stage shows nothing for it");
            return new SceneObject(name, parent);
        }
        var root = new SceneObject(Names[index], parent);
        // The turntable turns the whole car; its parts draw as one piece per material.
        root.Transform.MovesAsOne = true;
        switch (index)
        {
            case 0: Sedan(root); break;
            case 1: Suv(root); break;
            case 2: Coupe(root); break;
            case 3: Taxi(root); break;
            case 4: Limo(root); break;
            case 5: Pickup(root); break;
            default: Copcar(root); break;
        }
        return root;
    }

    // ---- the seven ----

    private static readonly Shape SedanShape = new(Length: 4.7f, Width: 1.82f, Clearance: 0.2f, BodyTop: 0.95f,
        CabinBack: -1.25f, CabinFront: 0.85f, RoofHeight: 1.45f, WheelDiameter: 0.66f, WheelBase: 2.75f);

    private static void Sedan(SceneObject root)
    {
        var paint = Paint("Sedan Blue", 0.16f, 0.3f, 0.6f);
        Body(root, SedanShape, paint, Chrome);
    }

    private static void Suv(SceneObject root)
    {
        var paint = Paint("SUV Green", 0.2f, 0.27f, 0.19f);
        var s = new Shape(Length: 4.8f, Width: 1.95f, Clearance: 0.32f, BodyTop: 1.15f,
            CabinBack: -2.05f, CabinFront: 0.75f, RoofHeight: 1.85f, WheelDiameter: 0.8f, WheelBase: 2.85f,
            RoofInset: 0.06f, WindshieldRake: 0.35f, RearRake: 0.06f);
        Body(root, s, paint, Trim);
        // Roof rails, a spare wheel on the tailgate and dark cladding over the wheels.
        for (int side = -1; side <= 1; side += 2)
        {
            Box(root, "Roof Rail", Trim, new Vector3(side * 0.78f, s.RoofHeight + 0.07f, -0.6f), new Vector3(0.06f, 0.06f, 2.4f));
            Box(root, "Sill", Trim, new Vector3(side * 0.985f, s.Clearance + 0.08f, 0f), new Vector3(0.04f, 0.16f, s.WheelBase - s.WheelDiameter * 1.15f));
        }
        for (int i = 0; i < 3; i++)
            Box(root, "Roof Bar", Trim, new Vector3(0f, s.RoofHeight + 0.1f, -1.5f + i * 0.8f), new Vector3(1.6f, 0.04f, 0.06f));
        Rod(root, "Spare Wheel", Tyre, new Vector3(0f, 1.0f, -2.42f), new Vector3(0f, 1.0f, -2.64f), 0.76f);
        Rod(root, "Spare Hub", Chrome, new Vector3(0f, 1.0f, -2.62f), new Vector3(0f, 1.0f, -2.66f), 0.36f);
    }

    private static void Coupe(SceneObject root)
    {
        var paint = Paint("Coupe Red", 0.78f, 0.07f, 0.05f);
        var s = new Shape(Length: 4.45f, Width: 1.9f, Clearance: 0.13f, BodyTop: 0.78f,
            CabinBack: -1.35f, CabinFront: 0.35f, RoofHeight: 1.22f, WheelDiameter: 0.68f, WheelBase: 2.6f,
            RoofInset: 0.2f, WindshieldRake: 0.7f, RearRake: 0.8f);
        Body(root, s, paint, Trim);
        // A rear wing on two posts, side intakes, a dark splitter and twin exhausts.
        for (int side = -1; side <= 1; side += 2)
        {
            Box(root, "Wing Post", Trim, new Vector3(side * 0.55f, 0.9f, -2.0f), new Vector3(0.05f, 0.2f, 0.1f));
            Box(root, "Side Intake", Trim, new Vector3(side * 0.955f, 0.5f, -0.65f), new Vector3(0.02f, 0.16f, 0.5f));
            Rod(root, "Exhaust", Chrome, new Vector3(side * 0.35f, 0.25f, -2.2f), new Vector3(side * 0.35f, 0.25f, -2.3f), 0.1f);
        }
        Box(root, "Wing", Trim, new Vector3(0f, 1.01f, -2.05f), new Vector3(1.75f, 0.04f, 0.3f), new Vector3(-6f, 0f, 0f));
        Box(root, "Splitter", Trim, new Vector3(0f, 0.14f, 2.2f), new Vector3(1.8f, 0.04f, 0.18f));
        Box(root, "Racing Stripe", White, new Vector3(0f, s.BodyTop + 0.003f, 1.3f), new Vector3(0.3f, 0.01f, 1.8f));
    }

    private static void Taxi(SceneObject root)
    {
        var paint = Paint("Taxi Yellow", 0.96f, 0.74f, 0.08f);
        Body(root, SedanShape, paint, Trim);
        // The checker band along both sides and the lit roof sign.
        var s = SedanShape;
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 14; i++)
                for (int row = 0; row < 2; row++)
                    Box(root, "Checker", (i + row) % 2 == 0 ? Trim : White,
                        new Vector3(side * (s.Width * 0.5f + 0.004f), 0.68f + row * 0.07f, -1.6f + i * 0.23f), new Vector3(0.01f, 0.07f, 0.23f));
        Box(root, "Sign Base", Trim, new Vector3(0f, s.RoofHeight + 0.03f, -0.2f), new Vector3(0.7f, 0.05f, 0.28f));
        Box(root, "Roof Sign", SignLight, new Vector3(0f, s.RoofHeight + 0.15f, -0.2f), new Vector3(0.62f, 0.2f, 0.22f));
        Box(root, "Sign Band", Trim, new Vector3(0f, s.RoofHeight + 0.15f, -0.2f), new Vector3(0.64f, 0.06f, 0.24f));
    }

    private static void Limo(SceneObject root)
    {
        var paint = Paint("Limo Black", 0.05f, 0.05f, 0.06f);
        var s = new Shape(Length: 6.6f, Width: 1.9f, Clearance: 0.2f, BodyTop: 0.95f,
            CabinBack: -2.4f, CabinFront: 1.55f, RoofHeight: 1.45f, WheelDiameter: 0.7f, WheelBase: 4.5f);
        Body(root, s, paint, Chrome);
        for (int side = -1; side <= 1; side += 2)
        {
            Box(root, "Chrome Line", Chrome, new Vector3(side * (s.Width * 0.5f + 0.005f), 0.78f, 0f), new Vector3(0.01f, 0.03f, 6.2f));
            // Extra pillars split the long glass into a row of windows.
            for (int i = 0; i < 3; i++)
                Box(root, "Middle Pillar", paint, new Vector3(side * (s.Width * 0.5f - s.RoofInset - 0.005f), 1.2f, -1.4f + i * 1.0f), new Vector3(0.04f, 0.5f, 0.12f));
        }
        Box(root, "Grille Chrome", Chrome, new Vector3(0f, 0.7f, s.Length * 0.5f + 0.01f), new Vector3(0.8f, 0.24f, 0.02f));
        Ball(root, "Hood Ornament", Chrome, new Vector3(0f, s.BodyTop + 0.05f, 3.05f), new Vector3(0.06f, 0.1f, 0.06f));
    }

    private static void Pickup(SceneObject root)
    {
        var paint = Paint("Pickup Orange", 0.78f, 0.37f, 0.12f);
        var s = new Shape(Length: 5.3f, Width: 1.95f, Clearance: 0.35f, BodyTop: 1.2f,
            CabinBack: -0.55f, CabinFront: 1.0f, RoofHeight: 1.9f, WheelDiameter: 0.82f, WheelBase: 3.3f,
            RoofInset: 0.08f, WindshieldRake: 0.35f, RearRake: 0.02f);
        // The body reaches only to the back of the cab; behind it an open bed.
        Body(root, s, paint, Chrome, bodyBack: -0.6f);
        float bedFront = -0.65f, bedBack = -s.Length * 0.5f;
        float bedLength = bedFront - bedBack, bedMid = (bedFront + bedBack) * 0.5f;
        Box(root, "Bed Floor", Trim, new Vector3(0f, s.Clearance + 0.35f, bedMid), new Vector3(s.Width - 0.1f, 0.06f, bedLength));
        Box(root, "Bed Under", paint, new Vector3(0f, s.Clearance + 0.2f, bedMid), new Vector3(s.Width, 0.3f, bedLength));
        for (int side = -1; side <= 1; side += 2)
        {
            Box(root, "Bed Side", paint, new Vector3(side * (s.Width * 0.5f - 0.04f), (s.Clearance + s.BodyTop) * 0.5f + 0.1f, bedMid),
                new Vector3(0.08f, s.BodyTop - s.Clearance - 0.2f, bedLength));
            Box(root, "Bed Rail", Trim, new Vector3(side * (s.Width * 0.5f - 0.04f), s.BodyTop + 0.02f, bedMid), new Vector3(0.1f, 0.04f, bedLength));
        }
        Box(root, "Tailgate", paint, new Vector3(0f, (s.Clearance + s.BodyTop) * 0.5f + 0.1f, bedBack + 0.04f), new Vector3(s.Width, s.BodyTop - s.Clearance - 0.2f, 0.08f));
        // A bull bar at the front.
        for (int side = -1; side <= 1; side += 2)
            Rod(root, "Bull Bar Post", Chrome, new Vector3(side * 0.55f, 0.45f, 2.72f), new Vector3(side * 0.55f, 1.05f, 2.72f), 0.07f);
        Rod(root, "Bull Bar", Chrome, new Vector3(-0.6f, 1.05f, 2.72f), new Vector3(0.6f, 1.05f, 2.72f), 0.07f);
        Rod(root, "Bull Bar Low", Chrome, new Vector3(-0.6f, 0.62f, 2.74f), new Vector3(0.6f, 0.62f, 2.74f), 0.06f);
    }

    private static void Copcar(SceneObject root)
    {
        var paint = Paint("Police Black", 0.06f, 0.065f, 0.08f);
        var s = SedanShape;
        Body(root, s, paint, Trim, roof: White);
        // White doors, the light bar (red and blue), a push bar and a spot lamp.
        for (int side = -1; side <= 1; side += 2)
            Box(root, "Door Panel", White, new Vector3(side * (s.Width * 0.5f + 0.004f), 0.62f, -0.2f), new Vector3(0.01f, 0.5f, 2.0f));
        Box(root, "Light Bar Base", Trim, new Vector3(0f, s.RoofHeight + 0.04f, -0.15f), new Vector3(1.3f, 0.06f, 0.3f));
        Box(root, "Light Bar Red", Red, new Vector3(0.34f, s.RoofHeight + 0.13f, -0.15f), new Vector3(0.56f, 0.12f, 0.26f));
        Box(root, "Light Bar Blue", Blue, new Vector3(-0.34f, s.RoofHeight + 0.13f, -0.15f), new Vector3(0.56f, 0.12f, 0.26f));
        Box(root, "Light Bar Middle", White, new Vector3(0f, s.RoofHeight + 0.12f, -0.15f), new Vector3(0.12f, 0.1f, 0.27f));
        Box(root, "Push Bar", Trim, new Vector3(0f, 0.6f, s.Length * 0.5f + 0.16f), new Vector3(1.1f, 0.42f, 0.07f));
        for (int side = -1; side <= 1; side += 2)
            Box(root, "Push Bar Strut", Trim, new Vector3(side * 0.42f, 0.55f, s.Length * 0.5f + 0.07f), new Vector3(0.06f, 0.3f, 0.16f));
        Rod(root, "Antenna", Trim, new Vector3(0.5f, s.RoofHeight, -1.05f), new Vector3(0.5f, s.RoofHeight + 0.55f, -1.1f), 0.012f);
    }

    // ---- what every car has ----

    /// <summary>
    /// The lower body, the glass cabin with its roof and pillars, the wheels in their arches, the
    /// lamps, the grille and the bumpers. <paramref name="bodyBack"/> cuts the lower body short (a pickup's bed
    /// takes the rest).
    /// </summary>
    private static void Body(SceneObject root, Shape s, Material paint, Material bumpers, float? bodyBack = null, Material? roof = null)
    {
        float half = s.Length * 0.5f;
        float back = bodyBack ?? -half;
        float lowerHeight = s.BodyTop - s.Clearance;
        Box(root, "Lower Body", paint, new Vector3(0f, s.Clearance + lowerHeight * 0.5f, (half + back) * 0.5f),
            new Vector3(s.Width, lowerHeight, half - back));
        // A slight taper on the nose and the tail, so the body does not read as a brick.
        Box(root, "Nose", paint, new Vector3(0f, s.BodyTop - 0.06f, half - 0.12f), new Vector3(s.Width - 0.04f, 0.14f, 0.32f), new Vector3(14f, 0f, 0f));
        if (bodyBack == null)
            Box(root, "Tail", paint, new Vector3(0f, s.BodyTop - 0.05f, -half + 0.1f), new Vector3(s.Width - 0.04f, 0.12f, 0.26f), new Vector3(-12f, 0f, 0f));

        // The cabin: dark glass, a roof over it, the windscreen and rear window raked.
        float cabinHeight = s.RoofHeight - s.BodyTop;
        float inset = s.RoofInset;
        float roofBack = s.CabinBack + cabinHeight * s.RearRake, roofFront = s.CabinFront - cabinHeight * s.WindshieldRake;
        Box(root, "Cabin Glass", Glass, new Vector3(0f, s.BodyTop + cabinHeight * 0.5f, (roofBack + roofFront) * 0.5f),
            new Vector3(s.Width - inset * 2f - 0.02f, cabinHeight, roofFront - roofBack));
        Box(root, "Roof", roof ?? paint, new Vector3(0f, s.RoofHeight - 0.03f, (roofBack + roofFront) * 0.5f),
            new Vector3(s.Width - inset * 2f, 0.07f, roofFront - roofBack + 0.06f));
        Slope(root, "Windscreen", Glass, new Vector3(0f, s.BodyTop, s.CabinFront), new Vector3(0f, s.RoofHeight - 0.02f, roofFront), s.Width - inset * 2f - 0.04f);
        Slope(root, "Rear Window", Glass, new Vector3(0f, s.BodyTop, s.CabinBack), new Vector3(0f, s.RoofHeight - 0.02f, roofBack), s.Width - inset * 2f - 0.04f);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (s.Width * 0.5f - inset);
            Slope(root, "A Pillar", paint, new Vector3(x, s.BodyTop, s.CabinFront), new Vector3(x, s.RoofHeight - 0.02f, roofFront), 0.07f);
            Slope(root, "C Pillar", paint, new Vector3(x, s.BodyTop, s.CabinBack), new Vector3(x, s.RoofHeight - 0.02f, roofBack), 0.09f);
            Box(root, "B Pillar", paint, new Vector3(x, s.BodyTop + cabinHeight * 0.5f, (roofBack + roofFront) * 0.5f + 0.1f), new Vector3(0.05f, cabinHeight, 0.1f));
            Box(root, "Mirror", paint, new Vector3(side * (s.Width * 0.5f + 0.08f), s.BodyTop + 0.08f, s.CabinFront - 0.1f), new Vector3(0.16f, 0.1f, 0.08f));
            Box(root, "Door Line", Trim, new Vector3(side * (s.Width * 0.5f + 0.002f), (s.Clearance + s.BodyTop) * 0.5f + 0.05f, (roofBack + roofFront) * 0.5f + 0.1f),
                new Vector3(0.01f, lowerHeight * 0.7f, 0.02f));
            Box(root, "Door Handle", Trim, new Vector3(side * (s.Width * 0.5f + 0.006f), s.BodyTop - 0.12f, (roofBack + roofFront) * 0.5f + 0.4f), new Vector3(0.02f, 0.03f, 0.14f));
            Box(root, "Head Lamp", HeadLamp, new Vector3(side * (s.Width * 0.5f - 0.25f), s.BodyTop - 0.16f, half + 0.005f), new Vector3(0.36f, 0.12f, 0.02f));
            Box(root, "Tail Lamp", TailLamp, new Vector3(side * (s.Width * 0.5f - 0.22f), s.BodyTop - 0.14f, -half - 0.005f), new Vector3(0.32f, 0.1f, 0.02f));
        }
        Box(root, "Grille", Trim, new Vector3(0f, s.BodyTop - 0.2f, half + 0.006f), new Vector3(s.Width * 0.42f, 0.16f, 0.02f));
        Box(root, "Number Plate", White, new Vector3(0f, s.Clearance + 0.2f, -half - 0.04f), new Vector3(0.5f, 0.12f, 0.02f));
        Box(root, "Front Bumper", bumpers, new Vector3(0f, s.Clearance + 0.12f, half + 0.05f), new Vector3(s.Width + 0.02f, 0.16f, 0.12f));
        Box(root, "Rear Bumper", bumpers, new Vector3(0f, s.Clearance + 0.12f, -half - 0.05f), new Vector3(s.Width + 0.02f, 0.16f, 0.12f));
        Wheels(root, s);
    }

    private static void Wheels(SceneObject root, Shape s)
    {
        float r = s.WheelDiameter * 0.5f;
        for (int axle = -1; axle <= 1; axle += 2)
        {
            float z = axle * s.WheelBase * 0.5f;
            // A dark arch over each wheel, cut into the body from its sill up.
            float archTop = MathF.Min(s.Clearance + s.WheelDiameter * 0.62f, s.BodyTop - 0.12f);
            Box(root, "Wheel Well", Trim, new Vector3(0f, (s.Clearance + archTop) * 0.5f, z),
                new Vector3(s.Width + 0.01f, archTop - s.Clearance, s.WheelDiameter * 1.12f));
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (s.Width * 0.5f - 0.12f);
                Rod(root, "Tyre", Tyre, new Vector3(x - 0.13f, r, z), new Vector3(x + 0.13f, r, z), s.WheelDiameter);
                Rod(root, "Rim", Chrome, new Vector3(x + side * 0.12f, r, z), new Vector3(x + side * 0.145f, r, z), s.WheelDiameter * 0.58f);
                Rod(root, "Hub Cap", Trim, new Vector3(x + side * 0.14f, r, z), new Vector3(x + side * 0.155f, r, z), s.WheelDiameter * 0.18f);
            }
        }
    }

    /// <summary>A thin slab from <paramref name="low"/> to <paramref name="high"/>, <paramref name="width"/> across X (a raked window or pillar).</summary>
    private static void Slope(SceneObject root, string name, Material material, Vector3 low, Vector3 high, float width)
    {
        var d = high - low;
        float length = d.Length();
        Part(root, name, PrimitiveMesh.Cube, material, (low + high) * 0.5f, new Vector3(width, length, 0.04f), FromTo(Vector3.UnitY, d / length));
    }
}
