using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>How a scroll view's content may leave the viewport.</summary>
public enum ScrollMovement
{
    /// <summary>Anywhere (carousels that wrap their own buttons around).</summary>
    Unrestricted,

    /// <summary>Past the edges while dragged, springing back when let go.</summary>
    Elastic,

    /// <summary>Never past the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips it) when the
/// player drags anywhere on the view, and glides on with <see cref="Inertia"/> after letting go.
/// <see cref="DragStarted"/> and <see cref="DragEnded"/> tell others (carousels) when a drag begins and
/// ends. Movement runs in real time, so a list still scrolls in a paused game.
/// </summary>
public sealed class ScrollRect : Component, IDragReceiver, IScrollReceiver
{
    private RectTransform? _viewport;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _lastPosition;
    private bool _hasLast;
    private UiEvent? _dragStarted, _dragEnded;
    private UiEvent<Vector2>? _valueChanged;

    /// <summary>The moving rectangle, normally a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; the scroll view's own rectangle unless set. It clips.</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? Transform as RectTransform;
        set
        {
            _viewport = value;
            EnsureClip();
        }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic overshoot takes to spring back.</summary>
    public float SpringBackSeconds { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed the content keeps after one second of gliding.</summary>
    public float SpeedKeptPerSecond { get; set; } = 0.135f;

    /// <summary>Canvas pixels per notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>Content speed in canvas pixels per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public UiEvent DragStarted => _dragStarted ??= new UiEvent($"{Name} drag start");
    public UiEvent DragEnded => _dragEnded ??= new UiEvent($"{Name} drag end");

    /// <summary>Raised when the content moved, with <see cref="NormalizedPosition"/>.</summary>
    public UiEvent<Vector2> OnValueChanged => _valueChanged ??= new UiEvent<Vector2>($"{Name} scroll");

    /// <summary>0,0 shows the content's lower-left end, 1,1 its upper-right end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var content, out var view)) return Vector2.Zero;
            return new Vector2(Fraction(content.XMin, content.Width, view.XMin, view.Width),
                Fraction(content.YMin, content.Height, view.YMin, view.Height));
        }
        set
        {
            if (Content == null || !Bounds(out var content, out var view)) return;
            var pos = Content.AnchoredPosition;
            if (content.Width > view.Width) pos.X += (view.XMin - (content.Width - view.Width) * Math.Clamp(value.X, 0f, 1f)) - content.XMin;
            if (content.Height > view.Height) pos.Y += (view.YMin - (content.Height - view.Height) * Math.Clamp(value.Y, 0f, 1f)) - content.YMin;
            SetContentPosition(pos);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- dragging ----

    public void OnDragStart(PointerEvent e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        _pointerStart = ToContentSpace(e.PressPosition);
        _contentStart = Content.AnchoredPosition;
        DragStarted.Invoke();
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDragging || Content == null) return;
        var delta = ToContentSpace(e.Position) - _pointerStart;
        var pos = _contentStart + Mask(delta);
        if (Movement != ScrollMovement.Unrestricted)
        {
            var offset = CalculateOffset(pos - Content.AnchoredPosition);
            pos += offset;
            if (Movement == ScrollMovement.Elastic && Bounds(out _, out var view))
            {
                if (offset.X != 0f) pos.X -= RubberDelta(offset.X, view.Width);
                if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, view.Height);
            }
        }
        SetContentPosition(pos);
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        DragEnded.Invoke();
    }

    public void OnScroll(float notches, PointerEvent e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        var delta = Vertical ? new Vector2(0f, -notches * WheelStep) : new Vector2(notches * WheelStep, 0f);
        var pos = Content.AnchoredPosition + Mask(delta);
        if (Movement != ScrollMovement.Unrestricted) pos += CalculateOffset(pos - Content.AnchoredPosition);
        StopMovement();
        SetContentPosition(pos);
    }

    // ---- gliding and springing back, once a frame after the game's updates ----

    protected override void OnEnable()
    {
        EnsureClip();
        _hasLast = false;
    }

