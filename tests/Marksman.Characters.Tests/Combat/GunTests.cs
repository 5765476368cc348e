/*
 * Checks the gun's rules by firing real shots in a simulated engine: headshots, armour, fire
 * interval, magazine, reload, falloff with distance, and the events a shot raises. Each test
 * builds a shooter at the origin, places targets along +Z, runs frames to move game time on, then
 * fires from the fixed eye point and reads the result from the shot, the gun or the target's
 * health. The test framework makes a new instance for each case, so each gets its own engine,
 * which is disposed afterwards. Targets have their behaviour switched off, so health changes only
 * through the shots fired here.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;

namespace Marksman.Characters.Tests.Combat;

public sealed class GunTests : IDisposable
{
    private readonly CharacterFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The expected numbers in the tests come from these values: two shots a second leave 0.5 s
    /// between shots, three shots empty the clip, and damage starts to fall past 50 m. Changing one
    /// means reworking the frame counts and damage figures below.
    /// </summary>
    private static readonly GunStats Rifle = new()
    {
        Damage = 100f,
        Magnification = 4f,
        FireRate = 2f,
        ClipSize = 3,
        ReloadTime = 1.5f,
        Stability = 30f,
        Range = 50f,
    };

    /// <summary>A gun held by a shooter standing at the origin inside its own body capsule, so a shot that
    /// hit its holder would show at once.</summary>
    private static Gun Shooter(GunStats? stats = null)
    {
        var shooter = new SceneObject("Shooter");
        shooter.AddComponent(new Health(100f));
        shooter.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        // The gun is a child of the object that carries the health and the capsule, so its holder
        // is found on the parent. The eye at 1.6 m lies inside the 1.8 m capsule, which makes each
        // shot start within the holder's own collider.
        var gunObject = new SceneObject("Rifle", shooter);
        var gun = gunObject.AddComponent(new Gun());
        gun.Configure(stats ?? Rifle, "M24");
        return gun;
    }

    /// <summary>A factory enemy standing still (its brain off) whose body front is <paramref name="distance"/> m down +Z.</summary>
    private static EnemyAI Target(float distance, float health = 10_000f)
    {
        // The extra 0.3 m moves the body's centre back so that its front surface, not its middle,
        // is at the asked distance. The large default health lets a target outlive a 300 damage
        // headshot, so the exact loss can be read.
        var enemy = CharacterFactory.CreateEnemy("Target_Enemy", new Vector3(0f, 0f, distance + 0.3f), 180f, new EnemyProfile { MaxHealth = health });
        enemy.Enabled = false;
        return enemy;
    }

    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    /// <summary>
    /// The result is not normalised: its length is the distance to the point, so the gun has to
    /// cope with directions of any length.
    /// </summary>
    private static Vector3 Toward(Vector3 point) => point - Eye;

    [Theory]
    [InlineData("head", 0f, 300f, true)]
    [InlineData("chest", 0f, 100f, false)]
    [InlineData("head", 0.5f, 300f, true)]
    [InlineData("chest", 0.5f, 100f, false)]
    public void A_hit_on_the_head_collider_is_a_headshot_and_multiplies_the_damage_through_any_armour(string where, float armour, float expected, bool headshot)
    {
        var gun = Shooter();
        var target = Target(20f);
        target.Health!.BodyArmour = armour;
        _engine.Frames(1);
        var body = target.Body!;
        var point = where == "head" ? body.HeadPosition : body.ChestPosition;

        Assert.True(gun.TryFire(Eye, Toward(point), out var shot));
        Assert.Same(target.Health, shot.Target);
        Assert.Equal(headshot, shot.Headshot);
        // The shot reports its damage before armour, while the target's health shows what is left
        // after it. With armour 0.5 a chest hit reports 100 but takes 50, leaving 9950; a headshot
        // reports 300 and takes all 300, leaving 9700.
        Assert.Equal(expected, shot.Damage, 3);
        // Armour stops its share of a body shot; a headshot goes through it whole.
        float taken = headshot ? expected : expected * (1f - armour);
        Assert.Equal(10_000f - taken, target.Health!.CurrentHealth, 3);
    }

    [Fact]
    public void The_magazine_empties_then_reloads_itself_and_shots_wait_out_the_fire_interval()
    {
        var gun = Shooter();
        var forward = new Vector3(0f, 0f, 1f);
        _engine.Frames(1);

        Assert.True(gun.TryFire(Eye, forward));
        Assert.False(gun.TryFire(Eye, forward));   // 0.5 s between shots at fire rate 2
        // At 60 frames a second, 29 frames are about 0.483 s, just short of the 0.5 s interval;
        // the one frame after the refused shot completes it. The refused attempts must not restart
        // the wait or use up a round, or the later counts would be off.
        _engine.Frames(29);
        Assert.False(gun.TryFire(Eye, forward));
        _engine.Frames(1);
        Assert.True(gun.TryFire(Eye, forward));
        _engine.Seconds(0.5);
        Assert.True(gun.TryFire(Eye, forward));

        Assert.Equal(0, gun.AmmoInClip);
        Assert.True(gun.IsReloading);              // dry: the reload starts by itself
        // This is a third of the 1.5 s reload, yet longer than the time between shots allows for,
        // so the refusal that follows is due to the reload and not to the fire interval.
        _engine.Seconds(0.5);
        Assert.False(gun.TryFire(Eye, forward));
        _engine.Seconds(1.0);
        Assert.False(gun.IsReloading);
        Assert.Equal(3, gun.AmmoInClip);
        Assert.True(gun.TryFire(Eye, forward));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.01f)]   // the pause screen's time scale
    public void A_reload_takes_its_time_in_game_time(float timeScale)
    {
        var gun = Shooter();
        _engine.Frames(1);
        Assert.True(gun.TryFire(Eye, Vector3.UnitZ));
        Time.TimeScale = timeScale;
        Assert.True(gun.Reload());
        Assert.False(gun.Reload());                // one reload at a time
        // A frame adds timeScale / 60 seconds of game time, so the 1.5 s reload takes 90 frames at
        // full speed, 180 at half speed and 9000 at 0.01.
        int frames = (int)MathF.Round(Rifle.ReloadTime / (timeScale / 60f));

        // Stopping two frames early and then running three brackets the computed end by a frame or
        // two, which leaves room for rounding in the summed frame times. The round count has to
        // stay at 2 until the reload ends, as rounds are not added one by one.
        _engine.Frames(frames - 2);
        Assert.True(gun.IsReloading);
        Assert.Equal(2, gun.AmmoInClip);
        _engine.Frames(3);
        Assert.False(gun.IsReloading);
        Assert.Equal(3, gun.AmmoInClip);
    }

    /// <summary>
    /// Beyond the range the expected damage is the full damage times range / distance: 100 * 50 /
    /// 140 = 35.714. The cut-off lies at three times 50 m, so 160 m gives 0 rather than 31.25.
    /// </summary>
    [Theory]
    [InlineData(30f, 100f)]        // within range: full damage
    [InlineData(50f, 100f)]        // at range
    [InlineData(100f, 50f)]        // twice the range: half
    [InlineData(140f, 35.714f)]
    [InlineData(160f, 0f)]         // past three ranges the shot reaches nothing
    public void Damage_falls_off_beyond_the_range(float distance, float expected)
    {
        var gun = Shooter();
        var target = Target(distance, health: 1000f);
        _engine.Frames(1);

        // The aim point keeps the chest's height but sits on the body's front plane. TryFire
        // returns true even at 160 m, where nothing is hit, because it tells whether the gun
        // fired.
        Assert.True(gun.TryFire(Eye, Toward(target.Body!.ChestPosition with { Z = distance })));
        // The line from eye to chest slopes a little, so its length is not exactly the nominal
        // distance; one decimal is enough here, while DamageAt is given the distance itself and is
        // held to two.
        Assert.Equal(1000f - expected, target.Health!.CurrentHealth, 1);
        Assert.Equal(expected, gun.DamageAt(distance), 2);
    }

    [Fact]
    public void Every_shot_is_announced_and_every_hit_on_a_living_character_with_its_damage()
    {
        var gun = Shooter();
        var enemy = Target(15f);
        var player = CharacterFactory.CreatePlayer(new Vector3(6f, 0f, 15.3f), 180f, Rifle, "M24");
        player.Enabled = false;
        // The line from the eye to the hidden enemy at x -6, z 20 passes x -4.5 at z 15, which is
        // the middle of this wall.
        CharacterFixture.Wall(new Vector3(-4.5f, 1.5f, 15f), new Vector3(2f, 3f, 0.5f)); // across the line to the hidden one
        var behindWall = CharacterFactory.CreateEnemy("Hidden_Enemy", new Vector3(-6f, 0f, 20f), 180f);
        behindWall.Enabled = false;
        _engine.Frames(1);

        int own = 0, shots = 0, damageTaken = 0;
        var hits = new List<string>();
        // A shot is announced twice, through the gun's own event and through the shared hook, and
        // the two are counted apart so that neither can stand in for the other.
        gun.ShotFired += _ => own++;
        GunHooks.ShotFired = _ => shots++;
        // What the mission does with the hooks: count the shots and the player's damage.
        GunHooks.HitLanded = (shooter, target, damage, headshot) =>
        {
            hits.Add($"{shooter.GunName} {target.Name} {damage} {headshot}");
            if (target.SceneObject.CompareTag("Player")) damageTaken += (int)damage;
        };

        // An interval of 0.01 s is shorter than one frame, and ten rounds cover the four shots
        // without a reload. No name is passed, and the expected "M24" below shows that the earlier
        // one is kept.
        gun.Configure(Rifle with { FireRate = 100f, ClipSize = 10 });
        void Shot(Vector3 at)
        {
            Assert.True(gun.TryFire(Eye, Toward(at)));
            _engine.Frames(1);
        }
        Shot(enemy.Body!.HeadPosition);
        Shot(player.Body!.ChestPosition);
        Shot(behindWall.Body!.ChestPosition);    // the wall takes it
        Shot(Eye + new Vector3(0f, 10f, 10f));   // into the sky

        Assert.Equal(4, own);
        Assert.Equal(4, shots);
        // Four shots give two hits: a wall has no health to hurt and the sky holds nothing, so
        // neither calls the hit hook. The order of the list is the order of firing.
        Assert.Equal(new[] { "M24 Target_Enemy 300 True", "M24 Player 100 False" }, hits);
        Assert.Equal(100, damageTaken);
        Assert.Equal(150f, behindWall.Health!.CurrentHealth);
    }
}
