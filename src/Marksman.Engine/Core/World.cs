namespace Marksman.Engine.Core;

/// <summary>
/// Every object and component of a running game, and the lists the frame loop walks. One world is
/// current at a time; a host makes a new one when it starts, so tests begin from nothing.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly SlotList _update = new(SlotKind.Update);
    private readonly SlotList _lateUpdate = new(SlotKind.LateUpdate);
    private readonly SlotList _fixedUpdate = new(SlotKind.FixedUpdate);
    private readonly List<Component> _pendingStart = new();
    private readonly List<(SceneObject Target, double At)> _destroyLater = new();

    /// <summary>The world new objects join: the current run's.</summary>
    public static World Current => GameRun.Current.World;

    internal RoutineScheduler Routines { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Number of components whose Update runs each frame.</summary>
    public int UpdatingComponents => _update.LiveCount;

    public int RunningRoutines => Routines.Count;

    // ---- roots ----

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // ---- registration of frame hooks ----

    internal void Register(Component c)
    {
        var hooks = c.Overrides;
        if (hooks.Update) c.UpdateSlot = _update.Add(c);
        if (hooks.LateUpdate) c.LateUpdateSlot = _lateUpdate.Add(c);
        if (hooks.FixedUpdate) c.FixedUpdateSlot = _fixedUpdate.Add(c);
        if (c.NeedsStart && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    internal void Unregister(Component c)
    {
        _update.Remove(ref c.UpdateSlot);
        _lateUpdate.Remove(ref c.LateUpdateSlot);
        _fixedUpdate.Remove(ref c.FixedUpdateSlot);
    }

    // ---- the frame's passes, called by the loop in its fixed order ----

    /// <summary>Start for every component that became active since the last call, in the order they did.</summary>
    public void RunPendingStarts()
    {
        // Start may enable more components; they join this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsActiveAndEnabled && c.NeedsStart) c.RunStart();
        }
        _pendingStart.RemoveAll(static c => !c.NeedsStart || c.IsDestroyed);
    }

    public void RunUpdates()
    {
        var items = _update.Items;
        int n = items.Count; // components added during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c != null && !c.NeedsStart) c.RunUpdate();
        }
        _update.Compact();
    }

    public void RunLateUpdates()
    {
        var items = _lateUpdate.Items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c != null && !c.NeedsStart) c.RunLateUpdate();
        }
        _lateUpdate.Compact();
    }

    public void RunFixedUpdates()
    {
        var items = _fixedUpdate.Items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c != null && !c.NeedsStart) c.RunFixedUpdate();
        }
        _fixedUpdate.Compact();
    }

    public void RunRoutines() => Routines.Tick();

    internal void DestroyLater(SceneObject o, float seconds) => _destroyLater.Add((o, Time.GameTime + seconds));

    public void RunDelayedDestroys()
    {
        if (_destroyLater.Count == 0) return;
        for (int i = _destroyLater.Count - 1; i >= 0; i--)
        {
            var (target, at) = _destroyLater[i];
            if (Time.GameTime + 1e-7 < at) continue;
            _destroyLater.RemoveAt(i);
            SceneObject.Destroy(target);
        }
    }

    /// <summary>Tells every active component that the application went to the background or came back.</summary>
    public void BroadcastApplicationPause(bool paused)
    {
        foreach (var c in AllComponents(includeInactive: false)) c.RunApplicationPause(paused);
    }

    public void BroadcastApplicationQuit()
    {
        foreach (var c in AllComponents(includeInactive: false)) c.RunApplicationQuit();
    }

    /// <summary>Destroys every root not kept across loads (scene change).</summary>
    public void DestroyNonSurvivors()
    {
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesLoads) root.DestroyNow();
        _destroyLater.RemoveAll(static d => d.Target.IsDestroyed);
    }

    /// <summary>Destroys everything (host shutdown).</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray()) root.DestroyNow();
        Routines.StopEverything();
        _destroyLater.Clear();
        _pendingStart.Clear();
    }

    // ---- walking and finding ----

    /// <summary>Objects depth-first in hierarchy order from <paramref name="start"/>, itself first.</summary>
    public IEnumerable<SceneObject> Walk(SceneObject start, bool includeInactive)
    {
        if (start.IsDestroyed || (!includeInactive && !start.ActiveInHierarchy)) yield break;
        var stack = new Stack<Transform>();
        stack.Push(start.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.SceneObject;
            if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf)) continue;
            yield return o;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>Every object of every root in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive, bool includeHidden = false)
    {
        foreach (var root in _roots.ToArray())
        {
            if (root.Hidden && !includeHidden) continue;
            foreach (var o in Walk(root, includeInactive))
                if (includeHidden || !o.Hidden) yield return o;
        }
    }

    public IEnumerable<Component> AllComponents(bool includeInactive)
    {
        foreach (var o in AllObjects(includeInactive, includeHidden: true))
            foreach (var c in o.Components.ToArray())
                if (!c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) yield return c;
    }

    internal SceneObject? Find(string nameOrPath, bool includeInactive)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = nameOrPath[..slash];
            string rest = nameOrPath[(slash + 1)..];
            foreach (var root in _roots)
            {
                if (root.Name != rootName || root.Hidden) continue;
                var t = root.Transform.Find(rest);
                if (t != null && (includeInactive || t.SceneObject.ActiveInHierarchy)) return t.SceneObject;
            }
            return null;
        }
        foreach (var o in AllObjects(includeInactive))
            if (o.Name == nameOrPath) return o;
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(includeInactive: false))
            if (o.Tag == tag) return o;
        return null;
    }

    internal List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects(includeInactive: false))
            if (o.Tag == tag) list.Add(o);
        return list;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class => Search<T>(null, includeInactive, enabledOnly: !includeInactive, null);

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        Search(null, includeInactive, enabledOnly: !includeInactive, list);
        return list;
    }

    /// <summary>The first component of <paramref name="start"/> or below it, depth-first; disabled components count, as on an object.</summary>
    internal T? FindInChildren<T>(SceneObject start, bool includeInactive) where T : class =>
        Search<T>(start, includeInactive, enabledOnly: false, null);

    /// <summary>Every component of <paramref name="start"/> and below it into <paramref name="all"/>, depth-first.</summary>
    internal void FindAllInChildren<T>(SceneObject start, bool includeInactive, List<T> all) where T : class =>
        Search(start, includeInactive, enabledOnly: false, all);

    private readonly Stack<Transform> _searching = new();

    /// <summary>
    /// The first component of type <typeparamref name="T"/> in hierarchy order, or every one into
    /// <paramref name="all"/>, from <paramref name="start"/> down or through every root when it is
    /// null. Walked with a stack kept for it rather than iterators, so a search makes no garbage:
    /// some parts look an object up on things that happen often (a hit, a save, a slice of scenery
    /// coming round). No game code runs during the walk, so the one stack is enough.
    /// </summary>
    private T? Search<T>(SceneObject? start, bool includeInactive, bool enabledOnly, List<T>? all) where T : class
    {
        var stack = _searching;
        stack.Clear();
        if (start == null)
            for (int r = _roots.Count - 1; r >= 0; r--) stack.Push(_roots[r].Transform);
        else if (!start.IsDestroyed && (includeInactive || start.ActiveInHierarchy))
            stack.Push(start.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.SceneObject;
            if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf)) continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not T found || c.IsDestroyed || (enabledOnly && !c.IsActiveAndEnabled)) continue;
                if (all == null)
                {
                    stack.Clear();
                    return found;
                }
                all.Add(found);
            }
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
        return null;
    }

    /// <summary>
    /// A list that can lose members while it is being walked: a removed member leaves a hole that is
    /// closed after the walk, so indexes held by components stay right until then.
    /// </summary>
    private enum SlotKind { Update, LateUpdate, FixedUpdate }

    private sealed class SlotList(SlotKind kind)
    {
        public readonly List<Component?> Items = new();
        private int _holes;

        public int LiveCount => Items.Count - _holes;

        public int Add(Component c)
        {
            Items.Add(c);
            return Items.Count - 1;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            Items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            for (int r = 0; r < Items.Count; r++)
            {
                var c = Items[r];
                if (c == null) continue;
                Items[w] = c;
                SetSlot(c, w);
                w++;
            }
            Items.RemoveRange(w, Items.Count - w);
            _holes = 0;
        }

        private void SetSlot(Component c, int index)
        {
            switch (kind)
            {
                case SlotKind.Update: c.UpdateSlot = index; break;
                case SlotKind.LateUpdate: c.LateUpdateSlot = index; break;
                default: c.FixedUpdateSlot = index; break;
            }
        }
    }
}
