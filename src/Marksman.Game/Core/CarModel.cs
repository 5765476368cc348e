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

    /// <summary>Fills the record from one car dictionary; a missing or mistyped key throws <see cref="CatalogueException"/>.</summary>
    public void initWithDic(Dictionary<string, object> inputHash)
    {
        carName = OptionalString(inputHash, "name");
        carKey = RequireString(inputHash, "carKey");
        price = RequireInt(inputHash, "price");
        goldPrice = OptionalInt(inputHash, "priceGold", 0);
        durability = RequireInt(inputHash, "durability");
        speed = RequireInt(inputHash, "speed");
        steering = RequireInt(inputHash, "steering");
        acceleration = RequireInt(inputHash, "acceleration");
    }
}
