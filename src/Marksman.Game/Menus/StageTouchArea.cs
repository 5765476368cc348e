using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Services;

namespace Marksman.Game.Menus;

/// <summary>
/// The open middle of a stage window. A drag here is the finger on the stage: the rifle or vehicle
/// handlers turn their items by it and hold their idle turning while it lasts. The wheel zooms the
/// viewer.
/// </summary>
public sealed class StageTouchArea : Component, IDragReceiver, IScrollReceiver
{
    public LevelOrbitCamera? viewer;

    /// <summary>True while a drag that began on the stage is held.</summary>
    public bool dragging;

    public void OnDragStart(PointerEvent e) => dragging = true;

    public void OnDrag(PointerEvent e) { }

    public void OnDragEnd(PointerEvent e) => dragging = false;

    public void OnScroll(float notches, PointerEvent e)
    {
        if (viewer == null || notches == 0f) return;
        if (notches > 0f) viewer.ZoomCameraIn();
        else viewer.ZoomCameraOut();
    }

    protected override void OnDisable() => dragging = false;
}
