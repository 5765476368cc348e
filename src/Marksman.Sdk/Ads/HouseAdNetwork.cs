using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Sdk.Ads;

/// <summary>
/// The game's local advertising network: it serves the game's own house ads. Rewarded videos are
/// asked for by placement and become ready <see cref="AdSettings.RewardedLoadSeconds"/> later;
/// interstitials are always at hand but come at most once per
/// <see cref="AdSettings.InterstitialIntervalSeconds"/>. A shown ad occupies the screen (see
/// <see cref="Presentation"/>) until the player closes it after the countdown, or until it closes by
/// itself.
/// <para>All timing runs on real time (<see cref="Time.RealTime"/>), so a paused game does not stall
/// an ad. The state moves on at the start of every frame while a frame loop runs, and on every call,
/// so callers without a loop see the same timings. Callbacks run on the main thread. A new frame
/// loop (a new run) finds the network as it was before it was initialised; listeners stay.</para>
/// </summary>
public sealed class HouseAdNetwork
{
    private readonly Dictionary<int, Slot> _rewarded = new();
    private readonly FrameHook _hook;
    private double _lastInterstitialAt = double.NegativeInfinity;
    private int _nextCreative;
    private Showing? _showing;
    private bool _advancing;
    private bool _initialised;
    private bool? _consent;

    public HouseAdNetwork(AdSettings? settings = null)
    {
        Settings = settings ?? new AdSettings();
        _hook = new FrameHook(Update, StartAfresh);
    }

    /// <summary>Preference-store key of the wall-clock moment of the player's first start with advertising.</summary>
    public const string FirstStartKey = "adsFirstStart";

    /// <summary>
    /// The placements that stand at a natural break in the game (a result screen, the way back to a
    /// menu); an interstitial asked for anywhere else is logged and skipped. Null: every placement
    /// is a break.
    /// </summary>
    public IReadOnlySet<int>? BreakPlacements { get; set; }

    /// <summary>The one network the game talks to.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public HouseAdNetwork Instance = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static HouseAdNetwork Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>Replaces <see cref="Instance"/> with a fresh network (a new run, or a test).</summary>
    public static HouseAdNetwork ResetInstance(AdSettings? settings = null)
    {
        Instance._hook.Detach();
        Instance = new HouseAdNetwork(settings);
        return Instance;
    }

    public AdSettings Settings { get; }

    /// <summary>Whether <see cref="Initialise"/> has run in this run.</summary>
    public bool IsInitialised
    {
        get
        {
            Advance();
            return _initialised;
        }
    }

    /// <summary>The player's answer about personalised advertising, once initialised.</summary>
    public bool? PersonalisedConsent
    {
        get
        {
            Advance();
            return _consent;
        }
    }

    /// <summary>A placement's rewarded video is ready; raised once per loaded video.</summary>
    public event Action<int>? RewardedVideoLoaded;

    /// <summary>An ad appeared: its kind and placement.</summary>
    public event Action<AdKind, int>? AdShown;

    /// <summary>A rewarded video played to the end of its countdown: the reward is earned.</summary>
    public event Action<int>? RewardedVideoCompleted;

    /// <summary>An ad went away: its kind, placement and how.</summary>
    public event Action<AdKind, int, AdCloseReason>? AdClosed;

    // ---- operations the game calls ----

    /// <summary>Starts the network; <paramref name="personalisedConsent"/> is the player's consent to personalised ads.</summary>
    public void Initialise(bool personalisedConsent)
    {
        Advance();
        if (_initialised)
        {
            Log.Warning($"Ads: initialise called again (consent {personalisedConsent}); keeping the first start");
            return;
        }
        _initialised = true;
        _consent = personalisedConsent;
        if (!Preferences.HasKey(FirstStartKey)) Preferences.SetString(FirstStartKey, Clock.Now.ToString("o", CultureInfo.InvariantCulture));
        Log.Info($"Ads: initialised, personalised ads consent {personalisedConsent}");
    }

    /// <summary>Asks for a rewarded video for <paramref name="placement"/>; it is ready a few seconds later.</summary>
    public void RequestRewardedVideo(int placement)
    {
        Advance();
        Log.Info($"Ads: rewarded video requested for placement {placement}");
        if (!_initialised)
        {
            Log.Warning($"Ads: not initialised; request for placement {placement} dropped");
            return;
        }
        if (_rewarded.ContainsKey(placement)) return; // already loading or ready
        _rewarded[placement] = new Slot(Time.RealTime + Settings.RewardedLoadSeconds);
    }

