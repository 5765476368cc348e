/*
 * Runs the loading routine of `GlobalDataHandler` on a simulated clock and checks the files it
 * writes, the order and timing of its signals, and its behaviour on missing or damaged data.
 * `GameFixture` gives the tests a private copy of the shipped data, so they can delete or
 * overwrite it freely. `Boot` starts the routine and runs six seconds, enough for the wait before
 * `myDelegate` is called. Changes to shipped files and subscriptions meant to hear the first load
 * must therefore come before `Boot`.
 */
using Marksman.Engine.Core;
using Marksman.Game.Core;

namespace Marksman.Game.Tests.Core;

/// <summary>The loading routine on the simulated clock: copy, read, catalogue, ready, wait, callback.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so files broken by one test are not
    /// seen by the next.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_start_copies_the_shipped_saved_game_byte_for_byte_and_loads_it()
    {
        Assert.False(File.Exists(_game.SavedState));
        var h = _game.Boot();
        Assert.Equal(File.ReadAllBytes(_game.ShippedState), File.ReadAllBytes(_game.SavedState));
        Assert.Equal(5000, h.getCurrentMoney());
        Assert.Contains(_game.Logs.Lines, l => l.Line == "1988: game state file " + _game.SavedState);
    }

    [Fact]
    public void A_second_start_loads_the_saved_game_and_never_reads_the_shipped_one()
    {
        var h = _game.Boot();
        // 123 differs from the shipped 5000, so the second start shows which of the two files it
        // read.
        h.setCurrentMoney(123);
        h.saveGameState();
        // With the shipped file gone, the second start has only the saved one to load from;
        // `Restart` keeps the data folder.
        File.Delete(_game.ShippedState);
        _game.Restart();

        var again = _game.Boot();
        Assert.NotSame(h, again);
        Assert.Equal(123, again.getCurrentMoney());
        Assert.Empty(_game.Logs.Errors);
    }

    [Fact]
    public void The_callback_runs_about_five_seconds_after_the_routine_starts_with_the_data_ready()
    {
        LoggedErrors.Expect("The data-loaded callback");
        _game.Frames(3);
        var h = GlobalDataHandler.Instance;
        var heard = new List<string>();
        double startedAt = Time.GameTime;
        // Stays negative if the callback never runs, which then fails the range check below.
        double calledAt = -1;
        h.myDelegate += () =>
        {
            calledAt = Time.GameTime;
            heard.Add("first");
            Assert.True(h.isReady);
            Assert.NotNull(h.getWeaponModelForKey("M24"));
        };
        // Placed between two good subscribers: a plain multicast call would stop at this
        // exception, so hearing "third" proves that the failure is contained.
        h.myDelegate += () => throw new InvalidOperationException("a subscriber that fails");
        h.myDelegate += () => heard.Add("third");

        var bar = new List<float> { h.loadingBarValue };
        double readyAt = -1;
        h.StartRoutine(h.initGlobalDataHandler());
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            _game.Frames(1);
            // Only changes are recorded, so hundreds of frames shrink to the three steps 0, 0.75
            // and 1.
            if (bar[^1] != h.loadingBarValue) bar.Add(h.loadingBarValue);
            if (readyAt < 0 && h.isReady)
            {
                readyAt = Time.GameTime;
                Assert.NotNull(h.getLevelForKey("1-standard-1"));
            }
        }

        Assert.Equal([0f, 0.75f, 1f], bar);
        Assert.InRange(calledAt - startedAt, 5.0, 5.3);
        // The data is ready within 0.3 s, while the callback waits for about 5 s: readiness and
        // the callback are separate signals.
        Assert.InRange(readyAt - startedAt, 0.05, 0.3);
        Assert.Equal(["first", "third"], heard);
        Assert.Contains(_game.Logs.Errors, e => e.Contains("a subscriber that fails", StringComparison.Ordinal));
    }

    [Fact]
    public void The_loading_routine_runs_once_a_run()
    {
        var h = _game.Boot();
        int calls = 0;
        // Subscribed after `Boot`, so the first load's callback is not counted and the expected
        // total is zero.
        h.myDelegate += () => calls++;
        h.StartRoutine(h.initGlobalDataHandler());
        _game.Seconds(6);
        Assert.Equal(0, calls);
        Assert.Contains(_game.Logs.Warnings, w => w.Contains("already loading", StringComparison.Ordinal));
    }

    [Fact]
    public void The_host_can_tell_when_the_shipped_data_is_missing()
    {
        Assert.Null(GlobalDataHandler.FindShippedDataProblem());
        File.Delete(_game.ShippedCatalogue);
        Assert.Contains(GlobalDataHandler.DefaultStaticDataFileName, GlobalDataHandler.FindShippedDataProblem(), StringComparison.Ordinal);
        // The folder goes second, because the answer changes from naming the catalogue file to
        // naming the folder.
        Directory.Delete(_game.ShippedFolder, recursive: true);
        Assert.Contains("StreamingAssets", GlobalDataHandler.FindShippedDataProblem(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_catalogue_with_no_rifle_left_stops_on_the_error_screen_before_the_callback()
    {
        LoggedErrors.Expect("The catalogue");
        LoggedErrors.Expect("The game cannot start");
        // The text breaks off inside Cars, before any Weapons entry, which leads to both the parse
        // error and the Weapons error below.
        File.WriteAllText(_game.ShippedCatalogue, "<plist version=\"1.0\"><dict><key>Cars</key><dict><key>allCars</key><array><dict>");
        bool called = false;
        GlobalDataHandler.Instance.myDelegate += () => called = true;
        var h = _game.Boot();
        Assert.False(called);
        // Ready is set even though loading failed, so `LoadProblem` has to be checked as well
        // before play can start.
        Assert.True(h.isReady);
        Assert.Empty(h.weaponTable);
        Assert.Contains("The game's catalogue has no rifle it can use", h.LoadProblem);
        Assert.Contains(_game.Logs.Errors, e => e.StartsWith("The catalogue " + _game.ShippedCatalogue + " is broken", StringComparison.Ordinal));
        Assert.Contains(_game.Logs.Errors, e => e.StartsWith("The catalogue failed to load at Weapons:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_record_of_the_equipped_rifle_leaves_the_game_playing_with_another()
    {
        LoggedErrors.Expect("The catalogue failed to load at Weapons/allWeapons[0] (M24)/clipSize");
        var catalogue = new Dictionary<string, object>();
        Assert.True(PropertyListReader.Parse(File.ReadAllBytes(_game.ShippedCatalogue), catalogue));
        var rifles = (List<object>)((Dictionary<string, object>)catalogue["Weapons"])["allWeapons"];
        var m24 = (Dictionary<string, object>)rifles[0];
        // The expected error names both index 0 and M24, so the test first makes sure they are the
        // same rifle.
        Assert.Equal("M24", m24["gunKey"]);
        m24["clipSize"] = 0;
        Assert.True(PropertyListWriter.Save(catalogue, _game.ShippedCatalogue));
        bool called = false;
        GlobalDataHandler.Instance.myDelegate += () => called = true;

        var h = _game.Boot();

        Assert.True(called);
        Assert.Null(h.LoadProblem);
        string equipped = h.getEquippedWeapnKey();
        Assert.NotEqual("M24", equipped);
        // The replacement must exist in the loaded catalogue and also be owned by the player.
        Assert.NotNull(h.getWeaponModelForKey(equipped));
        Assert.True(h.isWeaponBought(equipped));
    }
}
