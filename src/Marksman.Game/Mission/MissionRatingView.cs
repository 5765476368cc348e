using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Mission;

/// <summary>
/// The result screen's rating: the three stars, filled as earned, each named beneath; what every
/// missing star asked for and how far the player got; and the bonus the new stars paid.
/// </summary>
public sealed class MissionRatingView : Component
{
    public const string ObjectName = "Rating";
    public const string NotRated = "Training is not rated: stars are earned in the campaign's missions.";
    public const string LostEarnsNone = "A lost mission earns no stars.";
    public const string AllEarned = "All three stars. Nothing left to ask.";

    public static readonly string[] StarNames = ["WIN", "ACCURACY", "LOW DAMAGE"];

    public StarRow? stars;
    public SceneObject? starNames;
    public Text? asks;
    public Text? bonus;

    /// <summary>Fills the view from the mission's rating; a mission with none (training) says it is not rated.</summary>
    public void Show(MissionRating? rating)
    {
        var culture = CultureInfo.CurrentCulture;
        stars?.SceneObject.SetActive(rating != null);
        starNames?.SetActive(rating != null);
        if (rating == null)
        {
            Set(asks, NotRated);
            if (asks != null) asks.Alignment = TextAlign.Center;
            Set(bonus, "");
            return;
        }
        stars?.Show(rating.Earned);
        var missing = rating.MissingAsks(culture).ToList();
        Set(asks, missing.Count == 0 ? AllEarned : AskList(missing));
        // A list of asks reads from the left; a single remark stands centred.
        if (asks != null) asks.Alignment = missing.Count == 0 ? TextAlign.Center : TextAlign.Left;
        Set(bonus, BonusLine(rating, culture));
        if (bonus != null) bonus.Color = rating.bonus > 0 ? MenuTheme.Gold : MenuTheme.Muted;
    }

    /// <summary>The asks one under the other, each behind a bullet, so a wrapped one still reads as one.</summary>
    public static string AskList(IEnumerable<string> asks) => string.Join("\n", asks.Select(a => "\u2022 " + a));

    /// <summary>"2 NEW STARS  +280", or why nothing was paid.</summary>
    public static string BonusLine(MissionRating rating, CultureInfo culture)
    {
        if (!rating.winStar) return LostEarnsNone;
        if (rating.NewStars == 0)
            return string.Format(culture, "No new stars: your best here is {0}", rating.previousBest);
        string stars = rating.NewStars == 1 ? "1 NEW STAR" : string.Format(culture, "{0} NEW STARS", rating.NewStars);
        return stars + "  +" + MissionMenu.FormatMoney(rating.bonus, culture);
    }

    private static void Set(Text? text, string content)
    {
        if (text != null) text.Content = content;
    }

    /// <summary>Builds the view as a box of <paramref name="w"/> by <paramref name="h"/> at (x, y) of the result screen's panel.</summary>
    public static MissionRatingView Build(SceneObject panel, float x, float y, float w, float h)
    {
        const float size = 62f, gap = 12f, top = 30f;
        var box = Ui.Image(panel, ObjectName, x, y, w, h, Sprite.RoundedRect, MenuTheme.Track.WithAlpha(0.06f)).SceneObject;
        var view = box.AddComponent<MissionRatingView>();
        Ui.Text(box, "Caption", 0, 8, w, 18, "MISSION RATING", MenuTheme.Caption.Sized(13).Centered.Strong);
        float left = (w - (StarRow.Count * size + (StarRow.Count - 1) * gap)) / 2f;
        view.stars = StarRow.Build(box, "Stars", left, top, size, gap);
        var names = Ui.Box(box, "Star Names", 0, top + size + 4, w, 16).SceneObject;
        for (int i = 0; i < StarRow.Count; i++)
            Ui.Text(names, $"Star {i + 1} Name", left + i * (size + gap) - gap, 0, size + 2 * gap, 16, StarNames[i], MenuTheme.Caption.Sized(12).Centered.Strong);
        view.starNames = names;
        view.asks = Ui.Text(box, "Asks", 12, top + size + 26, w - 24, h - top - size - 26 - 40, "", MenuTheme.Body.Sized(16));
        view.asks.Wrap = true;
        view.bonus = Ui.Text(box, "Star Bonus", 8, h - 36, w - 16, 28, "", MenuTheme.Subheading.Sized(17).Centered.In(MenuTheme.Gold));
        return view;
    }
}
