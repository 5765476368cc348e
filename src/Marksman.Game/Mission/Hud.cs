using System.Globalization;
using System.Numerics;
using Marksman.Characters.Player;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Progression;

namespace Marksman.Game.Mission;

/// <summary>
/// The heads-up display: crosshair over the shoulder, the scope's dark surround and reticle while
/// zoomed, rounds in the clip, the health bar, and brief markers for a hit and for a headshot.
/// </summary>
public sealed class Hud : Component
{
    public const float MarkerTime = 0.35f;
    public const float HeadshotMarkerTime = 1.2f;

    public PlayerMotor? motor;
    public SceneObject? crosshair;
    public SceneObject? scopeOverlay;
    public Text? ammoText;
    public Image? healthFill;
    public SceneObject? hitMarker;
    public SceneObject? headshotMarker;

    private float _hitUntil = -1f, _headshotUntil = -1f;
    private int _ammo = -1, _clip = -1;
    private bool _reloading;
    private Action<bool>? _hitHook;

    protected override void Start()
    {
        _hitHook = ShowHit;
        if (GameManager.instance != null) GameManager.instance.PlayerHitLanded += _hitHook;
        if (motor != null)
        {
            // A press that began on a control keeps the mouse until it is let go, so dragging the stick
            // or sliding off FIRE never turns the view.
            motor.Controls.PointerOverUi = () => EventSystem.IsPointerOverUi || EventSystem.IsPointerCapturedByUi;
            ApplySensitivity();
        }
        PlayerSettings.ControlsChanged += ApplySensitivity;
    }

    protected override void OnDestroy()
    {
        if (_hitHook != null && GameManager.instance != null) GameManager.instance.PlayerHitLanded -= _hitHook;
        PlayerSettings.ControlsChanged -= ApplySensitivity;
    }

    protected override void LateUpdate()
    {
        if (motor == null) return;
        bool scoped = motor.IsZoomed;
        scopeOverlay?.SetActive(scoped);
        crosshair?.SetActive(!scoped);
        // The tube is the rifle's optics, not a panel: it fills the screen's height at any UI scale.
        if (scoped && scopeOverlay != null && Canvas.Of(scopeOverlay.Transform) is { } canvas)
        {
            float fill = canvas.Height / Canvas.DefaultReferenceSize.Y;
            if (scopeOverlay.Transform.LocalScale.X != fill) scopeOverlay.Transform.LocalScale = new Vector3(fill, fill, 1f);
        }
        // The scope's black sides hide the view beyond the tube: the renderer leaves that part out.
        if (motor.Camera is { } view)
            view.ShownWidth = scoped && scopeOverlay != null && Screen.Width > 0
                ? Math.Min(1f, 2f * HudBuilder.ScopeHalfWidth / Canvas.DefaultReferenceSize.Y * Screen.Height / Screen.Width)
                : 1f;
        if (motor.CurrentGun is { } gun)
        {
            // Only re-lay the text when it changes: text layout is the costly part of a frame.
            if (gun.AmmoInClip != _ammo || gun.ClipSize != _clip || gun.IsReloading != _reloading)
            {
                _ammo = gun.AmmoInClip;
                _clip = gun.ClipSize;
                _reloading = gun.IsReloading;
                if (ammoText != null)
                    ammoText.Content = _reloading ? "RELOADING" : string.Create(CultureInfo.InvariantCulture, $"{_ammo} / {_clip}");
            }
        }
        if (healthFill != null && motor.Health is { } health) healthFill.FillAmount = Math.Clamp(health.Fraction, 0f, 1f);
        float now = (float)Time.RealTime;
        hitMarker?.SetActive(now < _hitUntil);
        headshotMarker?.SetActive(now < _headshotUntil);
    }

    /// <summary>A shot of the player's landed on an enemy.</summary>
    public void ShowHit(bool headshot)
    {
        float now = (float)Time.RealTime;
        _hitUntil = now + MarkerTime;
        if (headshot) _headshotUntil = now + HeadshotMarkerTime;
    }

    private void ApplySensitivity()
    {
        if (motor == null) return;
        PlayerSettings.ApplyTo(motor.Controls);
        motor.BaseFieldOfView = PlayerSettings.FieldOfView;
    }
}
