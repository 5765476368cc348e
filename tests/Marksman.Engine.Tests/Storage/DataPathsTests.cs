/*
 * Checks DataPaths.DefaultWritableFolder, which works out the data folder from a system, an
 * environment lookup and a home folder, all passed in. Rows for all three systems can therefore
 * run on any machine.
 */
using Marksman.Engine.Storage;

namespace Marksman.Engine.Tests.Storage;

/// <summary>Saves land where each system keeps an application's data, and nowhere relative.</summary>
public sealed class DataPathsTests
{
    /// <summary>
    /// An absolute variable value wins, and a trailing separator is not doubled. An empty or
    /// relative value falls back to the usual folder under home, so "relative/share" gives
    /// /home/ann/.local/share/Marksman. On macOS the XDG variable has no effect.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Windows, "APPDATA", @"C:\Users\ann\AppData\Roaming", @"C:\Users\ann", @"C:\Users\ann\AppData\Roaming\Marksman")]
    [InlineData(DesktopSystem.Windows, "APPDATA", @"\\server\home\ann\", @"C:\Users\ann", @"\\server\home\ann\Marksman")]
    [InlineData(DesktopSystem.Windows, "APPDATA", "", @"C:\Users\ann", @"C:\Users\ann\AppData\Roaming\Marksman")]
    [InlineData(DesktopSystem.Windows, "APPDATA", "Roaming", @"C:\Users\ann", @"C:\Users\ann\AppData\Roaming\Marksman")]
    [InlineData(DesktopSystem.MacOS, "XDG_DATA_HOME", "/elsewhere", "/Users/ann", "/Users/ann/Library/Application Support/Marksman")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME", "/data/ann", "/home/ann", "/data/ann/Marksman")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME", "relative/share", "/home/ann", "/home/ann/.local/share/Marksman")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME", "", "/home/ann/", "/home/ann/.local/share/Marksman")]
    public void The_data_folder_follows_the_systems_convention(DesktopSystem system, string variable, string value, string home, string expected)
    {
        // Answers only for the row's own variable; any other name gets null, as if unset.
        string? Environment(string name) => name == variable ? value : null;

        Assert.Equal(expected, DataPaths.DefaultWritableFolder(system, Environment, home));
    }
}
