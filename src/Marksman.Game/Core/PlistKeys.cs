namespace Marksman.Game.Core;

/// <summary>
/// The two-letter ids of upgrade steps: a step's unique name is its id and its number ("au3"), and
/// the saved game keeps a rifle's level of each kind under the same id.
/// </summary>
public static class PlistKeys
{
    public const string BarrelUpgrade = "bu";
    public const string AmmoUpgrade = "au";
    public const string StockUpgrade = "su";
    public const string PistolGripUpgrade = "pu";
    public const string ScopeUpgrade = "sc";
    public const string ClipSize = "cu";
    public const string SilencerUpgrade = "sp";
    public const string NightVision = "nv";
    public const string QuickReloading = "qr";
    public const string ThermalUpgrade = "tu";
}
