/*
 * Checks the automation scripts from text to exit code: parsing, running against a headless
 * engine, the JSON dump, and the runner and command line around them. The constructor registers
 * two small scenes and loads the first; Run then parses a script and plays it on that engine, so
 * several Run calls in one test carry on from each other's state. Two watcher components count
 * what reaches the game, and the tests compare their counters with the seconds a script asked for.
 * The engine steps 60 frames a second of game time, so 0.25 s is 15 frames.
 */
using System.Text.Json;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Input;
using Marksman.Engine.Scenes;

namespace Marksman.Engine.Tests.Hosting;

/// <summary>
/// xunit builds a new instance for each test case, so each starts in a freshly loaded IntroScene
/// with the counters at zero.
/// </summary>
public sealed class AutomationScriptTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public AutomationScriptTests()
    {
        // Cleared first so that IntroScene becomes scene 0, the one LoadScene(0) opens; MainMenu,
        // registered second, is there for the load command.
        SceneManager.Reset();
        SceneManager.Register("IntroScene", () =>
        {
            var canvas = new SceneObject("Canvas");
            // The second argument is the parent, which makes the path Canvas/Main Menu/Play
            // Button, with blanks in two of its names.
            new SceneObject("Play Button", new SceneObject("Main Menu", canvas));
            new SceneObject("Options", canvas).SetActive(false);
            new SceneObject("KeyWatcher").AddComponent<KeyWatcher>();
        });
        SceneManager.Register("MainMenu", () => new SceneObject("menu"));
        SceneManager.LoadScene(0);
    }

    public void Dispose()
    {
        SceneManager.Reset();
        _engine.Dispose();
    }

    /// <summary>
    /// Turns key input and pauses into numbers a test can check; the "space N" text it reports is
    /// what a script's expect compares and what dump writes.
    /// </summary>
    private sealed class KeyWatcher : Component, IStateReporter
    {
        public int SpaceFrames;
        public int Pauses;
        /// <summary>
        /// Counts the frames the key is held, not the presses.
        /// </summary>
        protected override void Update() { if (Input.Input.GetKey(Key.Space)) SpaceFrames++; }
        /// <summary>
        /// The return from a pause arrives here as false and is not counted, so background followed
        /// by foreground adds 1.
        /// </summary>
        protected override void OnApplicationPause(bool paused) { if (paused) Pauses++; }
        public void ReportState(IDictionary<string, object?> fields) => fields["text"] = $"space {SpaceFrames}";
    }

    /// <summary>
    /// The whole text is parsed before the first command runs, so a bad line fails before anything
    /// acts on the engine.
    /// </summary>
    private void Run(string script) => AutomationScript.Parse(script).Run(_engine.Host);

    public static TheoryData<string, int, string> BadScripts => new()
    {
        { "wait 1\njump 3", 2, "unknown command 'jump'" },
        { "# comment\n\nwait", 3, "'wait' takes 1 argument(s), got 0" },
        { "frames 1.5", 1, "not a whole number" },
        { "wait -2", 1, "must not be negative" },
        { "key Hyperspace", 1, "unknown key" },
        { "clock 60", 1, "clock takes +SECONDS" },
        { "expect Canvas visible", 1, "expect takes PATH" },
        { "expect Canvas text \"unclosed", 1, "unclosed quote" },
        { "mouse wheel", 1, "mouse takes left, right, middle, back or forward" },
        { "mouse left -1", 1, "must not be negative" },
        { "look 10", 1, "'look' takes 2 argument(s), got 1" },
        { "look ten 0", 1, "'ten' is not a number" },
        { "pad z", 1, "unknown gamepad button 'z'" },
        { "pad a -1", 1, "must not be negative" },
        { "pad remove 2", 1, "pad remove takes no seconds" },
        { "stick middle 0 1", 1, "stick takes left or right" },
        { "stick left 0 1.5", 1, "a stick leans -1 to 1, not '1.5'" },
        { "stick right 1", 1, "'stick' takes 3 to 4 arguments, got 2" },
        // Every number is finite and bounded, so no line runs for ever or overflows what it drives.
        { "frames 1\nwait 1e308", 2, "'1e308' seconds is more than the 86400 a line may take" },
        { "wait Infinity", 1, "'Infinity' is not a number" },
        { "wait NaN", 1, "'NaN' is not a number" },
        { "frames 2147483647", 1, "not a whole number of frames from 0 to 5184000" },
        { "clock +1e308", 1, "clock moves 0 to 315360000 seconds, not '1e308'" },
        { "clock +-5", 1, "clock moves 0 to" },
        { "drag Canvas 1e9 0", 1, "'1e9' pixels is more than the 100000 a line may move" },
        { "drag Canvas 0 0 1e308", 1, "seconds is more than the 86400" },
        { "look 0 -1e30", 1, "pixels is more than the 100000" },
        { "key space 1e6", 1, "seconds is more than the 86400" },
        { "mouse left 86401", 1, "seconds is more than the 86400" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void Parse_errors_name_the_line(string script, int line, string message)
    {
        // Nothing is run here, so these faults must come out of Parse itself.
        var e = Assert.Throws<ScriptException>(() => AutomationScript.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Numbers at the end of a drag are split off as arguments, and what stands before them is
    /// joined into the path. "drag Canvas/Main Menu/Play Button 10 -5 0.5" gives four arguments:
    /// the path, 10, -5 and 0.5. Quotes around a path do not become part of it.
    /// </summary>
    [Theory]
    [InlineData("drag Stick 0 -100 0.5", "Stick|0|-100|0.5")]
    [InlineData("drag \"Stick\" 0 -100 0.5", "Stick|0|-100|0.5")]
    [InlineData("drag Stick 0 -100", "Stick|0|-100")]
    [InlineData("drag Canvas/Main Menu/Play Button 10 -5", "Canvas/Main Menu/Play Button|10|-5")]
    [InlineData("drag Canvas/Main Menu/Play Button 10 -5 0.5", "Canvas/Main Menu/Play Button|10|-5|0.5")]
    [InlineData("click Canvas/Main Menu/Play Button", "Canvas/Main Menu/Play Button")]
    public void Paths_with_blanks_need_no_quotes_and_trailing_numbers_stay_numbers(string line, string args) =>
        Assert.Equal(args.Split('|'), AutomationScript.Parse(line).Commands[0].Args);

    /// <summary>
    /// These lines are well formed and fail when they meet the scene built in the constructor. Play
    /// Button exists and is active there, but the scene has no UI, so pointing at it fails; Options
    /// is refused for being inactive.
    /// </summary>
    [Theory]
    [InlineData("expect Options active", "expected Options to be active, it is inactive")]
    [InlineData("expect Nowhere inactive", "Nowhere: no such object")]
    [InlineData("load NoSuchScene", "no scene named 'NoSuchScene'")]
    [InlineData("expect KeyWatcher text \"space 9\"", "it shows \"space 0\"")]
    [InlineData("click Canvas/Options", "is inactive")]
    [InlineData("click Play Button", "there is no UI to point at")]
    [InlineData("drag Canvas/Main Menu/Play Button 10 -5 0.5", "there is no UI to point at")]
    public void Failed_checks_stop_the_script_at_their_line(string failing, string message)
    {
        // The failing line is put second, between a command that works and a quit that must not be
        // reached; QuitRequested staying false shows that it was not.
        var e = Assert.Throws<ScriptException>(() => Run("frames 2\n" + failing + "\nquit"));
        Assert.Equal(2, e.Line);
        Assert.Contains(message, e.Message);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void A_script_plays_through_waits_keys_background_clock_and_loads()
    {
        // Taken before the script runs, because load MainMenu replaces the scene and a later
        // search would not find it; its counters stay readable.
        var watcher = SceneObject.FindObjectOfType<KeyWatcher>()!;
        var clockBefore = Clock.Now;
        Run("""
            wait 0.5
            expect Canvas/Main Menu/Play Button active
            expect "Options" inactive
            key space 0.25
            expect KeyWatcher text "space 15"
            background
            clock +600
            foreground
            load MainMenu
            expect menu active
            quit
            wait 100
            """);
        Assert.Equal(15, watcher.SpaceFrames);
        Assert.Equal(1, watcher.Pauses);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.True(Application.QuitRequested);
        // 0.5 s + 16 key frames, plus the 10 minutes jumped; the trailing wait never ran.
        Assert.InRange((Clock.Now - clockBefore).TotalSeconds, 600.7, 601.0);
    }

    [Fact]
    public void The_virtual_gamepad_holds_its_buttons_and_sticks_for_the_seconds_given_and_can_be_pulled_out()
    {
        var seen = new SceneObject("Pad Watcher").AddComponent<PadWatcher>();
        // A is held for 15 frames and the stick for 30. No pad connect is needed at first: using
        // the gamepad brings the virtual one into being.
        Run("pad a 0.25\nstick left 0 1 0.5\n");
        Assert.True(Gamepad.IsVirtual);
        Assert.Equal(15, seen.AFrames);
        Assert.Equal(30, seen.ForwardFrames);
        Assert.Equal(InputDevice.Gamepad, Input.Input.LastDevice);
        Run("pad remove\n");
        Assert.False(Gamepad.IsConnected);
        // After pad remove, a button line fails instead of plugging the gamepad in again; that
        // takes an explicit pad connect.
        var e = Assert.Throws<ScriptException>(() => Run("pad rt\n"));
        Assert.Contains("\"pad connect\" plugs it in", e.Message);
        Run("pad connect\npad rt\n");
        Assert.Equal(1, seen.Shots);
    }

    private sealed class PadWatcher : Component
    {
        public int AFrames, ForwardFrames, Shots;

        protected override void Update()
        {
            if (Gamepad.GetButton(GamepadButton.A)) AFrames++;
            if (Gamepad.Stick(GamepadStick.Left).Y > 0.9f) ForwardFrames++;
            // True in the frame the trigger goes down, not while it is held, so one pad rt counts
            // 1.
            if (Gamepad.GetButtonDown(GamepadButton.RightTrigger)) Shots++;
        }
    }

    [Fact]
    public void Dump_writes_the_documented_keys()
    {
        // The hook is static, so the finally below clears it, pass or fail, and this state does
        // not reach a later dump.
        AutomationHooks.GameState = () => new Dictionary<string, object?> { ["gold"] = 20, ["selectedLevel"] = null };
        try
        {
            string file = Path.Combine(_engine.DataDir, "state.json");
            Run($"frames 3\ndump {file}");
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            Assert.Equal("IntroScene", root.GetProperty("scene").GetString());
            // The constructor loads the scene without running a frame, so the count is the
            // script's own 3.
            Assert.Equal(3, root.GetProperty("frame").GetInt32());
            foreach (var key in new[] { "gameTime", "realTime", "timeScale" }) Assert.True(root.TryGetProperty(key, out _), key);
            var objects = root.GetProperty("objects").EnumerateArray().ToList();
            Assert.Contains(objects, o => o.GetProperty("path").GetString() == "Canvas/Main Menu/Play Button" && o.GetProperty("active").GetBoolean());
            Assert.Contains(objects, o => o.GetProperty("path").GetString() == "Canvas/Options" && !o.GetProperty("active").GetBoolean());
            Assert.Contains(objects, o => o.TryGetProperty("text", out var t) && t.GetString() == "space 0");
            Assert.Equal(20, root.GetProperty("game").GetProperty("gold").GetInt32());
            // A null from the hook is written as a JSON null, not left out.
            Assert.Equal(JsonValueKind.Null, root.GetProperty("game").GetProperty("selectedLevel").ValueKind);
        }
        finally { AutomationHooks.GameState = null; }
    }

    [Fact]
    public void Dump_tells_what_the_last_frames_and_the_memory_cost()
    {
        string file = Path.Combine(_engine.DataDir, "state.json");
        Run($"frames 5\ndump {file}");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var frames = doc.RootElement.GetProperty("frames");
        Assert.Equal(doc.RootElement.GetProperty("frame").GetInt64(), frames.GetProperty("count").GetInt64());
        // Timings differ from machine to machine, so just their order and sign are checked: the
        // median may not exceed the 95th percentile.
        double p50 = frames.GetProperty("workP50").GetDouble(), p95 = frames.GetProperty("workP95").GetDouble();
        Assert.InRange(p50, 0, p95);
        Assert.True(frames.GetProperty("wholeP95").GetDouble() >= 0);
        Assert.True(frames.GetProperty("cpuPerFrame").GetDouble() >= 0);
        var memory = doc.RootElement.GetProperty("memory");
        Assert.True(memory.GetProperty("allocatedBytes").GetInt64() > 0);
        Assert.True(memory.GetProperty("rssBytes").GetInt64() > 0);
        foreach (var gen in new[] { "gen0", "gen1", "gen2" }) Assert.True(memory.GetProperty(gen).GetInt32() >= 0, gen);
    }

    [Fact]
    public void Frame_record_keeps_the_last_300_frames_sorted_out_of_the_ring()
    {
        FrameRecord.Reset();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // 400 frames: the first 100 slow, then 300 at 1 ms; only the last 300 count.
        for (int i = 0; i < 400; i++) FrameRecord.Add(start + i, i < 100 ? 50.0 : 1.0 + i % 3 * 0.5);
        // The last 300 values cycle through 1.0, 1.5 and 2.0, a hundred of each. Sorted, the
        // middle falls among the 1.5s and the 95th percentile among the 2.0s. Had the 100 slow
        // frames stayed in, the 95th percentile would be 50. The count still tells the 400 added
        // since Reset.
        var frames = FrameRecord.Capture();
        Assert.Equal(400L, frames["count"]);
        Assert.Equal(1.5, frames["workP50"]);
        Assert.Equal(2.0, frames["workP95"]);
    }

    [Fact]
    public void The_runner_turns_a_failed_script_into_exit_code_2()
    {
        LoggedErrors.Expect("Script failed");
        var script = AutomationScript.Parse("frames 1\nexpect Nowhere active");
        var errors = new StringWriter();
        // The script comes in already parsed, so play.txt need not exist; its name turns up in the
        // message.
        int code = GameRunner.Run(_engine.Host, new CommandLine { Script = "play.txt" }, script, errors);
        Assert.Equal(GameRunner.ExitScriptFailed, code);
        Assert.Contains("play.txt: line 2", errors.ToString());
    }

    /// <summary>
    /// Sizes are tried just outside their range of 1 to 16384, with 0 and 16385. An option standing
    /// where a value belongs is not taken as the value, so "--data-dir --headless" fails. A
    /// replacement character or half a surrogate pair counts as text that is not valid.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number from 1 to")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number from 1 to")]
    [InlineData(new[] { "--width", "wide" }, "--width needs a whole number from 1 to 16384, not 'wide'")]
    [InlineData(new[] { "--width", "16385" }, "--width needs a whole number from 1 to 16384, not '16385'")]
    [InlineData(new[] { "--height", "0" }, "--height needs a whole number from 1 to 16384, not '0'")]
    [InlineData(new[] { "--height", "-720" }, "--height needs a whole number from 1 to 16384, not '-720'")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not an empty one")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir needs a value, not an empty one")]
    [InlineData(new[] { "--script", "" }, "--script needs a value, not an empty one")]
    [InlineData(new[] { "--screenshot", "a\0b" }, "--screenshot has a value with a NUL")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value")]
    [InlineData(new[] { "--jump" }, "unknown option '--jump'")]
    [InlineData(new[] { "--data-dir", "/tmp/caf\uFFFD" }, "--data-dir has a value that is not valid text for this system")]
    [InlineData(new[] { "--data-dir", "/tmp/a\uD800b" }, "--data-dir has a value that is not valid text for this system")]
    [InlineData(new[] { "--script", "\uDC00.txt" }, "--script has a value that is not valid text for this system")]
    public void Bad_command_lines_say_what_is_wrong(string[] args, string message)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("frames 1", false, GameRunner.ExitErrorsLogged)]
    [InlineData("allow errors\nframes 1", false, GameRunner.ExitOk)]
    [InlineData("frames 1", true, GameRunner.ExitOk)]
    public void A_script_whose_game_logged_an_error_exits_3_unless_it_allows_errors(string text, bool clean, int exit)
    {
        LoggedErrors.Expect("a fault the script did not ask for");
        // Taken before the error is logged and handed to the runner as the starting count, so the
        // error counts against this script.
        long before = Log.ErrorCount;
        var script = AutomationScript.Parse(text);
        if (!clean) Log.Error("a fault the script did not ask for");
        var errors = new StringWriter();
        Assert.Equal(exit, GameRunner.Run(_engine.Host, new CommandLine { Script = "play.txt" }, script, errors, before));
        if (exit == GameRunner.ExitErrorsLogged) Assert.Contains("a fault the script did not ask for", errors.ToString());
    }

    [Fact]
    public void Allow_takes_only_errors()
    {
        var e = Assert.Throws<ScriptException>(() => AutomationScript.Parse("allow warnings"));
        Assert.Contains("allow takes the word errors", e.Message);
    }

    [Fact]
    public void The_command_line_reads_every_option()
    {
        var cl = CommandLine.Parse(["--data-dir", "/tmp/x", "--headless", "--frames", "120", "--script", "s.txt",
            "--screenshot", "a.png", "--width", "800", "--height", "600", "--fullscreen"]);
        // SizeGiven has no option of its own: it follows from a size being given. The comparison
        // is by value, so one member read wrongly fails it.
        Assert.Equal(new CommandLine
        {
            DataDir = "/tmp/x",
            Headless = true,
            Frames = 120,
            Script = "s.txt",
            Screenshot = "a.png",
            Width = 800,
            Height = 600,
            FullScreen = true,
            SizeGiven = true,
        }, cl);
    }
}
