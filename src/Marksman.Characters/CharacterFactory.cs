using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;

namespace Marksman.Characters;

/// <summary>What a player character is built with besides its first gun.</summary>
public sealed record PlayerOptions
{
    public string Name { get; init; } = "Player";
    public float MaxHealth { get; init; } = 100f;
    public float HeadshotMultiplier { get; init; } = 3f;
    public CharacterLook Look { get; init; } = CharacterLook.Player;
}

/// <summary>How tough and how sharp an enemy is. Missions make them harder by raising these.</summary>
public sealed record EnemyProfile
{
    public float MaxHealth { get; init; } = 150f;
    public float HeadshotMultiplier { get; init; } = 3f;

    /// <summary>A carbine: light hits, quick follow-ups, made for the distances on and around a train.</summary>
    public GunStats Gun { get; init; } = new()
    {
        Damage = 8f,
        Magnification = 1f,
        FireRate = 1.5f,
        ClipSize = 6,
        ReloadTime = 2.2f,
        Stability = 50f,
        Range = 80f,
    };

    public string GunName { get; init; } = "Carbine";
    public float BaseAccuracy { get; init; } = 0.75f;
    public float HalfAccuracyDistance { get; init; } = 30f;
    public float ViewDistance { get; init; } = 60f;
    public float FieldOfView { get; init; } = 110f;
    public float MoveSpeed { get; init; } = 3.5f;
    public int ShotsPerBurst { get; init; } = 2;
    public CharacterLook Look { get; init; } = CharacterLook.Enemy;

    /// <summary>False leaves off the vest and helmet, for someone dressed in other clothes over the body.</summary>
    public bool Kit { get; init; } = true;
}

/// <summary>
/// Builds characters from primitives, ready to play: a low-poly soldier (legs, torso, head, arms
/// holding a rifle), a body capsule and a head sphere that marks headshots, health, the shared
/// body, and the player's motor or the enemy's brain. Positions and yaws are relative to the
/// parent when one is given. Object names other scripts look up: the enemy's torso is
/// "Object06" (its skin), the player's camera is "Camera Pivot/Camera", guns are "Rifle" objects.
/// </summary>
public static class CharacterFactory
{
    private const float HeadDiameter = 0.26f;

