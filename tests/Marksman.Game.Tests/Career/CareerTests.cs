/*
 * Follows career figures from the event that causes them to where they end up: a mission or a
 * money change made in the running game must show in CareerBook.Record, in the saved table under
 * CareerRecord.SaveKey, and again after a restart. Tests reach the record either by playing
 * through automation scripts or by writing a saved table by hand and having the game read it. The
 * second class seeds such a table behind the main menu and checks what the career window draws
 * from it. CareerBook is static, so each test starts its own game or menu in a field and disposes
 * of it afterwards.
 */
using Marksman.Engine.Hosting;
using Marksman.Engine.UI;
using Marksman.Game.Career;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Tests.Menus;
using Marksman.Game.Tests.Mission;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Career;

/// <summary>The career record: what a mission adds to it, how it is kept in the saved game, and the window that shows it.</summary>
public sealed class CareerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the career another
    /// one left behind.
    /// </summary>
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Fact]
    public void A_won_mission_adds_its_shots_kills_range_and_rifle_to_the_career_and_the_saved_game()
    {
        var shooter = PatientMarksman.Enter(_game, RunningGame.Mission);
        var manager = shooter.Manager;
        string rifle = _game.Controller.equippedWeaponKey;
        // Noted before the mission so that only the difference is checked later; the start of the
        // game may have put earnings in the record already.
        int earnedBefore = CareerBook.Record.moneyEarned;
        // The order matters: the level is cleared first, then the exit is reached, and the three
        // seconds let the game settle the result before it is read.
        shooter.ClearLevel("Head");
        shooter.WalkTo($"{manager.currentLevel!.SceneObject.Name}/{Level.EndPointName}");
        Play("wait 3\n");
        Assert.True(manager.Result);

        var r = CareerBook.Record;
        Assert.Equal(1, r.PlayedOf("standard"));
        Assert.Equal(1, r.WonOf("standard"));
        Assert.Equal(0, r.Lost);
        Assert.Equal(manager.totalBulletsFired, r.shots);
        // The record holds no more hits than shots, so the expected figure is capped the same way:
        // 4 hits from 3 bullets would count as 3.
        Assert.Equal(Math.Min(manager.playerHits, manager.totalBulletsFired), r.hits);
        Assert.Equal(manager.headshotKills, r.headshots);
        Assert.Equal(manager.currentLevel!.EnemyCount, r.kills);
        // One rifle was carried for the whole mission, so its entry alone must account for the
        // full kill count.
        Assert.Equal(r.kills, r.killsByRifle[rifle]);
        Assert.Equal(rifle, r.longestKillRifle);
        Assert.True(r.longestKill > 0f);
        Assert.True(r.secondsPlayed > 1f);
        Assert.Single(r.accuracyHistory);
        // A missing rating pays no bonus. The record must rise by exactly the sum of mission
        // reward, headshot reward and bonus.
        int paid = manager.totalMissionReward + manager.totalHeadshotReward + (manager.rating?.bonus ?? 0);
        Assert.Equal(earnedBefore + paid, r.moneyEarned);
        Assert.Contains("first-kill", CareerBook.EarnedDates().Keys);
        Assert.Contains("first-win", CareerBook.EarnedDates().Keys);

        // Kept in the file, and read back as it was after a restart.
        var saved = (Dictionary<string, object>)_game.SavedFile()[CareerRecord.SaveKey];
        Assert.Equal(r.shots, saved["shots"]);
        Assert.True(((Dictionary<string, object>)_game.SavedFile()[Achievements.SaveKey]).ContainsKey("first-kill"));
        _game.BootAgain();
        // The variable r was taken before the restart, so it gives the expected values for the
        // record that was read back from the file.
        Assert.Equal(r.kills, CareerBook.Record.kills);
        Assert.Equal(r.longestKill, CareerBook.Record.longestKill);
    }

    [Fact]
    public void A_lost_mission_counts_as_played_and_lost_and_its_accuracy_goes_on_the_chart()
    {
        var shooter = PatientMarksman.Enter(_game, RunningGame.Mission);
        // One left click gives the single shot counted below, and the last second lets the bullet
        // land before the mission is failed.
        Play("mouse right\nwait 0.5\nmouse left\nwait 1\n");
        shooter.Manager.Fail("test");
        var r = CareerBook.Record;
        Assert.Equal(1, r.LostOf("standard"));
        Assert.Equal(0, r.Won);
        Assert.Equal(1, r.shots);
        // Accuracy is hits over shots. With one shot the entry is 0 or 1, and reading r.hits keeps
        // the test right whether or not the bullet struck anything.
        Assert.Equal([r.hits / 1f], r.accuracyHistory);
    }

    [Fact]
    public void Spending_money_is_counted_as_spent_and_income_as_earned()
    {
        _game.Boot();
        // The argument is a change, not a new balance. The two totals are kept apart and both are
        // positive: +500 then -200 gives 500 earned and 200 spent, not 300 earned.
        _game.Controller.setMoney(500);
        _game.Controller.setMoney(-200);
        Assert.Equal(500, CareerBook.Record.moneyEarned);
        Assert.Equal(200, CareerBook.Record.moneySpent);
        Assert.Equal(200, ((Dictionary<string, object>)_game.SavedFile()[CareerRecord.SaveKey])["moneySpent"]);
    }

    [Fact]
    public void A_save_without_career_or_achievements_loads_as_a_fresh_career()
    {
        var data = _game.Boot();
        // Guards the test itself: if a new game already wrote a career, the checks below would say
        // nothing about a save without one.
        Assert.False(_game.Data.gameStateTable.ContainsKey(CareerRecord.SaveKey));
        var r = CareerBook.Record;
        Assert.Equal(0, r.Played);
        Assert.Empty(r.accuracyHistory);
        Assert.Empty(CareerBook.EarnedDates());
        // The "earned" key must be present even for an achievement not yet earned, holding null,
        // because the indexer throws on a missing key.
        Assert.All(CareerBook.AchievementsReport()!, a => Assert.Null(((Dictionary<string, object?>)a!)["earned"]));
        Assert.NotNull(data);
    }

    [Fact]
    public void Saved_career_values_the_game_cannot_use_load_fresh_and_the_rest_as_saved()
    {
        _game.Boot();
        var table = _game.Data.gameStateTable;
        // Each bad entry breaks a different rule. 14 hits exceed 10 shots and are cut to 10, -3
        // kills and the text for headshots become 0, 1.5 is no mission count so boss reads 0, 7 is
        // no accuracy and drops out of the history while its neighbours keep their order, and NaN
        // seconds become 0.
        table[CareerRecord.SaveKey] = new Dictionary<string, object>
        {
            ["shots"] = 10,
            ["hits"] = 14,
            ["kills"] = -3,
            ["headshots"] = "many",
            ["longestKill"] = 412.5f,
            ["longestKillRifle"] = "M24",
            ["played"] = new Dictionary<string, object> { ["standard"] = 4, ["boss"] = 1.5f },
            ["accuracyHistory"] = new List<object> { 0.5f, 7f, 0.25f },
            ["secondsPlayed"] = float.NaN,
        };
        table[Achievements.SaveKey] = new Dictionary<string, object> { ["first-kill"] = new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc), ["clean"] = "yes" };
        // Saving and booting again sends the values through the file and the loader; changing the
        // table alone would not test how they are read.
        _game.Data.saveGameState();
        _game.BootAgain();

        var r = CareerBook.Record;
        Assert.Equal(10, r.shots);
        Assert.Equal(10, r.hits); // never more hits than shots
        Assert.Equal(0, r.kills);
        Assert.Equal(0, r.headshots);
        Assert.Equal(412.5f, r.longestKill);
        Assert.Equal(4, r.PlayedOf("standard"));
        Assert.Equal(0, r.PlayedOf("boss"));
        Assert.Equal([0.5f, 0.25f], r.accuracyHistory);
        Assert.Equal(0f, r.secondsPlayed);
        Assert.Equal(["first-kill"], CareerBook.EarnedDates().Keys);
        Assert.Contains(_game.Logs.Lines, l => l.Line.Contains("saved career kills (-3)", StringComparison.Ordinal));
        Assert.Contains(_game.Logs.Lines, l => l.Line.Contains("saved achievement clean", StringComparison.Ordinal));
    }

    [Fact]
    public void An_achievement_earned_shows_its_card_over_the_game_once_and_the_card_goes_after_a_while()
    {
        _game.Boot();
        // A record with one kill in the table is enough for Award to find the achievement, so no
        // mission has to be played.
        _game.Data.gameStateTable[CareerRecord.SaveKey] = new CareerRecord { kills = 1 }.ToSaved();
        Assert.Equal(["First Blood"], CareerBook.Award().Select(a => a.Name));
        var popup = AchievementPopup.Current!;
        Assert.Equal("First Blood", popup.Shown!.Name);
        Play($"expect \"{AchievementPopup.CanvasName}/{AchievementPopup.CardName}/Name\" text \"First Blood\"\n");
        // Earned once: a second look finds nothing new.
        Assert.Empty(CareerBook.Award());
        // The extra 0.2 s puts the check safely past the moment the card is due to go.
        Play($"wait {AchievementPopup.Seconds + 0.2}\n");
        Assert.Null(popup.Shown);
        Play($"expect \"{AchievementPopup.CanvasName}/{AchievementPopup.CardName}\" inactive\n");
    }

    [Fact]
    public void The_chart_keeps_the_last_thirty_missions()
    {
        var r = new CareerRecord();
        // Adds 0.00 to 0.34. With room for 30, the five oldest (0.00 to 0.04) fall out, so the
        // first entry left is 0.05.
        for (int i = 0; i < 35; i++) r.AddAccuracy(i / 100f);
        Assert.Equal(CareerRecord.HistoryLength, r.accuracyHistory.Count);
        Assert.Equal(0.05f, r.accuracyHistory[0]);
        // The callback receives the loader's complaints, so the test fails if a record the game
        // wrote itself is found faulty on the way back.
        var back = CareerRecord.FromSaved(r.ToSaved(), w => Assert.Fail(w));
        Assert.Equal(r.accuracyHistory, back.accuracyHistory);
    }
}

