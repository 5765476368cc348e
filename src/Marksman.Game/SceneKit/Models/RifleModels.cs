using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using static Marksman.Game.SceneKit.Models.ModelKit;

namespace Marksman.Game.SceneKit.Models;

/// <summary>
/// The seven rifles as stage models: KEY / "player_weapon" / "sniper"+n with the body, trigger,
/// bullet case and one piece per upgrade level of the muzzle brake, scope and magazine.
/// <para>
/// A model is in metres, 0.9 to 1.5 long, its barrel along +X with the muzzle at +X, the bolt side
/// (the rifle's right) facing −Z, and "player_weapon" turning about the middle of the rifle: a camera
/// looking along +Z sees it side on, muzzle to the right. Pieces of level n are named with n + 1
/// ("muzzle_brakes/muzzle_brake1" is level 0), so "scopes/scope5" and "magazines/magazine6" are
/// levels 4 and 5. The night-vision unit and the suppressor are named by their level itself, and
/// level 0 of each is an empty object: "night_vision/night_vision0" shows nothing,
/// "night_vision/night_vision1" is the first unit, "suppressors/suppressor1" the suppressor.
/// </para>
/// </summary>
public static class RifleModels
{
    public static readonly string[] Keys = ["M24", "SV-98 Tactical", "QBU-88", "M107", "APR570", "Thunder2000", "Blaze A80"];

    /// <summary>
    /// The highest level of each ladder with a visible piece (muzzle, scope, magazine) in the shipped
    /// catalogue; every rifle has one piece more than this of each kind.
    /// </summary>
    public const int MaxVisibleLevel = 5;

    /// <summary>The night-vision steps of the shipped catalogue, each with its own unit clipped on before the scope.</summary>
    public const int MaxNightVisionLevel = 2;

    /// <summary>The silencer steps of the shipped catalogue; the suppressor goes over whatever brake the muzzle has.</summary>
    public const int MaxSilencerLevel = 1;

    /// <summary>Where a rifle's pieces sit, in the rifle's own space.</summary>
    private sealed record Mounts(
        float MuzzleX, float BarrelDiameter,
        float ScopeX, float RailY,
        float MagazineX, float MagazineTopY, float MagazineLength, float MagazineWidth, float MagazineDepth,
        float Heft = 1f, float MagazinePitch = 0f, float BarrelY = 0.012f);

    /// <summary>The materials one rifle is painted with; <see cref="Standard"/> is the rifle's own.</summary>
    private sealed record Paints(Material Standard, Material Steel, Material Polymer, Material Glass, Material Brass, Material Accent);

    private static readonly Material Steel = Paint("Rifle Steel", 0.15f, 0.16f, 0.18f);
    private static readonly Material Polymer = Paint("Rifle Polymer", 0.07f, 0.075f, 0.08f);
    private static readonly Material Glass = Glow("Scope Glass", 0.2f, 0.42f, 0.62f, 0.35f);
    private static readonly Material Brass = Paint("Cartridge Brass", 0.82f, 0.63f, 0.26f);
    private static readonly Material ColdGlow = Glow("Rifle Glow Cyan", 0.25f, 0.85f, 1f, 0.9f);
    private static readonly Material HotGlow = Glow("Rifle Glow Amber", 1f, 0.55f, 0.12f, 0.9f);
    private static readonly Material Cerakote = Paint("Suppressor Bronze", 0.3f, 0.27f, 0.22f);
    private static readonly Material NightOlive = Paint("Night Vision Olive", 0.2f, 0.24f, 0.17f);
    private static readonly Material NightLens = Glow("Night Vision Lens", 0.25f, 0.75f, 0.35f, 0.7f);
    private static readonly Material InfraredLens = Glow("Infrared Lens", 0.55f, 0.12f, 0.1f, 0.6f);

    /// <summary>The sniper number of a weapon key, 0 when it is not one of the seven.</summary>
    public static int SniperNumber(string weaponKey) => Array.IndexOf(Keys, weaponKey) + 1;

    /// <summary>The rifle's standard material's resource path ("Materials/sniper8" for the M24), or null for a key not among the seven.</summary>
    public static string? StandardMaterialPath(string weaponKey)
    {
        int n = SniperNumber(weaponKey);
        return n == 0 ? null : "Materials/sniper" + (n + 7);
    }

    /// <summary>
    /// Builds the rifle named <paramref name="weaponKey"/> under <paramref name="parent"/>, with its
    /// <see cref="GunVisualUpgrader"/> filled in. A key that is not one of the seven logs a warning
    /// and builds an empty stand-in (the root, its "player_weapon" and an upgrader without pieces),
    /// so a catalogue rifle without a model leaves a gap on the stage rather than stopping the menu.
    /// </summary>
    public static SceneObject Build(SceneObject parent, string weaponKey)
    {
        int number = SniperNumber(weaponKey);
        if (number == 0)
        {
            Log.Warning($"No rifle model for the weapon key \"{weaponKey}\"; the stage shows nothing for it");
            var empty = new SceneObject(weaponKey, parent);
            _ = new SceneObject("player_weapon", empty);
            empty.AddComponent<GunVisualUpgrader>();
            return empty;
        }
        var root = new SceneObject(weaponKey, parent);
        var turning = new SceneObject("player_weapon", root);
        // The stage turns this; its parts hold still against it and draw as one piece per material.
        turning.Transform.MovesAsOne = true;
        var sniper = new SceneObject("sniper" + number, turning);
        var standard = Material.Load(StandardMaterialPath(weaponKey)!) ?? Paint("Rifle " + weaponKey, 0.4f, 0.4f, 0.42f);
        var paints = new Paints(standard, Steel, Polymer, Glass, Brass, number == 7 ? HotGlow : ColdGlow);
        var mounts = number switch
        {
            1 => M24(sniper, paints),
            2 => Sv98(sniper, paints),
            3 => Qbu88(sniper, paints),
            4 => M107(sniper, paints),
            5 => Apr570(sniper, paints),
            6 => Thunder2000(sniper, paints),
            _ => BlazeA80(sniper, paints),
        };
        var (front, back) = Extent(sniper);
        sniper.Transform.LocalPosition = new Vector3(-(front + back) * 0.5f, 0f, 0f);
        root.AddComponent(new GunVisualUpgrader
        {
            muzzleUpgrades = Ladder(sniper, "muzzle_brakes", "muzzle_brake", level => MuzzleBrake(level, mounts, paints)),
            scopeUpgrades = Ladder(sniper, "scopes", "scope", level => Scope(level, mounts, paints)),
            magazineUpgrades = Ladder(sniper, "magazines", "magazine", level => Magazine(level, mounts, paints)),
            ammoPiece = sniper.Transform.Find("bullet_case")?.SceneObject,
            bodyPiece = sniper.Transform.Find("body")?.SceneObject,
            gripPiece = sniper.Transform.Find("trigger")?.SceneObject,
            nightVisionUpgrades = Gear(sniper, "night_vision", MaxNightVisionLevel, level => NightVision(level, mounts)),
            silencerUpgrades = Gear(sniper, "suppressors", "suppressor", MaxSilencerLevel, level => Suppressor(level, mounts, paints)),
        });
        return root;
    }

