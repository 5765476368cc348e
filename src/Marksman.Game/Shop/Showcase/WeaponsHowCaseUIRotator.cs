using Marksman.Engine.Core;
using Marksman.Engine.UI;

namespace Marksman.Game.Shop.Showcase;

/// <summary>The rifle ring behind the weapon shop: turns the selected rifle to the front.</summary>
public sealed class WeaponsHowCaseUIRotator : Component
{
    public static readonly string[] RingNames = ["M24", "SV-98 Tactical", "QBU-88", "M107", "APR570", "Thunder2000", "Blaze A80"];

    public int currentButtonIndex;
    public Button? currentB;
    public bool alreadyFirstTime;

    public void gunIndexChanged(int index) => currentButtonIndex = index;

    public string GetSetArsenalLastWeaponName()
    {
        if (currentButtonIndex is >= 0 and < 7) return RingNames[currentButtonIndex];
        Log.Warning("NO WEAPON FOUND");
        return "";
    }
}
