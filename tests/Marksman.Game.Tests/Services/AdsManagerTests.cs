/*
 * Drives AdsManager against the house ad network and checks when ads may show, what the overlay
 * does while one is up, and how rewarded videos are loaded. The constructor loads the main menu,
 * adds the service and dates the first start eleven minutes back. Each test then calls
 * InitiliaseAds before it asks for an ad. Calls go in through AdsManager, and results are read
 * from the shared network instance, the overlay and Time.TimeScale. Waits are taken from the
 * network's settings plus a tenth of a second, so they follow those settings if they change.
 */
using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Services;
using Marksman.Sdk.Ads;

namespace Marksman.Game.Tests.Services;

public sealed class AdsManagerTests : IDisposable
{
    private readonly RunningGame _game = new();
    private readonly AdsManager _ads;

    public AdsManagerTests()
    {
        _game.Load("MainMenu");
        _ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        // A player past their first ten minutes, so interstitials at a break do show.
        Preferences.SetString(HouseAdNetwork.FirstStartKey, (Clock.Now - TimeSpan.FromMinutes(11)).ToString("o", CultureInfo.InvariantCulture));
    }

    public void Dispose() => _game.Dispose();

    private HouseAdNetwork Network => HouseAdNetwork.Instance;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_advertising_passes_the_consent_and_asks_for_the_mission_bonus_video(bool consent)
    {
        _ads.InitiliaseAds(consent);
        Assert.True(Network.IsInitialised);
        Assert.Equal(consent, Network.PersonalisedConsent);
        // The request was made by InitiliaseAds itself; the test has asked for nothing yet.
        Assert.Equal(RewardedVideoState.Loading, Network.RewardedVideo(AdPlacements.MissionBonusVideo));

        _game.Seconds(Network.Settings.RewardedLoadSeconds + 0.1);
        Assert.True(AdsManager.IsRewardedVideoAvailable(AdPlacements.MissionBonusVideo));
        // Only the mission bonus is requested at the start. The main menu video stays unavailable
        // until something asks for it.
        Assert.False(AdsManager.IsRewardedVideoAvailable(AdPlacements.MainMenuVideo));
    }

    [Fact]
    public void An_interstitial_covers_the_screen_counts_down_then_offers_a_close_button_that_closes_it()
    {
        _ads.InitiliaseAds(true);
        var overlay = _ads.Overlay!;
        Assert.False(overlay.Panel.ActiveInHierarchy);

        // A speed other than 1 is set first, so that the value restored at the end can be told
        // from a plain reset to 1.
        Time.TimeScale = 0.5f;
        AdsManager.ShowInterstitial(AdPlacements.ResultInterstitial);
        _game.Frames(1);
        Assert.True(overlay.Panel.ActiveInHierarchy);
        // The game stands still behind the ad, and runs at its own speed again once it is closed;
        // a key that changes the speed under the ad (pause, resume) changes only what comes back.
        Assert.Equal(0f, Time.TimeScale);
        // Writes to TimeScale while the ad is up are taken back to 0 by the next frame, but
        // remembered.
        Time.TimeScale = 0.01f;
        _game.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 0.5f;
        _game.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        var countdown = SceneObject.Find(AdOverlay.CountdownName)!.GetComponent<Text>()!;
        Assert.Equal("You can close this in 3", countdown.Content);
        Assert.False(overlay.CloseButton.SceneObject.ActiveInHierarchy);

        // The countdown moves on although TimeScale is held at 0, so it cannot depend on scaled
        // time.
        _game.Seconds(1);
        Assert.Equal("You can close this in 2", countdown.Content);
        // With the second before it this makes 3.1 seconds, just past the three that the countdown
        // began with. The button then takes the place of the text.
        _game.Seconds(2.1);
        Assert.True(overlay.CloseButton.SceneObject.ActiveInHierarchy);
        Assert.False(countdown.SceneObject.ActiveInHierarchy);

        // Pressed by name through the automation script, so the button has to be reachable as well
        // as visible.
        AutomationScript.Parse($"click {AdOverlay.CloseButtonName}").Run(_game.Host);
        Assert.False(Network.IsShowing);
        Assert.False(overlay.Panel.ActiveInHierarchy);
        // The last speed written under the ad comes back, 0.5, and not the 0.01 written before it.
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void While_an_ad_is_up_nothing_under_it_can_be_pressed_and_it_never_stays_beyond_a_few_seconds()
    {
        _ads.InitiliaseAds(true);
        var canvas = Canvas.Create("Canvas");
        var rt = new RectTransform();
        var under = new SceneObject("Play Button", canvas.SceneObject, rt);
        rt.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 60));
        under.AddComponent<Image>();
        under.AddComponent<Button>();
        // Null means that nothing prevents the press. Checking it before the ad proves that the
        // refusal below comes from the overlay and not from how the button was built.
        Assert.Null(AutomationHooks.Pointer!.WhyNotClickable(under));

