using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Tweening;

namespace Marksman.Characters;

/// <summary>
/// The physical side of a character that the player's motor and the enemy's brain share: standing
/// and crouching (the body collider, the upper body and the legs follow over a short time), the
/// points others aim at, and the fall when it dies. The root's local origin is between the feet.
/// </summary>
public sealed class CharacterBody : Component
{
    private float _crouch;

    /// <summary>The visible character, pivoting at the feet; the fall turns it.</summary>
    public Transform? Model { get; set; }

    /// <summary>Torso, head, arms and gun; lowered when crouching. Its standing local Y is <see cref="HipHeight"/>.</summary>
    public Transform? Upper { get; set; }

    /// <summary>Scaled down in Y when crouching.</summary>
    public Transform? Legs { get; set; }

    public Transform? Head { get; set; }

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

    protected override void Start() => SnapPose();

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
