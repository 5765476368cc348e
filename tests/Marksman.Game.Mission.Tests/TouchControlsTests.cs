using System.Numerics;
using Marksman.Characters;
using Marksman.Characters.Combat;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game.Menus;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// The on-screen stick and hold-breath button, pressed through the pointer as a player would: a
/// player on open ground (nothing to walk into, nobody shooting) with the mission's display and rig.
/// </summary>
public sealed class TouchControlsTests : IDisposable
{
    private static readonly string StickPath = $"{HudBuilder.CanvasName}/{HudBuilder.RigName}/{HudBuilder.StickName}";

    private readonly GameFixture _game = new();
    private readonly PlayerMotor _player;
    private readonly HudBuilder.Parts _hud;

    public TouchControlsTests()
    {
        // The rig shows only when the player asks for it; a touch-screen player does.
        Preferences.SetInt(PlayerSettings.OnScreenControlsKey, PlayerSettings.ControlsOn);
        _player = CharacterFactory.CreatePlayer(Vector3.Zero, 0f, new GunStats(), "Test Rifle");
        _hud = HudBuilder.Build(_player, pause: null);
        _game.Frames(1);
    }

    public void Dispose() => _game.Dispose();

    private TouchStick Stick => SceneObject.Find(StickPath)!.GetComponent<TouchStick>()!;

    private static Vector2 OnScreen(string path) => UiPointerTargets.Instance.ScreenPoint(SceneObject.Find(path)!)!.Value;

    private void Press(Vector2 at)
    {
        EngineInput.SetPointer(at);
        _game.Frames(1);
        EngineInput.SetMouseButton(MouseButton.Left, true);
        _game.Frames(1);
    }

