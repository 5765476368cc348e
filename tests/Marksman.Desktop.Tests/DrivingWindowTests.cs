namespace Marksman.Desktop.Tests;

/// <summary>A driving mission in the real window: the vehicle under the player on the road beside the train.</summary>
public sealed class DrivingWindowTests
{
    private static (int R, int G, int B) Rgb(uint pixel) => ((int)(pixel >> 16) & 0xFF, (int)(pixel >> 8) & 0xFF, (int)pixel & 0xFF);

    [WindowFact]
    public void A_driving_mission_draws_the_player_on_the_vehicle_on_the_road_with_the_riders_track_beyond()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        string shot = temp.File("ride.png"), dump = temp.File("ride.json"), script = temp.File("ride.txt");
        File.WriteAllText(script, $"""
            load 1-driving-1
            wait 8
            click Mission Canvas/Message UI/Panel/OK Button
            wait 1
            dump {dump}
            screenshot {shot}
            quit
            """);

        var run = GameProcess.Run(["--script", script, "--data-dir", temp.File("data")], display.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("pickup", state.RootElement.GetProperty("game").GetProperty("vehicle").GetProperty("key").GetString());
        var png = Png.Decode(File.ReadAllBytes(shot));
        // Below the view's centre: the orange pickup in the middle, grey asphalt right of it, the tan riders' track beyond.
        var (r, g, b) = Rgb(png.At(450, 600));
        Assert.True(r > g + 60 && g > b, $"no orange pickup under the player: {r} {g} {b}");
        (r, g, b) = Rgb(png.At(800, 650));
        Assert.True(Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 30 && r is > 35 and < 140, $"no asphalt beside the vehicle: {r} {g} {b}");
        (r, g, b) = Rgb(png.At(1100, 560));
        Assert.True(r > b + 60 && g > b + 25, $"no dirt track beyond the road: {r} {g} {b}");
    }
}
