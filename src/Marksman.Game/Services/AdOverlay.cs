using System.Globalization;
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Sdk.Ads;

namespace Marksman.Game.Services;

/// <summary>
/// The full-screen ad the house network is showing, drawn over everything: a dimmed screen that
/// catches every press, the ad's card, a short countdown, then a close button. It follows the
/// network's presentation every frame and lives for the whole run on a canvas of its own. While an
/// ad is up the game stands still, as it would behind a phone's full-screen ad: nobody shoots a
/// player who cannot see. The network keeps its own time in real seconds.
/// </summary>
public sealed class AdOverlay : Component
{
    public const string CanvasName = "Ad Overlay";
    public const string PanelName = "Ad Panel";
    public const string CloseButtonName = "Ad Close Button";
    public const string CountdownName = "Ad Countdown";

    /// <summary>Above every canvas the game makes.</summary>
    public const int SortOrder = 1000;

    private static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.92f);
    private static readonly Color Card = new(0.16f, 0.19f, 0.25f, 1f);
    private static readonly Color Ink = new(0.94f, 0.95f, 0.97f);
    private static readonly Color Muted = new(0.62f, 0.66f, 0.72f);
    private static readonly Color Gold = new(1f, 0.78f, 0.25f);
    private static readonly Color CloseColor = new(0.86f, 0.3f, 0.28f);

    // Made once: the countdown changes every second and must not cost a string each time.
    private static readonly string[] CountdownTexts =
        [.. Enumerable.Range(0, 10).Select(n => "You can close this in " + n.ToString(CultureInfo.InvariantCulture))];

    private SceneObject _panel = null!;
    private Text _kind = null!;
    private Text _headline = null!;
    private Text _body = null!;
    private Text _countdown = null!;
    private Button _close = null!;
    private HouseAd? _shownCreative;
    private AdKind _shownKind = (AdKind)(-1);
    private int _shownSeconds = -1;
    private float? _timeScaleBefore;

    /// <summary>Makes the overlay's canvas, kept across scene loads, with the overlay hidden.</summary>
    public static AdOverlay Create()
    {
        var canvas = Canvas.Create(CanvasName, SortOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var overlay = canvas.SceneObject.AddComponent<AdOverlay>();
        overlay.Build(canvas.SceneObject);
        return overlay;
    }

    /// <summary>The dimmed panel that stands for a showing ad; inactive while none is up.</summary>
    public SceneObject Panel => _panel;

    public Button CloseButton => _close;

    private void Build(SceneObject root)
    {
        var panel = new RectTransform();
        _panel = new SceneObject(PanelName, root, panel);
        panel.Stretch();
        var dim = _panel.AddComponent<Image>();
        dim.Color = Dim; // catches every press: nothing under the ad can be clicked

        var card = Box(_panel, "Ad Card", new Vector2(0, 20), new Vector2(640, 340));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = Sprite.Panel;
        cardImage.Color = Card;
        _kind = Label(card, "Ad Kind", new Vector2(0, 130), new Vector2(580, 30), 18, Muted);
        _headline = Label(card, "Ad Headline", new Vector2(0, 70), new Vector2(580, 56), 34, Gold, bold: true);
        _body = Label(card, "Ad Body", new Vector2(0, -10), new Vector2(560, 90), 22, Ink);
        _countdown = Label(card, CountdownName, new Vector2(0, -120), new Vector2(580, 36), 20, Muted);

        var close = Box(card, CloseButtonName, new Vector2(0, -120), new Vector2(180, 52));
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = Sprite.RoundedRect;
        closeImage.Color = CloseColor;
        _close = close.AddComponent<Button>();
        _close.OnClick.AddListener(CloseClicked);
        Label(close, "Text", Vector2.Zero, new Vector2(180, 52), 22, Ink, bold: true).Content = "CLOSE";
        close.SetActive(false);
        // Over every dialog: while an ad is up, only its close button takes the pointer.
        _panel.AddComponent<Modal>();
        _panel.SetActive(false);
    }

    private static void CloseClicked() => HouseAdNetwork.Instance.Close();

    protected override void LateUpdate()
    {
        var shown = HouseAdNetwork.Instance.Presentation;
        if (!shown.IsShowing)
        {
            if (_panel.ActiveSelf) _panel.SetActive(false);
            _shownCreative = null;
            _shownKind = (AdKind)(-1);
            // Whoever changed the speed as the ad closed (a reward callback) has the last word.
            if (_timeScaleBefore is { } before && Time.TimeScale == 0f) Time.TimeScale = before;
            _timeScaleBefore = null;
            return;
        }
        if (!_panel.ActiveSelf) _panel.SetActive(true);
        // Held at 0 for as long as the ad is up: a key that pauses or resumes under it (the ad
        // only stops the pointer) changes the speed to come back to, not the frozen one.
        if (Time.TimeScale != 0f || _timeScaleBefore == null)
        {
            _timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        if (shown.Kind != _shownKind || !ReferenceEquals(shown.Creative, _shownCreative))
        {
            _shownKind = shown.Kind;
            _shownCreative = shown.Creative;
            _kind.Content = shown.Kind == AdKind.RewardedVideo ? "REWARDED VIDEO" : "ADVERTISEMENT";
            _headline.Content = shown.Creative?.Headline ?? "";
            _body.Content = shown.Creative?.Body ?? "";
            _shownSeconds = -1;
        }
        int seconds = shown.CanClose ? 0 : Math.Max(1, (int)MathF.Ceiling(shown.CountdownSecondsLeft));
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.Content = seconds < CountdownTexts.Length
                ? CountdownTexts[seconds]
                : "You can close this in " + seconds.ToString(CultureInfo.InvariantCulture);
        }
        if (_countdown.SceneObject.ActiveSelf == shown.CanClose) _countdown.SceneObject.SetActive(!shown.CanClose);
        if (_close.SceneObject.ActiveSelf != shown.CanClose) _close.SceneObject.SetActive(shown.CanClose);
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 offset, Vector2 size)
    {
        var rt = new RectTransform();
        var o = new SceneObject(name, parent, rt);
        rt.Place(new Vector2(0.5f, 0.5f), offset, size);
        return o;
    }

    private static Text Label(SceneObject parent, string name, Vector2 offset, Vector2 size, int fontSize, Color color, bool bold = false)
    {
        var text = Box(parent, name, offset, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAlign.Center;
        text.Font = bold ? Font.Bold : Font.Regular;
        return text;
    }
}
