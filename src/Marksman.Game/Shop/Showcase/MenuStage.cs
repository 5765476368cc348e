using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Services;
using static Marksman.Game.MenuFrame.MenuWindows;

namespace Marksman.Game.Shop.Showcase;

/// <summary>
/// The 3D stage behind the main menu's windows: the equipped rifle or vehicle on show, the turning
/// angle a rifle or a vehicle keeps from one window to the next, and the menu camera's framing per window.
/// </summary>
public sealed class MenuStage : ExpiringSingleton<MenuStage>
{
    /// <summary>The field of view of the windows that look closely at a rifle or a vehicle.</summary>
    public const float CloseFov = 30f;

    /// <summary>
    /// How far right of the screen's centre the repair window shows its vehicle, as a share of the
    /// distance: the middle of the free ground right of the window's panel.
    /// </summary>
    public const float RepairShift = 0.16f;

    public SceneObject? statusLight, statusBackground, statusWeapons, statusVehicles;
    public WeaponsHowCaseUIRotator? wpRotator;
    public VehicleShowcaseUIRotator? vhRotator;

    /// <summary>The free-look viewer of the stage item in the status and vehicles windows; the scene may leave it out.</summary>
    public LevelOrbitCamera? stageViewer;

    /// <summary>
    /// How the viewer first frames a rifle and a vehicle: turn, tilt (degrees) and distance; the rifle
    /// from far enough back that the whole of it stands between the window's choices and its statistics.
    /// </summary>
    public (float Turn, float Tilt, float Distance) weaponView = (-90f, -6f, 4f), vehicleView = (-125f, -12f, 8f);

    /// <summary>How the viewer frames the vehicle in the repair window: far enough back for the longest car whole, from inside the workshop's walls.</summary>
    public (float Turn, float Tilt, float Distance) repairView = (-135f, -12f, 10f);

    /// <summary>The points the viewer looks at; the stage parents themselves when the scene sets none.</summary>
    public SceneObject? weaponViewPoint, vehicleViewPoint;

    /// <summary>Where the viewer looks in the repair window: beside the vehicle, so the vehicle stands clear of the panel.</summary>
    public SceneObject? repairViewPoint;

    public SceneObject? mainCamObj;
    public Engine.Rendering.Animation? mainCamPanoramic;
    public float defaultFov = 60f;
    public float globalYRotWeapon, globalYrotVehicle;
    public bool _statusActive, _arsenalActive, _garageActive, _vehicleMenuActive;
    public SceneObject? _activeWStatus, _activeVehicle, _activeWArsenal, _activeVGarage;

