/*
 * Plays a mission live, then checks what its recording gives when replayed, refused, pruned,
 * reported on the command line or watched from the menus. All but the pruning test begin with
 * WinStandardMission, which wins a real mission and leaves its recording on disk; the tests then
 * replay that file or alter its bytes first. Script lines go through Play to the same host the
 * game runs on, so waits and frames in them are what move the game and the replay forward.
 * ReplayPlayer.Current is static: it holds the run being watched, and the tests expect null once
 * it has ended or been refused.
 */
using Marksman.Characters.Allies;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Career;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Replays;
using Marksman.Game.Services;
using Marksman.Game.Tests.Mission;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Replays;

/// <summary>Missions recorded as they are played, then played again from the file headless.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>
    /// Clears the level, walks to its end point and returns the path of the recording just made.
    /// The three-second wait gives the mission time to close before its result is read; the
    /// assertion stops a test here if the mission was not won, since no replay check would mean
    /// anything after that.
    /// </summary>
    private string WinStandardMission()
    {
        var shooter = PatientMarksman.Enter(_game, RunningGame.Mission);
        var manager = shooter.Manager;
        shooter.ClearLevel("Head");
        shooter.WalkTo($"{manager.currentLevel!.SceneObject.Name}/{Level.EndPointName}");
        Play("wait 3\n");
        Assert.True(manager.Result);
        return ReplayBook.LastRecorded!;
    }

    [Fact]
    public void A_won_mission_played_again_from_its_file_comes_to_the_same_kills_totals_and_result()
    {
        string path = WinStandardMission();
        Assert.NotNull(path);
        var recorded = Replay.FromBytes(File.ReadAllBytes(path));
        Assert.True(recorded.Totals.Won);
        // KillFrames holds one entry per kill, so its length has to agree with the kill count.
        Assert.Equal(recorded.Totals.Kills, recorded.Totals.KillFrames.Count);
        // Both are taken after the win has been counted and saved, so any change found later comes
        // from the replay alone.
        var before = CareerBook.Record.Played;
        var saved = File.ReadAllBytes(_game.SavedState);

        var player = ReplayPlayer.RunToEnd(_game.Host, path, out var problem);
        Assert.Null(problem);
        Assert.NotNull(player!.Played);
        Assert.Equal(recorded.Totals.Describe(), player.Played!.Describe());
        Assert.Equal(recorded.Totals.KillFrames, player.Played.KillFrames);
        Assert.True(player.Matched);
        // The index reaching the frame count shows that the whole recording was used up, not just
        // enough of it to match the totals. The next check rules out a tiny recording, for which a
        // match would prove little.
        Assert.Equal(recorded.Frames.Count, player.FrameIndex);
        Assert.True(recorded.Frames.Count > 300, $"{recorded.Frames.Count} frames");
        // Watching counts for nothing and writes nothing.
        Assert.Equal(before, CareerBook.Record.Played);
        Assert.Equal(saved, File.ReadAllBytes(_game.SavedState));
    }

    [Fact]
    public void A_replay_recorded_on_other_game_data_or_another_version_is_refused_with_a_message()
    {
        string path = WinStandardMission();
        var replay = Replay.FromBytes(File.ReadAllBytes(path));
        // Just the version is changed and the bytes are written anew with ToBytes, so the refusal
        // comes from the version and not from damage. The copy gets its own name because the
        // untouched file is needed for the second half.
        replay.GameVersion = "0.0.1-old";
        string old = Path.Combine(Path.GetDirectoryName(path)!, "old-version" + Replay.Extension);
        File.WriteAllBytes(old, replay.ToBytes());
        Assert.Null(ReplayPlayer.Start(old, ReplayPlayer.Origin.CommandLine, out var problem));
        Assert.Contains("version 0.0.1-old", problem);

        // The catalogue changes (a price, a mission): the run cannot be the same fight any more.
        File.AppendAllText(_game.ShippedCatalogue, "\n");
        // One added line break is enough: the recording is the same as before and just the
        // catalogue's bytes differ.
        Assert.Null(ReplayPlayer.Start(path, ReplayPlayer.Origin.CommandLine, out problem));
        Assert.Contains("other game data", problem);
        // A refused start leaves no run behind and does not move the game to another scene.
        Assert.Null(ReplayPlayer.Current);
        Assert.Equal(RunningGame.Mission, Engine.Scenes.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_damaged_replay_file_is_refused_and_names_what_is_wrong()
    {
        string path = WinStandardMission();
        var bytes = File.ReadAllBytes(path);
        // XOR with a non-zero value changes the byte whatever it held, so the file keeps its
        // length but not its content.
        bytes[^10] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
        Assert.Null(ReplayPlayer.Start(path, ReplayPlayer.Origin.CommandLine, out var problem));
        Assert.Contains("damaged", problem);
        // Plain text is told apart from a damaged recording and gets its own message.
        File.WriteAllText(path, "not a replay");
        Assert.Null(ReplayPlayer.Start(path, ReplayPlayer.Origin.CommandLine, out problem));
        Assert.Contains("not a replay file", problem);
    }

    [Fact]
    public void Pruning_keeps_the_last_twenty_and_each_missions_best_run()
    {
        _game.Boot();
        var start = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // Builds a replay from a key, a time and totals, with no frames set, as pruning is judged
        // here by header data. The minutes are added to a fixed start, so the order of age does
        // not depend on the clock.
        Replay Run(string key, int minutes, int stars, bool won = true) => new()
        {
            LevelKey = key,
            RecordedAt = start.AddMinutes(minutes),
            Totals = new ReplayTotals(won, 3, 5, 4, 1, 0, 100, stars, [10, 20, 30]),
        };
        string best = ReplayBook.Save(Run("1-boss-1", 0, 3))!;
        ReplayBook.Save(Run("1-boss-1", 1, 1));
        // A lost run with no stars is still its mission's best while it is the sole one there.
        string lost = ReplayBook.Save(Run("1-mayor-1", 2, 0, won: false))!;
        // Runs 0 to 23 are recorded at minutes 10 to 33. Those divisible by three get two stars,
        // the latest of them being run 21 at minute 31.
        for (int i = 0; i < 24; i++) ReplayBook.Save(Run("1-standard-1", 10 + i, i % 3 == 0 ? 2 : 1));

        var kept = ReplayBook.List();
        // Of 27 saved runs 22 stay: the newest twenty (runs 4 to 23, minutes 14 to 33), the
        // three-star boss run and the lost mayor run. The one-star boss run and standard runs 0 to
        // 3 go.
        Assert.Equal(ReplayBook.KeepLast + 2, kept.Count);
        Assert.Contains(kept, k => k.Path == best);
        Assert.Contains(kept, k => k.Path == lost);
        // The standard mission's best (two stars, the latest of them kept last) is among the newest twenty anyway.
        Assert.Equal(ReplayBook.KeepLast, kept.Count(k => k.Header.LevelKey == "1-standard-1" && k.Header.RecordedAt >= start.AddMinutes(14)));
        Assert.Contains(kept, k => k.Header.LevelKey == "1-standard-1" && k.Header.RecordedAt == start.AddMinutes(10 + 21) && k.Header.Stars == 2);
        // Three stars beat the newer run with one star; a mission without runs has no best.
        Assert.Equal(best, ReplayBook.Best("1-boss-1"));
        Assert.Null(ReplayBook.Best("1-driving-1"));
        // The name is made of the mission's key, the recording's date and six more digits, which
        // the pattern leaves open.
        Assert.Matches(@"1-boss-1-20260601-\d{6}\.mreplay$", best);
        // A file the book cannot read is not its to delete.
        File.WriteAllText(Path.Combine(ReplayBook.Folder, "mine.mreplay"), "x");
        // Saves once more so that the book does its work with the unreadable file lying in its
        // folder.
        ReplayBook.Save(Run("1-standard-1", 60, 1));
        Assert.True(File.Exists(Path.Combine(ReplayBook.Folder, "mine.mreplay")));
    }

    [Fact]
    public void The_command_lines_replay_prints_both_totals_and_answers_0_on_a_match_and_4_on_a_difference()
    {
        string path = WinStandardMission();
        var options = CommandLine.Parse(["--headless", "--replay", path]);
        var output = new StringWriter();
        Assert.Equal(0, ReplayLaunch.Run(_game.Host, options, output, new StringWriter(), 0));
        Assert.Contains("recorded: success, 3 kills", output.ToString());
        Assert.EndsWith("the same" + Environment.NewLine, output.ToString());

        // A run that says it came to one kill more than the fight gives: the difference is told.
        var replay = Replay.FromBytes(File.ReadAllBytes(path));
        // The file now claims four kills where the fight gives three. Writing it through ToBytes
        // keeps it a valid replay, so it is played to the end and compared instead of being
        // refused as damaged.
        replay.Totals = replay.Totals with { Kills = replay.Totals.Kills + 1 };
        File.WriteAllBytes(path, replay.ToBytes());
        output = new StringWriter();
        Assert.Equal(ReplayLaunch.ExitDiffers, ReplayLaunch.Run(_game.Host, options, output, new StringWriter(), 0));
        Assert.Contains("it differs", output.ToString());
    }

    [Fact]
    public void A_scripts_replay_line_plays_the_run_and_fails_when_it_cannot_be_played()
    {
        string path = WinStandardMission();
        Play($"replay \"{path}\"\n");
        // The script line returns after the run is over, so no replay is left current.
        Assert.Null(ReplayPlayer.Current);
        var failed = Assert.Throws<ScriptException>(() => Play("replay /no/such/file.mreplay\n"));
        Assert.Contains("cannot be played", failed.Message);
    }

    [Fact]
    public void The_result_screen_watches_the_run_and_ends_on_it_again_with_the_players_own_state_back()
    {
        string path = WinStandardMission();
        // Money after the win, which must be back once the replay has been left.
        int money = _game.Controller.currentMoney;
        const string panel = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel";
        Play($"expect \"{panel}/{ReplayButtons.WatchName}\" active\nclick \"{panel}/{ReplayButtons.WatchName}\"\nwait 1\n");
        var player = ReplayPlayer.Current!;
        Assert.Equal(ReplayPlayer.Origin.ResultScreen, player.From);
        Assert.NotNull(player.Controls);
        // The recorded money is the money before the run: the replay plays from there.
        Assert.True(_game.Controller.currentMoney < money);
        Assert.Null(GameManager.instance!.Result);
        // The first kill had no bullet cam of its own: the replay follows it in, the run standing still meanwhile.
        for (int i = 0; i < 1200 && !player.KillCamPlaying; i++) Play("frames 1\n");
        Assert.True(player.KillCamPlaying);
        int still = player.FrameIndex;
        Play("frames 10\n");
        Assert.Equal(still, player.FrameIndex);
        var replay = (Dictionary<string, object?>)GameStateReport.Capture()["replay"]!;
        Assert.Equal(true, replay["killCam"]);
        // Ten frames of the kill cam have already passed, so waiting its full length leaves time
        // for the run to move on.
        Play($"wait {ReplayKillCam.Seconds}\n");
        Assert.True(player.FrameIndex > still);
        player.Controls!.Pressed("Speed ×4 Button");
        Assert.Equal(4f, player.Speed);
        player.Controls.Pressed(ReplayControls.PauseName);
        Assert.True(player.Paused);
        int at = player.FrameIndex;
        Play("wait 1\n");
        Assert.Equal(at, player.FrameIndex);
        // A second press of the same button lets the run go on, which the skip is then tried on.
        player.Controls.Pressed(ReplayControls.PauseName);
        player.Controls.Pressed(ReplayControls.SkipName);
        Play("frames 1\n");
        Assert.True(player.SecondsPlayed >= ReplayPlayer.SkipSeconds);
        // Leaving from the result screen plays the rest at once: the run ends on that screen again.
        player.Controls.Pressed(ReplayControls.LeaveName);
        Play("frames 2\n");
        Assert.True(player.Finished);
        Assert.True(player.Matched);
        Assert.True(GameManager.instance!.Result);
        Play($"expect \"{panel}\" active\n");
        // The replay ran on the lower money from before the mission; the amount after the win is
        // back.
        Assert.Equal(money, _game.Controller.currentMoney);
        Assert.Null(ReplayPlayer.Current);
    }

    [Fact]
    public void The_missions_window_plays_a_missions_best_run_and_leaving_it_comes_back_there()
    {
        WinStandardMission();
        const string panel = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel";
        Play($"click \"{panel}/Missions Button\"\nwait 1\n");
        var nav = Marksman.Game.Menus.MainMenuUINavigator.Instance!;
        Assert.Equal(Marksman.Game.MenuFrame.MenuWindows.MissionsMenuName, nav.WindowName);
        const string button = $"Canvas/{Marksman.Game.MenuFrame.MenuWindows.MissionsMenuName}/Mission Details/{ReplayButtons.BestRunName}";
        // After the win the window shows the next mission, which has no run yet.
        Play($"frames 2\nexpect \"{button}\" inactive\n");
        // Selects the mission that was just won, so the button has a recorded run to offer and can
        // be clicked.
        _game.Controller.setThisLevel(RunningGame.Mission);
        Play($"frames 2\nclick \"{button}\"\nwait 1\n");
        var player = ReplayPlayer.Current!;
        Assert.Equal(ReplayPlayer.Origin.MissionsWindow, player.From);
        Assert.Equal(RunningGame.Mission, Engine.Scenes.SceneManager.ActiveScene.Name);
        player.Controls!.Pressed(ReplayControls.LeaveName);
        Play("wait 1\n");
        Assert.Null(ReplayPlayer.Current);
        Assert.Equal(Marksman.Game.MenuFrame.MenuWindows.MissionsMenuName, Marksman.Game.Menus.MainMenuUINavigator.Instance!.WindowName);
        // The mission picked before watching is still the selected one after leaving.
        Assert.Equal(RunningGame.Mission, _game.Controller.selectedLevelKey);
    }
}
