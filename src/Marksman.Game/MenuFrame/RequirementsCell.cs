using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.MenuFrame;

/// <summary>
/// One row comparing a mission's recommended statistic with the equipped rifle's: the recommended
/// value, and a tick when the rifle meets it or a sign when it does not: a red stop sign when the
/// selected mission will not be won without the upgrade, a yellow warning triangle otherwise, so the
/// shape tells them apart as well as the colour.
/// </summary>
public sealed class RequirementsCell : Component
{
    public Text? reqValue;
    public SceneObject? tick;
    public Image? warningSign;
    public Color yellowColor = SceneKit.Layout.MenuTheme.Caution;
    public Color redColor => SceneKit.Layout.MenuTheme.CurrentPalette.Severe;
    public float valueRequired;
    public float valueCurrent;

    /// <summary>
    /// True for a statistic where less is better (the reload time): the row is met when the rifle's
    /// value is at most the recommended one.
    /// </summary>
    public bool lowerIsBetter;

    /// <summary>The rifle's own value, shown next to the recommendation when the row has a place for it.</summary>
    public Text? currentValue;

    /// <summary>True when the rifle meets the row.</summary>
    public bool IsMet => lowerIsBetter ? valueCurrent <= valueRequired : valueRequired <= valueCurrent;

    /// <summary>Stores both values, renders the row and returns whether the rifle meets it.</summary>
    public bool initValues(float required, float current, string modifier, string appender)
    {
        valueRequired = required;
        valueCurrent = current;
        initCells(modifier, appender);
        return IsMet;
    }

    public void initCells(string modifier, string appender)
    {
        var culture = CultureInfo.CurrentCulture;
        if (reqValue != null) reqValue.Content = valueRequired.ToString(modifier, culture) + appender;
        if (currentValue != null) currentValue.Content = valueCurrent.ToString(modifier, culture) + appender;
        bool met = IsMet;
        if (warningSign != null)
        {
            warningSign.SceneObject.SetActive(!met);
            bool mandatory = GlobalGameController.Instance.selectedLevel is { isUpgradeMandatory: true };
            if (!met) (warningSign.Color, warningSign.Sprite) = mandatory ? (redColor, Sprite.Stop) : (yellowColor, Sprite.Warning);
        }
        tick?.SetActive(met);
    }

    /// <summary>The six rows in the order the windows lay them out.</summary>
    public static readonly IReadOnlyList<Row> Rows =
    [
        new("DAMAGE", s => s.damage, "N0", ""),
        new("RANGE", s => s.range, "N0", "m"),
        new("STABILITY", s => s.stability / 100f, "P1", ""),
        new("RELOAD", s => s.reloadTime, "F1", "s", LowerIsBetter: true),
        new("ZOOM", s => s.zoomValue, "N0", "x"),
        new("CLIP", s => s.clipSize, "N0", ""),
    ];

    /// <summary>One comparison: the caption, the statistic read from a record, its format and suffix.</summary>
    public sealed record Row(string Caption, Func<WeaponStats, float> Read, string Format, string Suffix, bool LowerIsBetter = false);

    public static void ShowAll(IEnumerable<RequirementsCell?> cells)
    {
        foreach (var cell in cells) cell?.SceneObject.SetActive(true);
    }

    /// <summary>Places the shown rows one under the other, <paramref name="pitch"/> apart, so a hidden row leaves no gap; 0 leaves them where they are.</summary>
    public static void Stack(IReadOnlyList<RequirementsCell?> cells, float pitch)
    {
        if (pitch <= 0) return;
        int shown = 0;
        foreach (var cell in cells)
        {
            if (cell == null || !cell.SceneObject.ActiveSelf || cell.Transform is not RectTransform rt) continue;
            rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, -shown * pitch);
            shown++;
        }
    }

    /// <summary>
    /// Fills up to six cells, in the order of <see cref="Rows"/>, with a mission's recommendation
    /// against a rifle: a row the mission leaves at 0 is hidden. Returns true when every shown row is
    /// met; with no rifle (nothing equipped yet) every shown row counts as not met.
    /// </summary>
    public static bool FillRows(IReadOnlyList<RequirementsCell?> cells, LevelModel level, WeaponState? rifle)
    {
        bool allMet = true;
        var current = rifle?.currentWeaponStats ?? new WeaponStats(0);
        for (int i = 0; i < cells.Count && i < Rows.Count; i++)
        {
            var cell = cells[i];
            if (cell == null) continue;
            var row = Rows[i];
            float required = row.Read(level.myStats);
            cell.SceneObject.SetActive(required != 0);
            if (required == 0) continue;
            cell.lowerIsBetter = row.LowerIsBetter;
            if (!cell.initValues(required, row.Read(current), row.Format, row.Suffix) || rifle == null) allMet = false;
        }
        return allMet;
    }
}

/// <summary>The missions window's six comparison rows.</summary>
public sealed class missionRecommendations : Component
{
    public RequirementsCell?[] requirementsCells = new RequirementsCell?[6];
    public bool areRequirementsMet = true;

    /// <summary>The distance between shown rows; 0 keeps the rows where the layout put them.</summary>
    public float rowPitch;

    public void setAllCellsActive() => RequirementsCell.ShowAll(requirementsCells);

    public void initYourCells(LevelModel currentModel, WeaponState? currentWeapon)
    {
        setAllCellsActive();
        areRequirementsMet = RequirementsCell.FillRows(requirementsCells, currentModel, currentWeapon);
        RequirementsCell.Stack(requirementsCells, rowPitch);
    }
}
