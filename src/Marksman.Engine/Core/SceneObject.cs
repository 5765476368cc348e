namespace Marksman.Engine.Core;

/// <summary>
/// A thing in the scene: a name, a tag, an active flag, one <see cref="Transform"/> and its components.
/// A destroyed object stays a valid C# reference; ask <see cref="Alive"/> before using one you kept.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an active root object in the current world.</summary>
    public SceneObject(string name = "New Object", Transform? transform = null)
    {
        World = World.Current;
        Name = name;
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
        World.AddRoot(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/>, keeping its local pose at the origin.</summary>
    public SceneObject(string name, SceneObject parent, Transform? transform = null) : this(name, transform)
    {
        Transform.SetParent(parent.Transform, keepWorldPose: false);
    }

    internal World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Hidden objects work as usual but are left out of finds and state dumps.</summary>
    public bool Hidden { get; set; }

    /// <summary>True for a root that stays when another scene is loaded.</summary>
    public bool SurvivesLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The one test for "does this object still exist": false for null and for destroyed objects.</summary>
    public static bool Alive(SceneObject? obj) => obj is { IsDestroyed: false };

    /// <summary>False for null, for destroyed components and for components of destroyed objects.</summary>
    public static bool Alive(Component? component) => component is { IsDestroyed: false };

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        HierarchyActivityChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already constructed component; its creation step runs now when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} was destroyed");
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component or the first found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        World.FindInChildren<T>(this, includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.FindAllInChildren(this, includeInactive, list);
        return list;
    }

    /// <summary>As above into <paramref name="into"/>, cleared first: for a search repeated during play, which then makes no garbage.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        World.FindAllInChildren(this, includeInactive, into);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    // ---- finding ----

    /// <summary>An active object by name, or by a path "Root/Child" from a root. Hidden objects are skipped.</summary>
    public static SceneObject? Find(string nameOrPath) => World.Current.Find(nameOrPath, includeInactive: false);

    public static SceneObject? Find(string nameOrPath, bool includeInactive) => World.Current.Find(nameOrPath, includeInactive);

    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindObjectsOfType<T>(includeInactive);

    // ---- destruction ----

    /// <summary>Destroys the object, its children and their components now, or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (!Alive(obj)) return;
        if (delaySeconds > 0f) { obj!.World.DestroyLater(obj, delaySeconds); return; }
        obj!.DestroyNow();
    }

    public static void Destroy(Component? component)
    {
        if (!Alive(component)) return;
        component!.SceneObject._components.Remove(component);
        component.Destroy();
    }

    /// <summary>Keeps the root of <paramref name="obj"/> when scenes change.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.SceneObject.SurvivesLoads = true;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, so a parent's OnDestroy still sees a consistent subtree above it.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.DestroyNow();
        foreach (var c in _components.ToArray()) c.Destroy();
        IsDestroyed = true;
        if (Transform.Parent == null) World.RemoveRoot(this);
        else Transform.DetachFromParentForDestroy();
    }

    /// <summary>Runs enable/disable hooks after this object's effective activity may have changed.</summary>
    internal void HierarchyActivityChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        Propagate(now, top: true);
    }

    private void Propagate(bool becameActive, bool top)
    {
        if (!top && !_activeSelf) return; // this subtree was inactive on its own account and stays so
        // By index, not over a copy: a hook may add components (they join), and switching scenery on
        // and off all through a mission must not make garbage.
        for (int i = 0; i < _components.Count; i++)
        {
            if (becameActive) _components[i].Activate();
            else _components[i].Deactivate();
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.Propagate(becameActive, top: false);
    }
}