    /// <summary>
    /// Puts the model of <paramref name="weaponKey"/> in place of the plain rifle a character holds:
    /// its parts go, the model takes their place with the muzzle along the holder's forward and the
    /// trigger where the plain rifle's grip was. Its <see cref="GunVisualUpgrader"/> shows the levels
    /// the rifle has bought. Answers the model, or null (the plain rifle kept) for a key without one.
    /// </summary>
    public static SceneObject? InHands(SceneObject rifle, string weaponKey)
    {
        if (SniperNumber(weaponKey) == 0)
        {
            Log.Warning($"No rifle model for the weapon key \"{weaponKey}\"; the player holds a plain rifle");
            return null;
        }
        foreach (var child in rifle.Transform.Children.ToArray())
            if (child.SceneObject.GetComponent<MeshRenderer>() != null || child.SceneObject.GetComponent<GunVisualUpgrader>() != null)
                SceneObject.Destroy(child.SceneObject);
        var model = Build(rifle, weaponKey);
        var sniper = model.Transform.Find("player_weapon/sniper" + SniperNumber(weaponKey))!;
        // Muzzle from +X to the holder's +Z, the trigger (the sniper's origin) at the grip.
        model.Transform.LocalRotation = Rotations.Euler(0f, -90f, 0f);
        model.Transform.LocalScale = new Vector3(0.9f);
        model.Transform.LocalPosition = new Vector3(0f, 0.02f, -sniper.LocalPosition.X * 0.9f);
        return model;
    }

    // ---- ladders ----

    private static SceneObject[] Ladder(SceneObject sniper, string group, string piece, Func<int, Action<SceneObject, string>> build)
    {
        var parent = new SceneObject(group, sniper);
        var pieces = new SceneObject[MaxVisibleLevel + 1];
        for (int level = 0; level < pieces.Length; level++)
        {
            build(level)(parent, piece + (level + 1));
            pieces[level] = parent.Transform.GetChild(level).SceneObject;
        }
        return pieces;
    }

    /// <summary>
    /// A ladder of add-on pieces named by level, from an empty level 0 (nothing fitted) to
    /// <paramref name="max"/>.
    /// </summary>
    private static SceneObject[] Gear(SceneObject sniper, string group, int max, Func<int, Action<SceneObject, string>> build) =>
        Gear(sniper, group, group, max, build);

    private static SceneObject[] Gear(SceneObject sniper, string group, string piece, int max, Func<int, Action<SceneObject, string>> build)
    {
        var parent = new SceneObject(group, sniper);
        var pieces = new SceneObject[max + 1];
        pieces[0] = new SceneObject(piece + "0", parent);
        for (int level = 1; level <= max; level++)
        {
            build(level)(parent, piece + level);
            pieces[level] = parent.Transform.GetChild(level).SceneObject;
        }
        return pieces;
    }

    /// <summary>
    /// A suppressor can screwed over the muzzle, wide and long enough to swallow the biggest brake:
    /// end caps, grip rings and the dark bore at its front.
    /// </summary>
    private static Action<SceneObject, string> Suppressor(int level, Mounts m, Paints p) => (parent, name) =>
    {
        float h = m.Heft, d = m.BarrelDiameter, y = m.BarrelY;
        float x0 = m.MuzzleX - 0.02f * h, x1 = m.MuzzleX + (0.2f + 0.03f * level) * h;
        float width = d * 2.7f;
        var (_, f) = RodPieceX(parent, name, Cerakote, x0, x1, y, width);
        RodX(f, "Rear Cap", p.Steel, x0 - 0.008f * h, x0 + 0.012f * h, y, width * 1.06f);
        RodX(f, "Front Cap", p.Steel, x1 - 0.014f * h, x1 + 0.004f * h, y, width * 1.06f);
        RodX(f, "Bore", p.Polymer, x1 + 0.004f * h, x1 + 0.006f * h, y, d * 0.8f);
        for (int i = 0; i < 3; i++)
        {
            float x = x0 + (x1 - x0) * (0.22f + 0.07f * i);
            RodX(f, "Grip Ring " + (i + 1), p.Polymer, x, x + 0.006f * h, y, width * 1.03f);
        }
    };

    /// <summary>
    /// A night-vision unit that clips on before the scope's objective (the rifle's upgrader moves it
    /// to the front of whichever scope is shown): an olive tube with a green lens, a battery box and
    /// a foot down to the rail; the second step a bigger thermal unit with an infrared lamp beside it.
    /// Built with its back at X 0 on the scope's axis.
    /// </summary>
    private static Action<SceneObject, string> NightVision(int level, Mounts m) => (parent, name) =>
    {
        float h = MathF.Sqrt(m.Heft);
        bool thermal = level >= 2;
        float length = (thermal ? 0.13f : 0.095f) * h, tube = (thermal ? 0.062f : 0.052f) * h;
        var (_, f) = RodPieceX(parent, name, NightOlive, 0.006f * h, length, 0f, tube);
        RodX(f, "Adapter", Steel, -0.004f, 0.014f * h, 0f, 0.07f * h);
        RodX(f, "Lens Ring", Steel, length - 0.008f * h, length + 0.002f * h, 0f, tube * 1.04f);
        RodX(f, "Lens", NightLens, length + 0.002f * h, length + 0.005f * h, 0f, tube * 0.78f);
        Box(f, "Battery", NightOlive, new Vector3(length * 0.5f, tube * 0.5f + 0.008f * h, 0f), new Vector3(length * 0.5f, 0.018f * h, 0.026f * h));
        Box(f, "Foot", Steel, new Vector3(length * 0.5f, -tube * 0.5f - 0.01f * h, 0f), new Vector3(0.03f * h, 0.022f * h, 0.02f * h));
        Rod(f, "Gain Knob", Polymer, new Vector3(length * 0.3f, 0f, -tube * 0.45f), new Vector3(length * 0.3f, 0f, -tube * 0.5f - 0.012f * h), 0.016f * h);
        if (!thermal) return;
        float side = -(tube * 0.5f + 0.014f * h);
        RodX(f, "Infrared Lamp", NightOlive, length * 0.35f, length, 0.006f * h, 0.022f * h, side);
        RodX(f, "Infrared Lens", InfraredLens, length, length + 0.003f * h, 0.006f * h, 0.018f * h, side);
        Box(f, "Lamp Bracket", Steel, new Vector3(length * 0.6f, 0.006f * h, side * 0.7f), new Vector3(0.02f * h, 0.01f * h, -side * 0.6f));
    };

