using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Game.Mission;

namespace Marksman.Game.Scenes;

/// <summary>
/// The practice range of the training missions, built into a level object where a mission puts its
/// enemies. Lesson 1: bottles on a fence beside the line, 20 to 35 m from the wagon. Lesson 2: bottles
/// on posts 60 to 95 m down the line, too far to hit with the scope drifting. Lesson 3: steel plates
/// on a cart that drives up and down a track 60 m out from the train, fast enough to need a lead. Everything is laid out from the
/// level's start point and the way it faces, on the side of the train away from the telegraph poles,
/// and no farther out than the trees begin, so nothing of the scenery stands in the line of fire.
/// Each target is named with <see cref="Level.EnemyMarker"/> and has a one-hit health, so the level
/// gathers, counts and clears them as it does enemies.
/// </summary>
public static class TrainingTargets
{
    public const int LessonCount = 3;

    /// <summary>Sideways from the track to the fence and the far posts (−X, clear of the poles).</summary>
    private const float FenceX = -12f;
    private const float PostsX = -12.5f;
    // The cart runs a farm track out in the field, far enough that the bullet's flight asks for a lead.
    private const float CartX = -60f;
    private const float FenceTopY = 1.1f;
    private const float BedTopY = 1.1f;

    private static readonly Material FenceWood = new("Fence Wood", new Color(0.52f, 0.4f, 0.27f));
    // Lit a little from within: a board with the sun behind it must still read pale, or the bottle on it is lost.
    private static readonly Material BoardPaint = new("Target Board", new Color(0.84f, 0.8f, 0.7f)) { Emission = new Color(0.16f, 0.15f, 0.13f) };
    private static readonly Material PlateSteel = new("Target Plate", new Color(0.9f, 0.9f, 0.88f));
    private static readonly Material PlateCentre = new("Target Centre", new Color(0.85f, 0.16f, 0.12f));
    private static readonly Material CartPaint = new("Cart Paint", new Color(0.22f, 0.36f, 0.55f));
    private static readonly Material CartDark = new("Cart Dark", new Color(0.16f, 0.16f, 0.18f));
    private static readonly Material[] BottleGlass =
    [
        new("Bottle Green", new Color(0.14f, 0.55f, 0.24f)) { Emission = new Color(0.03f, 0.12f, 0.05f) },
        new("Bottle Amber", new Color(0.78f, 0.45f, 0.1f)) { Emission = new Color(0.16f, 0.08f, 0.01f) },
        new("Bottle Blue", new Color(0.25f, 0.5f, 0.85f)) { Emission = new Color(0.04f, 0.08f, 0.16f) },
    ];

    /// <summary>The lesson of a tutorial number: 1 to 3, counting round for any later number.</summary>
    public static int Lesson(int tutorialNumber) => ((Math.Max(1, tutorialNumber) - 1) % LessonCount) + 1;

    /// <summary>How many targets a lesson's level holds (lesson 2 has one post for each of its distances).</summary>
    public static int TargetCount(int lesson) => Lesson(lesson) == 1 ? 5 : 4;

    /// <summary>
    /// Builds the lesson's range into <paramref name="root"/>, which must already hold its
    /// <see cref="Level.StartPointName"/>.
    /// </summary>
    public static void Fill(SceneObject root, int lesson)
    {
        var start = root.Transform.Find(Level.StartPointName);
        Vector3 at = start?.LocalPosition ?? Vector3.Zero;
        // The start faces along +Z or −Z; the range lies ahead of it.
        float ahead = start == null || MathF.Cos(start.LocalEulerAngles.Y * Rotations.Deg2Rad) >= 0f ? 1f : -1f;
        switch (Lesson(lesson))
        {
            case 1: Fence(root, at, ahead); break;
            case 2: FarPosts(root, at, ahead); break;
            default: Cart(root, at, ahead); break;
        }
    }

