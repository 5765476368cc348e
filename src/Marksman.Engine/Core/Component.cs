using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Marksman.Engine.Core;

public enum ComponentState { Created, Awake, Started, Destroyed }

/// <summary>
/// Base of everything that lives on a <see cref="SceneObject"/>.
/// <para>Hook order, kept in one place:</para>
/// <list type="number">
/// <item><see cref="Awake"/> once, when added to an active object (or when its object first becomes active);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="Start"/> once, at the next frame start before its first frame hooks;</item>
/// <item>each frame: fixed steps (<see cref="FixedUpdate"/>, then trigger hooks) as many as game time
/// allows, then <see cref="Update"/>, then routines, then tweens, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled (its routines stop with an object that goes inactive);</item>
/// <item><see cref="OnDestroy"/> once, after OnDisable, when it or its object is destroyed.</item>
/// </list>
/// <see cref="OnApplicationPause"/> runs on active components when the application goes to the
/// background (true) and returns (false). The frame loop in <c>Hosting/GameLoop</c> is the
/// authority on the per-frame order.
/// </summary>
// The hooks a component overrides are found by reflection once per type; the trimmed build keeps
// them on every component type for that.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();
    private bool _enabled = true;
    private bool _on;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public ComponentState State { get; private set; } = ComponentState.Created;
    public bool IsDestroyed => State == ComponentState.Destroyed || SceneObject is not { IsDestroyed: false };

    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal Hooks Overrides { get; private set; }
    internal bool NeedsStart => State == ComponentState.Awake;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (State is ComponentState.Created or ComponentState.Destroyed || !SceneObject.ActiveInHierarchy) return;
            if (value) TurnOn(); else TurnOff(stopRoutines: false);
        }
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _on;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>Starts a frame-resumed routine owned by this component; it runs to its first wait now.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        if (!_on)
        {
            Log.Warning($"Routine not started: {SceneObject.Name} is inactive");
            routine.Stop();
            return routine;
        }
        SceneObject.World.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.World.Routines.StopAll(this);

    // ---- helpers that read like the rest of the game ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- lifecycle plumbing ----

    internal void Attach(SceneObject owner)
    {
        if (SceneObject != null) throw new InvalidOperationException("A component belongs to one object");
        SceneObject = owner;
        var type = GetType();
        if (!HookCache.TryGetValue(type, out var hooks)) HookCache[type] = hooks = Hooks.Of(type);
        Overrides = hooks;
    }

    internal void Activate()
    {
        if (State == ComponentState.Destroyed) return;
        if (State == ComponentState.Created)
        {
            State = ComponentState.Awake;
            Guard(Hook.Awake);
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled) TurnOn();
    }

    internal void Deactivate() => TurnOff(stopRoutines: true);

    internal void RunStart()
    {
        State = ComponentState.Started;
        Guard(Hook.Start);
    }

    // The per-frame hooks call directly: a method-group delegate here would allocate every frame.
    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { Failed(nameof(Update), e); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Failed(nameof(LateUpdate), e); }
    }

    internal void RunFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Failed(nameof(FixedUpdate), e); }
    }

    internal void RunTriggerHook(Physics.Collider other, bool enter)
    {
        try
        {
            if (enter) OnTriggerEnter(other); else OnTriggerExit(other);
        }
        catch (Exception e) { Failed(enter ? nameof(OnTriggerEnter) : nameof(OnTriggerExit), e); }
    }

    internal void RunApplicationPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { Failed(nameof(OnApplicationPause), e); }
    }

    internal void RunApplicationQuit()
    {
        try { OnApplicationQuit(); }
        catch (Exception e) { Failed(nameof(OnApplicationQuit), e); }
    }

    internal void Destroy()
    {
        if (State == ComponentState.Destroyed) return;
        bool wasAwake = State != ComponentState.Created;
        TurnOff(stopRoutines: true);
        SceneObject.World.Routines.StopAll(this);
        State = ComponentState.Destroyed;
        if (wasAwake) Guard(Hook.OnDestroy);
    }

    private void TurnOn()
    {
        if (_on) return;
        _on = true;
        SceneObject.World.Register(this);
        Guard(Hook.OnEnable);
    }

    private void TurnOff(bool stopRoutines)
    {
        if (stopRoutines && State != ComponentState.Destroyed) SceneObject.World.Routines.StopAll(this);
        if (!_on) return;
        _on = false;
        SceneObject.World.Unregister(this);
        Guard(Hook.OnDisable);
    }

    private enum Hook { Awake, Start, OnEnable, OnDisable, OnDestroy }

    // A switch, not a delegate: objects are switched on and off all through a mission, and a
    // method-group delegate would be garbage every time.
    private void Guard(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.Start: Start(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.OnDisable: OnDisable(); break;
                default: OnDestroy(); break;
            }
        }
        catch (Exception e) { Failed(hook.ToString(), e); }
    }

    /// <summary>
    /// A hook that threw: logged once with its stack, and the component is switched off so the
    /// same fault is not logged again every frame; the rest of the scene goes on.
    /// </summary>
    internal void Failed(string what, Exception e)
    {
        Log.Error($"{GetType().Name}.{what} on {SceneObject.Name} failed and the component is switched off: {e}");
        Enabled = false;
    }

    /// <summary>A routine that threw: logged and stopped; its component carries on.</summary>
    internal void RoutineFailed(Exception e) =>
        Log.Error($"A routine of {GetType().Name} on {SceneObject.Name} failed: {e}");

    internal readonly record struct Hooks(bool Update, bool LateUpdate, bool FixedUpdate)
    {
        public static Hooks Of(
            [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t) => new(
            Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate)), Overrides(t, nameof(FixedUpdate)));

        private static bool Overrides(
            [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }
}