    /// <summary>Level 0 a thread cap; each level longer and wider, with more ports, up to a can-sized brake.</summary>
    private static Action<SceneObject, string> MuzzleBrake(int level, Mounts m, Paints p) => (parent, name) =>
    {
        float h = m.Heft, d = m.BarrelDiameter, y = m.BarrelY;
        float x0 = m.MuzzleX - 0.004f;
        float length = level switch { 0 => 0.022f, 1 => 0.05f, 2 => 0.07f, 3 => 0.095f, 4 => 0.125f, _ => 0.19f } * h;
        float width = d * (level switch { 0 => 1.12f, 1 => 1.45f, 2 => 1.6f, 3 => 1.75f, 4 => 1.95f, _ => 2.3f });
        var (piece, f) = RodPieceX(parent, name, p.Steel, x0, x0 + length, y, width);
        if (level == 0) return;
        int ports = level switch { 1 => 1, 2 => 2, 3 => 3, 4 => 2, _ => 4 };
        float portLength = level == 4 ? length * 0.26f : length * 0.5f / ports;
        for (int i = 0; i < ports; i++)
        {
            float x = x0 + length * (0.25f + 0.6f * (i + 0.5f) / ports);
            Box(f, "Port " + (i + 1), p.Polymer, new Vector3(x, y, 0f), new Vector3(portLength, width * 0.5f, width * 1.04f));
        }
        // A ring at the end, and from the fourth level a flat top and bottom that read as a tactical brake.
        RodX(f, "Crown", p.Steel, x0 + length - 0.01f * h, x0 + length + 0.004f * h, y, width * 1.06f);
        if (level >= 4) Box(f, "Baffle Block", p.Steel, new Vector3(x0 + length * 0.5f, y, 0f), new Vector3(length * 0.9f, width * 1.02f, width * 0.62f));
        if (level >= 5)
        {
            RodX(f, "Collar", p.Polymer, x0 - 0.01f * h, x0 + 0.03f * h, y, width * 1.1f);
            RodX(f, "Bore", p.Polymer, x0 + length, x0 + length + 0.006f * h, y, d * 0.8f);
        }
    };

    /// <summary>Level 0 a compact scope; each level longer with a bigger objective, more turrets, then a sunshade and a rangefinder.</summary>
    private static Action<SceneObject, string> Scope(int level, Mounts m, Paints p) => (parent, name) =>
    {
        float h = MathF.Sqrt(m.Heft);
        float length = (0.17f + 0.04f * level) * h;
        float tube = (0.025f + 0.0015f * level) * h;
        float objective = (0.034f + 0.0065f * level) * h;
        float y = m.RailY + 0.012f * h + objective * 0.5f;
        float back = m.ScopeX - length * 0.5f, front = m.ScopeX + length * 0.5f;
        var (piece, f) = RodPieceX(parent, name, p.Steel, back + 0.05f * h, front - 0.06f * h, y, tube);
        // Objective bell and its taper, the eyepiece, the lenses.
        RodX(f, "Objective", p.Steel, front - 0.055f * h, front, y, objective);
        RodX(f, "Taper", p.Steel, front - 0.075f * h, front - 0.05f * h, y, (objective + tube) * 0.5f);
        RodX(f, "Eyepiece", p.Steel, back, back + 0.055f * h, y, tube * 1.4f);
        RodX(f, "Eye Ring", p.Polymer, back - 0.004f, back + 0.012f, y, tube * 1.5f);
        RodX(f, "Front Lens", p.Glass, front, front + 0.003f, y, objective * 0.84f);
        RodX(f, "Rear Lens", p.Glass, back - 0.006f, back - 0.004f, y, tube * 1.1f);
        // Two rings down to the rail.
        for (int i = -1; i <= 1; i += 2)
        {
            float x = m.ScopeX + i * length * 0.2f;
            Box(f, i < 0 ? "Rear Ring" : "Front Ring", p.Polymer, new Vector3(x, (m.RailY + y) * 0.5f, 0f),
                new Vector3(0.016f * h, y - m.RailY, tube * 0.9f));
            RodX(f, (i < 0 ? "Rear" : "Front") + " Ring Cap", p.Polymer, x - 0.008f * h, x + 0.008f * h, y, tube * 1.22f);
        }
        // Turrets: elevation from the first step, windage from the second, a parallax knob from the third.
        float turret = (0.018f + 0.003f * level) * h;
        if (level >= 1)
            Rod(f, "Elevation Turret", p.Polymer, new Vector3(m.ScopeX, y, 0f), new Vector3(m.ScopeX, y + tube * 0.5f + turret * 0.9f, 0f), turret);
        if (level >= 2)
            Rod(f, "Windage Turret", p.Polymer, new Vector3(m.ScopeX, y, 0f), new Vector3(m.ScopeX, y, -(tube * 0.5f + turret * 0.9f)), turret);
        if (level >= 3)
            Rod(f, "Parallax Knob", p.Polymer, new Vector3(m.ScopeX + 0.006f, y, 0f), new Vector3(m.ScopeX + 0.006f, y, tube * 0.5f + turret), turret * 1.35f);
        float nose = front + 0.003f;
        if (level >= 4)
        {
            nose = front + (0.035f + 0.015f * (level - 4)) * h;
            RodX(f, "Sunshade", p.Steel, front, nose, y, objective * 1.02f);
        }
        // Where a night-vision unit clips on: the front of the scope, on its axis.
        new SceneObject(GunVisualUpgrader.ClipOnMountName, f).Transform.LocalPosition = new Vector3(nose, y, 0f);
        if (level >= 5)
        {
            float top = y + tube * 0.5f + 0.012f * h;
            Box(f, "Rangefinder", p.Polymer, new Vector3(m.ScopeX + length * 0.2f, top, 0f), new Vector3(0.07f * h, 0.026f * h, 0.03f * h));
            Box(f, "Rangefinder Eye", p.Glass, new Vector3(m.ScopeX + length * 0.2f + 0.036f * h, top, 0f), new Vector3(0.004f, 0.016f * h, 0.02f * h));
        }
    };

