/*
 * Checks the game's analytics from the calls on AnalyticsManager to the two places an event ends
 * up: the list in memory and one JSON line in analytics.jsonl in the data directory. FileLines
 * reads that file back for the tests that look at what was written. Others cover the dependency
 * check, which finishes some frames after the component is added, and the return from the
 * background. The last two put a full disk or a folder in the way of the file.
 */
using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Game.Services;
using Marksman.Sdk.Analytics;

namespace Marksman.Game.Tests.Services;

/// <summary>
/// Test classes that share a collection are not run in parallel with one another.
/// </summary>
[Collection(StartsPrograms.Name)]
public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reads the file back as name, parameter and value. GetProperty throws on a missing property,
    /// so each line must carry the four fields even where the parameter or the value is null.
    /// </summary>
    private List<(string Name, string? Parameter, JsonElement Value)> FileLines()
    {
        var lines = new List<(string, string?, JsonElement)>();
        foreach (var line in File.ReadAllLines(Path.Combine(_game.DataDir, "analytics.jsonl")))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.RoundtripKind, out _));
            // The value is cloned because its document is disposed at the end of each pass, and an
            // element may not be read after that. The strings are copies already.
            lines.Add((root.GetProperty("name").GetString()!, root.GetProperty("parameter").GetString(), root.GetProperty("value").Clone()));
        }
        return lines;
    }

    [Fact]
    public void Its_dependency_check_completes_on_a_later_frame_and_hands_over_the_application()
    {
        var manager = new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        // Still null straight after the component is added: the result is handed over on a later
        // frame, so code that needs the application has to wait for it.
        Assert.Null(manager.app);
        _game.Frames(2);
        Assert.NotNull(manager.app);
        Assert.Same(_game.Analytics.DefaultApp, manager.app);
    }

    [Fact]
    public void Unresolved_dependencies_are_logged_with_the_status_and_leave_no_application()
    {
        // Announces the error that this test provokes on purpose.
        LoggedErrors.Expect("Could not resolve all analytics dependencies");
        // The service is replaced before the manager is created, so that its check meets the
        // missing status.
        AnalyticsService.ResetInstance(new AnalyticsOptions { DependencyStatus = DependencyStatus.Missing });
        var manager = new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        _game.Frames(2);
        Assert.Null(manager.app);
        Assert.Contains("Could not resolve all analytics dependencies: Missing", _game.Logs.Errors);
    }

    [Fact]
    public void Every_return_from_the_background_logs_one_app_opening_and_leaving_logs_nothing()
    {
        new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        for (int i = 0; i < 3; i++)
        {
            _game.Host.Loop.SetBackground(true);
            // Counted while in the background: pass 0 sees 0 events and pass 1 sees 1, so only the
            // earlier returns have been logged and leaving has added nothing.
            Assert.Equal(i, _game.Analytics.Events.Count);
            _game.Host.Loop.SetBackground(false);
        }
        Assert.All(_game.Analytics.Events, e => Assert.Equal(PredefinedEvents.AppOpen, e.Name));
        Assert.Equal(3, FileLines().Count);
    }

    /// <summary>
    /// Each row holds a call and the name, parameter and value it must write. EnemyKilled(4, 2, 5)
    /// becomes "Level Num 4", "Enemy Killed", "2/5". The level is given as 4L because the test
    /// reads JSON numbers back as long.
    /// </summary>
    public static TheoryData<Action, string, string?, object?> Events => new()
    {
        { () => AnalyticsManager.LevelStarted(4), PredefinedEvents.LevelStart, "Level Num", 4L },
        { () => AnalyticsManager.EnemyKilled(4, 2, 5), "Level Num 4", "Enemy Killed", "2/5" },
        { () => AnalyticsManager.PlayerDied(0, 3, 5), "Level Num 0", "Player Died", "3/5" },
        { () => AnalyticsManager.LevelEnded(4, won: true), PredefinedEvents.LevelEnd, "4", "true" },
        { () => AnalyticsManager.LevelEnded(2, won: false), PredefinedEvents.LevelEnd, "2", "false" },
        { () => AnalyticsManager.ScreenShown("Missions Menu"), PredefinedEvents.ScreenView, PredefinedEvents.ScreenParameter, "Missions Menu" },
        { AnalyticsManager.OptionsButton, "Main Menu", "Button", "Clicked" },
        { AnalyticsManager.RateButton, "Main Menu", "Rate Us", "Clicked" },
        { AnalyticsManager.FreeMoneyButton, "Main Menu", "Free Gold", "Clicked" },
        { AnalyticsManager.EarnButton, "Main Menu", "Earn Gold", "Clicked" },
        { AnalyticsManager.CurrencyPopupShown, "Misc", "Buy Currency Popup", "Shown" },
        { () => AnalyticsManager.MissionButton("1-boss-2"), "Levels Screen", "Button", "1-boss-2" },
        { () => AnalyticsManager.ArsenalSelectionChanged("M107"), "Arsenal", "Weapon SelectionChanged", "M107" },
        { () => AnalyticsManager.ArsenalButton("Buy With Gold"), "Arsenal", "Button", "Buy With Gold" },
        { () => AnalyticsManager.GunChanged("Pistol"), "GamePlay", "Gun Changed", "Pistol" },
        { AnalyticsManager.AppOpened, PredefinedEvents.AppOpen, null, null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_of_the_game_is_written_as_one_json_line(Action log, string name, string? parameter, object? value)
    {
        log();
        // Single also fails when a call writes two lines, not only when it writes none.
        var line = Assert.Single(FileLines());
        Assert.Equal((name, parameter), (line.Name, line.Parameter));
        // Brings the JSON value to the type used in the table. Other kinds become null, which
        // suits AppOpened, but a JSON boolean would too and so fail against the text "true"
        // expected of LevelEnded.
        object? written = line.Value.ValueKind switch
        {
            JsonValueKind.String => line.Value.GetString(),
            JsonValueKind.Number => line.Value.GetInt64(),
            _ => null,
        };
        Assert.Equal(value, written);
        Assert.Equal(name, Assert.Single(_game.Analytics.Events).Name);
    }

    [FullDiskFact]
    public void An_analytics_file_that_cannot_be_written_is_logged_once_and_events_stay_in_memory()
    {
        LoggedErrors.Expect("cannot be written");
        using var disk = FullDisk.Mount(_game.DataDir);
        // Filled before the first event, so both writes below meet a disk without room.
        disk.Fill();
        AnalyticsManager.OptionsButton();
        AnalyticsManager.RateButton();
        // Both events are kept in memory although neither reached the file.
        Assert.Equal(2, _game.Analytics.Events.Count);
        // Two events fail to be written but only one error may name the file, so a full disk does
        // not flood the log.
        Assert.Single(_game.Logs.Errors, e => e.Contains("analytics.jsonl", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_where_the_analytics_file_should_be_is_kept_aside_and_the_events_are_written()
    {
        string path = Path.Combine(_game.DataDir, "analytics.jsonl");
        // A folder under the file's own name makes it impossible to open that path as a file.
        Directory.CreateDirectory(path);
        AnalyticsManager.OptionsButton();
        // File.Exists is false for a folder, so this shows that a real file has taken its place.
        // The folder must still be there under a name marked as corrupt.
        Assert.True(File.Exists(path));
        Assert.Single(Directory.GetDirectories(_game.DataDir, "analytics.jsonl.corrupt-*"));
    }
}
