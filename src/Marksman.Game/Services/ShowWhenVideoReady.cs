using Marksman.Engine.Core;

namespace Marksman.Game.Services;

/// <summary>
/// Shows <see cref="target"/> (a free-money button) only while the menu's rewarded video is ready,
/// so it never does nothing, and <see cref="otherwise"/> (a word of explanation) while it is not.
/// </summary>
public sealed class ShowWhenVideoReady : Component
{
    public SceneObject? target;
    public SceneObject? otherwise;
    public int placement = AdPlacements.MainMenuVideo;

    protected override void Update()
    {
        bool ready = AdsManager.IsRewardedVideoAvailable(placement);
        if (target != null && target.ActiveSelf != ready) target.SetActive(ready);
        if (otherwise != null && otherwise.ActiveSelf == ready) otherwise.SetActive(!ready);
    }
}
