/*
 * Checks how energy refills: one unit for every sixty seconds of real time while the game runs,
 * and time away credited from a stamp. Going to the background or quitting writes the stamp, set
 * back by the whole seconds already on the timer; returning or starting again decodes it and turns
 * the time since then into units, up to the full bar. The tests boot a game at a chosen energy,
 * move it by frames or by jumps of the wall clock, and read the energy, the timer and the saved
 * file. Others cover the format of the stamp and what happens when it is missing, unreadable or in
 * the future.
 */
using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Progression;

public sealed class GlobalEnergyHandlerTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The energy is forced after the boot, and the timer is checked to stand at 0, so that the
    /// tests can count their seconds from here.
    /// </summary>
    private GlobalGameController BootAt(int energy)
    {
        var c = _game.Boot();
        c.forceSetEnergy(energy);
        Assert.Equal(0f, _game.Energy.currentEnergyTimerValue);
        return c;
    }

    /// <summary>
    /// Reads the stamp held in memory and gives null when it does not decode. Tests that care about
    /// the file decode the saved value themselves.
    /// </summary>
    private DateTime? Stamp() => EnergyStamp.TryDecode(_game.Data.getEnergyTimer(), out var at, out _) ? at : null;

    /// <summary>Time away: frames run in the background (the wall clock moves with them), or the clock jumped.</summary>
    private void Away(double seconds, bool byFrames)
    {
        // Has to come before the time passes: this is what writes the stamp from which the return
        // works out the absence.
        _game.Host.Loop.SetBackground(true);
        if (byFrames) _game.Seconds(seconds);
        else Assert.True(Clock.TryAdvance(TimeSpan.FromSeconds(seconds)));
        _game.Host.Loop.SetBackground(false);
    }

    [Fact]
    public void Left_open_for_three_minutes_energy_7_refills_one_unit_a_minute_then_the_timer_stands_still()
    {
        var c = BootAt(7);
        // The steps straddle the minute marks: 59.9 s leaves 7, 60.1 s gives 8, and 180.2 s in all
        // gives 10, where the bar is full.
        _game.Seconds(59.9);
        Assert.Equal(7, c.getCurrentEnergy());
        _game.Seconds(0.2);
        Assert.Equal(8, c.getCurrentEnergy());
        Assert.Equal(8, _game.SavedFile()["energy"]);

        _game.Seconds(120.1);
        Assert.Equal(10, c.getCurrentEnergy());
        float timer = _game.Energy.currentEnergyTimerValue;
        _game.Seconds(100);
        Assert.Equal(10, c.getCurrentEnergy());
        Assert.Equal(timer, _game.Energy.currentEnergyTimerValue);
    }

    [Fact]
    public void The_timer_runs_in_real_time_so_a_paused_game_refills_as_fast()
    {
        var c = BootAt(5);
        // On scaled time 59 s would count as 0.59 s and the unit would not come at 60.1 s, so the
        // test fails if the timer follows TimeScale.
        Time.TimeScale = 0.01f;
        _game.Seconds(59);
        Assert.Equal(5, c.getCurrentEnergy());
        _game.Seconds(1.1);
        Assert.Equal(6, c.getCurrentEnergy());
        // TimeScale is static, so it is put back for the tests that run afterwards.
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Away_for_15_s_with_40_7_s_on_the_timer_the_next_unit_comes_5_s_after_the_return(bool byFrames)
    {
        var c = BootAt(5);
        // The stamp counts 40 s of these 40.7, so after 15 s away the return finds 55 s. That is
        // less than a unit: nothing is granted and the timer is set to 55, from which 4.9 s are
        // too few and 5.1 s are enough.
        _game.Energy.currentEnergyTimerValue = 40.7f;
        var left = Clock.Now;

        _game.Host.Loop.SetBackground(true);
        Assert.Equal(left - TimeSpan.FromSeconds(40), Stamp()); // the whole seconds the timer had run
        if (byFrames) _game.Seconds(15);
        else Clock.TryAdvance(TimeSpan.FromSeconds(15));
        _game.Host.Loop.SetBackground(false);

        Assert.Equal(5, c.getCurrentEnergy());
        Assert.Equal(55f, _game.Energy.currentEnergyTimerValue, 0.02f);
        _game.Seconds(4.9);
        Assert.Equal(5, c.getCurrentEnergy());
        _game.Seconds(0.2);
        Assert.Equal(6, c.getCurrentEnergy());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Away_for_ten_minutes_at_energy_4_the_bar_fills_and_the_timer_keeps_its_value(bool byFrames)
    {
        var c = BootAt(4);
        // The 12.5 s put the stamp 12 s before the departure, so the return finds 612 s, or ten
        // whole units; 4 + 10 is held to 10. When units are granted the timer keeps its old value
        // instead of taking the remainder.
        _game.Seconds(12.5);
        float timer = _game.Energy.currentEnergyTimerValue;

        Away(600, byFrames);

        Assert.Equal(10, c.getCurrentEnergy());
        Assert.Equal(10, _game.SavedFile()["energy"]);
        Assert.Equal(timer, _game.Energy.currentEnergyTimerValue);
    }

    [Fact]
    public void At_full_energy_the_stamp_is_still_written_and_the_return_grants_nothing()
    {
        var c = BootAt(10);
        Assert.Null(Stamp());
        _game.Host.Loop.SetBackground(true);
        Assert.Equal(Clock.Now, Stamp());
        // The file must hold the same stamp as memory, since a game that ends in the background
        // has only the file to start from.
        Assert.Equal(Stamp(), EnergyStamp.TryDecode((string)_game.SavedFile()["energyTimer"], out var written, out _) ? written : null);

        Clock.TryAdvance(TimeSpan.FromMinutes(30));
        _game.Host.Loop.SetBackground(false);
        Assert.Equal(10, c.getCurrentEnergy());
    }

    [Fact]
    public void Quitting_a_headless_run_stamps_the_timer_as_closing_the_window_does()
    {
        BootAt(10);
        var quitAt = Clock.Now;
        // No SetBackground call comes first, so the stamp has to be written by the shutdown
        // itself.
        _game.Host.Dispose();

        Assert.True(EnergyStamp.TryDecode((string)_game.SavedFile()["energyTimer"], out var written, out _));
        Assert.Equal(EnergyStamp.AsLocal(quitAt), written);
    }

    [Fact]
    public void A_first_start_without_a_stamp_grants_nothing_and_starts_the_timer_at_0()
    {
        _game.Boot();
        // The key is absent, not merely unreadable: the start has not written a stamp of its own.
        Assert.False(_game.Data.gameStateTable.ContainsKey("energyTimer"));
        Assert.Equal(10, _game.Controller.getCurrentEnergy());
        Assert.Equal(0f, _game.Energy.currentEnergyTimerValue);
        Assert.Null(Stamp());
    }

    [Fact]
    public void Closing_the_game_stamps_it_and_the_next_start_grants_the_time_it_was_closed()
    {
        var c = BootAt(3);
        _game.Host.Loop.SetBackground(true); // the window going away does this before it quits
        var closedAt = Clock.Now;

        // Four and a half minutes make four whole units, so 3 becomes 7.
        var again = _game.BootAgain(closedAt + TimeSpan.FromMinutes(4) + TimeSpan.FromSeconds(30));
        Assert.Equal(3 + 4, again.getCurrentEnergy());
        // The half minute beyond whole units is dropped: the timer holds only the frames since the start.
        Assert.InRange(_game.Energy.currentEnergyTimerValue, 0f, 1f);
    }

    [Fact]
    public void Nothing_runs_or_is_stamped_before_the_controller_marks_the_handler_ready()
    {
        // Creates the services without the rest of the boot, so the handler exists but stays
        // unready. The 70 s would otherwise be enough for a unit, and going to the background
        // would write a stamp.
        Game.Services.GameServices.CreatePersistentServices();
        var energy = _game.Energy;
        _game.Seconds(70);
        _game.Host.Loop.SetBackground(true);
        _game.Host.Loop.SetBackground(false);
        Assert.False(energy.isReady);
        Assert.Equal(0f, energy.currentEnergyTimerValue);
        Assert.False(_game.Data.gameStateTable.ContainsKey("energyTimer"));
    }

    [Fact]
    public void The_stamp_is_the_binary_form_of_a_local_time_bit_63_set_and_utc_ticks_below()
    {
        var moment = new DateTime(2026, 7, 14, 18, 45, 30, 250, DateTimeKind.Local);
        string text = EnergyStamp.Encode(moment);

        long value = long.Parse(text, CultureInfo.InvariantCulture);
        Assert.True(value < 0);
        // This is the layout of DateTime.ToBinary for a local time: bit 63 makes the number
        // negative, and the mask keeps bits 0 to 61, the ticks. They count in UTC although the
        // decoded value is local again.
        Assert.Equal((ulong)moment.ToUniversalTime().Ticks, (ulong)value & 0x3FFF_FFFF_FFFF_FFFFUL);
        Assert.True(EnergyStamp.TryDecode(text, out var back, out _));
        Assert.Equal(moment, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("0", null)]
    [InlineData("soon", "is not a number")]
    [InlineData("9223372036854775807", "is not a date and time")]
    public void A_missing_or_unreadable_stamp_grants_nothing(string stamp, string? warning)
    {
        var c = BootAt(2);
        _game.Data.gameStateTable["energyTimer"] = stamp;
        _game.Energy.catchUpEnergy();
        Assert.Equal(2, c.getCurrentEnergy());
        Assert.Equal(0f, _game.Energy.currentEnergyTimerValue);
        if (warning == null) Assert.DoesNotContain(_game.Logs.Warnings, w => w.Contains("energy timer stamp", StringComparison.Ordinal));
        else Assert.Contains(_game.Logs.Warnings, w => w.StartsWith("1988: energy timer stamp ignored:", StringComparison.Ordinal) && w.EndsWith(warning, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(30, -30f)] // the clock set back half a minute: the next unit takes that much longer
    [InlineData(100 * 365 * 86400.0, -600f)] // a century ahead: held to what an empty bar takes
    public void A_stamp_in_the_future_delays_the_next_unit_but_never_beyond_a_whole_bar(double aheadSeconds, float timer)
    {
        var c = BootAt(2);
        // A stamp ahead of the clock makes the time away negative, and the timer takes that value:
        // 30 s ahead gives -30. The lower limit of -600 is ten units of 60 s.
        _game.Data.setEnergyTimer(EnergyStamp.Encode(Clock.Now + TimeSpan.FromSeconds(aheadSeconds)));
        _game.Energy.catchUpEnergy();

        Assert.Equal(timer, _game.Energy.currentEnergyTimerValue, 0.01f);
        // Brings the timer to 59, one second short of a unit: 89 s in the first case and 659 s in
        // the second. Two more seconds then pass the mark.
        _game.Seconds(-timer + 59);
        Assert.Equal(2, c.getCurrentEnergy());
        _game.Seconds(2);
        Assert.Equal(3, c.getCurrentEnergy());
    }

    [Fact]
    public void Through_the_driver_ten_minutes_closed_refill_the_bar_and_the_dump_shows_it()
    {
        var c = BootAt(4);
        string dump = Path.Combine(_game.DataDir, "state.json");
        // The clock jumps while the game is in the background, so the units are granted by
        // foreground; the dump comes last to show the result.
        AutomationScript.Parse($"background\nclock +600\nforeground\nframes 1\ndump {dump}\n").Run(_game.Host);

        Assert.Equal(10, c.getCurrentEnergy());
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        var game = json.RootElement.GetProperty("game");
        Assert.Equal(10, game.GetProperty("energy").GetInt32());
        // The rate is in seconds per unit, the same 60 s on which the timings of the other tests
        // rest.
        Assert.Equal(60f, game.GetProperty("energyFillRate").GetSingle());
    }
}
