using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;

namespace Marksman.Engine.UI;

/// <summary>
/// The one current selection of the whole UI, and the pointer's way into it.
/// <para>Each frame, before any Update, the pointer is hit-tested against every canvas from the top:
/// the top-most raycast target under it wins, and the nearest receiver at or above that target hears
/// enter, leave, press, release and click. A press selects the selectable it lands on (or clears the
/// selection when it lands on none); a release over the same receiver clicks it unless the pointer
/// was dragged. Arrow keys (the gamepad's d-pad and left stick) move the selection between
/// selectables, Enter (A) submits it, Esc (B) is the top dialog's cancel or else <see cref="Back"/>.</para>
/// <para>Pointer and keys are read in real time, so menus work while the game is paused.</para>
/// </summary>
public static class EventSystem
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly PointerEvent Event = new();
        public SceneObject? _selected;
        public IPointerReceiver? _hover;
        public Component? _hoverComponent;
        public IPointerReceiver? _pressReceiver;
        public Component? _pressComponent;
        public IDragReceiver? _dragReceiver;
        public Component? _dragComponent;
        public bool _pressing;
        public bool _dragging;
        public Vector2 _lastCanvasPoint;
        public Canvas? _pressCanvas;
        public SceneObject? _pressedObject;
        public float DragThreshold = 10f;
        public bool KeyboardNavigation = true;
        public Action? Back;
        public Action<SceneObject?>? SelectionChanged;
        public SceneObject? ObjectUnderPointer;
        public int PlayerMoves;
        public Selectable? PlayerMovedTo;
        public Vector2 _padHeld;
        public double _padRepeatAt;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>Canvas pixels the pointer must travel from a press before it becomes a drag.</summary>
    public static float DragThreshold { get => S.DragThreshold; set => S.DragThreshold = value; }

    /// <summary>Arrow keys (and the gamepad's d-pad and left stick) move the selection and Enter (A) clicks it (on by default).</summary>
    public static bool KeyboardNavigation { get => S.KeyboardNavigation; set => S.KeyboardNavigation = value; }

    /// <summary>
    /// What Esc or the gamepad's B does when no dialog is up (a dialog's own cancel comes first);
    /// nothing when unset. The main menu steps back through its windows with it. Cleared with the scene.
    /// </summary>
    public static Action? Back { get => S.Back; set => S.Back = value; }

    /// <summary>The selected object, or null when nothing is selected or it was destroyed.</summary>
    public static SceneObject? SelectedObject => SceneObject.Alive(S._selected) ? S._selected : null;

    /// <summary>The selectable on the selected object, if it has one.</summary>
    public static Selectable? SelectedSelectable => SelectedObject?.GetComponent<Selectable>();

    /// <summary>Raised after the selection changed, with the new selection (null when cleared).</summary>
    public static event Action<SceneObject?>? SelectionChanged { add => S.SelectionChanged += value; remove => S.SelectionChanged -= value; }

    /// <summary>The object of the top-most raycast target under the pointer this frame.</summary>
    public static SceneObject? ObjectUnderPointer { get => S.ObjectUnderPointer; private set => S.ObjectUnderPointer = value; }

    /// <summary>True when the pointer is over the UI, so game input (shooting, turning) can leave it alone.</summary>
    public static bool IsPointerOverUi => ObjectUnderPointer != null;

    /// <summary>
    /// True while the cursor is captured for play: it turns the view and points at nothing. A dialog
    /// that opened since the game last decided takes the pointer back at once.
    /// </summary>
    public static bool PointerIsView => Input.Input.CursorCaptured && !Modal.AnyOpen;

    /// <summary>True while a press that began on the UI is held.</summary>
    public static bool IsPointerCapturedByUi => S._pressing && S._pressedObject != null;

    /// <summary>
    /// Counts the player's own moves on the selection: a press on a selectable, an arrow key, Enter.
    /// A selection made by code (a dialog picking its default button as it opens, a screen handing
    /// the selection back) is no move; the button sounds listen for these alone.
    /// </summary>
    public static int PlayerMoves { get => S.PlayerMoves; private set => S.PlayerMoves = value; }

    /// <summary>What the player's last move went to, whatever code selected after it.</summary>
    public static Selectable? PlayerMovedTo { get => S.PlayerMovedTo; private set => S.PlayerMovedTo = value; }

    /// <summary>The player's own move onto <paramref name="selectable"/>, counted even when it was selected already.</summary>
    public static void SelectForPlayer(Selectable selectable)
    {
        PlayerMoves++;
        PlayerMovedTo = selectable;
        SetSelected(selectable.SceneObject);
    }

    public static void SetSelected(SceneObject? obj)
    {
        if (!SceneObject.Alive(obj)) obj = null;
        if (ReferenceEquals(obj, SelectedObject)) return;
        S._selected = obj;
        UiSystem.Ensure();
        var handlers = S.SelectionChanged;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<SceneObject?>>())
        {
            try { handler(obj); }
            catch (Exception e)
            {
                Log.Error($"Selection listener failed and is switched off ({Faults.Name(handler)}): {e}");
                SelectionChanged -= handler;
            }
        }
    }

    public static void ClearSelection() => SetSelected(null);

    /// <summary>The top-most raycast target at a window pixel, and the canvas it is on.</summary>
    public static Graphic? Raycast(Vector2 windowPoint, out Canvas? canvas)
    {
        canvas = null;
        // A captured cursor points at nothing; it is the player's view, not a pointer.
        if (PointerIsView) return null;
        var roots = Canvas.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            var hit = RaycastIn(c.Transform, c.WindowToCanvas(windowPoint), Rect.Infinite);
            if (hit != null)
            {
                // Behind a modal dialog nothing takes the pointer, whatever canvas it is on.
                if (!Modal.Reaches(hit.SceneObject)) return null;
                canvas = c;
                return hit;
            }
        }
        return null;
    }

    public static Graphic? Raycast(Vector2 windowPoint) => Raycast(windowPoint, out _);

    /// <summary>The nearest enabled component of type T at or above <paramref name="o"/>.</summary>
    public static T? FindReceiver<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T r && components[i].IsActiveAndEnabled) return r;
        }
        return null;
    }

    /// <summary>One frame of pointer and key handling; the UI system calls it before Update.</summary>
    internal static void Process()
    {
        ProcessPointer();
        if (KeyboardNavigation) ProcessKeys();
    }

    private static void ProcessPointer()
    {
        var state = S;
        var window = Input.Input.MousePosition;
        var hit = Raycast(window, out var canvas);
        var hitObject = hit?.SceneObject;
        ObjectUnderPointer = hitObject;
        var receiver = FindReceiver<IPointerReceiver>(hitObject);
        FillEvent(window, canvas ?? state._pressCanvas);

        // Leave and enter; a receiver that died since last frame is simply forgotten.
        if (!ReferenceEquals(receiver, state._hover))
        {
            if (state._hover != null && SceneObject.Alive(state._hoverComponent)) Pointer(state._hoverComponent!, state._hover, PointerCall.Exit);
            state._hover = receiver;
            state._hoverComponent = receiver as Component;
            if (receiver != null) Pointer(state._hoverComponent!, receiver, PointerCall.Enter);
        }

        if (Input.Input.GetMouseButtonDown(MouseButton.Left)) Press(window, canvas, hitObject, receiver);

        if (state._pressing && !state._dragging && state._dragReceiver != null && SceneObject.Alive(state._dragComponent))
        {
            var now = state.Event.Position;
            if (Vector2.Distance(now, state.Event.PressPosition) >= DragThreshold)
            {
                state._dragging = true;
                // The press becomes a drag: the button it began on is released without a click.
                if (state._pressReceiver != null && SceneObject.Alive(state._pressComponent)) Pointer(state._pressComponent!, state._pressReceiver, PointerCall.Up);
                state._pressReceiver = null;
                state._pressComponent = null;
                Drag(state._dragComponent!, state._dragReceiver, DragCall.Start);
            }
        }
        if (state._dragging && state._dragReceiver != null && SceneObject.Alive(state._dragComponent))
        {
            var now = state.Event.Position;
            state.Event.Delta = now - state._lastCanvasPoint;
            state._lastCanvasPoint = now;
            if (state.Event.Delta != Vector2.Zero)
                Drag(state._dragComponent!, state._dragReceiver, DragCall.Move);
        }

        if (state._pressing && !Input.Input.GetMouseButton(MouseButton.Left)) Release(receiver);

        float wheel = Input.Input.MouseWheel;
        if (wheel != 0f)
        {
            var scroll = FindReceiver<IScrollReceiver>(hitObject);
            if (scroll != null)
            {
                try { scroll.OnScroll(wheel, state.Event); }
                catch (Exception e) { ((Component)scroll).Failed("scroll", e); }
            }
        }
    }

    /// <summary>
    /// Lets go of the pointer's press without a click: the press was taken for something else (the
    /// options' rebinding took the button as its answer). Presses come in before any Update.
    /// </summary>
    public static void CancelPress()
    {
        var state = S;
        if (!state._pressing) return;
        if (state._pressReceiver != null && SceneObject.Alive(state._pressComponent)) Pointer(state._pressComponent!, state._pressReceiver, PointerCall.Up);
        state._pressReceiver = null;
        state._pressComponent = null;
        state._dragReceiver = null;
        state._dragComponent = null;
    }

    private static void Press(Vector2 window, Canvas? canvas, SceneObject? hitObject, IPointerReceiver? receiver)
    {
        var state = S;
        state._pressing = true;
        state._dragging = false;
        state._pressCanvas = canvas;
        state._pressedObject = hitObject;
        FillEvent(window, canvas);
        state.Event.PressPosition = state.Event.Position;
        state.Event.PressedObject = hitObject;
        state._lastCanvasPoint = state.Event.Position;
        state._pressReceiver = receiver;
        state._pressComponent = receiver as Component;
        state._dragReceiver = FindReceiver<IDragReceiver>(hitObject);
        state._dragComponent = state._dragReceiver as Component;

        // The press decides the selection: the selectable pressed, or nothing.
        var selectable = FindReceiver<Selectable>(hitObject);
        if (selectable is not { IsInteractable: true }) ClearSelection();
        else SelectForPlayer(selectable);

        if (receiver != null) Pointer(state._pressComponent!, receiver, PointerCall.Down);
    }

    private static void Release(IPointerReceiver? receiverUnderPointer)
    {
        var state = S;
        if (state._dragging)
        {
            if (state._dragReceiver != null && SceneObject.Alive(state._dragComponent))
                Drag(state._dragComponent!, state._dragReceiver, DragCall.End);
        }
        else if (state._pressReceiver != null && SceneObject.Alive(state._pressComponent))
        {
            var pressed = state._pressReceiver;
            Pointer(state._pressComponent!, pressed, PointerCall.Up);
            if (ReferenceEquals(receiverUnderPointer, pressed)) Pointer(state._pressComponent!, pressed, PointerCall.Click);
        }
        state._pressing = state._dragging = false;
        state._pressReceiver = null;
        state._pressComponent = null;
        state._dragReceiver = null;
        state._dragComponent = null;
        state._pressedObject = null;
        state._pressCanvas = null;
    }

    private static void FillEvent(Vector2 window, Canvas? canvas)
    {
        var state = S;
        state.Event.WindowPosition = window;
        state.Event.Canvas = canvas;
        state.Event.Position = canvas?.WindowToCanvas(window) ?? window;
    }

    /// <summary>
    /// The gamepad drives the menus unless the game has it: in play (the cursor captured, no dialog
    /// up) its A holds the breath and its d-pad is free, and neither may press a button left selected.
    /// </summary>
    private static bool PadInMenus => !PointerIsView;

    private static void ProcessKeys()
    {
        Modal.KeepSelection();
        bool pad = PadInMenus;
        if (Input.Input.GetKeyDown(Key.Escape) || (pad && Gamepad.GetButtonDown(GamepadButton.B)))
        {
            var modal = Modal.Top;
            var back = modal == null ? Back : null;
            if (modal != null || back != null)
            {
                Input.Input.Consume(Key.Escape);
                Gamepad.Consume(GamepadButton.B);
                if (modal != null)
                {
                    try { modal.Cancel?.Invoke(); }
                    catch (Exception e) { modal.Failed("cancel", e); }
                }
                else
                {
                    try { back!(); }
                    catch (Exception e) { Log.Error($"Going back failed: {e}"); }
                }
                return;
            }
        }
        var selected = SelectedSelectable;
        // Alt+Enter belongs to the window (fullscreen), not to the selected button.
        bool alt = Input.Input.GetKey(Key.LeftAlt) || Input.Input.GetKey(Key.RightAlt);
        bool padSubmit = pad && Gamepad.GetButtonDown(GamepadButton.A);
        if ((Input.Input.GetKeyDown(Key.Enter) && !alt) || padSubmit)
        {
            var submit = SelectedObject?.GetComponent<ISubmitReceiver>();
            if (submit != null && selected is not { IsInteractable: false } && Modal.Reaches(SelectedObject))
            {
                if (selected != null) SelectForPlayer(selected);
                // Taken after the submit, which may ask which of the two pressed it.
                try { submit.OnSubmit(); }
                catch (Exception e) { ((Component)submit).Failed("submit", e); }
                Input.Input.Consume(Key.Enter);
                Gamepad.Consume(GamepadButton.A);
            }
            return;
        }
        Vector2 dir = Input.Input.GetKeyDown(Key.Up) ? Vector2.UnitY
            : Input.Input.GetKeyDown(Key.Down) ? -Vector2.UnitY
            : Input.Input.GetKeyDown(Key.Left) ? -Vector2.UnitX
            : Input.Input.GetKeyDown(Key.Right) ? Vector2.UnitX
            : pad ? PadMove() : Vector2.Zero;
        if (dir == Vector2.Zero) return;
        if (selected is { IsActiveAndEnabled: true } && Modal.Reaches(selected.SceneObject))
        {
            if (selected.Navigate(dir)) return;
            if (selected.Neighbour(dir) is { } next) SelectForPlayer(next);
            return;
        }
        if (Selectable.FirstNavigable(Modal.Top?.Transform) is { } first) SelectForPlayer(first);
    }

    /// <summary>
    /// The d-pad or the left stick as a move of the selection: once when pushed, then again while
    /// held, first after <see cref="PadRepeatDelay"/> and then every <see cref="PadRepeatInterval"/>
    /// (so a slider runs along under a held push). Real time, as the rest of the menus.
    /// </summary>
    private static Vector2 PadMove()
    {
        var state = S;
        Vector2 dir = Gamepad.GetButton(GamepadButton.DpadUp) ? Vector2.UnitY
            : Gamepad.GetButton(GamepadButton.DpadDown) ? -Vector2.UnitY
            : Gamepad.GetButton(GamepadButton.DpadLeft) ? -Vector2.UnitX
            : Gamepad.GetButton(GamepadButton.DpadRight) ? Vector2.UnitX
            : Vector2.Zero;
        var stick = Gamepad.Stick(GamepadStick.Left);
        if (dir == Vector2.Zero && stick.Length() >= Gamepad.StickThreshold)
            dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        double now = Time.RealTime;
        if (dir == Vector2.Zero || dir != state._padHeld)
        {
            state._padHeld = dir;
            state._padRepeatAt = now + PadRepeatDelay;
            return dir;
        }
        if (now < state._padRepeatAt) return Vector2.Zero;
        state._padRepeatAt = now + PadRepeatInterval;
        return dir;
    }

    private const double PadRepeatDelay = 0.45, PadRepeatInterval = 0.12;

    private enum PointerCall { Enter, Exit, Down, Up, Click }

    private enum DragCall { Start, Move, End }

    /// <summary>A receiver that throws is logged; the pointer goes on. No closures: this runs every frame of a drag.</summary>
    private static void Pointer(Component owner, IPointerReceiver r, PointerCall call)
    {
        var state = S;
        try
        {
            switch (call)
            {
                case PointerCall.Enter: r.OnPointerEnter(state.Event); break;
                case PointerCall.Exit: r.OnPointerExit(state.Event); break;
                case PointerCall.Down: r.OnPointerDown(state.Event); break;
                case PointerCall.Up: r.OnPointerUp(state.Event); break;
                default: r.OnPointerClick(state.Event); break;
            }
        }
        catch (Exception e) { owner.Failed($"pointer {call}", e); }
    }

    private static void Drag(Component owner, IDragReceiver r, DragCall call)
    {
        var state = S;
        try
        {
            switch (call)
            {
                case DragCall.Start: r.OnDragStart(state.Event); break;
                case DragCall.Move: r.OnDrag(state.Event); break;
                default: r.OnDragEnd(state.Event); break;
            }
        }
        catch (Exception e) { owner.Failed($"drag {call}", e); }
    }

    private static Graphic? RaycastIn(Transform t, Vector2 p, Rect clip)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var components = o.Components;
        var childClip = clip;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectClip { IsActiveAndEnabled: true } && t is RectTransform rt)
                childClip = childClip.Intersect(rt.WorldRect);
        }
        if (childClip.Contains(p))
        {
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var hit = RaycastIn(t.GetChild(i), p, childClip);
                if (hit != null) return hit;
            }
        }
        if (!clip.Contains(p)) return null;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g
                && t is RectTransform r && r.ContainsWorldPoint(p))
                return g;
        }
        return null;
    }
}
