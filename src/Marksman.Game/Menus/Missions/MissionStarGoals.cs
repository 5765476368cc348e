using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Menus.Missions;

/// <summary>The selected mission's best stars beside its name, and under its recommendations what each star asks.</summary>
public sealed class MissionStarGoals : Component
{
    public StarRow? best;
    public Text? goals;

    /// <summary>The goals' line: its star and <see cref="goals"/>.</summary>
    public SceneObject? goalsLine;

    /// <summary>Shows the mission of <paramref name="levelKey"/>; a mission that is not rated shows neither.</summary>
    public void Show(string levelKey)
    {
        bool rated = levelKey.Length > 0 && MissionRating.IsRated(levelKey);
        best?.SceneObject.SetActive(rated);
        goalsLine?.SetActive(rated);
        if (!rated) return;
        best?.Show(GlobalDataHandler.Instance.getMissionStars(levelKey));
        if (goals != null) goals.Content = MissionRating.Goals(MissionRating.ThresholdsFor(levelKey), CultureInfo.CurrentCulture);
    }

    /// <summary>Builds both on the details panel: the stars at the top right, the line at <paramref name="goalsTop"/>.</summary>
    public static MissionStarGoals Build(SceneObject panel, float inset, float inner, float goalsTop)
    {
        var view = panel.AddComponent<MissionStarGoals>();
        view.best = StarRow.Build(panel, "Best Stars", inset, 20, 26, 6, Anchor.TopRight);
        var line = view.goalsLine = Ui.Box(panel, "Star Goals", inset, goalsTop, inner, 24).SceneObject;
        Ui.Image(line, "Star", 0, 3, 18, 18, StarRow.Solid, StarRow.EarnedColor);
        view.goals = Ui.Text(line, "Text", 26, 0, inner - 26, 24, "", MenuTheme.Body.Sized(14));
        return view;
    }
}
