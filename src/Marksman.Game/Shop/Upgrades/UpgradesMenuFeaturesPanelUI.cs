/*
 * Fills the statistics rows for the equipped rifle and previews what one upgrade kind would
 * change. A refresh, run at start and on each later enable, writes the present values, then
 * previews the muzzle, then sets the rifle's name. Choosing a kind goes through
 * ChangeUpgradeValues, which stores the stats with that upgrade in upgradedStats;
 * initUpgradedValues then compares them with the present ones and shows the affected rows. Labels
 * show differences, while preview bars show the resulting totals through the same Fractions scale
 * as the present bars.
 */
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using static Marksman.Game.Core.Utilities;
using static Marksman.Game.Shop.ShopFormat;

namespace Marksman.Game.Shop.Upgrades;

/// <summary>
/// The upgrades window's statistics: the equipped rifle's present values, and, for the selected
/// kind, what its next step would change, with a line that says it in a player's words.
/// </summary>
public sealed class UpgradesMenuFeaturesPanelUI : Component
{
    /// <summary>
    /// These maxima are the bar scales: a stat equal to its maximum gives a fill of 1, and
    /// Fractions does not clamp larger ones.
    /// </summary>
    public float maxDamageValue = Constants.maxDamageValue;
    public float maxStabilityValue = Constants.maxStabilityValue;
    public float maxZoomValue = Constants.maxZoomValue;
    public float maxClipSizeValue = Constants.maxClipSizeValue;
    public float maxRangeValue = Constants.maxRangeValue;
    /// <summary>
    /// Numerator, not divisor: if this were 2, a reload of 4 s would fill 0.5 and one of 2 s would
    /// fill 1.
    /// </summary>
    public float maxReloadValue = Constants.maxReloadValue;
    public float tweenDuration = 0.5f;
    public Text? nameOfGun;
    public UpgradesMenuUICell[] cells = [];
    /// <summary>
    /// Written by ChangeUpgradeValues and read by initUpgradedValues, so calling the latter alone
    /// shows whatever was stored last.
    /// </summary>
    public WeaponStats upgradedStats;

    /// <summary>The next step's effect in words; empty when there is no next step.</summary>
    public Text? effectText;

    /// <summary>
    /// Row numbers index cells and the Fractions result, and the texts array follows the same
    /// order; change all of them together.
    /// </summary>
    private const int Damage = 0, Range = 1, Stability = 2, Zoom = 3, Clip = 4, Reload = 5;

    private static WeaponState? Equipped => GlobalGameController.Instance.equippedWeaponState;

    protected override void Start() => Refresh();

    /// <summary>Everything again: the equipped rifle may have changed since the window was first shown.</summary>
    protected override void OnEnable()
    {
        // An enable before Start is skipped because Start does the first refresh itself.
        if (State == ComponentState.Started) Refresh();
    }

    private void Refresh()
    {
        initOriginalValues();
        // Each refresh returns the preview to the muzzle, whichever kind was chosen before.
        ChangeUpgradeValues(UpgradeType.Muzzle);
        if (nameOfGun != null) nameOfGun.Content = Equipped?.myWeaponModel?.DisplayName ?? "";
    }

    public void initOriginalValues()
    {
        // With no rifle equipped the rows keep their earlier contents.
        if (Equipped is not { } state) return;
        var s = state.currentWeaponStats;
        string[] texts = [General(s.damage), General(s.range) + "m", F1(s.stability) + "%", Plain(s.zoomValue) + "x", Plain(s.clipSize), General(s.reloadTime) + "s"];
        float[] fills = Fractions(s);
        for (int i = 0; i < cells.Length && i < texts.Length; i++)
        {
            if (cells[i].original != null) cells[i].original!.Content = texts[i];
            BarFill.GlideTo(cells[i].originalBar, fills[i], tweenDuration);
        }
    }

    public void ChangeUpgradeValues(UpgradeType up)
    {
        if (Equipped is not { } state) return;
        upgradedStats = state.getDummyUpgradedStats(up);
        initUpgradedValues(up);
    }