    private static void Fence(SceneObject root, Vector3 start, float ahead)
    {
        var fence = new SceneObject("Fence", root);
        fence.Transform.LocalPosition = new Vector3(FenceX, 0f, start.Z + ahead * 24f);
        const float half = 10f;
        for (float z = -half; z <= half + 0.01f; z += 2.5f)
            TrainPieces.Part(fence, "Post", PrimitiveMesh.Cube, FenceWood, new Vector3(0f, 0.6f, z), new Vector3(0.14f, 1.2f, 0.14f));
        TrainPieces.Part(fence, "Rail Low", PrimitiveMesh.Cube, FenceWood, new Vector3(0f, 0.5f, 0f), new Vector3(0.06f, 0.12f, half * 2f));
        TrainPieces.Part(fence, "Rail Top", PrimitiveMesh.Cube, FenceWood, new Vector3(0f, FenceTopY - 0.05f, 0f), new Vector3(0.18f, 0.1f, half * 2f));
        fence.AddComponent(new BoxCollider { Size = new Vector3(0.18f, FenceTopY, half * 2f), Center = new Vector3(0f, FenceTopY * 0.5f, 0f) });
        int count = TargetCount(1);
        for (int i = 0; i < count; i++)
        {
            float z = (i - (count - 1) * 0.5f) * 3.5f * ahead;
            Board(fence, new Vector3(-0.2f, FenceTopY, z), new Vector2(0.75f, 0.75f), start - fence.Transform.LocalPosition);
            Bottle(fence, i, new Vector3(0f, FenceTopY, z), 1.3f);
        }
    }