    public bool IsRewardedVideoAvailable(int placement) => RewardedVideo(placement) == RewardedVideoState.Ready;

    public RewardedVideoState RewardedVideo(int placement)
    {
        Advance();
        if (!_rewarded.TryGetValue(placement, out var slot)) return RewardedVideoState.None;
        return Reached(slot.ReadyAt) ? RewardedVideoState.Ready : RewardedVideoState.Loading;
    }

    /// <summary>Shows the placement's ready rewarded video; false (logged) when none is ready or an ad is already up.</summary>
    public bool ShowRewardedVideo(int placement)
    {
        Advance();
        Log.Info($"Ads: show rewarded video for placement {placement}");
        if (!IsRewardedVideoAvailable(placement))
        {
            Log.Warning($"Ads: no rewarded video ready for placement {placement}");
            return false;
        }
        if (!CanStartShowing()) return false;
        _rewarded.Remove(placement);
        Begin(AdKind.RewardedVideo, placement);
        return true;
    }

    /// <summary>
    /// Shows an interstitial, only at a break (<see cref="BreakPlacements"/>), never within
    /// <see cref="AdSettings.FirstStartGraceSeconds"/> of the player's first start, and at most once
    /// per <see cref="AdSettings.InterstitialIntervalSeconds"/>; false (logged) when not shown.
    /// </summary>
    public bool ShowInterstitial(int placement)
    {
        Advance();
        Log.Info($"Ads: show interstitial for placement {placement}");
        if (!_initialised)
        {
            Log.Warning($"Ads: not initialised; no interstitial for placement {placement}");
            return false;
        }
        if (BreakPlacements is { } breaks && !breaks.Contains(placement))
        {
            Log.Info($"Ads: interstitial for placement {placement} skipped, it is not at a break in play");
            return false;
        }
        if (SecondsSinceFirstStart() is { } since0 && since0 < Settings.FirstStartGraceSeconds)
        {
            Log.Info($"Ads: interstitial for placement {placement} skipped, the player started {since0:0} s ago for the first time");
            return false;
        }
        if (!Reached(_lastInterstitialAt + Settings.InterstitialIntervalSeconds))
        {
            double since = Time.RealTime - _lastInterstitialAt;
            Log.Info($"Ads: interstitial for placement {placement} skipped, the last one was {since:0.0} s ago");
            return false;
        }
        if (!CanStartShowing()) return false;
        _lastInterstitialAt = Time.RealTime;
        Begin(AdKind.Interstitial, placement);
        return true;
    }

    // ---- the overlay ----

    public bool IsShowing
    {
        get
        {
            Advance();
            return _showing != null;
        }
    }

    /// <summary>What the overlay shows now; <see cref="AdPresentation.Nothing"/> when no ad is up.</summary>
    public AdPresentation Presentation
    {
        get
        {
            Advance();
            if (_showing is not { } s) return AdPresentation.Nothing;
            double now = Time.RealTime;
            bool canClose = Reached(s.Since + Settings.CountdownSeconds);
            float countdown = canClose ? 0f : (float)(s.Since + Settings.CountdownSeconds - now);
            float auto = (float)Math.Max(0, s.Since + Settings.AutoCloseSeconds - now);
            return new AdPresentation(s.Kind, s.Placement, s.Creative, countdown, auto, canClose);
        }
    }

    /// <summary>The overlay's close button: closes the ad once its countdown is over; false before that or with nothing up.</summary>
    public bool Close()
    {
        Advance();
        if (_showing is not { } s || !Reached(s.Since + Settings.CountdownSeconds)) return false;
        Finish(s, AdCloseReason.Player);
        return true;
    }

    /// <summary>
    /// Brings loading, rewards and auto-close up to date; the frame loop calls it at the start of
    /// every frame. Listeners it raises may call back into the network.
    /// </summary>
    public void Update()
    {
        if (_advancing) return;
        _advancing = true;
        try { Step(); }
        finally { _advancing = false; }
    }

    // ---- inner workings ----

