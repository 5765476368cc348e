using Marksman.Engine.Core;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.Tweening;
using Marksman.Game.Core;

namespace Marksman.Game.Progression;

/// <summary>
/// The player's progression and economy for the whole run: gold, money, energy, XP and the player
/// level, the equipped rifle and vehicle, the selected mission, the power-ups and two hints for the
/// main menu after a mission. Menus and missions change these only through here; every change is
/// written through to the saved game held by <see cref="GlobalDataHandler"/>.
/// <para>The state lives in its parts: <see cref="Economy"/> (money and gold), <see cref="Energy"/>,
/// <see cref="Levels"/> (XP and the player level), <see cref="SelectedMission"/> (the selected mission) and
/// <see cref="RecommendedQuality"/>; the members here are the façade the menus and missions call.</para>
/// <para>Until the data-loaded callback has run the fields hold their defaults, and nothing is
/// written: a save then would put those defaults over the player's saved game.</para>
/// </summary>
public sealed class GlobalGameController : PersistentSingleton<GlobalGameController>
{
    /// <summary>The purchases and grants: the only writer of money and gold.</summary>
    public Economy Economy { get; }

    /// <summary>The energy bar and what the last mission start paid.</summary>
    public PlayerEnergy Energy { get; }

    /// <summary>XP and the player level.</summary>
    public PlayerLevels Levels { get; } = new();

    /// <summary>The selected mission.</summary>
    public MissionSelection SelectedMission { get; } = new();

    public int currentGold => Economy.Gold;
    public int currentMoney => Economy.Money;
    public int currentLevel { get => Levels.Level; set => Levels.Level = value; }
    public float currentLevelLeftOver { get => Levels.LeftOver; set => Levels.LeftOver = value; }
    public int currentEnergy { get => Energy.Units; set => Energy.Units = value; }
    public int currentXp { get => Levels.Xp; set => Levels.Xp = value; }
    public int spotterPowerUp = 3;
    public int slowmoPowerUp = 3;
    public int stablePowerUp = 3;

    /// <summary>After a mission: open the missions window (set by the result screen, cleared by the main menu).</summary>
    public bool openToMainMenu;

    /// <summary>After a mission: open the weapon shop (set by the result screen, cleared by the main menu).</summary>
    public bool openToArsenal;

    /// <summary>After a mission: the level key the missions window selects as it opens (set by the result screen, cleared by the window); null for its usual choice.</summary>
    public string? missionToShow;

    public int xpRequiredForFirstLevel { get => Levels.XpRequiredForFirstLevel; set => Levels.XpRequiredForFirstLevel = value; }
    public int xpPerLevelAdder { get => Levels.XpPerLevelAdder; set => Levels.XpPerLevelAdder = value; }
    public string equippedWeaponKey = "M24";
    public string equippedCarKey = "pickup";

    /// <summary>The selected mission's level key, which is also the name of its scene.</summary>
    public string selectedLevelKey { get => SelectedMission.Key; set => SelectedMission.Key = value; }
    public LevelName levelNameStruct { get => SelectedMission.Name; set => SelectedMission.Name = value; }

    /// <summary>The equipped rifle's levels and statistics; made once when the data has loaded, then reused.</summary>
    public WeaponState? equippedWeaponState;

    /// <summary>The selected mission's catalogue record; null when the catalogue has no such level.</summary>
    public LevelModel? selectedLevel { get => SelectedMission.Level; set => SelectedMission.Level = value; }
    public CarModel? equippedCarModel;

    /// <summary>The recommended graphics quality, from the machine's memory: a default the options may override.</summary>
    public static bool highQualitySettings { get => RecommendedQuality.High; set => RecommendedQuality.High = value; }

    private bool _subscribed;

    public GlobalGameController()
    {
        Economy = new Economy(this);
        Energy = new PlayerEnergy(saveGameState);
    }

    /// <summary>True once the data-loaded callback has copied the saved game in.</summary>
    public bool IsDataLoaded { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        GlobalDataHandler.Instance.myDelegate += dataLoadedFromFiles;
        _subscribed = true;
        Tweens.Initialize();
    }

    protected override void Start()
    {
        initialiseFirstTimePreferences();
        SetRecommendedGraphicSettings();
        // What the player chose in the options wins over what the machine suggests.
        PlayerSettings.ApplyGraphics();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        // Reading Instance here could make a new data handler while the world is being torn down.
        var handler = SceneObject.FindObjectOfType<GlobalDataHandler>(includeInactive: true);
        if (handler != null) handler.myDelegate -= dataLoadedFromFiles;
    }

    // ---- currencies ----

    /// <summary>Adds <paramref name="value"/> (negative spends) and saves. It never refuses: callers ask <see cref="isEnoughGold"/> first.</summary>
    public void setGold(int value) => Economy.Grant(0, value);

    public int getGold() => currentGold;

    public bool isEnoughGold(int value) => Economy.CanPay(value, Currency.Gold);

    /// <summary>Adds <paramref name="value"/> (negative spends) and saves. It never refuses: callers ask <see cref="isEnoughMoneyFor"/> first.</summary>
    public void setMoney(int value) => Economy.Grant(value, 0);

