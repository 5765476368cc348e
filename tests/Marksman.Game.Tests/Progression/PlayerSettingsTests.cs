/*
 * Runs the static PlayerSettings through two starts of one game. The test takes a text snapshot of
 * the settings after the first boot, changes them, checks what the changes did at once, then boots
 * again and expects the second snapshot unaltered. The order matters: the changes come after the
 * first boot, and the bindings are reset only after the restart comparison.
 */
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Progression;

/// <summary>The settings live in the preference store: what is set is on disk, and the next start reads it back.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly RunningGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The snapshot is plain text in a fixed order, so two calls compare as strings. A setting left
    /// out of this list would not be covered by the restart check.
    /// </summary>
    private static string Describe() => string.Join(", ",
        PlayerSettings.MouseSensitivity, PlayerSettings.ScopeSensitivity, PlayerSettings.InvertY, PlayerSettings.FieldOfView,
        PlayerSettings.OnScreenControls, PlayerSettings.BulletCam, PlayerSettings.HoldToScope, PlayerSettings.ToggleBreath,
        PlayerSettings.StickSensitivity, PlayerSettings.StickDeadZone, PlayerSettings.Bindings, PlayerSettings.UiScale,
        PlayerSettings.ColourBlind, PlayerSettings.Option(Constants.music),
        PlayerSettings.FrameCap, PlayerSettings.VSync, PlayerSettings.ChosenQuality, PlayerSettings.Option(Constants.graphics),
        PlayerSettings.DifficultyLevel);

    [Fact]
    public void Every_setting_survives_a_restart_and_a_control_change_is_announced()
    {
        _game.Boot();
        string defaults = Describe();
        int announced = 0;
        void Count() => announced++;
        PlayerSettings.ControlsChanged += Count;
        try
        {
            PlayerSettings.MouseSensitivity = 0.3f;
            PlayerSettings.ScopeSensitivity = 0.5f;
            PlayerSettings.InvertY = true;
            PlayerSettings.FieldOfView = 200f; // kept within 50..90
            PlayerSettings.OnScreenControls = PlayerSettings.ControlsOff;
            PlayerSettings.BulletCam = false;
            PlayerSettings.HoldToScope = true;
            PlayerSettings.ToggleBreath = true;
            PlayerSettings.StickSensitivity = 222f;
            PlayerSettings.StickDeadZone = 0.3f;
            PlayerSettings.Bind(nameof(KeyBindings.Reload), Key.Q); // Q was the next rifle's: it takes R
        }
        finally
        {
            // The event is static, so a handler left on it would outlive the test. Detaching here
            // also keeps the settings below out of the count.
            PlayerSettings.ControlsChanged -= Count;
        }
        PlayerSettings.UiScale = 1.25f;
        PlayerSettings.ColourBlind = true;
        PlayerSettings.SetOption(Constants.music, 0);
        PlayerSettings.DifficultyLevel = 7; // kept within the three: HARD
        Assert.Equal(Difficulty.Hard, PlayerSettings.DifficultyLevel);
        PlayerSettings.FrameCap = 144;
        PlayerSettings.VSync = true;
        PlayerSettings.ChosenQuality = GraphicsQuality.Medium; // not high: HIGH GRAPHICS reads no
        // The three display settings reach the engine as soon as they are set, before any restart.
        Assert.Equal((144, true, GraphicsQuality.Medium), (Application.TargetFrameRate, Screen.VSync, RenderSettings.Quality));
        // Ten assignments and one Bind. The bind changes two keys, Reload and NextGun, but is
        // announced once.
        Assert.Equal(11, announced);
        Assert.Equal(PlayerSettings.MaxFieldOfView, PlayerSettings.FieldOfView);
        Assert.Equal((Key.Q, Key.R), (PlayerSettings.KeyFor(nameof(KeyBindings.Reload)), PlayerSettings.KeyFor(nameof(KeyBindings.NextGun))));
        string set = Describe();
        // Without this check, a restart that merely kept the defaults could pass the comparison
        // below.
        Assert.NotEqual(defaults, set);

        _game.BootAgain();
        Assert.Equal(set, Describe());

        PlayerSettings.ResetBindings();
        Assert.Equal(KeyBindings.Default, PlayerSettings.Bindings);
    }
}
