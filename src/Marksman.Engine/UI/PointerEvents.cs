using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Engine.UI;

/// <summary>
/// The pointer as a UI component hears it. One instance is reused for every call, so keep values,
/// not the object.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The pointer in window pixels (Y down).</summary>
    public Vector2 WindowPosition { get; internal set; }

    /// <summary>The pointer in the receiving canvas's pixels (Y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began, in canvas pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last drag call, in canvas pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The canvas the pointer is measured against.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The object the press landed on (the top-most raycast target).</summary>
    public SceneObject? PressedObject { get; internal set; }
}

/// <summary>A component that hears the pointer enter, leave, press, release and click its object or a child.</summary>
public interface IPointerReceiver
{
    void OnPointerEnter(PointerEvent e) { }
    void OnPointerExit(PointerEvent e) { }
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }

    /// <summary>A press and release over the same receiver, without a drag in between.</summary>
    void OnPointerClick(PointerEvent e) { }
}

/// <summary>
/// A component that can be dragged (scroll views, sliders). A drag starts once the pointer has moved
/// <see cref="EventSystem.DragThreshold"/> pixels from the press; from then on the press no longer
/// counts as a click, so dragging a list never presses the button it started on.
/// </summary>
public interface IDragReceiver
{
    void OnDragStart(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnDragEnd(PointerEvent e);
}

/// <summary>Hears the mouse wheel over its object.</summary>
public interface IScrollReceiver
{
    void OnScroll(float notches, PointerEvent e);
}

/// <summary>Hears the submit key (Enter) while it is the current selection.</summary>
public interface ISubmitReceiver
{
    void OnSubmit();
}
