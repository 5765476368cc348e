using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Engine.UI;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop.Upgrades;

namespace Marksman.Game.Shop.Showcase;

/// <summary>
/// Drives the menu camera in the upgrades window: it glides to the part of the equipped rifle the
/// player has selected and looks at it, and comes back to its standard pose when the window is left.
/// While the window is open the stage hangs free of the camera and the rifles stop turning. The
/// navigator adds it to the stage object, so every setting is the default below.
/// </summary>
public sealed class UpgradeShowcase : ExpiringSingleton<UpgradeShowcase>
{
    /// <summary>When false the stage rifles' idle turning stops.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public bool canRotateWeapon = true;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static bool canRotateWeapon { get => S.canRotateWeapon; set => S.canRotateWeapon = value; }

    /// <summary>The part names by upgrade button index.</summary>
    public static readonly string[] PartNames = ["Muzzle", "Ammo", "Body", "Grip", "Scope", "Clip", "Night Vision", "Silencer"];

    /// <summary>
    /// Camera offset (x, y, z) and look-at offset (x, y) per part, in world units of the table. Our
    /// rifle stands turned to Y 90° with its bolt side to the menu camera (−X) and its muzzle to −Z,
    /// so each camera comes in on the bolt side at a slant: from the muzzle's end for the muzzle,
    /// the trigger, the scope and the magazine, from the stock's for the cartridge (the scope would
    /// hide it from the front), and far enough back for the body to show the whole rifle. The look-at offsets shift every piece a
    /// little left of and below the middle, into the open screen between the part buttons and the
    /// statistics panel. The muzzle's and the silencer's cameras stand well out past the muzzle, so
    /// the rifle runs back from the piece into depth and stands whole right of the column instead
    /// of reaching in behind it.
    /// </summary>
    public static readonly Dictionary<string, (Vector3 Position, Vector2 Look)> Offsets = new()
    {
        ["Muzzle"] = (new Vector3(-8.3f, 0.5f, -6f), new Vector2(-1.6f, -0.66f)),
        ["Ammo"] = (new Vector3(-6.5f, 0.55f, 0.65f), new Vector2(-0.89f, 0.47f)),
        ["Body"] = (new Vector3(-19.25f, 4.25f, -7.5f), new Vector2(21.19f, -3.1f)),
        ["Grip"] = (new Vector3(-8.1f, -0.2f, -1.7f), new Vector2(1.51f, 0.46f)),
        ["Scope"] = (new Vector3(-9.9f, 2.5f, -2.3f), new Vector2(4.97f, -1.37f)),
        ["Clip"] = (new Vector3(-7.5f, -0.25f, -1.1f), new Vector2(1.4f, 0.41f)),
        ["Night Vision"] = (new Vector3(-8.6f, 2.2f, -2.0f), new Vector2(4.2f, -1.2f)),
        ["Silencer"] = (new Vector3(-9.6f, 0.55f, -6.3f), new Vector2(-2.3f, -0.66f)),
    };

    /// <summary>Sniper number and standard material path by weapon key.</summary>
    /// <remarks>The rifles in the models' order are snipers 1 to 7, with the materials sniper8 to sniper14.</remarks>
    public static readonly Dictionary<string, (int Number, string Material)> Snipers =
        RifleModels.Keys.Select((key, i) => (key, i)).ToDictionary(p => p.key, p => (p.i + 1, $"Materials/sniper{p.i + 8}"));

    public const string HighlightMaterialPath = "Materials/upgrade";

    /// <summary>Where a stage hung under the camera stands while the status window is shown.</summary>
    public static readonly Vector3 StatusStagePosition = new(2.1f, 0f, 28f);

    /// <summary>
    /// The table's units are five of ours: every camera offset and the step back along the piece's
    /// forward are scaled by this (and by <see cref="rifleScale"/>).
    /// </summary>
    public const float StageScale = 0.2f;

    public float offsetScale = StageScale;

    /// <summary>The look-at offsets' scale: a twentieth, fine steps for the small shift they make on the 30° close-up.</summary>
    public const float LookScale = 0.05f;

    public float lookScale = LookScale;

    /// <summary>The rifle length the table is drawn for, the M24's; a longer rifle has bigger pieces, and the camera stands back as much.</summary>
    public const float ReferenceLength = 1.315f;

    /// <summary>The equipped rifle's length against <see cref="ReferenceLength"/>, set on entering the menu.</summary>
    public float rifleScale = 1f;
    public float rotationSpeed = 6f;
    public float repositionSpeed = 4f;
    public float xPos, yPos, zPos;
    public float xRot, yRot, zRot;
    public SceneObject? _firstButton;
    public Transform? theObj;
    public SceneObject? cameraObj;
    public bool _READY;
    public Quaternion standardRotation = Quaternion.Identity;
    public Vector3 standardPosition;
    public int currentUpgSelected = 99;
    public Vector3 thePosOffset;
    public UpgradesMenuButtonsPanelUI? upgradeMenu;
    /// <summary>The stage this showcase moves the rifle on.</summary>
    public MenuStage? menuInfo;

