using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Models;

namespace Marksman.Game.Mission;

/// <summary>
/// The train every mission is played on and the pieces each kind of mission builds with: the
/// slices' speed and length, the wagons' deck, the player on the last wagon with the equipped rifle,
/// the second train's wagons, the end point's markers and the plain primitive part. The mission
/// scene's builder lays the rest out with them.
/// </summary>
public static class TrainPieces
{
    public const float SliceSpeed = 25f;

    /// <summary>Length of a slice's ground along Z.</summary>
    public const float SliceLength = 240f;

    /// <summary>Where new slices come in (Z), beyond the fog ahead of the train.</summary>
    public const float SceneryStartZ = 215f;

    /// <summary>Height of the wagons' floor, where the player and the enemies on the train stand.</summary>
    public const float DeckY = 1.4f;

    internal const float WagonLength = 11f, WagonWidth = 3f;

    internal static readonly float[] WagonCentres = [17.5f, 5.5f, -6.5f, -18.5f];

    internal const float BodyFogEnd = 175f;

    internal static readonly Material Ballast = new("Ballast", new Color(0.45f, 0.42f, 0.40f));

    internal static readonly Material LocoDark = new("Locomotive Dark", new Color(0.16f, 0.16f, 0.18f));

    internal static readonly Material WagonDeck = new("Wagon Deck", new Color(0.47f, 0.34f, 0.22f));

    internal static readonly Material WagonFrame = new("Wagon Frame", new Color(0.22f, 0.24f, 0.27f));

    /// <summary>The player's rifle: the equipped rifle's statistics once the game knows them, else a plain scoped bolt-action.</summary>
    public static GunStats PlayerGun(out string gunName)
    {
        var controller = SceneObject.FindObjectOfType<GlobalGameController>();
        gunName = controller?.equippedWeaponKey ?? "M24";
        var state = controller?.equippedWeaponState;
        return GunFor(state is { stateParsed: true } ? state.currentWeaponStats : null);
    }

    /// <summary>
    /// A rifle's derived statistics as a gun shoots with them; without statistics, or with ones that
    /// do no damage, a plain scoped bolt-action.
    /// </summary>
    public static GunStats GunFor(WeaponStats? stats)
    {
        if (stats is not { } s || !(s.damage > 0f))
            return new GunStats { Damage = 120f, Magnification = 4f, FireRate = 1f, ClipSize = 5, ReloadTime = 3f, Stability = 30f, Range = 600f, MuzzleVelocity = WeaponModel.DefaultMuzzleVelocity };
        return new GunStats
        {
            Damage = s.damage,
            Magnification = s.zoomValue,
            FireRate = s.fireRate > 0f ? s.fireRate : 1f,
            ClipSize = s.clipSize,
            ReloadTime = s.reloadTime,
            Stability = s.stability,
            Range = s.range,
            Kick = s.kickPower,
            MuzzleVelocity = s.muzzleVelocity > 0f ? s.muzzleVelocity : WeaponModel.DefaultMuzzleVelocity,
        };
    }

    internal static void Wheels(SceneObject car, float length)
    {
        for (int axle = -1; axle <= 1; axle += 2)
            for (int side = -1; side <= 1; side += 2)
                Part(car, "Wheel", PrimitiveMesh.Cylinder, LocoDark, new Vector3(side * 0.72f, 0.45f, axle * length * 0.32f), new Vector3(0.9f, 0.08f, 0.9f))
                    .Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
    }

    internal static PlayerMotor Player(float distance = DefaultDistance)
    {
        var gun = PlayerGun(out string gunName);
        var motor = CharacterFactory.CreatePlayer(new Vector3(0f, DeckY, WagonCentres[^1]), 0f, gun, gunName);
        if (motor.CurrentGun is { } held) RifleModels.InHands(held.SceneObject, gunName);
        if (motor.Camera is { } cam)
        {
            cam.ClearColor = new Color(0.56f, 0.74f, 0.9f);
            cam.FogEnabled = true;
            cam.FogColor = new Color(0.74f, 0.82f, 0.9f);
            // The haze thickens past the farthest gunman, never before him, and the view reaches well beyond.
            cam.FogStart = MathF.Max(60f, distance * 0.6f);
            cam.FogEnd = MathF.Max(BodyFogEnd, distance * 2.5f);
            cam.FarClip = MathF.Max(450f, distance * 3f);
        }
        return motor;
    }

