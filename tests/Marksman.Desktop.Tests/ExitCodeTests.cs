namespace Marksman.Desktop.Tests;

/// <summary>How the executable fails: the exit code and a message a player or a script author can act on.</summary>
public sealed class ExitCodeTests
{
    [Theory]
    [InlineData("file")]
    [InlineData("file/inside")]
    public void An_unusable_data_folder_stops_the_game_with_code_1(string under)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "a file where the folder should be");
        string dataDir = Path.Combine(temp.Path, under);

        var run = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", dataDir]);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"the data folder {dataDir} cannot be used", run.Errors);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_to_open_with_code_1_instead_of_crashing()
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(["--frames", "1", "--data-dir", temp.File("data")], display: null);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("no window can open: DISPLAY is not set", run.Errors);
    }

    [Theory]
    [InlineData("StreamingAssets", "The shipped data folder")]
    [InlineData("StreamingAssets/StaticData.plist", "The shipped data file")]
    public void Missing_shipped_data_stops_the_game_with_code_1(string removed, string message)
    {
        using var temp = new TempFolder();
        // A copy of the installed game with a piece of its shipped data gone.
        string install = temp.File("install");
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(install, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string gone = Path.Combine(install, removed);
        if (Directory.Exists(gone)) Directory.Delete(gone, recursive: true);
        else File.Delete(gone);

        var run = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", temp.File("data")], gameFolder: install);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(message, run.Errors);
        Assert.Contains("reinstall the game", run.Errors);
    }

    public static TheoryData<string, string> FailingScripts => new()
    {
        // Refused before the first frame: the whole script is read first.
        { "frames 2\n\njump 3\n", "line 3: unknown command 'jump'" },
        { "# warm up\nwait soon\n", "line 2: 'soon' is not a number" },
        // Fails while running, after the lines before it did their work.
        { "frames 2\nexpect Nowhere active\n", "line 2: Nowhere: no such object" },
        { "frames 1\nload NoSuchScene\n", "line 2: no scene named 'NoSuchScene'" },
    };

    [Theory]
    [MemberData(nameof(FailingScripts))]
    public void A_failing_script_stops_the_game_with_code_2_naming_the_line(string script, string message)
    {
        using var temp = new TempFolder();
        string file = temp.File("run.txt");
        File.WriteAllText(file, script);

        var run = GameProcess.Run(["--headless", "--script", file, "--data-dir", temp.File("data")]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Errors);
        Assert.Contains(file, run.Errors);
    }
}
