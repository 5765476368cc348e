/*
 * Records input by calling Capture after each BeginFrame, then plays the frames back with Apply
 * and compares what the queries answer. Two further tests cover what a replay needs around that:
 * TakeLive, which hides a held key from the frames, and Preferences.Borrow, which lends other
 * settings for a while without touching the file.
 */
using System.Numerics;
using Marksman.Engine.Input;
using Marksman.Engine.Storage;
using InputApi = Marksman.Engine.Input.Input;

namespace Marksman.Engine.Tests.Inputs;

/// <summary>Frames of input kept and put back, as a replay does, and the live presses a replay's own controls take.</summary>
public sealed class InputFrameTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Kept_frames_put_back_give_the_same_presses_releases_pointer_and_pad_as_when_they_were_taken()
    {
        var taken = new List<InputFrame>();
        // Taken before the first step, so playback starts with R up and the first kept frame again
        // counts as a press.
        var before = InputApi.Capture();
        var seen = new List<string>();
        void Step(Action live)
        {
            // The order matters: live changes come first, BeginFrame brings them into the frame,
            // and only then are they captured and queried.
            live();
            InputApi.BeginFrame();
            taken.Add(InputApi.Capture());
            seen.Add($"{InputApi.GetKeyDown(Key.R)}{InputApi.GetKeyUp(Key.R)}{InputApi.GetMouseButtonDown(MouseButton.Left)}{InputApi.PointerDelta}{Gamepad.GetButtonDown(GamepadButton.X)}");
        }
        Step(() => InputApi.SetKey(Key.R, true));
        Step(() => { InputApi.SetPointer(new Vector2(300, 200)); InputApi.SetMouseButton(MouseButton.Left, true); });
        Step(() => { InputApi.SetKey(Key.R, false); InputApi.AddPointerMotion(new Vector2(5, -2)); Gamepad.SetConnected(true); Gamepad.SetButton(GamepadButton.X, true); });
        Step(() => InputApi.SetMouseButton(MouseButton.Left, false));

        // Later, the live input says something else entirely; the kept frames win.
        InputApi.SetKey(Key.Space, true);
        // Goes back to the state before the recording, while Space stays held on the live side.
        InputApi.BeginApplying(before);
        var replayed = new List<string>();
        foreach (var f in taken)
        {
            InputApi.BeginFrame();
            InputApi.Apply(f);
            replayed.Add($"{InputApi.GetKeyDown(Key.R)}{InputApi.GetKeyUp(Key.R)}{InputApi.GetMouseButtonDown(MouseButton.Left)}{InputApi.PointerDelta}{Gamepad.GetButtonDown(GamepadButton.X)}");
            Assert.False(InputApi.GetKey(Key.Space));
        }
        Assert.Equal(seen, replayed);
        // LiveKey still sees the held key that GetKey denied in each replayed frame.
        Assert.True(InputApi.LiveKey(Key.Space));
    }

    [Fact]
    public void A_live_press_taken_by_the_caller_reaches_no_frame_until_it_is_let_go()
    {
        InputApi.SetKey(Key.Escape, true);
        // Taken after the press but before BeginFrame, so even the first frame shows no key down.
        InputApi.TakeLive(Key.Escape);
        InputApi.BeginFrame();
        Assert.False(InputApi.GetKeyDown(Key.Escape));
        InputApi.BeginFrame();
        Assert.False(InputApi.GetKey(Key.Escape));
        // A frame with the key up ends the taking, so the next press arrives as a new one.
        InputApi.SetKey(Key.Escape, false);
        InputApi.BeginFrame();
        InputApi.SetKey(Key.Escape, true);
        InputApi.BeginFrame();
        Assert.True(InputApi.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Borrowed_preferences_are_read_but_never_written_and_the_players_come_back()
    {
        Preferences.SetInt("sound", 1);
        string file = Path.Combine(DataPaths.Writable, Preferences.FileName);
        // Read without closing the store first, since SetInt has already written the file.
        string saved = File.ReadAllText(file);
        using (Preferences.Borrow(new Dictionary<string, object> { ["sound"] = 0, ["fov"] = 70f }))
        {
            Assert.True(Preferences.Borrowed);
            Assert.Equal(0, Preferences.GetInt("sound"));
            Preferences.SetInt("sound", 5);
            Assert.Equal(saved, File.ReadAllText(file));
        }
        // Neither the borrowed 0 nor the 5 set during the loan remains.
        Assert.Equal(1, Preferences.GetInt("sound"));
        Assert.False(Preferences.HasKey("fov"));
        Assert.False(Preferences.Borrowed);
    }
}
