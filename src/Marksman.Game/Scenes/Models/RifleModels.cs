using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Scenes.Models;

/// <summary>
/// The seven rifles as stage models: KEY / "player_weapon" / "sniper"+n with the body, trigger,
/// bullet case and one piece per upgrade level of the muzzle brake, scope and magazine.
/// </summary>
public static class RifleModels
{
    public static readonly string[] Keys = ["M24", "SV-98 Tactical", "QBU-88", "M107", "APR570", "Thunder2000", "Blaze A80"];

    /// <summary>The sniper number of a weapon key, 0 when it is not one of the seven.</summary>
    public static int SniperNumber(string weaponKey) => Array.IndexOf(Keys, weaponKey) + 1;

    /// <summary>Builds the rifle named <paramref name="weaponKey"/> under <paramref name="parent"/>, with its <see cref="GunVisualUpgrader"/> filled in.</summary>
    public static SceneObject Build(SceneObject parent, string weaponKey)
    {
        var root = new SceneObject(weaponKey, parent);
        var turning = new SceneObject("player_weapon", root);
        var sniper = new SceneObject("sniper" + SniperNumber(weaponKey), turning);
        var material = new Material("Rifle", new Color(0.2f, 0.2f, 0.22f));
        Piece(sniper, "body", material, Vector3.Zero, new Vector3(0.1f, 0.15f, 1.2f));
        Piece(sniper, "trigger", material, new Vector3(0, -0.1f, 0), new Vector3(0.02f, 0.06f, 0.03f));
        Piece(sniper, "bullet_case", material, new Vector3(0.06f, 0.02f, 0.1f), new Vector3(0.02f, 0.02f, 0.05f));
        var upgrader = root.AddComponent<GunVisualUpgrader>();
        upgrader.muzzleUpgrades = Ladder(sniper, "muzzle_brakes", "muzzle_brake", material);
        upgrader.scopeUpgrades = Ladder(sniper, "scopes", "scope", material);
        upgrader.magazineUpgrades = Ladder(sniper, "magazines", "magazine", material);
        return root;
    }

    private static SceneObject[] Ladder(SceneObject sniper, string group, string piece, Material material)
    {
        var parent = new SceneObject(group, sniper);
        var pieces = new SceneObject[7];
        for (int i = 0; i < pieces.Length; i++)
            pieces[i] = Piece(parent, piece + i, material, Vector3.Zero, new Vector3(0.05f));
        return pieces;
    }

    private static SceneObject Piece(SceneObject parent, string name, Material material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Cube;
        r.Material = material;
        return o;
    }
}