    // The menu's windows, found with the stage at creation.
    private MenuWindows? _windows;
    public Button? currentB;
    public bool _alreadySet;
    public Material? normalMat, upgradeMat, standardMat;
    public float blendDuration = 4f;
    public MeshRenderer? sniperRend;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        cameraObj = SceneObject.FindWithTag("MainCamera");
        menuInfo = SceneObject.FindObjectOfType<MenuStage>(includeInactive: true);
        _windows = SceneObject.FindObjectOfType<MenuWindows>(includeInactive: true);
        _firstButton = _windows?.statusUpgrades?.Transform.Find("Buttons panel/Muzzle Button")?.SceneObject;
    }

    // Where the scene put the stage: the menu may stand it in the workshop rather than under the camera.
    private Transform? _homeParent;
    private Vector3 _homePosition;
    private Quaternion _homeRotation;
    private bool _standardPoseRead;

    protected override void Start()
    {
        _homeParent = Transform.Parent;
        bool underCamera = cameraObj != null && _homeParent == cameraObj.Transform;
        _homePosition = underCamera ? StatusStagePosition : Transform.LocalPosition;
        _homeRotation = underCamera ? Quaternion.Identity : Transform.LocalRotation;
        if (cameraObj != null)
        {
            standardRotation = cameraObj.Transform.Rotation;
            standardPosition = cameraObj.Transform.Position;
            _standardPoseRead = true;
        }
        upgradeMat = Material.Load(HighlightMaterialPath);
    }

    // ---- the names of things ----

    private string Key => GlobalDataHandler.Instance.getEquippedWeapnKey();

    private int Selected => upgradeMenu?.currentSelectedUpgradeNumber ?? 0;

    /// <summary>The sniper number of the equipped rifle, loading its standard material on the way; 0 for an unknown rifle.</summary>
    public int EquippedSniperID()
    {
        if (!Snipers.TryGetValue(Key, out var sniper)) return 0;
        standardMat = Material.Load(sniper.Material);
        return sniper.Number;
    }

    /// <summary>The part name of a button index; an index outside the six is warned about.</summary>
    public static string PartName(int index)
    {
        if (index >= 0 && index < PartNames.Length) return PartNames[index];
        Log.Warning("Button clicked not recognized");
        return "NOT_IMPLEMENTED;";
    }

    /// <summary>The level the highlighted piece shows: the bought level of the selected kind plus one; 0 outside the eight.</summary>
    public int UpgradeToBlendNumber()
    {
        int sel = Selected;
        if (sel < 0 || sel >= PartNames.Length || upgradeMenu?.myCurrentWeaponState is not { } state) return 0;
        return state.getCurrentUpgradeState((Utilities.UpgradeType)sel) + 1;
    }

    private string Base => Key + "/player_weapon/sniper" + EquippedSniperID();

    private Transform? Piece(string relative) => Transform.Find(Base + "/" + relative);

    /// <summary>The focused piece and the piece whose material is tracked, for a part.</summary>
    private (string Focus, string Tracked)? PartPieces(string part, int sel, int blend) => part switch
    {
        "Muzzle" => ("muzzle_brakes/muzzle_brake" + (sel + 1), "muzzle_brakes/muzzle_brake" + blend),
        "Ammo" => ("bullet_case", "bullet_case"),
        "Body" => ("body", "body"),
        "Grip" => ("trigger", "trigger"),
        "Scope" => ("scopes/scope" + (sel + 1), "scopes/scope" + blend),
        "Clip" => ("magazines/magazine" + (sel + 1), "magazines/magazine" + blend),
        // Pieces named by their level, the biggest framed; the one fitted now is the tracked one.
        "Night Vision" => ("night_vision/night_vision" + RifleModels.MaxNightVisionLevel, "night_vision/night_vision" + (blend - 1)),
        "Silencer" => ("suppressors/suppressor" + RifleModels.MaxSilencerLevel, "suppressors/suppressor" + (blend - 1)),
        _ => null,
    };

    // ---- entering, selecting, leaving ----

    public void EnteringThisMenu()
    {
        StopAndSetGunRot();
        currentB = _firstButton?.GetComponent<Button>();
        string key = Key;
        var rifle = Transform.Find(key)?.SceneObject;
        rifle?.GetComponent<GunVisualUpgrader>()?.updateGunWithUpgrades(EquippedStatus());
        float length = rifle == null ? 0f : RifleModels.Length(rifle);
        rifleScale = length > 0f ? length / ReferenceLength : 1f;
        theObj = Piece("muzzle_brakes/muzzle_brake" + (Selected + 1));
        sniperRend = theObj?.SceneObject.GetComponent<MeshRenderer>();
        Log.Info("1988: showcase focuses " + (theObj?.SceneObject.Name ?? "nothing"));
        SetOffsets("Muzzle");
        menuInfo?.statusWeapons?.Transform.SetParent(null, keepWorldPose: true);
        _READY = true;
    }

    public void SetCorrectPieceData()
    {
        int sel = Selected;
        if (currentUpgSelected == sel) return;
        StopAndSetGunRot();
        string part = PartName(sel);
        if (PartPieces(part, sel, UpgradeToBlendNumber()) is { } pieces)
        {
            theObj = Piece(pieces.Focus);
            sniperRend = Piece(pieces.Tracked)?.SceneObject.GetComponent<MeshRenderer>();
            normalMat = sniperRend?.Material;
            Log.Info("1988: showcase focuses " + (theObj?.SceneObject.Name ?? "nothing"));
            SetOffsets(part);
        }
        else Log.Error("UPGRADE NAME NOT IMPLEMENTED");
        _READY = true;
        currentUpgSelected = sel;
    }

    /// <summary>Shows the piece just bought sliding in and lighting up (the rifle's own upgrader does both).</summary>
    public void doAnUpgradeNinjaStyle()
    {
        Transform.Find(Key)?.SceneObject.GetComponent<GunVisualUpgrader>()?.updateGunWithUpgrade(Selected, EquippedStatus());
        RefreshData();
    }

    public void ResetCameraSettings()
    {
        theObj = null;
        _READY = false;
        currentUpgSelected = 99;
        // A window left before the stage ever started has no standard pose to go back to, and the camera has not moved.
        if (cameraObj != null && _standardPoseRead) cameraObj.Transform.SetPositionAndRotation(standardPosition, standardRotation);
        canRotateWeapon = true;
        // Back where it hung before the menu freed it: under the camera, or wherever the scene stood it.
        if (menuInfo?.statusWeapons is { } stage && (_homeParent ?? menuInfo.mainCamObj?.Transform) is { } home)
            stage.Transform.SetParent(home, keepWorldPose: true);
    }

    private void StopAndSetGunRot()
    {
        canRotateWeapon = false;
        menuInfo?._activeWStatus?.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
    }

    private void SetOffsets(string part)
    {
        var (position, look) = Offsets[part];
        (xPos, yPos, zPos) = (position.X, position.Y, position.Z);
        (xRot, yRot) = (look.X, look.Y);
    }

    private static WeaponUpgradeStatus EquippedStatus() =>
        GlobalGameController.Instance.equippedWeaponState?.myUpgradeStatus ?? default;

    /// <summary>After a purchase the piece of the new level is the one to track, for the parts that have numbered pieces.</summary>
    private void RefreshData()
    {
        string part = PartName(Selected);
        if (part is not ("Muzzle" or "Scope" or "Clip" or "Night Vision" or "Silencer")) return;
        var tracked = PartPieces(part, Selected, UpgradeToBlendNumber())!.Value.Tracked;
        sniperRend = Piece(tracked)?.SceneObject.GetComponent<MeshRenderer>();
        normalMat = sniperRend?.Material;
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (theObj != null && _READY && cameraObj != null) Follow(cameraObj.Transform, theObj, Time.DeltaTime);

        var window = _windows?.currentActiveWindow;
        if (!_alreadySet && window?.Name == "Status Menu")
        {
            if (Transform.Parent == _homeParent)
            {
                Transform.LocalPosition = _homePosition;
                Transform.LocalRotation = _homeRotation;
            }
            _alreadySet = true;
        }
        ShowcaseRing.KeepSelected(currentB);
        if (window?.Name == "Missions Menu")
        {
            menuInfo?.statusWeapons?.SetActive(false);
            menuInfo?.statusBackground?.SetActive(false);
        }
    }

    /// <summary>One frame of the camera gliding towards its place in front of the focused piece and turning to look at it.</summary>
    public void Follow(Transform camera, Transform piece, float dt)
    {
        float scale = offsetScale * rifleScale;
        thePosOffset = piece.Position + scale * new Vector3(xPos, yPos, zPos);
        var goal = thePosOffset + scale * 5f * piece.Forward;
        camera.Position = SlerpVector(camera.Position, goal, repositionSpeed * dt);
        var lookAt = piece.Position + lookScale * rifleScale * new Vector3(xRot, yRot, zRot);
        var towards = Rotations.LookRotation(lookAt - camera.Position, Vector3.UnitY);
        camera.Rotation = Quaternion.Slerp(camera.Rotation, towards, Math.Clamp(dt * rotationSpeed, 0f, 1f));
    }

    /// <summary>
    /// Spherical interpolation of two points about the origin: the direction turns on the great
    /// circle while the length changes linearly. <paramref name="t"/> is clamped to 0..1.
    /// </summary>
    public static Vector3 SlerpVector(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        if (MathF.PI - angle < 1e-5f)
        {
            // Opposite directions: any circle through both will do; take one through a perpendicular.
            var side = Vector3.Normalize(Vector3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
            return (a * MathF.Cos(angle * t) + side * MathF.Sin(angle * t)) * length;
        }
        float sin = MathF.Sin(angle);
        var direction = a * (MathF.Sin((1f - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin);
        return direction * length;
    }
}
