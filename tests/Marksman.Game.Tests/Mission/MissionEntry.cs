using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Tests.Services;

namespace Marksman.Game.Tests.Mission;

/// <summary>A mission entered with the equipped rifle carrying the upgrade levels a test asks for.</summary>
public static class MissionEntry
{
    /// <summary>
    /// Boots, gives the equipped rifle <paramref name="levels"/> (upgrade id and level) in the saved
    /// game, opens <paramref name="key"/> and, after <paramref name="beforeBriefing"/>, answers its
    /// briefing.
    /// </summary>
    public static GameManager Enter(RunningGame game, string key, (string Id, int Level)[] levels, Action<GameManager>? beforeBriefing = null)
    {
        var controller = game.Boot();
        foreach (var (id, level) in levels)
            game.Data.saveWeaponUpgradeState(controller.equippedWeaponKey, id, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        controller.equippedWeaponState!.parseWeaponState();
        SceneManager.Register(key, () => MissionScene.Build(key));
        AutomationScript.Parse($"load {key}\nwait {GameManager.BriefingDelay + 0.5}\n").Run(game.Host);
        var manager = GameManager.instance!;
        beforeBriefing?.Invoke(manager);
        AutomationScript.Parse($"click \"{MissionUIBuilder.CanvasName}/Message UI/Panel/OK Button\"\nwait 0.5\n").Run(game.Host);
        return manager;
    }
}
