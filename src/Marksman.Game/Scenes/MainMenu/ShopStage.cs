using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The two turntables behind the shops, in their showroom: seven rifles and seven vehicles, each
/// ring round a display core whose lit panel stands behind the item at the front. Both rings are
/// laid out in the world as the menu camera sees them from <see cref="MainMenuScene.CameraPosition"/>
/// looking down +X, whatever the stage they hang under is turned to: a ring's world Y angle
/// i × 360/7 brings item i to the front, nearest the camera.
/// </summary>
public static class ShopStage
{
    public const float RifleRadius = 3.2f;
    public const float VehicleRadius = 9f;

    /// <summary>From a ring's centre, the way to the camera.</summary>
    public static readonly Vector3 Front = -Vector3.UnitX;

    /// <summary>
    /// Where the front rifle turns: 2.5 m before the camera at its height, a little right of the
    /// middle, into the open space between the statistics and the screen's right edge.
    /// </summary>
    public static readonly Vector3 FrontRifle = MainMenuScene.CameraPosition + new Vector3(2.5f, 0f, -0.4f);

    /// <summary>Where the front vehicle stands: 8 m out on the turntable's raised floor, clear of the carousel below.</summary>
    public static readonly Vector3 FrontVehicle = new(MainMenuScene.CameraPosition.X + 8.5f, 0.4f, -1.5f);

    /// <summary>
    /// A rifle's own angle on its slot: with its turning part at the ring's standard −130° it lies
    /// side on to the camera, muzzle to the right, as on the status stage.
    /// </summary>
    public const float RifleSlotYaw = 40f;

    /// <summary>The longest a rifle on the ring is shown, in metres.</summary>
    public const float DisplayLength = 1.45f;

    /// <summary>The showroom's floor, under the rifles' stands and the vehicles' turntable.</summary>
    public const float FloorY = 0f;

    public static (WeaponsHowCaseUIRotator Rifles, VehicleShowcaseUIRotator Vehicles, SceneObject Showroom) Build(SceneObject stageRoot)
    {
        var rifleRing = Ring(stageRoot, ShowCaseWeaponHandler.RifleHolderName, FrontRifle);
        var rifles = rifleRing.AddComponent<WeaponsHowCaseUIRotator>();
        var rifleKeys = WeaponsHowCaseUIRotator.RingNames;
        for (int i = 0; i < rifleKeys.Length; i++)
        {
            var slot = ShowcaseRing.Slot(i, RifleRadius, Front);
            Showroom.Stand(rifleRing, slot, FloorY - FrontRifle.Y, -0.3f, 0.15f);
            var rifle = RifleModels.Build(rifleRing, rifleKeys[i]);
            // The heavy rifles are shown smaller, so every rifle fits between the panels.
            float length = RifleModels.Length(rifle);
            if (length > DisplayLength) rifle.Transform.LocalScale = new Vector3(DisplayLength / length);
            Place(rifle, i, slot, RifleSlotYaw, ThisType.WEAPON);
        }
        Showroom.Core(rifleRing, 7, ShowcaseRing.Step, Front, apothem: 2.1f, FloorY - FrontRifle.Y, height: 3.6f);

        var vehicleRing = Ring(stageRoot, ShowCaseWeaponHandler.VehicleHolderName, FrontVehicle);
        var vehicles = vehicleRing.AddComponent<VehicleShowcaseUIRotator>();
        var vehicleNames = VehicleShowcaseUIRotator.RingNames;
        for (int i = 0; i < vehicleNames.Length; i++)
            Place(VehicleModels.Build(vehicleRing, vehicleNames[i]), i, ShowcaseRing.Slot(i, VehicleRadius, Front), 0f, ThisType.VEHICLE);
        // The turntable's floor, turning with the cars, and the core at its middle.
        var table = new SceneObject("Turntable", vehicleRing);
        ModelKit.Part(table, "Deck", PrimitiveMesh.Cylinder, ModelKit.Paint("Turntable Deck", 0.15f, 0.16f, 0.19f),
            new Vector3(0f, (FloorY - FrontVehicle.Y) * 0.5f - 0.005f, 0f), new Vector3(2f * VehicleRadius + 7f, (FrontVehicle.Y - FloorY) * 0.5f, 2f * VehicleRadius + 7f));
        Showroom.Core(vehicleRing, 7, ShowcaseRing.Step, Front, apothem: 5.6f, 0f, height: 4.6f);

        Light(rifleRing);
        Light(vehicleRing);
        var hall = Showroom.Hall(stageRoot, new Vector3(MainMenuScene.CameraPosition.X - 3f, FloorY, -VehicleRadius - 7f),
            new Vector3(vehicleRing.Transform.Position.X + VehicleRadius + 6f, 8f, VehicleRadius + 7f));
        // Laid out in the world, like the rings.
        hall.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        hall.SetActive(false);
        new SceneObject("Showroom Switch", stageRoot).AddComponent<InTheShops>().showroom = hall;
        return (rifles, vehicles, hall);
    }

    /// <summary>
    /// A ring's centre, one radius behind its front item, turned to item 0 in the world. The ring
    /// turns as one, so its stands, core and turntable are merged in its space: a handful of draws
    /// for the lot, whatever angle it is at.
    /// </summary>
    private static SceneObject Ring(SceneObject stageRoot, string name, Vector3 frontItem)
    {
        var ring = new SceneObject(name, stageRoot);
        ring.Transform.MovesAsOne = true;
        float radius = name == ShowCaseWeaponHandler.RifleHolderName ? RifleRadius : VehicleRadius;
        ring.Transform.Position = frontItem - Front * radius;
        ring.Transform.Rotation = Quaternion.Identity;
        return ring;
    }

    /// <summary>A key light of the ring's own: it shows and hides with the ring's items, the stage's lights being off in the shops.</summary>
    private static void Light(SceneObject ring)
    {
        var light = new SceneObject("Ring Light", ring).AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.2f;
        light.Transform.Rotation = Rotations.Euler(35f, 60f, 0f);
    }

    private static void Place(SceneObject item, int index, Vector3 slot, float yaw, ThisType type)
    {
        item.Transform.LocalPosition = slot;
        // Each item faces the camera the way the others do once its slot comes to the front.
        item.Transform.LocalRotation = Rotations.Euler(0f, yaw - index * ShowcaseRing.Step, 0f);
        var handler = item.AddComponent<ShowCaseWeaponHandler>();
        handler.theType = type;
        handler.transformToRotate = type == ThisType.WEAPON ? item.Transform.Find("player_weapon") ?? item.Transform : item.Transform;
    }

    /// <summary>Shows the showroom exactly while a shop's ring is in front: the arsenal or the garage.</summary>
    public sealed class InTheShops : Component
    {
        public SceneObject? showroom;

        protected override void Update()
        {
            if (showroom == null) return;
            bool shop = MainMenuUINavigator.Instance?.WindowName is MenuWindows.ArsenalMenuName or MenuWindows.GarageMenuName;
            if (showroom.ActiveSelf != shop) showroom.SetActive(shop);
        }
    }
}
