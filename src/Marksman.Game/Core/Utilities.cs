using System.Collections;
using System.Globalization;
using System.Numerics;
using Marksman.Engine.Core;

namespace Marksman.Game.Core;

/// <summary>Level keys, upgrade kinds, the clock text of the timers, and a few transform and array odds and ends.</summary>
public static class Utilities
{
    /// <summary>
    /// The kinds of upgrade a player can buy for a rifle; the values are the menu's button order. The
    /// first six change the rifle's statistics; night vision and the silencer change how a mission
    /// plays (the scope's picture at night, how soon a shot gives the player away).
    /// </summary>
    public enum UpgradeType
    {
        Muzzle = 0,
        Ammo = 1,
        Body = 2,
        Grip = 3,
        Scope = 4,
        Clip = 5,
        NightVision = 6,
        Silencer = 7,
    }

    /// <summary>
    /// Where <see cref="checkInternetConnection"/> knocks. A setting: MARKSMAN_PROBE_URL overrides it.
    /// </summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public string ConnectivityProbeAddress = Environment.GetEnvironmentVariable("MARKSMAN_PROBE_URL") is { Length: > 0 } url ? url : "https://example.com/";
        public TimeSpan ConnectivityProbeTimeout = TimeSpan.FromSeconds(10);
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static string ConnectivityProbeAddress { get => S.ConnectivityProbeAddress; set => S.ConnectivityProbeAddress = value; }

    /// <summary>How long the probe waits for an answer before it calls the line down.</summary>
    public static TimeSpan ConnectivityProbeTimeout { get => S.ConnectivityProbeTimeout; set => S.ConnectivityProbeTimeout = value; }

    // ---- level keys ----