    /// <summary>Wall-clock seconds since the first start; null when it was never stamped or cannot be read.</summary>
    private static double? SecondsSinceFirstStart()
    {
        string stamp = Preferences.GetString(FirstStartKey, "");
        if (!DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var first)) return null;
        return (Clock.Now - first).TotalSeconds;
    }

    private void Advance()
    {
        _hook.Attach();
        Update();
    }

    /// <summary>A new frame loop is a new run: nothing loaded, nothing showing, not initialised.</summary>
    private void StartAfresh()
    {
        _rewarded.Clear();
        _showing = null;
        _lastInterstitialAt = double.NegativeInfinity;
        _nextCreative = 0;
        _initialised = false;
        _consent = null;
    }

    // Frame times are floats summed into a double; a hair of slack keeps "3 s later" from missing by one frame.
    private static bool Reached(double at) => Time.RealTime >= at - 1e-6;

    private void Step()
    {
        List<int>? loaded = null;
        foreach (var (placement, slot) in _rewarded)
        {
            if (slot.Announced || !Reached(slot.ReadyAt)) continue;
            slot.Announced = true;
            (loaded ??= new()).Add(placement);
        }
        if (loaded != null)
        {
            foreach (int placement in loaded)
            {
                Log.Info($"Ads: rewarded video ready for placement {placement}");
                RaiseLoaded(placement);
            }
        }
        if (_showing is not { } s) return;
        if (s.Kind == AdKind.RewardedVideo && !s.Rewarded && Reached(s.Since + Settings.CountdownSeconds))
        {
            s.Rewarded = true;
            RaiseCompleted(s.Placement);
        }
        if (_showing == s && Reached(s.Since + Settings.AutoCloseSeconds)) Finish(s, AdCloseReason.Timeout);
    }

    private bool CanStartShowing()
    {
        if (_showing == null) return true;
        Log.Warning($"Ads: an ad is already showing (placement {_showing.Placement}); not showing another");
        return false;
    }

    private void Begin(AdKind kind, int placement)
    {
        var creatives = Settings.Creatives;
        HouseAd? creative = creatives.Count == 0 ? null : creatives[_nextCreative++ % creatives.Count];
        _showing = new Showing(kind, placement, Time.RealTime, creative);
        Log.Info($"Ads: showing {kind} for placement {placement}");
        RaiseShown(kind, placement);
    }

    private void Finish(Showing s, AdCloseReason reason)
    {
        // A close before the loop saw the countdown end still pays the reward, and pays it first.
        if (s.Kind == AdKind.RewardedVideo && !s.Rewarded)
        {
            s.Rewarded = true;
            RaiseCompleted(s.Placement);
        }
        if (_showing != s) return;
        _showing = null;
        Log.Info($"Ads: {s.Kind} for placement {s.Placement} closed ({reason})");
        if (s.Kind == AdKind.RewardedVideo && Settings.ReloadAfterShow) RequestRewardedVideo(s.Placement);
        RaiseClosed(s.Kind, s.Placement, reason);
    }

    // A listener that throws is logged; the network's state is already consistent by then. No
    // lambdas here: the frame path must not allocate.
    private void RaiseLoaded(int placement)
    {
        try { RewardedVideoLoaded?.Invoke(placement); }
        catch (Exception e) { ListenerFailed(e); }
    }

    private void RaiseShown(AdKind kind, int placement)
    {
        try { AdShown?.Invoke(kind, placement); }
        catch (Exception e) { ListenerFailed(e); }
    }

    private void RaiseCompleted(int placement)
    {
        try { RewardedVideoCompleted?.Invoke(placement); }
        catch (Exception e) { ListenerFailed(e); }
    }

    private void RaiseClosed(AdKind kind, int placement, AdCloseReason reason)
    {
        try { AdClosed?.Invoke(kind, placement, reason); }
        catch (Exception e) { ListenerFailed(e); }
    }

    private static void ListenerFailed(Exception e) => Log.Error($"Ads: a listener failed: {e}");

    private sealed class Slot(double readyAt)
    {
        public double ReadyAt { get; } = readyAt;
        public bool Announced { get; set; }
    }

    private sealed class Showing(AdKind kind, int placement, double since, HouseAd? creative)
    {
        public AdKind Kind { get; } = kind;
        public int Placement { get; } = placement;
        public double Since { get; } = since;
        public HouseAd? Creative { get; } = creative;
        public bool Rewarded { get; set; }
    }
}
