using System.Collections;
using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Audio;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;
using Marksman.Game.Services;

namespace Marksman.Game.Menus.Missions;

/// <summary>
/// The missions window: a tab per region, a panel of the region's open mission types, the buttons
/// of the shown type's missions, and the selected mission's briefing, rewards, energy cost,
/// progress and recommendations. Every opening rebuilds the buttons from the saved game and
/// selects where the player is: the mission the result screen asked for, or else the current
/// standard mission of the furthest open region.
/// </summary>
public sealed class MissionsMenuUI : Component
{
    public const string TutorialCompletedKey = "TutorialCompleted";
    public const string RangeScene = "SampleScene";

    /// <summary>Buttons made for the standard missions of a region, whatever the catalogue holds.</summary>
    public const int StandardButtonCount = 9;

    public Text? missionText;
    public Text? xpRewardText;
    public Text? moneyRewardText;
    public Text? energyRequirement;
    public Text? levelName;
    public Image? progressBar;
    public Text? missionCompletionLabel;
    public ScrollRect? levelScroll;

    /// <summary>Makes mission button number n (1, 2, …) under the given parent (the scroll view's content).</summary>
    public Func<SceneObject, int, LvlButton>? levelBtnPrefab;

    public int regionNumber = 1;

    /// <summary>The mission type whose buttons are shown; "standard" unless the player picked another.</summary>
    public string missionType = Campaign.Standard;

    public missionRecommendations? rec;

    /// <summary>The shown mission's best stars and what its stars ask.</summary>
    public MissionStarGoals? starGoals;

    /// <summary>The start button's caption: it says when the shown mission is still locked.</summary>
    public Text? startButtonLabel;
    public const string StartCaption = "START MISSION";
    public const string LockedCaption = "MISSION LOCKED";
    public LevelModel? currentModel;
    public List<LvlButton> allButtons = new();

    /// <summary>The region panels, index 0 for region 1; the shown region's panel is active.</summary>
    public List<missionMenuRegionUI> regionPanels = new();

    /// <summary>Called after every change of region or type, so the tabs can mark the shown ones.</summary>
    public Action? tabsChanged;

    /// <summary>The level key of <see cref="currentModel"/>.</summary>
    public string currentKey = "";

    private Action<IDictionary<string, object?>>? _report;
    private Action? _levelLockedNo;
    private Func<bool>? _requirementsMet;

    protected override void Awake()
    {
        _report = ReportState;
        GameStateReport.AddSection(_report);
        // The start button's sound asks whether the rifle meets the selected mission.
        _requirementsMet = () => rec?.areRequirementsMet ?? false;
        SoundManager.MissionRequirementsMet = _requirementsMet;
    }

    protected override void OnDestroy()
    {
        if (_report != null) GameStateReport.RemoveSection(_report);
        if (SoundManager.MissionRequirementsMet == _requirementsMet) SoundManager.MissionRequirementsMet = null;
    }

    protected override void Start() => InitMissionInfo(null);

    // Each time the window is shown.
    protected override void OnEnable()
    {
        Preferences.SetInt(TutorialCompletedKey, 1);
        StartRoutine(SelectButtonAgain(0.2f));
        var controller = GlobalGameController.Instance;
        string? asked = controller.missionToShow;
        controller.missionToShow = null;
        if (asked != null && GlobalDataHandler.Instance.getLevelForKey(asked) != null)
        {
            var wanted = Utilities.getMeLevelStruct(asked);
            ShowType(wanted.regionNumber, wanted.levelType);
            controller.setThisLevel(asked);
            InitMissionInfo(null);
            return;
        }
        ShowType(Campaign.FurthestOpenRegion(), Campaign.Standard);
        standardMissionButtonPressed();
    }

    /// <summary>Shows another region, at its standard missions, with its current one selected.</summary>
    public void regionButtonPressed(int region)
    {
        ShowType(region, Campaign.Standard);
        standardMissionButtonPressed();
    }

    /// <summary>Shows another type of the shown region, with its current mission selected.</summary>
    public void typeButtonPressed(string type)
    {
        ShowType(regionNumber, type);
        GlobalGameController.Instance.setThisLevel(Campaign.CurrentMissionKey(regionNumber, type));
        InitMissionInfo(null);
    }

    private void ShowType(int region, string type)
    {
        regionNumber = region;
        missionType = type;
        for (int i = 0; i < regionPanels.Count; i++)
        {
            regionPanels[i].SceneObject.SetActive(i == region - 1);
            if (i == region - 1) regionPanels[i].initRegionalButtons(region);
        }
        ClearScrollRect();
        MakeLevelButtons();
        tabsChanged?.Invoke();
    }

