using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Services;

namespace Marksman.Game.Replays;

/// <summary>
/// A replay asked for by the command line ("--replay FILE") or a script ("replay FILE"): the same
/// form for a test and a player's bug report. Headless it plays the run to its end and says whether
/// it came to the recorded result and totals.
/// </summary>
public static class ReplayLaunch
{
    public const int ExitDiffers = 4;

    /// <summary>Records every mission's end, gives scripts their "replay" line, holds the ads while one plays and adds the dump's "replay"; safe to call again.</summary>
    public static void Install()
    {
        GameManager.Ended -= ReplayRecorder.MissionEnded;
        GameManager.Ended += ReplayRecorder.MissionEnded;
        AutomationHooks.Replay = ScriptReplay;
        AdsManager.InterstitialsHeld = () => ReplayPlayer.Current != null;
        GameStateReport.AddSection(ReportSection);
    }

    private static readonly Action<IDictionary<string, object?>> ReportSection = game => game["replay"] = ReplayPlayer.Current?.Report();

    /// <summary>Makes the game's services and loads the saved game without the boot scene's questions; false when it cannot load.</summary>
    public static bool LoadGame(IGameHost host)
    {
        GameServices.CreatePersistentServices();
        var data = GlobalDataHandler.Instance;
        data.StartLoading();
        for (int i = 0; i < 60 * 30 && host.Running && !(data.IsLoaded && GlobalGameController.Instance.IsDataLoaded); i++) host.Frame();
        return data.IsLoaded && data.LoadProblem == null;
    }

    /// <summary>"--replay FILE": headless, plays it through and answers 0 when it matched, 4 when it did not, 2 when it cannot be played.</summary>
    public static int Run(IGameHost host, CommandLine options, TextWriter output, TextWriter errors, long errorsBefore)
    {
        string path = options.Replay!;
        if (!LoadGame(host))
        {
            errors.WriteLine("Marksman: the saved game could not be loaded, so the replay cannot be played; the log says why");
            return GameRunner.ExitStartFailed;
        }
        if (!host.IsHeadless)
        {
            if (ReplayPlayer.Start(path, ReplayPlayer.Origin.CommandLine, out var refused) == null)
            {
                errors.WriteLine($"Marksman: {refused}");
                return GameRunner.ExitScriptFailed;
            }
            return GameRunner.Run(host, options with { Replay = null }, null, errors, errorsBefore);
        }
        var player = ReplayPlayer.RunToEnd(host, path, out var problem);
        if (player == null)
        {
            errors.WriteLine($"Marksman: {problem}");
            return GameRunner.ExitScriptFailed;
        }
        output.WriteLine(Report(player));
        return player.Matched ? GameRunner.ExitOk : ExitDiffers;
    }

    /// <summary>"replay FILE" in a script: null when the run came out as recorded, else why not (the line fails).</summary>
    public static string? ScriptReplay(IGameHost host, string path)
    {
        var player = ReplayPlayer.RunToEnd(host, path, out var problem);
        if (player == null) return problem;
        Log.Info("1988: " + Report(player).Replace('\n', ' '));
        return player.Matched ? null : "the replay came to another result: " + Report(player).Replace('\n', ' ');
    }

    /// <summary>What the run was recorded as and what it came to now, one line each, and the verdict.</summary>
    public static string Report(ReplayPlayer player)
    {
        var r = player.Replay.Totals;
        string Kills(ReplayTotals t) => t.KillFrames.Count == 0 ? "no kills" : "kills at frames " + string.Join(", ", t.KillFrames.Select(f => f.ToString(CultureInfo.InvariantCulture)));
        string played = player.Played is { } p ? $"{p.Describe()}; {Kills(p)}" : "the mission did not end";
        return $"Replay {Path.GetFileName(player.Path)} ({player.Replay.LevelKey}, {player.Replay.Frames.Count} frames)\n" +
               $"recorded: {r.Describe()}; {Kills(r)}\n" +
               $"played:   {played}\n" +
               (player.Matched ? "the same" : "it differs");
    }
}
