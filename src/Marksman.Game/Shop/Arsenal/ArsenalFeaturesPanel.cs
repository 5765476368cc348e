using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using static Marksman.Game.Shop.ShopFormat;

namespace Marksman.Game.Shop.Arsenal;

/// <summary>
/// The arsenal's six statistics rows (damage, range, stability, zoom, clip size, reload time): each
/// shows the selected rifle's present value against what it reaches fully upgraded.
/// </summary>
public sealed class ArsenalFeaturesPanel : Component
{
    public const float BarTweenDuration = 0.5f;
    private const string Grey = "<color=#A0A0A0> /";

    public ArsenalCell[] arsenalCells = [];
    public Text? gunName;

    public void gunChanged(string selectedGunKey) => initCells(selectedGunKey);

    public void initCells(string key)
    {
        var state = new WeaponState();
        state.initWeaponStateWithKey(key);
        if (state.myWeaponModel == null) return;
        var cur = state.currentWeaponStats;
        var max = state.getMaxUpgradedStats();
        if (gunName != null) gunName.Content = state.myWeaponModel.DisplayName;

        string[] texts = Texts(cur, max);
        var (now, full) = (Fractions(cur), Fractions(max));
        for (int i = 0; i < arsenalCells.Length && i < texts.Length; i++)
        {
            var cell = arsenalCells[i];
            if (cell.text != null) cell.text.Content = texts[i];
            BarFill.GlideTo(cell.progressBar, now[i], BarTweenDuration);
            BarFill.GlideTo(cell.incProgressBar, full[i], BarTweenDuration);
        }
    }

    /// <summary>The six row texts, the fully upgraded value greyed after the present one.</summary>
    public static string[] Texts(WeaponStats cur, WeaponStats max) =>
    [
        General(cur.damage) + Grey + General(max.damage) + "</color>",
        General(cur.range) + "m" + Grey + General(max.range) + "m</color>",
        (cur.stability % 1f != 0f ? F1(cur.stability) : General(cur.stability)) + "%" + Grey + F1(max.stability) + "%</color>",
        Plain(cur.zoomValue) + "x" + Grey + Plain(max.zoomValue) + "x</color>",
        Plain(cur.clipSize) + Grey + Plain(max.clipSize) + "</color>",
        F2(cur.reloadTime) + "s" + Grey + F2(max.reloadTime) + "s</color>",
    ];

    /// <summary>The six bar fills; a shorter reload fills more. Nothing is clamped here.</summary>
    public static float[] Fractions(WeaponStats s) =>
    [
        s.damage / Constants.maxDamageValue,
        s.range / Constants.maxRangeValue,
        s.stability / Constants.maxStabilityValue,
        s.zoomValue / Constants.maxZoomValue,
        s.clipSize / Constants.maxClipSizeValue,
        Constants.maxReloadValue / s.reloadTime,
    ];
}