    /// <summary>Where a mission's fight opens when the catalogue does not say how far: the first mission's distance.</summary>
    public const float DefaultDistance = 250f;

    /// <summary>The end point's zone: its progress ring and pulsing marker, <paramref name="ringHeight"/> and <paramref name="markerHeight"/> above it.</summary>
    internal static ActionPoint EndAction(SceneObject end, SceneObject markers, int variant, float ringHeight, float markerHeight)
    {
        var ring = MarkerImage(markers, $"End Ring {variant + 1}", end.Transform, Sprite.Ring, new Vector2(96f, 96f), new Vector3(0f, ringHeight, 0f));
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0f;
        ring.Color = new Color(1f, 0.85f, 0.25f);
        var marker = MarkerImage(markers, $"End Marker {variant + 1}", end.Transform, Sprite.Warning, new Vector2(56f, 56f), new Vector3(0f, markerHeight, 0f));
        marker.Color = new Color(1f, 0.9f, 0.3f);

        var action = end.AddComponent<ActionPoint>();
        action.progressImage = ring;
        action.attentionImage = marker;
        return action;
    }

    internal static Image MarkerImage(SceneObject canvas, string name, Transform target, Sprite sprite, Vector2 size, Vector3 offset)
    {
        var rect = new RectTransform();
        var o = new SceneObject(name, canvas, rect);
        rect.Place(Vector2.Zero, Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        o.AddComponent(new WorldFollower { Target = target, WorldOffset = offset });
        // Hidden until the level's zone shows them; a level not picked never does.
        o.SetActive(false);
        return image;
    }

    /// <summary>A flat wagon of the second train, on its own track at <paramref name="at"/>; returns where its gunman stands on the deck.</summary>
    internal static Vector3 FarWagon(SceneObject root, string name, Vector3 at)
    {
        var wagon = new SceneObject(name, root);
        wagon.Transform.LocalPosition = at;
        wagon.AddComponent(new BoxCollider { Size = new Vector3(WagonWidth, 0.6f, WagonLength), Center = new Vector3(0f, DeckY - 0.3f, 0f) });
        Part(wagon, "Frame", PrimitiveMesh.Cube, WagonFrame, new Vector3(0f, DeckY - 0.45f, 0f), new Vector3(WagonWidth - 0.2f, 0.3f, WagonLength));
        Part(wagon, "Deck", PrimitiveMesh.Cube, WagonDeck, new Vector3(0f, DeckY - 0.1f, 0f), new Vector3(WagonWidth, 0.2f, WagonLength));
        Part(wagon, "Ballast", PrimitiveMesh.Cube, Ballast, new Vector3(0f, 0.05f, 0f), new Vector3(3.4f, 0.2f, WagonLength + 1f));
        Wheels(wagon, WagonLength);
        return at + new Vector3(0f, DeckY, 0f);
    }

    internal static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Rotations.Rad2Deg;

    /// <summary>
    /// A long static box laid as <paramref name="pieces"/> lengths along its longest level side, so
    /// where a lamp reaches it the lamp's light can be worked out at the corners of a few short
    /// lengths instead of over every pixel of the whole.
    /// </summary>
    internal static void Lengths(SceneObject parent, string name, Material material, Vector3 localPosition, Vector3 localScale, int pieces)
    {
        bool alongX = localScale.X > localScale.Z;
        float whole = alongX ? localScale.X : localScale.Z, length = whole / pieces;
        for (int i = 0; i < pieces; i++)
        {
            float offset = -whole * 0.5f + (i + 0.5f) * length;
            Part(parent, name, PrimitiveMesh.Cube, material, localPosition + (alongX ? new Vector3(offset, 0f, 0f) : new Vector3(0f, 0f, offset)),
                alongX ? localScale with { X = length } : localScale with { Z = length });
        }
    }

    internal static SceneObject Part(SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 localPosition, Vector3 localScale,
        bool isStatic = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = isStatic });
        return o;
    }
}
