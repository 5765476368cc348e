using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Physics;
using Marksman.Engine.Tweening;

namespace Marksman.Characters;

/// <summary>
/// The physical side of a character that the player's motor and the enemy's brain share: standing
/// and crouching (the body collider, the upper body and the legs follow over a short time), the
/// points others aim at, the walk (legs, and arms that hang free, swinging with the pace it goes
/// over the ground), and the fall when it dies. The root's local origin is between the feet.
/// </summary>
public sealed class CharacterBody : Component, IStateReporter
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<CharacterBody> Live = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>Every enabled body of the scene (the fallen included), in the order they were enabled.</summary>
    public static IReadOnlyList<CharacterBody> All => S.Live;

    private float _crouch;
    private Vector3 _lastPosition;
    private bool _placed;
    private float _pace, _phase, _swing, _shownSwing;

    /// <summary>The visible character, pivoting at the feet; the fall turns it.</summary>
    public Transform? Model { get; set; }

    /// <summary>Torso, head, arms and gun; lowered when crouching. Its standing local Y is <see cref="HipHeight"/>.</summary>
    public Transform? Upper { get; set; }

    /// <summary>Scaled down in Y when crouching.</summary>
    public Transform? Legs { get; set; }

    public Transform? Head { get; set; }

    /// <summary>The legs' pivots at the hips, each leg and boot moving as one; the walk swings them.</summary>
    public Transform? HipLeft { get; set; }
    public Transform? HipRight { get; set; }

    /// <summary>The arms' pivots at the shoulders when they hang free; null for arms that hold a rifle, which stay on it.</summary>
    public Transform? ShoulderLeft { get; set; }
    public Transform? ShoulderRight { get; set; }

    /// <summary>How fast the ground under it moves, in world space: the scenery beside a rolling train. Its feet keep to the ground, not to the world.</summary>
    public Vector3 GroundVelocity { get; set; }

    /// <summary>True while something carries it along (the player's vehicle): it goes without a step.</summary>
    public bool Carried { get; set; }

    /// <summary>Metres over the ground for one whole cycle of the walk: a step with each foot.</summary>
    public float Stride { get; set; } = 1.5f;

    /// <summary>Degrees each leg swings either way at a run; a walk swings them less.</summary>
    public float MaxLegSwing { get; set; } = 34f;

    /// <summary>Faster than this over a frame is no walk but a jump in place (a level placing it): it does not swing.</summary>
    public const float TeleportSpeed = 15f;

    private const float RunPace = 4f, SwingChangeRate = 5f;

    /// <summary>Metres a second it is going over the ground, smoothed over a few frames; 0 standing.</summary>
    public float Pace => _pace;

    /// <summary>The left leg's swing now, in degrees forward (the right leg swings the other way); 0 at rest.</summary>
    public float LegSwing => _shownSwing;

    public CapsuleCollider? BodyCollider { get; set; }

    public float StandingHeight { get; set; } = 1.8f;
    public float CrouchedHeight { get; set; } = 1.15f;
    public float HipHeight { get; set; } = 0.9f;

    /// <summary>
    /// The body collider stops this far below the top of the head, so the head's own collider is
    /// what a shot at the head meets.
    /// </summary>
    public float HeadRoom { get; set; } = 0.32f;

    /// <summary>Height of the eyes above the feet when standing.</summary>
    public float EyeHeight { get; set; } = 1.62f;

    /// <summary>Seconds to go fully down or up.</summary>
    public float CrouchTime { get; set; } = 0.2f;

    public bool IsCrouched { get; private set; }

    /// <summary>0 standing, 1 fully crouched; follows <see cref="IsCrouched"/> over <see cref="CrouchTime"/>.</summary>
    public float CrouchAmount => _crouch;

    public bool HasFallen { get; private set; }

    private float Drop => (StandingHeight - CrouchedHeight) * _crouch;

    /// <summary>Height of the eyes above the feet now, lower while crouched.</summary>
    public float CurrentEyeHeight => EyeHeight - Drop;

    public Vector3 EyePosition => Transform.TransformPoint(new Vector3(0f, CurrentEyeHeight, 0f));

    public Vector3 HeadPosition => Head != null ? Head.Position : EyePosition;

    public Vector3 ChestPosition => Transform.TransformPoint(new Vector3(0f, HipHeight + 0.35f - Drop, 0f));

    public void SetCrouched(bool crouched) => IsCrouched = crouched && !HasFallen;

    protected override void OnEnable() => S.Live.Add(this);

    protected override void OnDisable() => S.Live.Remove(this);

    /// <summary>Where it stands, and how far that is from the player (metres; 0 for the player himself).</summary>
    public void ReportState(IDictionary<string, object?> fields)
    {
        var p = Transform.Position;
        fields["position"] = new[] { MathF.Round(p.X, 2), MathF.Round(p.Y, 2), MathF.Round(p.Z, 2) };
        var player = SceneObject.FindWithTag("Player");
        fields["distance"] = player == null ? null : MathF.Round(Vector3.Distance(p, player.Transform.Position), 1);
    }

    /// <summary>Goes to the pose at once, with no transition (placing a character).</summary>
    public void SnapPose()
    {
        _crouch = IsCrouched ? 1f : 0f;
        ApplyPose();
    }

    /// <summary>
    /// Drops the character: every collider of its hierarchy switches off (shots and triggers pass
    /// through the body) and the model tips over, away from <paramref name="hitDirection"/>, onto
    /// the ground, where it stays. Only the first call does anything.
    /// </summary>
    public void Fall(Vector3 hitDirection)
    {
        if (HasFallen) return;
        HasFallen = true;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        if (Model == null) return;
        // Shot from the front falls backward; shot from behind, or with no shot, forward.
        var local = Transform.InverseTransformDirection(hitDirection);
        float pitch = local.Z < -0.01f ? -86f : 86f;
        const float Duration = 0.7f;
        Model.TweenLocalRotation(new Vector3(pitch, 0f, 0f), Duration).WithEase(Ease.InQuad);
        // A body lying down rests on its back or chest, not on its spine line.
        Model.TweenLocalMoveBy(new Vector3(0f, 0.14f, 0f), Duration).WithEase(Ease.InQuad);
    }

    protected override void Start()
    {
        SnapPose();
        _lastPosition = Footing;
        _placed = true;
    }

    // After every mover of the frame: the walk follows how far the body really went, in the space of
    // what it stands on (a rider's mount carries it along without a step).
    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        Vector3 at = Footing;
        Vector3 moved = at - _lastPosition;
        _lastPosition = at;
        if (!(dt > 0f)) return;
        Vector3 velocity = moved / dt;
        float speed = velocity.Length() > TeleportSpeed || !_placed || HasFallen || Carried ? 0f : ((velocity - GroundVelocity) with { Y = 0f }).Length();
        _placed = true;
        _pace += (speed - _pace) * MathF.Min(1f, dt * 12f);
        if (_pace < 0.05f && speed < 0.05f) _pace = 0f;
        _phase = (_phase + _pace * dt / Stride * MathF.Tau) % MathF.Tau;
        // A stroll swings the legs a little, a run all the way; standing brings them together.
        float want = _pace <= 0f ? 0f : Math.Clamp(0.4f + 0.6f * _pace / RunPace, 0f, 1f);
        float change = SwingChangeRate * dt;
        _swing = MathF.Abs(want - _swing) <= change ? want : _swing + MathF.CopySign(change, want - _swing);
        float angle = _swing * MaxLegSwing * MathF.Sin(_phase);
        if (_swing <= 0f) angle = 0f;
        if (angle == _shownSwing) return;
        _shownSwing = angle;
        Swing(HipLeft, angle);
        Swing(HipRight, -angle);
        // Each arm swings with the opposite leg.
        Swing(ShoulderLeft, -angle * 0.8f);
        Swing(ShoulderRight, angle * 0.8f);
    }

    /// <summary>Where it stands in the space of what it stands on, turned to the world's axes.</summary>
    private Vector3 Footing => Transform.Parent is { } under ? Vector3.Transform(Transform.LocalPosition, under.Rotation) : Transform.Position;

    private static void Swing(Transform? pivot, float degrees)
    {
        if (pivot != null) pivot.LocalRotation = Rotations.Euler(-degrees, 0f, 0f);
    }

    protected override void Update()
    {
        float target = IsCrouched ? 1f : 0f;
        if (_crouch == target) return;
        float step = CrouchTime > 0f ? Time.DeltaTime / CrouchTime : 1f;
        _crouch = MathF.Abs(target - _crouch) <= step ? target : _crouch + MathF.CopySign(step, target - _crouch);
        ApplyPose();
    }

    private void ApplyPose()
    {
        float drop = Drop;
        if (Upper != null) Upper.LocalPosition = new Vector3(Upper.LocalPosition.X, HipHeight - drop, Upper.LocalPosition.Z);
        if (Legs != null)
        {
            float legScale = HipHeight > 0f ? (HipHeight - drop) / HipHeight : 1f;
            Legs.LocalScale = new Vector3(1f, MathF.Max(0.05f, legScale), 1f);
        }
        if (BodyCollider != null && !HasFallen)
        {
            float h = StandingHeight - HeadRoom - drop;
            BodyCollider.Height = h;
            BodyCollider.Center = new Vector3(0f, h * 0.5f, 0f);
        }
    }
}
