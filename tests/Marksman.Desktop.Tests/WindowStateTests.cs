/*
 * Starts the built game on a virtual X display and judges its window by what the game leaves
 * behind: the JSON its script's dump command writes, and the prefs.json in its data folder.
 * Display runs a short script and returns the dump's game.display object; Remember rewrites
 * entries of prefs.json between runs, and Remembered reads one back. A run must come before the
 * first Remember, because the game is what creates prefs.json. The SIGTERM test starts the process
 * itself, since it needs the process id while the game is still running.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marksman.Desktop.Platform;

namespace Marksman.Desktop.Tests;

/// <summary>The real window opens where the player left it, fits the screen, and quits cleanly when told to.</summary>
public sealed class WindowStateTests
{
    [WindowFact]
    public void The_window_reopens_where_it_was_left_fits_the_screen_and_is_centred_when_its_place_is_gone()
    {
        // The runs below share one data folder, so each starts from the prefs.json the one before
        // it left, and their order matters.
        using var display = VirtualDisplay.Start(1600, 900);
        using var temp = new TempFolder();
        string data = temp.File("data");

        // First run: centred, and the state is kept.
        var first = Display(display, data, temp);
        Assert.Equal([1280, 720], Ints(first["size"]));
        // Centred on the 1600×900 screen: (1600 - 1280) / 2 = 160 and (900 - 720) / 2 = 90.
        Assert.Equal([160, 90], Ints(first["position"]));
        Assert.Equal("windowed", (string?)first["mode"]);
        Assert.Equal(1280, Remembered(data, WindowPlacement.WidthKey));

        // As if the player had dragged and resized it.
        Remember(data, (WindowPlacement.XKey, 40), (WindowPlacement.YKey, 30), (WindowPlacement.WidthKey, 800), (WindowPlacement.HeightKey, 500));
        var moved = Display(display, data, temp);
        Assert.Equal([800, 500], Ints(moved["size"]));
        Assert.Equal([40, 30], Ints(moved["position"]));

        // The monitor it was on is gone, and it was larger than this one.
        Remember(data, (WindowPlacement.XKey, 5000), (WindowPlacement.YKey, 5000), (WindowPlacement.WidthKey, 2560), (WindowPlacement.HeightKey, 1440));
        // The size is cut to the screen before the window is centred, which gives 0,0; centring
        // the uncut 2560×1440 would give -480,-270.
        var lost = Display(display, data, temp);
        Assert.Equal([1600, 900], Ints(lost["size"]));
        Assert.Equal([0, 0], Ints(lost["position"]));

        // Left in fullscreen, it comes back in fullscreen, over the whole screen.
        Remember(data, (WindowPlacement.ModeKey, 1));
        var full = Display(display, data, temp);
        Assert.Equal("borderless", (string?)full["mode"]);
        Assert.Equal([1600, 900], Ints(full["size"]));

        // A size asked for on the command line wins over the remembered one, and is fitted too.
        var asked = Display(display, data, temp, "--width", "3000", "--height", "600");
        // Each side is fitted by itself: 3000 is cut to 1600, while 600 is under 900 and stays.
        Assert.Equal([1600, 600], Ints(asked["size"]));
    }

    [WindowFact]
    public void The_graphics_options_change_the_window_at_once()
    {
        using var display = VirtualDisplay.Start(1920, 1080);
        using var temp = new TempFolder();
        const string page = "Popup Canvas/Options Menu/Panel/GRAPHICS Page";
        string script = temp.File("graphics.txt"), windowed = temp.File("windowed.json"), borderless = temp.File("borderless.json");
        // Two dumps from one run show the window before and after the switch to borderless, with
        // three frames between the click and the dump for the change to show.
        File.WriteAllText(script, $"""
            load MainMenu
            wait 1
            click Canvas/Main Menu/Choices/More/Options Button
            wait 0.5
            click "GRAPHICS Tab"
            click "{page}/Frame Cap Row/30 Button"
            click "{page}/Quality Row/LOW Button"
            click "{page}/VSync Row/ON Button"
            click "{page}/Window Size Row/1600×900 Button"
            frames 3
            dump {windowed}
            click "{page}/Display Mode Row/BORDERLESS Button"
            frames 3
            dump {borderless}
            quit
            """);

        var run = GameProcess.Run(["--data-dir", temp.File("data"), "--script", script], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        var first = JsonNode.Parse(File.ReadAllText(windowed))!["game"]!["display"]!;
        Assert.Equal([1600, 900], Ints(first["size"]));
        Assert.Equal([160, 90], Ints(first["position"]));
        Assert.Equal(30, (int?)first["frameCap"]);
        Assert.Equal("low", (string?)first["quality"]);
        Assert.True((bool?)first["vsync"]);
        var second = JsonNode.Parse(File.ReadAllText(borderless))!["game"]!["display"]!;
        Assert.Equal("borderless", (string?)second["mode"]);
        Assert.Equal([1920, 1080], Ints(second["size"]));
    }

    [WindowFact]
    public void SIGTERM_saves_and_quits_with_a_log_line_and_exit_code_0()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        string data = temp.File("data"), log = Path.Combine(data, "marksman.log");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Marksman.dll"), "--data-dir", data }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(start)!;
        // Both pipes are read while the game runs; an unread pipe could fill up and block the
        // game's next write.
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // The signal should find the game up and running: the log line about IntroScene marks that
        // point, and 60 seconds bound the wait.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !(File.Exists(log) && ReadShared(log).Contains("Loading scene IntroScene"))) Thread.Sleep(100);

        // Process.Kill would send SIGKILL, which a program cannot handle, so the kill command
        // sends SIGTERM.
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        bool exited = game.WaitForExit(20_000);
        // A game that did not react is ended before the assertions, so it does not outlive a
        // failing test.
        if (!exited) game.Kill(entireProcessTree: true);

        Assert.True(exited, "the game did not quit on SIGTERM");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{errors.Result}");
        Assert.Contains("SIGTERM received: saving and quitting", errors.Result);
        Assert.Equal(1280, Remembered(data, WindowPlacement.WidthKey));
    }

    private static JsonObject Display(VirtualDisplay display, string data, TempFolder temp, params string[] extra)
    {
        // The same two file names serve each call in a test, so the exit code is checked before
        // the dump is read: after a failed run the file could still be the previous run's.
        string script = temp.File("dump.txt"), dump = temp.File("dump.json");
        File.WriteAllText(script, $"frames 5\ndump {dump}\nquit\n");
        var run = GameProcess.Run(["--data-dir", data, "--script", script, .. extra], display.Name);
        Assert.True(run.ExitCode == 0, run.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!["game"]!["display"]!.AsObject();
    }

    private static int[] Ints(JsonNode? node) => node!.AsArray().Select(n => (int)n!).ToArray();

    /// <summary>
    /// Null when prefs.json has no such key; a missing file throws.
    /// </summary>
    private static int? Remembered(string data, string key) =>
        (int?)JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))?[key]?["value"];

    /// <summary>
    /// Replaces just the named entries, in the kind and value shape that Remembered reads; the
    /// other preferences stay as the game wrote them.
    /// </summary>
    private static void Remember(string data, params (string Key, int Value)[] values)
    {
        string path = Path.Combine(data, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var (key, value) in values) prefs[key] = new JsonObject { ["kind"] = "int", ["value"] = value };
        File.WriteAllText(path, prefs.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static string ReadShared(string path)
    {
        // The game still has its log open for writing, so the share mode must allow writers;
        // File.ReadAllText would not.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }
}
