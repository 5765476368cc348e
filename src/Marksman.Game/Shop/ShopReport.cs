/*
 * Adds the shops' entries to the game's state report. Install registers a callback with
 * GameStateReport; when called, it looks the scene's objects up afresh and writes into the
 * dictionary it receives, storing nothing itself. Anything not found or not loaded yet is written
 * as a null value, so the keys are there even outside the shops or before the saved game is read.
 */
using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Game.Shop.Arsenal;
using Marksman.Game.Shop.Garage;
using Marksman.Game.Shop.Upgrades;

namespace Marksman.Game.Shop;

/// <summary>
/// The shops' keys in the state dump: the item the open shop window has selected and the offer it
/// shows, the equipped rifle's upgrade levels, and the vehicles' saved health.
/// </summary>
public static class ShopReport
{
    private static readonly Action<IDictionary<string, object?>> Section = Report;

    public static void Install() => GameStateReport.AddSection(Section);

    private static void Report(IDictionary<string, object?> game)
    {
        var (item, offer) = OpenShop();
        game["shopItem"] = item;
        game["shopOffer"] = offer;

        var controller = SceneObject.FindObjectOfType<GlobalGameController>();
        // Null without a controller or before its data is loaded; both equipped entries below then
        // become null.
        var state = controller is { IsDataLoaded: true } ? controller.equippedWeaponState : null;
        game["equippedUpgrades"] = state is not { stateParsed: true } ? null : new Dictionary<string, object?>
        {
            [Constants.barrelUpgrade] = state.myUpgradeStatus.barrelUpgrade,
            [Constants.ammoUpgrade] = state.myUpgradeStatus.ammoUpgrade,
            [Constants.stockUpgrade] = state.myUpgradeStatus.stockUpgrade,
            [Constants.pistolUpgrade] = state.myUpgradeStatus.pistolUpgrade,
            [Constants.scopeUpgrade] = state.myUpgradeStatus.scopeUpgrade,
            [Constants.clipUpgrade] = state.myUpgradeStatus.clipUpgrade,
            [Constants.nightVision] = state.myUpgradeStatus.nightVision,
            [Constants.silencerUpgrade] = state.myUpgradeStatus.silencerUpgrade,
        };
        // Fractions are rounded to three decimals to hide float noise: a float 3.58 widens to
        // about 3.5799999 and is reported as 3.58.
        game["equippedStats"] = state is not { stateParsed: true } ? null : new Dictionary<string, object?>
        {
            ["damage"] = Math.Round(state.currentWeaponStats.damage, 3),
            ["range"] = Math.Round(state.currentWeaponStats.range, 3),
            ["stability"] = Math.Round(state.currentWeaponStats.stability, 3),
            ["zoom"] = state.currentWeaponStats.zoomValue,
            ["clipSize"] = state.currentWeaponStats.clipSize,
            ["reloadTime"] = Math.Round(state.currentWeaponStats.reloadTime, 3),
        };
        var data = SceneObject.FindObjectOfType<GlobalDataHandler>();
        // Values are cast to object so this nested dictionary has the same type as the ones above.
        game["vehicleHealth"] = data is { isReady: true } ? data.storedCarHealths().ToDictionary(p => p.Key, p => (object?)p.Value) : null;
    }

    /// <summary>The selection and offer of the shop window in front, (null, null) outside the shops.</summary>
    private static (string? Item, string? Offer) OpenShop()
    {
        // Without a MenuWindows in the scene the name is null, which falls to the default case.
        string? window = SceneObject.FindObjectOfType<MenuWindows>()?.WindowName;
        switch (window)
        {
            case "Status Menu - Arsenal":
                var arsenal = SceneObject.FindObjectOfType<Arsenalmenu>();
                return (arsenal?.arsenalScrollPanel?.currentSelectedCellKey, arsenal?.shownOffer);
            case "Status Menu - Upgrades":
                var upgrades = SceneObject.FindObjectOfType<UpgradesMenuButtonsPanelUI>();
                // The key is worked out from the selected kind, and the explicit null test keeps
                // that call from running without a panel.
                return (upgrades == null ? null : Utilities.getUniqueIdForUpgradeType(upgrades.SelectedKind), upgrades?.shownOffer);
            case "Vehicles Menu - Garage":
                var garage = SceneObject.FindObjectOfType<VehiclesMenuGarage>();
                // This key is the carousel caption in lower case, and goes back to "sedan" when
                // the panel is enabled.
                return (garage?.garagePanel?.currentSelectedCarKey, garage?.shownOffer);
            default:
                return (null, null);
        }
    }
}
