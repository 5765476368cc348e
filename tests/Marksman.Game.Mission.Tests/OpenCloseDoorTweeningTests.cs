/*
 * Checks how far a pair of sliding door leaves travel, that the opening adds to another movement
 * running on the same leaf, and that the door then stays open.
 */
using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Physics;
using Marksman.Engine.Tweening;
using Marksman.Game.Mission;

namespace Marksman.Game.Tests.Mission;

public sealed class OpenCloseDoorTweeningTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The width is given only through the collider's size along X, which is where the door has to
    /// find it.
    /// </summary>
    private static Transform Leaf(string name, float x, float width)
    {
        var leaf = new SceneObject(name);
        leaf.Transform.Position = new Vector3(x, 0f, 0f);
        leaf.AddComponent(new BoxCollider { Size = new Vector3(width, 2f, 0.1f) });
        return leaf.Transform;
    }

    [Fact]
    public void The_leaves_slide_apart_by_two_thirds_of_their_widths_and_add_to_other_movement()
    {
        var door = new SceneObject("Door").AddComponent<OpenCloseDoorTweening>();
        door.leftDoor = Leaf("Left", 0f, 1.5f);
        door.rightDoor = Leaf("Right", 2f, 3f);
        door.OpenDoor();
        // Started while the door is opening and lasting as long. If either tween set absolute
        // positions, one movement would be lost.
        door.leftDoor.TweenMoveBy(new Vector3(0f, 1f, 0f), OpenCloseDoorTweening.OpenSeconds);
        _game.Seconds(OpenCloseDoorTweening.OpenSeconds + 0.1);

        // The left leaf travels two thirds of 1.5, from 0 to 1; the right one two thirds of 3,
        // from 2 back to 0.
        Assert.Equal(1f, door.leftDoor.Position.X, 3);
        Assert.Equal(1f, door.leftDoor.Position.Y, 3);
        Assert.Equal(0f, door.rightDoor.Position.X, 3);
        _game.Seconds(2);
        Assert.Equal(0f, door.rightDoor.Position.X, 3); // nothing closes it again
    }
}
