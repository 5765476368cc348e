using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;
using Marksman.Game.Scenes.Models;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>
/// The two turntables behind the shops: seven rifles and seven vehicles, each ring around a centre
/// object that turns its selected item to the front, towards the menu camera (which looks down +X).
/// The front rifle stands where the equipped rifle stands on the stage, the front vehicle a little
/// behind where the equipped vehicle does.
/// </summary>
public static class ShopStage
{
    public const float RifleRadius = 2.6f;
    public const float VehicleRadius = 9f;

    /// <summary>The front vehicle stands this much further from the camera than the stage's vehicle, so it clears the carousel.</summary>
    public const float VehicleSetBack = 3f;

    /// <summary>From a ring's centre, the way to the camera.</summary>
    public static readonly Vector3 Front = -Vector3.UnitX;

    public static (WeaponsHowCaseUIRotator Rifles, VehicleShowcaseUIRotator Vehicles) Build(SceneObject stageRoot)
    {
        var rifleRing = new SceneObject(ShowCaseWeaponHandler.RifleHolderName, stageRoot);
        rifleRing.Transform.Position = MainMenuScene.RiflePosition - Front * RifleRadius;
        var rifles = rifleRing.AddComponent<WeaponsHowCaseUIRotator>();
        for (int i = 0; i < WeaponsHowCaseUIRotator.RingNames.Length; i++)
            if (RifleModels.Build(rifleRing, WeaponsHowCaseUIRotator.RingNames[i]) is { } rifle) Place(rifle, i, RifleRadius, ThisType.WEAPON);

        var vehicleRing = new SceneObject(ShowCaseWeaponHandler.VehicleHolderName, stageRoot);
        vehicleRing.Transform.Position = MainMenuScene.VehiclePosition - Front * (VehicleRadius + VehicleSetBack);
        var vehicles = vehicleRing.AddComponent<VehicleShowcaseUIRotator>();
        for (int i = 0; i < VehicleShowcaseUIRotator.RingNames.Length; i++)
            if (VehicleModels.Build(vehicleRing, VehicleShowcaseUIRotator.RingNames[i]) is { } vehicle) Place(vehicle, i, VehicleRadius, ThisType.VEHICLE);
        Light(rifleRing);
        Light(vehicleRing);
        return (rifles, vehicles);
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

    private static void Place(SceneObject item, int index, float radius, ThisType type)
    {
        item.Transform.LocalPosition = ShowcaseRing.Slot(index, radius, Front);
        // Each item faces the camera the way the others do once its slot comes to the front.
        item.Transform.LocalRotation = Rotations.Euler(0f, -index * ShowcaseRing.Step, 0f);
        var handler = item.AddComponent<ShowCaseWeaponHandler>();
        handler.theType = type;
        handler.transformToRotate = type == ThisType.WEAPON ? item.Transform.Find("player_weapon") ?? item.Transform : item.Transform;
    }
}
