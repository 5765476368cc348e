using System.Runtime.InteropServices;

namespace Marksman.Engine.Storage;

/// <summary>The desktop systems the game ships for; each keeps its files and fonts in its own places.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>The system the game runs on, as the game's conventions need it.</summary>
public static class HostSystem
{
    public static DesktopSystem Current { get; } =
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;

    /// <summary>"Linux 6.1.0 (x64)", for the log's first lines.</summary>
    public static string Description => $"{RuntimeInformation.OSDescription.Trim()} ({RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}), .NET {Environment.Version}";
}
