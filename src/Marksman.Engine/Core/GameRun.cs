using System.Runtime.CompilerServices;
using Marksman.Engine.Physics;

namespace Marksman.Engine.Core;

/// <summary>
/// One run of the game: its world and physics, its clock, and every engine-wide value (input,
/// cameras, canvases, the pointer's state, ...) together with the values the layers above keep
/// for a run (singletons' instances, the player's books, ...). A frame loop begins a run when it
/// is made, so a new host (a second start, a new test) starts from nothing: a fresh run holds each
/// value at its first state, and nobody resets anything one by one. The static façades
/// (<see cref="Time"/>, <see cref="Input.Input"/>, ...) read the current run's values.
/// <para>
/// A process that plays one game at a time (the game itself, a benchmark) reads the run it began
/// last from one field, as cheaply as the statics it replaces. A process that runs games side by
/// side (the tests) says so once with <see cref="RunSideBySide"/>: the current run then belongs to
/// the flow of work that began it (its thread and whatever it awaits or starts), and work that
/// began no run has one of its own thread's.
/// </para>
/// </summary>
public sealed class GameRun
{
    private static readonly AsyncLocal<GameRun?> FlowRun = new();
    private static GameRun? _sole;
    private static bool _sideBySide;
    [ThreadStatic] private static GameRun? _threadRun;
    [ThreadStatic] private static GameRun? _framing;
    private static int _slotCount;

    private object?[] _slots = new object?[64];
    private bool _begun;
    private readonly object _grow = new();

    private GameRun(GameRun? before)
    {
        // What outlives a run (the log and who listens to it, where the files are) goes on to the
        // next run of its flow; a thread's own run, which nobody began, hands nothing on.
        if (before is not { _begun: true }) return;
        var slots = before._slots;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is IOutlivesRun kept) Put(i, kept.ForNextRun());
    }

    /// <summary>The run of this flow of work.</summary>
    public static GameRun Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _sole ?? OfThisFlow();
    }

    private static GameRun OfThisFlow() => _framing ?? FlowRun.Value ?? (_threadRun ??= new GameRun(null));

    /// <summary>
    /// From now on runs go on side by side in this process, each in the flow that began it. Call it
    /// once, before the first run begins.
    /// </summary>
    public static void RunSideBySide()
    {
        _sideBySide = true;
        _sole = null;
    }

    public World World { get; } = new();

    internal PhysicsWorld Physics { get; } = new();

    internal Time.State Clock { get; } = new();

    /// <summary>The frame loop that runs this run, until it shuts down.</summary>
    internal Hosting.GameLoop? Loop { get; set; }

    /// <summary>
    /// This run's <typeparamref name="T"/>: the state a holder of run-wide values keeps, made at
    /// its first state when the run first asks for it.
    /// </summary>
    public T Get<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        var slots = _slots;
        if ((uint)i < (uint)slots.Length && slots[i] is { } held) return Unsafe.As<T>(held);
        return Make<T>(i);
    }

    private T Make<T>(int i) where T : class, new()
    {
        lock (_grow)
        {
            if (i < _slots.Length && _slots[i] is T held) return held;
            var made = new T();
            Put(i, made);
            return made;
        }
    }

    private void Put(int i, object value)
    {
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        _slots[i] = value;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }

    /// <summary>
    /// Ends this flow's current run (everything in its world is destroyed) and begins a fresh one,
    /// which becomes the current run of this flow and of everything it goes on to start.
    /// </summary>
    public static GameRun Begin()
    {
        var before = Current;
        before.World.Clear();
        var run = new GameRun(before) { _begun = true };
        FlowRun.Value = run;
        if (!_sideBySide) _sole = run;
        return run;
    }

    /// <summary>
    /// Makes <paramref name="run"/> the current run of this thread until the returned scope ends:
    /// a host's frame and its shutdown work in the host's own run, whichever flow calls them, and
    /// read it without asking the flow.
    /// </summary>
    public static FrameScope Enter(GameRun run)
    {
        var scope = new FrameScope(_framing, _sole);
        _framing = run;
        if (!_sideBySide) _sole = run;
        return scope;
    }

    public readonly struct FrameScope(GameRun? outerFrame, GameRun? outerSole) : IDisposable
    {
        public void Dispose()
        {
            _framing = outerFrame;
            if (!_sideBySide) _sole = outerSole;
        }
    }
}

/// <summary>Run-wide state that a new run takes over from the one before (the log, the folders).</summary>
public interface IOutlivesRun
{
    /// <summary>The next run's own copy: what one run then changes, the other does not see.</summary>
    object ForNextRun();
}
