/*
 * Checks pointer movement and the touch made from the left mouse button. Raw readings go in
 * through the setters, and InputApi.BeginFrame turns them into the state that the getters return
 * for that frame.
 */
using System.Numerics;
using Marksman.Engine.Input;
using InputApi = Marksman.Engine.Input.Input;

namespace Marksman.Engine.Tests.Inputs;

public sealed class InputTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_first_pointer_reading_moves_nothing_and_later_ones_do()
    {
        // There is no earlier reading to compare with, so the delta must be zero and not a jump of
        // (640, 360).
        InputApi.SetPointer(new Vector2(640, 360));
        InputApi.BeginFrame();
        Assert.Equal(Vector2.Zero, InputApi.PointerDelta);
        InputApi.SetPointer(new Vector2(650, 350));
        InputApi.BeginFrame();
        Assert.Equal(new Vector2(10, -10), InputApi.PointerDelta);
    }

    [Fact]
    public void A_click_between_two_frames_is_still_seen_as_a_touch_that_begins_and_ends()
    {
        InputApi.SetMouseButton(MouseButton.Left, true);
        InputApi.SetMouseButton(MouseButton.Left, false);
        // Press and release are spread over two frames, Began and then Ended; the touch is gone in
        // the third.
        InputApi.BeginFrame();
        Assert.True(InputApi.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).Phase);
        InputApi.BeginFrame();
        Assert.True(InputApi.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(TouchPhase.Ended, InputApi.GetTouch(0).Phase);
        InputApi.BeginFrame();
        Assert.Equal(0, InputApi.TouchCount);
    }
}
