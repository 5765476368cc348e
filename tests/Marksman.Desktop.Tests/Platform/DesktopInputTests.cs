/*
 * Checks DesktopInput.KeysFor over the Key enum: each game key but None needs a keyboard key, and
 * no two may share one.
 */
using Marksman.Desktop.Platform;
using Marksman.Engine.Input;

namespace Marksman.Desktop.Tests.Platform;

[Collection(InThisProcess.Name)]
public sealed class DesktopInputTests
{
    [Fact]
    public void Every_game_key_has_a_key_on_the_keyboard_and_no_keyboard_key_presses_two()
    {
        var seen = new Dictionary<Raylib_cs.KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var keys = DesktopInput.KeysFor(key);
            Assert.True(keys.Count > 0, $"{key} cannot be pressed in the window");
            // TryAdd refuses a keyboard key already claimed, and the message then names its first
            // owner.
            foreach (var k in keys)
                Assert.True(seen.TryAdd(k, key), $"{k} presses both {seen.GetValueOrDefault(k)} and {key}");
        }
    }
}
