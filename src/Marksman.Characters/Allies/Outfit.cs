using System.Numerics;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Characters.Allies;

/// <summary>What someone who is not a plain gunman wears, so the player tells friend from foe through the scope.</summary>
public enum Outfit
{
    /// <summary>Our men: royal-blue shirts, sand trousers, a wide sand hat and a red scarf.</summary>
    Team,
    /// <summary>The doctor: all in white, a red cross on chest, back and cap, a white bag.</summary>
    Doctor,
    /// <summary>Travellers in their own clothes, each a different colour, a bowler or a bonnet, a suitcase.</summary>
    Passenger,
    /// <summary>The mayor: a black frock coat, white shirt front, red sash and a tall black hat.</summary>
    Mayor,
    /// <summary>The mayor's guest: a navy coat, a gold sash, a grey tall hat.</summary>
    Guest,
    /// <summary>A boss: a long plum-purple coat to the knees with gold buttons and a wide black hat.</summary>
    Boss,
}

/// <summary>
/// The clothes of each <see cref="Outfit"/>: the colours of the body (<see cref="LookOf"/>) and the
/// pieces dressed over it (<see cref="Dress"/>). Materials are shared by every wearer.
/// </summary>
public static class Wardrobe
{
    private static Material M(string name, float r, float g, float b) => new(name, new Color(r, g, b));

    private static readonly Material RoyalBlue = M("Team Shirt", 0.14f, 0.3f, 0.68f);
    private static readonly Material Sand = M("Team Trousers", 0.66f, 0.57f, 0.4f);
    private static readonly Material SandHat = M("Team Hat", 0.8f, 0.68f, 0.45f);
    private static readonly Material Scarf = M("Team Scarf", 0.78f, 0.12f, 0.1f);
    // A little light of its own, so the white reads as white in the shade too.
    private static readonly Material White = new("Doctor White", new Color(0.97f, 0.97f, 0.95f)) { Emission = new Color(0.3f, 0.3f, 0.3f) };
    private static readonly Material PaleGrey = M("Doctor Trousers", 0.82f, 0.83f, 0.84f);
    private static readonly Material CrossRed = new("Red Cross", new Color(0.85f, 0.06f, 0.06f)) { Emission = new Color(0.2f, 0f, 0f) };
    private static readonly Material FrockBlack = M("Mayor Coat", 0.08f, 0.08f, 0.1f);
    private static readonly Material Striped = M("Mayor Trousers", 0.36f, 0.36f, 0.38f);
    private static readonly Material SashRed = M("Mayor Sash", 0.8f, 0.1f, 0.12f);
    private static readonly Material Navy = M("Guest Coat", 0.12f, 0.16f, 0.34f);
    private static readonly Material GoldSash = new("Gold Sash", new Color(0.95f, 0.75f, 0.2f)) { Emission = new Color(0.15f, 0.1f, 0f) };
    private static readonly Material GreyHat = M("Guest Hat", 0.45f, 0.45f, 0.48f);
    private static readonly Material Plum = M("Boss Coat", 0.44f, 0.13f, 0.58f);
    private static readonly Material BossBlack = M("Boss Hat", 0.06f, 0.05f, 0.05f);
    private static readonly Material Brass = new("Boss Buttons", new Color(0.95f, 0.78f, 0.3f)) { Emission = new Color(0.2f, 0.15f, 0.02f) };
    private static readonly Material Leather = M("Suitcase", 0.45f, 0.27f, 0.14f);
    private static readonly Material Skin = CharacterLook.Player.Skin;
    private static readonly Material Boots = CharacterLook.Player.Boots;

    // Travellers' clothes: bright and plain, nothing a gunman wears.
    private static readonly (Material Coat, Material Trousers, Material Hat, bool Bonnet)[] Travellers =
    [
        (M("Passenger Mustard", 0.85f, 0.65f, 0.15f), M("Passenger Brown", 0.4f, 0.28f, 0.18f), M("Passenger Bowler", 0.2f, 0.15f, 0.1f), false),
        (M("Passenger Rose", 0.9f, 0.45f, 0.6f), M("Passenger Plum", 0.45f, 0.2f, 0.35f), M("Passenger Cream Bonnet", 0.95f, 0.9f, 0.75f), true),
        (M("Passenger Teal", 0.15f, 0.62f, 0.6f), M("Passenger Cream", 0.88f, 0.84f, 0.7f), M("Passenger Straw", 0.9f, 0.8f, 0.45f), false),
        (M("Passenger Lilac", 0.66f, 0.55f, 0.9f), M("Passenger Slate", 0.3f, 0.3f, 0.4f), M("Passenger Lilac Bonnet", 0.85f, 0.8f, 0.95f), true),
        (M("Passenger Orange", 0.95f, 0.48f, 0.15f), M("Passenger Navy", 0.15f, 0.2f, 0.35f), M("Passenger Black Bowler", 0.1f, 0.1f, 0.1f), false),
    ];

