namespace Marksman.Engine.Tweening;

/// <summary>
/// A timeline of tweens, each placed at a time: <see cref="Append"/> after everything so far,
/// <see cref="Join"/> alongside the last appended one, <see cref="Insert"/> at a given time (several
/// at one time run in parallel). Its duration is the end of its last child.
/// <para>
/// The sequence owns its children: they leave the frame loop and follow the sequence's clock, its
/// pause and its time mode (their own <see cref="TweenSettings.InRealTime{T}"/> no longer counts);
/// their own Play, Pause, Restart and Kill are ignored with a warning. A child's delay and loops
/// count as part of its length, so set them before adding it; endless children have no length and
/// are refused. A child reads its start value when the sequence reaches it, so a second colour tween
/// starts from the colour the first one left. Children complete (and run their callbacks) when the
/// sequence passes their end going forward. Tweens placed at the same time are applied in the order
/// they were added, so on a shared value the later one wins.
/// </para>
/// <para>
/// Add children in the frame the sequence is made; once it has started playing it takes no more.
/// Loops and delay of the sequence itself work as for any tween: a restarting loop rewinds every
/// child to its start, a back-and-forth loop plays the whole timeline backwards. Sequences do not
/// ease their timeline; their children carry the eases.
/// </para>
/// </summary>
public sealed class Sequence : Tween
{
    private const float EndTolerance = 1e-5f;

    private readonly List<Entry> _entries = new();
    private float _lastAppendAt;
    private float _lastPosition = -1f;
    private int _renderedLoop;

    internal Sequence() : base(0f) { }

    /// <summary>Number of children placed so far, callbacks included.</summary>
    public int Count => _entries.Count;

    /// <summary>Places <paramref name="tween"/> at the current end, so it starts when everything before it has ended.</summary>
    public Sequence Append(Tween tween)
    {
        float at = Duration;
        Place(at, tween);
        _lastAppendAt = at;
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start time of the last appended tween (0 when none), in parallel with it.</summary>
    public Sequence Join(Tween tween)
    {
        Place(_lastAppendAt, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start <paramref name="atSeconds"/> into the sequence; 0 runs it from the start, in parallel.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        Place(NonNegative(atSeconds), tween);
        return this;
    }

    /// <summary>Moves the end on by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        RefuseOnceStarted();
        Duration += NonNegative(seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches the current end going forward.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches <paramref name="atSeconds"/> going forward.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var mark = new CallbackMark();
        mark.AddCompletion(callback);
        Place(NonNegative(atSeconds), mark);
        return this;
    }

    private void Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RefuseOnceStarted();
        for (Tween? s = this; s != null; s = s.Owner)
            if (s == tween) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (tween.Owner != null) throw new ArgumentException("The tween already belongs to a sequence", nameof(tween));
        if (tween.IsKilled) throw new ArgumentException("A killed tween cannot join a sequence", nameof(tween));
        if (tween.Loops == Endless) throw new ArgumentException("An endless tween has no end for a sequence to place", nameof(tween));
        tween.AdoptBy(this);
        float length = tween.TotalDuration;
        _entries.Add(new Entry(tween, at, length));
        Duration = MathF.Max(Duration, at + length);
    }

    private void RefuseOnceStarted()
    {
        if (Started) throw new InvalidOperationException("A sequence takes tweens only until it starts playing");
    }

    private protected override void OnStart() { }

    private protected override void Render(int loop, float loopTime)
    {
        if (loop != _renderedLoop)
        {
            if (LoopMode == LoopMode.Restart) RewindToStart();
            _renderedLoop = loop;
        }
        float position = LoopMode == LoopMode.BackAndForth && (loop & 1) == 1 ? Duration - loopTime : loopTime;
        float last = _lastPosition;
        var entries = _entries;
        // Only children whose span the timeline swept since the last frame are written: the others
        // already rest at their end (passed) or their start (not reached), and writing them again
        // would undo a neighbour that shares their value.
        if (position >= last)
        {
            // Forward: in the order added, so the latest of tweens sharing a value is written last.
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                var t = e.Tween;
                float local = position - e.At;
                if (t.IsKilled || local < -EndTolerance || e.At + e.Length < last) continue;
                bool reached = local >= e.Length - EndTolerance;
                t.SeekFromOwner(reached ? e.Length : Math.Max(local, 0f));
                if (reached && t.State == TweenState.Playing) t.CompleteFromOwner();
            }
        }
        else
        {
            // Backward: in reverse, so of tweens sharing a value the earliest restores its start last.
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                var t = e.Tween;
                float local = position - e.At;
                if (t.IsKilled || !t.Started || e.At > last || e.At + e.Length < position) continue;
                t.SeekFromOwner(local <= EndTolerance ? 0f : Math.Min(local, e.Length));
                // Passing back over a point (or reaching the very start) lets it fire again going forward.
                if (local < e.Length - EndTolerance || local <= EndTolerance) t.ReopenFromOwner();
            }
        }
        _lastPosition = position;
    }

    private protected override void RenderStart()
    {
        RewindToStart();
        _renderedLoop = 0;
    }

    /// <summary>Every child that has started goes back to its start, latest first, and may complete again.</summary>
    private void RewindToStart()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var t = _entries[i].Tween;
            if (t.IsKilled || !t.Started) continue;
            t.SeekFromOwner(0f);
            t.ReopenFromOwner();
        }
        _lastPosition = -1f;
    }

    private protected override void Rewound()
    {
        _lastPosition = -1f;
        _renderedLoop = 0;
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.AdoptBy(this);
    }

    private readonly record struct Entry(Tween Tween, float At, float Length);

    /// <summary>A point on the timeline whose completion is a callback.</summary>
    private sealed class CallbackMark() : Tween(0f)
    {
        private protected override void OnStart() { }
        private protected override void Render(int loop, float loopTime) { }
    }
}
