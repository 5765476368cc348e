using System.Numerics;
using Marksman.Characters.Allies;
using Marksman.Engine.Core;

namespace Marksman.Characters.Tests;

/// <summary>The walk: legs (and free arms) swing while a character goes over the ground and come together when it stands.</summary>
public sealed class CharacterBodyTests : IDisposable
{
    private readonly CharacterFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>The largest swing of the left leg over <paramref name="seconds"/>, with the right leg always the other way.</summary>
    private float Widest(CharacterBody body, double seconds)
    {
        float widest = 0f;
        for (int f = 0; f < seconds * 60; f++)
        {
            _engine.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(body.LegSwing));
            float left = Pitch(body.HipLeft!), right = Pitch(body.HipRight!);
            Assert.Equal(-left, right, 1);
        }
        return widest;
    }

    private static float Pitch(Transform t) => Rotations.DeltaAngle(0f, t.LocalEulerAngles.X);

    [Fact]
    public void The_legs_and_free_arms_swing_with_the_walk_and_rest_when_it_stands()
    {
        var ally = AllyFactory.Create("Walker", Outfit.Doctor, 0, Vector3.Zero, 0f, 100f);
        ally.Route = [Vector3.Zero, new Vector3(0f, 0f, 6f)];
        ally.Speed = 1.6f;
        var body = ally.Body!;
        Assert.NotNull(body.ShoulderLeft);
        _engine.Frames(2);

        float walking = Widest(body, 2.5);
        Assert.True(walking > 12f, $"the legs swung only {walking}° while walking");
        Assert.InRange(body.Pace, 1.3f, 1.9f);
        // The arm swings with the other leg.
        Assert.True(Pitch(body.ShoulderLeft!) * Pitch(body.HipLeft!) <= 0f);

        _engine.Seconds(3); // at the end of the route, standing
        Assert.Equal(0f, body.Pace);
        Assert.Equal(0f, body.LegSwing);
        Assert.Equal(Quaternion.Identity, body.HipLeft!.LocalRotation);
        Assert.Equal(Quaternion.Identity, body.ShoulderRight!.LocalRotation);
    }

    [Fact]
    public void A_run_swings_wider_than_a_walk_and_a_jump_in_place_does_not_swing()
    {
        var walker = AllyFactory.Create("Walker", Outfit.Passenger, 0, Vector3.Zero, 0f, 100f);
        walker.Route = [Vector3.Zero, new Vector3(0f, 0f, 40f)];
        walker.Speed = 1.2f;
        var runner = AllyFactory.Create("Runner", Outfit.Passenger, 1, new Vector3(3f, 0f, 0f), 0f, 100f);
        runner.Route = [new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 40f)];
        runner.Speed = 4f;
        var still = AllyFactory.Create("Still", Outfit.Team, 0, new Vector3(-3f, 0f, 0f), 0f, 100f);
        _engine.Frames(2);
        float walking = Widest(walker.Body!, 2), running = Widest(runner.Body!, 2);
        Assert.True(running > walking + 5f, $"running {running}°, walking {walking}°");

        // Put somewhere else in one go (a level placing it): no step taken.
        still.Transform.Position = new Vector3(-3f, 0f, 30f);
        Assert.Equal(0f, Widest(still.Body!, 0.5));
        // A rifleman's arms stay on the rifle.
        Assert.Null(still.Body!.ShoulderLeft);
    }

    [Fact]
    public void Carried_by_a_mount_or_a_vehicle_it_takes_no_step()
    {
        // A rider on a mount that moves: still in the saddle.
        var mount = new SceneObject("Mount");
        var rider = CharacterFactory.CreateEnemy("Rider", new Vector3(0f, 1f, 0f), 0f, parent: mount);
        // The player standing in a vehicle that moves the player.
        var player = CharacterFactory.CreatePlayer(new Vector3(5f, 0f, 0f), 0f, new Marksman.Characters.Combat.GunStats { Damage = 1f }, "Test");
        player.Walks = false;
        _engine.Frames(2);
        float widest = 0f;
        for (int f = 0; f < 90; f++)
        {
            mount.Transform.Position += new Vector3(0f, 0f, 0.05f);
            player.Transform.Position += new Vector3(0f, 0f, 0.05f);
            _engine.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(rider.Body!.LegSwing) + MathF.Abs(player.Body!.LegSwing));
        }
        Assert.Equal(0f, widest);
        Assert.True(player.Body!.Carried);
        player.Walks = true;
        Assert.False(player.Body.Carried);
    }

    [Fact]
    public void On_ground_that_moves_under_it_the_feet_keep_to_the_ground()
    {
        // Standing still in the world on ground that streams past: walking in place on it.
        var ally = AllyFactory.Create("Treadmill", Outfit.Passenger, 0, Vector3.Zero, 0f, 100f);
        var body = ally.Body!;
        body.GroundVelocity = new Vector3(0f, 0f, -1.5f);
        _engine.Frames(2);
        Assert.True(Widest(body, 2) > 12f);
        Assert.InRange(body.Pace, 1.3f, 1.7f);
        body.GroundVelocity = Vector3.Zero;
        _engine.Seconds(1);
        Assert.Equal(0f, body.LegSwing);
    }
}
