using System.Collections;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;

namespace Marksman.Game.Services;

/// <summary>
/// The loading screen: a day or a night picture and a tip. Shown in the main menu while a mission
/// loads; in a mission it goes away at once, or after <see cref="delayTimeForCarLoading"/> in a
/// vehicle mission, whose car path needs the time to settle.
/// </summary>
public sealed class LoadingScreenUIHandler : Component
{
    public const string ScreenName = "Loading Screen";

    /// <summary>Entry 4, which entry 8 repeats: this one comes up twice as often as each other tip.</summary>
    private const string FavouriteQuotation = "Well done is better than well said. -Benjamin Franklin";

    public List<string> recLines = new();
    public SceneObject? nightImage;
    public SceneObject? dayImage;
    public Text? recText;

    /// <summary>Seconds of game time a vehicle mission keeps the screen up; set in the scene.</summary>
    public float delayTimeForCarLoading;
    public string loadingScreenName = "";

    protected override void Awake()
    {
        recLines.Add("Eliminating criminals with headshots gives bonuses");
        recLines.Add("Remember to stretch every few hours");
        recLines.Add("Don't take no for an answer");
        recLines.Add(FavouriteQuotation);
        recLines.Add("The harder the conflict, the more glorious the triumph. -Thomas Paine");
        recLines.Add("Fortune favours the bold. -Virgil");
        recLines.Add("If a mission is too difficult, consider upgrading your weapon");
        recLines.Add(FavouriteQuotation);
    }

    protected override void OnEnable()
    {
        loadingScreenName = SceneManager.ActiveScene.Name;
        if (!loadingScreenName.Contains("MainMenu", StringComparison.Ordinal))
        {
            if (SceneObject.Find("CarPathManager") != null) StartRoutine(HideAfter(delayTimeForCarLoading));
            else SceneObject.SetActive(false);
        }

        nightImage?.SetActive(true);
        dayImage?.SetActive(false);
        bool day = GameRandom.Range(1, 100) <= 50; // 1 to 99: day 50 times in 99
        dayImage?.SetActive(day);
        nightImage?.SetActive(!day);

        if (recText != null && recLines.Count > 0) recText.Content = recLines[GameRandom.Range(0, recLines.Count)];
    }

    /// <summary>Hides the loading screen.</summary>
    public void delayTimeForSceneLoading() => SceneObject.SetActive(false);

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        delayTimeForSceneLoading();
    }

    /// <summary>
    /// Lays a loading screen over the whole of <paramref name="parent"/> (a canvas): the two pictures,
    /// a title and the tip. It is made hidden; showing it draws a picture and a tip.
    /// </summary>
    public static LoadingScreenUIHandler Build(SceneObject parent, float delayTimeForCarLoading = 2f)
    {
        var screen = Ui.Fill(parent, ScreenName).SceneObject;
        // The tip's 900 pixels under the title, and the sun in its corner.
        Ui.Room(screen, 960f, 560f);
        // Modal without a cancel: while loading, Esc and clicks reach nothing behind it.
        screen.AddComponent<Modal>();
        screen.SetActive(false);

        // The sun and the moon hang high on the right, a fifth of the way in from the edge.
        var day = Picture(screen, "Day Image", new Color(0.55f, 0.76f, 0.95f), new Color(0.95f, 0.85f, 0.62f));
        Ui.Image(day, "Sun", 196, 120, 120, 120, Sprite.Circle, new Color(1f, 0.92f, 0.6f), Anchor.TopRight);
        var night = Picture(screen, "Night Image", new Color(0.05f, 0.08f, 0.2f), new Color(0.12f, 0.1f, 0.22f));
        Ui.Image(night, "Moon", 206, 130, 100, 100, Sprite.Circle, new Color(0.9f, 0.92f, 1f), Anchor.TopRight);

        Ui.Text(screen, "Title", 0, -36, 600, 70, "LOADING", MenuTheme.Title.In(Color.White).Sized(48).Centered, Anchor.Center);
        var tip = Ui.Text(screen, "Tip", 0, 216, 900, 90, "", MenuTheme.Body.Sized(24).Centered, Anchor.Center);

        var handler = screen.AddComponent<LoadingScreenUIHandler>();
        handler.dayImage = day;
        handler.nightImage = night;
        handler.recText = tip;
        handler.delayTimeForCarLoading = delayTimeForCarLoading;
        return handler;
    }

    private static SceneObject Picture(SceneObject parent, string name, Color top, Color bottom)
    {
        var o = Ui.Fill(parent, name).SceneObject;
        o.AddComponent<Image>().RaycastTarget = true; // the screen takes the presses while it is up
        var gradient = o.AddComponent<Gradient>();
        gradient.Color1 = top;
        gradient.Color2 = bottom;
        return o;
    }
}
