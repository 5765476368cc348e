using System.Globalization;
using System.Text.Json;
using Marksman.Engine.Hosting;
using Marksman.Engine.Storage;
using Marksman.Game.Core;
using Marksman.Game.Menus.Missions;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Tests.Mission;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Menus.Missions;

/// <summary>A mission won through the driver, its stars on the result screen, then on the missions window and in the dump.</summary>
public sealed class MissionStarsScriptTests : IDisposable
{
    private const string Result = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel";
    private const string Rating = $"{Result}/{MissionRatingView.ObjectName}";
    private const string Window = MissionsWindowFixture.WindowPath;
    private const string List = $"{Window}/Missions Panel/Level Scroll/Levels";

    private readonly MissionsWindowFixture _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    private static string Stars(string row, int earned) => Stars(row, i => i < earned);

    private static string Stars(string row, Func<int, bool> earned) => string.Concat(Enumerable.Range(0, StarRow.Count)
        .Select(i => $"expect \"{row}/Star {i + 1}/{StarRow.FilledName}\" {(earned(i) ? "active" : "inactive")}\n"));

    [Fact]
    public void A_win_with_shots_wasted_shows_its_stars_and_the_missing_one_s_ask_then_the_missions_window_keeps_them()
    {
        _game.Open(() => Preferences.SetInt(MissionsMenuUI.TrainingOfferedKey, 1));
        var manager = _game.StartFirstMission(Stars($"{List}/Level 1 Button/Stars", 0));
        var marksman = new PatientMarksman(_game.Host, manager);
        int money = _game.Controller.currentMoney;
        // Three shots into the sky first: no hit among them, so the accuracy star is out of reach.
        Play("look 0 -300\n" + string.Concat(Enumerable.Repeat("mouse left\nwait 1.5\n", 3)));
        Assert.Equal(3, manager.totalBulletsFired);
        marksman.ClearLevel("Head");
        marksman.WalkTo($"{manager.currentLevel!.SceneObject.Name}/{Level.EndPointName}");
        Play("wait 3\n");
        Assert.True(manager.Result);

        var rating = manager.rating!;
        Assert.True(rating.Earned(0));
        Assert.False(rating.Earned(1));
        Assert.Equal(manager.playerHits, rating.tally.hits);
        Assert.Equal(money + manager.totalMissionReward + manager.totalHeadshotReward + rating.bonus, _game.Controller.currentMoney);
        Assert.Equal(rating.Stars * MissionRating.StarBonus(manager.totalMissionReward, MissionRating.RulesNow().starBonusPercent), rating.bonus);
        string accuracy = rating.AccuracyAsk(CultureInfo.CurrentCulture);
        Assert.StartsWith("Accuracy 60\u00A0% or better: you hit ", accuracy);
        // Each star is its own rule's: the accuracy star stays empty whatever else was earned.
        Play(Stars($"{Rating}/Stars", rating.Earned) +
             $"expect \"{Rating}/Asks\" text \"{MissionRatingView.AskList(rating.MissingAsks(CultureInfo.CurrentCulture))}\"\n" +
             $"expect \"{Rating}/Star Bonus\" text \"{MissionRatingView.BonusLine(rating, CultureInfo.CurrentCulture)}\"\n");
        Assert.Contains(accuracy, rating.MissingAsks(CultureInfo.CurrentCulture));

        // (The win's experience raised a level: its pop-up is answered on the way.)
        string dump = Path.Combine(_game.Root, "window.json");
        Play($"click \"{Result}/Missions Button\"\nframes 3\nwait 0.5\nexpect \"{Window}\" active\n" +
             Stars($"{List}/Level 1 Button/Stars", rating.Stars) +
             $"expect \"{List}/Level 2 Button/Stars\" active\n" + Stars($"{List}/Level 2 Button/Stars", 0) +
             $"expect \"{List}/Level 3 Button/Stars\" inactive\n" +
             $"expect \"{Window}/Missions Panel/Region Stars/Total\" text \"{rating.Stars} / 54\"\n" +
             $"dump \"{dump}\"\n" +
             // The shown mission's best beside its name: none yet for the next one, the win's for the one won.
             Stars($"{Window}/Mission Details/Best Stars", 0) +
             $"click \"Popup Canvas/Level Up Pop/Panel/OK Button\"\nframes 2\nclick \"{List}/Level 1 Button\"\nframes 2\n" +
             Stars($"{Window}/Mission Details/Best Stars", rating.Stars) +
             $"expect \"{Window}/Mission Details/Star Goals/Text\" text \"{MissionRating.Goals(new StarThresholds(60, 30), CultureInfo.CurrentCulture)}\"\n");

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var game = json.RootElement.GetProperty("game");
        Assert.Equal(rating.Stars, game.GetProperty("stars").GetProperty(RunningGame.Mission).GetInt32());
        Assert.Equal(rating.Stars, game.GetProperty("missionsWindow").GetProperty("buttons")[0].GetProperty("stars").GetInt32());

        // Region 2 has none yet, of as many possible.
        Play($"click \"{Window}/Missions Panel/Region Tabs/Region 2 Tab\"\nframes 2\n" +
             $"expect \"{Window}/Missions Panel/Region Stars/Total\" text \"0 / 54\"\n");
    }
}