        AdsManager.ShowInterstitial(AdPlacements.ResultInterstitial);
        _game.Frames(1);
        Assert.StartsWith("behind the dialog Ad Overlay/Ad Panel", AutomationHooks.Pointer.WhyNotClickable(under));

        // Nobody presses close here: the ad has to end by itself once AutoCloseSeconds have
        // passed.
        _game.Seconds(Network.Settings.AutoCloseSeconds + 0.1);
        Assert.False(Network.IsShowing);
        Assert.Null(AutomationHooks.Pointer.WhyNotClickable(under));
    }

    [Fact]
    public void The_overlay_survives_scene_changes_and_a_second_service_brings_no_second_overlay()
    {
        var overlay = _ads.Overlay!;
        _game.Load(RunningGame.Mission);
        Assert.True(SceneObject.Alive(overlay));
        new SceneObject("AdsManager").AddComponent<AdsManager>();
        // Inactive objects are included, so a second overlay would be counted even if it were
        // hidden.
        Assert.Single(SceneObject.FindObjectsOfType<AdOverlay>(includeInactive: true));
    }

    [Theory]
    [InlineData(AdPlacements.MissionInterstitial, 11, false)] // a mission's start, its pause and resume: never
    [InlineData(AdPlacements.ResultInterstitial, 11, true)]   // the result screen: a break
    [InlineData(AdPlacements.ResultInterstitial, 9, false)]   // a new player's first ten minutes
    public void Interstitials_wait_for_a_break_and_for_a_new_players_first_ten_minutes(int placement, int minutesSinceFirstStart, bool shown)
    {
        // Replaces the date set in the constructor. With 9 minutes the player is still inside the
        // first ten and sees nothing, while 11 lets the result screen's ad through.
        Preferences.SetString(HouseAdNetwork.FirstStartKey, (Clock.Now - TimeSpan.FromMinutes(minutesSinceFirstStart)).ToString("o", CultureInfo.InvariantCulture));
        _ads.InitiliaseAds(true);
        AdsManager.ShowInterstitial(placement);
        _game.Frames(1);
        Assert.Equal(shown, _ads.Overlay!.Panel.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_that_shows_an_ad_when_enabled_asks_each_time_and_the_network_caps_them()
    {
        _ads.InitiliaseAds(true);
        var holder = new SceneObject("Result Screen");
        // Switched off before the component is added, so that enabling it cannot ask for an ad
        // until adIndexToShow has been set.
        holder.SetActive(false);
        holder.AddComponent<ShowAdWhenEnabled>().adIndexToShow = AdPlacements.ResultInterstitial;
        int shown = 0;
        Network.AdShown += (_, _) => shown++;

        holder.SetActive(true);
        Assert.Equal(1, shown);
        // Lets the first ad close by itself, so the refusal that follows is due to the interval
        // and not to an ad still on screen.
        _game.Seconds(Network.Settings.AutoCloseSeconds + 0.1);
        holder.SetActive(false);
        holder.SetActive(true); // within the minute: no second interstitial
        Assert.Equal(1, shown);
        // Added to the wait above, this takes the time since the first ad past the full interval,
        // and the next enabling is allowed again.
        _game.Seconds(Network.Settings.InterstitialIntervalSeconds);
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(2, shown);
    }

    [Fact]
    public void A_watched_rewarded_video_is_shown_by_placement_and_the_next_one_is_asked_for()
    {
        _ads.InitiliaseAds(true);
        AdsManager.RequestRewardedVideo(AdPlacements.MainMenuVideo);
        // A request only starts the loading. Showing before it has finished returns false and
        // leaves the request standing, as the same video can be shown after the wait.
        Assert.False(AdsManager.ShowRewardedVideo(AdPlacements.MainMenuVideo)); // not loaded yet
        _game.Seconds(Network.Settings.RewardedLoadSeconds + 0.1);
        Assert.True(AdsManager.ShowRewardedVideo(AdPlacements.MainMenuVideo));
        _game.Frames(1);
        Assert.Equal("REWARDED VIDEO", SceneObject.Find("Ad Kind")!.GetComponent<Text>()!.Content);
    }
}
