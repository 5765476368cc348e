using System.Numerics;
using Marksman.Characters.Enemies;
using Marksman.Engine.Core;

namespace Marksman.Game.Mission;

/// <summary>
/// A gang truck that, once its gunman is in the fight, waits a while and then drives in nearer to the
/// train in bounds of <see cref="Bound"/> metres, halting <see cref="Halt"/> seconds between them for
/// its gunman to fight from there, carrying him and the cover on its bed, until it pulls up at
/// <see cref="StopAt"/> metres from the player's start: pressure as the fight wears on, never closer
/// than the near edge of the fight. It
/// keeps pace with the train all the while (the scene does not move it along the line), so only the
/// gap across closes, and it angles in along the way it goes over the ground. A truck by a standing or
/// crawling train stays parked: driving in sideways to its own wheels would read as a slide, and turning
/// it square to the train would carry its gunman off his cover. A truck whose gunman is down stops where it is.
/// </summary>
public sealed class ClosingTruck : Component
{
    /// <summary>Metres a second the truck closes at, over the train's own pace.</summary>
    public const float Speed = 6f;

    /// <summary>Metres it drives in at a go, and the seconds it halts after each bound.</summary>
    public const float Bound = 36f, Halt = 10f;

    /// <summary>Where it drives toward (the player's start); only the ground distance counts.</summary>
    public Vector3 Toward;

    /// <summary>Metres from <see cref="Toward"/> its gunman comes no nearer than.</summary>
    public float StopAt;

    /// <summary>Seconds of the gunman's fight before the truck sets off.</summary>
    public float Delay;

    public EnemyAI? Gunman;

    /// <summary>What rides on the bed and comes along: the gunman and his cover.</summary>
    public Transform[] Riders = [];

    /// <summary>The slowest pace of the ground under the train at which a truck still drives in.</summary>
    public const float LeastGroundPace = 2f * Speed;

    /// <summary>Degrees a second the truck turns toward its heading over the ground.</summary>
    public const float TurnRate = 30f;

    private float _fought, _bound, _halted, _angle;
    private Quaternion? _straight;

    /// <summary>True once it has set off toward the train.</summary>
    public bool Closing { get; private set; }

    protected override void Update()
    {
        var gunman = Gunman;
        if (gunman == null || !SceneObject.Alive(gunman) || gunman.AiState is EnemyState.Idle or EnemyState.Dead) return;
        float ground = SceneryManager.instance?.speedOfSlice ?? 0f;
        if (ground < LeastGroundPace) return;
        float dt = Time.DeltaTime;
        _fought += dt;
        if (_fought < Delay) return;
        if (_halted > 0f)
        {
            _halted -= dt;
            Angle(0f, dt);
            return;
        }
        Vector3 across = (Toward - gunman.Transform.Position) with { Y = 0f };
        float gap = across.Length();
        float left = gap - StopAt;
        if (left <= 1e-3f || gap < 1e-3f) return;
        Closing = true;
        float step = MathF.Min(MathF.Min(left, Speed * dt), Bound - _bound);
        _bound += step;
        if (_bound >= Bound - 1e-3f)
        {
            _bound = 0f;
            _halted = Halt;
        }
        Vector3 move = across / gap * step;
        // Over the ground it goes on with the train at the ground's pace and across at its own: it faces
        // that way (or away from it, for a truck parked facing the other way).
        var start = GameManager.instance?.SceneryStartPoint;
        Vector3 travel = start != null ? start.Forward with { Y = 0f } : Vector3.UnitZ;
        Vector3 heading = Vector3.Normalize(travel * ground + across / gap * Speed);
        Angle(HeadingAngle(heading), dt);
        Transform.Position += move;
        foreach (var rider in Riders)
            if (SceneObject.Alive(rider.SceneObject)) rider.Position += move;
    }

    /// <summary>Degrees to turn from how the truck was parked to face along (or back along) a heading.</summary>
    private float HeadingAngle(Vector3 heading)
    {
        _straight ??= Transform.Rotation;
        Vector3 parked = Vector3.Transform(Vector3.UnitZ, _straight.Value) with { Y = 0f };
        if (Vector3.Dot(parked, heading) < 0f) heading = -heading;
        // Left-handed, Y up: a positive yaw turns +Z toward +X.
        float cross = parked.Z * heading.X - parked.X * heading.Z;
        return MathF.Atan2(cross, Vector3.Dot(parked, heading)) * 180f / MathF.PI;
    }

    private void Angle(float target, float dt)
    {
        _straight ??= Transform.Rotation;
        float turn = TurnRate * dt;
        _angle += Math.Clamp(target - _angle, -turn, turn);
        Transform.Rotation = _straight.Value * Rotations.Euler(0f, _angle, 0f);
    }
}
