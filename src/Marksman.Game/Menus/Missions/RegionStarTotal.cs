using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Menus.Missions;

/// <summary>The missions window's count of the shown region's stars: "12 / 54", kept against the most its missions can earn.</summary>
public sealed class RegionStarTotal : Component
{
    public MissionsMenuUI? menu;
    public Text? total;

    /// <summary>The stars and the most there are, as last shown.</summary>
    public (int Earned, int Possible) Shown { get; private set; }

    /// <summary>Counts the shown region again; the window calls it whenever region or type change.</summary>
    public void Refresh()
    {
        if (menu == null) return;
        Shown = MissionRating.RegionTotal(menu.regionNumber);
        if (total != null) total.Content = string.Format(CultureInfo.CurrentCulture, "{0:N0} / {1:N0}", Shown.Earned, Shown.Possible);
    }

    /// <summary>A star and the count beside it, right-aligned in a box of <paramref name="w"/> by <paramref name="h"/> at the top right of <paramref name="parent"/>.</summary>
    public static RegionStarTotal Build(SceneObject parent, MissionsMenuUI menu, float right, float top, float w, float h)
    {
        const float star = 26f;
        var box = Ui.Box(parent, "Region Stars", right, top, w, h, Anchor.TopRight).SceneObject;
        var view = box.AddComponent<RegionStarTotal>();
        view.menu = menu;
        view.total = Ui.Text(box, "Total", 0, 0, w - star - 8, h, "", MenuTheme.Number.Sized(20).Right);
        Ui.Image(box, "Star", w - star, (h - star) / 2f, star, star, StarRow.Solid, StarRow.EarnedColor);
        menu.tabsChanged += view.Refresh;
        return view;
    }
}
