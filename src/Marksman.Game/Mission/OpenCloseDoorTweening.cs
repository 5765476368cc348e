using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Tweening;

namespace Marksman.Game.Mission;

/// <summary>
/// Slides the two leaves of a door apart, each by two thirds of its own width, in 0.75 s. The moves
/// add to any other movement of the leaves. Nothing closes the door again.
/// </summary>
public sealed class OpenCloseDoorTweening : Component
{
    public const float OpenSeconds = 0.75f;

    public Transform? leftDoor;
    public Transform? rightDoor;

    public void OpenDoor()
    {
        if (leftDoor != null) leftDoor.TweenMoveBy(new Vector3(WidthOf(leftDoor) / 1.5f, 0f, 0f), OpenSeconds);
        if (rightDoor != null) rightDoor.TweenMoveBy(new Vector3(WidthOf(rightDoor) / -1.5f, 0f, 0f), OpenSeconds);
    }

    private static float WidthOf(Transform leaf)
    {
        var box = leaf.SceneObject.GetComponent<BoxCollider>();
        if (box != null) return box.Bounds.Size.X;
        Log.Error($"The door leaf {leaf.SceneObject.Name} has no box collider to measure");
        return 0f;
    }
}
