using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Sdk.Ads;

namespace Marksman.Game.Services;

/// <summary>
/// The game's door to the advertising network. The consent dialog starts advertising once a run
/// with the player's answer; every other request goes through here by placement (see
/// <see cref="AdPlacements"/>). It also keeps the full-screen overlay that shows the network's ads.
/// </summary>
public sealed class AdsManager : PersistentSingleton<AdsManager>
{
    private AdOverlay? _overlay;

    /// <summary>The overlay drawing the network's ads; made with the service.</summary>
    public AdOverlay? Overlay => SceneObject.Alive(_overlay) ? _overlay : null;

    private static HouseAdNetwork Network => HouseAdNetwork.Instance;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        _overlay = AdOverlay.Create();
    }

    protected override void OnDestroy()
    {
        if (SceneObject.Alive(_overlay)) SceneObject.Destroy(_overlay!.SceneObject);
    }

    /// <summary>
    /// Starts advertising with the player's consent to personalised ads, then asks for the mission
    /// bonus video so that one is ready by the first mission's end.
    /// </summary>
    public void InitiliaseAds(bool consent)
    {
        // Interstitials only at a break: the result screen. A mission's start and its pause never
        // interrupt play, whatever the calls there ask for.
        Network.BreakPlacements = new HashSet<int> { AdPlacements.ResultInterstitial };
        Network.Initialise(consent);
        Network.RequestRewardedVideo(AdPlacements.MissionBonusVideo);
    }

    public static void RequestRewardedVideo(int placement) => Network.RequestRewardedVideo(placement);

    public static bool IsRewardedVideoAvailable(int placement) => Network.IsRewardedVideoAvailable(placement);

    /// <summary>Shows the placement's video; the game grants its reward right after this call, without waiting for the video's end.</summary>
    public static bool ShowRewardedVideo(int placement) => Network.ShowRewardedVideo(placement);

    /// <summary>Shows an interstitial if the network has one due; the game goes on either way.</summary>
    /// <summary>True while no interstitial may show (a replay plays: the player's own run, not a break in play).</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public Func<bool>? InterstitialsHeld;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static Func<bool>? InterstitialsHeld { get => S.InterstitialsHeld; set => S.InterstitialsHeld = value; }

    public static void ShowInterstitial(int placement)
    {
        if (InterstitialsHeld?.Invoke() == true) return;
        Network.ShowInterstitial(placement);
    }
}
