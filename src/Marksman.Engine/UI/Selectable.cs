using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Engine.UI;

/// <summary>The look a selectable is in, strongest first when several apply.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// The colours a selectable gives its target graphic per state, multiplied by
/// <see cref="ColorMultiplier"/>, and the real-time seconds a change of state takes to fade.
/// </summary>
public readonly record struct ColorSet(
    Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled,
    float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>White at rest, a little darker when pointed at or selected, darker pressed, faded disabled.</summary>
    public static readonly ColorSet Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the widgets a player can point at, press and select (buttons, toggles, sliders). Its
/// state — disabled, pressed, selected, highlighted (pointer over it) or normal, in that order of
/// strength — picks a colour of <see cref="Colors"/> for its <see cref="TargetGraphic"/>.
/// </summary>
public class Selectable : Component, IPointerReceiver, IStateReporter
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<Selectable> Active = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    private bool _interactable = true;
    private ColorSet _colors = ColorSet.Default;
    private bool _snapNextState = true;
    private SelectionState _shownState = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPressed = false;
            ApplyState();
        }
    }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    /// <summary>
    /// Where the arrows or a gamepad start from when nothing is selected: a screen's main action
    /// (PLAY, MISSIONS) rather than whatever happens to stand top left.
    /// </summary>
    public bool IsFirstChoice { get; set; }

    private Graphic? _targetGraphic;
    private bool _targetChosen;

    /// <summary>The graphic the colour set tints; the graphic on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetChosen && _targetGraphic == null && SceneObject is not null) _targetGraphic = GetComponent<Graphic>();
            return _targetGraphic;
        }
        set
        {
            _targetGraphic = value;
            _targetChosen = true;
            _shownState = (SelectionState)(-1);
            ApplyState();
        }
    }

    public ColorSet Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            _shownState = (SelectionState)(-1);
            ApplyState();
        }
    }

    /// <summary>
    /// A frame shown only while this is the selected widget, so the keyboard's place is always
    /// visible whatever the widget's own colours are.
    /// </summary>
    public Outline? SelectionOutline { get; set; }

    public bool IsPointerOver { get; private set; }
    public bool IsPressed { get; private set; }
    public bool IsSelected => ReferenceEquals(EventSystem.SelectedObject, SceneObject);

    public SelectionState CurrentState =>
        !IsInteractable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsSelected ? SelectionState.Selected
        : IsPointerOver ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Makes this the current selection of the UI.</summary>
    public void Select() => EventSystem.SetSelected(SceneObject);

    public virtual void ReportState(IDictionary<string, object?> fields)
    {
        fields["interactable"] = _interactable;
        if (IsSelected) fields["selected"] = true;
    }

    // ---- pointer ----

    public virtual void OnPointerEnter(PointerEvent e)
    {
        IsPointerOver = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        IsPointerOver = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        ApplyState();
    }

    public virtual void OnPointerClick(PointerEvent e) { }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        S.Active.Add(this);
        UiSystem.Ensure();
        _snapNextState = true;
        _shownState = (SelectionState)(-1);
        ApplyState();
    }

    protected override void OnDisable()
    {
        S.Active.Remove(this);
        IsPressed = false;
        IsPointerOver = false;
        _snapNextState = true;
    }

    /// <summary>Follows the selection and keeps a running colour fade going.</summary>
    protected override void Update()
    {
        ApplyState();
        TargetGraphic?.StepTintFade();
    }

    /// <summary>Shows the colour of the current state; a freshly shown widget takes it at once.</summary>
    protected void ApplyState()
    {
        if (SceneObject is null) return; // not on an object yet
        var state = CurrentState;
        if (state == _shownState) return;
        _shownState = state;
        if (SelectionOutline != null) SelectionOutline.Enabled = IsSelected && IsInteractable;
        var target = TargetGraphic;
        if (target == null || !SceneObject.Alive(target)) return;
        var color = _colors.For(state) * _colors.ColorMultiplier;
        target.FadeTint(color, _snapNextState || !IsActiveAndEnabled ? 0f : _colors.FadeDuration);
        _snapNextState = false;
        OnStateShown(state);
    }

    /// <summary>Called after the state changed (toggles show their mark, sliders nothing).</summary>
    protected virtual void OnStateShown(SelectionState state) { }

    // ---- navigation ----

    /// <summary>Lets a selected widget use an arrow key itself (a slider's left and right); true when used.</summary>
    internal virtual bool Navigate(Vector2 direction) => false;

    /// <summary>The interactable selectable on the same canvas that lies best in <paramref name="direction"/>.</summary>
    public Selectable? Neighbour(Vector2 direction)
    {
        if (Transform is not RectTransform own) return null;
        var canvas = Canvas.Of(Transform);
        var from = own.WorldCenter;
        Selectable? best = null;
        float bestScore = 0f;
        foreach (var s in S.Active)
        {
            if (s == this || !s.IsInteractable || s.Transform is not RectTransform rt || Canvas.Of(s.Transform) != canvas) continue;
            if (!Modal.Reaches(s.SceneObject)) continue;
            var d = rt.WorldCenter - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 0f) continue;
            // Nearer and straighter wins: the cosine of the angle over the distance.
            float score = along / d.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>
    /// Where keyboard navigation starts from nothing (inside <paramref name="within"/> when given):
    /// the top-left first choice shown, else the top-left interactable selectable.
    /// </summary>
    public static Selectable? FirstNavigable(Transform? within = null)
    {
        Selectable? best = null;
        (bool, float, float) bestKey = (true, float.MaxValue, float.MaxValue);
        foreach (var s in S.Active)
        {
            if (!s.IsInteractable || s.Transform is not RectTransform rt) continue;
            if (within != null && !s.Transform.IsChildOf(within)) continue;
            var c = rt.WorldCenter;
            var key = (!s.IsFirstChoice, -c.Y, c.X);
            if (key.CompareTo(bestKey) < 0)
            {
                bestKey = key;
                best = s;
            }
        }
        return best;
    }
}
