using Marksman.Engine.Core;
using Marksman.Game.Shop.Showcase;

namespace Marksman.Game.Scenes.MainMenu;

/// <summary>The two turntables behind the shops: the rifle ring and the vehicle ring.</summary>
public static class ShopStage
{
    public static (WeaponsHowCaseUIRotator Rifles, VehicleShowcaseUIRotator Vehicles) Build(SceneObject stageRoot)
    {
        var rifles = new SceneObject("WP_ROTATOR", stageRoot).AddComponent<WeaponsHowCaseUIRotator>();
        var vehicles = new SceneObject("VH_ROTATOR", stageRoot).AddComponent<VehicleShowcaseUIRotator>();
        return (rifles, vehicles);
    }
}