    /// <summary>Level 0 the rifle's own short magazine; each level reaches further down, with a base pad from the third.</summary>
    private static Action<SceneObject, string> Magazine(int level, Mounts m, Paints p) => (parent, name) =>
    {
        float h = m.Heft;
        float depth = m.MagazineDepth + 0.017f * h * level;
        float length = m.MagazineLength * (1f + 0.04f * level);
        var centre = new Vector3(m.MagazineX, m.MagazineTopY - depth * 0.5f, 0f);
        var (piece, f) = Piece(parent, name, PrimitiveMesh.Cube, level >= 3 ? p.Polymer : p.Steel, centre,
            new Vector3(length, depth, m.MagazineWidth), m.MagazinePitch == 0f ? null : Rotations.Euler(0f, 0f, m.MagazinePitch));
        var down = Vector3.Transform(-Vector3.UnitY, Rotations.Euler(0f, 0f, m.MagazinePitch));
        var bottom = centre + down * (depth * 0.5f);
        var tilt = m.MagazinePitch == 0f ? Vector3.Zero : new Vector3(0f, 0f, m.MagazinePitch);
        Box(f, "Base Plate", level >= 3 ? p.Standard : p.Polymer, bottom + down * 0.005f * h,
            new Vector3(length * 1.08f, 0.012f * h, m.MagazineWidth * 1.15f), tilt);
        if (level >= 1)
            Box(f, "Rib", p.Polymer, centre + Vector3.Transform(new Vector3(length * 0.5f, 0f, 0f), Rotations.Euler(tilt)),
                new Vector3(0.006f, depth * 0.9f, m.MagazineWidth * 0.6f), tilt);
        if (level >= 3)
            Box(f, "Pad", p.Polymer, bottom + down * 0.016f * h, new Vector3(length * 0.9f, 0.012f * h, m.MagazineWidth * 1.05f), tilt);
        if (level >= 4)
            Box(f, "Window", p.Brass, centre, new Vector3(length * 0.3f, depth * 0.55f, m.MagazineWidth + 0.004f), tilt);
    };

    // ---- the common pieces every rifle has ----

    /// <summary>The trigger blade and its guard; with <paramref name="gripPitch"/> also a separate pistol grip behind it.</summary>
    private static void Trigger(SceneObject sniper, Paints p, float bottomY, float gripPitch = float.NaN, Material? grip = null, float gripLength = 0.11f)
    {
        var (_, f) = Piece(sniper, "trigger", PrimitiveMesh.Cube, p.Steel, new Vector3(0.004f, bottomY - 0.014f, 0f),
            new Vector3(0.008f, 0.026f, 0.007f), Rotations.Euler(0f, 0f, 14f));
        float guard = bottomY - 0.034f;
        Box(f, "Guard", p.Polymer, new Vector3(0.0f, guard, 0f), new Vector3(0.085f, 0.007f, 0.014f));
        Box(f, "Guard Front", p.Polymer, new Vector3(0.04f, (guard + bottomY) * 0.5f, 0f), new Vector3(0.007f, bottomY - guard, 0.014f));
        if (!float.IsNaN(gripPitch))
        {
            float down = gripLength * 0.5f;
            var axis = Vector3.Transform(-Vector3.UnitY, Rotations.Euler(0f, 0f, gripPitch));
            Box(f, "Pistol Grip", grip ?? p.Polymer, new Vector3(-0.05f, bottomY, 0f) + axis * down,
                new Vector3(0.036f, gripLength, 0.032f), gripPitch);
        }
    }

    /// <summary>A cartridge in the ejection port, on the bolt side.</summary>
    private static void BulletCase(SceneObject sniper, Paints p, Vector3 at, float scale = 1f)
    {
        float length = 0.055f * scale, d = 0.011f * scale;
        var (_, f) = RodPieceX(sniper, "bullet_case", p.Brass, at.X - length * 0.5f, at.X + length * 0.5f, at.Y, d, at.Z);
        ConeX(f, "Bullet", p.Brass, at.X + length * 0.5f, at.X + length * 0.5f + 0.024f * scale, at.Y, d * 0.78f, at.Z);
        RodX(f, "Rim", p.Brass, at.X - length * 0.5f - 0.002f, at.X - length * 0.5f, at.Y, d * 1.1f, at.Z);
    }

    /// <summary>A bolt handle from the action out to the bolt side, ending in a round knob.</summary>
    private static void BoltHandle(SceneObject f, Paints p, Vector3 root, Vector3 end, Material knob, float knobSize)
    {
        Rod(f, "Bolt Handle", p.Steel, root, end, knobSize * 0.36f);
        Ball(f, "Bolt Knob", knob, end + Vector3.Normalize(end - root) * knobSize * 0.25f, new Vector3(knobSize));
    }

    private static Material Wood(Paints p) => p.Standard;

    // ---- the seven ----

