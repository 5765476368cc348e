/*
 * Plays whole fights between a simulated player and enemies to check what an enemy sees, which
 * states it passes through, how often and how hard it hits, and how it dies. A test places the
 * player at the origin and an enemy down +Z, runs frames, and then reads the enemy's state, shot
 * count and the player's health. Yaw 180 turns an enemy towards the player and yaw 0 away. The
 * last class plays one fight twice from the same seed and compares the records.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Tests;
using PhysicsApi = Marksman.Engine.Physics.Physics;

namespace Marksman.Characters.Tests.Enemies;

public sealed class EnemyAITests : IDisposable
{
    private readonly CharacterFixture _engine = new();

    public void Dispose()
    {
        // The difficulty is set through a static member rather than on one enemy, so it is put
        // back here for tests that did not choose one.
        EnemyAI.Difficulty = EnemyDifficulty.Unscaled;
        _engine.Dispose();
    }

    private static readonly GunStats Rifle = new() { Damage = 120f, Range = 600f, ClipSize = 5 };

    /// <summary>The player at the origin looking down +Z, tough enough to outlast any test.</summary>
    private static PlayerMotor Player() =>
        CharacterFactory.CreatePlayer(Vector3.Zero, 0f, Rifle, "M24", options: new PlayerOptions { MaxHealth = 1e6f });

    private static EnemyAI Enemy(Vector3 at, float yaw = 180f, EnemyProfile? profile = null) =>
        CharacterFactory.CreateEnemy("1_Enemy", at, yaw, profile);

    /// <summary>The distinct states the enemy went through over <paramref name="seconds"/>, in order.</summary>
    private List<EnemyState> Watch(EnemyAI enemy, double seconds)
    {
        // The list begins with the state before any frame and gains an entry only when the state
        // differs from the last one. A state therefore appears again when the enemy returns to it,
        // and one that is entered and left within a single frame is missed.
        var seen = new List<EnemyState> { enemy.AiState };
        for (int i = HeadlessHost.FramesFor(seconds); i > 0; i--)
        {
            _engine.Frames(1);
            if (seen[^1] != enemy.AiState) seen.Add(enemy.AiState);
        }
        return seen;
    }

    [Theory]
    [InlineData("in the open", 20f, 180f, false, true)]
    [InlineData("behind a wall", 20f, 180f, true, false)]
    [InlineData("behind its back", 20f, 0f, false, false)]
    [InlineData("beyond its view distance", 75f, 180f, false, false)]
    public void An_enemy_wakes_only_for_a_player_it_can_really_see(string situation, float distance, float yaw, bool wall, bool sees)
    {
        var player = Player();
        // Halfway along the line of sight, 6 m wide and reaching from the ground to 4 m, so the
        // enemy can look neither over nor round it from where it stands.
        if (wall) CharacterFixture.Wall(new Vector3(0f, 2f, distance / 2f), new Vector3(6f, 4f, 0.5f));
        var enemy = Enemy(new Vector3(0f, 0f, distance), yaw);

        var states = Watch(enemy, 8);

        // The list holds the starting state, so a second entry is what shows that the enemy woke.
        Assert.True(sees == (states.Count > 1), situation);
        if (!sees)
        {
            Assert.Equal(0, enemy.ShotsFired);
            Assert.Equal(player.Health!.MaxHealth, player.Health.CurrentHealth);
        }
    }

    [Fact]
    public void Seeing_the_player_in_the_open_it_runs_to_cover_peeks_shoots_and_goes_down_again_to_reload()
    {
        var player = Player();
        var cover = CharacterFactory.CreateCover("Crate Cover", new Vector3(3f, 0f, 18f), 180f);
        CharacterFactory.CreateCover("Cover Behind", new Vector3(3f, 0f, 24f), 0f); // shields the wrong way
        var enemy = Enemy(new Vector3(0f, 0f, 20f));

        var states = Watch(enemy, 25);

        // Only the first five states have a fixed order. The second InCover proves it ducks again
        // after a peek; later rounds may vary, so the reload is looked for anywhere in the 25 s.
        Assert.Equal(new[] { EnemyState.Idle, EnemyState.MovingToCover, EnemyState.InCover, EnemyState.Peeking, EnemyState.InCover },
            states.Take(5));
        Assert.Contains(EnemyState.Reloading, states);
        Assert.Same(cover, enemy.Cover);
        // The match is exact: the enemy has to end on the cover's own point, not merely near it.
        Assert.Equal(cover.Position, enemy.Transform.Position);
        Assert.True(enemy.ShotsFired >= 6);
        Assert.True(player.Health!.CurrentHealth < player.Health.MaxHealth);
    }

    [Fact]
    public void Down_behind_its_crate_it_cannot_see_the_player_and_up_it_can()
    {
        Player();
        // The enemy starts on the cover point itself, so the run is spent ducking and peeking
        // rather than walking.
        CharacterFactory.CreateCover("Crate Cover", new Vector3(0f, 0f, 20f), 180f);
        var enemy = Enemy(new Vector3(0f, 0f, 20f));
        bool seenDown = false, seenUp = false;
        int framesDown = 0, framesUp = 0;
        for (int i = 0; i < 60 * 12; i++)
        {
            _engine.Frames(1);
            // Each counter holds the unbroken frames in one full pose and drops to 0 during the
            // move between them. A look every 0.2 s is 12 frames, so after more than 15 the last
            // look was taken in this pose and not left over from the other.
            framesDown = enemy.Body!.CrouchAmount == 1f ? framesDown + 1 : 0;
            framesUp = enemy.Body.CrouchAmount == 0f ? framesUp + 1 : 0;
            // A look every 0.2 s: count only looks taken wholly in one pose.
            if (framesDown > 15 && enemy.CanSeeTarget) seenDown = true;
            if (framesUp > 15 && enemy.CanSeeTarget) seenUp = true;
        }
        Assert.False(seenDown);
        // Without this the test would also pass for an enemy that never sees anything.
        Assert.True(seenUp);
    }

    /// <summary>
    /// In the open the figures fit 0.75 / (1 + (distance / 30)²): 0.675 at 10 m, half of 0.75 at 30
    /// m and a fifth at 60 m. At 10 m a peeking player leaves 0.55 of that, 0.675 * 0.55 = 0.3713,
    /// and a hidden one 0.2, which is 0.135.
    /// </summary>
    [Theory]
    [InlineData(10f, CoverState.None, 0.675f)]
    [InlineData(30f, CoverState.None, 0.375f)]
    [InlineData(60f, CoverState.None, 0.15f)]
    [InlineData(10f, CoverState.Peeking, 0.3713f)]
    [InlineData(10f, CoverState.Hidden, 0.135f)]
    public void The_chance_to_hit_falls_with_distance_and_with_the_players_cover(float distance, CoverState cover, float chance)
    {
        var enemy = Enemy(new Vector3(0f, 0f, 10f));
        // Distance and cover are passed in, so the enemy's own place does not matter and no player
        // is needed.
        Assert.Equal(chance, enemy.HitChance(distance, cover), 3);
    }

    /// <summary>
    /// The difficulty: the time from standing up to the first shot, the chance to hit and what a hit
    /// takes off the player all follow it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1.6f, 0.6f, 0.6f)]
    [InlineData(0.7f, 1.3f, 1.4f)]
    public void The_difficulty_sets_how_soon_it_fires_how_often_it_hits_and_how_hard(float reaction, float accuracy, float damage)
    {
        var player = Player();
        var enemy = Enemy(new Vector3(0f, 0f, 10f));
        // Read before the difficulty is changed, so it serves as the unscaled base for the
        // comparison below.
        float chance = enemy.HitChance(10f, CoverState.None);
        var hits = new List<float>();
        player.Health!.Damaged += (_, amount, _) => hits.Add(amount);
        // Set after the enemy exists, so the scaling has to be looked up while it fights and not
        // fixed when it is created.
        EnemyAI.Difficulty = new EnemyDifficulty(reaction, accuracy, damage);
        // Alerting it skips the time it would need to notice the player, and with no cover in the
        // scene it goes straight to peeking, so the count below starts with the aiming.
        enemy.Alert();
        _engine.Frames(1);
        Assert.Equal(EnemyState.Peeking, enemy.AiState);

        int frames = 0;
        // The limit of 600 frames, or 10 s, ends the loop if no shot comes.
        while (enemy.ShotsFired == 0 && frames < 600) { _engine.Frames(1); frames++; }
        // Its looks come every 0.2 s, so the first shot may wait for the next one.
        Assert.InRange(frames / 60f, enemy.AimTime * reaction - 0.05f, enemy.AimTime * reaction + enemy.SenseInterval + 0.05f);
        // For accuracy 0.6 the chance is 0.675 * 0.6 = 0.405, and for 1.3 it is 0.8775. The cap at
        // 1 keeps a high accuracy from giving more than certainty.
        Assert.Equal(Math.Min(1f, chance * accuracy), enemy.HitChance(10f, CoverState.None), 4);
        _engine.Seconds(30);
        Assert.NotEmpty(hits);
        // Damage is scaled first and then rounded to a whole number, so the expected value has to
        // round in the same order.
        Assert.All(hits, h => Assert.Equal(MathF.Round(new EnemyProfile().Gun.Damage * damage), h, 3));
    }

    [Fact]
    public void Shooting_from_the_open_it_hits_far_less_often_at_long_range()
    {
        float Ratio(float distance)
        {
            var player = Player();
            // The default view distance falls short of 75 m, so it is raised to keep sight from
            // limiting the 60 m round; only accuracy should differ between the two.
            var enemy = Enemy(new Vector3(0f, 0f, distance), profile: new EnemyProfile { ViewDistance = 100f });
            int hits = 0;
            GunHooks.HitLanded = (_, target, _, _) => { if (target.SceneObject.CompareTag("Player")) hits++; };
            _engine.Seconds(120);
            // A share of hits says little for a few shots, so each round must have more than 60
            // before it is compared with the bands below.
            Assert.True(enemy.ShotsFired > 60, $"only {enemy.ShotsFired} shots");
            // Both rounds share one engine, so the pair is removed; otherwise the second round
            // would have two players and two enemies, and hits from the wrong shooter would be
            // counted.
            SceneObject.Destroy(player.SceneObject);
            SceneObject.Destroy(enemy.SceneObject);
            return hits / (float)enemy.ShotsFired;
        }

        float near = Ratio(10f), far = Ratio(60f);
        Assert.InRange(near, 0.55f, 0.8f);   // the chance there is 0.675
        Assert.InRange(far, 0.05f, 0.25f);   // and here 0.15
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]  // a switched-off brain still leaves a body that falls
    public void A_dead_enemy_falls_stops_acting_and_its_body_stays(bool fighting)
    {
        var player = Player();
        var enemy = Enemy(new Vector3(0f, 0f, 15f));
        int deaths = 0;
        enemy.Health!.OnDeath = () => deaths++;
        if (fighting) Wait.Until(() => enemy.ShotsFired > 0, 10, () => _engine.Frames(1), "the enemy's first shot");
        else { _engine.Frames(1); enemy.Enabled = false; }

        enemy.Health.TakeDamage(1000f, new HitInfo(Vector3.Zero, -Vector3.UnitZ, 15f, false, null, null));
        // Position, shot count and player health are noted right after the killing blow, so the
        // checks after 10 s show that nothing moved or fired since.
        var at = enemy.Transform.Position;
        int shots = enemy.ShotsFired;
        float playerHealth = player.Health!.CurrentHealth;
        _engine.Seconds(10);

        Assert.Equal(1, deaths);
        Assert.Equal(EnemyState.Dead, enemy.AiState);
        Assert.False(enemy.Enabled);
        Assert.False(enemy.Gun!.IsActiveAndEnabled);
        Assert.Equal(shots, enemy.ShotsFired);
        Assert.Equal(at, enemy.Transform.Position);
        Assert.Equal(playerHealth, player.Health.CurrentHealth);
        Assert.True(enemy.SceneObject.ActiveInHierarchy && SceneObject.Alive(enemy.SceneObject));
        // It lies on the ground, and shots pass through the body.
        Assert.InRange(Vector3.Dot(enemy.Body!.Model!.Up, Vector3.UnitY), -0.1f, 0.1f);
        // The ray runs 0.2 m above the ground from z 10 to z 20, straight across the body at z 15,
        // and must meet nothing.
        Assert.False(PhysicsApi.Raycast(new Ray(new Vector3(0f, 0.2f, 10f), Vector3.UnitZ), out _, 10f));
        Assert.Equal("dead", StateDump.Describe(enemy.SceneObject)["ai"]);
        Assert.Equal(0f, StateDump.Describe(enemy.SceneObject)["health"]);
    }

    [Fact]
    public void A_shot_aim_sends_its_shots_at_another_point_than_the_player_it_sees()
    {
        Player();
        // Full accuracy that hardly falls over 15 m takes nearly all chance out of the shots, so
        // where they land depends on the aim.
        var enemy = Enemy(new Vector3(0f, 0f, 15f), profile: new EnemyProfile { BaseAccuracy = 1f, HalfAccuracyDistance = 1000f });
        // A post beside the player takes every shot once the aim is turned onto it.
        var post = new SceneObject("Post");
        post.Transform.Position = new Vector3(3f, 1f, 0f);
        post.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 2f, 0.6f) });
        var postHealth = post.AddComponent(new Health(1e6f));
        enemy.ShotAim = _ => post.Transform.Position;
        _engine.Seconds(8);

        Assert.True(enemy.ShotsFired > 2, $"only {enemy.ShotsFired} shots");
        Assert.True(postHealth.CurrentHealth < 1e6f, "no shot reached the post");
        // Exact equality means that not one shot touched the player, although he is the one the
        // enemy sees.
        Assert.Equal(1e6f, SceneObject.FindWithTag("Player")!.GetComponent<Health>()!.CurrentHealth);
    }

    [Theory]
    [InlineData("a shot heard", false)]
    [InlineData("a wound", true)]
    public void A_shot_gives_the_player_away_only_after_its_reveal_delay(string cause, bool wounded)
    {
        Player();
        // Its back to the player: only the shot tells it where he is.
        var enemy = Enemy(new Vector3(0f, 0f, 20f), yaw: 0f);
        enemy.ShotRevealDelay = 1.5f;
        _engine.Frames(10);
        if (wounded) enemy.Health!.TakeDamage(1f, new HitInfo(Vector3.Zero, Vector3.UnitZ, 20f, false, null, null));
        else enemy.HearShot();

        // The wait of 1.5 s has 0.1 s left after this, and a list with Idle alone means the state
        // never changed.
        Assert.Equal([EnemyState.Idle], Watch(enemy, 1.4));
        // A second shot does not start the wait again.
        enemy.HearShot();
        // This ends 1.6 s after the first shot, past its delay; had the second shot restarted the
        // wait, the enemy would still be idle.
        Assert.NotEqual(EnemyState.Idle, Watch(enemy, 0.2)[^1]);
        Assert.True(enemy.Health!.CurrentHealth > 0f, cause);
    }

    [Fact]
    public void Without_a_reveal_delay_a_shot_heard_wakes_it_at_once()
    {
        Player();
        var enemy = Enemy(new Vector3(0f, 0f, 20f), yaw: 0f);
        _engine.Frames(10);
        enemy.HearShot();
        // No frame runs between the shot and this check, so the state has to change inside the
        // HearShot call itself.
        Assert.NotEqual(EnemyState.Idle, enemy.AiState);
    }
}

public sealed class EnemyDeterminismTests
{
    [Fact]
    public void The_same_seed_plays_the_same_fight()
    {
        static string Fight()
        {
            // Each fight has an engine of its own, disposed before the next begins, so the seed is
            // the only thing the two runs are given in common.
            using var engine = new CharacterFixture(seed: 7);
            var player = CharacterFactory.CreatePlayer(Vector3.Zero, 0f, new GunStats(), "M24", options: new PlayerOptions { MaxHealth = 1e6f });
            var enemies = new List<EnemyAI>();
            for (int i = 0; i < 3; i++)
            {
                // Each cover stands 3 m nearer to the player than its enemy and 1 m to the side,
                // which brings walking to cover into the record as well as shooting.
                CharacterFactory.CreateCover($"Cover {i}", new Vector3(i * 4f - 4f, 0f, 17f + i), 180f);
                enemies.Add(CharacterFactory.CreateEnemy($"{i}_Enemy", new Vector3(i * 4f - 5f, 0f, 20f + i), 180f));
            }
            var trace = new System.Text.StringBuilder();
            for (int s = 0; s < 20; s++)
            {
                engine.Seconds(1);
                trace.Append(player.Health!.CurrentHealth).Append(';');
                // State, shot count and position go into one text each second, so two fights that
                // drift apart in any of these at a sampled moment give different strings.
                foreach (var e in enemies) trace.Append(e.AiState).Append(e.ShotsFired).Append(e.Transform.Position).Append(';');
            }
            return trace.ToString();
        }

        Assert.Equal(Fight(), Fight());
    }

}