    public int getMoney() => currentMoney;

    public bool isEnoughMoneyFor(int value) => Economy.CanPay(value, Currency.Money);

    // ---- energy ----

    /// <summary>Adds units (a mission start passes a negative cost), keeps the result within 0..10, and saves.</summary>
    public void changeEnergy(int energy) => Energy.Change(energy);

    /// <summary>Sets the energy within 0..10 and saves (the full refill passes 10).</summary>
    public void forceSetEnergy(int energy) => Energy.Set(energy);

    public int getCurrentEnergy() => currentEnergy;

    /// <summary>Spends the selected mission's energy and remembers it for that mission's scene.</summary>
    public void payForSelectedMission() => Energy.PayFor(selectedLevelKey, selectedLevel?.energyRequired ?? 0);

    public bool isEnoughEnergy(int energy) => Energy.IsEnough(energy);

    // ---- XP and player level ----

    public void addToXp(int value)
    {
        Levels.Add(value);
        saveGameState();
    }

    public int getCurrentLevel() => currentLevel;

    public float getLevelProgress() => currentLevelLeftOver;

    /// <summary>Recounts the player level from the XP (see <see cref="PlayerLevels.Recount"/>).</summary>
    public void setLevels() => Levels.Recount();

    // ---- rifle and vehicle ----

    public bool isWeaponOwned(string weaponKey) => GlobalDataHandler.Instance.isWeaponBought(weaponKey);

    /// <summary>Records the rifle as bought and writes the file, unless it is owned already. It takes no payment.</summary>
    public void buyWeapon(string weaponKey)
    {
        var data = GlobalDataHandler.Instance;
        if (data.isWeaponBought(weaponKey)) return;
        // buyThisWeapon writes the file itself.
        data.buyThisWeapon(weaponKey);
    }

    /// <summary>
    /// Equips the rifle and derives its statistics from its saved upgrades. A rifle the catalogue
    /// lacks is logged by the weapon state, keeps the statistics it had, and is stored as equipped all the same.
    /// </summary>
    public void equipThisWeapon(string key)
    {
        equippedWeaponKey = key;
        (equippedWeaponState ??= new WeaponState()).initWeaponStateWithKey(key);
        GlobalDataHandler.Instance.saveEquippedWeapon(key);
    }

    public string getEquipedWeaponKey() => equippedWeaponKey;

    public bool isCarOwned(string key) => GlobalDataHandler.Instance.isCarBought(key);

    /// <summary>Records the vehicle as bought and writes the file, owned or not. It takes no payment.</summary>
    public void buyCar(string key) => GlobalDataHandler.Instance.buyThisCar(key);

    /// <summary>
    /// Equips the vehicle. One the catalogue lacks is logged and stored as equipped, and the garage
    /// goes on showing the record it had rather than nothing.
    /// </summary>
    public void equipThisCar(string key)
    {
        var data = GlobalDataHandler.Instance;
        var model = data.getCarModelForKey(key);
        if (model != null) equippedCarModel = model;
        else Log.Error("The Car Model Could not be Found : " + key);
        equippedCarKey = key;
        data.saveEquippedCar(key);
    }

    public string getEquipedCarKey() => equippedCarKey;

    // ---- level selection ----

    /// <summary>Selects a mission by level key; the catalogue record is null when there is no such level. A key that is not a level key is logged and changes nothing.</summary>
    public void setThisLevel(string levelKey) => SelectedMission.Select(levelKey);

    public string getSelectedLevel() => selectedLevelKey;

    /// <summary>The mission number: what follows the last "-" of the selected key (1-standard-7 gives 7).</summary>
    public int getSelectedLevelInInt() => SelectedMission.Number;

    /// <summary>True while one of the three tutorial scenes is loaded.</summary>
    public bool CurrentLevelIsTutorial() => MissionSelection.TutorialLoaded;

    /// <summary>In a tutorial always; elsewhere when a level is selected and the energy covers it.</summary>
    public bool isLevelStartable() => CurrentLevelIsTutorial() || (selectedLevel != null && currentEnergy >= selectedLevel.energyRequired);

    /// <summary>Folds driving and support numbers onto the scenes that exist (see <see cref="MissionSelection.FoldOntoScenes"/>).</summary>
    public void adjustSceneToLoadNameForTotalnumberOfScenes() => SelectedMission.FoldOntoScenes();

    /// <summary>Folds the key onto the scenes that exist, then loads that scene asynchronously.</summary>
    public void loadCurrentlySelectedLevel()
    {
        adjustSceneToLoadNameForTotalnumberOfScenes();
        SceneManager.LoadSceneAsync(selectedLevelKey);
    }

    // ---- power-ups ----

    public void setUpPowerups()
    {
        var data = GlobalDataHandler.Instance;
        spotterPowerUp = data.getPowerupValue(Constants.spotterString);
        slowmoPowerUp = data.getPowerupValue(Constants.slowmoString);
        stablePowerUp = data.getPowerupValue(Constants.stableString);
    }