    /// <summary>The body's colours for an outfit; <paramref name="index"/> picks a traveller's clothes.</summary>
    public static CharacterLook LookOf(Outfit outfit, int index = 0) => outfit switch
    {
        Outfit.Team => new(RoyalBlue, Sand, Boots, Skin, SandHat, Scarf),
        Outfit.Doctor => new(White, PaleGrey, Boots, Skin, White, CrossRed),
        Outfit.Passenger => Traveller(index),
        Outfit.Mayor => new(FrockBlack, Striped, Boots, Skin, FrockBlack, SashRed),
        Outfit.Guest => new(Navy, Striped, Boots, Skin, GreyHat, GoldSash),
        _ => new(Plum, BossBlack, Boots, CharacterLook.Enemy.Skin, BossBlack, Brass),
    };

    private static CharacterLook Traveller(int index)
    {
        var t = Travellers[((index % Travellers.Length) + Travellers.Length) % Travellers.Length];
        return new(t.Coat, t.Trousers, Boots, Skin, t.Hat, Leather);
    }

    /// <summary>Dresses a body's upper half (and the model below it) in the pieces of the outfit.</summary>
    public static void Dress(SceneObject upper, Outfit outfit, int index = 0)
    {
        var look = LookOf(outfit, index);
        switch (outfit)
        {
            case Outfit.Team:
                Brimmed(upper, look.Headgear, 0.5f, 0.1f, look.Headgear);
                Piece(upper, "Scarf", PrimitiveMesh.Cube, Scarf, new Vector3(0f, 0.6f, 0.03f), new Vector3(0.3f, 0.08f, 0.3f));
                Piece(upper, "Bandolier", PrimitiveMesh.Cube, Leather, new Vector3(0f, 0.36f, 0f), new Vector3(0.5f, 0.07f, 0.28f), roll: 40f);
                break;
            case Outfit.Doctor:
                Cross(upper, "Cross Chest", new Vector3(0f, 0.4f, 0.135f), 0.22f);
                Cross(upper, "Cross Back", new Vector3(0f, 0.38f, -0.135f), 0.3f);
                // And on both sleeves' shoulders, so he shows his trade from the side.
                Cross(upper, "Cross Left", new Vector3(-0.235f, 0.45f, 0f), 0.14f, sideways: true);
                Cross(upper, "Cross Right", new Vector3(0.235f, 0.45f, 0f), 0.14f, sideways: true);
                Piece(upper, "Cap", PrimitiveMesh.Sphere, White, new Vector3(0f, 0.8f, 0f), new Vector3(0.28f, 0.14f, 0.29f));
                Cross(upper, "Cross Cap", new Vector3(0f, 0.83f, 0.135f), 0.08f);
                Bag(upper, White, withCross: true);
                // A long white coat to the knees, so a doctor reads as one from the side too.
                Piece(upper, "Coat Tail", PrimitiveMesh.Cube, White, new Vector3(0f, -0.18f, 0f), new Vector3(0.48f, 0.42f, 0.28f));
                break;
            case Outfit.Passenger:
                if (Travellers[((index % Travellers.Length) + Travellers.Length) % Travellers.Length].Bonnet)
                {
                    Piece(upper, "Bonnet", PrimitiveMesh.Sphere, look.Headgear, new Vector3(0f, 0.79f, -0.02f), new Vector3(0.32f, 0.24f, 0.32f));
                    // A long skirt over the legs.
                    Piece(upper, "Skirt", PrimitiveMesh.Cone, look.Jacket, new Vector3(0f, -0.4f, 0f), new Vector3(0.62f, 0.95f, 0.5f));
                }
                else Brimmed(upper, look.Headgear, 0.34f, 0.12f, look.Headgear);
                Bag(upper, Leather, withCross: false);
                break;
            case Outfit.Mayor:
            case Outfit.Guest:
                Piece(upper, "Shirt Front", PrimitiveMesh.Cube, White, new Vector3(0f, 0.46f, 0.12f), new Vector3(0.16f, 0.3f, 0.04f));
                Piece(upper, "Sash", PrimitiveMesh.Cube, look.Vest, new Vector3(0f, 0.36f, 0.005f), new Vector3(0.12f, 0.72f, 0.285f), roll: 38f);
                Piece(upper, "Coat Tail", PrimitiveMesh.Cube, look.Jacket, new Vector3(0f, -0.2f, -0.03f), new Vector3(0.5f, 0.46f, 0.24f));
                TopHat(upper, look.Headgear);
                Piece(upper, "Speech", PrimitiveMesh.Cylinder, White, new Vector3(0.1f, 0.43f, 0.5f), new Vector3(0.05f, 0.12f, 0.05f), roll: 90f);
                break;
            case Outfit.Boss:
                // The coat runs to the knees and flares a little; brass buttons down the front.
                Piece(upper, "Coat Tail", PrimitiveMesh.Cone, Plum, new Vector3(0f, -0.32f, 0f), new Vector3(0.66f, 0.8f, 0.44f));
                for (int b = 0; b < 3; b++)
                    Piece(upper, "Button", PrimitiveMesh.Sphere, Brass, new Vector3(0f, 0.5f - b * 0.14f, 0.135f), new Vector3(0.045f));
                Piece(upper, "Collar", PrimitiveMesh.Cube, BossBlack, new Vector3(0f, 0.62f, 0f), new Vector3(0.5f, 0.08f, 0.3f));
                Brimmed(upper, BossBlack, 0.56f, 0.18f, Plum);
                break;
        }
    }

