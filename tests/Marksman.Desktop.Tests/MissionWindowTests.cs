namespace Marksman.Desktop.Tests;

/// <summary>Missions in a real window, on a virtual X server: a class of their own, so they run beside the other window tests.</summary>
public sealed class MissionWindowTests
{
    [WindowFact]
    public void A_mission_plays_in_the_window_and_closing_its_briefing_leaves_the_view_where_it_was()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        string shot = temp.File("mission.png"), dump = temp.File("mission.json"), turned = temp.File("turned.json");
        string script = temp.File("mission.txt");
        File.WriteAllText(script, $"""
            load 1-standard-3
            wait 8
            click Mission Canvas/Message UI/Panel/OK Button
            wait 1
            dump {dump}
            screenshot {shot}
            look 100 0
            dump {turned}
            quit
            """);

        // The briefing comes after 3 s of game time; on a loaded machine slow first frames count for
        // less game time than they take, hence the generous wait.
        var run = GameProcess.Run(["--script", script, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The pointer the script moved to the button is not the window's; taking it back is no look.
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        var player = state.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Player");
        Assert.Equal((0.0, 0.0), (player.GetProperty("yaw").GetDouble(), player.GetProperty("pitch").GetDouble()));
        // In play the window holds the cursor, and the mouse turns the view: 0.12 degrees a pixel.
        using var after = System.Text.Json.JsonDocument.Parse(File.ReadAllText(turned));
        var game = after.RootElement.GetProperty("game");
        Assert.Equal("captured", game.GetProperty("cursor").GetString());
        Assert.Equal(12.0, game.GetProperty("view").GetProperty("yaw").GetDouble(), 1);
        var png = Png.Decode(File.ReadAllBytes(shot));
        // Sky above, land below: the view is level and the world is drawn.
        var (r, g, b) = Rgb(png.At(640, 100));
        Assert.True(b > r + 40, $"no sky at the top: {r} {g} {b}");
        (r, g, b) = Rgb(png.At(200, 600));
        Assert.True(g > b, $"no land at the bottom: {r} {g} {b}");
    }

    [WindowFact]
    public void The_virtual_gamepad_plays_in_the_window_between_commands_and_pulled_out_pauses_the_mission()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        string turned = temp.File("turned.json"), removed = temp.File("removed.json");
        string script = temp.File("pad.txt");
        File.WriteAllText(script, $"""
            load 1-standard-3
            wait 8
            pad a
            wait 1
            stick right 1 0 0.5
            wait 0.5
            dump {turned}
            pad remove
            frames 3
            dump {removed}
            quit
            """);

        var run = GameProcess.Run(["--script", script, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The window has no real pad; the script's stays plugged in through its waits, and turns the
        // view at 150 degrees a second (real time: some frames longer than others).
        using var after = System.Text.Json.JsonDocument.Parse(File.ReadAllText(turned));
        var game = after.RootElement.GetProperty("game");
        Assert.Equal("gamepad", game.GetProperty("lastInputDevice").GetString());
        Assert.Equal("connected", game.GetProperty("gamepad").GetString());
        Assert.InRange(game.GetProperty("view").GetProperty("yaw").GetDouble(), 40.0, 110.0);
        Assert.Equal(1.0, after.RootElement.GetProperty("timeScale").GetDouble());
        using var paused = System.Text.Json.JsonDocument.Parse(File.ReadAllText(removed));
        Assert.Equal("none", paused.RootElement.GetProperty("game").GetProperty("gamepad").GetString());
        Assert.True(paused.RootElement.GetProperty("timeScale").GetDouble() < 0.1, "pulling the pad out did not pause the mission");
    }

    private static (int R, int G, int B) Rgb(uint pixel) => ((int)(pixel >> 16) & 0xFF, (int)(pixel >> 8) & 0xFF, (int)pixel & 0xFF);
}
