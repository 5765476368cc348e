/*
 * Checks the one-line subtitles that stand in for sounds when audio is off. Load boots the game,
 * sets the audio preference, enters a mission and returns the Subtitles component from the HUD
 * canvas. The tests then cause real events, such as a reload, a wound or a shot, or call Say
 * directly, let a frame or two pass and compare Shown, which is null when no line is up. Between
 * them they cover how long a line lasts, which of two lines wins and how a shot's direction is
 * worded.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Driving;
using Marksman.Game.Mission.Kinds;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>The subtitle line: it names what the player would hear, with sound off, and stays away with sound on.</summary>
public sealed class SubtitlesTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    private Subtitles Load(bool soundOn)
    {
        // The preference is set after the boot and before the mission loads, so the mission starts
        // with the setting under test. The scene must be registered before Load can open it by
        // name.
        _game.Boot();
        Preferences.SetInt(Constants.audio, soundOn ? 1 : 0);
        SceneManager.Register(RunningGame.Mission, () => MissionScene.Build(RunningGame.Mission));
        _game.Load(RunningGame.Mission);
        _game.Frames(2);
        return SceneObject.Find(HudBuilder.CanvasName)!.GetComponent<Subtitles>()!;
    }

    /// <summary>
    /// Each event is listed with sound off and with sound on; the second must show nothing.
    /// </summary>
    public static TheoryData<string, bool> Events => new()
    {
        { Subtitles.Reloading, false }, { Subtitles.Reloading, true },
        { Subtitles.Hit, false }, { Subtitles.Hit, true },
        { Subtitles.Spotted, false }, { Subtitles.Spotted, true },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_sound_worth_hearing_shows_its_line_only_with_sound_off(string line, bool soundOn)
    {
        var subtitles = Load(soundOn);
        var motor = subtitles.motor!;
        switch (line)
        {
            case Subtitles.Reloading:
                // One round is spent first so that the reload has something to replace. Both calls
                // are asserted, as a refused one would leave no event to caption.
                Assert.True(motor.Fire());
                Assert.True(motor.CurrentGun!.Reload());
                break;
            case Subtitles.Hit:
                motor.Health!.TakeDamage(5f);
                break;
            default:
                var enemy = GameManager.instance!.currentLevel!.allCurrentLevelEnemies.Find(o => o.ActiveInHierarchy)!.GetComponent<EnemyAI>()!;
                // The gunman must be unaware beforehand, or Alert would change nothing and no line
                // would be due.
                Assert.Equal(EnemyState.Idle, enemy.AiState);
                enemy.Alert();
                break;
        }
        _game.Frames(2);
        Assert.Equal(soundOn ? null : line, subtitles.Shown);
        // With sound on nothing was shown, so there is nothing to see expire.
        if (soundOn) return;
        // The line goes after its moment.
        Wait(Subtitles.LineSeconds + 0.5);
        Assert.Null(subtitles.Shown);
    }

    /// <summary>
    /// The script needs a decimal point whatever the machine's culture: under German settings 1.5
    /// would otherwise be written as 1,5.
    /// </summary>
    private void Wait(double seconds) => AutomationScript.Parse($"wait {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n").Run(_game.Host);

    /// <summary>
    /// The last value tells whether the second line takes over at once. Together the rows require
    /// PartyHit to outrank PlayerHit, AllyDown to rank at least as high as PartyHit, and equal
    /// urgencies to replace one another.
    /// </summary>
    public static TheoryData<string, Subtitles.Urgency, string, Subtitles.Urgency, bool> Contests => new()
    {
        // A line that matters less waits; one that matters as much or more takes the place at once.
        { Subtitles.AllyDown, Subtitles.Urgency.AllyDown, "[Shot from the left]", Subtitles.Urgency.Routine, false },
        { Subtitles.Spotted, Subtitles.Urgency.Spotted, "[Shot from behind]", Subtitles.Urgency.Routine, false },
        { Subtitles.MayorHit, Subtitles.Urgency.PartyHit, Subtitles.Hit, Subtitles.Urgency.PlayerHit, false },
        { Subtitles.VehicleHit, Subtitles.Urgency.VehicleHit, Subtitles.Reloading, Subtitles.Urgency.Routine, false },
        { Subtitles.Reloading, Subtitles.Urgency.Routine, Subtitles.Spotted, Subtitles.Urgency.Spotted, true },
        { "[Shot from the left]", Subtitles.Urgency.Routine, "[Shot from the right]", Subtitles.Urgency.Routine, true },
        { Subtitles.MayorHit, Subtitles.Urgency.PartyHit, Subtitles.AllyDown, Subtitles.Urgency.AllyDown, true },
    };

    [Theory]
    [MemberData(nameof(Contests))]
    public void A_line_that_matters_less_waits_for_the_minimum_time_of_the_one_shown(string first, Subtitles.Urgency firstUrgency,
        string second, Subtitles.Urgency secondUrgency, bool replacesAtOnce)
    {
        var subtitles = Load(soundOn: false);
        subtitles.Say(first, firstUrgency);
        _game.Frames(1);
        subtitles.Say(second, secondUrgency);
        _game.Frames(1);
        Assert.Equal(replacesAtOnce ? second : first, subtitles.Shown);
        if (replacesAtOnce) return;
        // Once the first has had its time, the lesser line may show.
        Wait(Subtitles.MinimumSeconds + 0.1);
        // The minimum time only ends the first line's protection; it does not take the line down.
        // The refused line was not queued either, so it has to be said again before it can show.
        Assert.Equal(first, subtitles.Shown);
        subtitles.Say(second, secondUrgency);
        _game.Frames(1);
        Assert.Equal(second, subtitles.Shown);
    }

    [Fact]
    public void A_line_said_again_stays_up_without_a_break()
    {
        var subtitles = Load(soundOn: false);
        subtitles.Say("[Shot from ahead]", Subtitles.Urgency.Routine);
        // Said again every second for four seconds, past a single line's time: never a frame without it.
        for (int s = 0; s < 4; s++)
        {
            for (int f = 0; f < 60; f++)
            {
                _game.Frames(1);
                Assert.Equal("[Shot from ahead]", subtitles.Shown);
            }
            subtitles.Say("[Shot from ahead]", Subtitles.Urgency.Routine);
        }
        // Counted from the last repeat. Repeats restart the line's time and do not add up, so
        // after four of them a single line's time is still enough to clear it.
        Wait(Subtitles.LineSeconds + 0.2);
        Assert.Null(subtitles.Shown);
    }

    /// <summary>
    /// Being hit outranks the routine reload line. The check comes two frames after the reload,
    /// well before the hit line has had its time.
    /// </summary>
    [Fact]
    public void Reloading_right_after_a_hit_does_not_hide_the_hit()
    {
        var subtitles = Load(soundOn: false);
        var motor = subtitles.motor!;
        Assert.True(motor.Fire());
        motor.Health!.TakeDamage(5f);
        _game.Frames(2);
        Assert.Equal(Subtitles.Hit, subtitles.Shown);
        Assert.True(motor.CurrentGun!.Reload());
        _game.Frames(2);
        Assert.Equal(Subtitles.Hit, subtitles.Shown);
    }

    /// <summary>
    /// Pairs a mission with the line its own kind of hit must bring up; the test picks the hit from
    /// the line.
    /// </summary>
    public static TheoryData<string, string> MissionEvents => new()
    {
        { "1-support-2", Subtitles.AllyHit }, { "1-mayor-1", Subtitles.MayorHit },
        { "1-boss-1", Subtitles.ArmourStops }, { RunningGame.DrivingMission, Subtitles.VehicleHit },
    };

    [Theory]
    [MemberData(nameof(MissionEvents))]
    public void The_mission_types_hits_are_told_with_sound_off(string key, string line)
    {
        var manager = PatientMarksman.Enter(_game, key).Manager;
        Preferences.SetInt(Constants.audio, 0);
        var subtitles = SceneObject.Find(HudBuilder.CanvasName)!.GetComponent<Subtitles>()!;
        var level = manager.currentLevel!;
        _game.Frames(2);
        switch (line)
        {
            case Subtitles.AllyHit:
                // A damage of 1 hurts without killing, so the line due is the one for a hit and
                // not the one for an ally down.
                level.GetComponent<AlliesEscort>()!.people[0].Health!.TakeDamage(1f);
                break;
            case Subtitles.MayorHit:
                level.GetComponent<MayorGuard>()!.people[0].Health!.TakeDamage(1f);
                break;
            case Subtitles.ArmourStops:
                var boss = level.GetComponent<BossFight>()!.Health!;
                // A headshot goes through: nothing for the armour to say.
                boss.TakeDamage(1f, new HitInfo(Vector3.Zero, Vector3.UnitZ, 50f, true, manager.characterMotor!.CurrentGun, null));
                // A frame passes between the two hits, so a line wrongly raised by the headshot
                // would be seen here and not be mistaken for the second hit's.
                _game.Frames(1);
                Assert.Null(subtitles.Shown);
                // The same hit with the headshot flag off: now the armour stops it and the line is
                // due.
                boss.TakeDamage(1f, new HitInfo(Vector3.Zero, Vector3.UnitZ, 50f, false, manager.characterMotor!.CurrentGun, null));
                break;
            default:
                SceneObject.FindObjectOfType<VehicleDamage>()!.TakeHit(1f);
                break;
        }
        _game.Frames(1);
        Assert.Equal(line, subtitles.Shown);
    }

    [Fact]
    public void A_shot_in_the_dark_nearby_says_where_it_came_from_and_a_far_one_says_nothing()
    {
        var manager = MissionEntry.Enter(_game, "1-standard-7", []);
        Preferences.SetInt(Constants.audio, 0);
        // Only the shots fired here.
        foreach (var o in manager.currentLevel!.allCurrentLevelEnemies) o.GetComponent<EnemyAI>()!.Enabled = false;
        var subtitles = SceneObject.Find(HudBuilder.CanvasName)!.GetComponent<Subtitles>()!;
        _game.Frames(2);
        var motor = manager.characterMotor!;
        // Takes the nearest gunman whose gun is active, the one most likely to be within hearing.
        var gun = manager.currentLevel!.allCurrentLevelEnemies.Select(o => o.GetComponent<EnemyAI>()!.Gun!)
            .Where(g => g.IsActiveAndEnabled).MinBy(g => Vector3.Distance(g.MuzzlePosition, motor.Transform.Position))!;
        float distance = Vector3.Distance(gun.MuzzlePosition, motor.Transform.Position);
        // Guards the premise: if even the nearest gunman were out of range, the missing line would
        // say nothing about the subtitles.
        Assert.True(distance < Subtitles.NearbyShot, $"the nearest gunman is {distance} m off");
        // Fired straight up, so the shot hits nobody and no hit line can compete with the
        // direction line.
        Assert.True(gun.TryFire(gun.MuzzlePosition, Vector3.UnitY));
        _game.Frames(1);
        // The expected words come from ShotFrom, which the last test checks against fixed
        // positions. The pattern after it makes sure that one of the four directions was named.
        Assert.Equal(Subtitles.ShotFrom(motor.Transform.Position, motor.AimDirection, gun.MuzzlePosition), subtitles.Shown);
        Assert.Matches(@"^\[Shot from (ahead|behind|the left|the right)\]$", subtitles.Shown);

        // The same gunman far off is not heard.
        Wait(Subtitles.LineSeconds + 0.5);
        var enemy = gun.SceneObject.GetComponentInParent<EnemyAI>()!;
        // Moving the gunman straight away from the player adds the whole hearing range to his
        // present distance, so he ends up beyond it however near he stood.
        enemy.Transform.Position += Vector3.Normalize(gun.MuzzlePosition - motor.Transform.Position) * Subtitles.NearbyShot;
        AutomationScript.Parse($"wait 1\n").Run(_game.Host);
        Assert.True(Vector3.Distance(gun.MuzzlePosition, motor.Transform.Position) > Subtitles.NearbyShot);
        Assert.True(gun.TryFire(gun.MuzzlePosition, Vector3.UnitY));
        _game.Frames(1);
        Assert.Null(subtitles.Shown);
    }

    [Theory]
    [InlineData(0f, 10f, "[Shot from ahead]")]
    [InlineData(10f, 1f, "[Shot from the right]")]
    [InlineData(-10f, -2f, "[Shot from the left]")]
    [InlineData(1f, -10f, "[Shot from behind]")]
    public void A_shot_is_placed_by_the_way_the_player_faces(float x, float z, string line)
    {
        // In each case one offset is much larger than the other, so none sits near the border
        // between two directions. The second call turns the scene round: for (10, 1) the shot lies
        // at (-5, 4) from a player at (5, 5) facing -Z, which is again his right. Its height of 3
        // must make no difference.
        Assert.Equal(line, Subtitles.ShotFrom(Vector3.Zero, Vector3.UnitZ, new Vector3(x, 0f, z)));
        // Facing the other way turns it round.
        Assert.Equal(line, Subtitles.ShotFrom(new Vector3(5f, 0f, 5f), -Vector3.UnitZ, new Vector3(5f - x, 3f, 5f - z)));
    }
}
