/*
 * Exercises the analytics service on a headless engine, checking what reaches the JSON-lines file,
 * what stays in memory and how the dependency check is answered. Each test gets the booted engine
 * and its own data folder from the base fixture, builds a service, logs events and compares the
 * lines on disk with the Events list. Game time is advanced by calling Frames, which makes
 * timestamps and callback frames exact enough to assert. Two tests dispose the host themselves,
 * one to start a second run and one to leave no loop running.
 */
using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Sdk.Analytics;

namespace Marksman.Sdk.Tests.Analytics;

public sealed class AnalyticsServiceTests : SdkFixture
{
    [Fact]
    public void Every_kind_of_event_is_written_as_one_json_line_and_kept_in_memory()
    {
        var analytics = new AnalyticsService();
        analytics.LogEvent(PredefinedEvents.AppOpen);
        analytics.LogEvent(PredefinedEvents.LevelStart, "Level Num", 3);
        // Separates the first two events from the third, so parsed[2] must carry a time one second
        // after parsed[0].
        Frames(60);
        analytics.LogEvent("Main Menu", "Button", "Clicked");
        analytics.ReportScreen("Arsenal");
        analytics.LogEvent(PredefinedEvents.LevelEnd, "3", "true");

        Assert.Equal(Path.Combine(DataDir, "analytics.jsonl"), analytics.FilePath);
        string[] lines = File.ReadAllLines(analytics.FilePath);
        // ToList parses each line once, here, so the checks inside the lambda do not run again on
        // each later use of parsed.
        var parsed = lines.Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            // Compares order as well as names, and requires all four keys even for an event logged
            // without a parameter or value.
            Assert.Equal(["time", "name", "parameter", "value"], e.EnumerateObject().Select(p => p.Name));
            var value = e.GetProperty("value");
            // Numbers come back as long, which is why the int 3 logged above is expected as 3L.
            object? v = value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Number => value.GetInt64(),
                JsonValueKind.Null => null,
                _ => throw new Xunit.Sdk.XunitException($"unexpected value in {line}"),
            };
            // RoundtripKind keeps the kind written in the text, so the ToLocalTime calls below
            // convert a UTC time and leave a local one alone.
            return (Time: DateTime.Parse(e.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind),
                Name: e.GetProperty("name").GetString(), Parameter: e.GetProperty("parameter").GetString(), Value: v);
        }).ToList();

        (string, string?, object?)[] expected =
        [
            (PredefinedEvents.AppOpen, null, null),
            (PredefinedEvents.LevelStart, "Level Num", 3L),
            ("Main Menu", "Button", "Clicked"),
            (PredefinedEvents.ScreenView, PredefinedEvents.ScreenParameter, "Arsenal"),
            (PredefinedEvents.LevelEnd, "3", "true"),
        ];
        Assert.Equal(expected, parsed.Select(p => (p.Name!, p.Parameter, p.Value)));
        Assert.Equal(expected, analytics.Events.Select(e => (e.Name, e.Parameter, e.Value)));
        Assert.Equal("Arsenal", analytics.CurrentScreen);

        // Stamped by the game's wall clock, which the headless host moves a second in 60 frames.
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        // The start value must stay equal to the one SdkFixture passes to its host.
        Assert.Equal(start, parsed[0].Time.ToLocalTime());
        Assert.Equal(1.0, (parsed[2].Time - parsed[0].Time).TotalSeconds, 3);
        // DateTime equality compares ticks and ignores the kind, hence the conversion to local
        // time first.
        Assert.Equal(analytics.Events.Select(e => e.Time), parsed.Select(p => p.Time.ToLocalTime()));
    }

    [Fact]
    public void A_later_run_appends_to_the_same_file()
    {
        new AnalyticsService().LogEvent("first");
        // A second service has the same default file, so two lines prove it appended instead of
        // truncating.
        new AnalyticsService().LogEvent("second");
        Assert.Equal(2, File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")).Length);
    }

    [Fact]
    public void A_new_run_starts_with_an_empty_memory_and_the_same_file()
    {
        var analytics = new AnalyticsService();
        analytics.ReportScreen("Main Menu");
        analytics.CheckDependencies(_ => { });
        // The answer, and with it DefaultApp, arrives only once a frame has run.
        Frames(1);
        Assert.NotNull(analytics.DefaultApp);

        // The engine holds one world per process, so the first host goes before the next boots.
        // The fixture will dispose this host again at the end of the test.
        Host.Dispose();
        using var next = new Engine.Hosting.HeadlessHost(DataDir);
        // The same service object is used on purpose: its memory must reset with the engine run,
        // while the file holds the screen report plus this event, two lines.
        analytics.LogEvent(PredefinedEvents.AppOpen);

        Assert.Equal([PredefinedEvents.AppOpen], analytics.Events.Select(e => e.Name));
        Assert.Null(analytics.CurrentScreen);
        Assert.Null(analytics.DefaultApp);
        Assert.Equal(2, File.ReadAllLines(analytics.FilePath).Length);
    }

    [Fact]
    public void An_unwritable_file_is_logged_once_and_events_stay_in_memory()
    {
        // Has to come before the logging, or the assembly-wide error check fails the test.
        LoggedErrors.Expect("cannot be written");
        // A plain file where the folder should be: nothing can be created beneath it.
        string blocker = Path.Combine(DataDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var analytics = new AnalyticsService(new AnalyticsOptions { DataFolder = Path.Combine(blocker, "inner") });

        analytics.LogEvent("Misc", "Buy Currency Popup", "Shown");
        analytics.LogEvent("Arsenal", "Button", "Equip");
        analytics.LogEvent(PredefinedEvents.AppOpen);

        Assert.Equal(1, Logged(LogLevel.Error, "cannot be written"));
        Assert.Equal(["Misc", "Arsenal", PredefinedEvents.AppOpen], analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void Memory_keeps_the_newest_events_up_to_its_limit()
    {
        var analytics = new AnalyticsService(new AnalyticsOptions { MaxEventsKept = 2 });
        // With a limit of 2, the third event pushes "a" out of memory, yet the file still gets all
        // three lines.
        foreach (string name in new[] { "a", "b", "c" }) analytics.LogEvent(name);

        Assert.Equal(["b", "c"], analytics.Events.Select(e => e.Name));
        Assert.Equal(3, File.ReadAllLines(analytics.FilePath).Length);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.Missing, false)]
    [InlineData(DependencyStatus.Disabled, false)]
    public async Task The_dependency_check_answers_on_the_next_frame(DependencyStatus status, bool appGiven)
    {
        var analytics = new AnalyticsService(new AnalyticsOptions { DependencyStatus = status });
        var heard = new List<(DependencyStatus Status, int Frame)>();
        analytics.CheckDependencies(s => heard.Add((s, Time.FrameCount)));
        var task = analytics.CheckDependenciesAsync();
        // Taken before any frame runs, so a reply on the next frame is heard at asked + 1.
        int asked = Time.FrameCount;

        Assert.Empty(heard);
        Assert.False(task.IsCompleted);
        Assert.Null(analytics.DefaultApp);

        Frames(1);
        Assert.Equal([(status, asked + 1)], heard);
        Assert.True(task.IsCompleted);
        Assert.Equal(status, await task);
        Assert.Equal(appGiven, analytics.DefaultApp != null);

        // Extra frames would expose a callback that fires more than once.
        Frames(3);
        Assert.Single(heard);
    }

    [Fact]
    public async Task Without_a_frame_loop_the_dependency_check_still_completes()
    {
        Host.Dispose(); // no loop runs from here on
        var analytics = new AnalyticsService();
        // The time limit turns a check that never completes into a failure instead of a hang.
        var status = await analytics.CheckDependenciesAsync().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(DependencyStatus.Available, status);
        Assert.NotNull(analytics.DefaultApp);
    }
}
