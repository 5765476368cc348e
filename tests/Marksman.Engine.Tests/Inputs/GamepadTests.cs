/*
 * Checks gamepad buttons, triggers, sticks, plugging in and out, and which device counts as last
 * used. The setters report raw input and InputApi.BeginFrame turns it into the state of a new
 * frame, so a test sets something, begins a frame and then reads. Gamepad and Input are static,
 * and the constructor brings them to a connected pad before each test.
 */
using System.Numerics;
using Marksman.Engine.Input;
using InputApi = Marksman.Engine.Input.Input;

namespace Marksman.Engine.Tests.Inputs;

public sealed class GamepadTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public GamepadTests()
    {
        Gamepad.SetConnected(true);
        // Takes in the connection, so that a test's own first frame does not also report the pad
        // as just connected.
        InputApi.BeginFrame();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_tap_between_two_frames_is_one_press_and_a_taken_button_stays_taken_until_let_go()
    {
        // Down and up arrive before a single frame begins. The press must show in the first frame
        // and the release in the second, or a quick tap would be lost.
        Gamepad.SetButton(GamepadButton.A, true);
        Gamepad.SetButton(GamepadButton.A, false);
        InputApi.BeginFrame();
        Assert.True(Gamepad.GetButtonDown(GamepadButton.A));
        InputApi.BeginFrame();
        Assert.True(Gamepad.GetButtonUp(GamepadButton.A));
        Assert.False(Gamepad.GetButton(GamepadButton.A));

        Gamepad.SetButton(GamepadButton.B, true);
        InputApi.BeginFrame();
        // Hides the press for this frame and the hold for the next ones, though the button is
        // still down.
        Gamepad.Consume(GamepadButton.B);
        Assert.False(Gamepad.GetButtonDown(GamepadButton.B));
        InputApi.BeginFrame();
        Assert.False(Gamepad.GetButton(GamepadButton.B));
        Gamepad.SetButton(GamepadButton.B, false);
        // A frame has to see the button released before the next press counts as new.
        InputApi.BeginFrame();
        Gamepad.SetButton(GamepadButton.B, true);
        InputApi.BeginFrame();
        Assert.True(Gamepad.GetButtonDown(GamepadButton.B));
    }

    /// <summary>
    /// Exactly 0.5 already counts as pressed, while the pull itself is reported unchanged on either
    /// side of that limit.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    public void A_trigger_is_pressed_once_pulled_halfway(float pulled, bool pressed)
    {
        Gamepad.SetTrigger(GamepadButton.RightTrigger, pulled);
        InputApi.BeginFrame();
        Assert.Equal(pressed, Gamepad.GetButtonDown(GamepadButton.RightTrigger));
        Assert.Equal(pulled, Gamepad.RightTrigger);
        Assert.False(Gamepad.GetButton(GamepadButton.LeftTrigger));
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_of_everything_and_says_so_for_one_frame()
    {
        Gamepad.SetButton(GamepadButton.RightTrigger, true);
        Gamepad.SetStick(GamepadStick.Left, new Vector2(0f, 3f));
        InputApi.BeginFrame();
        // A lean of length 3 is cut down to 1.
        Assert.Equal(new Vector2(0f, 1f), Gamepad.Stick(GamepadStick.Left));

        // Neither the trigger nor the stick is let go by a setter; losing the pad alone must clear
        // both.
        Gamepad.SetConnected(false);
        InputApi.BeginFrame();
        Assert.True(Gamepad.WasRemovedThisFrame);
        Assert.False(Gamepad.IsConnected);
        Assert.False(Gamepad.GetButton(GamepadButton.RightTrigger));
        Assert.Equal(Vector2.Zero, Gamepad.Stick(GamepadStick.Left));
        InputApi.BeginFrame();
        Assert.False(Gamepad.WasRemovedThisFrame);

        Gamepad.SetConnected(true);
        InputApi.BeginFrame();
        Assert.True(Gamepad.WasConnectedThisFrame);
        InputApi.BeginFrame();
        Assert.False(Gamepad.WasConnectedThisFrame);
    }

    private const InputDevice Pad = InputDevice.Gamepad, Keys = InputDevice.KeyboardMouse;

    /// <summary>What the player does, the device used before, the device used after.</summary>
    public static TheoryData<string, InputDevice, Action, InputDevice> Uses => new()
    {
        { "a pad button", Keys, () => Gamepad.SetButton(GamepadButton.X, true), Pad },
        { "a stick leaned far", Keys, () => Gamepad.SetStick(GamepadStick.Right, new Vector2(0.6f, 0f)), Pad },
        { "a trigger pulled", Keys, () => Gamepad.SetTrigger(GamepadButton.LeftTrigger, 1f), Pad },
        { "a stick's drift", Keys, () => Gamepad.SetStick(GamepadStick.Left, new Vector2(0.2f, 0.2f)), Keys },
        { "a key", Pad, () => InputApi.SetKey(Key.W, true), Keys },
        { "a mouse button", Pad, () => InputApi.SetMouseButton(MouseButton.Left, true), Keys },
        { "the wheel", Pad, () => InputApi.AddWheel(1f), Keys },
        { "a mouse move", Pad, () => InputApi.AddPointerMotion(new Vector2(5f, 0f)), Keys },
        { "a mouse's tremble", Pad, () => InputApi.AddPointerMotion(new Vector2(1f, 1f)), Pad },
    };

    /// <summary>
    /// Size decides whether a movement counts. A stick at (0.2, 0.2) leans about 0.28 and is
    /// ignored while 0.6 switches; a mouse move of (1, 1) is ignored while 5 switches.
    /// </summary>
    [Theory]
    [MemberData(nameof(Uses))]
    public void The_last_device_is_the_one_just_used_and_small_movements_change_nothing(string what, InputDevice before, Action use, InputDevice after)
    {
        // Set by hand so that each row starts from the other device, or, for the small movements,
        // from the one that must remain.
        InputApi.LastDevice = before;
        use();
        InputApi.BeginFrame();
        // Assert.True is used for its message, which names the row that failed.
        Assert.True(after == InputApi.LastDevice, $"after {what}");
    }
}
