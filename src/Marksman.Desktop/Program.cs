/*
 * Starts the desktop game and reports startup failures as process exit codes. Main passes a chain
 * of gates: command line, data folder, shipped data, optional script, then host; a gate that fails
 * prints its reason to standard error and returns. Only after them is scene 0 loaded and control
 * handed to the replay or ordinary runner, whose result becomes the exit code.
 */
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Game;

namespace Marksman.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Must precede the first console write, since it may replace the output and error writers
        // used below.
        Platform.WindowsConsole.AttachToParent();
        // Read before parsing and startup, so both runners receive a baseline that excludes errors
        // logged from here on.
        long errorsBefore = Log.ErrorCount;
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Marksman: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return GameRunner.ExitScriptFailed;
        }
        // Answered before the data folder is touched; given both flags, help wins over version.
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return GameRunner.ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine($"Marksman {GameVersion.Text}");
            return GameRunner.ExitOk;
        }

        string dataDir = Path.GetFullPath(options.DataDir ?? DataPaths.DefaultWritableFolder());
        // A non-null result is the reason for refusal; null lets startup go on.
        if (DataPaths.PrepareWritable(dataDir) is { } why)
        {
            Console.Error.WriteLine($"Marksman: the data folder {dataDir} cannot be used: {why}");
            return GameRunner.ExitStartFailed;
        }

        if (Marksman.Game.Core.GlobalDataHandler.FindShippedDataProblem() is { } missing)
        {
            Console.Error.WriteLine($"Marksman: {missing}");
            return GameRunner.ExitStartFailed;
        }

        AutomationScript? script = null;
        if (options.Script != null)
        {
            script = GameRunner.LoadScript(options.Script, out var error);
            if (script == null)
            {
                Console.Error.WriteLine($"Marksman: {error}");
                return GameRunner.ExitScriptFailed;
            }
        }

        // Both variables hold the same object, one to run it and one to dispose it.
        IGameHost host;
        IDisposable lifetime;
        try
        {
            if (options.Headless)
            {
                var headless = new HeadlessHost(dataDir);
                host = headless;
                lifetime = headless;
            }
            else
            {
                var window = new WindowHost(options, dataDir);
                host = window;
                lifetime = window;
            }
        }
        catch (Exception e) when (e is WindowUnavailableException or DataFolderInUseException)
        {
            Console.Error.WriteLine($"Marksman: {e.Message}");
            return GameRunner.ExitStartFailed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Marksman: the data folder {dataDir} cannot be used: {e.Message}");
            return GameRunner.ExitStartFailed;
        }

        // The runner's result is computed before disposal, so the host stays open for the whole
        // run and closes even on an exception.
        using (lifetime)
        {
            Log.Info($"1988: data folder {dataDir}");
            GameSetup.Install();
            SceneManager.LoadScene(0);
            // A script takes precedence: with both given, the ordinary runner gets them.
            if (options.Replay != null && script == null)
                return Marksman.Game.Replays.ReplayLaunch.Run(host, options, Console.Out, Console.Error, errorsBefore);
            return GameRunner.Run(host, options, script, Console.Error, errorsBefore);
        }
    }
}
