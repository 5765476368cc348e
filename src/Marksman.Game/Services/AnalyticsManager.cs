using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Sdk.Analytics;

namespace Marksman.Game.Services;

/// <summary>
/// The analytics service's start and every event the game reports, in one place, so the names and
/// parameters stay the same wherever they are logged from. Created with the other services; it
/// starts the service's dependency check and reports each return from the background as an app opening.
/// </summary>
public sealed class AnalyticsManager : PersistentSingleton<AnalyticsManager>
{
    /// <summary>The service's default application object, once its dependencies are confirmed.</summary>
    public AnalyticsApp? app;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        AnalyticsService.Instance.CheckDependencies(DependenciesChecked);
    }

    // May run on a worker thread: it only stores the application object or logs.
    private void DependenciesChecked(DependencyStatus status)
    {
        if (status == DependencyStatus.Available) app = AnalyticsService.Instance.DefaultApp;
        else Log.Error("Could not resolve all analytics dependencies: " + status);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) AppOpened();
    }

    // ---- the game's events ----

    private static AnalyticsService Service => AnalyticsService.Instance;

    /// <summary>The application came back from the background.</summary>
    public static void AppOpened() => Service.LogEvent(PredefinedEvents.AppOpen);

    /// <summary>A mission scene was created.</summary>
    public static void LevelStarted(int levelObject) => Service.LogEvent(PredefinedEvents.LevelStart, "Level Num", levelObject);

    /// <summary>An enemy died: dead enemies out of the level's enemies.</summary>
    public static void EnemyKilled(int levelObject, int dead, int enemies) =>
        Service.LogEvent(LevelEvent(levelObject), "Enemy Killed", Ratio(dead, enemies));

    /// <summary>The player died: enemies counted as killed out of the level's enemies.</summary>
    public static void PlayerDied(int levelObject, int killed, int enemies) =>
        Service.LogEvent(LevelEvent(levelObject), "Player Died", Ratio(killed, enemies));

    /// <summary>A mission ended, won or lost.</summary>
    public static void LevelEnded(int levelObject, bool won) =>
        Service.LogEvent(PredefinedEvents.LevelEnd, levelObject.ToString(CultureInfo.InvariantCulture), won ? "true" : "false");

    /// <summary>A window of the main menu became current.</summary>
    public static void ScreenShown(string windowName) => Service.ReportScreen(windowName);

    public static void OptionsButton() => Service.LogEvent("Main Menu", "Button", "Clicked");

    public static void RateButton() => Service.LogEvent("Main Menu", "Rate Us", "Clicked");

    public static void FreeMoneyButton() => Service.LogEvent("Main Menu", "Free Gold", "Clicked");

    public static void EarnButton() => Service.LogEvent("Main Menu", "Earn Gold", "Clicked");

    public static void CurrencyPopupShown() => Service.LogEvent("Misc", "Buy Currency Popup", "Shown");

    /// <summary>A mission button of the missions window, by the mission's level key.</summary>
    public static void MissionButton(string levelKey) => Service.LogEvent("Levels Screen", "Button", levelKey);

    /// <summary>The weapon shop's selection moved to another rifle.</summary>
    public static void ArsenalSelectionChanged(string weaponKey) => Service.LogEvent("Arsenal", "Weapon SelectionChanged", weaponKey);

    /// <summary>A weapon-shop button: "Buy With Money", "Buy With Gold", "Buy" or "Equip".</summary>
    public static void ArsenalButton(string button) => Service.LogEvent("Arsenal", "Button", button);

    /// <summary>The player switched guns in a mission.</summary>
    public static void GunChanged(string gunName) => Service.LogEvent("GamePlay", "Gun Changed", gunName);

    private static string LevelEvent(int levelObject) => "Level Num " + levelObject.ToString(CultureInfo.InvariantCulture);

    private static string Ratio(int part, int whole) =>
        part.ToString(CultureInfo.InvariantCulture) + "/" + whole.ToString(CultureInfo.InvariantCulture);
}