    /// <summary>A light bolt-action in a walnut stock: slim barrel, bolt knob, classic curved grip.</summary>
    private static Mounts M24(SceneObject s, Paints p)
    {
        var (_, f) = RodPieceX(s, "body", p.Steel, -0.13f, 0.13f, 0.012f, 0.032f);
        RodX(f, "Barrel", p.Steel, 0.13f, 0.69f, 0.012f, 0.021f);
        RodX(f, "Bolt Shroud", p.Steel, -0.165f, -0.13f, 0.012f, 0.026f);
        BoltHandle(f, p, new Vector3(-0.06f, 0.018f, -0.012f), new Vector3(-0.065f, -0.004f, -0.062f), p.Steel, 0.021f);
        Box(f, "Scope Base", p.Steel, new Vector3(0f, 0.031f, 0f), new Vector3(0.21f, 0.007f, 0.016f));
        Box(f, "Fore-end", Wood(p), new Vector3(0.26f, -0.022f, 0f), new Vector3(0.42f, 0.046f, 0.05f));
        ConeX(f, "Fore-end Tip", Wood(p), 0.47f, 0.5f, -0.022f, 0.046f);
        Box(f, "Bedding", Wood(p), new Vector3(-0.005f, -0.03f, 0f), new Vector3(0.25f, 0.065f, 0.054f));
        Box(f, "Wrist", Wood(p), new Vector3(-0.185f, -0.045f, 0f), new Vector3(0.14f, 0.05f, 0.042f), 14f);
        Box(f, "Grip", Wood(p), new Vector3(-0.1f, -0.075f, 0f), new Vector3(0.05f, 0.07f, 0.042f), -25f);
        Box(f, "Butt", Wood(p), new Vector3(-0.335f, -0.072f, 0f), new Vector3(0.19f, 0.115f, 0.044f), 6f);
        Box(f, "Comb", Wood(p), new Vector3(-0.31f, -0.022f, 0f), new Vector3(0.17f, 0.028f, 0.04f), 4f);
        Box(f, "Recoil Pad", p.Polymer, new Vector3(-0.436f, -0.084f, 0f), new Vector3(0.02f, 0.125f, 0.046f), 6f);
        Box(f, "Front Swivel", p.Steel, new Vector3(0.42f, -0.052f, 0f), new Vector3(0.012f, 0.014f, 0.01f));
        Box(f, "Rear Swivel", p.Steel, new Vector3(-0.36f, -0.142f, 0f), new Vector3(0.012f, 0.014f, 0.01f));
        Trigger(s, p, -0.0625f);
        BulletCase(s, p, new Vector3(-0.01f, 0.018f, -0.014f));
        return new Mounts(MuzzleX: 0.69f, BarrelDiameter: 0.021f, ScopeX: 0f, RailY: 0.035f,
            MagazineX: -0.035f, MagazineTopY: -0.062f, MagazineLength: 0.075f, MagazineWidth: 0.036f, MagazineDepth: 0.012f);
    }

    /// <summary>A bolt-action with a skeleton thumbhole stock, a heavy barrel and a folded bipod.</summary>
    private static Mounts Sv98(SceneObject s, Paints p)
    {
        var (_, f) = BoxPiece(s, "body", p.Steel, new Vector3(-0.01f, 0.008f, 0f), new Vector3(0.25f, 0.05f, 0.04f));
        RodX(f, "Barrel", p.Steel, 0.11f, 0.74f, 0.012f, 0.025f);
        Box(f, "Rail", p.Polymer, new Vector3(0.02f, 0.037f, 0f), new Vector3(0.3f, 0.009f, 0.02f));
        BoltHandle(f, p, new Vector3(-0.08f, 0.02f, -0.018f), new Vector3(-0.09f, 0.0f, -0.07f), p.Polymer, 0.024f);
        Box(f, "Fore-end", p.Standard, new Vector3(0.25f, -0.028f, 0f), new Vector3(0.33f, 0.065f, 0.056f));
        Box(f, "Fore-end Step", p.Standard, new Vector3(0.42f, -0.018f, 0f), new Vector3(0.04f, 0.045f, 0.05f));
        Box(f, "Action Bed", p.Standard, new Vector3(-0.02f, -0.04f, 0f), new Vector3(0.26f, 0.05f, 0.058f));
        // Thumbhole: a top bar to the cheek piece, a bottom bar, the grip between and the butt plate behind.
        Box(f, "Cheek Bar", p.Standard, new Vector3(-0.27f, -0.005f, 0f), new Vector3(0.3f, 0.03f, 0.048f));
        Box(f, "Cheek Piece", p.Polymer, new Vector3(-0.3f, 0.022f, 0f), new Vector3(0.16f, 0.025f, 0.046f));
        Box(f, "Bottom Bar", p.Standard, new Vector3(-0.32f, -0.135f, 0f), new Vector3(0.22f, 0.028f, 0.046f));
        Box(f, "Thumbhole Grip", p.Standard, new Vector3(-0.145f, -0.09f, 0f), new Vector3(0.04f, 0.13f, 0.045f), -28f);
        Box(f, "Butt Plate", p.Standard, new Vector3(-0.44f, -0.06f, 0f), new Vector3(0.03f, 0.19f, 0.05f));
        Box(f, "Recoil Pad", p.Polymer, new Vector3(-0.462f, -0.06f, 0f), new Vector3(0.016f, 0.2f, 0.052f));
        // The bipod folded under the fore-end.
        for (int side = -1; side <= 1; side += 2)
            RodX(f, side < 0 ? "Bipod Leg R" : "Bipod Leg L", p.Polymer, 0.22f, 0.5f, -0.072f, 0.012f, side * 0.016f);
        Box(f, "Bipod Hinge", p.Steel, new Vector3(0.5f, -0.066f, 0f), new Vector3(0.03f, 0.02f, 0.05f));
        Trigger(s, p, -0.065f);
        BulletCase(s, p, new Vector3(-0.02f, 0.02f, -0.02f), 1.05f);
        return new Mounts(MuzzleX: 0.74f, BarrelDiameter: 0.025f, ScopeX: 0.01f, RailY: 0.042f,
            MagazineX: -0.04f, MagazineTopY: -0.064f, MagazineLength: 0.08f, MagazineWidth: 0.036f, MagazineDepth: 0.05f);
    }

