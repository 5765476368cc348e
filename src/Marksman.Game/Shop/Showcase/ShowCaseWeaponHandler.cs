using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using Marksman.Game.MenuFrame;

namespace Marksman.Game.Shop.Showcase;

public enum ThisType { WEAPON = 0, VEHICLE = 1 }

/// <summary>
/// Turns one displayed rifle or vehicle: slowly on its own while nobody touches the screen, and
/// with the finger (the held pointer) outside the upgrades window. Every item reacts to the same
/// finger, so a whole ring turns together.
/// </summary>
public sealed class ShowCaseWeaponHandler : Component
{
    /// <summary>The standard angle of a rifle on the rifle ring, about its local Y.</summary>
    public const float RifleRestAngle = -130f;

    /// <summary>The standard angle of a vehicle on the vehicle ring, about the world Y.</summary>
    public const float VehicleRestAngle = 160f;

    public const string RifleHolderName = "WP_HOLDER";
    public const string VehicleHolderName = "VH_HOLDER";

    public ThisType theType;
    public Transform? transformToRotate;
    public float rotationSpeed = 6f;
    public float fingerRotSpeed = 30f;
    public Animation? wepAnim;

    protected override void Awake()
    {
        wepAnim = GetComponent<Animation>();
        transformToRotate = theType == ThisType.WEAPON ? Transform.Find("player_weapon") ?? Transform : Transform;
    }

    protected override void Start()
    {
        // The type may have been set after the component was added; the turning part follows it.
        transformToRotate = theType == ThisType.WEAPON ? Transform.Find("player_weapon") ?? Transform : Transform;
        if (wepAnim != null) wepAnim.Enabled = false;
        string holder = Transform.Parent?.SceneObject.Name ?? "";
        if (theType == ThisType.WEAPON && holder == RifleHolderName) ResetRifle(this);
        else if (theType == ThisType.VEHICLE && holder == VehicleHolderName)
            transformToRotate.LocalRotation = Rotations.Euler(0f, VehicleRestAngle, 0f);
    }

    protected override void Update()
    {
        var turning = transformToRotate;
        if (turning == null) return;
        float dt = Time.DeltaTime;
        if (Input.TouchCount == 0 && (UpgradeShowcase.Instance == null || UpgradeShowcase.canRotateWeapon))
            turning.Rotate(new Vector3(0f, rotationSpeed * dt, 0f));

        var window = MenuWindows.Instance?.currentActiveWindow;
        if (window != null && window.Name != "Status Menu - Upgrades" && Input.TouchCount == 1)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved)
                turning.Rotate(new Vector3(0f, -(touch.DeltaPosition.X * fingerRotSpeed * dt), 0f));
        }
    }

    /// <summary>A rifle back at its standard angle on the ring.</summary>
    public static void ResetRifle(ShowCaseWeaponHandler rifle)
    {
        if (rifle.transformToRotate != null) rifle.transformToRotate.LocalRotation = Rotations.Euler(0f, RifleRestAngle, 0f);
    }

    /// <summary>A vehicle back at its standard angle, in the world.</summary>
    public static void ResetVehicle(ShowCaseWeaponHandler vehicle)
    {
        if (vehicle.transformToRotate != null) vehicle.transformToRotate.Rotation = Rotations.Euler(0f, VehicleRestAngle, 0f);
    }

    /// <summary>The handlers of one kind in the scene, inactive ones included.</summary>
    public static List<ShowCaseWeaponHandler> AllOfType(ThisType type) =>
        SceneObject.FindObjectsOfType<ShowCaseWeaponHandler>(includeInactive: true).Where(h => h.theType == type).ToList();
}
