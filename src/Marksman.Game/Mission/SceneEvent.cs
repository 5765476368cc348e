using Marksman.Engine.Core;

namespace Marksman.Game.Mission;

/// <summary>
/// An event whose receivers the scene chooses: each binding names the object that receives it and
/// what to call. Receivers are kept in binding order, so a component can ask who the first one is
/// (the end point asks whether it ends the mission).
/// </summary>
public sealed class SceneEvent
{
    private readonly List<(object? Receiver, Action Call)> _bindings = new();

    public int Count => _bindings.Count;

    /// <summary>The receiver of the first binding, or null when nothing is bound.</summary>
    public object? FirstReceiver => _bindings.Count > 0 ? _bindings[0].Receiver : null;

    public void Bind(object? receiver, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _bindings.Add((receiver, call));
    }

    public void Clear() => _bindings.Clear();

    /// <summary>Calls every binding in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        // A receiver may bind or clear while it is called; walk a copy.
        foreach (var (receiver, call) in _bindings.ToArray())
        {
            try { call(); }
            catch (Exception e) { Log.Error($"A scene event receiver ({receiver?.GetType().Name ?? "none"}) failed: {e}"); }
        }
    }
}