    /// <summary>
    /// Splits a level key such as "1-standard-20" at every "-": region, type, mission number; parts
    /// after the third are ignored. A key without two numbers around its type is the caller's mistake
    /// and throws <see cref="FormatException"/>.
    /// </summary>
    public static LevelName getMeLevelStruct(string levelKey)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        string[] parts = levelKey.Split('-');
        if (parts.Length < 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int region)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            throw new FormatException($"'{levelKey}' is not a level key (region-type-number)");
        return new LevelName { levelName = levelKey, levelType = parts[1], regionNumber = region, levelNumber = number };
    }

    /// <summary>
    /// Joins region, type and number back into a key. The record arrives as a copy: the key is written
    /// into the copy's <c>levelName</c> too, which the caller never sees.
    /// </summary>
    public static string getLevelNameForStruct(LevelName lvlNameStruct)
    {
        lvlNameStruct.levelName = string.Create(CultureInfo.InvariantCulture,
            $"{lvlNameStruct.regionNumber}-{lvlNameStruct.levelType}-{lvlNameStruct.levelNumber}");
        return lvlNameStruct.levelName;
    }

    /// <summary>Always 0; kept for the menus that still ask.</summary>
    public static int getLevelNumberFromLevelType(string levelName) => 0;

    // ---- upgrade kinds ----

    /// <summary>The kind whose id is <paramref name="upgradeKey"/>; any other text is <see cref="UpgradeType.Muzzle"/>.</summary>
    public static UpgradeType getTypeOfUpgradeEnum(string upgradeKey) => upgradeKey switch
    {
        Constants.ammoUpgrade => UpgradeType.Ammo,
        Constants.stockUpgrade => UpgradeType.Body,
        Constants.pistolUpgrade => UpgradeType.Grip,
        Constants.scopeUpgrade => UpgradeType.Scope,
        Constants.clipUpgrade => UpgradeType.Clip,
        Constants.nightVision => UpgradeType.NightVision,
        Constants.silencerUpgrade => UpgradeType.Silencer,
        _ => UpgradeType.Muzzle,
    };

    /// <summary>The two-letter id of a kind; null for a value that names no kind.</summary>
    public static string? getUniqueIdForUpgradeType(UpgradeType upgrade) => upgrade switch
    {
        UpgradeType.Muzzle => Constants.barrelUpgrade,
        UpgradeType.Ammo => Constants.ammoUpgrade,
        UpgradeType.Body => Constants.stockUpgrade,
        UpgradeType.Grip => Constants.pistolUpgrade,
        UpgradeType.Scope => Constants.scopeUpgrade,
        UpgradeType.Clip => Constants.clipUpgrade,
        UpgradeType.NightVision => Constants.nightVision,
        UpgradeType.Silencer => Constants.silencerUpgrade,
        _ => null,
    };

    // ---- timers ----

    /// <summary>
    /// A duration in seconds as clock text, in one of thirteen layouts; any other layout gives "error".
    /// The five layouts without minutes put ":" between the seconds and the fraction, which is how
    /// the mission timers have always looked. Worked in single precision, like the timers that feed it.
    /// </summary>
    public static string FloatToTime(float toConvert, string format)
    {
        float minutes = MathF.Floor(toConvert / 60f);
        float seconds = MathF.Floor(toConvert) % 60f;
        float Fraction(float k) => MathF.Floor(toConvert * k % k);
        var culture = CultureInfo.CurrentCulture;
        return format switch
        {
            "#0:00" => string.Format(culture, "{0:#0}:{1:00}", minutes, seconds),
            "#00:00" => string.Format(culture, "{0:#00}:{1:00}", minutes, seconds),
            "0:00.0" => string.Format(culture, "{0:0}:{1:00}.{2:0}", minutes, seconds, Fraction(10f)),
            "#0:00.0" => string.Format(culture, "{0:#0}:{1:00}.{2:0}", minutes, seconds, Fraction(10f)),
            "0:00.00" => string.Format(culture, "{0:0}:{1:00}.{2:00}", minutes, seconds, Fraction(100f)),
            "#0:00.00" => string.Format(culture, "{0:#0}:{1:00}.{2:00}", minutes, seconds, Fraction(100f)),
            "0:00.000" => string.Format(culture, "{0:0}:{1:00}.{2:000}", minutes, seconds, Fraction(1000f)),
            "#0:00.000" => string.Format(culture, "{0:#0}:{1:00}.{2:000}", minutes, seconds, Fraction(1000f)),
            "#0.0" => string.Format(culture, "{0:#0}:{1:0}", seconds, Fraction(10f)),
            "00.0" => string.Format(culture, "{0:00}:{1:0}", seconds, Fraction(10f)),
            "00.00" => string.Format(culture, "{0:00}:{1:00}", seconds, Fraction(100f)),
            "00.000" => string.Format(culture, "{0:00}:{1:000}", seconds, Fraction(1000f)),
            "#00.000" => string.Format(culture, "{0:#00}:{1:000}", seconds, Fraction(1000f)),
            _ => "error",
        };
    }

    // ---- connectivity ----

    private static readonly Lazy<HttpClient> ProbeClient = new(() => new HttpClient { Timeout = ConnectivityProbeTimeout });

    /// <summary>
    /// A routine that asks <see cref="ConnectivityProbeAddress"/> for its headers, waits frame by frame
    /// until the answer (or the timeout) comes, and calls back with true when it came without an error.
    /// </summary>
    public static IEnumerator checkInternetConnection(Action<bool> callback)
    {
        Task<HttpResponseMessage> request;
        try
        {
            request = ProbeClient.Value.SendAsync(new HttpRequestMessage(HttpMethod.Head, ConnectivityProbeAddress));
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or ArgumentException)
        {
            Log.Warning($"Connectivity probe not sent to {ConnectivityProbeAddress}: {e.Message}");
            callback(false);
            yield break;
        }
        while (!request.IsCompleted) yield return null;
        bool online = request.IsCompletedSuccessfully && request.Result.IsSuccessStatusCode;
        if (request.IsCompletedSuccessfully) request.Result.Dispose();
        callback(online);
    }

    // ---- transforms ----

    /// <summary>Turns <paramref name="self"/> part of the way (deltaTime × damping) towards looking at <paramref name="target"/>.</summary>
    public static void smoothLookAt(Transform self, Transform target, float deltaTime, float damping) =>
        smoothLookAt(self, target.Position, deltaTime, damping);

    /// <summary>Turns <paramref name="self"/> part of the way (deltaTime × damping) towards looking at <paramref name="target"/>.</summary>
    public static void smoothLookAt(Transform self, Vector3 target, float deltaTime, float damping)
    {
        var wanted = Rotations.LookRotation(target - self.Position);
        self.Rotation = Quaternion.Slerp(self.Rotation, wanted, deltaTime * damping);
    }

    /// <summary>True when the very object <paramref name="target"/> is in the array (identity, not equality).</summary>
    public static bool arrayContainsObject(object?[] array, object? target)
    {
        foreach (var item in array)
            if (ReferenceEquals(item, target)) return true;
        return false;
    }
}
