using Marksman.Engine.Hosting;

namespace Marksman.Sdk;

/// <summary>
/// Keeps a stand-in's per-frame callback attached to whichever frame loop is running. A host makes
/// a fresh loop for every run (and restarts real time at zero), so when the hook finds a new loop it
/// moves over and tells its owner, which starts its own state afresh as the engine does.
/// </summary>
internal sealed class FrameHook(Action tick, Action newRun)
{
    private GameLoop? _loop;

    /// <summary>True when a frame loop will call the callback; false when nothing is running.</summary>
    public bool Attach()
    {
        var current = GameLoop.Current;
        if (current == null) return false;
        if (current == _loop) return true;
        bool moved = _loop != null;
        _loop?.RemoveSystem(FramePhase.BeforeUpdate, tick);
        _loop = current;
        current.AddSystem(FramePhase.BeforeUpdate, tick);
        if (moved) newRun();
        return true;
    }

    public void Detach()
    {
        _loop?.RemoveSystem(FramePhase.BeforeUpdate, tick);
        _loop = null;
    }
}