    /// <summary>A bullpup: the magazine behind the trigger, the butt straight behind the action, a short overall length.</summary>
    private static Mounts Qbu88(SceneObject s, Paints p)
    {
        var (_, f) = BoxPiece(s, "body", p.Standard, new Vector3(-0.2f, -0.012f, 0f), new Vector3(0.42f, 0.085f, 0.06f));
        // The lower rear holds the magazine and the action; the butt is the back of the body itself.
        Box(f, "Magazine Housing", p.Standard, new Vector3(-0.2f, -0.06f, 0f), new Vector3(0.22f, 0.03f, 0.056f));
        Box(f, "Butt Toe", p.Standard, new Vector3(-0.35f, -0.07f, 0f), new Vector3(0.11f, 0.05f, 0.056f), 20f);
        Box(f, "Butt Pad", p.Polymer, new Vector3(-0.418f, -0.03f, 0f), new Vector3(0.022f, 0.13f, 0.062f));
        Box(f, "Cheek Rest", p.Polymer, new Vector3(-0.3f, 0.036f, 0f), new Vector3(0.18f, 0.018f, 0.05f));
        // Forward of the trigger the body drops into a round hand guard.
        Box(f, "Brow", p.Standard, new Vector3(0.03f, 0.0f, 0f), new Vector3(0.07f, 0.06f, 0.058f), -28f);
        Box(f, "Trigger Housing", p.Standard, new Vector3(-0.01f, -0.04f, 0f), new Vector3(0.1f, 0.03f, 0.05f));
        Rod(f, "Hand Guard", p.Standard, new Vector3(0.02f, -0.008f, 0f), new Vector3(0.31f, -0.008f, 0f), new Vector2(0.048f, 0.046f));
        for (int i = 0; i < 4; i++)
            Box(f, "Vent " + (i + 1), p.Polymer, new Vector3(0.12f + i * 0.045f, -0.008f, 0f), new Vector3(0.022f, 0.014f, 0.049f));
        Box(f, "Hand Stop", p.Standard, new Vector3(0.06f, -0.04f, 0f), new Vector3(0.02f, 0.035f, 0.046f), -10f);
        RodX(f, "Barrel", p.Steel, 0.3f, 0.58f, 0.005f, 0.019f);
        Box(f, "Gas Block", p.Steel, new Vector3(0.33f, 0.005f, 0f), new Vector3(0.03f, 0.03f, 0.026f));
        Box(f, "Rail", p.Steel, new Vector3(-0.08f, 0.038f, 0f), new Vector3(0.3f, 0.012f, 0.02f));
        Box(f, "Charging Handle", p.Steel, new Vector3(0.06f, 0.02f, -0.035f), new Vector3(0.02f, 0.012f, 0.018f));
        Box(f, "Ejection Cover", p.Steel, new Vector3(-0.2f, 0.005f, -0.031f), new Vector3(0.07f, 0.03f, 0.004f));
        Trigger(s, p, -0.055f, gripPitch: -18f, grip: p.Standard, gripLength: 0.1f);
        BulletCase(s, p, new Vector3(-0.2f, 0.008f, -0.036f), 0.9f);
        return new Mounts(MuzzleX: 0.58f, BarrelDiameter: 0.019f, ScopeX: -0.08f, RailY: 0.044f,
            MagazineX: -0.17f, MagazineTopY: -0.07f, MagazineLength: 0.07f, MagazineWidth: 0.03f, MagazineDepth: 0.07f, MagazinePitch: -6f, BarrelY: 0.005f);
    }

    /// <summary>A heavy anti-materiel rifle: a long square receiver, a thick barrel, a carry handle, a splayed bipod and a monopod.</summary>
    private static Mounts M107(SceneObject s, Paints p)
    {
        var (_, f) = BoxPiece(s, "body", p.Standard, new Vector3(0.08f, 0.01f, 0f), new Vector3(0.74f, 0.085f, 0.07f));
        Box(f, "Lower Receiver", p.Standard, new Vector3(-0.06f, -0.055f, 0f), new Vector3(0.3f, 0.05f, 0.06f));
        Box(f, "Receiver Slots", p.Polymer, new Vector3(0.3f, 0.01f, 0f), new Vector3(0.2f, 0.03f, 0.072f));
        RodX(f, "Barrel", p.Steel, 0.45f, 1.0f, 0.012f, 0.04f);
        RodX(f, "Barrel Collar", p.Steel, 0.43f, 0.49f, 0.012f, 0.05f);
        Box(f, "Rail", p.Polymer, new Vector3(0.06f, 0.06f, 0f), new Vector3(0.6f, 0.014f, 0.026f));
        // Carry handle over the middle.
        Box(f, "Handle", p.Polymer, new Vector3(0.32f, 0.125f, 0f), new Vector3(0.16f, 0.022f, 0.03f));
        Box(f, "Handle Post Front", p.Polymer, new Vector3(0.39f, 0.09f, 0f), new Vector3(0.018f, 0.06f, 0.026f));
        Box(f, "Handle Post Rear", p.Polymer, new Vector3(0.25f, 0.09f, 0f), new Vector3(0.018f, 0.06f, 0.026f));
        // The stock: a straight block with a pad and a monopod under it.
        Box(f, "Stock", p.Standard, new Vector3(-0.42f, -0.02f, 0f), new Vector3(0.28f, 0.11f, 0.06f));
        Box(f, "Cheek Rest", p.Polymer, new Vector3(-0.42f, 0.045f, 0f), new Vector3(0.22f, 0.03f, 0.058f));
        Box(f, "Recoil Pad", p.Polymer, new Vector3(-0.575f, -0.02f, 0f), new Vector3(0.035f, 0.15f, 0.07f));
        Rod(f, "Monopod", p.Steel, new Vector3(-0.48f, -0.07f, 0f), new Vector3(-0.48f, -0.16f, 0f), 0.016f);
        Box(f, "Monopod Foot", p.Polymer, new Vector3(-0.48f, -0.165f, 0f), new Vector3(0.03f, 0.01f, 0.03f));
        // The bipod, legs splayed toward the ground.
        Box(f, "Bipod Yoke", p.Steel, new Vector3(0.38f, -0.045f, 0f), new Vector3(0.04f, 0.03f, 0.08f));
        for (int side = -1; side <= 1; side += 2)
        {
            var foot = new Vector3(0.47f, -0.27f, side * 0.12f);
            Rod(f, side < 0 ? "Bipod Leg R" : "Bipod Leg L", p.Steel, new Vector3(0.38f, -0.05f, side * 0.03f), foot, 0.016f);
            Box(f, side < 0 ? "Bipod Foot R" : "Bipod Foot L", p.Polymer, foot, new Vector3(0.04f, 0.012f, 0.025f));
        }
        Trigger(s, p, -0.08f, gripPitch: -16f, grip: p.Polymer, gripLength: 0.12f);
        BulletCase(s, p, new Vector3(0.02f, 0.02f, -0.037f), 1.9f);
        return new Mounts(MuzzleX: 1.0f, BarrelDiameter: 0.04f, ScopeX: 0.02f, RailY: 0.067f,
            MagazineX: 0.12f, MagazineTopY: -0.032f, MagazineLength: 0.1f, MagazineWidth: 0.05f, MagazineDepth: 0.07f, Heft: 1.45f);
    }

