using Marksman.Characters.Combat;
using Marksman.Engine.Hosting;
using Marksman.Game.Progression;
using Marksman.Game.Career;
using Marksman.Game.Mission;
using Marksman.Game.Replays;
using Marksman.Game.Tests.Mission;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Replays;

/// <summary>Missions recorded as they are played, then played again from the file headless.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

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

    /// <summary>
    /// Plays <paramref name="key"/> as a player would: shoots what shows, walks or drives to the end
    /// when the train is clear, or holds out until the gunmen win; answers the run's replay file.
    /// </summary>
    private string PlayToTheEnd(string key)
    {
        var shooter = PatientMarksman.Enter(_game, key);
        var manager = shooter.Manager;
        var level = manager.currentLevel!;
        if (Campaign.IsTutorial(key))
        {
            for (int round = 0; round < 10 && !level.AreAllEnemiesDead(); round++)
                foreach (var target in level.allCurrentLevelEnemies.Where(e => e.ActiveSelf && !Level.IsDead(e.GetComponent<Health>()!)).ToList())
                    Play($"aim \"{target.Transform.HierarchyPath}\"\nmouse left\nwait 1.1\n");
        }
        else shooter.ClearLevel("Head");
        if (level.AreAllEnemiesDead() && manager.Result == null)
        {
            Play("frames 2\n");
            if (key.Contains("driving", StringComparison.Ordinal)) shooter.DriveIntoEndZone();
            else shooter.WalkTo($"{level.SceneObject.Name}/{Level.EndPointName}");
        }
        for (int i = 0; i < 120 && manager.Result == null; i++) Play("wait 2\n");
        Assert.NotNull(manager.Result);
        Play("wait 1\n");
        Assert.Equal(key, ReplayBook.LastRecordedLevel);
        return ReplayBook.LastRecorded!;
    }

    [Theory]
    [InlineData("1-standard-1")]
    [InlineData("1-driving-1")]
    [InlineData("1-support-2")]
    [InlineData("1-mayor-2")]
    [InlineData("1-boss-1")]
    [InlineData("1-standard-7")]
    [InlineData("1-tutorial-1")]
    public void Every_kind_of_mission_played_again_from_its_file_comes_to_the_same_kills_totals_and_result(string key)
    {
        string path = PlayToTheEnd(key);
        var recorded = Replay.FromBytes(File.ReadAllBytes(path));
        Assert.Equal(key, recorded.LevelKey);
        var player = ReplayPlayer.RunToEnd(_game.Host, path, out var problem);
        Assert.Null(problem);
        Assert.NotNull(player!.Played);
        Assert.Equal(recorded.Totals.Describe(), player.Played!.Describe());
        Assert.Equal(recorded.Totals.KillFrames, player.Played.KillFrames);
        Assert.True(player.Matched);
    }

    [Fact]
    public void A_won_mission_played_again_from_its_file_comes_to_the_same_kills_totals_and_result()
    {
        string path = WinStandardMission();
        Assert.NotNull(path);
        var recorded = Replay.FromBytes(File.ReadAllBytes(path));
        Assert.True(recorded.Totals.Won);
        Assert.Equal(recorded.Totals.Kills, recorded.Totals.KillFrames.Count);
        var before = CareerBook.Record.Played;
        var saved = File.ReadAllBytes(_game.SavedState);

        var player = ReplayPlayer.RunToEnd(_game.Host, path, out var problem);
        Assert.Null(problem);
        Assert.NotNull(player!.Played);
        Assert.Equal(recorded.Totals.Describe(), player.Played!.Describe());
        Assert.Equal(recorded.Totals.KillFrames, player.Played.KillFrames);
        Assert.True(player.Matched);
        Assert.Equal(recorded.Frames.Count, player.FrameIndex);
        Assert.True(recorded.Frames.Count > 300, $"{recorded.Frames.Count} frames");
        // Watching counts for nothing and writes nothing.
        Assert.Equal(before, CareerBook.Record.Played);
        Assert.Equal(saved, File.ReadAllBytes(_game.SavedState));
    }
}
