using Marksman.Engine.Core;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.SceneKit.Models;
using Marksman.Game.Shop.Arsenal;

namespace Marksman.Game.Shop.Showcase;

/// <summary>The rifle ring behind the weapon shop: turns the selected rifle to the front.</summary>
public sealed class WeaponsHowCaseUIRotator : ShowcaseRing
{
    /// <summary>
    /// The rifles on the ring and the stage: the loaded catalogue's, in its order; before a catalogue
    /// is in, every rifle the models know.
    /// </summary>
    public static string[] RingNames => GlobalDataHandler.LoadedRifleKeys() ?? RifleModels.Keys;

    public ArsenalScrollPanel? scrollPanel;

    private string[]? _names;

    /// <summary>What this ring was built with: the list as it stood when the ring first named an item.</summary>
    public override IReadOnlyList<string> Names => _names ??= RingNames;

    /// <summary>
    /// The search runs only while scrollPanel is null, and includes inactive objects so the panel
    /// is found even when hidden.
    /// </summary>
    protected override SceneObject? ShopPanelObject =>
        SceneObject.Alive(scrollPanel ??= SceneObject.FindObjectOfType<ArsenalScrollPanel>(includeInactive: true)) ? scrollPanel!.SceneObject : null;

    protected override string FirstButtonPath => "Weapons/M24 Button";

    protected override string ShopWindowName => MenuWindows.ArsenalMenuName;

    protected override void Register()
    {
        if (MenuStage.Instance is { } stage) stage.wpRotator = this;
    }

    public void gunIndexChanged(int index) => TurnTo(index);

    public string GetSetArsenalLastWeaponName() => NameShown("NO WEAPON FOUND");
}
