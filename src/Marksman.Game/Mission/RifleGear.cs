using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Mission;

/// <summary>The upgrade levels of the rifle a player holds in a mission.</summary>
public static class RifleGear
{
    /// <summary>The levels of <paramref name="gun"/>'s rifle: the equipped rifle's when it is that one, none otherwise.</summary>
    public static WeaponUpgradeStatus Of(Gun? gun)
    {
        var controller = SceneObject.FindObjectOfType<GlobalGameController>();
        var state = controller?.equippedWeaponState;
        if (gun == null || state?.myWeaponModel == null || gun.GunName != state.myWeaponModel.gunKey) return default;
        return state.myUpgradeStatus;
    }
}
