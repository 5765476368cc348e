using Marksman.Engine.Core;

namespace Marksman.Engine.Hosting;

/// <summary>Drives a host as the command line asks: a script, a number of frames, or until the player quits.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitStartFailed = 1;
    public const int ExitScriptFailed = 2;

    /// <summary>Loads the script before the first frame so a broken one fails fast; null when it parses.</summary>
    public static AutomationScript? LoadScript(string path, out string? error)
    {
        error = null;
        try { return AutomationScript.Parse(File.ReadAllText(path)); }
        catch (ScriptException e) { error = $"{path}: {e.Message}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = $"cannot read script {path}: {e.Message}"; }
        return null;
    }

    /// <summary>Runs the host and answers the process exit code.</summary>
    public static int Run(IGameHost host, CommandLine options, AutomationScript? script, TextWriter errors)
    {
        int code = ExitOk;
        int frames = 0;
        try
        {
            if (script != null)
            {
                script.Run(host);
            }
            else
            {
                while (host.Running && (options.Frames == null || frames < options.Frames))
                {
                    host.Frame();
                    frames++;
                }
            }
        }
        catch (ScriptException e)
        {
            string where = options.Script != null ? $"{options.Script}: " : "";
            errors.WriteLine($"Script failed at {where}{e.Message}");
            Log.Error($"Script failed at {where}{e.Message}");
            code = ExitScriptFailed;
        }
        if (options.Screenshot != null)
        {
            string? why = host.Screenshot(options.Screenshot);
            if (why != null) errors.WriteLine($"No screenshot: {why}");
        }
        return code;
    }
}
