namespace Marksman.Sdk.Ads;

/// <summary>
/// Timings of the house-ads network, in real seconds (the game's time scale never slows an ad).
/// The defaults keep ads short: a video is ready a few seconds after it is asked for, the close
/// button comes after a short countdown, and nothing stays on screen longer than a few seconds.
/// </summary>
public sealed record AdSettings
{
    /// <summary>From asking for a rewarded video to it being ready to show.</summary>
    public float RewardedLoadSeconds { get; init; } = 3f;

    /// <summary>From an ad appearing to its close button; a rewarded video has earned its reward by then.</summary>
    public float CountdownSeconds { get; init; } = 3f;

    /// <summary>From an ad appearing to it closing by itself, so the player is never held up longer.</summary>
    public float AutoCloseSeconds { get; init; } = 6f;

    /// <summary>Least time between the starts of two interstitials, so the game never feels like an ad wall.</summary>
    public float InterstitialIntervalSeconds { get; init; } = 180f;

    /// <summary>
    /// Wall-clock seconds after a player's very first start during which no interstitial shows: a
    /// new player meets the game before any advertising.
    /// </summary>
    public float FirstStartGraceSeconds { get; init; } = 600f;

    /// <summary>Whether a shown rewarded video's placement starts loading the next one when it closes.</summary>
    public bool ReloadAfterShow { get; init; } = true;

    /// <summary>What the network advertises, shown in turn.</summary>
    public IReadOnlyList<HouseAd> Creatives { get; init; } = HouseAd.Defaults;
}

/// <summary>One of the game's own advertisements: a headline and a line under it.</summary>
public sealed record HouseAd(string Headline, string Body)
{
    public static readonly IReadOnlyList<HouseAd> Defaults =
    [
        new("New rifles in the Arsenal", "Seven rifles, six kinds of upgrades. Find the one that fits your hand."),
        new("Take the wheel", "Vehicle missions pay well. Keep your car repaired in the Garage."),
        new("Steady aim", "A better scope and a steadier grip make every shot count."),
    ];
}

public enum AdKind
{
    None,
    Interstitial,
    RewardedVideo,
}

/// <summary>How a shown ad went away.</summary>
public enum AdCloseReason
{
    /// <summary>The player (or the automation driver) pressed close after the countdown.</summary>
    Player,

    /// <summary>It closed by itself at <see cref="AdSettings.AutoCloseSeconds"/>.</summary>
    Timeout,
}

/// <summary>Where a placement's rewarded video stands.</summary>
public enum RewardedVideoState
{
    None,
    Loading,
    Ready,
}

/// <summary>
/// What the full-screen ad overlay should show this frame. The network draws nothing itself; the
/// game builds its overlay from this and calls <see cref="HouseAdNetwork.Close"/> from its button.
/// </summary>
public readonly record struct AdPresentation(
    AdKind Kind,
    int Placement,
    HouseAd? Creative,
    float CountdownSecondsLeft,
    float SecondsUntilAutoClose,
    bool CanClose)
{
    public static readonly AdPresentation Nothing = new(AdKind.None, -1, null, 0f, 0f, false);

    public bool IsShowing => Kind != AdKind.None;
}
