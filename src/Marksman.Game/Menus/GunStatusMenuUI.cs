using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus;

/// <summary>
/// The status window's read-only panel of the equipped rifle: name, six bars and six values,
/// read again each time the panel is shown.
/// </summary>
public sealed class GunStatusMenuUI : Component
{
    public string equippedWeaponKey = "";
    /// <summary>Damage, range, stability, zoom, clip size, reload time.</summary>
    public Image[] allSliders = [];
    public Text[] allTexts = [];
    public Text? weaponName;
    public float maxDamageValue = 850f, maxStabilityValue = 100f, maxZoomValue = 25f, maxClipSizeValue = 20f,
        maxRangeValue = 3000f, maxReloadValue = 1.5f;
    public WeaponState? currentWeapon;

    protected override void OnEnable()
    {
        if (!GlobalGameController.Instance.IsDataLoaded) return;
        equippedWeaponKey = GlobalGameController.Instance.equippedWeaponKey;
        currentWeapon = new WeaponState();
        currentWeapon.initWeaponStateWithKey(equippedWeaponKey);
        var s = currentWeapon.currentWeaponStats;
        float[] bars =
        [
            s.damage / maxDamageValue, s.range / maxRangeValue, s.stability / maxStabilityValue,
            s.zoomValue / maxZoomValue, s.clipSize / maxClipSizeValue, s.reloadTime > 0f ? maxReloadValue / s.reloadTime : 0f,
        ];
        for (int i = 0; i < allSliders.Length && i < bars.Length; i++) allSliders[i].FillAmount = Math.Clamp(bars[i], 0f, 1f);
        if (weaponName != null) weaponName.Content = currentWeapon.myWeaponModel?.DisplayName ?? equippedWeaponKey;
        var c = CultureInfo.CurrentCulture;
        // Range in metres, as the upgrades menu and the arsenal show it.
        string[] texts =
        [
            s.damage.ToString(c), s.range.ToString(c) + "m", s.stability.ToString("F1", c) + "%",
            s.zoomValue.ToString(c) + "x", s.clipSize.ToString(c), s.reloadTime.ToString(c) + "s",
        ];
        for (int i = 0; i < allTexts.Length && i < texts.Length; i++) allTexts[i].Content = texts[i];
    }
}
