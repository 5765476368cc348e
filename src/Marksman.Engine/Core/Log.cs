namespace Marksman.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The one log of the game. Lines go to stderr and, once <see cref="OpenFile"/> has been called,
/// to a file; extra sinks (tests) hear every line. Writing never throws into the caller.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> Sinks = new();
    private static StreamWriter? _file;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>When false, nothing goes to stderr (tests and benchmarks keep quiet).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Sinks)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                try { Sinks[i](level, message); }
                catch (Exception) { /* a broken sink must not take the game down */ }
            }
            if (level < MinimumLevel) return;
            string line = $"{Clock.Now:HH:mm:ss.fff} {Tag(level)} {message}";
            if (ToStandardError)
            {
                try { Console.Error.WriteLine(line); } catch (IOException) { }
            }
            if (_file != null)
            {
                try { _file.WriteLine(line); } catch (IOException) { }
            }
        }
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (Sinks) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (Sinks) Sinks.Remove(sink); }

    /// <summary>Appends to <paramref name="path"/> from now on; an unusable path is logged and skipped.</summary>
    public static void OpenFile(string path)
    {
        CloseFile();
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (Sinks) _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} cannot be opened: {e.Message}");
        }
    }

    public static void CloseFile()
    {
        lock (Sinks)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
