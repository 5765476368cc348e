/*
 * Tests the power-ups in a running mission: how they are started by key, pad or tap, what is taken
 * from the stock and the saved file, and what each does while it lasts. The tests enter a mission
 * with the briefing out of the way, except the one that needs it open, then drive the game by
 * script and read the control found in the scene. Durations count in real seconds, so they are
 * checked against the script's waits even when slow motion changes game time. Pausing stops that
 * count.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.Menus;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Services;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>The power-ups used in a fight: what each costs, what it does and for how long.</summary>
public sealed class PowerUpTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>
    /// Searched for on each use, so after a scene change it gives the new scene's control.
    /// </summary>
    private PowerUpControl Control => SceneObject.FindObjectOfType<PowerUpControl>()!;

    /// <summary>
    /// Reads the count from the saved file and not from the controller, to show that the spending
    /// was written out.
    /// </summary>
    private int Saved(string key) => (int)((Dictionary<string, object>)_game.SavedFile()["powerups"])[key];

    private GameManager Enter(string key = RunningGame.Mission) => PatientMarksman.Enter(_game, key).Manager;

    [Theory]
    [InlineData("spotter", "key F")]
    [InlineData("slowmo", "key T")]
    [InlineData("stable", "key G")]
    [InlineData("spotter", "pad connect\npad up")]
    [InlineData("slowmo", "pad connect\npad left")]
    [InlineData("stable", "pad connect\npad right")]
    public void A_key_or_a_pad_button_spends_one_which_then_runs_for_its_real_seconds(string key, string press)
    {
        Enter();
        var p = PowerUp.For(key)!;
        int before = _game.Controller.getPowerupCount(key);
        // A pad case has two script lines, since the pad must be connected before its button can
        // be pressed.
        Play(press + "\n");

        Assert.Equal(before - 1, _game.Controller.getPowerupCount(key));
        Assert.Equal(before - 1, Saved(key));
        // A few frames may have passed since the press, so up to 0.2 seconds of the full time may
        // be gone.
        Assert.InRange(Control.SecondsLeft(p), p.Seconds - 0.2f, p.Seconds);
        var active = (IDictionary<string, object?>)GameStateReport.Capture()["activePowerUps"]!;
        Assert.Equal([key], active.Keys);
        // A second press while it runs spends nothing.
        Play(press.Split('\n')[^1] + "\n");
        // Only the last line of the press is repeated, so "pad connect\npad up" sends just "pad
        // up". The count must still be one below the start.
        Assert.Equal(before - 1, _game.Controller.getPowerupCount(key));

        Play($"wait {p.Seconds + 0.3}\n");
        Assert.False(Control.IsActive(p));
        Assert.Empty((IDictionary<string, object?>)GameStateReport.Capture()["activePowerUps"]!);
    }

    [Fact]
    public void None_left_under_the_briefing_or_after_the_end_nothing_is_spent_and_nothing_starts()
    {
        _game.Boot();
        // Adding the negative of the current count brings the stock to exactly zero.
        _game.Controller.incrementPowerup("spotter", -_game.Controller.spotterPowerUp);
        SceneManager.Register(RunningGame.Mission, () => MissionScene.Build(RunningGame.Mission));
        // The mission is loaded by script instead of the usual helper, so that the briefing is
        // still open when the key is pressed.
        Play($"load {RunningGame.Mission}\nwait {GameManager.BriefingDelay + 0.5}\nkey T\n");
        // Under the briefing.
        Assert.Equal(3, _game.Controller.slowmoPowerUp);
        Assert.False(Control.IsActive(PowerUp.SlowMotion));
        // The same control is kept for the rest of the test, through the end of the mission.
        var control = Control;
        Play($"click \"{MissionUIBuilder.CanvasName}/Message UI/Panel/OK Button\"\nkey F\n");
        // None left.
        Assert.Equal(0, _game.Controller.spotterPowerUp);
        Assert.False(control.IsActive(PowerUp.Spotter));
        Play("key T\n");
        // Shows that the key does work once the briefing is closed, so the refusal before it was
        // not for some other reason. It also leaves slow motion running for the end to stop.
        Assert.True(control.IsActive(PowerUp.SlowMotion));
        // Ends the mission while slow motion is running. The frame that follows lets the control
        // notice before the next key is pressed.
        GameManager.instance!.Fail("test");
        Play("frames 1\nkey G\n");
        // After the end: the slow motion is over too, and the world back at full speed under the result.
        Assert.Equal(3, _game.Controller.stablePowerUp);
        Assert.False(control.IsActive(PowerUp.SlowMotion));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_counters_tell_the_key_and_the_count_then_the_seconds_left_and_a_tap_on_one_uses_it()
    {
        // A tap, as on a touch screen, with the on-screen controls up and the cursor free.
        PatientMarksman.Enter(_game, RunningGame.Mission, () => Preferences.SetInt(PlayerSettings.OnScreenControlsKey, PlayerSettings.ControlsOn));
        const string counter = $"{HudBuilder.CanvasName}/STEADY Counter";
        Play($"expect \"{counter}/Text\" text \"[G] STEADY  ×3\"\nclick \"{counter}\"\nframes 1\n");
        Assert.True(Control.IsActive(PowerUp.Steady));
        // After 4.2 of the 10 seconds about 5.8 are left, and the counter shows 6.
        Play($"expect \"{counter}/Text\" text \"STEADY  10 s\"\nwait 4.2\nexpect \"{counter}/Text\" text \"STEADY  6 s\"\n");
        // The bar shows the share of time left: 5.8 of 10 is about 0.58.
        Assert.InRange(SceneObject.Find($"{counter}/Time Left")!.GetComponent<Image>()!.FillAmount, 0.5f, 0.6f);

        // Picking up the pad names its buttons, and the longest of them still fits.
        const string slow = $"{HudBuilder.CanvasName}/SLOW MOTION Counter/Text";
        Play($"pad connect\npad down\nframes 2\nexpect \"{slow}\" text \"[D-PAD LEFT] SLOW MOTION  ×3\"\n");
        Assert.False(SceneObject.Find(slow)!.GetComponent<Text>()!.IsTruncated);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]  // a short canvas, the counters reaching far down the left edge
    public void The_spotter_marks_every_living_enemy_with_his_distance_over_the_man_or_on_the_edge_toward_him(float uiScale)
    {
        // The scale is handed over as a setup step, so that it is stored before the mission's
        // canvases are built.
        var manager = PatientMarksman.Enter(_game, "1-standard-3", () => Preferences.SetFloat(Canvas.UiScaleKey, uiScale)).Manager;
        var level = manager.currentLevel!;
        var first = level.allCurrentLevelEnemies[0].GetComponent<Health>()!;
        // One point more than his health kills the first man before the spotter starts, so a mark
        // for him would make the count wrong.
        first.TakeDamage(first.CurrentHealth + 1f);
        Play("key F\nframes 1\n");

        // Men who are inactive or dead get no mark, so they are left out of the expected number.
        int living = level.allCurrentLevelEnemies.Count(e => e.ActiveInHierarchy && !Level.IsDead(e.GetComponent<Health>()!));
        Assert.Equal(living, Control.MarksShown);
        Assert.Equal(living, GameStateReport.Capture()["spotterMarks"]);
        var motor = manager.characterMotor!;
        var camera = motor.Camera!;
        var canvas = Canvas.Of(Control.Transform)!;
        var marks = SceneObject.FindObjectsOfType<Image>().Where(i => i.SceneObject.Name.StartsWith("Spotter Mark", StringComparison.Ordinal)).ToList();
        Vector2 At(Image m) => new(m.Transform.Position.X, m.Transform.Position.Y);
        var edge = new List<Vector2>();
        foreach (var enemy in level.allCurrentLevelEnemies.Where(e => !Level.IsDead(e.GetComponent<Health>()!)))
        {
            var chest = enemy.GetComponent<Marksman.Characters.Enemies.EnemyAI>()!.Body!.ChestPosition;
            // Gives the place for the mark on the canvas, held inside the margin when the man is
            // out of view.
            var over = FightReadout.EdgePoint(camera, canvas, chest, PowerUpControl.MarkMargin);
            string metres = $"{Vector3.Distance(motor.Transform.Position, enemy.Transform.Position):N0} m";
            // A point more than one unit inside the margin on all four sides was not held back by
            // it, so the man is on screen. A point on the margin itself counts as off screen.
            bool onScreen = over.X > PowerUpControl.MarkMargin + 1f && over.X < canvas.Size.X - PowerUpControl.MarkMargin - 1f
                            && over.Y > PowerUpControl.MarkMargin + 1f && over.Y < canvas.Size.Y - PowerUpControl.MarkMargin - 1f;
            // Over the man on screen; off it, somewhere on the edge inside the threat markers, with his distance.
            var mark = onScreen
                ? marks.Single(m => Vector2.Distance(At(m), over) < 1f && Label(m) == metres)
                : marks.First(m => Label(m) == metres && !(At(m).X > PowerUpControl.EdgeMarkMargin + 1f && At(m).X < canvas.Size.X - PowerUpControl.EdgeMarkMargin - 1f
                                                             && At(m).Y > PowerUpControl.EdgeMarkMargin + 1f && At(m).Y < canvas.Size.Y - PowerUpControl.EdgeMarkMargin - 1f));
            // Kept for the checks below, which compare the edge marks with the counters and with
            // one another.
            if (!onScreen) edge.Add(At(mark));
        }
        // Two men off the left of the screen here: their marks never lie on one another, nor on the counters.
        Assert.True(edge.Count >= 2, $"only {edge.Count} marks on the edge");
        var counters = ((Marksman.Engine.UI.RectTransform)SceneObject.Find($"{HudBuilder.CanvasName}/STEADY Counter")!.Transform).WorldRect;
        // Rules out the whole corner left of the counter's right side and beyond its YMin, not
        // just its rectangle, because other counters share that edge.
        Assert.All(edge, p => Assert.False(p.X < counters.XMax && p.Y > counters.YMin, $"a mark at {p} lies on the counters"));
        // Compares each pair once. Half a unit is allowed for rounding in the positions.
        for (int i = 0; i < edge.Count; i++)
            for (int j = i + 1; j < edge.Count; j++)
                Assert.True(Vector2.Distance(edge[i], edge[j]) >= PowerUpControl.MarkSpacing - 0.5f, $"two edge marks overlap at {edge[i]} and {edge[j]}");

        // A man shot while it runs loses his mark.
        var second = level.allCurrentLevelEnemies[1].GetComponent<Health>()!;
        second.TakeDamage(second.CurrentHealth + 1f);
        Play("frames 1\n");
        // One frame after his death the mark is gone, while the spotter itself is still running.
        Assert.Equal(living - 1, Control.MarksShown);
    }

    /// <summary>
    /// The distance text is a child of the mark. It is used to tell which man an edge mark belongs
    /// to.
    /// </summary>
    private static string Label(Image mark) => mark.Transform.Find("Distance")!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void Slow_motion_runs_the_world_at_a_third_for_five_real_seconds_and_a_pause_keeps_its_time()
    {
        var manager = Enter();
        Play("key T\n");
        Assert.Equal(PowerUp.SlowTimeScale, Time.TimeScale, 4);
        // Both clocks are read at the same moment, so their later differences cover the same
        // stretch of play.
        double game = Time.GameTime, real = Time.RealTime;
        Play("wait 2\n");
        // Two real seconds should give about 0.67 seconds of game time. One decimal is compared,
        // as whole frames do not divide exactly.
        Assert.Equal((Time.RealTime - real) / 3, Time.GameTime - game, 1);

        manager.TogglePause();
        float left = Control.SecondsLeft(PowerUp.SlowMotion);
        Play("wait 3\n");
        // Exactly equal after three real seconds of pause: no time at all may be counted.
        Assert.Equal(left, Control.SecondsLeft(PowerUp.SlowMotion));
        manager.TogglePause();
        // Resuming must return to the slow speed and not to full speed, since the power-up still
        // has time left.
        Play("frames 2\n");
        Assert.Equal(PowerUp.SlowTimeScale, Time.TimeScale, 4);

        // Waits only for the time that was left at the pause. Had it started again from the full
        // time, the world would still be slow here.
        Play($"wait {left + 0.2}\n");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Steady_takes_the_sway_out_of_the_scope_for_ten_seconds()
    {
        var manager = Enter();
        var motor = manager.characterMotor!;
        Play("mouse right\nwait 1\n");
        // The scope must sway before the power-up is used, or the zero afterwards would prove
        // nothing.
        Assert.NotEqual(Vector2.Zero, motor.Sway);
        Play("key G\nframes 2\n");
        // Samples the sway once a second for eight seconds, which stays inside the ten the
        // power-up lasts.
        for (int i = 0; i < 8; i++)
        {
            Play("wait 1\n");
            Assert.Equal(Vector2.Zero, motor.Sway);
        }
        // Brings the total to about 10.5 seconds, just past the end, and the sway must be back.
        Play("wait 2.5\n");
        Assert.NotEqual(Vector2.Zero, motor.Sway);
    }
}