    private void Release()
    {
        EngineInput.SetMouseButton(MouseButton.Left, false);
        _game.Frames(1);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float within) =>
        Assert.True(Vector2.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

    public enum Gait { Still, Walk, Run }

    [Theory]
    [InlineData(0f, -7f, Gait.Still)] // inside the dead zone, and short of a drag
    [InlineData(0f, -40f, Gait.Walk)]
    [InlineData(50f, 0f, Gait.Walk)]
    [InlineData(-20f, 150f, Gait.Run)] // far past the rim, backwards and a little left
    public void Holding_the_stick_moves_the_player_its_way_and_letting_go_stops_it(float dx, float dy, Gait gait)
    {
        float yaw = _player.Yaw, pitch = _player.Pitch;
        var centre = OnScreen(StickPath);
        Press(centre);
        EngineInput.SetPointer(centre + new Vector2(dx, dy));
        _game.Frames(2);

        // The knob follows from the press on (window Y down, canvas Y up), never beyond its travel.
        var offset = new Vector2(dx, -dy);
        var expectedKnob = offset.Length() > Stick.travel ? Vector2.Normalize(offset) * Stick.travel : offset;
        AssertNear(expectedKnob, Stick.knob!.AnchoredPosition, 0.01f);

        var from = _player.Transform.Position;
        _game.Seconds(1);
        var moved = _player.Transform.Position - from;
        float speed = moved.Length();
        switch (gait)
        {
            case Gait.Still: Assert.True(speed < 1e-4f, $"moved {moved}"); break;
            case Gait.Walk: Assert.InRange(speed, 0.3f, _player.WalkSpeed + 0.05f); break;
            default: Assert.InRange(speed, _player.WalkSpeed + 0.5f, _player.RunSpeed + 0.05f); break;
        }
        // Facing +Z (yaw 0), the stick's right is +X and its forward +Z.
        if (gait != Gait.Still) AssertNear(Vector2.Normalize(offset), Vector2.Normalize(new Vector2(moved.X, moved.Z)), 0.01f);
        // Dragged off the base, the pointer still counts as on the controls: the view stays put.
        Assert.Equal((yaw, pitch), (_player.Yaw, _player.Pitch));

        Release();
        var stopped = _player.Transform.Position;
        _game.Seconds(1);
        Assert.Equal(stopped, _player.Transform.Position);
        Assert.Equal(Vector2.Zero, _player.Controls.Stick);
        Assert.False(_player.Controls.IsHeld(PlayerAction.Run));
        Assert.Equal(Vector2.Zero, Stick.knob!.AnchoredPosition);
    }

    [Fact]
    public void The_drivers_drag_walks_the_player_forward_without_shooting_or_turning_and_the_player_stops_after()
    {
        var gun = _player.CurrentGun!;
        int rounds = gun.AmmoInClip;
        float yaw = _player.Yaw, pitch = _player.Pitch;

        AutomationScript.Parse($"drag \"{StickPath}\" 0 -100\n").Run(_game.Host);
        var walked = _player.Transform.Position;
        Assert.True(walked.Z > 0.3f, $"walked to {walked}");
        Assert.Equal(0f, walked.X, 3);
        AutomationScript.Parse("wait 1\n").Run(_game.Host);

        Assert.Equal(walked, _player.Transform.Position);
        Assert.Equal(rounds, gun.AmmoInClip);
        Assert.Equal((yaw, pitch), (_player.Yaw, _player.Pitch));
    }

    [Theory]
    [InlineData(HudBuilder.StickName, 0f, -150f)] // running
    [InlineData(HudBuilder.StickName, 0f, -6f)] // pressed, not yet a drag: it only becomes one after
    [InlineData("ButtonBreath", 0f, 0f)]
    public void Switching_the_rig_off_mid_press_lets_go_of_everything_it_held(string control, float dx, float dy)
    {
        _player.SetZoomed(true);
        var at = OnScreen($"{HudBuilder.CanvasName}/{HudBuilder.RigName}/{control}");
        Press(at);
        EngineInput.SetPointer(at + new Vector2(dx, dy));
        _game.Frames(2);
        Assert.True(Stick.IsHeld || _player.Controls.IsHeld(PlayerAction.HoldBreath));

        // The end of the mission switches the rig off under the held pointer, which goes on moving.
        _hud.Rig.SetActive(false);
        EngineInput.SetPointer(at + new Vector2(dx + 30f, dy - 30f));
        _game.Frames(2);
        var at0 = _player.Transform.Position;
        _game.Seconds(1);

        Assert.Equal(Vector2.Zero, _player.Controls.Stick);
        Assert.False(_player.Controls.IsHeld(PlayerAction.Run));
        Assert.False(_player.Controls.IsHeld(PlayerAction.HoldBreath));
        Assert.False(_player.Breath.IsHolding);
        Assert.Equal(at0, _player.Transform.Position);
        Release();
        Assert.Equal(Vector2.Zero, _player.Controls.Stick);
    }

    [Fact]
    public void Holding_the_breath_button_steadies_the_scope_and_letting_go_brings_the_sway_back()
    {
        _player.SetZoomed(true);
        _game.Seconds(1);
        var breath = _player.Breath;
        int rounds = _player.CurrentGun!.AmmoInClip;
        float amplitude = ScopeSway.Amplitude(_player.CurrentGun!.Stats.Stability);
        Assert.Equal(1f, breath.Steadiness);

        Press(OnScreen($"{HudBuilder.CanvasName}/{HudBuilder.RigName}/ButtonBreath"));
        _game.Seconds(1);
        Assert.True(breath.IsHolding);
        Assert.Equal(breath.SteadyFactor, breath.Steadiness);
        for (int frame = 0; frame < 30; frame++)
        {
            _game.Frames(1);
            Assert.InRange(MathF.Abs(_player.Sway.X), 0f, amplitude * breath.SteadyFactor + 1e-5f);
            Assert.InRange(MathF.Abs(_player.Sway.Y), 0f, amplitude * breath.SteadyFactor + 1e-5f);
        }
        // The pointer's press did not shoot through the button.
        Assert.Equal(rounds, _player.CurrentGun!.AmmoInClip);

        Release();
        _game.Seconds(0.5);
        Assert.False(breath.IsHolding);
        Assert.Equal(1f, breath.Steadiness);
        Assert.False(_player.Controls.IsHeld(PlayerAction.HoldBreath));
    }
}