    /// <summary>
    /// The cast is unchecked, so the number must be the numeric value of the intended UpgradeType.
    /// </summary>
    public void ChangeUpgradeValues(int number) => ChangeUpgradeValues((UpgradeType)number);

    public void initUpgradedValues(UpgradeType up)
    {
        // Hiding comes before the guard, so rows of the previous kind disappear even when nothing
        // new can be shown.
        foreach (var cell in cells) cell.setUpgradesActive(false);
        // Show indexes rows up to 5, hence six cells are required here, whereas initOriginalValues
        // fills however many exist.
        if (Equipped is not { } state || cells.Length < 6) return;
        var now = state.currentWeaponStats;
        var next = upgradedStats;
        var fills = Fractions(next);
        // Night vision and silencer have no case: they leave the rows hidden and only change the
        // effect text.
        switch (up)
        {
            case UpgradeType.Muzzle:
                Show(Damage, Change(next.damage - now.damage), fills);
                Show(Range, Change(next.range - now.range) + "m", fills);
                break;
            case UpgradeType.Ammo:
                Show(Damage, Change(next.damage - now.damage), fills);
                // A faster reload makes this difference negative, yet its bar grows because the
                // fill is inverse to the time.
                Show(Reload, Change(next.reloadTime - now.reloadTime) + "s", fills);
                break;
            case UpgradeType.Body:
                Show(Damage, Change(next.damage - now.damage), fills);
                Show(Range, Change(next.range - now.range) + "m", fills);
                Show(Stability, F1(next.stability - now.stability) + "%", fills);
                break;
            case UpgradeType.Grip:
                Show(Stability, F1(next.stability - now.stability) + "%", fills, alsoParts: true);
                Show(Reload, Change(next.reloadTime - now.reloadTime) + "s", fills, alsoParts: true);
                break;
            case UpgradeType.Scope:
                Show(Zoom, Plain(next.zoomValue - now.zoomValue) + "x", fills, alsoParts: true, atOnce: true);
                break;
            case UpgradeType.Clip:
                Show(Clip, Plain(next.clipSize - now.clipSize), fills);
                Show(Reload, Change(next.reloadTime - now.reloadTime) + "s", fills);
                break;
        }
        if (effectText != null)
        {
            var game = GlobalGameController.Instance;
            int level = state.getCurrentUpgradeState(up);
            // Gear is described by its level and whether level + 1 is valid, the other kinds by
            // comparing stats for the selected mission.
            effectText.Content = up is UpgradeType.NightVision or UpgradeType.Silencer
                ? UpgradeEffect.DescribeGear(up, level, state.myWeaponModel?.isUpgradeValid(up, level + 1) == true)
                : UpgradeEffect.Describe(now, next, game.selectedLevel, game.selectedLevelKey);
        }
    }

    private void Show(int row, string change, float[] fills, bool alsoParts = false, bool atOnce = false)
    {
        var cell = cells[row];
        cell.setUpgradesActive(true);
        // Activates the label and bar objects individually, in addition to the panel; hiding is
        // done through the panel alone.
        if (alsoParts)
        {
            cell.upgraded?.SceneObject.SetActive(true);
            cell.upgradedBar?.SceneObject.SetActive(true);
        }
        if (cell.upgraded != null) cell.upgraded.Content = change;
        // Sets the fill without the glide that other rows run over tweenDuration.
        if (atOnce) BarFill.SetNow(cell.upgradedBar, fills[row]);
        else BarFill.GlideTo(cell.upgradedBar, fills[row], tweenDuration);
    }

    /// <summary>The six bar fills by the panel's maxima; a shorter reload fills more.</summary>
    public float[] Fractions(WeaponStats s) =>
    [
        s.damage / maxDamageValue,
        s.range / maxRangeValue,
        s.stability / maxStabilityValue,
        s.zoomValue / maxZoomValue,
        s.clipSize / maxClipSizeValue,
        maxReloadValue / s.reloadTime,
    ];
}
