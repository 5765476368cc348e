using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Input;

namespace Marksman.Game.Services;

/// <summary>
/// An orbit viewer: a turning pivot, a tilting pivot inside it and the camera inside that. Keys, the
/// gamepad's right stick and bumpers, and the six step operations only move the desired turn, tilt and distance; the view eases towards
/// them every frame, so nothing ever jumps.
/// </summary>
public sealed class LevelOrbitCamera : Component
{
    public const float TiltLimit = 75f;

    public Transform? myTransform;
    public Key ZoomInKeyCode = Key.E;
    public Key ZoomOutKeyCode = Key.Q;
    public Key RotateUpKeyCode = Key.W;
    public Key RotateDownKeyCode = Key.S;
    public Key RotateLeftKeyCode = Key.A;
    public Key RotateRightKeyCode = Key.D;
    public float ViewCameraTargetRotationY = 15f;
    public float ViewCameraRotationX = -45f;
    public float ViewCameraZoomDistance = 3f;
    public float DesiredCameraTargetRotationY = 15f;
    public float DesiredCameraRotationX = -45f;
    public float DesiredCameraZoomDistance = 8f;
    public float ViewCameraRotationYSpeed = 60f;
    public float ViewCameraRotationXSpeed = 60f;
    public float ViewCameraZoomSpeed = 30f;
    public float ViewCameraZoomMIN = 8f;
    public float ViewCameraZoomMAX = 28f;
    public Transform? ViewCameraTargetTransform;
    public Transform? ViewCameraHeightTransform;
    public Transform? ViewCameraTransform;
    public bool LockToTargetTransform;
    public Transform? TargetTransform;
    public float TrackingSpeed = 2f;

    protected override void Start() => myTransform = Transform;

    protected override void Update() => UpdateViewerCamera(Time.DeltaTime);

    /// <summary>One frame of the viewer: held keys, easing, placing the rig, following the target.</summary>
    public void UpdateViewerCamera(float dt)
    {
        if (Input.GetKey(RotateLeftKeyCode)) DesiredCameraTargetRotationY += ViewCameraRotationYSpeed * dt;
        if (Input.GetKey(RotateRightKeyCode)) DesiredCameraTargetRotationY -= ViewCameraRotationYSpeed * dt;
        if (Input.GetKey(RotateUpKeyCode)) DesiredCameraRotationX = MathF.Max(DesiredCameraRotationX - ViewCameraRotationXSpeed * dt, -TiltLimit);
        if (Input.GetKey(RotateDownKeyCode)) DesiredCameraRotationX = MathF.Min(DesiredCameraRotationX + ViewCameraRotationXSpeed * dt, TiltLimit);
        if (Input.GetKey(ZoomInKeyCode)) DesiredCameraZoomDistance = MathF.Max(DesiredCameraZoomDistance - ViewCameraZoomSpeed * dt, ViewCameraZoomMIN);
        if (Input.GetKey(ZoomOutKeyCode)) DesiredCameraZoomDistance = MathF.Min(DesiredCameraZoomDistance + ViewCameraZoomSpeed * dt, ViewCameraZoomMAX);
        FollowGamepad(dt);

        ViewCameraTargetRotationY = Lerp(ViewCameraTargetRotationY, DesiredCameraTargetRotationY, dt);
        ViewCameraRotationX = Lerp(ViewCameraRotationX, DesiredCameraRotationX, dt);
        ViewCameraZoomDistance = Lerp(ViewCameraZoomDistance, DesiredCameraZoomDistance, dt * 0.5f);

        if (ViewCameraTargetTransform != null) ViewCameraTargetTransform.EulerAngles = new Vector3(0f, ViewCameraTargetRotationY, 0f);
        if (ViewCameraHeightTransform != null) ViewCameraHeightTransform.LocalEulerAngles = new Vector3(ViewCameraRotationX, 0f, 0f);
        if (ViewCameraTransform != null)
        {
            ViewCameraTransform.LocalPosition = new Vector3(0f, 0f, ViewCameraZoomDistance);
            if (ViewCameraTargetTransform != null) ViewCameraTransform.LookAt(ViewCameraTargetTransform.Position);
        }

        var root = myTransform ?? Transform;
        if (LockToTargetTransform && TargetTransform != null)
            root.Position = Vector3.Lerp(root.Position, TargetTransform.Position, Math.Clamp(TrackingSpeed * dt, 0f, 1f));
    }