    /// <summary>Adds to a power-up's count in the saved game's table; the file waits for the next save. Other names change nothing.</summary>
    public void incrementPowerup(string pName, int value)
    {
        if (!WritesAllowed("power-up " + pName)) return;
        switch (pName)
        {
            case Constants.spotterString: spotterPowerUp = SaturatingAdd(spotterPowerUp, value); StorePowerup(pName, spotterPowerUp); break;
            case Constants.slowmoString: slowmoPowerUp = SaturatingAdd(slowmoPowerUp, value); StorePowerup(pName, slowmoPowerUp); break;
            case Constants.stableString: stablePowerUp = SaturatingAdd(stablePowerUp, value); StorePowerup(pName, stablePowerUp); break;
        }
    }

    /// <summary>Uses one of a power-up and writes the file; false (and nothing written) for an unknown name or none left.</summary>
    public bool usePowerUp(string pName)
    {
        if (!WritesAllowed("power-up " + pName)) return false;
        switch (pName)
        {
            case Constants.spotterString: return UseOne(pName, ref spotterPowerUp);
            case Constants.slowmoString: return UseOne(pName, ref slowmoPowerUp);
            case Constants.stableString: return UseOne(pName, ref stablePowerUp);
            default: return false;
        }
    }

    /// <summary>The count of a power-up by name; 0 for any other name.</summary>
    public int getPowerupCount(string pName) => pName switch
    {
        Constants.spotterString => spotterPowerUp,
        Constants.slowmoString => slowmoPowerUp,
        Constants.stableString => stablePowerUp,
        _ => 0,
    };

    private static bool UseOne(string name, ref int counter)
    {
        if (counter <= 0) return false;
        counter--;
        var data = GlobalDataHandler.Instance;
        data.setPowerupValue(name, counter);
        data.saveGameState();
        return true;
    }

    private static void StorePowerup(string name, int counter) => GlobalDataHandler.Instance.setPowerupValue(name, counter);

    // ---- persistence and start-up ----

    /// <summary>Copies energy, money, gold and XP into the saved game, in that order, and writes the file.</summary>
    public void saveGameState()
    {
        if (!WritesAllowed("progression")) return;
        var data = GlobalDataHandler.Instance;
        data.setCurrentEnergy(currentEnergy);
        data.setCurrentMoney(currentMoney);
        data.setCurrentGold(currentGold);
        data.setCurrentXP(currentXp);
        data.saveGameState();
    }

    /// <summary>
    /// The data-loaded callback: takes the saved game's values, equips what was equipped, selects the
    /// default mission, starts energy regeneration, starts the boot scene's scene-load routine and
    /// reads the power-ups, in that order.
    /// </summary>
    public void dataLoadedFromFiles()
    {
        Log.Debug("1988:data loaded from files");
        Log.Info("1988:data loaded from files");
        var data = GlobalDataHandler.Instance;
        Economy.Load(data.getCurrentMoney(), data.getCurrentGold());
        currentEnergy = data.getCurrentEnergy();
        currentXp = data.getCurrentXP();
        IsDataLoaded = true;
        equippedWeaponState = new WeaponState();
        setLevels();
        equippedWeaponKey = data.getEquippedWeapnKey();
        equippedCarKey = data.getEquippedCarKey();
        equipThisWeapon(equippedWeaponKey);
        equipThisCar(equippedCarKey);
        setThisLevel(selectedLevelKey);

        var energy = GlobalEnergyHandler.Instance;
        energy.isReady = true;
        energy.catchUpEnergy();

        setUpPowerups();
    }

    /// <summary>Stores 1 under each option key the preference store lacks; values already there are never touched.</summary>
    public void initialiseFirstTimePreferences()
    {
        foreach (var key in new[] { Constants.music, Constants.audio, Constants.notification, Constants.blood, Constants.graphics })
            if (!Preferences.HasKey(key)) Preferences.SetInt(key, 1);
    }

    /// <summary>Picks the graphics quality from the machine's memory and hands it to the renderer.</summary>
    public void SetRecommendedGraphicSettings() =>
        SetRecommendedGraphicSettings(DeviceInfo.SystemMemoryMB, DeviceInfo.GraphicsMemoryMB);

    /// <summary>More than 1400 MB of system memory is high quality; graphics memory is only logged.</summary>
    public static void SetRecommendedGraphicSettings(int systemMemoryMB, int graphicsMemoryMB) =>
        RecommendedQuality.Recommend(systemMemoryMB, graphicsMemoryMB);

    /// <summary>
    /// Before the saved game is in, the controller's values are only defaults: writing them would
    /// put a fresh game's numbers over the player's.
    /// </summary>
    private bool WritesAllowed(string what)
    {
        if (IsDataLoaded) return true;
        Log.Warning($"1988: {what} not saved: the saved game has not been loaded yet");
        return false;
    }

    /// <summary>Balances and counters stop at the ends of int rather than wrapping round to the other sign.</summary>
    private static int SaturatingAdd(int a, int b) => Economy.SaturatingAdd(a, b);
}
