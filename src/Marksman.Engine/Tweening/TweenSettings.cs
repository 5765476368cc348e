using Marksman.Engine.Core;

namespace Marksman.Engine.Tweening;

/// <summary>
/// Chained set-up of a tween, right after it is made: each call changes the tween and returns it.
/// <code>
/// marker.Transform.TweenScale(1.2f, 0.5f).WithEase(Ease.InOutSine).WithLoops(Tween.Endless, LoopMode.BackAndForth);
/// </code>
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the curve its progress follows (the default is <see cref="Tweens.DefaultEase"/>).</summary>
    public static T WithEase<T>(this T tween, Ease ease) where T : ValueTween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop (the start value is read after the wait).</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (<see cref="Tween.Endless"/> or any negative count: until killed; 0 counts as 1).</summary>
    public static T WithLoops<T>(this T tween, int count, LoopMode mode = LoopMode.Restart) where T : Tween
    {
        tween.SetLoops(count, mode);
        return tween;
    }

    /// <summary>
    /// Advances by real seconds instead of game seconds, so it keeps its pace when the game is
    /// slowed or stopped by the time scale (pause screens, dialogs). Inside a sequence the
    /// sequence's time mode counts instead.
    /// </summary>
    public static T InRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.SetRealTime(realTime);
        return tween;
    }

    /// <summary>Stops it silently once <paramref name="target"/> is destroyed. Replaces an earlier link.</summary>
    public static T LinkedTo<T>(this T tween, SceneObject? target) where T : Tween
    {
        tween.SetLink(target, null);
        return tween;
    }

    /// <summary>Stops it silently once <paramref name="target"/> or its object is destroyed. Replaces an earlier link.</summary>
    public static T LinkedTo<T>(this T tween, Component? target) where T : Tween
    {
        tween.SetLink(null, target);
        return tween;
    }

    /// <summary>Adds a callback for when its last loop ends, or it is killed with completion. Endless tweens never complete on their own.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddCompletion(callback);
        return tween;
    }

    /// <summary>Adds a callback for when <see cref="Tween.Kill"/> stops it (not when it completes, nor when its target is destroyed).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddKill(callback);
        return tween;
    }

    /// <summary>Adds a callback for after every frame it wrote a value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddUpdate(callback);
        return tween;
    }

    /// <summary>Pauses it now, to be started later with <see cref="Tween.Play"/>.</summary>
    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.Pause();
        return tween;
    }
}
