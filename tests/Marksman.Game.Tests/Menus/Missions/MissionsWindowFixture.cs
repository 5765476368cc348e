using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Menus;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Scenes.MainMenu;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Menus.Missions;

/// <summary>
/// A booted game with a scene holding only the navigator, the missions window and the requirements
/// pop-up, built by the window's own builders; the window starts hidden, as in the menu.
/// </summary>
public sealed class MissionsWindowFixture : RunningGame
{
    public const string SceneName = "Missions Window Test";

    public MissionsMenuUI Menu => Window.GetComponent<MissionsMenuUI>()!;
    public MissionRequirementsPop Pop => Navigator.missionRecPop!.GetComponent<MissionRequirementsPop>()!;
    public MainMenuUINavigator Navigator { get; private set; } = null!;
    public SceneObject Window { get; private set; } = null!;
    public int EnergyPopsShown { get; private set; }

    /// <summary>Boots, then loads the test scene; <paramref name="beforeLoad"/> may bend the saved game first.</summary>
    public void Open(Action? beforeLoad = null)
    {
        Boot();
        beforeLoad?.Invoke();
        SceneManager.Register(SceneName, () =>
        {
            var canvas = Canvas.Create("Canvas").SceneObject;
            Navigator = new SceneObject("Navigator").AddComponent<MainMenuUINavigator>();
            Window = new SceneObject("Missions Menu", canvas, new RectTransform());
            ((RectTransform)Window.Transform).Stretch();
            Window.SetActive(false);
            MissionsWindow.Build(Window, Navigator);
            var pop = new SceneObject("Mission Requirements Pop", canvas, new RectTransform());
            ((RectTransform)pop.Transform).Stretch();
            MissionsWindow.BuildRequirementsPop(pop, () => EnergyPopsShown++);
            Navigator.missionsMenu = Window;
            Navigator.missionRecPop = pop;
        });
        Load(SceneName);
    }

    /// <summary>Shows the window, as the navigator does, and lets the re-selection run.</summary>
    public void ShowWindow()
    {
        Window.SetActive(true);
        Frames(2);
    }

    public LvlButton Button(int number) => Menu.allButtons[number - 1];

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
