/*
 * Installs the menu entry from a folder with an awkward name, validates it and launches it as a
 * desktop would. A small shell script in the game's place writes its working directory to a file,
 * and the test compares that with the folder. The steps depend on each other: the install script
 * writes the entry that the validator and gio then read.
 */
using System.Diagnostics;

namespace Marksman.Desktop.Tests.Install;

/// <summary>
/// The Linux folder's menu entry must start the game wherever the player unpacked it, also in a
/// folder whose name has spaces, quotes or a dollar sign.
/// </summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The second name combines characters that are special to a shell or a desktop entry: quotes,
    /// a dollar sign, backticks and a backslash.
    /// </summary>
    [Theory]
    [InlineData("My Games")]
    [InlineData("Mark's $HOME \"copy\" `x` back\\slash")]
    public void The_entry_validates_and_launches_the_game_in_its_folder(string name)
    {
        string folder = Path.Combine(_temp.Path, name);
        Directory.CreateDirectory(folder);
        foreach (var file in new[] { "install-desktop-entry.sh", "marksman.desktop" })
            File.Copy(Path.Combine(Repository.Root, "src/Marksman.Desktop/Install", file), Path.Combine(folder, file));
        string launched = _temp.File("launched");
        // Stands in for the game: says where it was started from.
        File.WriteAllText(Path.Combine(folder, "Marksman"), $"#!/bin/sh\npwd > '{launched}'\n");
        // Sends the installed entry to the temporary folder instead of the user's own applications
        // menu.
        var xdg = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = _temp.File("xdg") };

        var install = Run("sh", [Path.Combine(folder, "install-desktop-entry.sh")], xdg);
        Assert.True(install.ExitCode == 0, install.Output);
        string entry = _temp.File("xdg/applications/marksman.desktop");

        var validate = Run("desktop-file-validate", [entry]);
        Assert.True(validate.ExitCode == 0 && validate.Output.Trim().Length == 0, $"desktop-file-validate: {validate.Output}");
        var launch = Run("gio", ["launch", entry]);
        Assert.True(launch.ExitCode == 0, $"gio launch: {launch.Output}");
        // gio can return before the launched program has written its file, so this waits up to 5
        // seconds.
        for (int i = 0; i < 100 && !File.Exists(launched); i++) Thread.Sleep(50);
        Assert.True(File.Exists(launched), "the entry did not start the game");
        Assert.Equal(folder, File.ReadAllText(launched).TrimEnd('\n'));
    }

    private static (int ExitCode, string Output) Run(string program, string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>()) start.Environment[key] = value;
        try
        {
            using var process = Process.Start(start)!;
            // One stream is read in the background while the other is read here, so a full pipe
            // cannot block the program.
            var output = process.StandardOutput.ReadToEndAsync();
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output.Result + errors);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{program} is missing (apt-get install desktop-file-utils libglib2.0-bin): {e.Message}", e);
        }
    }
}
