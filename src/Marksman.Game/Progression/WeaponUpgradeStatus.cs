namespace Marksman.Game.Progression;

/// <summary>How many steps of each upgrade a rifle has bought; 0 is none, steps count from 1.</summary>
public struct WeaponUpgradeStatus
{
    public int nightVision;
    public int ammoUpgrade;
    public int clipUpgrade;
    public int silencerUpgrade;
    public int pistolUpgrade;
    public int stockUpgrade;
    public int barrelUpgrade;
    public int scopeUpgrade;
}
