using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a button's click, a scroll view's drag start). Listeners added
/// or removed while the event runs take effect from its next run. A listener that throws is logged
/// and the others still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    /// <param name="owner">Named in the log when a listener fails ("Play Button click").</param>
    public UiEvent(string owner = "UI event") => Owner = owner;

    public string Owner { get; internal set; }

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the most recently added registration of <paramref name="listener"/>; false when there was none.</summary>
    public bool RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return false;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
        return true;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e)
            {
                Log.Error($"{Owner} listener failed and is switched off ({Faults.Name(snapshot[i])}): {e}");
                RemoveListener(snapshot[i]);
            }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> that hands its listeners a value (a slider's value, a toggle's state).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public UiEvent(string owner = "UI event") => Owner = owner;

    public string Owner { get; internal set; }

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public bool RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return false;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
        return true;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e)
            {
                Log.Error($"{Owner} listener failed and is switched off ({Faults.Name(snapshot[i])}): {e}");
                RemoveListener(snapshot[i]);
            }
        }
    }
}
