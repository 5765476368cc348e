using Marksman.Engine.Core;
using Marksman.Sdk.Ads;

namespace Marksman.Game.Services;

/// <summary>Shows an interstitial each time its object is enabled; the network decides whether one is due.</summary>
public sealed class ShowAdWhenEnabled : Component
{
    /// <summary>The interstitial placement, set in the scene.</summary>
    public int adIndexToShow;

    protected override void OnEnable() => HouseAdNetwork.Instance.ShowInterstitial(adIndexToShow);
}
