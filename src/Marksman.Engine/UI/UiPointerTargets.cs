/*
 * Turns a UI object into a window point and a verdict on whether pressing there works.
 * WhyNotClickable runs through object state, the dialog, the receivers and the screen bounds
 * before it raycasts; the first failed check supplies the reason, and null means the press would
 * arrive. It raycasts at the point ScreenPoint gives, so the verdict concerns the rectangle's
 * centre only. UiSystem installs the shared Instance as the automation pointer when it meets a new
 * game loop.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;

namespace Marksman.Engine.UI;

/// <summary>
/// Tells the automation driver where a UI object is on screen and whether a press there would reach
/// it, by the same hit test a player's press goes through.
/// </summary>
public sealed class UiPointerTargets : IPointerTargets
{
    public static UiPointerTargets Instance { get; } = new();

    public Vector2? ScreenPoint(SceneObject target)
    {
        if (!SceneObject.Alive(target) || target.Transform is not RectTransform rt) return null;
        var canvas = Canvas.Of(target.Transform);
        if (canvas == null) return null;
        // The frame's own layout pass runs before Update, so anything moved since then would
        // otherwise give a stale centre.
        canvas.UpdateLayout();
        return canvas.CanvasToWindow(rt.WorldCenter);
    }

    public string? WhyNotClickable(SceneObject target)
    {
        if (!SceneObject.Alive(target)) return "destroyed";
        if (!target.ActiveInHierarchy) return "inactive";
        if (Canvas.Roots.Count == 0) return "there is no UI to point at";
        if (target.Transform is not RectTransform) return "not a UI object";
        if (EventSystem.PointerIsView) return "the cursor is captured by play (use mouse and look)";
        if (!Modal.Reaches(target)) return $"behind the dialog {Modal.Top!.Transform.HierarchyPath}";
        var canvas = Canvas.Of(target.Transform);
        if (canvas == null || !canvas.IsActiveAndEnabled) return "not on a canvas";

        // A click needs something that hears presses; a drag, something that can be dragged.
        var receiver = EventSystem.FindReceiver<IPointerReceiver>(target);
        var drag = EventSystem.FindReceiver<IDragReceiver>(target);
        if (receiver == null && drag == null)
        {
            var disabled = target.GetComponentInParent<Selectable>();
            return disabled != null ? $"{disabled.Name} is disabled" : "no button";
        }
        if (receiver is Selectable { Interactable: false } s) return s.SceneObject == target ? "not interactable" : $"{s.Name} is not interactable";

        var point = ScreenPoint(target);
        if (point is not { } p) return "no place on screen";
        // The far edges count as inside: at a width of 800, X = 800 passes and 800.5 is off
        // screen.
        if (p.X < 0f || p.Y < 0f || p.X > canvas.WindowSize.X || p.Y > canvas.WindowSize.Y) return "off screen";
        var hit = EventSystem.Raycast(p);
        if (hit == null) return "nothing under its centre catches the pointer (clipped, or no raycast target)";
        // Receivers are compared, not objects, because the raycast may hit a child: a label inside
        // a button still counts when its receiver is that same button. A match on either press or
        // drag is enough.
        bool reaches = (receiver != null && ReferenceEquals(EventSystem.FindReceiver<IPointerReceiver>(hit.SceneObject), receiver))
            || (drag != null && ReferenceEquals(EventSystem.FindReceiver<IDragReceiver>(hit.SceneObject), drag));
        if (!reaches) return $"covered by {hit.Transform.HierarchyPath}";
        return null;
    }
}
