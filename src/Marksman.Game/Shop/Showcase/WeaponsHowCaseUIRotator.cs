using Marksman.Engine.Core;
using Marksman.Game.Menus;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop.Arsenal;

namespace Marksman.Game.Shop.Showcase;

/// <summary>The rifle ring behind the weapon shop: turns the selected rifle to the front.</summary>
public sealed class WeaponsHowCaseUIRotator : ShowcaseRing
{
    public static readonly string[] RingNames = RifleModels.Keys;

    public ArsenalScrollPanel? scrollPanel;

    public override IReadOnlyList<string> Names => RingNames;

    protected override SceneObject? ShopPanelObject =>
        SceneObject.Alive(scrollPanel ??= SceneObject.FindObjectOfType<ArsenalScrollPanel>(includeInactive: true)) ? scrollPanel!.SceneObject : null;

    protected override string FirstButtonPath => "Weapons/M24 Button";

    protected override string ShopWindowName => MainMenuUINavigator.ArsenalMenuName;

    protected override void Register()
    {
        if (MainMenuUINavigator.Instance is { } navigator) navigator.wpRotator = this;
    }

    public void gunIndexChanged(int index) => TurnTo(index);

    public string GetSetArsenalLastWeaponName() => NameShown("NO WEAPON FOUND");
}
