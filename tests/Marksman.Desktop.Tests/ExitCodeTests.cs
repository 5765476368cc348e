/*
 * Starts the game as a child process under conditions that should stop it, or that it should
 * survive, then checks the exit code and the text on standard error. A test sets up files in a
 * TempFolder, passes arguments to GameProcess.Run and reads the GameRun it returns; two tests
 * start a process themselves, one to pass raw bytes and one to keep a copy running. In these cases
 * 1 means a data folder, display or shipped file the game cannot use, 2 a refused argument, script
 * or replay, 3 errors logged during a script, and 0 a finished run.
 */
namespace Marksman.Desktop.Tests;

/// <summary>How the executable fails: the exit code and a message a player or a script author can act on.</summary>
public sealed class ExitCodeTests
{
    /// <summary>
    /// The two rows give the regular file itself as the data folder, then a path below it; neither
    /// can become a folder, because a file cannot have children.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("file/inside")]
    public void An_unusable_data_folder_stops_the_game_with_code_1(string under)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "a file where the folder should be");
        string dataDir = Path.Combine(temp.Path, under);

        // One headless frame is enough: a game that wrongly accepted the folder would end by
        // itself with another code instead of running on.
        var run = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", dataDir]);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"the data folder {dataDir} cannot be used", run.Errors);
    }

    [Fact]
    public void A_replay_that_cannot_be_played_exits_2_and_says_why()
    {
        using var temp = new TempFolder();
        // The first line and an empty JSON object are there, so this replay can be opened and the
        // complaint has to be about its header, unlike the missing one.
        File.WriteAllText(temp.File("broken.mreplay"), "MREPLAY 1\n{}\n");

        var missing = GameProcess.Run(["--headless", "--data-dir", temp.File("data"), "--replay", temp.File("none.mreplay")]);
        var broken = GameProcess.Run(["--headless", "--data-dir", temp.File("data"), "--replay", temp.File("broken.mreplay")]);
        // The replay is damaged and s.txt was never written, yet the expected message is about the
        // two options, so the clash has to be reported ahead of trouble with either file.
        var both = GameProcess.Run(["--headless", "--replay", temp.File("broken.mreplay"), "--script", temp.File("s.txt")]);

        Assert.True(missing.ExitCode == 2, missing.ToString());
        Assert.Contains("none.mreplay cannot be played", missing.Errors);
        Assert.True(broken.ExitCode == 2, broken.ToString());
        Assert.Contains("its header is damaged", broken.Errors);
        Assert.True(both.ExitCode == 2, both.ToString());
        Assert.Contains("--replay and --script cannot be used together", both.Errors);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_to_open_with_code_1_instead_of_crashing()
    {
        using var temp = new TempFolder();

        // A null display makes GameProcess.Run remove DISPLAY from the child's environment, so the
        // desktop the tests run on cannot lend its own. Leaving out --headless is what makes the
        // game look for a window.
        var run = GameProcess.Run(["--frames", "1", "--data-dir", temp.File("data")], display: null);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("no window can open: DISPLAY is not set", run.Errors);
    }

    /// <summary>
    /// Two outcomes are kept apart: a well-formed name that nothing listens on "does not answer",
    /// while a value without a usable display number "names no X display". The row with a line
    /// break expects it back as a backslash and an n, which keeps the quoted value on one line of
    /// the message.
    /// </summary>
    [Theory]
    [InlineData(":987", "the X display :987 does not answer")]
    [InlineData(":70000", "DISPLAY is \":70000\", which names no X display")]
    [InlineData(":65535", "DISPLAY is \":65535\", which names no X display")]
    [InlineData("garbage", "DISPLAY is \"garbage\", which names no X display")]
    [InlineData(":", "DISPLAY is \":\", which names no X display")]
    [InlineData("unix:", "DISPLAY is \"unix:\", which names no X display")]
    [InlineData(":0\nforged", "DISPLAY is \":0\\nforged\", which names no X display")]
    [InlineData("/nowhere/socket:3", "the X display /nowhere/socket:3 does not answer")]
    public void A_display_that_cannot_be_proved_stops_the_game_with_code_1_instead_of_crashing(string display, string message)
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(["--frames", "1", "--data-dir", temp.File("data")], display: display);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("no window can open: " + message, run.Errors);
    }

    [WindowFact]
    public void A_display_that_wants_a_cookie_opens_with_the_users_and_refuses_a_game_without_one()
    {
        using var temp = new TempFolder();
        string cookie = temp.File("cookie");
        VirtualDisplay.WriteAuthority(cookie);
        // A file of zero bytes exists but holds no cookie, so the second run has none to offer.
        // Naming it in XAUTHORITY also keeps the user's own authority file out of the test.
        File.WriteAllBytes(temp.File("no-cookie"), []);
        using var display = VirtualDisplay.Start(640, 360, authority: cookie);

        // Both runs use the same display and differ only in XAUTHORITY, so a difference in exit
        // code comes from the cookie.
        var with = GameProcess.Run(["--frames", "2", "--data-dir", temp.File("data")], display.Name,
            environment: new Dictionary<string, string?> { ["XAUTHORITY"] = cookie });
        var without = GameProcess.Run(["--frames", "2", "--data-dir", temp.File("data")], display.Name,
            environment: new Dictionary<string, string?> { ["XAUTHORITY"] = temp.File("no-cookie") });

        Assert.True(with.ExitCode == 0, with.ToString());
        Assert.True(without.ExitCode == 1, without.ToString());
        Assert.Contains($"no window can open: the X display {display.Name} refuses the game", without.Errors);
    }

    [WindowFact]
    public void An_authority_file_that_is_a_pipe_or_a_device_stops_the_game_with_code_1_instead_of_hanging()
    {
        using var temp = new TempFolder();
        string fifo = temp.File("authority");
        // Opening a pipe for reading normally blocks until someone writes to it, and nobody does
        // here. /dev/zero opens at once but never reaches an end. The game therefore has to check
        // the kind of file before reading it; if it hung, GameProcess.Run would kill it after two
        // minutes and fail the test.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // No authority is given to this display, so the last run, whose authority file is missing,
        // can still open its window and exit with 0.
        using var display = VirtualDisplay.Start(640, 360);

        foreach (var (authority, what) in new[] { (fifo, "is a pipe (FIFO)"), ("/dev/zero", "is a device") })
        {
            var run = GameProcess.Run(["--frames", "2", "--data-dir", temp.File("data")], display.Name,
                environment: new Dictionary<string, string?> { ["XAUTHORITY"] = authority });
            Assert.True(run.ExitCode == 1, authority + "\n" + run);
            Assert.Contains($"no window can open: XAUTHORITY names {authority}, which {what}", run.Errors);
        }
        // A missing one is no cookie, as the window library takes it.
        var missing = GameProcess.Run(["--frames", "2", "--data-dir", temp.File("data")], display.Name,
            environment: new Dictionary<string, string?> { ["XAUTHORITY"] = temp.File("none") });
        Assert.True(missing.ExitCode == 0, missing.ToString());
    }

    [Theory]
    [InlineData("StreamingAssets", "The shipped data folder")]
    [InlineData("StreamingAssets/StaticData.plist", "The shipped data file")]
    public void Missing_shipped_data_stops_the_game_with_code_1(string removed, string message)
    {
        using var temp = new TempFolder();
        // A copy of the installed game with a piece of its shipped data gone.
        string install = temp.File("install");
        // The copy includes Marksman.dll, which GameProcess.Run looks for in gameFolder. Working
        // on a copy matters because the other tests run the build in the base directory.
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            // The path relative to the build folder is kept, so Fonts/x.ttf lands in
            // install/Fonts/x.ttf; its parent is created first because File.Copy does not create
            // folders.
            string target = Path.Combine(install, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string gone = Path.Combine(install, removed);
        // One row names a folder and the other a file, and each needs its own delete call.
        // File.Delete does not complain about a file that is absent, so a misspelt row would only
        // show up as a wrong exit code below.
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

        // The same code covers both groups of rows, a script refused while being read and one that
        // fails while running; the message and the file name tell the author where to look.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Errors);
        Assert.Contains(file, run.Errors);
    }

    /// <summary>
    /// The rows try a number that is too large, one that is too small and an empty text.
    /// </summary>
    [Theory]
    [InlineData("--width", "20000")]
    [InlineData("--height", "0")]
    [InlineData("--data-dir", "")]
    public void A_value_out_of_bounds_stops_the_game_with_code_2_naming_the_option(string option, string value)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--headless", "--frames", "1", option, value]);
        Assert.True(run.ExitCode == 2, run.ToString());
        // The match ends at "needs a", so each option can go on to describe its own permitted
        // values.
        Assert.Contains($"Marksman: {option} needs a", run.Errors);
    }

    [FullDiskFact]
    public void On_a_full_disk_the_game_starts_says_progress_cannot_be_saved_and_quits_with_code_0()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        string script = temp.File("run.txt");
        // "allow errors" is needed because the failed save is logged as an error, which would
        // otherwise turn the exit code into 3. The script file lies beside the mounted folder, not
        // in it, so filling the disk does not affect it.
        File.WriteAllText(script, """
            allow errors
            frames 2
            click Accept Button
            wait 11
            expect "Canvas/Main Menu" active
            expect "Save Problem Notice/Info PopUp" active
            background
            foreground
            quit
            """);
        // This inner block ends before the TempFolder is disposed, so the disk is released before
        // the folder around it is deleted.
        using (var disk = FullDisk.Mount(data))
        {
            // Nothing in the folder yet: the lock, the log and the saved game are all new on a full disk.
            disk.Fill();
            var scripted = GameProcess.Run(["--headless", "--script", script, "--data-dir", data]);
            // The second run has no script, and so no "allow errors", and must still end with 0
            // after its 30 frames.
            var plain = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data]);

            Assert.True(scripted.ExitCode == 0, scripted.ToString());
            Assert.Contains("The saved game could not be written", scripted.Errors);
            Assert.True(plain.ExitCode == 0, plain.ToString());
        }
    }

    [Fact]
    public void A_data_folder_whose_bytes_are_not_utf8_stops_the_game_with_code_2_instead_of_using_another_folder()
    {
        using var temp = new TempFolder();
        // Only a shell can hand over bytes that are not UTF-8; .NET would encode the argument.
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        // With sh -c, the arguments after the command become $0, $1 and $2: the dotnet host,
        // Marksman.dll and the temporary folder. printf turns octal 351 into the single byte 0xE9,
        // which is not complete UTF-8 at the end of a name. exec replaces the shell with the game,
        // so the exit code read below is the game's own.
        foreach (var a in new[] { "-c", "exec \"$0\" \"$1\" --headless --frames 1 --data-dir \"$2$(printf '/caf\\351')\"",
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "Marksman.dll"), temp.Path })
            start.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(start)!;
        string errors = game.StandardError.ReadToEnd();
        game.WaitForExit();

        Assert.True(game.ExitCode == 2, errors);
        Assert.Contains("--data-dir has a value that is not valid text for this system", errors);
        // Had the game replaced the bad byte and carried on, a folder with a different name would
        // have appeared here.
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Theory]
    [InlineData("fifo", "is a pipe (FIFO)")]
    [InlineData("link to /dev/zero", "is a device")]
    [InlineData("folder", "is a folder")]
    public void A_script_that_is_not_a_regular_file_is_refused_with_code_2(string kind, string message)
    {
        using var temp = new TempFolder();
        string script = temp.File("run.txt");
        // The default case makes a symbolic link to /dev/zero, and its row expects "is a device":
        // the answer must describe the target, not the link. A pipe without a writer or an endless
        // device would hang a game that simply started reading.
        switch (kind)
        {
            case "fifo":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", script)) mk.WaitForExit();
                break;
            case "folder": Directory.CreateDirectory(script); break;
            default: File.CreateSymbolicLink(script, "/dev/zero"); break;
        }
        var run = GameProcess.Run(["--headless", "--script", script, "--data-dir", temp.File("data")]);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Errors);
    }

    [Theory]
    [InlineData("frames 1\n", 3)]
    [InlineData("allow errors\nframes 1\n", 0)]
    public void A_script_run_whose_game_logged_an_error_exits_3_unless_the_script_allows_it(string script, int exit)
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        // Text that is not valid JSON makes the game log exactly one error while the run itself
        // goes on. The data folder is created first so that the file is there before the game
        // starts.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ torn");
        string file = temp.File("run.txt");
        File.WriteAllText(file, script);

        var run = GameProcess.Run(["--headless", "--script", file, "--data-dir", data]);

        Assert.True(run.ExitCode == exit, run.ToString());
        // Only the text from the summary onwards is searched, so a mention of the preferences file
        // earlier in the log does not count. Without a summary IndexOf gives -1, the slice throws
        // and the test fails.
        if (exit == 3) Assert.Contains("Preferences file", run.Errors[run.Errors.IndexOf("The game logged 1 error(s)", StringComparison.Ordinal)..]);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_it_is_in_use_and_exits_1()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        string script = temp.File("long.txt");
        File.WriteAllText(script, "wait 86400\n"); // a day of headless time outlasts the test
        // GameProcess.Run returns only after the game has ended, so the copy that must stay alive
        // is started directly.
        var first = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Marksman.dll"), "--headless", "--script", script, "--data-dir", data },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            string lockFile = Path.Combine(data, "marksman.lock");
            // Waits up to 10 seconds (200 times 50 ms) for the lock file. Its existence does not
            // prove that the lock is already held, hence the further pause.
            for (int i = 0; i < 200 && !File.Exists(lockFile); i++) Thread.Sleep(50);
            Thread.Sleep(300);
            // If the first copy had already stopped, the second run would say nothing about a
            // folder in use.
            Assert.False(first.HasExited);
            var second = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]);
            Assert.True(second.ExitCode == 1, second.ToString());
            Assert.Contains($"the data folder {data} is in use by another copy of the game", second.Errors);
        }
        finally
        {
            // Runs after a failed assertion too, otherwise the day-long script would go on holding
            // the folder. Waiting for the exit matters because the last run needs the lock to be
            // free.
            first.Kill();
            first.WaitForExit();
        }
        // The lock dies with its process, however it ended.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data]).ExitCode);
    }

    [Fact]
    public void Version_prints_the_game_and_its_version()
    {
        // Neither --headless nor a display is given, so the version has to be printed without
        // opening a window.
        var run = GameProcess.Run(["--version"]);
        Assert.Equal(0, run.ExitCode);
        // The pattern is anchored at both ends: apart from trailing white space, nothing else may
        // appear on standard output.
        Assert.Matches(@"^Marksman \d+\.\d+\.\d+\s*$", run.Output);
    }
}