    private static void FarPosts(SceneObject root, Vector3 start, float ahead)
    {
        var range = new SceneObject("Far Posts", root);
        range.Transform.LocalPosition = new Vector3(PostsX, 0f, start.Z);
        float[] distances = [60f, 71f, 82f, 93f];
        for (int i = 0; i < distances.Length; i++)
        {
            float z = distances[i] * ahead;
            // The nearer the post, the farther out to the side, so no board hides a bottle behind it.
            var post = new SceneObject($"Post {i + 1}", range);
            post.Transform.LocalPosition = new Vector3(0.9f * i, 0f, z);
            post.Transform.LocalRotation = Rotations.Euler(0f, TrainPieces.YawTowards(range.Transform.LocalPosition + post.Transform.LocalPosition, start), 0f);
            TrainPieces.Part(post, "Stake", PrimitiveMesh.Cube, FenceWood, new Vector3(0f, 0.6f, 0f), new Vector3(0.16f, 1.2f, 0.16f));
            TrainPieces.Part(post, "Shelf", PrimitiveMesh.Cube, FenceWood, new Vector3(0f, 1.23f, 0f), new Vector3(0.5f, 0.06f, 0.4f));
            TrainPieces.Part(post, "Board", PrimitiveMesh.Cube, BoardPaint, new Vector3(0f, 1.85f, -0.3f), new Vector3(1.5f, 1.5f, 0.04f));
            post.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.26f, 0.4f), Center = new Vector3(0f, 0.63f, 0f) });
            Bottle(post, i, new Vector3(0f, 1.26f, 0f), 2.2f);
        }
    }

    private static void Cart(SceneObject root, Vector3 start, float ahead)
    {
        var cart = new SceneObject("Cart", root);
        float centre = start.Z + ahead * 19f;
        cart.Transform.LocalPosition = new Vector3(CartX, 0f, centre);
        cart.AddComponent(new TrainingCart { centreZ = centre, halfRun = 25f, period = 16f });
        cart.AddComponent(new BoxCollider { Size = new Vector3(2.2f, 1.1f, 5.6f), Center = new Vector3(0f, 0.75f, 0f) });
        TrainPieces.Part(cart, "Bed", PrimitiveMesh.Cube, CartPaint, new Vector3(0f, 0.95f, -0.6f), new Vector3(2.2f, 0.3f, 4.4f), isStatic: false);
        TrainPieces.Part(cart, "Cab", PrimitiveMesh.Cube, CartPaint, new Vector3(0f, 1.45f, 2.2f), new Vector3(2.1f, 1.5f, 1.3f), isStatic: false);
        TrainPieces.Part(cart, "Windscreen", PrimitiveMesh.Cube, CartDark, new Vector3(0f, 1.75f, 2.86f), new Vector3(1.8f, 0.6f, 0.04f), isStatic: false);
        for (int axle = 0; axle < 2; axle++)
            for (int side = -1; side <= 1; side += 2)
                TrainPieces.Part(cart, "Tyre", PrimitiveMesh.Cylinder, CartDark, new Vector3(side * 1.05f, 0.42f, axle == 0 ? 1.9f : -2f), new Vector3(0.84f, 0.12f, 0.84f), isStatic: false)
                    .Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        int count = TargetCount(3);
        for (int i = 0; i < count; i++)
        {
            // Tall and short stands by turns, so plates seen from down the road do not cover each other.
            float stand = i % 2 == 0 ? 0.5f : 1f;
            const float radius = 0.26f;
            var plate = Target(cart, $"Plate {i + 1}{Level.EnemyMarker}", new Vector3(0f, BedTopY + stand + radius, -2.3f + i * 1.15f));
            // Facing the train (+X).
            plate.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
            var hinge = new SceneObject("Hinge", plate);
            hinge.Transform.LocalPosition = new Vector3(0f, -(stand + radius), 0f);
            TrainPieces.Part(hinge, "Stand", PrimitiveMesh.Cube, CartDark, new Vector3(0f, stand * 0.5f, -0.03f), new Vector3(0.06f, stand, 0.04f), isStatic: false);
            var disc = TrainPieces.Part(hinge, "Plate", PrimitiveMesh.Cylinder, PlateSteel, new Vector3(0f, stand + radius, 0f), new Vector3(radius * 2f, 0.015f, radius * 2f), isStatic: false);
            disc.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            var bull = TrainPieces.Part(hinge, "Centre", PrimitiveMesh.Cylinder, PlateCentre, new Vector3(0f, stand + radius, 0.018f), new Vector3(0.22f, 0.006f, 0.22f), isStatic: false);
            bull.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            // A little wider than the steel: a practice plate should forgive a graze.
            plate.AddComponent(new BoxCollider { Size = new Vector3(0.62f, 0.62f, 0.1f) });
            plate.AddComponent(new TrainingTarget { kind = TrainingTargetKind.Plate, visual = hinge.Transform });
        }
    }

    /// <summary>A pale board standing behind a target, so it stands out against trees and fields; it turns to face <paramref name="viewer"/>.</summary>
    private static void Board(SceneObject parent, Vector3 foot, Vector2 size, Vector3 viewer)
    {
        var board = new SceneObject("Board", parent);
        board.Transform.LocalPosition = foot;
        board.Transform.LocalRotation = Rotations.Euler(0f, TrainPieces.YawTowards(foot, viewer), 0f);
        TrainPieces.Part(board, "Plank", PrimitiveMesh.Cube, BoardPaint, new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(size.X, size.Y, 0.04f));
        TrainPieces.Part(board, "Stake", PrimitiveMesh.Cube, FenceWood, new Vector3(0f, (size.Y * 0.5f - foot.Y) * 0.5f, -0.04f), new Vector3(0.08f, foot.Y + size.Y * 0.5f, 0.05f));
    }

    /// <summary>A bottle standing at <paramref name="foot"/>; the target's own position is the middle of its body, where an aim goes.</summary>
    private static void Bottle(SceneObject parent, int index, Vector3 foot, float size)
    {
        var glass = BottleGlass[index % BottleGlass.Length];
        float body = 0.26f * size, width = 0.13f * size;
        var target = Target(parent, $"Bottle {index + 1}{Level.EnemyMarker}", foot + new Vector3(0f, body * 0.5f, 0f));
        var look = new SceneObject("Glass", target);
        look.Transform.LocalPosition = new Vector3(0f, -body * 0.5f, 0f);
        TrainPieces.Part(look, "Body", PrimitiveMesh.Cylinder, glass, new Vector3(0f, body * 0.5f, 0f), new Vector3(width, body * 0.5f, width), isStatic: false);
        TrainPieces.Part(look, "Shoulder", PrimitiveMesh.Sphere, glass, new Vector3(0f, body, 0f), new Vector3(width, width * 0.7f, width), isStatic: false);
        TrainPieces.Part(look, "Neck", PrimitiveMesh.Cylinder, glass, new Vector3(0f, body + 0.08f * size, 0f), new Vector3(width * 0.38f, 0.06f * size, width * 0.38f), isStatic: false);
        // Wider and taller than the glass: at range the bottle is a few pixels, and practice should forgive a graze.
        target.AddComponent(new BoxCollider { Size = new Vector3(width * 1.8f, body + 0.2f * size, width * 1.8f), Center = new Vector3(0f, 0.08f * size, 0f) });

        var shards = new List<Transform>();
        const int pieces = 8;
        for (int s = 0; s < pieces; s++)
        {
            float a = s * MathF.Tau / pieces;
            var piece = TrainPieces.Part(target, "Shard", PrimitiveMesh.Cube, glass,
                new Vector3(MathF.Cos(a) * width * 0.4f, (s % 3 - 1) * body * 0.3f, MathF.Sin(a) * width * 0.4f),
                new Vector3(0.06f, 0.08f, 0.025f) * size, isStatic: false);
            shards.Add(piece.Transform);
        }
        // Last, so it takes its parts as built: it hides the pieces and pops the glass in.
        target.AddComponent(new TrainingTarget { kind = TrainingTargetKind.Bottle, visual = look.Transform, shards = shards.ToArray(), groundY = 0.02f });
    }

    private static SceneObject Target(SceneObject parent, string name, Vector3 at)
    {
        var target = new SceneObject(name, parent);
        target.Transform.LocalPosition = at;
        // One hit of any rifle breaks it.
        target.AddComponent(new Health(1f));
        return target;
    }
}
