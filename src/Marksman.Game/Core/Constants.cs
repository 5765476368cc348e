using Marksman.Engine.Core;

namespace Marksman.Game.Core;

/// <summary>Keys and scales every part of the game agrees on.</summary>
public static class Constants
{
    /// <summary>Energy never goes above this: the saved game is corrected to it, and the controller clamps to it.</summary>
    public const int MaxEnergy = 10;

    // Named keys the game defines and nothing reads yet; kept so the set of keys stays whole.
    public const string HighScoreKey = "highScore";
    public const string SoundKey = "sound";
    public const string sniperRifleKey = "sniperRifle";

    // Upgrade ids: the two letters under which a step lives in the catalogue and its level in the saved game.
    public const string quickReload = "qr";
    public const string nightVision = "nv";
    public const string thermalUpgrade = "tu";
    public const string ammoUpgrade = "au";
    public const string clipUpgrade = "cu";
    public const string silencerUpgrade = "sp";
    public const string pistolUpgrade = "pu";
    public const string stockUpgrade = "su";
    public const string barrelUpgrade = "bu";
    public const string scopeUpgrade = "sc";

    // Statistic names inside a catalogue step's "stats".
    public const string damageString = "damage";
    public const string rangeString = "range";
    public const string stabilityString = "stability";
    public const string zoomString = "zoom";
    public const string clipString = "clip";
    public const string reloadString = "reload";

    // Full scale of the rifle bars. Reload is drawn inverted (max / value), so shorter reloads fill more.
    public const float maxDamageValue = 850f;
    public const float maxStabilityValue = 100f;
    public const float maxZoomValue = 25f;
    public const float maxClipSizeValue = 20f;
    public const float maxRangeValue = 3000f;
    public const float maxReloadValue = 1.5f;

    // Full scale of the vehicle bars.
    public const int maxSpeedValue = 400;
    public const int maxAcceleration = 11;
    public const int maxSteeringValue = 60;
    public const int maxDurabilityValue = 250;

    public const string spotterString = "spotter";
    public const string stableString = "stable";
    public const string slowmoString = "slowmo";

    // Option switches in the preference store, 1 on and 0 off.
    public const string music = "music";
    public const string audio = "audio";
    public const string notification = "notifs";
    public const string blood = "blood";
    public const string graphics = "graphics";

    private static readonly string[] SuccessStrings = ["Great Shooting", "Well Done", "You Saved Us", "Hallelujah"];

    /// <summary>One of the four cheers, each as likely as the others.</summary>
    public static string getRandomSuccessString() => SuccessStrings[GameRandom.Range(0, SuccessStrings.Length)];
}
