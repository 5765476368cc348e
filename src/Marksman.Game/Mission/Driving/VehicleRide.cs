using System.Numerics;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.Services;

namespace Marksman.Game.Mission.Driving;

/// <summary>
/// Drives the vehicle the player rides along the road beside the train. The train stands and the
/// world streams past it, so the vehicle's own motion is what it does relative to the train: W
/// catches up along the train and S drops back, each up to a speed set by the vehicle's
/// <c>speed</c> and reached in a time set by its <c>acceleration</c>; let go, it settles back to
/// the train's pace. A and D move it one lane toward or away from the train, as fast as its
/// <c>steering</c> allows. The player's character stands in the vehicle (the vehicle is a child of
/// the character, so the player's own shots and sight pass through it); the vehicle is turned back
/// to the road each frame, whichever way the player looks.
/// </summary>
public sealed class VehicleRide : Component
{
    /// <summary>Catch-up speed over the train, in metres a second, per point of the vehicle's speed rating.</summary>
    public const float SpeedPerRating = 0.06f;

    /// <summary>Dropping back is slower than catching up: the train keeps pulling away.</summary>
    public const float BackFraction = 0.75f;

    /// <summary>Seconds to full catch-up speed per second of the garage's acceleration reading (11 − rating).</summary>
    public const float SecondsPerAccelerationStep = 0.25f;

    /// <summary>Lane-change speed, in metres a second, per point of the vehicle's steering rating.</summary>
    public const float LateralPerSteering = 0.1f;

    /// <summary>Degrees the body leans into a lane change at full steering.</summary>
    public const float MaxLean = 3.5f;

    public PlayerMotor? motor;
    public CarModel car = new();

    /// <summary>Lane centres across the road (X), nearest the train first.</summary>
    public float[] lanes = [7.5f, 10f, 12.5f];

    /// <summary>How far back and ahead along the train (Z) the road lets the vehicle go.</summary>
    public float minZ = -45f, maxZ = 48f;

    /// <summary>Where the player stands in the vehicle, in the vehicle's own space.</summary>
    public Vector3 seat;

    private int _lane = -1;
    private float _speed;
    private float _lastSteer;
    private float _heading;
    private float _lean;
    private Action<IDictionary<string, object?>>? _report;

    /// <summary>The lane the vehicle is in or moving to, 0 nearest the train.</summary>
    public int Lane => _lane;

    /// <summary>Metres a second relative to the train: positive catching up, negative dropping back.</summary>
    public float RelativeSpeed => _speed;

    /// <summary>Degrees it leans now, about its length: positive toward the train (lane 0).</summary>
    public float Lean => _lean;

    public float TopSpeed => MathF.Max(1f, car.speed * SpeedPerRating);
    public float BackSpeed => TopSpeed * BackFraction;

    /// <summary>Metres a second squared: full catch-up speed in the garage's seconds to full speed, scaled.</summary>
    public float Acceleration => TopSpeed / MathF.Max(0.3f, (11 - car.acceleration) * SecondsPerAccelerationStep);

    public float LateralSpeed => MathF.Max(0.5f, car.steering * LateralPerSteering);

    private Transform? Rider => motor?.Transform;

    protected override void Awake()
    {
        _report = ReportState;
        GameStateReport.AddSection(_report);
    }

    protected override void OnDestroy()
    {
        if (_report != null) GameStateReport.RemoveSection(_report);
    }

    protected override void Update()
    {
        var rider = Rider;
        if (rider == null || motor == null) return;
        // Paused or under a message, the road holds still with everything else.
        if (Time.TimeScale < PlayerMotor.PausedTimeScale) return;
        float dt = Time.DeltaTime;
        Vector3 at = rider.Position;
        if (_lane < 0) _lane = NearestLane(at.X);

        bool driving = motor.Controls.Enabled && !motor.IsDead;
        Vector2 input = driving ? motor.Controls.Move : Vector2.Zero;

        // A tap of A or D is one lane; holding it does not run on across the road.
        float steer = MathF.Abs(input.X) > 0.5f ? MathF.Sign(input.X) : 0f;
        if (steer != 0f && steer != _lastSteer) _lane = Math.Clamp(_lane + (int)steer, 0, lanes.Length - 1);
        _lastSteer = steer;

        float want = input.Y > 0.1f ? TopSpeed : input.Y < -0.1f ? -BackSpeed : 0f;
        // Stopped at the end zone (the controls off), it brakes hard to stay in it.
        float accel = driving ? Acceleration : Acceleration * 3f;
        _speed = MoveTowards(_speed, want, accel * dt);
        float z = at.Z + _speed * dt;
        if (z < minZ || z > maxZ)
        {
            z = Math.Clamp(z, minZ, maxZ);
            _speed = 0f;
        }
        float x = MoveTowards(at.X, lanes[_lane], LateralSpeed * dt);
        float sideways = dt > 0f ? (x - at.X) / dt : 0f;
        // Nose into the lane change: a little yaw, as much as the sideways speed makes against the road's.
        _heading = MathF.Atan2(sideways, MissionSceneSpeed + _speed) * Rotations.Rad2Deg * 2f;
        // And lean into it a little, settling upright again as the lane is reached.
        float lean = -MaxLean * Math.Clamp(sideways / LateralSpeed, -1f, 1f);
        _lean = MoveTowards(_lean, lean, MaxLean * 6f * dt);
        rider.Position = new Vector3(x, at.Y, z);
    }

    protected override void LateUpdate()
    {
        // The character turns with the view; the vehicle under it keeps to the road.
        var rider = Rider;
        if (rider == null) return;
        var turn = Rotations.Euler(0f, _heading, _lean);
        Transform.Rotation = turn;
        Transform.Position = rider.Position - Vector3.Transform(seat, turn);
    }

    private const float MissionSceneSpeed = TrainPieces.SliceSpeed;

    private int NearestLane(float x)
    {
        int best = 0;
        for (int i = 1; i < lanes.Length; i++)
            if (MathF.Abs(lanes[i] - x) < MathF.Abs(lanes[best] - x)) best = i;
        return best;
    }

    internal static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.CopySign(step, to - from);

    private void ReportState(IDictionary<string, object?> game)
    {
        var damage = GetComponent<VehicleDamage>();
        var rider = Rider;
        game["vehicle"] = new Dictionary<string, object?>
        {
            ["key"] = car.carKey,
            ["health"] = damage?.Percent,
            ["lane"] = _lane,
            ["speed"] = MathF.Round(_speed, 2),
            ["alongTrain"] = rider == null ? null : MathF.Round(rider.Position.Z, 2),
        };
    }
}
