/*
 * Plays the training missions through scripted input in a running game and checks the hints, the
 * practice targets and the moving cart. Start boots the game, loads a lesson and closes its
 * briefing, then returns the manager and the hints that the tests go on to inspect. Between
 * checks, Play runs script lines against the host, and Waiting and Done assert how the hints stay
 * on a step or pass to the next. Boot has to come before Load, and Load registers the scene before
 * the script asks for it. Tests that only examine the level or the briefing call Boot and Load
 * themselves.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>The training missions: their practice targets, the moving cart and the hints, played through the driver.</summary>
public sealed class TutorialTests : IDisposable
{
    private const string Panel = $"{HudBuilder.CanvasName}/{TutorialHints.PanelName}";
    private const string MessageUI = $"{MissionUIBuilder.CanvasName}/Message UI";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so every
    /// case starts with its own game and Dispose ends it.
    /// </summary>
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs the script to its end before returning, so the asserts that follow a call see the state
    /// the last script line left behind.
    /// </summary>
    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>
    /// Lesson 2 gives "1-tutorial-2", which serves both as the scene's name and as the mission key
    /// the scene is built from.
    /// </summary>
    private static string Key(int lesson) => $"1-tutorial-{lesson}";

    /// <summary>
    /// The game must be booted first. The scene is registered under the key because the load
    /// command finds it by that name, and the manager is read only after two frames, once the new
    /// scene is in place.
    /// </summary>
    private GameManager Load(string key)
    {
        SceneManager.Register(key, () => MissionScene.Build(key));
        Play($"load {key}\nframes 2\n");
        return GameManager.instance!;
    }

    /// <summary>Loads the mission, lets the briefing come up (no hint under it) and closes it.</summary>
    private (GameManager Manager, TutorialHints Hints) Start(int lesson)
    {
        _game.Boot();
        var manager = Load(Key(lesson));
        // Half a second beyond the briefing delay the message must be up while the hint panel is
        // still hidden.
        Play($"wait {GameManager.BriefingDelay + 0.5}\nexpect \"{MessageUI}\" active\nexpect \"{Panel}\" inactive\n");
        // Closing the briefing is what brings up the hints, so a test that skipped this click
        // would find no active panel.
        Play($"click \"{MessageUI}/Panel/OK Button\"\nwait 0.3\nexpect \"{Panel}\" active\n");
        return (manager, SceneObject.FindObjectOfType<TutorialHints>()!);
    }

    /// <summary>The step is on the panel and stays there while the player does nothing else.</summary>
    private void Waiting(TutorialHints hints, HintStep step)
    {
        // The same two checks run on both sides of the two seconds, so a step that completes or
        // moves on by itself fails here.
        Assert.Equal(step, hints.Current);
        Assert.False(hints.IsShowingWellDone);
        Play("wait 2\n");
        Assert.Equal(step, hints.Current);
        Assert.False(hints.IsShowingWellDone);
    }

    /// <summary>The step was just done: "Well done" shows, then the next step comes.</summary>
    private void Done(TutorialHints hints, HintStep step, HintStep next)
    {
        // Two frames let the hints notice what the player did. The finished step stays current
        // while "Well done" is showing, and the next one replaces it only after WellDoneSeconds;
        // the extra 0.2 is margin. Nothing is asserted about "Well done" at the end, because the
        // next step may itself be done already.
        Play("frames 2\n");
        Assert.Equal(step, hints.Current);
        Assert.True(hints.IsShowingWellDone);
        Play($"wait {TutorialHints.WellDoneSeconds + 0.2}\n");
        Assert.Equal(next, hints.Current);
    }

    private static string PathOf(SceneObject o) => o.Transform.HierarchyPath;

    /// <summary>
    /// Compares screen rectangles while the player is scoped in, then puts each of the lesson's
    /// instructions into the panel's text to see that it fits.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_hint_reads_whole_beside_the_scopes_glass_and_clear_of_the_counters(int lesson)
    {
        var (_, hints) = Start(lesson);
        Play("mouse right\nwait 0.5\n");
        var panel = Bounds(Panel);
        var tube = Bounds($"{HudBuilder.CanvasName}/Scope Overlay/Tube");
        // The tube's measured width gives the scale of the display: a tube 1098 wide gives 1.5,
        // and the clear glass radius is then multiplied by 1.5 before it is compared with screen
        // distances.
        float scale = (tube.Max.X - tube.Min.X) / 732f;
        var centre = (tube.Min + tube.Max) * 0.5f;
        // The nearest point of the panel to the reticle lies outside the clear glass.
        var nearest = Vector2.Clamp(centre, panel.Min, panel.Max);
        // Clamping the centre into the panel's box gives the panel's closest point. If the centre
        // were inside the box, the distance would be zero and the check would fail.
        Assert.True(Vector2.Distance(nearest, centre) >= HudBuilder.ClearGlassRadius * scale, $"the hint {panel} covers the scope's glass");
        foreach (var counter in new[] { "Health Back", "Ammo Back", "Enemies Back" })
        {
            var c = Bounds($"{HudBuilder.CanvasName}/{counter}");
            // Two boxes are apart when one lies wholly left, right, below or above the other. The
            // comparisons are strict, so boxes that share an edge count as overlapping.
            Assert.True(c.Max.X < panel.Min.X || c.Min.X > panel.Max.X || c.Max.Y < panel.Min.Y || c.Min.Y > panel.Max.Y, $"the hint covers the {counter}");
        }
        foreach (var step in hints.steps)
        {
            // The instruction is written straight into the text, so every step is measured without
            // having to play the lesson up to it.
            hints.hintText!.Content = hints.Instruction(step);
            Assert.False(hints.hintText.IsTruncated, $"lesson {lesson}: the {step} hint is cut short");
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(string path)
    {
        // Takes the smallest and largest X and Y of the four corners: (10,20), (10,60), (90,60)
        // and (90,20) give Min (10,20) and Max (90,60). The object must exist, since a path that
        // finds nothing throws here.
        var corners = new Vector2[4];
        ((Marksman.Engine.UI.RectTransform)SceneObject.Find(path)!.Transform).GetWorldCorners(corners);
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// The level is examined right after loading, with the briefing not yet dismissed. The near and
    /// far values bound the distance from the player's eye at the start to each active level
    /// target.
    /// </summary>
    [Theory]
    [InlineData(1, 20f, 40f)]
    [InlineData(2, 60f, 110f)]
    [InlineData(3, 55f, 90f)]
    public void Each_tutorial_puts_its_targets_where_the_level_gathers_them_and_in_sight_of_the_start(int lesson, float near, float far)
    {
        _game.Boot();
        var manager = Load(Key(lesson));

        Assert.Empty(SceneObject.FindObjectsOfType<EnemyAI>(includeInactive: true));
        // Every level the manager could use is checked, not just the current one, so the counts
        // hold whichever is picked.
        foreach (var level in manager.allLevelPrefabs)
        {
            Assert.Equal(TrainingTargets.TargetCount(lesson), level.EnemyCount);
            Assert.All(level.allCurrentLevelEnemies, t => Assert.NotNull(t.GetComponent<TrainingTarget>()));
        }
        var current = manager.currentLevel!;
        Assert.Equal(Level.maxNumberOfEnemies, current.ActiveLivingEnemies());
        var player = manager.player!.Transform;
        // The eye is placed 1.6 above the start point, since a ray from the point itself would run
        // at floor height.
        Vector3 eye = current.starPoint!.Position + new Vector3(0f, 1.6f, 0f);
        foreach (var target in current.allCurrentLevelEnemies)
        {
            var at = target.Transform.Position;
            Assert.InRange(Vector3.Distance(eye, at), near, far);
            // Nothing of the train, the crates or the range stands between the wagon and a target.
            bool Ignored(Collider c) => c.Transform.IsChildOf(player) || c.Transform.IsChildOf(target.Transform);
            // The ray begins where the player stands and ends at the target, so the colliders of
            // both are ignored; otherwise either could count as the obstacle.
            Assert.True(Physics.LineOfSight(eye, at, Ignored), $"{target.Name} is hidden from the start");
        }
        if (lesson == 3) Assert.All(current.allCurrentLevelEnemies, t => Assert.NotNull(t.GetComponentInParent<TrainingCart>()));
        Assert.Empty(_game.Logs.Errors);
    }

    /// <summary>
    /// Follows the same opening as a lesson, then searches inactive objects too, so a panel that
    /// was built but merely hidden would also fail.
    /// </summary>
    [Fact]
    public void A_standard_mission_has_no_hint_panel()
    {
        _game.Boot();
        Load(RunningGame.Mission);
        Play($"wait {GameManager.BriefingDelay + 0.5}\nclick \"{MessageUI}/Panel/OK Button\"\nwait 1\n");
        Assert.Null(SceneObject.FindObjectOfType<TutorialHints>(includeInactive: true));
        Assert.Null(SceneObject.Find(Panel, includeInactive: true));
    }

    /// <summary>
    /// Goes through lesson 1 in the order of its hints. Later steps rely on earlier ones: the
    /// single opening shot must hit the first target, because both the HitTarget step and the
    /// checks on the broken bottle depend on it.
    /// </summary>
    [Fact]
    public void The_first_tutorial_played_step_by_step_through_its_hints_ends_on_the_success_screen()
    {
        var (manager, hints) = Start(1);
        Assert.Equal(TutorialHints.StepsFor(1), hints.steps);
        var level = manager.currentLevel!;
        var first = level.allCurrentLevelEnemies[0];

        // The first hint is the shot: scope in and fire.
        Waiting(hints, HintStep.Fire);
        Play($"aim \"{PathOf(first)}\"\nmouse right\nwait 0.3\nmouse right\nwait 0.3\nmouse left\n");
        Done(hints, HintStep.Fire, HintStep.HitTarget);
        // The shot broke the bottle as well, so that step is done as soon as it shows.
        Done(hints, HintStep.HitTarget, HintStep.Reload);

        var bottle = first.GetComponent<TrainingTarget>()!;
        Assert.True(bottle.IsBroken);
        // A broken target must leave no enabled collider, on inactive children either, so it can
        // no longer stop a shot.
        Assert.All(first.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
        // The waits inside the two Done calls have given the shards time to fall, so they are
        // expected at rest on the ground height.
        Assert.All(bottle.shards, s => Assert.Equal(bottle.groundY, s.Position.Y, 3));

        Waiting(hints, HintStep.Reload);
        Play("key R 0.1\n");
        Done(hints, HintStep.Reload, HintStep.ClearRange);

        // Each round shoots once at every active, living target, and a target missed or inactive
        // in one round can be taken in a later one. The filter is evaluated as the loop advances,
        // so a target that died meanwhile is skipped. Ten rounds is the limit, which turns endless
        // misses into a failed assert instead of a hang.
        for (int round = 0; round < 10 && !level.AreAllEnemiesDead(); round++)
            foreach (var target in level.allCurrentLevelEnemies.Where(e => e.ActiveSelf && !Level.IsDead(e.GetComponent<Health>()!)))
                Play($"aim \"{PathOf(target)}\"\nmouse left\nwait 1.1\n");
        Assert.True(level.AreAllEnemiesDead());
        Play($"wait {TutorialHints.WellDoneSeconds + 0.2}\n");
        Assert.Equal(HintStep.EndZone, hints.Current);

        // The walk along the train is the standard missions' test; here the player steps into the zone.
        manager.player!.Transform.Position = level.endPoint!.Position;
        // Gives the mission time to notice the player in the zone and open its success screen.
        Play("wait 3\n");
        Assert.True(manager.Result);
        Play($"expect \"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel/Heading\" text \"{MissionMenu.SuccessHeading}\"\n" +
             $"expect \"{Panel}\" inactive\n" +
             $"expect \"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel/Enemies Killed Row/Caption\" text \"{MissionMenu.TargetsCaption}\"\n");
        Assert.Equal(level.EnemyCount, manager.totalKills);
        Assert.Empty(_game.Logs.Errors);
    }

    /// <summary>
    /// Checks the panel's lower edge against the text from both sides after each scale change: the
    /// text must not hang out below it, nor the panel run on far beneath the text.
    /// </summary>
    [Fact]
    public void The_hint_panel_fits_its_text_again_when_the_ui_scale_changes_in_the_mission()
    {
        var (_, hints) = Start(2);
        foreach (float scale in new[] { 1.5f, 0.75f, 1f })
        {
            // The new scale is only stored as a preference here; the frames that follow let the
            // canvas and the panel take it up.
            Marksman.Engine.Storage.Preferences.SetFloat(Canvas.UiScaleKey, scale);
            Play("frames 3\n");
            var panel = Bounds(Panel);
            var text = (RectTransform)hints.hintText!.Transform;
            var corners = new Vector2[4];
            text.GetWorldCorners(corners);
            float textBottom = corners.Min(c => c.Y);
            Assert.True(textBottom >= panel.Min.Y - 1f, $"at {scale:P0} the hint's box ends at {textBottom}, below its panel at {panel.Min.Y}");
            float line = hints.hintText.PreferredSize.Y;
            // The preferred height is multiplied by the canvas scale to compare it with screen
            // positions. A height of 20 on a canvas scaled by 1.5 allows the panel to reach 60
            // below the text.
            Assert.True(panel.Min.Y >= textBottom - 2f * line * Canvas.Of(text)!.Scale, $"at {scale:P0} the panel runs on far below the hint");
        }
    }

    [Fact]
    public void The_targets_left_in_the_hint_are_those_the_counter_shows_as_each_one_falls()
    {
        var (manager, hints) = Start(1);
        var level = manager.currentLevel!;
        // Through the first steps as a player goes: look, scope, fire, hit, reload.
        Play("mouse right\n");
        // Each pass aims at the first living target and then reloads or fires, depending on the
        // current hint. The limit of 30 passes stops the loop if the hints never reach ClearRange,
        // and the assert after it reports that.
        for (int i = 0; i < 30 && hints.Current != HintStep.ClearRange; i++)
        {
            var target = level.allCurrentLevelEnemies.First(e => !Level.IsDead(e.GetComponent<Health>()!));
            Play($"aim \"{PathOf(target)}\"\nwait 0.2\n" + (hints.Current == HintStep.Reload ? "key R 0.1\n" : "mouse left\n") + "wait 1.5\n");
            // The player may have dropped out of the scope during the pass, so it is raised again
            // before the next one.
            if (!manager.characterMotor!.IsZoomed) Play("mouse right\n");
        }
        Assert.Equal(HintStep.ClearRange, hints.Current);
        var counter = SceneObject.Find($"{HudBuilder.CanvasName}/Enemies Back/Enemies Left")!.GetComponent<Text>()!;
        // Texts are compared before each kill, so the last comparison happens with one target left
        // and covers the singular "bottle". With three left, the hint must read "Now the rest: 3
        // bottles to go." and the counter must end in 3.
        while (!level.AreAllEnemiesDead())
        {
            Play("frames 2\n");
            int left = manager.EnemiesLeft;
            string noun = left == 1 ? "bottle" : "bottles";
            Assert.Equal($"Now the rest: {left} {noun} to go.", hints.hintText!.Content);
            Assert.EndsWith($"  {left}", counter.Content);
            level.allCurrentLevelEnemies.First(e => !Level.IsDead(e.GetComponent<Health>()!)).GetComponent<Health>()!.TakeDamage(1e6f);
        }
    }

    /// <summary>
    /// Kills the targets by direct damage while the Fire step is still open. The hints must jump
    /// straight to EndZone, with no "Well done" for steps the player never did.
    /// </summary>
    [Fact]
    public void With_every_target_down_the_practice_left_over_gives_way_to_the_end_zone()
    {
        var (manager, hints) = Start(1);
        Assert.Equal(HintStep.Fire, hints.Current);
        foreach (var target in manager.currentLevel!.allCurrentLevelEnemies) target.GetComponent<Health>()!.TakeDamage(1e6f);
        Play("frames 2\n");
        Assert.Equal(HintStep.EndZone, hints.Current);
        Assert.False(hints.IsShowingWellDone);
    }

    [Fact]
    public void The_breathing_step_counts_only_a_breath_held_in_the_scope()
    {
        var (_, hints) = Start(2);
        Play("mouse right\n");
        Done(hints, HintStep.Scope, HintStep.HoldBreath);

        // The second right click leaves the scope, so this long breath is held outside it and must
        // not count.
        Play("mouse right\nwait 0.3\nkey space 1.5\n");
        Assert.Equal(HintStep.HoldBreath, hints.Current);
        Assert.False(hints.IsShowingWellDone);
        // A tap is not a held breath either.
        Play("mouse right\nwait 0.3\nkey space 0.2\nwait 0.5\n");
        Assert.False(hints.IsShowingWellDone);

        // The scope is up again from the tap before, so only the length of the hold differs: it
        // now exceeds BreathSeconds and completes the step.
        Play($"key space {TutorialHints.BreathSeconds + 0.3}\n");
        Assert.True(hints.IsShowingWellDone);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void The_second_lesson_shows_a_steady_and_passes_over_it_for_a_player_who_has_none(int steadies)
    {
        var (_, hints) = Start(2);
        // The call adds to the count, so the difference is passed to land exactly on the wanted
        // number: owning 5 and wanting 3 adds -2.
        _game.Controller.incrementPowerup("stable", steadies - _game.Controller.stablePowerUp);
        Play("mouse right\n");
        Done(hints, HintStep.Scope, HintStep.HoldBreath);
        Play($"wait 0.3\nkey space {TutorialHints.BreathSeconds + 0.3}\n");
        // Without any steadies the step completes with no key pressed, so Done passes twice in a
        // row. With three, Waiting proves that the step holds until G is pressed, and one steady
        // is used up, leaving two.
        if (steadies == 0)
        {
            Done(hints, HintStep.HoldBreath, HintStep.Steady);
            Done(hints, HintStep.Steady, HintStep.HitTarget);
            return;
        }
        Done(hints, HintStep.HoldBreath, HintStep.Steady);
        Assert.Contains("press G for a STEADY", hints.hintText!.Content, StringComparison.Ordinal);
        Waiting(hints, HintStep.Steady);
        Play("key G\n");
        Done(hints, HintStep.Steady, HintStep.HitTarget);
        Assert.Equal(steadies - 1, _game.Controller.stablePowerUp);
    }

    /// <summary>
    /// Samples the cart's position over time: first under the open briefing, where Z must not
    /// change, then after it closes, where only Z may.
    /// </summary>
    [Fact]
    public void The_cart_holds_still_under_the_briefing_then_drives_up_and_down_beside_the_train()
    {
        _game.Boot();
        Load(Key(3));
        var cart = SceneObject.FindObjectOfType<TrainingCart>()!;
        var plate = cart.SceneObject.GetComponentInChildren<TrainingTarget>()!.Transform;
        Play($"wait {GameManager.BriefingDelay + 0.5}\n");
        float before = cart.Transform.Position.Z;
        Play("wait 2\n");
        Assert.Equal(before, cart.Transform.Position.Z, 1);

        Play($"click \"{MessageUI}/Panel/OK Button\"\n");
        float x = cart.Transform.Position.X, min = float.MaxValue, max = float.MinValue;
        float plateOffset = plate.Position.Z - cart.Transform.Position.Z;
        // Sixty samples a quarter of a second apart cover 15 seconds of driving. The plate's
        // distance along Z from the cart must stay constant, which shows that the target rides
        // with it.
        for (int i = 0; i < 60; i++)
        {
            Play("wait 0.25\n");
            var p = cart.Transform.Position;
            min = MathF.Min(min, p.Z);
            max = MathF.Max(max, p.Z);
            Assert.Equal(x, p.X);
            Assert.Equal(plateOffset, plate.Position.Z - p.Z, 3);
        }
        // A full sweep is twice halfRun. Samples can miss the exact turning points, so slightly
        // less is accepted: a halfRun of 10 must give between 19 and 20.01.
        Assert.InRange(max - min, 1.9f * cart.halfRun, 2f * cart.halfRun + 0.01f);
    }
}