    /// <summary>A modern chassis rifle: a skeleton folding stock, a long slotted hand guard with a full-length rail, a fluted barrel.</summary>
    private static Mounts Apr570(SceneObject s, Paints p)
    {
        var (_, f) = BoxPiece(s, "body", p.Standard, new Vector3(-0.01f, -0.005f, 0f), new Vector3(0.26f, 0.065f, 0.05f));
        RodX(f, "Action", p.Steel, -0.14f, 0.1f, 0.014f, 0.034f);
        Box(f, "Hand Guard", p.Standard, new Vector3(0.3f, 0.006f, 0f), new Vector3(0.36f, 0.056f, 0.05f));
        for (int i = 0; i < 5; i++)
            Box(f, "Slot " + (i + 1), p.Polymer, new Vector3(0.18f + i * 0.06f, 0.004f, 0f), new Vector3(0.035f, 0.018f, 0.052f));
        Box(f, "Rail", p.Polymer, new Vector3(0.17f, 0.038f, 0f), new Vector3(0.62f, 0.01f, 0.022f));
        for (int i = 0; i < 16; i++)
            Box(f, "Rail Rib " + (i + 1), p.Steel, new Vector3(-0.1f + i * 0.036f, 0.045f, 0f), new Vector3(0.012f, 0.005f, 0.024f));
        RodX(f, "Barrel", p.Steel, 0.48f, 0.76f, 0.012f, 0.023f);
        RodX(f, "Flutes", p.Polymer, 0.5f, 0.66f, 0.012f, 0.0235f, 0f);
        BoltHandle(f, p, new Vector3(-0.09f, 0.02f, -0.018f), new Vector3(-0.095f, 0.004f, -0.064f), p.Polymer, 0.026f);
        // Skeleton stock: hinge, top tube, adjustable cheek riser, lower strut, butt plate and rear monopod.
        Box(f, "Hinge", p.Steel, new Vector3(-0.155f, -0.01f, 0f), new Vector3(0.03f, 0.06f, 0.046f));
        Box(f, "Top Tube", p.Standard, new Vector3(-0.3f, 0.0f, 0f), new Vector3(0.28f, 0.024f, 0.03f));
        Box(f, "Cheek Riser", p.Polymer, new Vector3(-0.3f, 0.032f, 0f), new Vector3(0.15f, 0.03f, 0.04f));
        Rod(f, "Riser Post", p.Steel, new Vector3(-0.3f, 0.01f, 0f), new Vector3(-0.3f, 0.02f, 0f), 0.01f);
        Box(f, "Lower Strut", p.Standard, new Vector3(-0.31f, -0.085f, 0f), new Vector3(0.25f, 0.02f, 0.028f), 14f);
        Box(f, "Butt Plate", p.Standard, new Vector3(-0.45f, -0.055f, 0f), new Vector3(0.03f, 0.17f, 0.045f));
        Box(f, "Recoil Pad", p.Polymer, new Vector3(-0.47f, -0.055f, 0f), new Vector3(0.014f, 0.18f, 0.047f));
        Rod(f, "Rear Monopod", p.Steel, new Vector3(-0.41f, -0.1f, 0f), new Vector3(-0.41f, -0.16f, 0f), 0.012f);
        Trigger(s, p, -0.037f, gripPitch: -20f, grip: p.Polymer, gripLength: 0.11f);
        BulletCase(s, p, new Vector3(-0.015f, 0.022f, -0.02f));
        return new Mounts(MuzzleX: 0.76f, BarrelDiameter: 0.023f, ScopeX: 0.02f, RailY: 0.048f,
            MagazineX: 0.075f, MagazineTopY: -0.036f, MagazineLength: 0.075f, MagazineWidth: 0.034f, MagazineDepth: 0.07f, MagazinePitch: 4f);
    }

    /// <summary>A futuristic marksman rifle in arctic white: an angular shroud over the barrel, glowing strips, a tube stock.</summary>
    private static Mounts Thunder2000(SceneObject s, Paints p)
    {
        var (_, f) = BoxPiece(s, "body", p.Standard, new Vector3(0.02f, 0.0f, 0f), new Vector3(0.3f, 0.08f, 0.056f));
        Box(f, "Shroud", p.Standard, new Vector3(0.3f, 0.012f, 0f), new Vector3(0.3f, 0.062f, 0.058f));
        Box(f, "Shroud Nose", p.Standard, new Vector3(0.48f, -0.002f, 0f), new Vector3(0.1f, 0.045f, 0.056f), 18f);
        Box(f, "Shroud Top", p.Standard, new Vector3(0.25f, 0.05f, 0f), new Vector3(0.36f, 0.016f, 0.04f), -2f);
        Box(f, "Glow Strip", p.Accent, new Vector3(0.28f, 0.012f, -0.0295f), new Vector3(0.34f, 0.008f, 0.002f));
        Box(f, "Glow Strip Left", p.Accent, new Vector3(0.28f, 0.012f, 0.0295f), new Vector3(0.34f, 0.008f, 0.002f));
        Box(f, "Side Panel", p.Polymer, new Vector3(0.0f, -0.01f, -0.0285f), new Vector3(0.2f, 0.04f, 0.003f));
        RodX(f, "Barrel", p.Steel, 0.5f, 0.68f, 0.012f, 0.021f);
        Box(f, "Rail", p.Polymer, new Vector3(-0.02f, 0.046f, 0f), new Vector3(0.26f, 0.012f, 0.022f));
        // Tube stock with an angled butt and a cheek weld.
        RodX(f, "Buffer Tube", p.Polymer, -0.32f, -0.12f, 0.0f, 0.032f);
        Box(f, "Stock", p.Standard, new Vector3(-0.35f, -0.025f, 0f), new Vector3(0.18f, 0.09f, 0.045f), -8f);
        Box(f, "Cheek Weld", p.Standard, new Vector3(-0.32f, 0.03f, 0f), new Vector3(0.14f, 0.025f, 0.042f));
        Box(f, "Stock Spine", p.Standard, new Vector3(-0.19f, 0.024f, 0f), new Vector3(0.14f, 0.018f, 0.03f));
        Box(f, "Butt Pad", p.Polymer, new Vector3(-0.445f, -0.04f, 0f), new Vector3(0.02f, 0.15f, 0.047f), -8f);
        Box(f, "Stock Glow", p.Accent, new Vector3(-0.35f, -0.025f, -0.0235f), new Vector3(0.12f, 0.006f, 0.002f), -8f);
        // A vertical fore grip.
        Box(f, "Fore Grip", p.Polymer, new Vector3(0.3f, -0.055f, 0f), new Vector3(0.03f, 0.07f, 0.03f), -8f);
        Trigger(s, p, -0.04f, gripPitch: -18f, grip: p.Polymer, gripLength: 0.11f);
        BulletCase(s, p, new Vector3(0.05f, 0.02f, -0.03f));
        return new Mounts(MuzzleX: 0.68f, BarrelDiameter: 0.021f, ScopeX: -0.02f, RailY: 0.052f,
            MagazineX: 0.07f, MagazineTopY: -0.04f, MagazineLength: 0.07f, MagazineWidth: 0.03f, MagazineDepth: 0.075f, MagazinePitch: 10f);
    }