/// <summary>The CAREER window, opened from the main menu.</summary>
public sealed class CareerWindowTests : IDisposable
{
    private readonly MainMenu _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void The_main_menus_career_button_opens_the_figures_chart_and_achievements_and_back_returns()
    {
        // The seeding runs as part of opening the menu, so the record is in the table before the
        // career button is clicked.
        _menu.Open(() =>
        {
            var table = _menu.Data.gameStateTable;
            var r = new CareerRecord { shots = 20, hits = 15, kills = 9, headshots = 4, longestKill = 321f, longestKillRifle = "M24" };
            CareerRecord.Add(r.played, "standard", 3);
            CareerRecord.Add(r.won, "standard", 2);
            CareerRecord.Add(r.lost, "standard", 1);
            r.AddAccuracy(0.75f);
            r.AddAccuracy(0.2f);
            table[CareerRecord.SaveKey] = r.ToSaved();
        });
        _menu.Play("click \"Career Button\"\nwait 0.5\n");
        Assert.Equal(CareerWindow.WindowName, _menu.Window);
        string w = $"Canvas/{CareerWindow.WindowName}";
        // The figures follow from the seed: 3 played, 15 hits of 20 shots for 75 percent, and two
        // accuracy entries, so bar 2 shows and bar 3 does not. The percentage is formatted in the
        // current culture to match on any machine.
        _menu.Play($"expect \"{w}/Figures Panel/Figures/played Row/Value\" text \"3\"\n" +
                   $"expect \"{w}/Figures Panel/Figures/accuracy Row/Value\" text \"{0.75.ToString("P0", System.Globalization.CultureInfo.CurrentCulture)}\"\n" +
                   $"expect \"{w}/Chart Panel/Chart/Bar 2\" active\n" +
                   $"expect \"{w}/Chart Panel/Chart/Bar 3\" inactive\n" +
                   $"expect \"{w}/Achievements Panel/Entries/Achievement 1/Name\" text \"First Blood\"\n");
        // First Blood is earned by opening the window on a career with kills; its row shows the date.
        Assert.Contains("first-kill", CareerBook.EarnedDates().Keys);
        _menu.Play($"click \"{w}/Achievements Panel/Pager/Next Page Button\"\n");
        // Pages count from zero, so one press of the next button gives 1.
        Assert.Equal(1, _menu.Nav.Windows.careerMenu!.GetComponent<CareerWindow>()!.Page);
        _menu.Play("click \"Canvas/Top Bar/Back Button\"\nwait 0.5\n");
        Assert.Equal("Main Menu", _menu.Window);
    }
}
