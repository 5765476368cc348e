using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Prompts;

namespace Marksman.Game.Services;

/// <summary>
/// The "game" section of the automation driver's state dump: the player's progression from the
/// controller and the energy timer, each null while it is not known yet. Other parts of the game
/// add their own keys with <see cref="AddSection"/>.
/// </summary>
public static class GameStateReport
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public readonly List<Action<IDictionary<string, object?>>> Sections = new();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>Makes this the driver's game section; safe to call again.</summary>
    public static void Install() => AutomationHooks.GameState = Capture;

    /// <summary>Adds keys of another part of the game (the open window, the mission) to every dump.</summary>
    public static void AddSection(Action<IDictionary<string, object?>> section)
    {
        ArgumentNullException.ThrowIfNull(section);
        lock (S.Sections) if (!S.Sections.Contains(section)) S.Sections.Add(section);
    }

    public static void RemoveSection(Action<IDictionary<string, object?>> section)
    {
        lock (S.Sections) S.Sections.Remove(section);
    }

    /// <summary>The section as it stands; reading it never creates a service.</summary>
    public static IDictionary<string, object?> Capture()
    {
        var game = new Dictionary<string, object?>();
        // Found, not fetched through Instance: a dump must not make a service that was not there.
        var controller = SceneObject.FindObjectOfType<GlobalGameController>();
        var c = controller is { IsDataLoaded: true } ? controller : null;
        game["gold"] = c?.currentGold;
        game["money"] = c?.currentMoney;
        game["energy"] = c?.currentEnergy;
        game["xp"] = c?.currentXp;
        game["level"] = c?.currentLevel;
        game["levelProgress"] = c == null ? null : Math.Round(c.currentLevelLeftOver, 4);
        game["equippedWeapon"] = c?.equippedWeaponKey;
        game["equippedCar"] = c?.equippedCarKey;
        game["selectedLevel"] = c?.selectedLevelKey;
        game["powerUps"] = c == null ? null : new Dictionary<string, object?>
        {
            [Constants.spotterString] = c.spotterPowerUp,
            [Constants.slowmoString] = c.slowmoPowerUp,
            [Constants.stableString] = c.stablePowerUp,
        };
        game["difficulty"] = Difficulty.Name;
        var energy = SceneObject.FindObjectOfType<GlobalEnergyHandler>();
        var e = energy is { isReady: true } ? energy : null;
        game["energyTimer"] = e == null ? null : Math.Round(e.currentEnergyTimerValue, 3);
        game["energyFillRate"] = e?.energyBarFillRate;
        game["cursor"] = Marksman.Engine.Input.Input.CursorCaptured ? "captured" : "free";
        game["lastInputDevice"] = InputPrompts.DeviceName;
        game["gamepad"] = Marksman.Engine.Input.Gamepad.IsConnected ? "connected" : "none";
        var data = SceneObject.FindObjectOfType<Core.GlobalDataHandler>();
        game["stars"] = data is { isReady: true } ? data.allMissionStars().ToDictionary(p => p.Key, p => (object?)p.Value) : null;

        Action<IDictionary<string, object?>>[] sections;
        lock (S.Sections) sections = [.. S.Sections];
        foreach (var section in sections)
        {
            try { section(game); }
            catch (Exception x) { Log.Error($"A game state section failed: {x.Message}"); }
        }
        return game;
    }
}
