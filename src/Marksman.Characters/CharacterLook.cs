using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Characters;

/// <summary>
/// The colours of one kind of character. Materials are shared by reference between every character
/// of the kind (few materials keep the renderer's batches few), so change a character's look by
/// giving its renderer another material, never by changing one of these.
/// </summary>
public sealed record CharacterLook(
    Material Jacket, Material Trousers, Material Boots, Material Skin, Material Headgear, Material Vest)
{
    /// <summary>Olive field jacket, khaki trousers, a soft cap: the marksman.</summary>
    public static CharacterLook Player { get; } = new(
        new Material("Player Jacket", new Color(0.34f, 0.39f, 0.22f)),
        new Material("Player Trousers", new Color(0.42f, 0.37f, 0.26f)),
        new Material("Boots", new Color(0.17f, 0.12f, 0.09f)),
        new Material("Skin", new Color(0.86f, 0.67f, 0.54f)),
        new Material("Player Cap", new Color(0.22f, 0.27f, 0.15f)),
        new Material("Player Pack", new Color(0.45f, 0.41f, 0.28f)));

    /// <summary>Slate jacket, charcoal trousers, a steel helmet and a tan vest: the gunmen on the train.</summary>
    public static CharacterLook Enemy { get; } = new(
        new Material("Enemy Jacket", new Color(0.3f, 0.33f, 0.4f)),
        new Material("Enemy Trousers", new Color(0.16f, 0.16f, 0.19f)),
        Player.Boots,
        new Material("Enemy Skin", new Color(0.72f, 0.54f, 0.42f)),
        new Material("Enemy Helmet", new Color(0.24f, 0.26f, 0.22f)),
        new Material("Enemy Vest", new Color(0.5f, 0.41f, 0.26f)));

    public static Material GunMetal { get; } = new("Gun Metal", new Color(0.13f, 0.13f, 0.15f));
    public static Material GunWood { get; } = new("Gun Wood", new Color(0.43f, 0.27f, 0.14f));
    public static Material ScopeGlass { get; } = new("Scope Glass", new Color(0.2f, 0.35f, 0.45f)) { Emission = new Color(0.05f, 0.12f, 0.16f) };
    public static Material CrateWood { get; } = new("Crate Wood", new Color(0.55f, 0.4f, 0.22f));
    public static Material CrateBand { get; } = new("Crate Band", new Color(0.3f, 0.22f, 0.12f));
}