    protected override void OnDisable()
    {
        if (IsDragging)
        {
            IsDragging = false;
            DragEnded.Invoke();
        }
        Velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content == null || !SceneObject.Alive(Content.SceneObject)) return;
        float dt = Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        if (!IsDragging && dt > 0f)
        {
            var offset = Movement == ScrollMovement.Unrestricted ? Vector2.Zero : CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero || Velocity != Vector2.Zero)
            {
                var v = Velocity;
                for (int axis = 0; axis < 2; axis++)
                {
                    float p = axis == 0 ? pos.X : pos.Y;
                    float vel = axis == 0 ? v.X : v.Y;
                    float off = axis == 0 ? offset.X : offset.Y;
                    if (Movement == ScrollMovement.Elastic && off != 0f)
                    {
                        float target = p + off;
                        p = SmoothDamp(p, target, ref vel, SpringBackSeconds, dt);
                        if (MathF.Abs(target - p) < 0.01f)
                        {
                            p = target;
                            vel = 0f;
                        }
                    }
                    else if (Inertia)
                    {
                        vel *= MathF.Pow(SpeedKeptPerSecond, dt);
                        if (MathF.Abs(vel) < 1f) vel = 0f;
                        p += vel * dt;
                    }
                    else vel = 0f;
                    if (axis == 0) { pos.X = p; v.X = vel; } else { pos.Y = p; v.Y = vel; }
                }
                Velocity = Mask(v);
                if (Movement == ScrollMovement.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
                SetContentPosition(pos);
            }
        }
        pos = Content.AnchoredPosition;
        if (IsDragging && Inertia && dt > 0f && _hasLast)
        {
            var now = (pos - _lastPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, now, MathF.Min(1f, dt * 10f));
        }
        if (_hasLast && pos != _lastPosition) OnValueChanged.Invoke(NormalizedPosition);
        _lastPosition = pos;
        _hasLast = true;
    }

    // ---- geometry in the content's parent space ----

    private void EnsureClip()
    {
        var vp = Viewport;
        if (vp != null && SceneObject.Alive(vp.SceneObject) && vp.SceneObject.GetComponent<RectClip>() == null)
            vp.SceneObject.AddComponent<RectClip>();
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private Vector2 ToContentSpace(Vector2 canvasPoint)
    {
        var parent = Content?.Parent;
        if (parent == null) return canvasPoint;
        var local = parent.InverseTransformPoint(new Vector3(canvasPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (Content == null) return;
        pos = new Vector2(Horizontal ? pos.X : Content.AnchoredPosition.X, Vertical ? pos.Y : Content.AnchoredPosition.Y);
        if (pos != Content.AnchoredPosition) Content.AnchoredPosition = pos;
    }

    /// <summary>The content's and the viewport's rectangles in the content's parent space.</summary>
    private bool Bounds(out Rect content, out Rect view)
    {
        content = view = Rect.Empty;
        var c = Content;
        var vp = Viewport;
        if (c == null || vp == null) return false;
        var s = c.LocalScale;
        var r = c.Rect;
        var lp = c.LocalPosition;
        content = Rect.FromMinMax(lp.X + r.XMin * s.X, lp.Y + r.YMin * s.Y, lp.X + r.XMax * s.X, lp.Y + r.YMax * s.Y);
        if (vp == c.Parent) view = vp.Rect;
        else
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            vp.GetWorldCorners(corners);
            var a = ToContentSpace(corners[0]);
            var b = ToContentSpace(corners[2]);
            view = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
        return true;
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to fill the viewport.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content == null || !Bounds(out var content, out var view)) return Vector2.Zero;
        var pivot = Content.Pivot;
        float ox = Horizontal ? AxisOffset(content.XMin + delta.X, content.XMax + delta.X, view.XMin, view.XMax, pivot.X) : 0f;
        float oy = Vertical ? AxisOffset(content.YMin + delta.Y, content.YMax + delta.Y, view.YMin, view.YMax, pivot.Y) : 0f;
        return new Vector2(ox, oy);
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax, float pivot)
    {
        float size = max - min, viewSize = viewMax - viewMin;
        if (size < viewSize)
        {
            // Content shorter than the view rests where its pivot puts it.
            float diff = viewSize - size;
            min -= diff * pivot;
            max += diff * (1f - pivot);
        }
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    private static float Fraction(float contentMin, float contentSize, float viewMin, float viewSize)
    {
        float range = contentSize - viewSize;
        return range <= 0f ? 0f : Math.Clamp((viewMin - contentMin) / range, 0f, 1f);
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring toward <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
