using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.Progression;

namespace Marksman.Game.Menus.Missions;

/// <summary>
/// One region's panel of the missions window: a button per mission type, shown while that type is
/// open, or the locked image while the region itself is closed.
/// </summary>
public sealed class missionMenuRegionUI : Component
{
    /// <summary>One object per mission type, in the order of <see cref="Campaign.MissionTypes"/>.</summary>
    public SceneObject?[] buttons = new SceneObject?[5];
    public SceneObject? lockedImage;

    public void initRegionalButtons(int regionNumber)
    {
        var data = GlobalDataHandler.Instance;
        bool locked = data.getMissionTypeLockStatus(regionNumber, Campaign.Standard);
        lockedImage?.SetActive(locked);
        if (locked) return;
        for (int i = 0; i < buttons.Length && i < Campaign.MissionTypes.Length; i++)
            buttons[i]?.SetActive(!data.getMissionTypeLockStatus(regionNumber, Campaign.MissionTypes[i]));
    }
}
