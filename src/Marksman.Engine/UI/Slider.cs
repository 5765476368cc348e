/*
 * Turns presses, drags, arrow keys and assignments into one number and shows it by moving the
 * anchors of two rectangles. Pointer input becomes a fraction of an area in SetFromPointer, then
 * passes through NormalizedValue and Value into Set, the one place that writes the stored number.
 * Set limits it, redraws through UpdateVisuals and only then raises the change event. Between
 * press and release the canvas held in _dragCanvas lets Update poll the mouse each frame.
 */
using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the player sets by pressing
/// or dragging along the slider, or with the arrow keys while it is selected. <see cref="FillRect"/>
/// stretches from the start to the value and <see cref="HandleRect"/> sits at it; both are placed by
/// their anchors inside their parent (the fill and handle areas).
/// </summary>
public sealed class Slider : Selectable, IDragReceiver
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    /// <summary>
    /// Non-null while a press or drag is being followed; Update needs it to convert the mouse
    /// position, and release or drag end clears it.
    /// </summary>
    private Canvas? _dragCanvas;
    private UiEvent<float>? _onValueChanged;

    /// <summary>
    /// Created on first access, so the label in the event is fixed then: the object's name if there
    /// is one by that time, otherwise "Slider".
    /// </summary>
    public UiEvent<float> OnValueChanged => _onValueChanged ??= new UiEvent<float>(SceneObject is null ? "Slider" : $"{Name} value");

    public float MinValue
    {
        get => _min;
        // Putting the current value through Set again pulls it into the new range and may raise
        // the event: with value 0.2, a minimum of 0.5 makes it 0.5.
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>The value, kept inside the range (and whole when asked).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // An empty range answers 0 instead of dividing by zero. A range whose minimum is the
        // larger bound still works: 7.5 between 10 and 0 gives -2.5 / -10 = 0.25.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    /// <summary>
    /// Limits and redraws as Value does but raises no event, so code can show a number without its
    /// own listeners reacting.
    /// </summary>
    public void SetValueSilently(float value) => Set(value, notify: false);

    public override void ReportState(IDictionary<string, object?> fields)
    {
        base.ReportState(fields);
        fields["value"] = _value;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        // The base method's early return does not stop this one, so the check is repeated here
        // before the value jumps to the pressed point.
        if (!IsInteractable) return;
        _dragCanvas = e.Canvas;
        SetFromPointer(e.Position);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        _dragCanvas = null;
    }

    public void OnDragStart(PointerEvent e) => _dragCanvas = e.Canvas;

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnDragEnd(PointerEvent e) => _dragCanvas = null;

    protected override void Update()
    {
        base.Update();
        // Follow the pointer from the press on, also before it has moved far enough to be a drag.
        if (_dragCanvas != null && IsInteractable && Input.Input.GetMouseButton(Input.MouseButton.Left))
            SetFromPointer(_dragCanvas.WindowToCanvas(Input.Input.MousePosition));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// An arrow across the slider's axis returns false, leaving it unused. An arrow along the axis
    /// returns true even at the end of the range, where Set holds the value still.
    /// </summary>
    internal override bool Navigate(Vector2 direction)
    {
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float along = horizontal ? direction.X : direction.Y;
        if (along == 0f || !IsInteractable) return false;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // Without whole numbers a key press moves a tenth of the range, so 0 to 1 goes in steps of
        // 0.1.
        float step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        Value = _value + MathF.Sign(along) * (reversed ? -step : step);
        return true;
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        // The handle's parent is measured first, then the fill's, then the slider itself, because
        // the anchors set in UpdateVisuals are fractions of that parent.
        var area = (_handleRect?.Parent ?? _fillRect?.Parent ?? Transform) as RectTransform;
        if (area == null || !area.TryWorldToLocal(canvasPoint, out var local)) return;
        var r = area.Rect;
        // Measured from the end where the value starts. With XMin -100, width 200 and local X 50,
        // LeftToRight gives 150 / 200 = 0.75 and RightToLeft gives 50 / 200 = 0.25.
        float t = _direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.XMin) / r.Width,
            SliderDirection.RightToLeft => (r.XMax - local.X) / r.Width,
            SliderDirection.BottomToTop => (local.Y - r.YMin) / r.Height,
            _ => (r.YMax - local.Y) / r.Height,
        };
        // An area with no width or height divides by zero, and that result is dropped; a pointer
        // beyond either end is held at that end.
        if (float.IsFinite(t)) NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void Set(float value, bool notify)
    {
        // NaN must be replaced first, since Math.Clamp would pass it on and NaN compares as
        // different from itself, which would report a change each time.
        if (float.IsNaN(value)) value = _min;
        // Math.Clamp throws when its lower bound exceeds the upper, which can happen while the two
        // bounds are being set one after the other.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        // Redrawn even when the value is unchanged, because a new bound alters the fraction it
        // stands for.
        UpdateVisuals();
        // Raised last, so a listener reads the new value; one that assigns the same value again
        // causes no second event.
        if (changed && notify && SceneObject is not null) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect != null && SceneObject.Alive(_fillRect.SceneObject))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal)
            {
                // The fill stays attached to its starting side: at n = 0.3 a reversed fill spans
                // 0.7 to 1, a normal one 0 to 0.3.
                if (reversed) min.X = 1f - n; else max.X = n;
            }
            else if (reversed) min.Y = 1f - n;
            else max.Y = n;
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect != null && SceneObject.Alive(_handleRect.SceneObject))
        {
            float at = reversed ? 1f - n : n;
            // Both anchors share one position along the axis and span 0 to 1 across it, so the
            // handle follows a line over the full breadth of its parent.
            _handleRect.AnchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            _handleRect.AnchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
