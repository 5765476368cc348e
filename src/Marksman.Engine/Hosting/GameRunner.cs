using Marksman.Engine.Core;

namespace Marksman.Engine.Hosting;

/// <summary>Drives a host as the command line asks: a script, a number of frames, or until the player quits.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitStartFailed = 1;
    public const int ExitScriptFailed = 2;
    public const int ExitErrorsLogged = 3;

    /// <summary>A script is a few kilobytes; a megabyte is not one.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    /// <summary>Loads the script before the first frame so a broken one fails fast; null when it parses.</summary>
    public static AutomationScript? LoadScript(string path, out string? error)
    {
        error = null;
        string? text = Storage.AtomicFile.TryReadAllText(path, MaxScriptBytes, out string problem);
        if (text == null)
        {
            error = $"cannot read the script: {problem}";
            return null;
        }
        try { return AutomationScript.Parse(text); }
        catch (ScriptException e) { error = $"{path}: {e.Message}"; }
        return null;
    }

    /// <summary>
    /// Runs the host and answers the process exit code. A script run whose game logged an error
    /// (since <paramref name="errorsBefore"/> on <see cref="Log.ErrorCount"/>) answers
    /// <see cref="ExitErrorsLogged"/> unless the script says "allow errors": a fault is loud.
    /// </summary>
    public static int Run(IGameHost host, CommandLine options, AutomationScript? script, TextWriter errors, long errorsBefore = 0)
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
        return code == ExitOk ? ErrorsExit(script, errors, errorsBefore) : code;
    }

    /// <summary>What a run that went through answers: 3 when a script's game logged an error it did not allow.</summary>
    public static int ErrorsExit(AutomationScript? script, TextWriter errors, long errorsBefore)
    {
        long logged = Log.ErrorCount - errorsBefore;
        if (script == null || script.AllowErrors || logged <= 0) return ExitOk;
        errors.WriteLine($"The game logged {logged} error(s) during the script (a script line \"allow errors\" permits them); the last: {Log.LastError}");
        return ExitErrorsLogged;
    }
}