    /// <summary>The player, tagged "Player", with a third-person camera (tagged "MainCamera") and one gun.</summary>
    public static PlayerMotor CreatePlayer(Vector3 position, float yaw, GunStats gun, string gunName,
        SceneObject? parent = null, PlayerOptions? options = null)
    {
        options ??= new PlayerOptions();
        var root = Root(options.Name, "Player", position, yaw, parent);
        root.AddComponent(new Health(options.MaxHealth));
        var (body, _) = BuildBody(root, options.Look, options.HeadshotMultiplier, torsoName: "Torso", enemy: false);

        var pivot = new SceneObject("Camera Pivot", root);
        pivot.Transform.LocalPosition = new Vector3(0f, body.EyeHeight, 0f);
        var camObject = new SceneObject("Camera", pivot) { Tag = "MainCamera" };
        var camera = camObject.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.05f, FarClip = 1500f });

        var motor = root.AddComponent(new PlayerMotor { CameraPivot = pivot.Transform, Camera = camera, BaseFieldOfView = 60f });
        AddGun(motor, gun, gunName);
        motor.SetView(yaw + (parent?.Transform.EulerAngles.Y ?? 0f), 0f);
        return motor;
    }

    /// <summary>
    /// Gives the player another gun, held in the hands; the first becomes current, later ones wait
    /// put away until the player switches to them.
    /// </summary>
    public static Gun AddGun(PlayerMotor player, GunStats stats, string gunName)
    {
        var upper = player.Body?.Upper ?? player.Transform;
        var gun = BuildRifle(upper.SceneObject, stats, gunName, scoped: stats.SafeMagnification > 1f);
        gun.Owner = player.Transform;
        player.AddGun(gun);
        return gun;
    }

    /// <summary>
    /// An enemy named <paramref name="name"/> (missions name theirs with "_Enemy" in it), facing
    /// <paramref name="yaw"/>, idle until it sees the player.
    /// </summary>
    public static EnemyAI CreateEnemy(string name, Vector3 position, float yaw, EnemyProfile? profile = null, SceneObject? parent = null)
    {
        profile ??= new EnemyProfile();
        var root = Root(name, "Enemy", position, yaw, parent);
        root.AddComponent(new Health(profile.MaxHealth));
        var (_, upper) = BuildBody(root, profile.Look, profile.HeadshotMultiplier, torsoName: "Object06", enemy: true, dressed: profile.Kit);
        var gun = BuildRifle(upper, profile.Gun, profile.GunName, scoped: false);
        gun.Owner = root.Transform;
        var ai = root.AddComponent(new EnemyAI
        {
            BaseAccuracy = profile.BaseAccuracy,
            HalfAccuracyDistance = profile.HalfAccuracyDistance,
            ViewDistance = profile.ViewDistance,
            FieldOfView = profile.FieldOfView,
            MoveSpeed = profile.MoveSpeed,
            ShotsPerBurst = profile.ShotsPerBurst,
        });
        return ai;
    }

    /// <summary>
    /// A crate to hide behind and the cover point behind it: the point stands at
    /// <paramref name="position"/>, the crate just in front of it along <paramref name="facingYaw"/>
    /// (toward the expected danger). Default crate: 1.4 m wide, 1.05 m high, 0.7 m deep, which hides
    /// a crouching body and lets a standing one shoot over it.
    /// </summary>
    public static CoverPoint CreateCover(string name, Vector3 position, float facingYaw, Vector3? size = null, SceneObject? parent = null)
    {
        Vector3 s = size ?? new Vector3(1.4f, 1.05f, 0.7f);
        var root = Root(name, "Untagged", position, facingYaw, parent);
        var crate = new SceneObject("Crate", root);
        crate.Transform.LocalPosition = new Vector3(0f, s.Y * 0.5f, 0.45f + s.Z * 0.5f);
        crate.Transform.LocalScale = s;
        // Cover never moves: its parts merge with the scenery around it.
        crate.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Cube, Material = CharacterLook.CrateWood, Static = true });
        crate.AddComponent(new BoxCollider());
        // Two dark bands make it read as a crate rather than a block.
        for (int i = -1; i <= 1; i += 2)
        {
            var band = new SceneObject("Band", root);
            band.Transform.LocalPosition = crate.Transform.LocalPosition + new Vector3(i * s.X * 0.3f, 0f, 0f);
            band.Transform.LocalScale = new Vector3(0.08f, s.Y + 0.02f, s.Z + 0.02f);
            band.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Cube, Material = CharacterLook.CrateBand, Static = true });
        }
        return root.AddComponent<CoverPoint>();
    }

    // ---- the body ----

    internal static SceneObject Root(string name, string tag, Vector3 position, float yaw, SceneObject? parent)
    {
        var root = parent != null ? new SceneObject(name, parent) : new SceneObject(name);
        root.Tag = tag;
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        return root;
    }

    /// <summary>Legs, torso, head and arms under a model that pivots at the feet; the body capsule and the body component on the root.</summary>
    /// <summary>Without <paramref name="dressed"/>, the body goes bare of kit (vest and helmet, or pack and cap): the caller dresses it.
    /// With <paramref name="armsFree"/>, the arms hang at the sides (someone who carries no rifle).</summary>
    internal static (CharacterBody Body, SceneObject Upper) BuildBody(SceneObject root, CharacterLook look, float headshotMultiplier,
        string torsoName, bool enemy, bool dressed = true, bool armsFree = false)
    {
        var model = new SceneObject("Model", root);
        var legs = new SceneObject("Legs", model);
        var hips = new Transform[2];
        for (int side = -1; side <= 1; side += 2)
        {
            // Each leg hangs from its hip and swings there as one piece with its boot.
            var hip = new SceneObject(side < 0 ? "Hip L" : "Hip R", legs);
            hip.Transform.LocalPosition = new Vector3(side * 0.11f, 0.9f, 0f);
            hip.Transform.MovesAsOne = true;
            hips[(side + 1) / 2] = hip.Transform;
            Part(hip, side < 0 ? "Leg L" : "Leg R", PrimitiveMesh.Capsule, look.Trousers, new Vector3(0f, -0.43f, 0f), new Vector3(0.18f, 0.45f, 0.18f));
            Part(hip, side < 0 ? "Boot L" : "Boot R", PrimitiveMesh.Cube, look.Boots, new Vector3(0f, -0.84f, 0.04f), new Vector3(0.16f, 0.12f, 0.28f));
        }

        var upper = new SceneObject("Upper", model);
        upper.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // Crouching moves the upper body and squashes the legs; within them only the limbs' pivots
        // move on their own, so each of those is drawn as one piece too.
        upper.Transform.MovesAsOne = true;
        Part(upper, torsoName, PrimitiveMesh.Cube, look.Jacket, new Vector3(0f, 0.33f, 0f), new Vector3(0.46f, 0.6f, 0.26f));
        Part(upper, "Belt", PrimitiveMesh.Cube, look.Boots, new Vector3(0f, 0.04f, 0f), new Vector3(0.48f, 0.08f, 0.28f));

        var head = Part(upper, "Head", PrimitiveMesh.Sphere, look.Skin, new Vector3(0f, 0.73f, 0f), new Vector3(HeadDiameter));
        head.AddComponent(new SphereCollider { Radius = 0.5f });
        head.AddComponent(new HeadCollider { DamageMultiplier = headshotMultiplier });
        if (dressed && enemy)
        {
            // A tan plate vest over the slate jacket and a steel helmet, a wide dome sitting low.
            Part(upper, "Vest", PrimitiveMesh.Cube, look.Vest, new Vector3(0f, 0.36f, 0.01f), new Vector3(0.48f, 0.36f, 0.29f));
            Part(upper, "Helmet", PrimitiveMesh.Sphere, look.Headgear, new Vector3(0f, 0.78f, -0.005f), new Vector3(0.3f, 0.19f, 0.31f));
        }
        else if (dressed)
        {
            // A field pack on the back, short dark hair under a soft cap with a brim.
            Part(upper, "Pack", PrimitiveMesh.Cube, look.Vest, new Vector3(0f, 0.36f, -0.19f), new Vector3(0.34f, 0.38f, 0.14f));
            Part(upper, "Hair", PrimitiveMesh.Sphere, look.Boots, new Vector3(0f, 0.76f, -0.04f), new Vector3(0.27f, 0.2f, 0.24f));
            Part(upper, "Cap", PrimitiveMesh.Sphere, look.Headgear, new Vector3(0f, 0.8f, 0f), new Vector3(0.28f, 0.15f, 0.29f));
            Part(upper, "Brim", PrimitiveMesh.Cube, look.Headgear, new Vector3(0f, 0.79f, 0.14f), new Vector3(0.2f, 0.02f, 0.1f));
        }

        Transform? shoulderL = null, shoulderR = null;
        if (armsFree)
        {
            // Empty hands: the arms hang at the sides from the shoulders, where the walk swings them.
            shoulderR = Shoulder(upper, "Shoulder R", 1, look);
            shoulderL = Shoulder(upper, "Shoulder L", -1, look);
        }
        else
        {
            // Arms reach from the shoulders to the rifle's grip and fore-end.
            Limb(upper, "Arm R", new Vector3(0.27f, 0.58f, 0f), new Vector3(0.13f, 0.42f, 0.3f), 0.12f, look.Jacket);
            Limb(upper, "Arm L", new Vector3(-0.27f, 0.58f, 0f), new Vector3(0.07f, 0.45f, 0.6f), 0.12f, look.Jacket);
        }

        var capsule = root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.48f, Center = new Vector3(0f, 0.74f, 0f) });
        var body = root.AddComponent(new CharacterBody
        {
            Model = model.Transform,
            Upper = upper.Transform,
            Legs = legs.Transform,
            Head = head.Transform,
            BodyCollider = capsule,
            HipLeft = hips[0],
            HipRight = hips[1],
            ShoulderLeft = shoulderL,
            ShoulderRight = shoulderR,
        });
        return (body, upper);
    }

    /// <summary>A rifle held at the chest, pointing along the character's forward, with its <see cref="Gun"/>.</summary>
    internal static Gun BuildRifle(SceneObject upper, GunStats stats, string gunName, bool scoped)
    {
        var rifle = new SceneObject("Rifle", upper);
        rifle.Transform.LocalPosition = new Vector3(0.1f, 0.45f, 0.28f);
        Part(rifle, "Stock", PrimitiveMesh.Cube, CharacterLook.GunWood, new Vector3(0f, -0.02f, -0.2f), new Vector3(0.05f, 0.11f, 0.28f));
        Part(rifle, "Receiver", PrimitiveMesh.Cube, CharacterLook.GunMetal, new Vector3(0f, 0f, 0.1f), new Vector3(0.06f, 0.08f, 0.34f));
        Part(rifle, "Fore-end", PrimitiveMesh.Cube, CharacterLook.GunWood, new Vector3(0f, -0.01f, 0.36f), new Vector3(0.055f, 0.06f, 0.24f));
        var barrel = Part(rifle, "Barrel", PrimitiveMesh.Cylinder, CharacterLook.GunMetal, new Vector3(0f, 0.01f, 0.62f), new Vector3(0.025f, 0.26f, 0.025f));
        barrel.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Part(rifle, "Magazine", PrimitiveMesh.Cube, CharacterLook.GunMetal, new Vector3(0f, -0.08f, 0.12f), new Vector3(0.04f, 0.1f, 0.07f));
        if (scoped)
        {
            var scope = Part(rifle, "Scope", PrimitiveMesh.Cylinder, CharacterLook.GunMetal, new Vector3(0f, 0.08f, 0.1f), new Vector3(0.05f, 0.13f, 0.05f));
            scope.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            Part(rifle, "Scope Lens", PrimitiveMesh.Sphere, CharacterLook.ScopeGlass, new Vector3(0f, 0.08f, 0.23f), new Vector3(0.045f, 0.045f, 0.02f));
        }
        var gun = new Gun { GunName = gunName };
        gun.Configure(stats, gunName);
        return rifle.AddComponent(gun);
    }

    internal static SceneObject Part(SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = true });
        return o;
    }

    /// <summary>An arm hanging from a shoulder pivot, a sleeve and a hand; <see cref="ShoulderHand"/> below the pivot is where it holds things.</summary>
    private static Transform Shoulder(SceneObject upper, string name, int side, CharacterLook look)
    {
        var pivot = new SceneObject(name, upper);
        pivot.Transform.LocalPosition = new Vector3(side * 0.29f, 0.58f, 0f);
        pivot.Transform.MovesAsOne = true;
        Part(pivot, side < 0 ? "Arm L" : "Arm R", PrimitiveMesh.Capsule, look.Jacket, new Vector3(side * 0.02f, -0.27f, 0f), new Vector3(0.12f, 0.28f, 0.12f));
        Part(pivot, side < 0 ? "Hand L" : "Hand R", PrimitiveMesh.Sphere, look.Skin, ShoulderHand + new Vector3(side * 0.02f, 0.02f, 0f), new Vector3(0.1f));
        return pivot.Transform;
    }

    /// <summary>The hand of a hanging arm, in its shoulder's space.</summary>
    public static readonly Vector3 ShoulderHand = new(0f, -0.58f, 0f);

    /// <summary>A capsule from <paramref name="from"/> to <paramref name="to"/> (local to the parent).</summary>
    private static void Limb(SceneObject parent, string name, Vector3 from, Vector3 to, float thickness, Material material)
    {
        Vector3 d = to - from;
        float length = d.Length();
        var o = Part(parent, name, PrimitiveMesh.Capsule, material, (from + to) * 0.5f, new Vector3(thickness, length * 0.5f, thickness));
        o.Transform.LocalRotation = FromTo(Vector3.UnitY, d / length);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        Vector3 axis = Vector3.Cross(a, b);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
