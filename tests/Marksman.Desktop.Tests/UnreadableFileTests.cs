using System.Diagnostics;

namespace Marksman.Desktop.Tests;

/// <summary>
/// A file of the data folder the player may not read (another user's, mode 000) in the place of each
/// of the game's own: the game, run as an ordinary user, keeps it aside, plays from what it can read
/// and quits with code 0. Root reads every file, so the game runs as "nobody" here.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class UnreadableFileTests
{
    private const int Nobody = 65534;

    [OtherUserTheory]
    [InlineData("GameStateData.plist")]
    [InlineData("GameStateData.plist.bak")]
    [InlineData("prefs.json")]
    [InlineData("marksman.log")]
    [InlineData("marksman.lock")]
    [InlineData("analytics.jsonl")]
    public void An_unreadable_file_is_kept_aside_and_the_game_plays_on_with_its_progress(string name)
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        string firstStart = temp.File("first.txt"), script = temp.File("run.txt");
        File.WriteAllText(firstStart, "frames 2\nclick Accept Button\nwait 11\nquit\n");
        // Later starts skip the consent already given (or wait at it, when prefs.json was kept aside).
        File.WriteAllText(script, "allow errors\nwait 11\nbackground\nforeground\nquit\n");
        Chown(temp.Path);
        Chown(data);
        var first = RunAsNobody(firstStart, data, temp.Path);
        Assert.True(first.ExitCode == 0, first.ToString());
        // Progress of its own, in the saved game and its backup alike.
        foreach (var file in new[] { "GameStateData.plist", "GameStateData.plist.bak" })
        {
            string saved = Path.Combine(data, file);
            File.WriteAllText(saved, Money().Replace(File.ReadAllText(saved), "${1}777${2}"));
        }

        string path = Path.Combine(data, name);
        File.Delete(path);
        File.WriteAllText(path, "root's own\n");
        File.SetUnixFileMode(path, UnixFileMode.None);
        var run = RunAsNobody(script, data, temp.Path);

        Assert.True(run.ExitCode == 0, run.ToString());
        // A save replaces the backup whatever it held; every other file is kept.
        if (!name.EndsWith(".bak", StringComparison.Ordinal)) Assert.Single(Directory.GetFiles(data, name + ".corrupt-*"));
        Assert.Equal("777", Money().Match(File.ReadAllText(Path.Combine(data, "GameStateData.plist"))).Groups["n"].Value);
        Assert.Equal("777", Money().Match(File.ReadAllText(Path.Combine(data, "GameStateData.plist.bak"))).Groups["n"].Value);
        var again = RunAsNobody(script, data, temp.Path);
        Assert.True(again.ExitCode == 0 && !again.Errors.Contains("ERROR", StringComparison.Ordinal), again.ToString());
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"(<key>money</key>\s*<integer>)(?<n>-?\d+)(</integer>)")]
    private static partial System.Text.RegularExpressions.Regex Money();

    // Open to all, so the game run as nobody writes there.
    private static void Chown(string path) => File.SetUnixFileMode(path, (UnixFileMode)0x1FF);

    private static GameRun RunAsNobody(string script, string data, string home)
    {
        var start = new ProcessStartInfo("setpriv") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = home };
        foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups",
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "Marksman.dll"),
                     "--headless", "--script", script, "--data-dir", data })
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment.Remove("DISPLAY");
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        string errors = game.StandardError.ReadToEnd();
        game.WaitForExit();
        return new GameRun(game.ExitCode, output.Result, errors);
    }
}

/// <summary>A theory that runs the game as another user; only root may, and only where setpriv is.</summary>
public sealed class OtherUserTheoryAttribute : TheoryAttribute
{
    public OtherUserTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"))
            Skip = "running the game as another user needs root and setpriv";
    }
}
