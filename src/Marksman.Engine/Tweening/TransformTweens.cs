using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.Tweening;

/// <summary>
/// Tweens of a <see cref="Transform"/> (UI rectangles included, whose world positions are canvas
/// pixels). Each is linked to the transform's object, so it stops silently when the object is
/// destroyed, and keeps running while the object is inactive. World variants read and write the
/// world pose each frame, so a parent moving meanwhile is taken into account.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Link(Tweens.To(() => transform.Position, p => transform.Position = p, to, duration), transform);

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Link(Tweens.To(() => transform.LocalPosition, p => transform.LocalPosition = p, to, duration), transform);

    /// <summary>Moves the world X to <paramref name="to"/>; Y and Z stay free for others to change.</summary>
    public static ValueTween<float> TweenPositionX(this Transform transform, float to, float duration) => Axis(transform, 0, local: false, to, duration);

    /// <summary>Moves the world Y to <paramref name="to"/>; X and Z stay free for others to change.</summary>
    public static ValueTween<float> TweenPositionY(this Transform transform, float to, float duration) => Axis(transform, 1, local: false, to, duration);

    /// <summary>Moves the world Z to <paramref name="to"/>; X and Y stay free for others to change.</summary>
    public static ValueTween<float> TweenPositionZ(this Transform transform, float to, float duration) => Axis(transform, 2, local: false, to, duration);

    /// <summary>Moves the local X to <paramref name="to"/>.</summary>
    public static ValueTween<float> TweenLocalPositionX(this Transform transform, float to, float duration) => Axis(transform, 0, local: true, to, duration);

    /// <summary>Moves the local Y to <paramref name="to"/>.</summary>
    public static ValueTween<float> TweenLocalPositionY(this Transform transform, float to, float duration) => Axis(transform, 1, local: true, to, duration);

    /// <summary>Moves the local Z to <paramref name="to"/>.</summary>
    public static ValueTween<float> TweenLocalPositionZ(this Transform transform, float to, float duration) => Axis(transform, 2, local: true, to, duration);

    /// <summary>
    /// Moves the world position by <paramref name="by"/>, blending: each frame adds only its own
    /// step, so two of these (or one and any other movement) add up instead of fighting, and nothing
    /// snaps when one starts.
    /// </summary>
    public static ValueTween<Vector3> TweenMoveBy(this Transform transform, Vector3 by, float duration) =>
        Link(Tweens.By(() => transform.Position, p => transform.Position = p, by, duration), transform);

    /// <summary>Moves the local position by <paramref name="by"/>, blending like <see cref="TweenMoveBy"/>.</summary>
    public static ValueTween<Vector3> TweenLocalMoveBy(this Transform transform, Vector3 by, float duration) =>
        Link(Tweens.By(() => transform.LocalPosition, p => transform.LocalPosition = p, by, duration), transform);

    /// <summary>
    /// Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> (degrees, the
    /// engine's convention) the shortest way: from 350° to 10° it turns 20° through 0°, never the
    /// long way round, and never more than half a turn.
    /// </summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenRotation(Rotations.Euler(eulerDegrees), duration);

    /// <summary>Turns the world rotation to <paramref name="to"/> the shortest way.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Link(Tweens.To(() => transform.Rotation, q => transform.Rotation = q, to, duration), transform);

    /// <summary>Turns the rotation relative to the parent to Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenLocalRotation(Rotations.Euler(eulerDegrees), duration);

    /// <summary>Turns the rotation relative to the parent to <paramref name="to"/>, the shortest way.</summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Link(Tweens.To(() => transform.LocalRotation, q => transform.LocalRotation = q, to, duration), transform);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Link(Tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, to, duration), transform);

    /// <summary>Scales the local scale to <paramref name="uniform"/> on all three axes.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float uniform, float duration) =>
        transform.TweenScale(new Vector3(uniform), duration);

    /// <summary>
    /// Kicks the local scale out by <paramref name="punch"/> and lets it swing back, ending at the
    /// scale it had when the punch started. See <see cref="Tweens.Punch"/> for
    /// <paramref name="vibrato"/> and <paramref name="elasticity"/>.
    /// </summary>
    public static ValueTween<Vector3> TweenPunchScale(this Transform transform, Vector3 punch, float duration,
        int vibrato = 5, float elasticity = 0.5f) =>
        Link(Tweens.Punch(() => transform.LocalScale, s => transform.LocalScale = s, punch, duration, vibrato, elasticity), transform);

    private static ValueTween<float> Axis(Transform transform, int axis, bool local, float to, float duration)
    {
        var tween = local
            ? Tweens.To(() => transform.LocalPosition[axis], v =>
            {
                var p = transform.LocalPosition;
                p[axis] = v;
                transform.LocalPosition = p;
            }, to, duration)
            : Tweens.To(() => transform.Position[axis], v =>
            {
                var p = transform.Position;
                p[axis] = v;
                transform.Position = p;
            }, to, duration);
        return Link(tween, transform);
    }

    // A bare transform outside any object has nothing to outlive.
    private static T Link<T>(T tween, Transform transform) where T : Tween =>
        transform.SceneObject is { } owner ? tween.LinkedTo(owner) : tween;
}
