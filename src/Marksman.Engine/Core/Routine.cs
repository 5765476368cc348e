using System.Collections;

namespace Marksman.Engine.Core;

/// <summary>Something a routine can yield to wait on; it resumes when <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Resumes after this many seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>
/// A frame-resumed routine: an enumerator stepped once per frame, after the frame updates, until it ends.
/// Yield <c>null</c> for one frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// an <see cref="IYieldInstruction"/>, another <see cref="Routine"/> (waits until it ends), or an
/// <see cref="IEnumerator"/>, which runs inline as part of this routine. It dies with its owner's object.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private double _resumeAt;
    private bool _resumeOnRealTime;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    bool IYieldInstruction.KeepWaiting => !IsDone;
    internal int SteppedOnFrame = -1;

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
        _waitingOn = null;
    }

    /// <summary>True when the current wait is over.</summary>
    internal bool Ready()
    {
        switch (_waitingOn)
        {
            case null:
                return true;
            case WaitForSeconds or WaitForSecondsRealtime:
                double now = _resumeOnRealTime ? Time.RealTime : Time.GameTime;
                // A small allowance so float frame times summing to the wait do not miss it by a hair.
                return now >= _resumeAt - 1e-7;
            case IYieldInstruction instruction:
                return !instruction.KeepWaiting;
            default:
                return true;
        }
    }

    /// <summary>Advances to the next wait, running nested enumerators inline.</summary>
    internal void Step()
    {
        SteppedOnFrame = Time.FrameCount;
        _waitingOn = null;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Owner.RoutineFailed(e);
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside itself
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    _waitingOn = w;
                    _resumeOnRealTime = false;
                    _resumeAt = Time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    _waitingOn = w;
                    _resumeOnRealTime = true;
                    _resumeAt = Time.RealTime + w.Seconds;
                    return;
                default:
                    _waitingOn = yielded;
                    return;
            }
        }
        if (_stack.Count == 0) IsDone = true;
    }
}

/// <summary>Runs every live routine once a frame, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();

    public int Count => _routines.Count + _added.Count;

    public void Start(Routine routine)
    {
        routine.Step();
        if (!routine.IsDone) _added.Add(routine);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
        foreach (var r in _added) if (r.Owner == owner) r.Stop();
    }

    public void StopEverything()
    {
        foreach (var r in _routines) r.Stop();
        foreach (var r in _added) r.Stop();
        _routines.Clear();
        _added.Clear();
    }

    /// <summary>Resumes routines whose waits are over; ones that already ran this frame wait for the next.</summary>
    public void Tick()
    {
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
        int frame = Time.FrameCount;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.SteppedOnFrame == frame || !r.Ready()) continue;
            r.Step();
        }
        _routines.RemoveAll(static r => r.IsDone);
    }
}
