using Marksman.Characters.Player;
using Marksman.Engine.UI;

namespace Marksman.Game.Mission;

/// <summary>
/// An on-screen button that holds a player action for as long as it is pressed (hold breath), rather
/// than tapping it on a click. Letting go anywhere ends the hold, and so does switching the button off
/// mid-press.
/// </summary>
public sealed class HoldButton : Selectable
{
    public PlayerControls? controls;
    public PlayerAction action;

    public bool IsHolding { get; private set; }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) Hold(true);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        Hold(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hold(false);
    }

    public override void ReportState(IDictionary<string, object?> fields)
    {
        base.ReportState(fields);
        fields["held"] = IsHolding;
    }

    private void Hold(bool held)
    {
        if (held == IsHolding) return;
        IsHolding = held;
        controls?.SetHeld(action, held);
    }
}
