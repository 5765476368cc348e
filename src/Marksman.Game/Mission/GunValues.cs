using Marksman.Engine.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Mission;

/// <summary>
/// One rifle's statistics, derived when the component starts from the catalogue and the saved
/// upgrades of <see cref="gunKey"/>, for whoever arms a gun with them. It only reads the saved game.
/// </summary>
public sealed class GunValues : Component
{
    /// <summary>The rifle's levels and statistics; made when the component starts.</summary>
    public WeaponState? myModel;

    /// <summary>True once <see cref="myModel"/> holds the rifle's statistics.</summary>
    public bool isWeaponReady;

    /// <summary>
    /// Runs each time the statistics have been derived. Read them from the state's
    /// currentWeaponStats: its stateParsed turns true only after this returns.
    /// </summary>
    public Action? weaponReady;

    /// <summary>The rifle to read; the scene sets it before the component starts.</summary>
    public string gunKey = "";

    protected override void Start()
    {
        myModel = new WeaponState();
        myModel.stateRead = updateWeaponValues;
        myModel.initWeaponStateWithKey(gunKey);
        // The weapon state has said what it could not find; this says what becomes of it.
        if (!isWeaponReady)
            Log.Warning($"{SceneObject.Name}: no statistics for the rifle \"{gunKey}\"; nothing is armed with it");
    }

    /// <summary>The weapon state's read callback.</summary>
    public void updateWeaponValues()
    {
        isWeaponReady = true;
        weaponReady?.Invoke();
    }
}
