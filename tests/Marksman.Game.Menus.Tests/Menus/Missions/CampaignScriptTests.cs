/*
 * Plays one whole campaign round through the automation driver: it starts the first mission from
 * the missions window, wins it with PatientMarksman and returns by the result screen's button. The
 * outcome is checked twice, by expect lines on the visible texts and by the JSON dump of the
 * game's state. The order matters, since the second mission only opens once the first has been
 * won.
 */
using System.Text.Json;
using Marksman.Engine.Hosting;
using Marksman.Engine.Storage;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Mission;
using Marksman.Game.Tests.Mission;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Menus.Missions;

/// <summary>The campaign's loop played headless as a player would: menu, missions window, a mission won by aim and fire, and back.</summary>
public sealed class CampaignScriptTests : IDisposable
{
    private const string Window = MissionsWindowFixture.WindowPath;

    private readonly MissionsWindowFixture _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    [Fact]
    public void Winning_the_first_mission_brings_the_player_back_to_the_missions_window_at_the_second_one_open()
    {
        // Marks the lesson offer as already made. Otherwise the first press on start would ask
        // about training instead of leading to the mission.
        _game.Open(() => Preferences.SetInt(MissionsMenuUI.TrainingOfferedKey, 1));
        var manager = _game.StartFirstMission(
            $"expect \"{Window}\" active\nexpect \"{Window}/Mission Details/Mission Name\" text \"First Light\"\n");
        var marksman = new PatientMarksman(_game.Host, manager);
        marksman.ClearLevel("Head");
        // Clearing the targets is not enough for this test's win: the player also walks to the end
        // point. The path uses the running level's object name, known only after the mission has
        // loaded.
        marksman.WalkTo($"{manager.currentLevel!.SceneObject.Name}/{Level.EndPointName}");
        Play("wait 3\n");
        Assert.True(manager.Result);

        string dump = Path.Combine(_game.Root, "after.json");
        Play($"click \"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel/Missions Button\"\nframes 3\nwait 0.5\n" +
             $"expect \"{Window}\" active\nexpect \"{Window}/Mission Details/Mission Name\" text \"Dust Devils\"\ndump \"{dump}\"\n");

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var window = json.RootElement.GetProperty("game").GetProperty("missionsWindow");
        Assert.Equal("1-standard-2", window.GetProperty("mission").GetString());
        Assert.Equal(1, window.GetProperty("region").GetInt32());
        Assert.Equal("standard", window.GetProperty("type").GetString());
        // The array counts from 0, so [1] is mission 2, now open and selected, and [2] is mission
        // 3. That one must still be locked, because one win opens one mission.
        var second = window.GetProperty("buttons")[1];
        Assert.True(second.GetProperty("open").GetBoolean());
        Assert.True(second.GetProperty("selected").GetBoolean());
        Assert.False(window.GetProperty("buttons")[2].GetProperty("open").GetBoolean());
    }
}
