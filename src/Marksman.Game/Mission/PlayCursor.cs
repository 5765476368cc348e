using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.UI;
using Marksman.Game.Progression;
using Marksman.Sdk.Ads;
using EngineInput = Marksman.Engine.Input.Input;

namespace Marksman.Game.Mission;

/// <summary>
/// Decides, after every frame's updates, who has the mouse in a mission or on the range. In play
/// the cursor is captured: hidden, turning the view with no screen edge. It is free whenever
/// something else wants the pointer — a dialog (pause, briefing, result, options), an ad, the game
/// slowed under a message, the controls switched off (the end zone, a dead player), the window in
/// the background — and whenever the on-screen controls are shown, which are pressed like a
/// touch screen. The on-screen controls show by the player's choice in the options.
/// </summary>
public sealed class PlayCursor : Component
{
    public PlayerMotor? motor;

    /// <summary>The on-screen control rig, shown or hidden by the options' choice.</summary>
    public SceneObject? rig;

    /// <summary>Whether the on-screen controls are wanted now: chosen on, or on auto after a touch.</summary>
    public static bool RigWanted => PlayerSettings.OnScreenControls switch
    {
        PlayerSettings.ControlsOn => true,
        PlayerSettings.ControlsOff => false,
        _ => EngineInput.TouchSeen,
    };

    /// <summary>True while the player is playing: nothing on top, the game at speed, the controls on.</summary>
    public bool InPlay =>
        motor != null && SceneObject.Alive(motor) && motor.IsActiveAndEnabled && motor.Controls.Enabled && !motor.IsDead
        && !Modal.AnyOpen && !Application.InBackground && Time.TimeScale >= PlayerMotor.PausedTimeScale
        && !HouseAdNetwork.Instance.IsShowing;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    protected override void OnDisable() => EngineInput.CursorCaptured = false;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) EngineInput.CursorCaptured = false;
    }

    private void Apply()
    {
        bool wanted = RigWanted;
        bool controlsOn = motor != null && motor.Controls.Enabled && !motor.IsDead;
        // The end zone switches the rig off for good; only a rig still in play follows the option.
        if (rig != null && controlsOn && rig.ActiveSelf != wanted) rig.SetActive(wanted);
        EngineInput.CursorCaptured = !wanted && InPlay;
    }
}
