using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Game.Core;
using static Marksman.Game.Core.Utilities;

namespace Marksman.Game.Progression;

/// <summary>
/// One rifle's bought upgrade levels and the statistics they give it. Statistics are never stored:
/// they are the catalogue's base values plus every bought step, derived again on each
/// <see cref="parseWeaponState"/>. The equipped rifle has one for the whole run; menus make their own.
/// </summary>
public sealed class WeaponState
{
    /// <summary>
    /// The kinds in the order their levels are read and their steps added. Night vision and the
    /// silencer come last: their steps add nothing to the statistics, but their levels are the
    /// rifle's like any other and go back to the file as they were read.
    /// </summary>
    private static readonly UpgradeType[] DerivationOrder =
    [
        UpgradeType.Ammo, UpgradeType.Clip, UpgradeType.Body, UpgradeType.Muzzle, UpgradeType.Scope, UpgradeType.Grip,
        UpgradeType.NightVision, UpgradeType.Silencer,
    ];

    public string weaponKey = "";
    public WeaponModel? myWeaponModel;
    public WeaponStats currentWeaponStats;
    public WeaponUpgradeStatus myUpgradeStatus;
    public bool stateParsed;

    /// <summary>Runs after every derivation; set it before initialising.</summary>
    public Action? stateRead;

    /// <summary>Looks the rifle up in the catalogue and derives its statistics; a rifle it lacks is logged and nothing else changes.</summary>
    public void initWeaponStateWithKey(string key)
    {
        myWeaponModel = GlobalDataHandler.Instance.getWeaponModelForKey(key);
        if (myWeaponModel == null)
        {
            Log.Error("The Weapon Model Could not be Found : " + key);
            return;
        }
        parseWeaponState();
    }

    /// <summary>Reads the saved levels of the eight kinds and derives the statistics from the base values; then <see cref="stateRead"/>.</summary>
    public void parseWeaponState()
    {
        var model = myWeaponModel;
        if (model == null)
        {
            Log.Error("The weapon state has no rifle to read; initialise it with a rifle key first");
            return;
        }
        var data = GlobalDataHandler.Instance;
        var stats = model.modelWeaponStats;
        foreach (var kind in DerivationOrder)
        {
            data.getUpgradeState(model.gunKey, getUniqueIdForUpgradeType(kind)!, out int level);
            Level(ref myUpgradeStatus, kind) = level;
            for (int step = 1; step <= level; step++)
            {
                // The lookup logs the missing step. A saved level past the ladder's end is kept as
                // saved, but the steps beyond the first missing one are not looked for: a hand-edited
                // level in the millions would otherwise cost millions of lookups and log lines.
                var upgrade = model.getUpgradeModelForKey(kind, step);
                if (upgrade == null) break;
                stats += upgrade.upgradModelStats;
            }
        }
        currentWeaponStats = stats;
        stateRead?.Invoke();
        stateParsed = true;
    }

    /// <summary>One more step of the kind, in memory only; save and re-derive to see it in the statistics.</summary>
    public void setUpgradeState(UpgradeType type)
    {
        if (!IsKind(type)) return;
        Level(ref myUpgradeStatus, type)++;
    }

    /// <summary>The bought level of the kind; 0 for a value that names no kind.</summary>
    public int getCurrentUpgradeState(UpgradeType up) => IsKind(up) ? Level(ref myUpgradeStatus, up) : 0;

    /// <summary>Writes all eight levels, as text, into the saved game and writes the file.</summary>
    public void saveUpgradeState()
    {
        if (storeUpgradeState()) GlobalDataHandler.Instance.saveGameState();
    }

    /// <summary>Writes all eight levels, as text, into the saved game in memory only; false (logged) without a rifle.</summary>
    public bool storeUpgradeState()
    {
        if (myWeaponModel == null)
        {
            Log.Error("The weapon state has no rifle to save the upgrades of");
            return false;
        }
        var data = GlobalDataHandler.Instance;
        string gun = myWeaponModel.gunKey;
        var s = myUpgradeStatus;
        Save(data, gun, Constants.clipUpgrade, s.clipUpgrade);
        Save(data, gun, Constants.nightVision, s.nightVision);
        Save(data, gun, Constants.silencerUpgrade, s.silencerUpgrade);
        Save(data, gun, Constants.stockUpgrade, s.stockUpgrade);
        Save(data, gun, Constants.barrelUpgrade, s.barrelUpgrade);
        Save(data, gun, Constants.scopeUpgrade, s.scopeUpgrade);
        Save(data, gun, Constants.ammoUpgrade, s.ammoUpgrade);
        Save(data, gun, Constants.pistolUpgrade, s.pistolUpgrade);
        return true;
    }

    /// <summary>The statistics after the next step of the kind, changing nothing; the present ones when there is no next step.</summary>
    public WeaponStats getDummyUpgradedStats(UpgradeType up)
    {
        if (!IsKind(up) || myWeaponModel == null) return currentWeaponStats;
        int next = Level(ref myUpgradeStatus, up) + 1;
        if (myWeaponModel.howManyUpgradesOfThisType(up) < next) return currentWeaponStats;
        var upgrade = myWeaponModel.getUpgradeModelForKey(up, next);
        return upgrade == null ? currentWeaponStats : currentWeaponStats + upgrade.upgradModelStats;
    }

    /// <summary>The base statistics plus every step of every kind, whatever has been bought.</summary>
    public WeaponStats getMaxUpgradedStats()
    {
        if (myWeaponModel == null) return currentWeaponStats;
        var stats = myWeaponModel.modelWeaponStats;
        foreach (var kind in DerivationOrder)
        {
            int steps = myWeaponModel.howManyUpgradesOfThisType(kind);
            for (int step = 1; step <= steps; step++)
            {
                var upgrade = myWeaponModel.getUpgradeModelForKey(kind, step);
                if (upgrade != null) stats += upgrade.upgradModelStats;
            }
        }
        return stats;
    }

    private static bool IsKind(UpgradeType t) => t is >= UpgradeType.Muzzle and <= UpgradeType.Silencer;

    private static void Save(GlobalDataHandler data, string gun, string key, int level) =>
        data.saveWeaponUpgradeState(gun, key, level.ToString(CultureInfo.InvariantCulture));

    private static ref int Level(ref WeaponUpgradeStatus status, UpgradeType kind)
    {
        switch (kind)
        {
            case UpgradeType.Muzzle: return ref status.barrelUpgrade;
            case UpgradeType.Ammo: return ref status.ammoUpgrade;
            case UpgradeType.Body: return ref status.stockUpgrade;
            case UpgradeType.Grip: return ref status.pistolUpgrade;
            case UpgradeType.Scope: return ref status.scopeUpgrade;
            case UpgradeType.Clip: return ref status.clipUpgrade;
            case UpgradeType.NightVision: return ref status.nightVision;
            case UpgradeType.Silencer: return ref status.silencerUpgrade;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "not an upgrade kind");
        }
    }
}
