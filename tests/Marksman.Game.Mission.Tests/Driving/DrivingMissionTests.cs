/*
 * Plays road chases in a booted game by running text scripts against its host, then reads the
 * scene, the saved data and the on-screen texts to judge the outcome. OpenBriefing does the usual
 * setup: it boots, chooses the car and its health, loads the chase and stops with the briefing
 * showing, and CloseBriefing then lets a test go on to the driving. Time moves only when a script
 * is run through Play or a helper drives the game, so checks between two such calls see one frozen
 * moment. Shots are fired directly with a throwaway gun, so damage can be given in exact amounts
 * without waiting for a rider to aim.
 */
using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game.Mission;
using Marksman.Game.Mission.Driving;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission.Driving;

/// <summary>Road chases played through the driver: the ride, the riders, the vehicle's health and the way to the end.</summary>
public sealed class DrivingMissionTests : IDisposable
{
    private const string Key = RunningGame.DrivingMission;
    private const string Message = $"{MissionUIBuilder.CanvasName}/Message UI/Panel/Content";
    private const string VehicleText = $"{HudBuilder.CanvasName}/{VehicleHealthReadout.PanelName}/Text";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, including each
    /// InlineData row, has its own game and disposes of it afterwards.
    /// </summary>
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs against the same host on each call, so a later script carries on from the moment where
    /// the last one stopped.
    /// </summary>
    private void Play(string script) => AutomationScript.Parse(script).Run(_game.Host);

    /// <summary>Boots, equips <paramref name="car"/> at <paramref name="health"/> percent, and opens the road chase up to its briefing.</summary>
    private GameManager OpenBriefing(string car = "pickup", int health = 100, string key = Key)
    {
        // The order matters: the game is booted before its controller and data are used, and the
        // car and its health are set before the load, so that the chase opens with them.
        _game.Boot();
        _game.Controller.equipThisCar(car);
        _game.Data.saveCarHealth(car, health);
        SceneManager.Register(key, () => MissionScene.Build(key));
        // Waits half a second beyond the briefing's delay, and the expect line fails the test here
        // if the message has not come up, before any later check can mislead.
        Play($"load {key}\nwait {GameManager.BriefingDelay + 0.5}\nexpect \"{MissionUIBuilder.CanvasName}/Message UI\" active\n");
        return GameManager.instance!;
    }

    private void CloseBriefing() => Play($"click \"{MissionUIBuilder.CanvasName}/Message UI/Panel/OK Button\"\n");

    /// <summary>
    /// Searches the scene on each access and so needs a loaded chase; a test that reads the ride
    /// repeatedly keeps it in a local.
    /// </summary>
    private static VehicleDamage Vehicle => SceneObject.FindObjectOfType<VehicleDamage>()!;
    private static VehicleRide Ride => SceneObject.FindObjectOfType<VehicleRide>()!;

    /// <summary>A gunman's shot of <paramref name="damage"/> from 6 m beside the vehicle, at the middle of its side.</summary>
    private static void ShootVehicle(float damage)
    {
        // The extent's centre is in the vehicle's own space, so it is turned into a world position
        // first. The 6 m offset is then added along world X, which is across the road.
        Vector3 target = Vehicle.Transform.TransformPoint(MountModels.Extent(Vehicle.SceneObject).Centre);
        var shot = Fire(target + new Vector3(6f, 0f, 0f), target, damage);
        // Confirms that the shot counted against the vehicle's own health and met one of its
        // parts, so a test that uses this cannot pass on a shot that hit something else.
        Assert.Same(Vehicle.GetComponent<Health>(), shot.Target);
        Assert.True(shot.Collider!.Transform.IsChildOf(Vehicle.Transform));
    }

