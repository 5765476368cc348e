using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Services;

namespace Marksman.Game.Menus;

/// <summary>
/// The main menu's way into play until its mission windows are built: the next standard mission of
/// the furthest open region, started for its energy, plus the training and the shooting range,
/// which cost nothing.
/// </summary>
public sealed class MissionLauncher : Component
{
    public const string RangeScene = "SampleScene";

    public Text? nextMissionText;
    public Text? messageText;
    public SceneObject? topBar;
    public LoadingScreenUIHandler? loadingScreen;

    private string _shownKey = "";
    private bool _starting;

    /// <summary>The mission PLAY starts: the furthest open mission of the furthest open region's standard type.</summary>
    public static string NextMissionKey()
    {
        var data = GlobalDataHandler.Instance;
        int region = 1;
        for (int r = 2; data.getLevelForKey(Key(r, 1)) != null; r++)
            if (!data.getMissionTypeLockStatus(r, "standard")) region = r;
        return Key(region, Math.Max(1, data.getMissionTypeNumber(region, "standard")));
    }

    private static string Key(int region, int number) => string.Create(CultureInfo.InvariantCulture, $"{region}-standard-{number}");

    // Progress only moves in a mission, so the menu names its next mission once, when the data is in.
    protected override void Update()
    {
        if (_shownKey.Length > 0 || nextMissionText == null || !GlobalGameController.Instance.IsDataLoaded) return;
        string key = NextMissionKey();
        _shownKey = key;
        var level = GlobalDataHandler.Instance.getLevelForKey(key);
        var name = Utilities.getMeLevelStruct(key);
        nextMissionText.Content = level == null
            ? key
            : string.Format(CultureInfo.CurrentCulture, "Region {0}, mission {1}: {2}   ({3:N0} energy)", name.regionNumber, name.levelNumber, level.levelName, level.energyRequired);
    }

    /// <summary>
    /// One start per visit: a second press while the first scene loads starts nothing, so no energy
    /// is spent on a mission that never opens.
    /// </summary>
    public void playButtonPressed()
    {
        var game = GlobalGameController.Instance;
        if (_starting) return;
        if (!game.IsDataLoaded)
        {
            Say("The game is still loading your progress.");
            return;
        }
        game.setThisLevel(NextMissionKey());
        if (game.selectedLevel is not { } level)
        {
            Say("That mission is not in the catalogue.");
            return;
        }
        if (!game.isLevelStartable())
        {
            Say(string.Format(CultureInfo.CurrentCulture, "Not enough energy: the mission needs {0:N0}, you have {1:N0}. Energy refills by one a minute.",
                level.energyRequired, game.getCurrentEnergy()));
            return;
        }
        game.changeEnergy(-level.energyRequired);
        Go(() => game.loadCurrentlySelectedLevel());
    }

    /// <summary>Starts training mission <paramref name="number"/> (1 to 3).</summary>
    public void trainingButtonPressed(int number)
    {
        if (!_starting) Go(() => SceneManager.LoadSceneAsync(GameSetup.Tutorials[Math.Clamp(number, 1, GameSetup.Tutorials.Length) - 1]));
    }

    public void rangeButtonPressed()
    {
        if (!_starting) Go(() => SceneManager.LoadScene(RangeScene));
    }

    private void Go(Action load)
    {
        _starting = true;
        // Over the button's own click, which has only just played: the spacing guard would swallow it.
        SoundManager.Instance.PlaySfxRaw(SoundManager.Instance.afterStartMenu);
        topBar?.SetActive(false);
        loadingScreen?.SceneObject.SetActive(true);
        load();
    }

    private void Say(string text)
    {
        if (messageText == null) return;
        messageText.Content = text;
        messageText.SceneObject.SetActive(true);
    }
}