    /// <summary>The top of the range: a crimson long-range rifle with a swept thumbhole stock, a heavy shrouded barrel and amber glow lines.</summary>
    private static Mounts BlazeA80(SceneObject s, Paints p)
    {
        var (_, f) = BoxPiece(s, "body", p.Standard, new Vector3(0.0f, 0.0f, 0f), new Vector3(0.3f, 0.075f, 0.058f));
        Box(f, "Upper", p.Polymer, new Vector3(0.0f, 0.042f, 0f), new Vector3(0.3f, 0.012f, 0.05f));
        RodX(f, "Shroud", p.Standard, 0.15f, 0.62f, 0.012f, 0.05f);
        RodX(f, "Shroud Band", p.Polymer, 0.3f, 0.33f, 0.012f, 0.053f);
        RodX(f, "Shroud Band Front", p.Polymer, 0.5f, 0.53f, 0.012f, 0.053f);
        Box(f, "Glow Line", p.Accent, new Vector3(0.38f, 0.012f, -0.0255f), new Vector3(0.42f, 0.006f, 0.002f));
        Box(f, "Glow Line Left", p.Accent, new Vector3(0.38f, 0.012f, 0.0255f), new Vector3(0.42f, 0.006f, 0.002f));
        RodX(f, "Barrel", p.Steel, 0.62f, 0.9f, 0.012f, 0.027f);
        Box(f, "Rail", p.Polymer, new Vector3(0.1f, 0.052f, 0f), new Vector3(0.46f, 0.01f, 0.022f));
        // Under the shroud a fore-end that sweeps down into a stop.
        Box(f, "Fore-end", p.Standard, new Vector3(0.3f, -0.03f, 0f), new Vector3(0.3f, 0.035f, 0.048f), -4f);
        Box(f, "Hand Stop", p.Polymer, new Vector3(0.43f, -0.05f, 0f), new Vector3(0.02f, 0.04f, 0.04f), -10f);
        // A swept thumbhole: a high comb, a raked bar and a wide butt with an adjustable heel.
        Box(f, "Comb", p.Standard, new Vector3(-0.3f, 0.015f, 0f), new Vector3(0.3f, 0.04f, 0.05f), 3f);
        Box(f, "Cheek Pad", p.Polymer, new Vector3(-0.3f, 0.04f, 0f), new Vector3(0.18f, 0.014f, 0.05f), 3f);
        Box(f, "Rake", p.Standard, new Vector3(-0.17f, -0.075f, 0f), new Vector3(0.05f, 0.14f, 0.048f), -34f);
        Box(f, "Lower Bar", p.Standard, new Vector3(-0.33f, -0.12f, 0f), new Vector3(0.24f, 0.03f, 0.048f), 8f);
        Box(f, "Butt", p.Standard, new Vector3(-0.46f, -0.05f, 0f), new Vector3(0.04f, 0.2f, 0.054f));
        Box(f, "Butt Pad", p.Polymer, new Vector3(-0.485f, -0.05f, 0f), new Vector3(0.014f, 0.21f, 0.056f));
        Box(f, "Heel Spike", p.Steel, new Vector3(-0.44f, -0.165f, 0f), new Vector3(0.03f, 0.04f, 0.02f));
        Box(f, "Comb Glow", p.Accent, new Vector3(-0.3f, 0.015f, -0.0255f), new Vector3(0.22f, 0.005f, 0.002f), 3f);
        BoltHandle(f, p, new Vector3(-0.1f, 0.025f, -0.02f), new Vector3(-0.115f, 0.004f, -0.07f), p.Accent, 0.024f);
        Trigger(s, p, -0.04f);
        BulletCase(s, p, new Vector3(-0.02f, 0.026f, -0.03f), 1.2f);
        return new Mounts(MuzzleX: 0.9f, BarrelDiameter: 0.027f, ScopeX: 0.02f, RailY: 0.058f,
            MagazineX: 0.04f, MagazineTopY: -0.037f, MagazineLength: 0.085f, MagazineWidth: 0.038f, MagazineDepth: 0.06f, Heft: 1.15f);
    }

    /// <summary>The rearmost and foremost X of the rifle's body, to centre it on its turning axis.</summary>
    /// <summary>How long a built rifle is from butt to muzzle (by its parts' centres, its longest pieces included); 0 for a stand-in.</summary>
    public static float Length(SceneObject rifle)
    {
        if (rifle.Transform.Find("player_weapon") is not { ChildCount: > 0 } turning) return 0f;
        var (front, back) = Extent(turning.GetChild(0).SceneObject);
        return front - back;
    }

    private static (float Front, float Back) Extent(SceneObject sniper)
    {
        float front = float.MinValue, back = float.MaxValue;
        foreach (var r in sniper.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Relative to the sniper object, which sits at the rifle's origin until it is centred.
            var p = sniper.Transform.InverseTransformPoint(r.Transform.Position);
            front = MathF.Max(front, p.X);
            back = MathF.Min(back, p.X);
        }
        return (front, back);
    }
}