    /// <summary>One shot of <paramref name="damage"/> from <paramref name="from"/> at <paramref name="at"/>, by a gun of <paramref name="owner"/> (whose own parts it passes).</summary>
    private static ShotResult Fire(Vector3 from, Vector3 at, float damage, Transform? owner = null)
    {
        // A new gun for each shot means the one-round clip and the rate of fire never hold up the
        // next call. The tests can therefore fire several times within one frozen moment.
        var gun = new SceneObject("Test Gunman").AddComponent<Gun>();
        gun.Configure(new GunStats { Damage = damage, FireRate = 1f, ClipSize = 1, Range = 100f });
        gun.Owner = owner;
        Assert.True(gun.TryFire(from, at - from, out var shot));
        // Removes the gunman so that repeated shots leave no extra objects in the scene; the
        // result has already been taken.
        SceneObject.Destroy(gun.SceneObject);
        return shot;
    }

    [Fact]
    public void A_road_chase_is_won_by_shooting_the_riders_off_and_driving_into_the_zone_beside_the_locomotive()
    {
        var marksman = PatientMarksman.Enter(_game, Key);
        var manager = marksman.Manager;
        var level = manager.currentLevel!;
        // The zone component sits on the same object as the level's end point, and its IsOpen
        // tells whether arriving there can finish the chase.
        var zone = level.endPoint!.SceneObject.GetComponent<RoadEndZone>()!;
        Assert.True(level.EnemyCount >= 3);
        // The vehicle rides the road beside the train, and the zone is shut while riders are up.
        Assert.InRange(manager.player!.Transform.Position.X, DrivingMission.Lanes[0] - 0.1f, DrivingMission.Lanes[^1] + 0.1f);
        Assert.False(zone.IsOpen);

        marksman.ClearLevel("Head");
        Assert.True(level.AreAllEnemiesDead(), $"{level.HowManyEnemiesAreDead()} of {level.EnemyCount} down");
        // Gives the zone two frames to notice that the last rider is down before it is asked
        // whether it is open.
        Play("frames 2\n");
        Assert.True(zone.IsOpen);
        marksman.DriveIntoEndZone();
        Play("wait 3\n");

        // Result has three states: null while the mission is undecided, true when won and false
        // when lost. Assert.True and Assert.False both fail on null, so an unfinished mission
        // passes neither.
        Assert.True(manager.Result);
        const string menu = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.SuccessMenuName}/Panel";
        Play($"expect \"{menu}/Heading\" text \"{MissionMenu.SuccessHeading}\"\n" +
             $"expect \"{menu}/Enemies Killed Row/Enemies Killed\" text \"{level.EnemyCount}\"\n");
        // What the riders did to the vehicle stays done: the garage's repair window sees it.
        Assert.Equal(Vehicle.Percent, _game.Data.getCarHealth("pickup"));
    }

    /// <summary>
    /// Takes the two winning conditions in the opposite order to the test above: the vehicle
    /// arrives first and the riders fall second. This guards against a zone that only reacts at the
    /// moment of entry.
    /// </summary>
    [Fact]
    public void A_vehicle_waiting_in_the_zone_when_the_last_rider_falls_completes_there_without_driving_out()
    {
        var manager = OpenBriefing();
        CloseBriefing();
        // The flag belongs to the type and not to one gunman, so a single assignment quiets the
        // level's riders and no stray hit can decide the mission.
        Marksman.Characters.Enemies.EnemyAI.HoldFire = true;
        new PatientMarksman(_game.Host, manager).DriveIntoEndZone();
        Play("wait 2\n");
        // Two seconds of waiting in the zone must decide nothing while riders are still up.
        Assert.Null(manager.Result);
        Play($"expect \"{HudBuilder.CanvasName}/{HudBuilder.RigName}/ButtonCover\" inactive\n");

        // A million points is far beyond any rider's health, so each falls to one call.
        foreach (var enemy in manager.currentLevel!.allCurrentLevelEnemies) enemy.GetComponent<Health>()!.TakeDamage(1e6f);
        Play("wait 3\n");
        Assert.True(manager.Result);
    }

    [Theory]
    [InlineData("pickup")]
    [InlineData("copcar")]
    public void W_and_S_move_along_the_train_within_the_vehicles_speed_and_D_changes_lane_at_its_steering(string car)
    {
        OpenBriefing(car);
        CloseBriefing();
        // The fight held off, so only the driving is measured.
        Marksman.Characters.Enemies.EnemyAI.HoldFire = true;
        var ride = Ride;
        var model = _game.Data.getCarModelForKey(car)!;
        // The ride's top speed comes from the car's speed rating times a constant, so the two cars
        // are each held to their own figure.
        Assert.Equal(model.speed * VehicleRide.SpeedPerRating, ride.TopSpeed, 3);
        var player = GameManager.instance!.player!.Transform;

        // Z runs along the train and X across the lanes, so catching up raises Z and a change to
        // the right raises X.
        float z0 = player.Position.Z;
        Play("key w 0.5\n");
        // Half a second of the vehicle's acceleration, no more.
        Assert.InRange(ride.RelativeSpeed, 0.1f, MathF.Min(ride.TopSpeed, ride.Acceleration * 0.55f));
        Play("key w 2.5\n");
        // The speed gained in a thirtieth of a second, used as the tolerance: the reading may be
        // one frame's change short of the limit, but never above it.
        float frame = ride.Acceleration / 30f;
        Assert.InRange(ride.RelativeSpeed, ride.TopSpeed - frame, ride.TopSpeed);
        // W has been held for 3 seconds in all, so top speed times 3 is the most that can be
        // covered. The lower bound of half that leaves room for the time spent speeding up.
        Assert.InRange(player.Position.Z - z0, ride.TopSpeed * 1.5f, ride.TopSpeed * 3f);
        // With no key held the vehicle drifts back to the train's pace, which is a relative speed
        // of zero.
        Play("wait 4\n");
        Assert.Equal(0f, ride.RelativeSpeed, 2);

        float z1 = player.Position.Z;
        Play("key s 3\n");
        Assert.InRange(ride.RelativeSpeed, -ride.BackSpeed, -ride.BackSpeed + frame);
        // Three seconds on S must lose at least what two seconds at full backward speed would, the
        // rest being allowed for the build-up.
        Assert.True(player.Position.Z < z1 - ride.BackSpeed * 2f);

        int lane = ride.Lane;
        float x0 = player.Position.X;
        float laneWidth = DrivingMission.Lanes[1] - DrivingMission.Lanes[0];
        Play("key d 0.1\nwait 0.1\n");
        // A short tap moves one lane and stops at the last: with three lanes, lane 1 would become
        // 2 and lane 2 would stay 2.
        Assert.Equal(Math.Min(lane + 1, DrivingMission.Lanes.Length - 1), ride.Lane);
        // Time to cross one lane at this car's steering speed. The extra 0.2 seconds below lets
        // the vehicle come to rest on the lane's line before its position is compared.
        float seconds = laneWidth / ride.LateralSpeed;
        Play($"wait {seconds + 0.2f}\n");
        Assert.Equal(DrivingMission.Lanes[ride.Lane], player.Position.X, 2);
        // X must have grown unless the vehicle began in the last lane, where D has nowhere to go.
        Assert.True(player.Position.X > x0 || lane == DrivingMission.Lanes.Length - 1);
    }

    [Theory]
    [InlineData(MountModels.Truck)]
    [InlineData(MountModels.Car)]
    public void A_gunman_down_in_a_truck_or_car_is_covered_by_its_body_and_shows_himself_to_shoot(string kind)
    {
        var manager = OpenBriefing(key: "1-driving-3");
        CloseBriefing();
        Marksman.Characters.Enemies.EnemyAI.HoldFire = true;
        var level = manager.currentLevel!;
        // Mounts are told apart by the start of their object's name, ignoring case.
        var mount = level.SceneObject.GetComponentsInChildren<EnemyMount>().First(m => m.SceneObject.Name.StartsWith(kind, StringComparison.OrdinalIgnoreCase));
        var player = manager.player!.Transform;
        // The riders ahead of it are shot off until it rides alongside.
        for (int s = 0; s < 40 && !(mount.IsOut && MathF.Abs(mount.Transform.Position.Z - player.Position.Z - mount.slotAhead) < 4f); s++)
        {
            // Only active riders off this mount are shot, so the gunman under test is still alive
            // when his vehicle arrives.
            foreach (var enemy in level.allCurrentLevelEnemies.Where(e => e.ActiveSelf && !e.Transform.IsChildOf(mount.Transform)))
                enemy.GetComponent<Health>()!.TakeDamage(1e6f);
            Play("wait 1\n");
        }
        Assert.True(mount.IsOut, $"the {kind} never came alongside");
        var gunman = mount.rider!.GetComponent<Marksman.Characters.Enemies.EnemyAI>()!;
        var body = gunman.Body!;
        var health = gunman.Health!;
        Vector3 eye = manager.characterMotor!.AimOrigin;

        // The pose is snapped because no frame is played from here on. Without that, the head and
        // chest positions read below would not yet be the crouched ones, and playing frames could
        // let the gunman change his stance.
        body.SetCrouched(true);
        body.SnapPose();
        foreach (var part in new[] { body.HeadPosition, body.ChestPosition })
        {
            // Fired from the player's own aim point with the player as owner, so his body does not
            // stop the shot. A null target together with a collider of the mount's body proves
            // that the bodywork took it.
            var blocked = Fire(eye, part, 50f, player);
            Assert.Null(blocked.Target);
            Assert.True(blocked.Collider!.Transform.IsChildOf(mount.body!), $"a shot at the crouched gunman met {blocked.Collider.SceneObject.Name}");
        }
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        // Down there he cannot see the player either: he has to stand to shoot.
        Assert.False(Marksman.Engine.Physics.Physics.LineOfSight(body.EyePosition, manager.characterMotor.Body!.ChestPosition,
            c => c.Transform.IsChildOf(gunman.Transform) || c.Transform.IsChildOf(player)));

        body.SetCrouched(false);
        body.SnapPose();
        // The same shot from the same eye point now reaches him, so the stance alone made the
        // difference.
        Assert.Same(health, Fire(eye, body.HeadPosition, 50f, player).Target);
        Assert.True(health.CurrentHealth < health.MaxHealth);
    }

    [Fact]
    public void The_wheels_turn_at_the_speed_over_the_ground_and_the_vehicle_leans_into_a_lane_change()
    {
        var manager = OpenBriefing();
        CloseBriefing();
        Marksman.Characters.Enemies.EnemyAI.HoldFire = true;
        var ride = Ride;
        var wheels = ride.SceneObject.GetComponentInChildren<WheelSpin>()!;
        Assert.Equal(4, wheels.Wheels.Count);
        // At the train's pace the ground streams by at the scenery's speed; caught up, faster.
        Assert.Equal(TrainPieces.SliceSpeed, TurnRate(wheels), 0);
        Play("key w 3\n");
        // The expected speed is read before TurnRate plays its frame, and the vehicle may slow
        // during that frame. Comparing to whole metres a second absorbs this.
        Assert.Equal(TrainPieces.SliceSpeed + ride.RelativeSpeed, TurnRate(wheels), 0);
        Play("wait 4\n");

        // The vehicle's up direction in the world. Its X part is zero when upright and the sine of
        // the angle when it leans sideways.
        Vector3 Up() => Vector3.Transform(Vector3.UnitY, ride.Transform.Rotation);
        Assert.Equal(0f, Up().X, 3);
        int lane = ride.Lane;
        // Picks a side that has a lane, going left only from the last one, so the change does take
        // place.
        int toward = lane < DrivingMission.Lanes.Length - 1 ? 1 : -1;
        Play($"key {(toward > 0 ? "d" : "a")} 0.1\nwait 0.2\n");
        // Mid-change it leans the way it goes, a little.
        float lean = Up().X * toward;
        // The lean must lie between 1 degree, about 0.017 as a sine, and the ride's limit, with a
        // thousandth added for rounding.
        Assert.InRange(lean, MathF.Sin(1f * MathF.PI / 180f), MathF.Sin(VehicleRide.MaxLean * MathF.PI / 180f) + 1e-3f);
        // Twice the time a lane change takes, so the crossing is over and the vehicle has
        // straightened up again.
        Play($"wait {2f * (DrivingMission.Lanes[1] - DrivingMission.Lanes[0]) / ride.LateralSpeed}\n");
        Assert.Equal(lane + toward, ride.Lane);
        Assert.Equal(0f, Up().X, 3);
        Assert.Null(manager.Result);
    }

    /// <summary>Metres a second a wheel's rim makes over one frame: its turn times its radius.</summary>
    private float TurnRate(WheelSpin wheels)
    {
        var (axle, radius) = wheels.Wheels[0];
        var before = axle.LocalRotation;
        Play("frames 1\n");
        // The dot product of two rotations is the cosine of half the angle between them. The
        // absolute value is needed because a quaternion and its negative are the same rotation,
        // and the clamp keeps rounding above 1 from giving NaN. A turn of 0.2 radians on a 0.35 m
        // wheel in a thirtieth of a second gives 2.1 m/s. Turns beyond half a circle in one frame
        // would read short.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, axle.LocalRotation)), 0f, 1f));
        return angle * radius / Marksman.Engine.Core.Time.DeltaTime;
    }

    [Fact]
    public void A_rider_shot_off_falls_to_the_track_and_a_vehicle_without_its_gunman_swerves_off_smoking()
    {
        var manager = OpenBriefing(key: "1-driving-3");
        CloseBriefing();
        Marksman.Characters.Enemies.EnemyAI.HoldFire = true;
        var level = manager.currentLevel!;
        var mounts = level.SceneObject.GetComponentsInChildren<EnemyMount>();
        // Chooses a horse whose rider is already active, as other mounts wait for their turn.
        var horse = mounts.First(m => m.kind == MountModels.Horse && m.rider!.ActiveSelf);
        Play("wait 10\n");
        Assert.True(horse.IsOut);
        // On the dirt track it throws up dust behind it.
        var dust = horse.dust!;
        Assert.True(dust.Live > 5, $"{dust.Live} puffs of dust");
        // Puffs are found by object name among the level's renderers, and inactive ones are left
        // out so that only visible dust is compared with the horse's position.
        var puffs = level.SceneObject.GetComponentsInChildren<Marksman.Engine.Rendering.MeshRenderer>().Where(r => r.SceneObject.Name == Puffs.PuffName && r.SceneObject.ActiveSelf).ToList();
        Assert.Contains(puffs, p => p.Transform.Position.Z < horse.Transform.Position.Z - 1f);

        var rider = horse.rider!;
        // Kept from before the fatal hit, as the later checks measure how far the rider and the
        // horse have moved from here.
        Vector3 fell = rider.Transform.Position;
        rider.GetComponent<Health>()!.TakeDamage(1e6f);
        Play("wait 1\n");
        Assert.True(horse.RiderThrown);
        Assert.False(rider.Transform.IsChildOf(horse.Transform));
        Assert.Equal(0f, rider.Transform.Position.Y, 2);
        // The ground carries him back past the train; the horse runs on a while, veering off.
        Assert.True(rider.Transform.Position.Z < fell.Z - 10f, $"{rider.Transform.Position.Z} against {fell.Z}");
        Assert.True(horse.Transform.Position.Z > rider.Transform.Position.Z + 3f);
        Assert.True(horse.Transform.Position.X > fell.X);

        // The truck and the car come in as the riders before them fall.
        foreach (var enemy in level.allCurrentLevelEnemies.Where(e => e.GetComponentInParent<EnemyMount>() is { kind: MountModels.Horse or MountModels.Motorbike }))
            enemy.GetComponent<Health>()!.TakeDamage(1e6f);
        Play("wait 12\n");
        var truck = mounts.First(m => m.kind == MountModels.Truck);
        Assert.True(truck.IsOut);
        // The speed just before the gunman dies, against which the slowing is measured 2.5 seconds
        // later.
        float pace = truck.Speed;
        truck.rider!.GetComponent<Health>()!.TakeDamage(1e6f);
        Play("wait 0.5\n");
        Assert.True(truck.rider.Transform.IsChildOf(truck.Transform), "a gunman in a truck stays slumped in it");
        // Taken as a difference from straight ahead and without its sign, so a swerve to either
        // side counts.
        Assert.True(MathF.Abs(Marksman.Engine.Core.Rotations.DeltaAngle(0f, truck.Transform.EulerAngles.Y)) > 3f, "no swerve");
        Assert.True(truck.smoke!.Live > 3, $"{truck.smoke.Live} puffs of smoke");
        Play("wait 2\n");
        Assert.True(truck.Speed < pace - 8f, $"{truck.Speed} against {pace}");
    }

    /// <summary>
    /// Each row gives the car, its durability and the whole percent left. For the sedan, 5 × 6 × 30
    /// / 120 is 7.5, which leaves 92.5 and is saved as 93.
    /// </summary>
    [Theory]
    [InlineData("coupé", 100, 91)]
    [InlineData("sedan", 120, 93)]
    [InlineData("suv", 200, 96)]
    public void Each_hit_on_the_vehicle_takes_less_of_its_saved_health_the_more_durable_it_is(string car, int durability, int after)
    {
        OpenBriefing(car);
        Assert.Equal(durability, _game.Data.getCarModelForKey(car)!.durability);
        for (int i = 0; i < 5; i++) ShootVehicle(6f);

        // 5 hits of 6 take 5 × 6 × 30 / durability percent; the garage sees it rounded up.
        Assert.Equal(100f - 5f * VehicleDamage.PercentPerHit(6f, durability), Vehicle.health, 3);
        Assert.Equal(after, _game.Data.getCarHealth(car));
        Assert.Null(GameManager.instance!.Result);
    }

    [Fact]
    public void A_hit_that_takes_the_last_of_the_vehicle_wrecks_it_and_fails_the_mission()
    {
        // A pickup (durability 160) loses 1.5% to a hit of 8.
        var manager = OpenBriefing("pickup", 3);
        CloseBriefing();
        ShootVehicle(8f);
        Assert.Null(manager.Result);
        // 3 less 1.5 leaves 1.5, which is saved rounded up as 2. The second hit takes exactly the
        // rest, so this also checks that the mission goes on while any fraction remains.
        Assert.Equal(2, _game.Data.getCarHealth("pickup"));
        ShootVehicle(8f);

        Assert.False(manager.Result);
        Assert.Equal(VehicleDamage.WreckedReason, manager.failureReason);
        Assert.Equal(0, _game.Data.getCarHealth("pickup"));
        const string menu = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.FailMenuName}/Panel";
        Play($"expect \"{menu}/Reason\" text \"{VehicleDamage.WreckedReason}\"\n");
        // The saved game holds the wreck for the repair window.
        var saved = (Dictionary<string, object>)_game.SavedFile()["carHealths"];
        Assert.Equal(0, saved["pickup"]);
    }

    [Fact]
    public void A_player_shot_off_the_vehicle_is_told_so_on_the_failure_screen_and_the_vehicle_keeps_its_health()
    {
        var manager = OpenBriefing("pickup", 80);
        CloseBriefing();
        // The damage goes to the player's own health and not to the vehicle's, which is why a
        // different reason is shown and the saved 80 stays as it was.
        manager.characterMotor!.Health!.TakeDamage(1e6f);
        Play("frames 2\n");

        Assert.False(manager.Result);
        const string menu = $"{MissionUIBuilder.CanvasName}/{MissionUIBuilder.FailMenuName}/Panel";
        Play($"expect \"{menu}/Reason\" text \"{VehicleDamage.ShotOffReason}\"\n");
        Assert.Equal(80, _game.Data.getCarHealth("pickup"));
    }

    [Fact]
    public void The_display_shows_the_vehicles_name_and_health_and_follows_each_hit()
    {
        OpenBriefing("pickup", 70);
        Play($"expect \"{VehicleText}\" text \"{VehicleHealthReadout.Line("Pickup", 70)}\"\n");
        CloseBriefing();
        // A hit of 16 takes 3% of a pickup.
        ShootVehicle(16f);
        Play("frames 1\n");
        Assert.Equal(67, Vehicle.Percent);
        Play($"expect \"{VehicleText}\" text \"PICKUP  67%\"\n");
        var fill = AutomationScript.Find($"{HudBuilder.CanvasName}/{VehicleHealthReadout.PanelName}/Bar Fill", out _)!.GetComponent<Image>()!;
        Assert.Equal(0.67f, fill.FillAmount, 2);
        // The hit flashes the readout red and knocks the view about a little, and both settle.
        var back = AutomationScript.Find($"{HudBuilder.CanvasName}/{VehicleHealthReadout.PanelName}", out _)!.GetComponent<Image>()!;
        var motor = GameManager.instance!.characterMotor!;
        // Checked one frame after the hit, while the flash is still on: red must stand well above
        // the panel's resting colour.
        Assert.True(back.Color.R > MenuTheme.Glass.R + 0.3f, $"{back.Color}");
        Assert.InRange(motor.CameraJolt.Length(), 0.001f, VehicleDamage.JoltSize * 1.5f);
        // After 0.6 seconds both must be back at their exact resting values, so no tint or camera
        // offset builds up over repeated hits.
        Play("wait 0.6\n");
        Assert.Equal(MenuTheme.Glass, back.Color);
        Assert.Equal(Vector3.Zero, motor.CameraJolt);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 50 gives no advice and 49 does. A health of 0
    /// changes the wording to wrecked and still brings the advice.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(50, false)]
    [InlineData(49, true)]
    [InlineData(0, true)]
    public void The_briefing_shows_the_vehicles_health_and_advises_a_repair_below_half(int health, bool advised)
    {
        OpenBriefing("pickup", health);
        string text = AutomationScript.Find(Message, out _)!.GetComponent<Text>()!.Content;
        Assert.StartsWith(_game.Data.getLevelForKey(Key)!.levelMessage!, text);
        Assert.Contains(health == 0 ? "Your Pickup is wrecked" : $"Your Pickup is at {health}%", text);
        // Compares the presence of the advice with the flag, so it fails both when the advice is
        // missing and when it appears unasked.
        Assert.Equal(advised, text.Contains("Repair it first (CANCEL, then VEHICLES, REPAIR).", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_shipped_road_chase_sends_riders_first_and_only_mounts_the_road_knows()
    {
        // Booting is enough here, as only the level data is read and no chase is loaded.
        _game.Boot();
        foreach (int region in new[] { 1, 2 })
            for (int number = 1; number <= 3; number++)
            {
                var layout = _game.Data.getLevelForKey($"{region}-driving-{number}")!.layout;
                Assert.True(layout.riders.Count >= 3, $"{region}-driving-{number}: {layout.riders.Count} riders");
                Assert.All(layout.riders, r => Assert.Contains(r, new[] { MountModels.Horse, MountModels.Motorbike }));
                // Assert.All passes on an empty list, so a chase without trucks or cars is
                // accepted, while the riders are held to at least three.
                Assert.All(layout.enemyVehicles, v => Assert.Contains(v, new[] { MountModels.Truck, MountModels.Car }));
            }
    }

    [Fact]
    public void The_left_stick_drives_as_W_and_S_and_A_and_D_do()
    {
        OpenBriefing();
        CloseBriefing();
        Marksman.Characters.Enemies.EnemyAI.HoldFire = true;
        var ride = Ride;
        float frame = ride.Acceleration / 30f;
        // The numbers are the stick's sideways and upward positions and then the seconds held, so
        // this is full up for 3 seconds, the same as holding W.
        Play("stick left 0 1 3\n");
        Assert.InRange(ride.RelativeSpeed, ride.TopSpeed - frame, ride.TopSpeed);
        // The 4 seconds let the speed fall back to the train's pace first, so the backward run
        // starts from rest relative to the train.
        Play("wait 4\nstick left 0 -1 3\n");
        Assert.InRange(ride.RelativeSpeed, -ride.BackSpeed, -ride.BackSpeed + frame);

        int lane = ride.Lane;
        int toward = lane == DrivingMission.Lanes.Length - 1 ? -1 : 1;
        Play($"stick left {toward} 0 0.1\nwait 0.1\n");
        Assert.Equal(lane + toward, ride.Lane);
    }

    [Fact]
    public void The_briefing_names_the_pads_controls_after_a_pad_press_and_the_keys_after_a_key_press()
    {
        OpenBriefing();
        // Finds the text again on each call, so it shows what the briefing says after the latest
        // input and not an earlier copy.
        string Shown() => AutomationScript.Find(Message, out _)!.GetComponent<Text>()!.Content;
        Assert.Contains("W / S: catch up, drop back. A / D: change lane.", Shown());
        Play("pad lb\nframes 2\n");
        Assert.Contains("Left stick up / down: catch up, drop back. Left / right: change lane.", Shown());
        Assert.DoesNotContain("W / S", Shown());
        // A brace left in the text would mean that a control's placeholder was not filled in.
        Assert.DoesNotContain("{", Shown());
        Play("key w\nframes 2\n");
        Assert.Contains("W / S: catch up, drop back. A / D: change lane.", Shown());
    }

    /// <summary>
    /// One row for each band: 70 is healthy and has no word, 40 lies in the caution band from 25 to
    /// 49, and 10 is below it.
    /// </summary>
    [Theory]
    [InlineData(70, null)]
    [InlineData(40, VehicleHealthReadout.DamagedWord)]
    [InlineData(10, VehicleHealthReadout.CriticalWord)]
    public void The_vehicle_bar_says_its_state_in_words_and_takes_the_colour_blind_palette(int health, string? word)
    {
        OpenBriefing("pickup", health);
        const string panel = $"{HudBuilder.CanvasName}/{VehicleHealthReadout.PanelName}";
        var fill = AutomationScript.Find($"{panel}/Bar Fill", out _)!.GetComponent<Image>()!;
        var state = AutomationScript.Find($"{panel}/State", out _)!;
        Assert.Equal(word != null, state.ActiveSelf);
        if (word != null) Assert.Equal(word, state.GetComponent<Text>()!.Content);
        string role = health >= 50 ? "Health" : "Danger";
        // The caution colour is the same under both palettes, so the middle band is compared with
        // the theme and the other two with the palette's colour for their role.
        if (health >= 25 && health < 50) Assert.Equal(MenuTheme.Caution, fill.Color);
        else Assert.Equal(Palette.Standard.Of(role), fill.Color);

        // The palette is switched while the bar is on screen, and a single frame must be enough to
        // recolour it.
        MenuTheme.UseColourBlindPalette(true);
        Play("frames 1\n");
        if (health >= 25 && health < 50) Assert.Equal(MenuTheme.Caution, fill.Color);
        else Assert.Equal(Palette.ColourBlindSafe.Of(role), fill.Color);
        // Guards the checks above: if both palettes held the same colour for this role, they would
        // pass even when the switch did nothing.
        Assert.NotEqual(Palette.Standard.Of(role), Palette.ColourBlindSafe.Of(role));
    }

}