    /// <summary>How far the right stick must lean before it turns the view: a worn stick's drift does not.</summary>
    private const float StickLean = 0.25f;

    /// <summary>The gamepad as the keys: the right stick turns and tilts as far as it leans, RB and LB zoom in and out.</summary>
    private void FollowGamepad(float dt)
    {
        var stick = Gamepad.Stick(GamepadStick.Right);
        if (MathF.Abs(stick.X) >= StickLean) DesiredCameraTargetRotationY -= stick.X * ViewCameraRotationYSpeed * dt;
        if (MathF.Abs(stick.Y) >= StickLean)
            DesiredCameraRotationX = Math.Clamp(DesiredCameraRotationX - stick.Y * ViewCameraRotationXSpeed * dt, -TiltLimit, TiltLimit);
        if (Gamepad.GetButton(GamepadButton.RightBumper)) DesiredCameraZoomDistance = MathF.Max(DesiredCameraZoomDistance - ViewCameraZoomSpeed * dt, ViewCameraZoomMIN);
        if (Gamepad.GetButton(GamepadButton.LeftBumper)) DesiredCameraZoomDistance = MathF.Min(DesiredCameraZoomDistance + ViewCameraZoomSpeed * dt, ViewCameraZoomMAX);
    }

    /// <summary>
    /// Points the viewer at <paramref name="target"/> from the resting turn and tilt, <paramref name="distance"/> away,
    /// at once; the zoom then stays between <paramref name="nearest"/> and <paramref name="farthest"/>.
    /// </summary>
    public void Frame(Transform target, float turn, float tilt, float distance, float nearest, float farthest)
    {
        TargetTransform = target;
        ViewCameraZoomMIN = nearest;
        ViewCameraZoomMAX = farthest;
        ViewCameraTargetRotationY = DesiredCameraTargetRotationY = turn;
        ViewCameraRotationX = DesiredCameraRotationX = Math.Clamp(tilt, -TiltLimit, TiltLimit);
        ViewCameraZoomDistance = DesiredCameraZoomDistance = Math.Clamp(distance, nearest, farthest);
        (myTransform ?? Transform).Position = target.Position;
        UpdateViewerCamera(0f);
    }

    public void RotateCameraCounterClockwise() => DesiredCameraTargetRotationY += ViewCameraRotationYSpeed * 0.1f;

    public void RotateCameraClockwise() => DesiredCameraTargetRotationY -= ViewCameraRotationYSpeed * 0.1f;

    public void RotateCameraUp() => DesiredCameraRotationX = MathF.Max(DesiredCameraRotationX - ViewCameraRotationXSpeed * 0.1f, -TiltLimit);

    public void RotateCameraDown() => DesiredCameraRotationX = MathF.Min(DesiredCameraRotationX + ViewCameraRotationXSpeed * 0.1f, TiltLimit);

    public void ZoomCameraIn() => DesiredCameraZoomDistance = MathF.Max(DesiredCameraZoomDistance - ViewCameraZoomMAX * 0.1f, ViewCameraZoomMIN);

    public void ZoomCameraOut() => DesiredCameraZoomDistance = MathF.Min(DesiredCameraZoomDistance + ViewCameraZoomMAX * 0.1f, ViewCameraZoomMAX);

    public void ResetViewCameraToDefaults()
    {
        DesiredCameraTargetRotationY = 45f;
        DesiredCameraRotationX = -45f;
        DesiredCameraZoomDistance = 16f;
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);
}