    /// <summary>A wide flat brim with a crown on it, and a band of <paramref name="band"/>.</summary>
    private static void Brimmed(SceneObject upper, Material hat, float brim, float crown, Material band)
    {
        Piece(upper, "Hat Brim", PrimitiveMesh.Cylinder, hat, new Vector3(0f, 0.82f, 0f), new Vector3(brim, 0.012f, brim));
        Piece(upper, "Hat Crown", PrimitiveMesh.Cylinder, hat, new Vector3(0f, 0.82f + crown * 0.5f, 0f), new Vector3(0.25f, crown * 0.5f, 0.25f));
        Piece(upper, "Hat Band", PrimitiveMesh.Cylinder, band, new Vector3(0f, 0.85f, 0f), new Vector3(0.26f, 0.025f, 0.26f));
    }

    private static void TopHat(SceneObject upper, Material hat)
    {
        Piece(upper, "Hat Brim", PrimitiveMesh.Cylinder, hat, new Vector3(0f, 0.83f, 0f), new Vector3(0.36f, 0.012f, 0.36f));
        Piece(upper, "Hat Crown", PrimitiveMesh.Cylinder, hat, new Vector3(0f, 0.98f, 0f), new Vector3(0.22f, 0.15f, 0.22f));
    }

    private static void Cross(SceneObject upper, string name, Vector3 at, float size, bool sideways = false)
    {
        Vector3 bar = sideways ? new Vector3(0.012f, size * 0.32f, size) : new Vector3(size, size * 0.32f, 0.012f);
        Vector3 post = sideways ? new Vector3(0.012f, size, size * 0.32f) : new Vector3(size * 0.32f, size, 0.012f);
        Piece(upper, name + " Bar", PrimitiveMesh.Cube, CrossRed, at, bar);
        Piece(upper, name + " Post", PrimitiveMesh.Cube, CrossRed, at, post);
    }

    /// <summary>A bag in the right hand when the arm hangs free (it swings with it), else held in front where a rifle would be.</summary>
    private static void Bag(SceneObject upper, Material material, bool withCross)
    {
        if (upper.Transform.Find("Shoulder R") is { } shoulder)
        {
            Vector3 at = CharacterFactory.ShoulderHand + new Vector3(0.06f, -0.12f, 0f);
            Piece(shoulder.SceneObject, "Bag", PrimitiveMesh.Cube, material, at, new Vector3(0.12f, 0.24f, 0.34f));
            if (withCross) Cross(shoulder.SceneObject, "Cross Bag", at + new Vector3(0.065f, 0f, 0f), 0.12f, sideways: true);
            return;
        }
        Piece(upper, "Bag", PrimitiveMesh.Cube, material, new Vector3(0.08f, 0.38f, 0.42f), new Vector3(0.3f, 0.22f, 0.14f));
        if (withCross) Cross(upper, "Cross Bag", new Vector3(0.08f, 0.38f, 0.495f), 0.12f);
    }

    private static void Piece(SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 at, Vector3 scale, float roll = 0f)
    {
        var o = CharacterFactory.Part(parent, name, mesh, material, at, scale);
        if (roll != 0f) o.Transform.LocalRotation = Rotations.Euler(0f, 0f, roll);
    }
}
