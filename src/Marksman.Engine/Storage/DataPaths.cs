using Marksman.Engine.Core;

namespace Marksman.Engine.Storage;

/// <summary>
/// Where things live on disk: the shipped data folder (read only, beside the executable), the
/// shipped resources, and the writable data folder for the saved game, preferences, logs and analytics.
/// </summary>
public static class DataPaths
{
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState : IOutlivesRun
    {
        public string? _writable;
        public string AppFolder = AppContext.BaseDirectory;
        public object ForNextRun() => MemberwiseClone();
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    /// <summary>The folder holding the executable and what ships with it.</summary>
    public static string AppFolder { get => S.AppFolder; set => S.AppFolder = value; }

    public static string StreamingAssets => Path.Combine(AppFolder, "StreamingAssets");

    public static string ResourcesFolder => Path.Combine(AppFolder, "Resources");

    /// <summary>The writable data folder; <see cref="DefaultWritableFolder"/> until a host sets another.</summary>
    public static string Writable
    {
        get => S._writable ??= DefaultWritableFolder();
        set => S._writable = value;
    }

    /// <summary>The writable data folder by this system's convention.</summary>
    public static string DefaultWritableFolder() =>
        DefaultWritableFolder(HostSystem.Current, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// %APPDATA%\Marksman on Windows, ~/Library/Application Support/Marksman on macOS,
    /// $XDG_DATA_HOME/Marksman (else ~/.local/share/Marksman) on Linux. A variable that is unset or
    /// not an absolute path counts as missing, so a stray relative value never scatters saves into
    /// whatever folder the game was started from.
    /// </summary>
    public static string DefaultWritableFolder(DesktopSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                string? appData = environment("APPDATA");
                if (IsAbsolute(appData, system)) return Join(system, appData!, "Marksman");
                return Join(system, home, "AppData", "Roaming", "Marksman");
            case DesktopSystem.MacOS:
                return Join(system, home, "Library", "Application Support", "Marksman");
            default:
                string? xdg = environment("XDG_DATA_HOME");
                if (IsAbsolute(xdg, system)) return Join(system, xdg!, "Marksman");
                return Join(system, home, ".local", "share", "Marksman");
        }
    }

    private static bool IsAbsolute(string? path, DesktopSystem system)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (system != DesktopSystem.Windows) return path.StartsWith('/');
        // C:\ or C:/ and \\server\share; the host's own Path rules would judge them by Linux's.
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            || path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    private static string Join(DesktopSystem system, string first, params string[] rest)
    {
        char separator = system == DesktopSystem.Windows ? '\\' : '/';
        var path = first.TrimEnd('/', separator);
        foreach (var part in rest) path += separator + part;
        return path;
    }

    /// <summary>
    /// Makes sure <paramref name="folder"/> exists and can be written; answers why not otherwise.
    /// </summary>
    public static string? PrepareWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (AtomicFile.OpenRegular(probe, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}

/// <summary>Finds shipped resources by their resource path.</summary>
public static class ResourcePaths
{
    /// <summary>
    /// The file for a relative resource path, or null when none ships. Paths that would leave the
    /// resources folder are refused.
    /// </summary>
    public static string? Resolve(string relative)
    {
        string root = Path.GetFullPath(DataPaths.ResourcesFolder);
        string full;
        try { full = Path.GetFullPath(Path.Combine(root, relative)); }
        catch (ArgumentException) { return null; }
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }
}
