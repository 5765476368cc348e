using System.Numerics;
using Marksman.Characters.Combat;
using Marksman.Engine.Core;

namespace Marksman.Characters.Allies;

/// <summary>Builds allies from the same body as every character, dressed in their <see cref="Outfit"/>, tagged "Ally".</summary>
public static class AllyFactory
{
    public const string AllyTag = "Ally";

    /// <summary>
    /// An ally named <paramref name="name"/> at <paramref name="position"/> facing <paramref name="yaw"/>
    /// (relative to the parent when one is given), with <paramref name="maxHealth"/>. The team carry
    /// rifles (they never fire: the player covers them); the others carry what their trade needs.
    /// </summary>
    public static Ally Create(string name, Outfit outfit, int index, Vector3 position, float yaw, float maxHealth, SceneObject? parent = null)
    {
        var root = CharacterFactory.Root(name, AllyTag, position, yaw, parent);
        root.AddComponent(new Health(maxHealth));
        // Those who walk with their hands free (the doctor, the travellers) swing their arms; the rest hold something in front.
        bool armsFree = outfit is Outfit.Doctor or Outfit.Passenger;
        var (_, upper) = CharacterFactory.BuildBody(root, Wardrobe.LookOf(outfit, index), 3f, torsoName: "Torso", enemy: false, dressed: false, armsFree: armsFree);
        Wardrobe.Dress(upper, outfit, index);
        if (outfit == Outfit.Team)
        {
            var rifle = CharacterFactory.BuildRifle(upper, new GunStats { Damage = 1f }, "Team Rifle", scoped: false);
            rifle.Owner = root.Transform;
            rifle.Enabled = false;
        }
        return root.AddComponent<Ally>();
    }
}
