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

/// <summary>
/// Every kind of mission played to its end as a player would, then played again from its file
/// headless: the same kills, totals and result. The longest of the replays, in a class of its own
/// so they run beside the others.
/// </summary>
public sealed class ReplayKindsTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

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
        // A gunman who keeps out of sight is looked for again, until the train is clear or the gunmen win.
        for (int i = 0; i < 60 && manager.Result == null; i++)
        {
            if (level.AreAllEnemiesDead())
            {
                Play("frames 2\n");
                if (key.Contains("driving", StringComparison.Ordinal)) shooter.DriveIntoEndZone();
                else shooter.WalkTo($"{level.SceneObject.Name}/{Level.EndPointName}");
                Play("wait 2\n");
            }
            else if (!Campaign.IsTutorial(key)) shooter.ClearLevel("Head", rounds: 1);
            else Play("wait 2\n");
        }
        for (int i = 0; i < 30 && manager.Result == null; i++) Play("wait 2\n");
        // A standoff the gunmen do not end: in a mission with our own about, the player's shot at one of them does.
        for (int round = 0; round < 30 && manager.Result == null; round++)
        {
            var ally = SceneObject.FindObjectsOfType<Health>().FirstOrDefault(h => h.SceneObject.Tag == AllyFactory.AllyTag && !h.IsDead);
            if (ally == null) break;
            string path = ally.SceneObject.Transform.HierarchyPath;
            string aim = SceneObject.Find(path + "/Model/Upper/Head") != null ? path + "/Model/Upper/Head" : path;
            Play($"aim \"{aim}\"\nmouse left\nwait 1.2\n");
        }
        for (int i = 0; i < 90 && manager.Result == null; i++) Play("wait 2\n");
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
}
