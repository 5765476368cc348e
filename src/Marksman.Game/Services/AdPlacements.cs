namespace Marksman.Game.Services;

/// <summary>The advertising placements the game uses, each in one place.</summary>
public static class AdPlacements
{
    /// <summary>Rewarded video: the mission result's bonus (100 money). First asked for when advertising starts.</summary>
    public const int MissionBonusVideo = 0;

    /// <summary>Interstitial: the mission result screen.</summary>
    public const int ResultInterstitial = 1;

    /// <summary>Interstitial: a mission's start and every press of the pause control.</summary>
    public const int MissionInterstitial = 2;

    /// <summary>Rewarded video: the main menu's free-money and earn buttons (100 money). Asked for when the main menu is created.</summary>
    public const int MainMenuVideo = 3;

    /// <summary>Money a watched rewarded video grants, wherever it was watched.</summary>
    public const int VideoReward = 100;
}
