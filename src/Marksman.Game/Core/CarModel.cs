using static Marksman.Game.Core.CatalogueValues;

namespace Marksman.Game.Core;

/// <summary>A vehicle of the catalogue, as the garage shows and sells it.</summary>
public sealed class CarModel
{
    public string? carName;
    public string carKey = "";
    public int durability;
    public int speed;
    public int steering;
    public int acceleration;
    public int price;
    public int goldPrice;

    /// <summary>Fills the record from one car dictionary; a missing or mistyped key, or a number out of its range (prices below 0, speed, acceleration or durability below 1), throws <see cref="CatalogueException"/>.</summary>
    public void initWithDic(Dictionary<string, object> inputHash)
    {
        carName = OptionalString(inputHash, "name");
        carKey = RequireString(inputHash, "carKey");
        price = AtLeast(RequireInt(inputHash, "price"), 0, "price");
        goldPrice = AtLeast(OptionalInt(inputHash, "priceGold", 0), 0, "priceGold");
        durability = AtLeast(RequireInt(inputHash, "durability"), 1, "durability");
        speed = AtLeast(RequireInt(inputHash, "speed"), 1, "speed");
        steering = AtLeast(RequireInt(inputHash, "steering"), 0, "steering");
        acceleration = AtLeast(RequireInt(inputHash, "acceleration"), 1, "acceleration");
    }
}
