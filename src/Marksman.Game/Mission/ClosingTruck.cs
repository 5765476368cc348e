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
/// gap across closes. A truck whose gunman is down stops where it is.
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

    private float _fought, _bound, _halted;

    /// <summary>True once it has set off toward the train.</summary>
    public bool Closing { get; private set; }

    protected override void Update()
    {
        var gunman = Gunman;
        if (gunman == null || !SceneObject.Alive(gunman) || gunman.AiState is EnemyState.Idle or EnemyState.Dead) return;
        float dt = Time.DeltaTime;
        _fought += dt;
        if (_fought < Delay) return;
        if (_halted > 0f)
        {
            _halted -= dt;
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
        Transform.Position += move;
        foreach (var rider in Riders)
            if (SceneObject.Alive(rider.SceneObject)) rider.Position += move;
    }
}
