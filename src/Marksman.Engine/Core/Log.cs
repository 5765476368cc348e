using System.Text;

namespace Marksman.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The one log of the game. Lines go to stderr and, once <see cref="OpenFile"/> has been called,
/// to a file; extra sinks (tests) hear every message as it was written. Writing never throws into
/// the caller: a full disk, a closed file or a character the output cannot encode costs the line,
/// never the game. Control characters are escaped on the way out, so one call is one line and a
/// value from outside (an environment variable with a newline in it) cannot forge another. The file
/// is rotated at <see cref="MaxFileBytes"/>: the old one is kept as "…log.1", and one old copy only.
/// </summary>
public static class Log
{
    /// <summary>4 MiB: weeks of play; a fault that logs every frame fills it in minutes, not the disk.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;


    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState : IOutlivesRun
    {
        public readonly List<Action<LogLevel, string>> Sinks = new();
        public FileStream? _file;
        public string? _path;
        public long _errorCount;
        public LogLevel MinimumLevel = LogLevel.Info;
        public string LastError = "";
        public bool ToStandardError = true;

        public object ForNextRun()
        {
            var next = new RunState { _file = _file, _path = _path, _errorCount = _errorCount, MinimumLevel = MinimumLevel, LastError = LastError, ToStandardError = ToStandardError };
            lock (Sinks) next.Sinks.AddRange(Sinks);
            return next;
        }
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static LogLevel MinimumLevel { get => S.MinimumLevel; set => S.MinimumLevel = value; }

    /// <summary>Errors written since the process started; a scripted run compares it before and after.</summary>
    public static long ErrorCount => Interlocked.Read(ref S._errorCount);

    /// <summary>The latest error written, escaped as in the file; empty before the first.</summary>
    public static string LastError { get => S.LastError; private set => S.LastError = value; }

    /// <summary>When false, nothing goes to stderr (tests and benchmarks keep quiet).</summary>
    public static bool ToStandardError { get => S.ToStandardError; set => S.ToStandardError = value; }

    /// <summary>The file lines go to, or null.</summary>
    public static string? FilePath => S._path;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var state = S;
        message ??= "";
        lock (state.Sinks)
        {
            if (level == LogLevel.Error)
            {
                Interlocked.Increment(ref state._errorCount);
                LastError = Escape(message);
            }
            for (int i = 0; i < state.Sinks.Count; i++)
            {
                try { state.Sinks[i](level, message); }
                catch (Exception) { /* a broken sink must not take the game down */ }
            }
            if (level < MinimumLevel) return;
            string line;
            try { line = $"{Clock.Now:HH:mm:ss.fff} {Tag(level)} {Escape(message)}"; }
            catch (Exception) { line = $"{Tag(level)} {Escape(message)}"; }
            if (ToStandardError)
            {
                try { Console.Error.WriteLine(line); }
                catch (Exception) { /* no terminal to tell */ }
            }
            WriteToFile(line);
        }
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (S.Sinks) S.Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (S.Sinks) S.Sinks.Remove(sink); }

    /// <summary>Appends to <paramref name="path"/> from now on; an unusable path is logged and skipped.</summary>
    public static void OpenFile(string path)
    {
        var state = S;
        CloseFile();
        lock (state.Sinks)
        {
            state._path = path;
            try
            {
                if (Storage.AtomicFile.IsRegularFile(path) && new FileInfo(path).Length >= MaxFileBytes) Rotate();
                state._file = Storage.AtomicFile.OpenRegular(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            catch (Exception e)
            {
                state._path = null;
                Write(LogLevel.Warning, $"Log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        var state = S;
        lock (state.Sinks)
        {
            try { state._file?.Dispose(); }
            catch (Exception) { /* what was not flushed is lost, not the game */ }
            state._file = null;
            state._path = null;
        }
    }

    /// <summary>
    /// The text with every control character written as an escape (\n, \r, \t, \x1B, \u0085), a lone
    /// surrogate as \uD800, and backslashes left alone; ordinary text comes back as it was.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text, i)) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (!NeedsEscape(text, i)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    sb.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (char.IsControl(c)) return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        return char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1]));
    }

    private static void WriteToFile(string line)
    {
        var state = S;
        if (state._file == null) return;
        try
        {
            byte[] bytes = Utf8.GetBytes(line + "\n");
            if (state._file.Length + bytes.Length > MaxFileBytes)
            {
                state._file.Dispose();
                state._file = null;
                Rotate();
                state._file = Storage.AtomicFile.OpenRegular(state._path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            state._file.Write(bytes);
        }
        catch (Exception)
        {
            // A full disk or a file closed under us costs this line; the next one tries again.
        }
    }

    private static void Rotate()
    {
        var state = S;
        if (state._path == null) return;
        try { File.Move(state._path, state._path + ".1", overwrite: true); }
        catch (Exception) { /* a log that cannot rotate keeps growing rather than losing the game */ }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
