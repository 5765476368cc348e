using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;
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
        _panel = Ui.Shade(root, PanelName, new Color(0.02f, 0.03f, 0.05f, 0.92f)).SceneObject; // nothing under the ad can be clicked

        var card = Ui.Image(_panel, "Ad Card", 0, -20, 640, 340, Sprite.Panel, MenuTheme.PanelLight.WithAlpha(1f), Anchor.Center).SceneObject;
        _kind = Ui.Text(card, "Ad Kind", 0, -130, 580, 30, "", MenuTheme.Caption.Sized(18).Centered, Anchor.Center);
        _headline = Ui.Text(card, "Ad Headline", 0, -70, 580, 56, "", MenuTheme.Heading.Sized(34).Centered, Anchor.Center);
        _body = Ui.Text(card, "Ad Body", 0, 10, 560, 90, "", MenuTheme.Body.Sized(22).Centered, Anchor.Center);
        _countdown = Ui.Text(card, CountdownName, 0, 120, 580, 36, "", MenuTheme.Caption.Sized(20).Centered, Anchor.Center);

        _close = Ui.PlainButton(card, CloseButtonName, 0, 120, 180, 52, "CLOSE", MenuTheme.Danger, MenuTheme.ButtonCaption.Sized(22), Anchor.Center);
        _close.OnClick.AddListener(CloseClicked);
        _close.SceneObject.SetActive(false);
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
}
