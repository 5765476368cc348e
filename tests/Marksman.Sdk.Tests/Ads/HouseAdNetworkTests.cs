/*
 * Runs the ad network on the fixture's clock and checks its answers, its state and the order of
 * its events. Each event adds one line of text to a shared list, so a test can compare a whole
 * sequence at once. The usual path is Initialise, a request, the load delay, showing, the
 * countdown, then closing by the player or by timeout. Tests that need other settings build their
 * own network, whose events do not reach the list.
 */
using Marksman.Engine.Core;
using Marksman.Sdk.Ads;

namespace Marksman.Sdk.Tests.Ads;

public sealed class HouseAdNetworkTests : SdkFixture
{
    // No first-start grace here: these are about the network's own timings; the policy has its own tests.
    private readonly HouseAdNetwork _ads = new(new AdSettings { FirstStartGraceSeconds = 0 });
    private readonly List<string> _heard = new();

    /// <summary>
    /// Subscribes before any test does, so an event is written down before a test's own handler for
    /// it can cause the next one. The last word of a "closed" line is the reason, such as Player or
    /// Timeout.
    /// </summary>
    public HouseAdNetworkTests()
    {
        _ads.RewardedVideoLoaded += p => _heard.Add($"loaded {p}");
        _ads.AdShown += (kind, p) => _heard.Add($"shown {kind} {p}");
        _ads.RewardedVideoCompleted += p => _heard.Add($"completed {p}");
        _ads.AdClosed += (kind, p, why) => _heard.Add($"closed {kind} {p} {why}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.01f)] // the pause screen
    [InlineData(0f)]
    public void A_requested_rewarded_video_is_ready_after_the_load_delay_in_real_time(float timeScale)
    {
        _ads.Initialise(true);
        // The load must run on real time: on scaled time a video asked for at scale 0 would never
        // be ready.
        Time.TimeScale = timeScale;
        _ads.RequestRewardedVideo(3);
        Assert.Equal(RewardedVideoState.Loading, _ads.RewardedVideo(3));

        // Stops 0.1 s short of the delay, then adds the rest, so both an early and a late load
        // would fail.
        Seconds(_ads.Settings.RewardedLoadSeconds - 0.1);
        Assert.False(_ads.IsRewardedVideoAvailable(3));
        Assert.Empty(_heard);

        Seconds(0.1);
        Assert.True(_ads.IsRewardedVideoAvailable(3));
        // Readiness belongs to one placement: loading 3 makes nothing ready for 0.
        Assert.False(_ads.IsRewardedVideoAvailable(0));
        Assert.Equal(["loaded 3"], _heard);

        _ads.RequestRewardedVideo(3); // asking again for a ready video changes nothing
        Assert.True(_ads.IsRewardedVideoAvailable(3));
    }

    [Fact]
    public void Before_initialisation_nothing_loads_or_shows()
    {
        // The request is dropped with a warning, not kept for later, so no amount of waiting
        // brings a video.
        _ads.RequestRewardedVideo(0);
        Seconds(5);

        Assert.Equal(RewardedVideoState.None, _ads.RewardedVideo(0));
        Assert.False(_ads.ShowRewardedVideo(0));
        Assert.False(_ads.ShowInterstitial(2));
        Assert.Empty(_heard);
        Assert.Equal(1, Logged(LogLevel.Warning, "request for placement 0 dropped"));
    }

    [Fact]
    public void Initialising_records_the_consent_once_and_requests_are_logged()
    {
        _ads.Initialise(false);
        // The second call is ignored: the consent stays at the first answer, false.
        _ads.Initialise(true);
        _ads.RequestRewardedVideo(0);

        Assert.True(_ads.IsInitialised);
        Assert.False(_ads.PersonalisedConsent);
        Assert.Equal(1, Logged(LogLevel.Info, "rewarded video requested for placement 0"));
    }

    [Fact]
    public void A_rewarded_video_shows_counts_down_pays_and_closes_when_the_player_asks()
    {
        _ads.Initialise(true);
        _ads.RequestRewardedVideo(0);
        Seconds(_ads.Settings.RewardedLoadSeconds);

        Assert.True(_ads.ShowRewardedVideo(0));
        var shown = _ads.Presentation;
        Assert.Equal((AdKind.RewardedVideo, 0, false), (shown.Kind, shown.Placement, shown.CanClose));
        Assert.NotNull(shown.Creative);
        Assert.False(_ads.IsRewardedVideoAvailable(0)); // the shown video is used up

        Seconds(1);
        var counting = _ads.Presentation;
        Assert.Equal(_ads.Settings.CountdownSeconds - 1, counting.CountdownSecondsLeft, 2);
        // Closing is refused while the countdown runs, and the refusal leaves the ad up.
        Assert.False(_ads.Close());
        Assert.True(_ads.IsShowing);

        // Together with the second above this makes exactly the countdown, the first moment at
        // which closing is allowed.
        Seconds(_ads.Settings.CountdownSeconds - 1);
        Assert.True(_ads.Presentation.CanClose);
        Assert.Equal(0f, _ads.Presentation.CountdownSecondsLeft);
        Assert.True(_ads.Close());

        Assert.False(_ads.IsShowing);
        Assert.Equal(AdPresentation.Nothing, _ads.Presentation);
        // The reward is reported before the close, so a listener for the close can count on it
        // having been paid.
        Assert.Equal(["loaded 0", "shown RewardedVideo 0", "completed 0", "closed RewardedVideo 0 Player"], _heard);

        // The placement loads its next video by itself.
        Assert.Equal(RewardedVideoState.Loading, _ads.RewardedVideo(0));
        Seconds(_ads.Settings.RewardedLoadSeconds);
        Assert.True(_ads.IsRewardedVideoAvailable(0));
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.RewardedVideo)]
    public void An_ad_left_alone_closes_by_itself(AdKind kind)
    {
        _ads.Initialise(true);
        _ads.RequestRewardedVideo(0);
        Seconds(_ads.Settings.RewardedLoadSeconds);
        // Drops the "loaded 0" line, so the expected lists begin with the showing.
        _heard.Clear();
        Assert.True(kind == AdKind.Interstitial ? _ads.ShowInterstitial(1) : _ads.ShowRewardedVideo(0));

        Seconds(_ads.Settings.AutoCloseSeconds - 0.1);
        Assert.True(_ads.IsShowing);
        Seconds(0.1);
        Assert.False(_ads.IsShowing);

        // A rewarded video that times out still pays, with "completed" before "closed"; an
        // interstitial has no such event.
        string[] expected = kind == AdKind.Interstitial
            ? ["shown Interstitial 1", "closed Interstitial 1 Timeout"]
            : ["shown RewardedVideo 0", "completed 0", "closed RewardedVideo 0 Timeout"];
        Assert.Equal(expected, _heard);
    }

    [Fact]
    public void Interstitials_come_at_most_once_per_interval()
    {
        _ads.Initialise(true);
        float interval = _ads.Settings.InterstitialIntervalSeconds;

        Assert.True(_ads.ShowInterstitial(2));
        Seconds(_ads.Settings.CountdownSeconds);
        Assert.True(_ads.Close());

        Assert.False(_ads.ShowInterstitial(2));
        Assert.False(_ads.ShowInterstitial(1)); // the cap is for the network, not per placement
        // The interval counts from the showing, not from the close. With 180 s and a countdown of,
        // say, 5 s, this waits 174.5 s and stands at 179.5 s, still too early; the next half
        // second reaches 180.
        Seconds(interval - _ads.Settings.CountdownSeconds - 0.5);
        Assert.False(_ads.ShowInterstitial(1));
        Seconds(0.5);
        // The refused attempts above have not restarted the interval, or this one would fail too.
        Assert.True(_ads.ShowInterstitial(1));

        Assert.Equal(2, _heard.Count(h => h.StartsWith("shown", StringComparison.Ordinal)));
    }

    [Fact]
    public void Only_one_ad_is_up_at_a_time()
    {
        _ads.Initialise(true);
        _ads.RequestRewardedVideo(0);
        Seconds(_ads.Settings.RewardedLoadSeconds);
        Assert.True(_ads.ShowInterstitial(2));

        // A refusal must not use up the loaded video.
        Assert.False(_ads.ShowRewardedVideo(0));
        Assert.True(_ads.IsRewardedVideoAvailable(0)); // still there for later
        Assert.Equal(AdKind.Interstitial, _ads.Presentation.Kind);
    }

    [Fact]
    public void Listeners_may_call_back_into_the_network()
    {
        _ads.Initialise(true);
        // Show each video the moment it is ready, and ask for more when one closes.
        _ads.RewardedVideoLoaded += p => _ads.ShowRewardedVideo(p);
        // Asks for placement 3 from inside the close event, so the network has to cope with a
        // request while it is still closing an ad.
        _ads.AdClosed += (_, _, _) => _ads.RequestRewardedVideo(3);
        // Both videos fall due at the same moment. The handler shows 0 at once, so "shown" comes
        // before "loaded 3", and the attempt to show 3 is refused because 0 is up.
        _ads.RequestRewardedVideo(0);
        _ads.RequestRewardedVideo(3);

        Seconds(_ads.Settings.RewardedLoadSeconds);
        Assert.True(_ads.IsShowing);
        Seconds(_ads.Settings.AutoCloseSeconds);

        // Only the first five lines are compared, because the handlers keep the network going
        // after the first close.
        Assert.Equal(["loaded 0", "shown RewardedVideo 0", "loaded 3", "completed 0", "closed RewardedVideo 0 Timeout"], _heard.Take(5));
    }

    [Fact]
    public void A_new_run_finds_the_network_fresh()
    {
        _ads.Initialise(false);
        _ads.RequestRewardedVideo(0);
        Assert.True(_ads.ShowInterstitial(2));

        // Ends the run with an ad up and a video loading, then starts another host. The same
        // network object must drop its consent, its ad and its loads with the old run.
        Host.Dispose();
        using var next = new Engine.Hosting.HeadlessHost(DataDir);

        Assert.False(_ads.IsInitialised);
        Assert.False(_ads.IsShowing);
        Assert.Equal(RewardedVideoState.None, _ads.RewardedVideo(0));
        _ads.Initialise(true);
        // The first run's refusal is forgotten, so the new run's first answer counts.
        Assert.True(_ads.PersonalisedConsent);
        Assert.True(_ads.ShowInterstitial(2)); // real time started again at zero: no cap left over
    }

    [Fact]
    public void Creatives_take_turns()
    {
        // With no interval, countdown or grace, ads can be shown and closed back to back without
        // moving the clock.
        var ads = new HouseAdNetwork(new AdSettings { InterstitialIntervalSeconds = 0, CountdownSeconds = 0, FirstStartGraceSeconds = 0 });
        ads.Initialise(true);
        var seen = new List<HouseAd?>();
        // Goes round once more than there are creatives, so the last showing wraps to the first:
        // three creatives would give A, B, C, A, with three distinct and equal ends.
        for (int i = 0; i <= ads.Settings.Creatives.Count; i++)
        {
            Assert.True(ads.ShowInterstitial(1));
            seen.Add(ads.Presentation.Creative);
            Assert.True(ads.Close());
        }

        Assert.Equal(ads.Settings.Creatives.Count, seen.Distinct().Count());
        Assert.Equal(seen[0], seen[^1]);
    }

    // Placements as the game has them: 1 the result screen (a break), 2 a mission's start and its pause.
    [Theory]
    [InlineData(2, 700.0, false)]   // pause, resume, before the briefing: never
    [InlineData(1, 700.0, true)]    // the result screen, once the first ten minutes are over
    [InlineData(1, 599.0, false)]   // a new player's first ten minutes: no interstitial anywhere
    public void Interstitials_show_only_at_a_break_and_never_in_a_new_players_first_ten_minutes(int placement, double secondsSinceFirstStart, bool shown)
    {
        // Without the stored stamp, the initialisation below counts as the player's first start.
        Engine.Storage.Preferences.DeleteKey(HouseAdNetwork.FirstStartKey);
        // Uses the default settings, so the ten-minute grace applies, and names 1 as the only
        // break. Placement 2 is therefore refused even at 700 s, and placement 1 at 599 s, one
        // second before the 600 are over.
        var ads = new HouseAdNetwork { BreakPlacements = new HashSet<int> { 1 } };
        ads.Initialise(true);
        Assert.True(Clock.TryAdvance(TimeSpan.FromSeconds(secondsSinceFirstStart)));

        Assert.Equal(shown, ads.ShowInterstitial(placement));
        // Each attempt leaves one line in the log, whether the ad was shown or skipped.
        Assert.Equal(1, Logged(LogLevel.Info, shown ? "Ads: showing Interstitial" : "skipped"));

        // The first start is stamped once: a later start, past the ten minutes, brings no new grace.
        ads.Close();
        // Outlasts the interval after a shown ad and, in the 599 s case, also the rest of the ten
        // minutes. Only a grace started anew could then refuse the later network.
        Seconds(ads.Settings.AutoCloseSeconds + ads.Settings.InterstitialIntervalSeconds);
        var later = new HouseAdNetwork { BreakPlacements = new HashSet<int> { 1 } };
        later.Initialise(true);
        Assert.True(later.ShowInterstitial(1));
    }

    [Fact]
    public void After_an_interstitial_the_next_break_waits_three_minutes()
    {
        var ads = new HouseAdNetwork(new AdSettings { FirstStartGraceSeconds = 0, CountdownSeconds = 0 });
        ads.Initialise(true);
        Assert.True(ads.ShowInterstitial(1));
        ads.Close();
        // Close to the limit on both sides: refused at 179 s and allowed at 180.1 s after the
        // first showing.
        Seconds(179);
        Assert.False(ads.ShowInterstitial(1));
        Seconds(1.1);
        Assert.True(ads.ShowInterstitial(1));
    }
}
