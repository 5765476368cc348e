using System.Numerics;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.UI;
using Marksman.Game.SceneKit.Layout;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Mission;

/// <summary>
/// The on-screen stick the player walks with. Press on its base and drag: the knob follows the
/// pointer within <see cref="travel"/> of the centre and the player's stick follows the knob (X right,
/// Y forward, each −1..1). Close to the centre it reads nothing; pushed out to the rim the player
/// runs and <see cref="rim"/> lights up. Let go, or switch the stick off, and the player stops while
/// the knob springs home. The base is this object's rectangle; <see cref="knob"/> is a child placed
/// by its centre.
/// </summary>
public sealed class TouchStick : Component, IPointerReceiver, IDragReceiver, IStateReporter
{
    public PlayerControls? controls;
    public RectTransform? knob;

    /// <summary>Tinted <see cref="runColor"/> while the player runs, <see cref="rimColor"/> otherwise.</summary>
    public Graphic? rim;
    public Color rimColor = new(1f, 1f, 1f, 0.35f);
    public Color runColor = MenuTheme.Gold;

    /// <summary>Canvas pixels the knob's centre may move from the base's centre.</summary>
    public float travel = 64f;

    /// <summary>The part of the travel, from the centre, that moves nothing: a resting thumb never drifts.</summary>
    public float deadZone = 0.15f;

    /// <summary>The part of the travel from which the player runs.</summary>
    public float runFrom = 0.92f;

    /// <summary>Canvas pixels a second the knob springs home at, in real time.</summary>
    public float returnSpeed = 1400f;

    // The canvas of the press that holds the stick; null while nobody does.
    private Canvas? _heldOn;
    private Vector2 _knobAt;
    private bool _running;

    public bool IsHeld => _heldOn != null;

    /// <summary>What the stick asks of the player now: X right, Y forward, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEvent e) => Grab(e);

    // A press that turns into a drag is released first and the drag starts at once, in the same
    // pointer step; the player never sees the stick let go in between.
    public void OnPointerUp(PointerEvent e) => LetGo();

    public void OnDragStart(PointerEvent e) => Grab(e);

    public void OnDrag(PointerEvent e)
    {
        if (IsHeld) Follow(e.Position);
    }

    public void OnDragEnd(PointerEvent e) => LetGo();

    protected override void Update()
    {
        if (_heldOn != null)
        {
            // From the press on, not only once the pointer has gone far enough to count as a drag.
            if (EngineInput.GetMouseButton(MouseButton.Left)) Follow(_heldOn.WindowToCanvas(EngineInput.MousePosition));
            return;
        }
        if (_knobAt == Vector2.Zero) return;
        float step = returnSpeed * Time.UnscaledDeltaTime;
        float length = _knobAt.Length();
        _knobAt = length <= step ? Vector2.Zero : _knobAt * (1f - step / length);
        PlaceKnob();
    }

    protected override void OnEnable() => ShowRunning(false);

    protected override void OnDisable()
    {
        LetGo();
        _knobAt = Vector2.Zero;
        PlaceKnob();
    }

    public void ReportState(IDictionary<string, object?> fields)
    {
        fields["held"] = IsHeld;
        fields["x"] = MathF.Round(Value.X, 3);
        fields["y"] = MathF.Round(Value.Y, 3);
        fields["running"] = _running;
    }

    private void Grab(PointerEvent e)
    {
        // The pointer still reports to a receiver switched off under it; a dead stick stays dead.
        if (!IsActiveAndEnabled || e.Canvas == null) return;
        _heldOn = e.Canvas;
        Follow(e.Position);
    }

    private void LetGo()
    {
        if (_heldOn == null) return;
        _heldOn = null;
        Ask(Vector2.Zero, run: false);
    }

    private void Follow(Vector2 canvasPoint)
    {
        if (Transform is not RectTransform area || !area.TryWorldToLocal(canvasPoint, out var local) || !(travel > 0f)) return;
        Vector2 offset = local - area.Rect.Center;
        float reach = offset.Length() / travel;
        Vector2 direction = reach > 1e-6f ? offset / (reach * travel) : Vector2.Zero;
        _knobAt = direction * (MathF.Min(reach, 1f) * travel);
        PlaceKnob();
        float amount = reach <= deadZone ? 0f : MathF.Min(1f, (reach - deadZone) / (1f - deadZone));
        Ask(direction * amount, run: reach >= runFrom);
    }

    private void Ask(Vector2 value, bool run)
    {
        Value = value;
        if (controls != null)
        {
            controls.Stick = value;
            if (run != _running) controls.SetHeld(PlayerAction.Run, run);
        }
        if (run != _running) ShowRunning(run);
        _running = run;
    }

    private void ShowRunning(bool run)
    {
        if (rim != null) rim.Color = run ? runColor : rimColor;
    }

    private void PlaceKnob()
    {
        if (knob != null && SceneObject.Alive(knob.SceneObject)) knob.AnchoredPosition = _knobAt;
    }
}
