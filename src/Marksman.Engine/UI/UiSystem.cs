using Marksman.Engine.Hosting;

namespace Marksman.Engine.UI;

/// <summary>
/// Hooks the UI into the running frame loop: before any Update of each frame, canvases take the
/// window's size and the pointer and keys are handled. A new loop (a new host, a new test) begins a
/// new run, whose UI state is fresh: no selection, nothing pressed.
/// </summary>
internal static class UiSystem
{
    private static readonly Action TickAction = Tick;
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public GameLoop? _loop;
    }

    private static RunState S => Core.GameRun.Current.Get<RunState>();

    public static void Ensure()
    {
        var loop = GameLoop.Current;
        if (loop == null || ReferenceEquals(loop, S._loop)) return;
        S._loop = loop;
        loop.AddSystem(FramePhase.BeforeUpdate, TickAction);
        AutomationHooks.Pointer = UiPointerTargets.Instance;
    }

    private static void Tick()
    {
        var roots = Canvas.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].UpdateLayout();
        EventSystem.Process();
    }
}
