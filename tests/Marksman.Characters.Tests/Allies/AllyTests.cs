/*
 * Drives allies made by AllyFactory through simulated time and checks how they walk, duck, fall,
 * dress and draw enemy fire. Tests that need time to pass step the engine with _engine.Seconds or
 * Frames and then read the state back. xUnit makes a new instance of the class for each case, so
 * each gets its own engine, and Dispose takes it down afterwards. The two movement tests share the
 * ally built by Walker.
 */
using System.Numerics;
using Marksman.Characters.Allies;
using Marksman.Characters.Combat;
using Marksman.Characters.Enemies;
using Marksman.Characters.Player;
using Marksman.Engine.Core;

namespace Marksman.Characters.Tests.Allies;

public sealed class AllyTests : IDisposable
{
    private readonly CharacterFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The route has stops 4 m apart, so at 2 m/s each leg takes 2 s, with a 1 s pause between
    /// them. The timings in the tests rest on these numbers.
    /// </summary>
    private static Ally Walker(bool go = true)
    {
        var ally = AllyFactory.Create("Ally 1", Outfit.Doctor, 0, Vector3.Zero, 0f, 100f);
        ally.Route = [Vector3.Zero, new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 8f)];
        ally.Speed = 2f;
        ally.PauseAtStops = 1f;
        ally.MayGo = () => go;
        return ally;
    }

    [Fact]
    public void An_ally_waits_for_the_word_then_walks_its_route_crouching_at_each_stop_and_is_safe_at_the_end()
    {
        bool go = false;
        var ally = Walker();
        // Replaces the delegate from Walker before a frame has run. It captures the local
        // variable, so setting go later releases the ally without touching it again.
        ally.MayGo = () => go;
        _engine.Seconds(2);
        Assert.Equal(Vector3.Zero, ally.Transform.Position);

        go = true;
        _engine.Seconds(2.1); // 4 m at 2 m/s: at the middle stop
        Assert.Equal(4f, ally.Transform.Position.Z, 1);
        // About 0.6 s into the 1 s pause, so the ally must still be down at 4 m.
        _engine.Seconds(0.5);
        Assert.True(ally.Body!.IsCrouched);
        Assert.Equal(4f, ally.Transform.Position.Z, 1);
        Assert.False(ally.IsSafe);

        // The rest of the pause (0.4 s) and the last 4 m (2 s) fit in these 3 s.
        _engine.Seconds(3);
        Assert.Equal(new Vector3(0f, 0f, 8f), ally.Transform.Position);
        Assert.True(ally.IsSafe);
        Assert.True(ally.Body.IsCrouched);
    }

    [Fact]
    public void A_hit_makes_an_ally_duck_and_the_last_one_drops_it_where_it_stands()
    {
        var ally = Walker();
        ally.DuckSeconds = 1f;
        _engine.Seconds(0.5);
        var at = ally.Transform.Position;
        ally.Health!.TakeDamage(10f);
        // Half of the 1 s duck: the ally must be crouched and must not have moved at all since the
        // hit.
        _engine.Seconds(0.5);
        Assert.True(ally.Body!.IsCrouched);
        Assert.Equal(at, ally.Transform.Position);

        ally.Health.TakeDamage(1000f);
        var fallen = ally.Transform.Position;
        // Longer than DuckSeconds, so an ally that still has not moved is held by its death and
        // not by the duck.
        _engine.Seconds(3);
        Assert.True(ally.IsDead);
        Assert.False(ally.IsSafe);
        Assert.True(ally.Body.HasFallen);
        Assert.Equal(fallen, ally.Transform.Position);
    }

    [Theory]
    [InlineData(Outfit.Team, "Hat Brim")]
    [InlineData(Outfit.Doctor, "Cross Back Bar")]
    [InlineData(Outfit.Passenger, "Shoulder R/Bag")]
    [InlineData(Outfit.Mayor, "Sash")]
    public void Each_outfit_wears_its_own_pieces_and_none_the_gunmens_kit(Outfit outfit, string piece)
    {
        var ally = AllyFactory.Create("Ally", outfit, 0, Vector3.Zero, 0f, 100f);
        var upper = ally.Body!.Upper!;
        Assert.NotNull(upper.Find(piece));
        Assert.Null(upper.Find("Helmet"));
        Assert.Null(upper.Find("Vest"));
        Assert.Equal(AllyFactory.AllyTag, ally.SceneObject.Tag);
    }

    [Fact]
    public void An_enemy_given_a_focus_shoots_at_the_ally_and_not_at_the_player()
    {
        var player = CharacterFactory.CreatePlayer(Vector3.Zero, 0f, new GunStats(), "M24", options: new PlayerOptions { MaxHealth = 1e6f });
        // The ally stands well off the line from enemy to player: a shot from z = 15 through x =
        // 3, z = 4 crosses z = 0 about 4 m to the player's side. The huge health keeps both
        // targets alive for the whole 8 s.
        var ally = AllyFactory.Create("Ally", Outfit.Team, 0, new Vector3(3f, 0f, 4f), 0f, 1e6f);
        var enemy = CharacterFactory.CreateEnemy("1_Enemy", new Vector3(0f, 0f, 15f), 180f, new EnemyProfile { BaseAccuracy = 1f });
        enemy.ChooseFocus = _ => ally.Body;
        enemy.Alert();
        _engine.Seconds(8);

        Assert.True(enemy.ShotsFired > 0);
        Assert.Same(ally.Body, enemy.Focus);
        Assert.True(ally.Health!.CurrentHealth < ally.Health.MaxHealth);
        Assert.Equal(player.Health!.MaxHealth, player.Health.CurrentHealth);
    }

    [Fact]
    public void An_enemy_offered_another_cover_after_a_burst_runs_to_it()
    {
        CharacterFactory.CreatePlayer(Vector3.Zero, 0f, new GunStats(), "M24", options: new PlayerOptions { MaxHealth = 1e6f });
        var here = CharacterFactory.CreateCover("Here", new Vector3(0f, 0f, 15f), 180f);
        var there = CharacterFactory.CreateCover("There", new Vector3(4f, 0f, 15f), 180f);
        var enemy = CharacterFactory.CreateEnemy("1_Enemy", new Vector3(0f, 0f, 15.2f), 180f);
        // Swaps between the two covers; an enemy that holds neither is sent to the first.
        enemy.NextCover = e => e.Cover == here ? there : here;
        enemy.Alert();
        var covers = new HashSet<CoverPoint>();
        for (int i = 0; i < 12 * 60; i++)
        {
            // Sampled after every frame, so a cover held briefly still counts. With two covers in
            // the scene, a count of 2 means it used both.
            _engine.Frames(1);
            if (enemy.Cover != null) covers.Add(enemy.Cover);
        }
        Assert.Equal(2, covers.Count);
    }
}
