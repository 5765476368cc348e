/*
 * Checks the fight's readout (enemy counter, threat and end zone markers, hit flashes, scope text)
 * and the bullet cam that follows certain kills. Tests of behaviour enter a real mission through
 * PatientMarksman on the running game, change something, such as an enemy's health or the player's
 * view, then play script lines so that frames pass before the screen is read. Tests of placement,
 * ballistics and the cam's choice mostly call the static methods of FightReadout and BulletCam
 * with made-up values. The order of change, play and assert matters, because the readout is read
 * only after frames have run.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.UI;
using Marksman.Game.Mission;
using Marksman.Game.Services;
using Marksman.Game.Tests.Services;
using Marksman.Tests;

namespace Marksman.Game.Tests.Mission;

/// <summary>The fight's readout and the bullet cam, in real missions.</summary>
public sealed class FightReadoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own game
    /// and Dispose ends it.
    /// </summary>
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>
    /// Throws on a path that leads to nothing or to an object without a Text, so a renamed readout
    /// object shows up as a null reference, not as a failed comparison.
    /// </summary>
    private static string Shown(string path) => AutomationScript.Find(path, out _)!.GetComponent<Text>()!.Content;

    [Fact]
    public void The_counter_follows_the_kills_and_an_enemy_shooting_at_the_player_gets_a_marker()
    {
        var marksman = PatientMarksman.Enter(_game, RunningGame.Mission);
        var manager = marksman.Manager;
        var readout = SceneObject.FindObjectOfType<FightReadout>()!;
        Play("frames 2\n");
        // Taken before the first kill, as the later check expects exactly one fewer than this.
        int enemies = manager.currentLevel!.EnemyCount;
        Assert.Equal($"ENEMIES LEFT  {enemies}", Shown($"{HudBuilder.CanvasName}/Enemies Back/Enemies Left"));
        Assert.Equal(enemies, GameStateReport.Capture()["enemiesLeft"]);

        // Standing in the open, the player is soon shot at, and the shooters are marked.
        Wait.Until(() => readout.ThreatsShown > 0, 10, () => Play("wait 0.5\n"), "a threat shown");

        // The level's list can hold inactive enemies as well, so the victim is picked among the
        // active ones.
        var first = manager.currentLevel.allCurrentLevelEnemies.First(e => e.ActiveSelf);
        first.GetComponent<Health>()!.TakeDamage(1e6f);
        Play("frames 2\n");
        Assert.Equal($"ENEMIES LEFT  {enemies - 1}", Shown($"{HudBuilder.CanvasName}/Enemies Back/Enemies Left"));
    }

    /// <summary>
    /// The vector is the bullet's flight, so the hit came from the opposite bearing; that bearing
    /// less the view's yaw, in quarter turns clockwise, is the side. Looking at 90 with a bullet
    /// flying south, the source bears 0, and 0 - 90 = -90 wraps round to side 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 0)]    // looking north, the bullet flies south: it came from ahead
    [InlineData(0f, -1f, 0f, 1)]    // it flies west, so it came from the east: the right
    [InlineData(90f, 1f, 0f, 2)]    // looking east, it flies east: from behind
    [InlineData(90f, 0f, -1f, 3)]   // looking east, it flies south: from the north, the left
    public void A_hit_lights_the_edge_on_the_side_it_came_from(float viewYaw, float x, float z, int side) =>
        Assert.Equal(side, FightReadout.SideOf(viewYaw, new Vector3(x, 0f, z)));

    [Fact]
    public void A_hit_from_the_right_flashes_the_right_edge_and_fades()
    {
        var marksman = PatientMarksman.Enter(_game, RunningGame.Mission);
        var motor = marksman.Manager.characterMotor!;
        // With the yaw at 0 the player's right is +X, which makes the bullet's direction below a
        // hit from the right.
        motor.SetView(0f, 0f);
        const string flash = $"{HudBuilder.CanvasName}/Hit Flash Right";
        // Proves the edge is dark beforehand, so that finding it active later can only follow from
        // the hit.
        Play($"expect \"{flash}\" inactive\n");
        // A bullet flying west came from the east: the player's right.
        motor.Health!.TakeDamage(1f, new HitInfo(motor.Transform.Position, -Vector3.UnitX, 20f, false, null, null));
        Play("frames 1\n");
        Play($"expect \"{flash}\" active\nexpect \"{HudBuilder.CanvasName}/Hit Flash Left\" inactive\n");
        // The extra tenth of a second keeps the check clear of the very frame on which the flash
        // runs out.
        Play($"wait {FightReadout.FlashSeconds + 0.1}\nexpect \"{flash}\" inactive\n");
    }

    /// <summary>
    /// Each tag is x, y, width and height with y pointing up, followed by the marker's expected
    /// centre. A tag at y 380 and 30 high ends at 410, and half of the 40-unit marker plus the gap
    /// goes on top. In the stack that spot is taken by the second tag, which ends at 443, so the
    /// sum starts again from there.
    /// </summary>
    public static TheoryData<string, float[][], float, float> MarkersOverTags() => new()
    {
        // Clear of the tag: it stays.
        { "apart", [[300f, 380f, 120f, 30f]], 200f, 400f },
        // Over the mayor's tag: it rises to stand just over it.
        { "over one", [[160f, 380f, 120f, 30f]], 200f, 410f + 20f + FightReadout.TagGap },
        // Over a tag with another stacked above it: over both.
        { "over a stack", [[160f, 380f, 120f, 30f], [150f, 413f, 120f, 30f]], 200f, 443f + 20f + FightReadout.TagGap },
        // Under the top of the screen there is no room over the tag: it drops under it.
        { "at the top", [[160f, 380f, 120f, 160f]], 200f, 380f - 20f - FightReadout.TagGap },
    };

    [Theory]
    [MemberData(nameof(MarkersOverTags))]
    public void A_threat_marker_keeps_off_the_name_tags(string where, float[][] tags, float x, float y)
    {
        var rects = tags.Select(t => new Rect(t[0], t[1], t[2], t[3])).ToList();
        // The marker wants to stand at (200, 400), covering 180 to 220 across and 380 to 420 up.
        // The last argument is the ceiling: over the tag that ends at 540 the marker would reach
        // 580 plus the gap, too high under 600 less the margin, so that case goes below.
        var centre = FightReadout.ClearOf(new Vector2(200f, 400f), new Vector2(40f), rects, 600f - FightReadout.EdgeMargin);
        Assert.Equal(new Vector2(x, y), centre);
        // Tests the result against the tags themselves, whatever the expected numbers in the table
        // say.
        foreach (var tag in rects)
            Assert.False(tag.Overlaps(new Rect(centre.X - 20f, centre.Y - 20f, 40f, 40f)), $"{where}: the marker at {centre} covers {tag}");
    }

    [Fact]
    public void An_off_screen_point_is_marked_on_the_edge_and_one_on_screen_where_it_is()
    {
        var canvas = Canvas.Create("Test Canvas");
        var camera = new SceneObject("Camera").AddComponent(new Engine.Rendering.Camera { FieldOfView = 60f });
        _game.Frames(1);
        var ahead = FightReadout.EdgePoint(camera, canvas, new Vector3(0f, 0f, 20f), 40f);
        Assert.Equal(canvas.Size * 0.5f, ahead);
        // Dividing by a negative depth mirrors a point: 5 / -20 = -0.25 would land left of centre
        // and on the screen. The marker has to go to the right edge instead, 40 units in.
        var behindRight = FightReadout.EdgePoint(camera, canvas, new Vector3(5f, 0f, -20f), 40f);
        Assert.Equal(canvas.Size.X - 40f, behindRight.X, 1);
        // This point is in front of the camera but 50 to the side at a depth of 1, far outside the
        // view, so it is held at the left margin.
        var farLeft = FightReadout.EdgePoint(camera, canvas, new Vector3(-50f, 0f, 1f), 40f);
        Assert.Equal(40f, farLeft.X, 1);
    }

    [Fact]
    public void The_armed_end_zone_is_marked_with_its_distance()
    {
        var marksman = PatientMarksman.Enter(_game, RunningGame.Mission);
        var manager = marksman.Manager;
        const string marker = $"{HudBuilder.CanvasName}/End Zone Marker";
        Play($"expect \"{marker}\" inactive\n");
        foreach (var enemy in manager.currentLevel!.allCurrentLevelEnemies) enemy.GetComponent<Health>()!.TakeDamage(1e6f);
        Play("wait 1\n");
        Play($"expect \"{marker}\" active\n");
        var end = manager.currentLevel.endPoint!.Position;
        // The distance is measured flat, with both heights dropped, and the label shows it in
        // whole metres.
        float metres = Vector3.Distance(manager.player!.Transform.Position with { Y = 0f }, end with { Y = 0f });
        Assert.Equal($"END ZONE  {metres:N0} m", Shown($"{marker}/Text"));

        // Whichever way the player looks, the label stays whole on the screen.
        var rect = (RectTransform)AutomationScript.Find(marker, out _)!.Transform;
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()!;
        // The yaws put the zone ahead, to either side and behind, so both the on-screen and the
        // edge placement are exercised.
        foreach (float yaw in new[] { 0f, 60f, 90f, 180f, 270f, 300f })
        {
            manager.characterMotor!.SetView(yaw, 0f);
            Play("frames 1\n");
            // The position is taken as the label's centre, so half the size either way gives the
            // edges compared with the canvas.
            Vector2 half = rect.Size * 0.5f, at = new(rect.Position.X, rect.Position.Y);
            Assert.True(at.X - half.X >= 0f && at.X + half.X <= canvas.Size.X && at.Y - half.Y >= 0f && at.Y + half.Y <= canvas.Size.Y,
                $"looking at {yaw}: the label at {at} leaves the {canvas.Size} screen");
        }
    }

    [Theory]
    [InlineData(RunningGame.Mission)]
    [InlineData("1-support-2")]
    public void The_scope_reads_a_range_that_changes_every_frame_without_making_garbage(string mission)
    {
        var marksman = PatientMarksman.Enter(_game, mission);
        var motor = marksman.Manager.characterMotor!;
        var readout = SceneObject.FindObjectOfType<FightReadout>()!;
        // Builds a dictionary on each call, which is garbage of its own; call it only outside the
        // measured stretch.
        string Scope()
        {
            var fields = new Dictionary<string, object?>();
            readout.ReportState(fields);
            return (string)fields["scope"]!;
        }
        motor.SetZoomed(true);
        float yaw = motor.Yaw;
        // The impossible starting value makes the first frame count as a change.
        int changes = 0, last = int.MinValue;
        // The reticle swept round the horizon and over the ground: the range reads differently
        // nearly every frame, near and far.
        void Sweep(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // At 1.5 degrees a frame, 240 frames go once round the horizon, while the pitch
                // swings between -2 and -8 degrees.
                motor.SetView(yaw + i * 1.5f, -2f - 6f * MathF.Abs(MathF.Sin(i * 0.07f)));
                _game.Host.Frame();
                // No range reads as -1, so passing between ground and open sky counts as a change
                // too.
                int range = (int)MathF.Round(motor.ReadRange()?.Distance ?? -1f);
                if (range != last) changes++;
                last = range;
            }
        }
        // An unmeasured full turn first, so that one-time allocations are over before the counting
        // starts.
        Sweep(240);
        string before = Scope();
        // The counter covers the current thread alone, so work that a frame hands to other threads
        // is not measured.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        changes = 0;
        Sweep(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // Without this, zero bytes could simply mean that the text never had to change.
        Assert.True(changes > 50, $"the range changed {changes} times");
        Assert.True(motor.IsZoomed);
        Assert.StartsWith("RANGE ", before);
        Assert.NotEqual(before, Scope());
    }

    /// <summary>
    /// Time of flight is range / 800: at 500 m that is 0.625 s, and half of gravity's 9.8 times
    /// 0.39 gives the 1.9 m. Positive wind blows from the left and the hold goes left, into it.
    /// Holds under a metre read in centimetres, longer ones in metres to one decimal, and without a
    /// range there is no hold line.
    /// </summary>
    [Theory]
    [InlineData(100f, 3f, "RANGE 100 m\nWIND 3 FROM LEFT\nHOLD 8 cm UP  3 cm LEFT")]
    [InlineData(500f, 3f, "RANGE 500 m\nWIND 3 FROM LEFT\nHOLD 1.9 m UP  76 cm LEFT")]
    [InlineData(1000f, -2f, "RANGE 1,000 m\nWIND 2 FROM RIGHT\nHOLD 7.7 m UP  2.0 m RIGHT")]
    [InlineData(null, 0f, "RANGE ---\nWIND 0")]
    public void The_scopes_hold_line_is_the_bullets_own_drop_and_drift_at_every_range(float? range, float wind, string expected)
    {
        var ballistics = new Ballistics(800f, wind);
        Assert.Equal(expected, FightReadout.ScopeLine(ballistics, range));
        if (range is { } d)
        {
            // The same sums the bullet flies by: half g t squared down, the wind's push across.
            float t = d / 800f;
            Assert.Equal(0.5f * Ballistics.Gravity * t * t, ballistics.Drop(d), 3);
            Assert.Equal(0.5f * Ballistics.WindPush * wind * t * t, ballistics.Drift(d), 3);
        }
    }

    /// <summary>
    /// The last headshot wins over the long shot and ignores whether one was shown; a body shot on
    /// the last enemy can still earn the long shot. The 290 m row lies just short of the limit.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 20f, false, BulletCam.Reason.LastHeadshot)]
    [InlineData(true, 0, 400f, true, BulletCam.Reason.LastHeadshot)]  // the finale, whatever came before
    [InlineData(true, 1, 20f, false, BulletCam.Reason.None)]          // a headshot with others still up
    [InlineData(false, 0, 20f, false, BulletCam.Reason.None)]         // the last, but not in the head
    [InlineData(false, 2, 400f, false, BulletCam.Reason.LongShot)]
    [InlineData(false, 0, 400f, false, BulletCam.Reason.LongShot)]
    [InlineData(false, 2, 400f, true, BulletCam.Reason.None)]         // the mission's long kill was shown already
    [InlineData(false, 2, 290f, false, BulletCam.Reason.None)]
    public void The_bullet_cam_plays_for_the_last_enemys_headshot_and_the_missions_first_kill_past_300_m(
        bool headshot, int left, float distance, bool longShotShown, BulletCam.Reason expected)
    {
        var dead = new SceneObject("Dead").AddComponent(new Health(10f));
        dead.TakeDamage(100f);
        var shot = new ShotResult(Vector3.Zero, Vector3.UnitZ, true, new Vector3(0f, 0f, distance), distance, null, dead, 100f, headshot);
        Assert.Equal(expected, BulletCam.Earns(shot, left, longShotShown));
        // The same shot at a living target earns nothing in any row: the cam is for kills.
        var alive = shot with { Target = new SceneObject("Alive").AddComponent(new Health(10f)) };
        Assert.Equal(BulletCam.Reason.None, BulletCam.Earns(alive, left, longShotShown));
    }

    [Theory]
    [InlineData(400f, 0f)]
    [InlineData(900f, 0f)]
    [InlineData(900f, 4f)]
    public void The_bullet_cams_path_bends_with_the_drop_and_drift_and_ends_on_the_hit(float distance, float wind)
    {
        var air = new Ballistics(800f, wind);
        var origin = new Vector3(0f, 2f, 0f);
        float flight = air.FlightTime(distance);
        // The hit is computed from the same ballistics, so the path can end on it exactly.
        var point = air.PositionAt(origin, Vector3.UnitZ, flight);
        var shot = new ShotResult(origin, Vector3.UnitZ, true, point, distance, null, null, 0f, false, flight);

        Assert.True(Vector3.Distance(origin, BulletCam.PathAt(shot, air, 0f).At) < 1e-3f);
        Assert.True(Vector3.Distance(point, BulletCam.PathAt(shot, air, 1f).At) < 1e-3f);
        // Halfway the bullet is still high of the straight line to where it landed by a quarter of the
        // drop, and wide of it by a quarter of the drift: the curve, not the chord.
        var (mid, _) = BulletCam.PathAt(shot, air, 0.5f);
        var chordMid = (origin + point) * 0.5f;
        // At half the time a quarter of the drop has happened, while the chord is already down by
        // half, which leaves a quarter between them. At 400 m the flight is 0.5 s and the drop
        // about 1.2 m, so the gap is about 0.3 m.
        Assert.Equal(air.Drop(distance) / 4f, mid.Y - chordMid.Y, 2);
        Assert.Equal(air.Drift(distance) / 4f, MathF.Abs(mid.X - chordMid.X), 2);
        // It leaves level and comes in falling.
        Assert.Equal(0f, BulletCam.PathAt(shot, air, 0f).Heading.Y, 3);
        // The flattest case is 400 m: half a second of fall gives about 4.9 m/s down against 800
        // forward, a slope near -0.006, only just past the bound.
        Assert.True(BulletCam.PathAt(shot, air, 1f).Heading.Y < -0.005f);
    }

    [Fact]
    public void The_last_enemys_headshot_plays_the_bullet_cam_in_slow_motion_and_a_click_skips_it()
    {
        var marksman = PatientMarksman.Enter(_game, RunningGame.Mission);
        var manager = marksman.Manager;
        var cam = SceneObject.FindObjectOfType<BulletCam>()!;
        var level = manager.currentLevel!;
        // All but one down; the last one is shot in the head from where the player stands.
        var last = level.allCurrentLevelEnemies.First(e => e.ActiveSelf);
        // Killed by direct damage and not by shots, so the count of bullets fired stays at zero
        // for the last check.
        foreach (var e in level.allCurrentLevelEnemies.Where(e => e != last)) e.GetComponent<Health>()!.TakeDamage(1e6f);
        last.GetComponent<EnemyAI>()!.Enabled = false;
        var head = last.GetComponent<EnemyAI>()!.Body!.HeadPosition;
        var motor = manager.characterMotor!;
        motor.Wind = 0f;
        // Six metres south of the head, so yaw 0 faces it, and far too near for the long shot to
        // be the reason the cam plays.
        motor.Transform.Position = head + new Vector3(0f, -1.6f, -6f);
        motor.SetView(0f, 0f);
        Play("frames 1\n");
        motor.AimAt(head);
        // Stays null if the gun does not fire, and the pattern below then fails with a readable
        // message.
        ShotResult? fired = null;
        motor.ShotFired += r => fired = r;
        Play("mouse left\nframes 1\n");
        Assert.True(fired is { Headshot: true, Target.IsDead: true }, $"shot {fired}; left {manager.EnemiesLeft}");

        Assert.True(level.AreAllEnemiesDead());
        Assert.True(BulletCam.Playing);
        Assert.Equal(BulletCam.SlowTimeScale, Time.TimeScale);
        Assert.Equal("Bullet Cam", Engine.Rendering.Camera.Drawing!.Name);
        // The second click comes while the cam is playing: it has to end the cam and restore
        // normal time at once.
        Play("mouse left\nframes 1\n");
        Assert.False(BulletCam.Playing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, cam.PlayedCount);
        Assert.True(motor.Controls.Enabled);
        Assert.Equal(0, manager.totalBulletsFired - 1); // the skipping click fired nothing
    }

    [Fact]
    public void The_first_long_kill_of_a_far_mission_plays_the_bullet_cam_and_the_next_long_kill_does_not()
    {
        var marksman = PatientMarksman.Enter(_game, "2-standard-3");
        var manager = marksman.Manager;
        var level = manager.currentLevel!;
        var cam = SceneObject.FindObjectOfType<BulletCam>()!;
        var motor = manager.characterMotor!;
        // The rifle such a mission asks for: one headshot is a kill.
        motor.CurrentGun!.Configure(motor.CurrentGun.Stats with { Damage = 1000f });
        // Two kills must leave at least one enemy standing, or the second could play the cam as
        // the last headshot.
        Assert.True(level.EnemyCount >= 3, "the mission needs two long kills that are not its last");

        // The array fixes both targets before the first dies; a lazy query would test ActiveSelf
        // again in the middle of the loop.
        foreach (var target in level.allCurrentLevelEnemies.Where(e => e.ActiveSelf).Take(2).ToArray())
        {
            target.GetComponent<EnemyAI>()!.Enabled = false;
            var head = target.GetComponent<EnemyAI>()!.Body!.HeadPosition;
            motor.Transform.Position = head + new Vector3(0f, -1.6f, -400f);
            motor.SetView(0f, 0f);
            Play("frames 1\n");
            motor.AimAt(head);
            // Follows AimAt because over 400 m a bullet aimed straight at the head would drop
            // below it.
            marksman.HoldOver(head);
            ShotResult? fired = null;
            // Kept in a variable so that the same delegate can be taken off again and no listener
            // carries over to the next target.
            Action<ShotResult> hear = r => fired = r;
            motor.ShotFired += hear;
            // A bullet over this distance needs time to land, so the script waits where the shot
            // at six metres needed a single frame.
            Play("mouse left\nwait 0.6\n");
            motor.ShotFired -= hear;
            Assert.True(fired is { Target.IsDead: true }, $"shot {fired}");
            // Shows that the second kill was long enough to earn the cam as well, so its absence
            // comes from the first having been shown.
            Assert.True(fired!.Value.Distance > BulletCam.LongShotMetres);
            Assert.True(manager.EnemiesLeft > 0);
            // Lets the cam run its full length without a click; on the second pass there is none
            // and the wait just passes.
            Play($"wait {BulletCam.Seconds + 0.2}\nwait 1\n");
            Assert.False(BulletCam.Playing);
            Assert.Equal(1f, Time.TimeScale);
        }
        // Counted after both kills: the first played the cam and the second added nothing.
        Assert.Equal(1, cam.PlayedCount);
        Assert.True(cam.LongShotShown);
    }
}