    /// <summary>Selects the shown region's current standard mission.</summary>
    public void standardMissionButtonPressed()
    {
        SelectedButtonManager.Instance?.OnClickedButton();
        if (missionType != Campaign.Standard) ShowType(regionNumber, Campaign.Standard);
        GlobalGameController.Instance.setThisLevel(Campaign.CurrentMissionKey(regionNumber, Campaign.Standard));
        InitMissionInfo(null);
    }

    /// <summary>
    /// Selects <paramref name="model"/> (a button's mission) and shows it; with none, shows the
    /// selected mission again. A model no button holds changes no selection: the key is rebuilt from
    /// the button's position, and a miss would name a mission past the last one.
    /// </summary>
    public void InitMissionInfo(LevelModel? model)
    {
        var controller = GlobalGameController.Instance;
        currentModel = controller.selectedLevel;
        currentKey = controller.selectedLevelKey;
        if (model != null)
        {
            int index = GetButtonIndex(model.levelName ?? "");
            if (index <= allButtons.Count)
            {
                currentModel = model;
                currentKey = allButtons[index - 1].missionKey;
                controller.setThisLevel(currentKey);
            }
            else
            {
                Log.Warning($"The mission {model.levelName} has no button in the missions window; the selection stays {currentKey}");
            }
        }
        if (currentModel == null) return;

        SelectCorrectButton(currentModel);
        if (startButtonLabel != null) startButtonLabel.Content = IsCurrentMissionOpen() ? StartCaption : LockedCaption;
        var culture = CultureInfo.CurrentCulture;
        if (missionText != null) missionText.Content = currentModel.levelMessage ?? "";
        if (xpRewardText != null) xpRewardText.Content = currentModel.levelXpReward.ToString("N0", culture) + "XP";
        if (moneyRewardText != null) moneyRewardText.Content = currentModel.levelMoneyReward.ToString("N0", culture);
        if (energyRequirement != null) energyRequirement.Content = currentModel.energyRequired.ToString(culture);
        if (levelName != null) levelName.Content = currentModel.levelName ?? "";
        RequirementsPop?.initYourCells(currentModel, controller.equippedWeaponState);
        setCompletionText();
        rec?.initYourCells(currentModel, controller.equippedWeaponState);
        starGoals?.Show(currentKey);
    }

    private static MissionRequirementsPop? RequirementsPop =>
        MainMenuUINavigator.Instance?.Popups.missionRecPop?.GetComponent<MissionRequirementsPop>();

    /// <summary>Rebuilds the buttons of the shown region and type: nine for standard missions, else as many as the catalogue has.</summary>
    public void MakeLevelButtons()
    {
        foreach (var button in allButtons) SceneObject.Destroy(button.SceneObject);
        allButtons.Clear();
        if (levelBtnPrefab == null || levelScroll?.Content == null) return;
        int count = missionType == Campaign.Standard
            ? StandardButtonCount
            : GlobalDataHandler.Instance.getTotalNumberOfPlistLevels(missionType, regionNumber);
        for (int index = 1; index <= count; index++)
        {
            var button = levelBtnPrefab(levelScroll.Content.SceneObject, index);
            button.menuUI = this;
            button.InitCell(index);
            allButtons.Add(button);
        }
    }

    public void ClearScrollRect()
    {
        foreach (var button in allButtons) SceneObject.Destroy(button.SceneObject);
    }

    /// <summary>The 1-based position of the first button holding a mission of that name; the count plus 1 when none does.</summary>
    public int GetButtonIndex(string key)
    {
        for (int i = 0; i < allButtons.Count; i++)
            if (allButtons[i].model?.levelName == key) return i + 1;
        return allButtons.Count + 1;
    }

    public void SelectCorrectButton(LevelModel model)
    {
        foreach (var button in allButtons)
            button.selectedSprite?.SetActive(button.model != null && button.model.levelName == model.levelName);
    }

    /// <summary>"n/total" of the selected mission's type in its region, and the bar filled as far.</summary>
    public void setCompletionText()
    {
        LevelName key;
        try { key = Utilities.getMeLevelStruct(GlobalGameController.Instance.selectedLevelKey); }
        catch (FormatException) { return; }
        int total = GlobalDataHandler.Instance.getTotalNumberOfPlistLevels(key.levelType, key.regionNumber);
        string number = GlobalGameController.Instance.selectedLevelKey.Split('-')[2];
        if (missionCompletionLabel != null) missionCompletionLabel.Content = number + "/" + total.ToString(CultureInfo.CurrentCulture);
        // The bar says what the label says: mission 3 of 9 fills a third.
        if (progressBar != null) progressBar.FillAmount = total <= 0 ? 0f : Math.Clamp(key.levelNumber / (float)total, 0f, 1f);
    }

    /// <summary>True when the shown mission may be started: it is open.</summary>
    public bool IsCurrentMissionOpen()
    {
        if (currentModel == null) return false;
        int index = GetButtonIndex(currentModel.levelName ?? "");
        return index <= allButtons.Count && allButtons[index - 1].isLevelUnlocked;
    }