    private static string WindowName => MenuWindows.Instance?.WindowName ?? "";

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        mainCamObj = SceneObject.FindWithTag("MainCamera");
        if (mainCamObj?.GetComponent<Camera>() is { } cam) defaultFov = cam.FieldOfView;
        mainCamPanoramic = mainCamObj?.GetComponent<Engine.Rendering.Animation>();
    }

    private static readonly string[] StageWindows = [StatusMenuName, ArsenalMenuName, VehiclesMenuName, GarageMenuName];

    private static bool OnStageWindow => Array.IndexOf(StageWindows, WindowName) >= 0;

    public void ShowEquippedWeapon(bool activate)
    {
        if (OnStageWindow)
        {
            if (activate) statusVehicles?.SetActive(false);
            statusLight?.SetActive(activate);
            statusBackground?.SetActive(activate);
            statusWeapons?.SetActive(activate);
        }
        DeactivateUnused();
    }

    public void ShowEquippedVehicle(bool activate)
    {
        if (OnStageWindow)
        {
            if (activate) statusWeapons?.SetActive(false);
            statusBackground?.SetActive(activate);
            statusLight?.SetActive(activate);
            statusVehicles?.SetActive(activate);
        }
        DeactivateUnused();
    }

    /// <summary>Shows the equipped rifle (with its upgrade pieces) and the equipped vehicle, and hides the rest.</summary>
    public void DeactivateUnused()
    {
        var data = GlobalDataHandler.Instance;
        var game = GlobalGameController.Instance;
        // Before the saved game is in (a menu opened straight away), the controller's defaults stand in.
        bool loaded = game.IsDataLoaded;
        if (statusWeapons != null)
        {
            string key = loaded ? data.getEquippedWeapnKey() : game.equippedWeaponKey;
            foreach (var child in statusWeapons.Transform.Children)
            {
                var o = child.SceneObject;
                bool equipped = o.Name == key;
                o.SetActive(equipped);
                if (!equipped) continue;
                if (game.equippedWeaponState is { } state)
                    o.GetComponent<GunVisualUpgrader>()?.updateGunWithUpgrades(state.myUpgradeStatus);
                if (child.Find("player_weapon") is { } turning) _activeWStatus = turning.SceneObject;
            }
        }
        if (statusVehicles != null)
        {
            string car = (loaded ? data.getEquippedCarKey() : game.equippedCarKey).ToLowerInvariant();
            foreach (var child in statusVehicles.Transform.Children)
            {
                var o = child.SceneObject;
                bool equipped = o.Name.ToLowerInvariant() == car;
                o.SetActive(equipped);
                if (equipped) _activeVehicle = o;
            }
        }
    }

    public void SetWeaponRot(Transform? t) => SetY(t, globalYRotWeapon);

    public void SetVehicleRot(Transform? t) => SetY(t, globalYrotVehicle);

    private static void SetY(Transform? t, float y)
    {
        if (t == null) return;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, y, e.Z);
    }

    /// <summary>Once a frame the tracked items' turning angles become the shared ones, so the next item of the same kind takes them over.</summary>
    public void KeepAngles()
    {
        if (_statusActive && _activeWStatus != null) globalYRotWeapon = _activeWStatus.Transform.LocalEulerAngles.Y;
        if (_vehicleMenuActive && _activeVehicle != null) globalYrotVehicle = _activeVehicle.Transform.LocalEulerAngles.Y;
        if (_arsenalActive && _activeWArsenal != null) globalYRotWeapon = _activeWArsenal.Transform.LocalEulerAngles.Y;
        if (_garageActive && _activeVGarage != null) globalYrotVehicle = _activeVGarage.Transform.LocalEulerAngles.Y;
    }

    /// <summary>The rifles and vehicles standing on the stage now, by object name.</summary>
    public List<string> ShownStageItems()
    {
        var shown = new List<string>();
        foreach (var parent in new[] { statusWeapons, statusVehicles })
            if (parent is { ActiveInHierarchy: true })
                foreach (var child in parent.Transform.Children)
                    if (child.SceneObject.ActiveSelf) shown.Add(child.SceneObject.Name);
        return shown;
    }

    /// <summary>Sets which one item's turning angle is tracked; all four false when none is named.</summary>
    public void Track(bool status = false, bool arsenal = false, bool garage = false, bool vehicleMenu = false)
    {
        _statusActive = status;
        _arsenalActive = arsenal;
        _garageActive = garage;
        _vehicleMenuActive = vehicleMenu;
    }

    /// <summary>Turns the weapon shop's shown rifle to the shared angle and tracks it.</summary>
    public void FaceArsenalRifle()
    {
        _activeWArsenal = ShownOn(wpRotator, wpRotator?.GetSetArsenalLastWeaponName());
        SetWeaponRot(_activeWArsenal?.Transform);
    }

    /// <summary>Turns the vehicle shop's shown vehicle to the shared angle and tracks it.</summary>
    public void FaceGarageVehicle()
    {
        _activeVGarage = ShownOn(vhRotator, vhRotator?.GetSetGarageLastVehicleName());
        SetVehicleRot(_activeVGarage?.Transform);
    }

    /// <summary>The turning part of the ring item named <paramref name="name"/>, or null when the ring has none.</summary>
    private static SceneObject? ShownOn(Component? ring, string? name)
    {
        if (ring == null || string.IsNullOrEmpty(name)) return null;
        return ring.Transform.Find(name)?.SceneObject.GetComponent<ShowCaseWeaponHandler>()?.transformToRotate?.SceneObject;
    }

    /// <summary>The camera for the window shown now: its field of view, the panoramic sweep and the viewer's framing.</summary>
    public void FrameCamera()
    {
        string window = WindowName;
        bool close = window is StatusMenuName or UpgradesMenuName or ArsenalMenuName or VehiclesMenuName or RepairMenuName;
        if (mainCamObj?.GetComponent<Camera>() is { } cam) cam.FieldOfView = close ? CloseFov : defaultFov;
        if (mainCamPanoramic != null)
        {
            mainCamPanoramic.Enabled = !close;
            if (window == MissionsMenuName) mainCamPanoramic.Enabled = false;
        }
        if (stageViewer != null)
        {
            bool rifle = window == StatusMenuName, repair = window == RepairMenuName, vehicle = repair || window == VehiclesMenuName;
            stageViewer.SceneObject.SetActive(rifle || vehicle);
            var (target, view) = rifle ? (weaponViewPoint ?? statusWeapons, weaponView)
                : repair && repairViewPoint != null ? (RepairViewPoint(), repairView)
                : (vehicleViewPoint ?? statusVehicles, vehicleView);
            if ((rifle || vehicle) && target != null)
                stageViewer.Frame(target.Transform, view.Turn, view.Tilt, view.Distance, view.Distance * 0.55f, view.Distance * 2f);
        }
    }

    /// <summary>
    /// Puts the repair window's look-at point to the viewer's left of the vehicle, so the vehicle
    /// shows right of the screen's centre.
    /// </summary>
    private SceneObject RepairViewPoint()
    {
        var vehicle = (vehicleViewPoint ?? statusVehicles)!.Transform.Position;
        float turn = repairView.Turn * Rotations.Deg2Rad;
        // The viewer stands along the turn's +Z and looks back: its right is the turn's −X.
        var left = new Vector3(MathF.Cos(turn), 0f, -MathF.Sin(turn));
        repairViewPoint!.Transform.Position = vehicle + left * (RepairShift * repairView.Distance);
        return repairViewPoint;
    }

    /// <summary>After a back step: puts the stage right for the window now shown.</summary>
    public void AfterBackStep()
    {
        string n = WindowName;
        if (n == ArsenalMenuName)
        {
            ShowEquippedVehicle(false);
            ShowEquippedWeapon(false);
            Track(arsenal: true);
            FaceArsenalRifle();
        }
        else
        {
            ShowEquippedWeapon(true);
            _arsenalActive = false;
        }
        if (n == GarageMenuName)
        {
            ShowEquippedWeapon(false);
            ShowEquippedVehicle(false);
            Track(garage: true);
            FaceGarageVehicle();
        }
        else
        {
            ShowEquippedVehicle(true);
            _garageActive = false;
        }
        if (n == StatusMenuName)
        {
            ShowEquippedWeapon(true);
            if (UpgradeShowcase.Instance is { } showcase) showcase._alreadySet = false;
            Track(status: true);
            SetWeaponRot(_activeWStatus?.Transform);
        }
        else _statusActive = false;
        if (n == VehiclesMenuName)
        {
            ShowEquippedVehicle(true);
            SetVehicleRot(_activeVehicle?.Transform);
            Track(vehicleMenu: true);
        }
        else _vehicleMenuActive = false;
        if (UpgradeShowcase.Instance is { } upgrades)
        {
            if (n == UpgradesMenuName) upgrades.EnteringThisMenu();
            else upgrades.ResetCameraSettings();
        }
    }

    /// <summary>Opens the upgrade showcase on its first choice.</summary>
    public static void EnterUpgradeShowcase()
    {
        if (UpgradeShowcase.Instance is not { } showcase) return;
        showcase.EnteringThisMenu();
        showcase.currentB?.OnClick.Invoke();
    }
}
