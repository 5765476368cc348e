using Marksman.Engine.Core;

namespace Marksman.Engine.Tweening;

/// <summary>How a tween with more than one loop starts its next loop.</summary>
public enum LoopMode
{
    /// <summary>Every loop runs from the start to the end again.</summary>
    Restart,

    /// <summary>Loops alternate direction: start to end, then end back to start, and so on.</summary>
    BackAndForth,
}

/// <summary>Where a tween is in its life.</summary>
public enum TweenState
{
    /// <summary>Advancing every frame (also while it waits out its start delay).</summary>
    Playing,

    /// <summary>Kept where it is until <see cref="Tween.Play"/>.</summary>
    Paused,

    /// <summary>Its last loop ended; <see cref="Tween.Restart"/> plays it again.</summary>
    Completed,

    /// <summary>Stopped for good: killed, its target was destroyed, or the frame loop it ran in ended.</summary>
    Killed,
}

/// <summary>
/// Something that changes over time: a value tween (<see cref="ValueTween{T}"/>) or a
/// <see cref="Sequence"/> of them. Made by <see cref="Tweens"/> and the <c>Tween…</c> extension methods, it
/// plays at once.
/// <para>
/// Timing: tweens advance once a frame, after the frame updates and routines and before
/// LateUpdate, by the frame's game time (scaled by the time scale), or by real time after
/// <see cref="TweenSettings.InRealTime{T}"/>. A tween advances by every frame that begins after it
/// was made: made between frames, the next frame moves it; made during a frame's updates, it shows
/// its start value in that frame and moves from the next one. So a 1 s tween made before 60 frames
/// of 1/60 s has ended when they have run. It first waits <see cref="Delay"/>, then plays
/// <see cref="Loops"/> loops of <see cref="Duration"/> each.
/// </para>
/// <para>
/// It keeps running while its target's object is inactive. When the object or component it is
/// linked to (<see cref="TweenSettings.LinkedTo{T}(T, SceneObject?)"/>, set by every transform tween) is
/// destroyed, it stops silently: no more values, no callbacks. A callback that throws is logged and
/// the frame goes on; a getter or setter that throws is logged and kills its tween.
/// </para>
/// <para>
/// Configure a tween in the frame you make it, with the extension methods of
/// <see cref="TweenSettings"/>; they return the tween itself so calls chain.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>The loop count of a tween that loops until it is killed.</summary>
    public const int Endless = -1;

    // Float frame times summing to a duration miss it by a few ulps; this much short counts as there.
    private const float EndTolerance = 1e-5f;

    // A long hitch on a very short loop plays at most this many loops in one frame.
    private const int MaxLoopsPerFrame = 1000;

    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onUpdate;
    private SceneObject? _linkObject;
    private Component? _linkComponent;
    private float _delayElapsed;
    private float _loopTime;
    private int _loop;

    /// <summary>The frame it was made or restarted on; that frame's time is not added to it.</summary>
    internal int BornFrame;

    /// <summary>In the runner's list (which may still hold it for the rest of a frame after it stopped).</summary>
    internal bool InRunner;

    private protected Tween(float duration) => Duration = NonNegative(duration);

    /// <summary>Seconds of one loop. For a sequence, the end of its last child.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds it waits before its first loop, once (restarting waits again).</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops, or <see cref="Endless"/>.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    /// <summary>True when it advances by real time, ignoring the time scale.</summary>
    public bool UsesRealTime { get; private set; }

    public TweenState State { get; private set; } = TweenState.Playing;

    /// <summary>The sequence that drives this tween, or null for a tween the frame loop drives.</summary>
    public Sequence? Owner { get; private set; }

    /// <summary>
    /// True while it advances each frame (its delay included); false when paused, completed or
    /// killed. A tween inside a sequence plays while its sequence plays and it has not completed.
    /// </summary>
    public bool IsPlaying => Owner != null ? State == TweenState.Playing && Owner.IsPlaying : State == TweenState.Playing;

    public bool IsComplete => State == TweenState.Completed;

    public bool IsKilled => State == TweenState.Killed;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => State == TweenState.Completed && Loops != Endless ? Loops : _loop;

    /// <summary>Delay plus all loops; infinite for an endless tween.</summary>
    public float TotalDuration => Loops == Endless ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>The object whose destruction stops this tween, or null.</summary>
    public SceneObject? Target => _linkObject ?? _linkComponent?.SceneObject;

    /// <summary>Its start value is captured (value tweens) and it has begun its first loop.</summary>
    internal bool Started { get; private set; }

    internal bool LinkAlive =>
        (_linkObject == null || SceneObject.Alive(_linkObject)) &&
        (_linkComponent == null || SceneObject.Alive(_linkComponent));

    /// <summary>Resumes a paused tween. Does nothing to a completed or killed one (see <see cref="Restart"/>).</summary>
    public void Play()
    {
        if (RefuseInsideSequence(nameof(Play))) return;
        if (State == TweenState.Paused) State = TweenState.Playing;
    }

    /// <summary>Stops it where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (RefuseInsideSequence(nameof(Pause))) return;
        if (State == TweenState.Playing) State = TweenState.Paused;
    }

    /// <summary>
    /// Shows the start at once and plays again from there, delay included, also after it completed.
    /// The start value captured when it first started is kept. Does nothing to a killed tween.
    /// </summary>
    public void Restart()
    {
        if (RefuseInsideSequence(nameof(Restart)) || State == TweenState.Killed) return;
        _delayElapsed = 0f;
        _loop = 0;
        _loopTime = 0f;
        if (Started && !RenderSafely(0, 0f, rewind: true)) return;
        State = TweenState.Playing;
        Tweens.Runner.Add(this);
    }

    /// <summary>
    /// Stops it for good. With <paramref name="complete"/> it first jumps to its end (an endless
    /// tween to the end of its current loop) and runs its completion callbacks, unless it had
    /// completed already. Kill callbacks run either way. Killing a killed tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (RefuseInsideSequence(nameof(Kill)) || State == TweenState.Killed) return;
        if (complete && State != TweenState.Completed)
        {
            JumpToEnd();
            if (State == TweenState.Killed) return; // its setter failed and was logged
            State = TweenState.Completed;
            Invoke(_onComplete, "completion");
        }
        State = TweenState.Killed;
        Invoke(_onKill, "kill");
    }

    public override string ToString() =>
        $"{GetType().Name} {State} {Duration}s" + (Target is { } t ? $" on {t.Name}" : "");

    // ---- set-up, reached through TweenSettings ----

    internal void SetDelay(float seconds)
    {
        RefuseOnceOwned();
        Delay = NonNegative(seconds);
    }

    internal void SetLoops(int count, LoopMode mode)
    {
        RefuseOnceOwned();
        Loops = count < 0 ? Endless : Math.Max(1, count);
        LoopMode = mode;
    }

    internal void SetRealTime(bool realTime) => UsesRealTime = realTime;

    internal void SetLink(SceneObject? obj, Component? component)
    {
        _linkObject = obj;
        _linkComponent = component;
    }

    internal void AddCompletion(Action callback) => _onComplete += callback;
    internal void AddKill(Action callback) => _onKill += callback;
    internal void AddUpdate(Action callback) => _onUpdate += callback;

    // ---- what kinds of tween do ----

    /// <summary>Once, when its delay is over: value tweens capture their start value.</summary>
    private protected abstract void OnStart();

    /// <summary>Shows the pose at <paramref name="loopTime"/> seconds into loop number <paramref name="loop"/>.</summary>
    private protected abstract void Render(int loop, float loopTime);

    /// <summary>Progress 0..1 through the pass of <paramref name="loop"/>, reversed on the way back of a back-and-forth loop.</summary>
    private protected float Progress(int loop, float loopTime)
    {
        float p = Duration > 0f ? Math.Clamp(loopTime / Duration, 0f, 1f) : 1f;
        return LoopMode == LoopMode.BackAndForth && (loop & 1) == 1 ? 1f - p : p;
    }

    /// <summary>Shows the start again for <see cref="Restart"/>.</summary>
    private protected virtual void RenderStart() => Render(0, 0f);

    /// <summary>Forgets what the sequence that now owns it would replay: it starts over on the sequence's clock.</summary>
    private protected virtual void Rewound() { }

    // ---- driving, by the runner ----

    /// <summary>Moves it on by <paramref name="dt"/> seconds: delay, then loops, completing after the last.</summary>
    internal void Advance(float dt)
    {
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - EndTolerance) return;
            dt = MathF.Max(0f, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }
        if (!Started && !StartSafely()) return;
        for (int played = 0; ; played++)
        {
            float left = Duration - _loopTime;
            if (dt < left - EndTolerance)
            {
                _loopTime += dt;
                RenderSafely(_loop, _loopTime);
                return;
            }
            dt = MathF.Max(0f, dt - left);
            _loopTime = Duration;
            if (!RenderSafely(_loop, Duration) || State != TweenState.Playing) return;
            if (Loops != Endless && _loop >= Loops - 1)
            {
                State = TweenState.Completed;
                Invoke(_onComplete, "completion");
                return;
            }
            _loop++;
            _loopTime = 0f;
            // A zero-length loop would spin for ever inside one frame: such tweens loop once a frame.
            if (Duration <= 0f || played >= MaxLoopsPerFrame) return;
        }
    }

    /// <summary>Stops it with no callbacks (its target is gone, or its frame loop ended).</summary>
    internal void StopSilently() => State = TweenState.Killed;

    // ---- driving, by a sequence ----

    internal void AdoptBy(Sequence owner)
    {
        Owner = owner;
        State = TweenState.Playing;
        Started = false;
        _delayElapsed = 0f;
        _loop = 0;
        _loopTime = 0f;
        Rewound();
    }

    /// <summary>Shows the pose at <paramref name="time"/> seconds into this (finite) tween, delay included.</summary>
    internal void SeekFromOwner(float time)
    {
        if (State == TweenState.Killed) return;
        if (!LinkAlive)
        {
            StopSilently();
            return;
        }
        if (time < Delay)
        {
            _delayElapsed = time;
            _loop = 0;
            _loopTime = 0f;
            if (Started) RenderSafely(0, 0f);
            return;
        }
        _delayElapsed = Delay;
        if (!Started && !StartSafely()) return;
        float intoLoops = time - Delay;
        if (Duration <= 0f)
        {
            _loop = Loops - 1;
            _loopTime = 0f;
        }
        else
        {
            _loop = Math.Min((int)(intoLoops / Duration), Loops - 1);
            _loopTime = Math.Min(intoLoops - _loop * Duration, Duration);
        }
        RenderSafely(_loop, _loopTime);
    }

    internal void CompleteFromOwner()
    {
        State = TweenState.Completed;
        Invoke(_onComplete, "completion");
    }

    internal void ReopenFromOwner()
    {
        if (State == TweenState.Completed) State = TweenState.Playing;
    }

    // ---- guarded calls into game code ----

    private void JumpToEnd()
    {
        _delayElapsed = Delay;
        if (!Started && !StartSafely()) return;
        _loop = Loops == Endless ? _loop : Loops - 1;
        _loopTime = Duration;
        RenderSafely(_loop, Duration);
    }

    private bool StartSafely()
    {
        Started = true;
        try
        {
            OnStart();
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private bool RenderSafely(int loop, float loopTime, bool rewind = false)
    {
        try
        {
            if (rewind) RenderStart();
            else Render(loop, loopTime);
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
        // A failing update callback is dropped after its one log line; the tween itself runs on
        // to its end, so whatever waits for its completion still hears it.
        if (_onUpdate != null && !Invoke(_onUpdate, "update")) _onUpdate = null;
        return true;
    }

    private void Fail(Exception e)
    {
        Log.Error($"Tween {this} stopped: its getter or setter failed: {e}");
        StopSilently();
    }

    private bool Invoke(Action? callback, string kind)
    {
        if (callback == null) return true;
        try
        {
            callback();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Tween {this}: a {kind} callback failed and is switched off ({Faults.Name(callback)}): {e}");
            return false;
        }
    }

    private bool RefuseInsideSequence(string what)
    {
        if (Owner == null) return false;
        Log.Warning($"Tween {this}: {what} ignored, a tween inside a sequence follows its sequence");
        return true;
    }

    private void RefuseOnceOwned()
    {
        if (Owner != null)
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence");
    }

    private protected static float NonNegative(float seconds) => seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
}
