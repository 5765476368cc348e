using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Menus.Missions;

/// <summary>A booted game in the main menu, with handles on the missions window and the requirements pop-up.</summary>
public sealed class MissionsWindowFixture : RunningGame
{
    public MissionsMenuUI Menu => Window.GetComponent<MissionsMenuUI>()!;
    public MissionRequirementsPop Pop => Navigator.Popups.missionRecPop!.GetComponent<MissionRequirementsPop>()!;
    public MainMenuUINavigator Navigator { get; private set; } = null!;
    public SceneObject Window { get; private set; } = null!;

    /// <summary>Boots, then loads the main menu; <paramref name="beforeLoad"/> may bend the saved game first.</summary>
    public void Open(Action? beforeLoad = null)
    {
        Boot();
        beforeLoad?.Invoke();
        Load(MainMenuScene.SceneName);
        Navigator = MainMenuUINavigator.Instance!;
        Window = Navigator.Windows.missionsMenu!;
    }

    /// <summary>Opens the window as its button does, and lets the re-selection run.</summary>
    public void ShowWindow()
    {
        Navigator.missionsButtonPressed();
        Frames(2);
    }

    public LvlButton Button(int number) => Menu.allButtons[number - 1];

    public const string WindowPath = "Canvas/Missions Menu";
    public const string PopButtonsPath = "Popup Canvas/Mission Requirements Pop/Panel/Buttons";

    /// <summary>
    /// From the main menu to the first mission as a player clicks: PLAY, MISSIONS, then
    /// <paramref name="inWindow"/> (a script of checks on the window), START, GO, and OK on the
    /// briefing. Answers the mission's manager, the fight on.
    /// </summary>
    public GameManager StartFirstMission(string inWindow = "")
    {
        SceneManager.Register(Mission, () => MissionScene.Build(Mission));
        AutomationScript.Parse("click \"Canvas/Main Menu/Choices/Play Button\"\nwait 0.5\n" +
             "click \"Canvas/Status Menu/Choices/Missions Button\"\nwait 0.5\n" + inWindow +
             $"click \"{WindowPath}/Mission Details/Start Button\"\nwait 0.5\nclick \"{PopButtonsPath}/Go Button\"\nframes 3\n" +
             $"wait {GameManager.BriefingDelay + 0.5}\nclick \"{MissionUIBuilder.CanvasName}/Message UI/Panel/OK Button\"\n").Run(Host);
        Assert.Equal(Mission, SceneManager.ActiveScene.Name);
        return GameManager.instance!;
    }

    public RequirementsCell Row(missionRecommendations rec, string caption) =>
        rec.requirementsCells[Index(caption)]!;

    public RequirementsCell PopRow(string caption) => Pop.requirementsCells[Index(caption)]!;

    private static int Index(string caption)
    {
        for (int i = 0; i < RequirementsCell.Rows.Count; i++)
            if (RequirementsCell.Rows[i].Caption == caption) return i;
        throw new ArgumentException(caption);
    }

    /// <summary>Sets the stored progress of a type in a region, in memory.</summary>
    public void SetProgress(int region, string type, int number, bool locked = false)
    {
        var regions = (List<object>)Data.gameStateTable["levelStatus"];
        var status = (Dictionary<string, object>)((Dictionary<string, object>)regions[region])[type];
        status["number"] = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        status["lock"] = locked;
    }
}
