namespace Marksman.Engine.Storage;

/// <summary>
/// Where things live on disk: the shipped data folder (read only, beside the executable), the
/// shipped resources, and the writable data folder for the saved game, preferences, logs and analytics.
/// </summary>
public static class DataPaths
{
    private static string? _writable;

    /// <summary>The folder holding the executable and what ships with it.</summary>
    public static string AppFolder { get; set; } = AppContext.BaseDirectory;

    public static string StreamingAssets => Path.Combine(AppFolder, "StreamingAssets");

    public static string ResourcesFolder => Path.Combine(AppFolder, "Resources");

    /// <summary>The writable data folder; <see cref="DefaultWritableFolder"/> until a host sets another.</summary>
    public static string Writable
    {
        get => _writable ??= DefaultWritableFolder();
        set => _writable = value;
    }

    /// <summary>$XDG_DATA_HOME/Marksman, else ~/.local/share/Marksman.</summary>
    public static string DefaultWritableFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Marksman");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Marksman");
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
            File.WriteAllText(probe, "");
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
