using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;

namespace Marksman.Game.Menus.Missions;

/// <summary>One mission button of the missions window: its number, a lock while the mission is closed, a mark while it is the one shown.</summary>
public sealed class LvlButton : Component
{
    public MissionsMenuUI? menuUI;
    public LevelModel? model;
    public Text? levelName;
    public SceneObject? lockSprite;
    public SceneObject? selectedSprite;
    public string missionKey = "";
    public bool isLevelUnlocked = true;
    public int myIndex;

    /// <summary>The mission's own name, shown on an open mission's button.</summary>
    public Text? missionName;

    /// <summary>The best rating kept for the mission, shown on an open mission's button.</summary>
    public StarRow? stars;

    /// <summary>
    /// Becomes mission <paramref name="index"/> of the menu's region and type. A mission is open
    /// while its type is open in the region and the type's progress reaches it; a key the catalogue
    /// lacks gives a button with no model.
    /// </summary>
    public void InitCell(int index)
    {
        myIndex = index;
        int region = menuUI?.regionNumber ?? 1;
        string type = menuUI?.missionType ?? Campaign.Standard;
        missionKey = Campaign.Key(region, type, index);
        model = GlobalDataHandler.Instance.getLevelForKey(missionKey);
        if (levelName != null) levelName.Content = "Level " + index.ToString(CultureInfo.CurrentCulture);
        isLevelUnlocked = Campaign.IsMissionOpen(region, type, index);
        lockSprite?.SetActive(!isLevelUnlocked);
        if (missionName != null)
        {
            missionName.Content = model?.levelName ?? "";
            missionName.SceneObject.SetActive(isLevelUnlocked);
        }
        stars?.SceneObject.SetActive(isLevelUnlocked && MissionRating.IsRated(missionKey));
        stars?.Show(GlobalDataHandler.Instance.getMissionStars(missionKey));
    }

    /// <summary>Shows the mission, open or not: a closed one can be read about, not started.</summary>
    public void ButtonClicked()
    {
        AnalyticsManager.MissionButton(missionKey);
        menuUI?.InitMissionInfo(model);
    }
}