    /// <summary>
    /// The window's start: an open mission goes to the requirements pop-up; a closed one asks
    /// whether to take the type's current mission instead.
    /// </summary>
    public void PlayButtonPressed()
    {
        var navigator = MainMenuUINavigator.Instance;
        if (currentModel == null || navigator == null) return;
        if (IsCurrentMissionOpen())
        {
            if (ShouldOfferTraining()) OfferTraining(navigator);
            else ShowRequirementsPop();
            return;
        }
        _levelLockedNo ??= navigator.hideConfirmWindow;
        var last = Utilities.getMeLevelStruct(Campaign.CurrentMissionKey(regionNumber, missionType));
        if (!Campaign.IsMissionOpen(last.regionNumber, last.levelType, last.levelNumber))
        {
            // Nothing of this kind is open yet, so there is nothing to offer instead: a notice, not a question.
            if (navigator.Popups.infoPop is { } info) info.initWithMessage(LockedCaption, LockedTypeText, null);
            return;
        }
        navigator.showConfirmPopup(LevelLockedText, () =>
        {
            navigator.hideConfirmWindow();
            typeButtonPressed(missionType);
            PlayButtonPressed();
        }, _levelLockedNo);
    }

    public const string LevelLockedText = "Level Locked. Play the last open mission of this type instead?";
    public const string LockedTypeText = "Win the missions that open these first.";

    /// <summary>
    /// Before the first mission of a new game, once: no mission won yet, no lesson either, and the
    /// offer never made.
    /// </summary>
    public static bool ShouldOfferTraining()
    {
        var data = GlobalDataHandler.Instance;
        return !Preferences.HasKey(TrainingOfferedKey) && !data.anyTutorialWon()
            && data.getMissionTypeNumber(1, Campaign.Standard) <= 1;
    }

    private void OfferTraining(MainMenuUINavigator navigator)
    {
        Preferences.SetInt(TrainingOfferedKey, 1);
        navigator.showConfirmPopup(TrainingOffer, () =>
        {
            navigator.hideConfirmWindow();
            GlobalGameController.Instance.setThisLevel(FirstTutorial);
            SceneManager.LoadSceneAsync(FirstTutorial);
        }, () =>
        {
            navigator.hideConfirmWindow();
            ShowRequirementsPop();
        });
    }

    public const string TrainingOfferedKey = "TrainingOffered";
    public const string FirstTutorial = "1-tutorial-1";
    public const string TrainingOffer = "New here? Basic training teaches aim, breath and moving targets. Take the first lesson now?";

    private void ShowRequirementsPop()
    {
        var pop = MainMenuUINavigator.Instance?.Popups.missionRecPop;
        if (pop == null || currentModel == null) return;
        RequirementsPop?.initYourCells(currentModel, GlobalGameController.Instance.equippedWeaponState);
        pop.SetActive(true);
    }

    /// <summary>
    /// A start that bypasses the requirements pop-up: an open mission loads the practice scene; a
    /// closed one asks first, and yes takes the standard mission the region is at.
    /// </summary>
    public void StartButtonPressed()
    {
        if (currentModel == null) return;
        if (GlobalDataHandler.Instance.getMissionTypeLockStatus(regionNumber, Campaign.Standard, GetButtonIndex(currentModel.levelName ?? "")))
        {
            SceneManager.LoadScene(RangeScene);
            return;
        }
        var navigator = MainMenuUINavigator.Instance;
        if (navigator == null) return;
        navigator.showConfirmPopup("Level Locked", () =>
        {
            navigator.hideConfirmWindow();
            standardMissionButtonPressed();
            SceneManager.LoadScene(RangeScene);
        }, _levelLockedNo ??= navigator.hideConfirmWindow);
    }

    public IEnumerator SelectButtonAgain(float delay)
    {
        yield return new WaitForSeconds(delay);
        SelectedButtonManager.ManualUpdate();
    }

    private void ReportState(IDictionary<string, object?> game)
    {
        game["missionsWindow"] = new Dictionary<string, object?>
        {
            ["shown"] = SceneObject.ActiveInHierarchy,
            ["region"] = regionNumber,
            ["type"] = missionType,
            ["mission"] = currentModel == null ? null : currentKey,
            ["missionName"] = currentModel?.levelName,
            ["buttons"] = allButtons.Select(b => (object?)new Dictionary<string, object?>
            {
                ["key"] = b.missionKey,
                ["open"] = b.isLevelUnlocked,
                ["selected"] = b.selectedSprite?.ActiveSelf ?? false,
                ["stars"] = b.stars?.Shown,
            }).ToList(),
            ["areRequirementsMet"] = rec?.areRequirementsMet,
        };
    }
}
