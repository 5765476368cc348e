/*
 * Reads a plain-text script and plays it against a running game host, acting as player and tester.
 * Parse splits each line into words, joins the words of unquoted object paths, checks the number
 * and values of the arguments, and keeps the result as a ScriptCommand. Run then carries the
 * commands out in order through Execute, whose helpers look objects up in the current World, set
 * scripted input and step the host with Frame. Execute converts arguments without testing them
 * again, so it relies on what Check let through and the two must change together. A new verb needs
 * an entry in Arity and a case in Execute, plus one in Check for restricted values and one in
 * GroupPath if it takes a path.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Marksman.Engine.Core;
using Marksman.Engine.Input;
using Marksman.Engine.Rendering;
using Marksman.Engine.Scenes;

namespace Marksman.Engine.Hosting;

/// <summary>A script line that cannot be parsed or whose check failed.</summary>
public sealed class ScriptException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>One parsed command: its line, its verb and its arguments (quotes removed).</summary>
public sealed record ScriptCommand(int Line, string Verb, IReadOnlyList<string> Args);

/// <summary>
/// The automation driver: one command a line, '#' starts a comment. The whole script is parsed
/// before anything runs, so a typo on the last line fails before the first frame.
/// </summary>
public sealed class AutomationScript
{
    /// <summary>
    /// Counts are taken after GroupPath has joined the words of a path. The keys double as the list
    /// of known verbs and are lower case because Parse lowers the verb before looking it up. A verb
    /// listed here without a case in Execute would run as a silent no-op.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max)> Arity = new()
    {
        ["wait"] = (1, 1),
        ["frames"] = (1, 1),
        ["click"] = (1, 1),
        ["drag"] = (3, 4),
        ["key"] = (1, 2),
        ["background"] = (0, 0),
        ["foreground"] = (0, 0),
        ["clock"] = (1, 1),
        ["load"] = (1, 1),
        ["expect"] = (2, 3),
        ["dump"] = (1, 1),
        ["screenshot"] = (1, 1),
        ["quit"] = (0, 0),
        ["aim"] = (1, 1),
        ["allow"] = (1, 1),
        ["mouse"] = (1, 2),
        ["look"] = (2, 2),
        ["pad"] = (1, 2),
        ["stick"] = (3, 4),
        ["replay"] = (1, 1),
    };

    /// <summary>The longest a wait or a held input may last: a day of game time.</summary>
    public const double MaxSeconds = 24 * 60 * 60;

    /// <summary>The most frames one line may run: a day at 60 frames a second.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    /// <summary>The furthest the wall clock may be moved in one line: ten years.</summary>
    public const double MaxClockSeconds = 10 * 365.0 * 24 * 60 * 60;

    /// <summary>The longest a drag or a look may move the pointer, in pixels either way.</summary>
    public const double MaxPixels = 100_000;

    private AutomationScript(List<ScriptCommand> commands)
    {
        Commands = commands;
        // Decided from the whole script, so an "allow errors" on the last line holds from the
        // start of the run. Looking at the verb is enough, since Check accepts no other word after
        // it.
        AllowErrors = commands.Any(c => c.Verb == "allow");
    }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The script says "allow errors": the game may log errors without failing the run.</summary>
    public bool AllowErrors { get; }

    /// <summary>
    /// Throws at the first bad line. Blank and comment lines produce no command, so an empty text
    /// gives a script whose Run does nothing.
    /// </summary>
    public static AutomationScript Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counted from 1 over all lines, blank ones and comments included, so the number in an
            // error matches what a text editor shows.
            int lineNo = i + 1;
            // Splitting at '\n' leaves a '\r' on lines with Windows endings; it is cut here.
            var words = Split(lines[i].TrimEnd('\r'), lineNo);
            if (words.Count == 0) continue;
            string verb = words[0].ToLowerInvariant();
            if (!Arity.TryGetValue(verb, out var arity)) throw new ScriptException(lineNo, $"unknown command '{words[0]}'");
            // Grouping has to come before the count: "drag Main Menu 100 50" has four words after
            // the verb but three arguments, "Main Menu", "100" and "50".
            var args = GroupPath(verb, words.Skip(1).ToList());
            if (args.Count < arity.Min || args.Count > arity.Max)
                throw new ScriptException(lineNo, $"'{verb}' takes {Describe(arity)}, got {args.Count}");
            Check(lineNo, verb, args);
            commands.Add(new ScriptCommand(lineNo, verb, args));
        }
        return new AutomationScript(commands);
    }

    /// <summary>Runs every command against the host; throws <see cref="ScriptException"/> on the first failure.</summary>
    public void Run(IGameHost host)
    {
        foreach (var command in Commands)
        {
            // A host that has stopped ends the script quietly: the remaining commands are skipped
            // and nothing is reported as failed.
            if (!host.Running) return;
            // A ScriptException already names its line and passes through unchanged. Any other
            // exception is turned into one here, so a caller sees a line number whatever went
            // wrong.
            try
            {
                if (!Execute(host, command)) return;
            }
            catch (ScriptException) { throw; }
            catch (Exception e) { throw new ScriptException(command.Line, $"{command.Verb} failed: {e.Message}"); }
        }
    }

    /// <summary>Answers false for quit.</summary>
    private static bool Execute(IGameHost host, ScriptCommand c)
    {
        var a = c.Args;
        switch (c.Verb)
        {
            case "wait":
                RunFor(host, Seconds(a[0]));
                break;
            case "frames":
                // The count is parsed once, as the loop's start value. "frames 0" runs none, and a
                // host that stops ends the loop early.
                for (int i = int.Parse(a[0], CultureInfo.InvariantCulture); i > 0 && host.Running; i--) host.Frame();
                break;
            case "click":
                Click(host, c, Resolve(c, a[0], mustBeActive: true));
                break;
            case "drag":
                // Without a fourth argument the drag takes 0.3 seconds.
                Drag(host, c, Resolve(c, a[0], mustBeActive: true), new Vector2(Number(a[1]), Number(a[2])),
                    a.Count > 3 ? Seconds(a[3]) : 0.3);
                break;
            case "key":
                // Check has already parsed the same name, so the result cannot be null here. Zero
                // seconds still holds the key for one frame, because RunHeld runs at least one.
                HoldKey(host, ParseKey(a[0])!.Value, a.Count > 1 ? Seconds(a[1]) : 0);
                break;
            case "mouse":
                HoldMouse(host, Enum.Parse<MouseButton>(a[0], ignoreCase: true), a.Count > 1 ? Seconds(a[1]) : 0);
                break;
            case "look":
                Look(host, new Vector2(Number(a[0]), Number(a[1])));
                break;
            case "pad":
                Pad(host, c, a[0].ToLowerInvariant(), a.Count > 1 ? Seconds(a[1]) : 0);
                break;
            case "stick":
                // Check lets only "left" and "right" through, so whatever is not left is right.
                HoldStick(host, c, a[0].Equals("left", StringComparison.OrdinalIgnoreCase) ? GamepadStick.Left : GamepadStick.Right,
                    new Vector2(Number(a[1]), Number(a[2])), a.Count > 3 ? Seconds(a[3]) : 0);
                break;
            case "background":
                host.Loop.SetBackground(true);
                break;
            case "foreground":
                host.Loop.SetBackground(false);
                break;
            case "clock":
                if (!Clock.TryAdvance(TimeSpan.FromSeconds(Number(a[0]))))
                    throw new ScriptException(c.Line, "this clock cannot be moved");
                break;
            case "load":
                // Scene names are looked up when the line runs, not while parsing, so a misspelt
                // one fails only when the script reaches it.
                if (SceneManager.IndexOf(a[0]) < 0) throw new ScriptException(c.Line, $"no scene named '{a[0]}'");
                SceneManager.LoadScene(a[0]);
                break;
            case "expect":
                Expect(c);
                break;
            case "aim":
                Aim(c, Resolve(c, a[0], mustBeActive: false));
                break;
            case "dump":
                StateDump.Write(a[0]);
                break;
            case "screenshot":
                // Screenshot answers null on success and otherwise the reason it failed; the
                // replay hook below follows the same convention.
                if (host.Screenshot(a[0]) is { } why) throw new ScriptException(c.Line, $"no screenshot: {why}");
                break;
            case "replay":
                if (AutomationHooks.Replay is not { } replay) throw new ScriptException(c.Line, "this game plays no replays");
                if (replay(host, a[0]) is { } failed) throw new ScriptException(c.Line, $"replay {a[0]}: {failed}");
                break;
            case "quit":
                Application.Quit();
                // False makes Run return, so lines after quit are parsed and checked but never
                // executed.
                return false;
            // Nothing to do at run time: the constructor has already turned this line into
            // AllowErrors.
            case "allow":
                break;
        }
        return true;
    }

    private static void RunFor(IGameHost host, double seconds)
    {
        // A headless host gets a frame count worked out beforehand, so the wait does not depend on
        // how fast frames run. Other hosts run frames until their own clock has moved on by the
        // given seconds.
        if (host.IsHeadless)
        {
            for (int i = HeadlessHost.FramesFor(seconds); i > 0 && host.Running; i--) host.Frame();
            return;
        }
        double end = host.Loop.HostTime + seconds;
        while (host.Loop.HostTime < end && host.Running) host.Frame();
    }

    private static void Expect(ScriptCommand c)
    {
        var a = c.Args;
        string what = a[1].ToLowerInvariant();
        if (what is "active" or "inactive")
        {
            // Inactive objects must be found too, or "inactive" could not be tested. An object
            // that does not exist fails either check, so "inactive" does not also mean "gone".
            var o = Resolve(c, a[0], mustBeActive: false);
            bool want = what == "active";
            // Compares the state in the hierarchy rather than the object's own flag, so an object
            // under an inactive parent counts as inactive.
            if (o.ActiveInHierarchy != want)
                throw new ScriptException(c.Line, $"expected {a[0]} to be {what}, it is {(want ? "inactive" : "active")}");
            return;
        }
        // text
        var target = Resolve(c, a[0], mustBeActive: false);
        // The shown text comes from the same description StateDump gives of an object; a missing
        // "text" entry, or one that is not a string, is a failure.
        var fields = StateDump.Describe(target);
        if (!fields.TryGetValue("text", out var text) || text is not string actual)
            throw new ScriptException(c.Line, $"{a[0]} shows no text");
        // The whole text must match exactly, upper and lower case included.
        if (actual != a[2])
            throw new ScriptException(c.Line, $"expected {a[0]} to show \"{a[2]}\", it shows \"{actual}\"");
    }

    private static void Aim(ScriptCommand c, SceneObject target)
    {
        var point = target.Transform.Position;
        // A game that sets the Aim hook does the aiming itself, and the camera is then left alone.
        // Only without a hook is the drawing camera turned towards the target.
        if (AutomationHooks.Aim != null) { AutomationHooks.Aim(point); return; }
        var cam = Camera.Drawing ?? throw new ScriptException(c.Line, "there is no camera to aim");
        cam.Transform.LookAt(point);
    }

    /// <summary>
    /// Gives the screen point for Click and Drag, or throws with the pointer's own reason. Both
    /// call it before touching any input, so a refused target leaves no button down and no pointer
    /// moved.
    /// </summary>
    private static Vector2 PointOn(ScriptCommand c, SceneObject target)
    {
        var pointer = AutomationHooks.Pointer ?? throw new ScriptException(c.Line, "there is no UI to point at");
        string? why = pointer.WhyNotClickable(target);
        if (why != null) throw new ScriptException(c.Line, $"{c.Args[0]} cannot be clicked: {why}");
        return pointer.ScreenPoint(target) ?? throw new ScriptException(c.Line, $"{c.Args[0]} has no place on screen");
    }

    private static void Click(IGameHost host, ScriptCommand c, SceneObject target)
    {
        // The point is taken once; if the target moves during the following frames, the press
        // still lands here.
        var at = PointOn(c, target);
        // Inside Marksman.Engine the bare name Input means the namespace, so the class has to be
        // written Input.Input. The scope lasts until the method returns and so covers the frame
        // after the release as well.
        using var _ = Input.Input.Scripted();
        // Moving, pressing and releasing each get a frame of their own, so the game meets them as
        // three separate states. Set together before one frame, the release would overwrite the
        // press.
        Input.Input.SetPointer(at);
        host.Frame();
        Input.Input.SetMouseButton(MouseButton.Left, true);
        host.Frame();
        Input.Input.SetMouseButton(MouseButton.Left, false);
        host.Frame();
    }

    private static void Drag(IGameHost host, ScriptCommand c, SceneObject target, Vector2 by, double seconds)
    {
        var from = PointOn(c, target);
        using var _ = Input.Input.Scripted();
        Input.Input.SetPointer(from);
        host.Frame();
        Input.Input.SetMouseButton(MouseButton.Left, true);
        host.Frame();
        // Paced by frames, not by the clock. One second at 0.25 seconds a frame gives 4 steps, so
        // a drag by 100 pixels stands at 25, 50, 75 and 100. The minimum of 2 keeps a point
        // halfway even for zero seconds.
        int steps = Math.Max(2, (int)Math.Ceiling(seconds / host.FrameSeconds));
        for (int i = 1; i <= steps && host.Running; i++)
        {
            // Measured from the start point each time rather than added up, so the last step has a
            // factor of exactly 1 and ends on the full distance.
            Input.Input.SetPointer(from + by * (i / (float)steps));
            host.Frame();
        }
        // Reached even when the host stops partway, so the button is not left down.
        Input.Input.SetMouseButton(MouseButton.Left, false);
        host.Frame();
    }

    /// <summary>
    /// Presses a mouse button where the pointer is, as a player would: with a captured cursor that
    /// is a shot or the scope, with a free one a press on whatever is under the pointer.
    /// </summary>
    private static void HoldMouse(IGameHost host, MouseButton button, double seconds)
    {
        using var _ = Input.Input.Scripted();
        Input.Input.SetMouseButton(button, true);
        RunHeld(host, seconds);
        // The release needs the frame after it, inside the scripted scope, for the game to see the
        // button come up. HoldKey, Pad and HoldStick end the same way.
        Input.Input.SetMouseButton(button, false);
        host.Frame();
    }

    /// <summary>Moves the mouse by <paramref name="by"/> pixels in one frame: the view turns under a captured cursor, the pointer moves under a free one.</summary>
    private static void Look(IGameHost host, Vector2 by)
    {
        using var _ = Input.Input.Scripted();
        // A captured cursor is fed relative motion; a free one gets a new absolute position,
        // worked out from where it is now.
        if (Input.Input.CursorCaptured) Input.Input.AddPointerMotion(by);
        else Input.Input.SetPointer(Input.Input.MousePosition + by);
        host.Frame();
    }

    /// <summary>
    /// The virtual gamepad: "connect" plugs it in, "remove" pulls it out, any other word is a button
    /// held for <paramref name="seconds"/> (at least a frame). The first use plugs it in, and from
    /// then on the window leaves its real pads alone.
    /// </summary>
    private static void Pad(IGameHost host, ScriptCommand c, string word, double seconds)
    {
        // On first use, any word but connect gets a frame between plugging in and its own effect,
        // so the game meets the pad before a button goes down or the pad is pulled. Connect needs
        // none here, as it runs its own frame below.
        if (!Gamepad.IsVirtual) { Gamepad.UseVirtual(); if (word != "connect") host.Frame(); }
        switch (word)
        {
            case "connect":
                Gamepad.SetConnected(true);
                host.Frame();
                return;
            case "remove":
                Gamepad.SetConnected(false);
                host.Frame();
                return;
        }
        // Only a button gets this far. After "pad remove" the script must connect again, since
        // pressing a button does not plug the pad back in.
        if (!Gamepad.IsConnected) throw new ScriptException(c.Line, "the virtual gamepad is removed; \"pad connect\" plugs it in");
        var button = ParsePadButton(word)!.Value;
        using var _ = Input.Input.Scripted();
        Press(button, true);
        RunHeld(host, seconds);
        Press(button, false);
        host.Frame();

        static void Press(GamepadButton b, bool down)
        {
            // Triggers are set by how far they are pulled, so a press is a full 1 and a release 0;
            // the other buttons are simply on or off.
            if (b is GamepadButton.LeftTrigger or GamepadButton.RightTrigger) Gamepad.SetTrigger(b, down ? 1f : 0f);
            else Gamepad.SetButton(b, down);
        }
    }

    /// <summary>Leans a stick of the virtual gamepad by DX, DY (−1..1, Y up) for <paramref name="seconds"/>, then lets it go.</summary>
    private static void HoldStick(IGameHost host, ScriptCommand c, GamepadStick stick, Vector2 lean, double seconds)
    {
        if (!Gamepad.IsVirtual) { Gamepad.UseVirtual(); host.Frame(); }
        if (!Gamepad.IsConnected) throw new ScriptException(c.Line, "the virtual gamepad is removed; \"pad connect\" plugs it in");
        using var _ = Input.Input.Scripted();
        Gamepad.SetStick(stick, lean);
        RunHeld(host, seconds);
        Gamepad.SetStick(stick, Vector2.Zero);
        host.Frame();
    }

    /// <summary>A gamepad button by its script name (a, b, x, y, lb, rb, lt, rt, back, start, l3, r3, up, down, left, right), or null.</summary>
    public static GamepadButton? ParsePadButton(string name) => name.ToLowerInvariant() switch
    {
        "a" => GamepadButton.A,
        "b" => GamepadButton.B,
        "x" => GamepadButton.X,
        "y" => GamepadButton.Y,
        "lb" => GamepadButton.LeftBumper,
        "rb" => GamepadButton.RightBumper,
        "lt" => GamepadButton.LeftTrigger,
        "rt" => GamepadButton.RightTrigger,
        "back" => GamepadButton.Back,
        "start" => GamepadButton.Start,
        "l3" => GamepadButton.LeftStick,
        "r3" => GamepadButton.RightStick,
        "up" => GamepadButton.DpadUp,
        "down" => GamepadButton.DpadDown,
        "left" => GamepadButton.DpadLeft,
        "right" => GamepadButton.DpadRight,
        _ => null,
    };

    /// <summary>
    /// Runs frames while an input is held, always at least one if the host is running, so that a
    /// press of zero seconds is still seen. The caller sets the input before and releases it after.
    /// </summary>
    private static void RunHeld(IGameHost host, double seconds)
    {
        int frames = Math.Max(1, host.IsHeadless ? HeadlessHost.FramesFor(seconds) : 1);
        // Taken before the first frame, so on a host with a window that frame counts towards the
        // seconds.
        double end = host.Loop.HostTime + seconds;
        for (int i = 0; i < frames && host.Running; i++) host.Frame();
        while (!host.IsHeadless && host.Loop.HostTime < end && host.Running) host.Frame();
    }

    private static void HoldKey(IGameHost host, Key key, double seconds)
    {
        using var _ = Input.Input.Scripted();
        Input.Input.SetKey(key, true);
        RunHeld(host, seconds);
        Input.Input.SetKey(key, false);
        host.Frame();
    }

    /// <summary>
    /// An object by hierarchy path from its root ("Canvas/Main Menu/Play Button") or by a name only
    /// one object has (an active one wins over inactive namesakes).
    /// </summary>
    public static SceneObject? Find(string path, out string? problem)
    {
        problem = null;
        // Includes inactive objects but not hidden ones, so a script cannot name a hidden object.
        var all = World.Current.AllObjects(includeInactive: true).ToList();
        var byPath = all.Where(o => o.Transform.HierarchyPath == path).ToList();
        if (byPath.Count == 1) return byPath[0];
        // Names are tried only when no path matches. If several objects share the path, the choice
        // stays among them.
        var candidates = byPath.Count > 1 ? byPath : all.Where(o => o.Name == path).ToList();
        if (candidates.Count == 0) { problem = "no such object"; return null; }
        if (candidates.Count == 1) return candidates[0];
        // Of two "Play Button" objects with one active, the active one is meant. With both active
        // or both inactive the name stays ambiguous and the answer is null with a problem text.
        var active = candidates.Where(o => o.ActiveInHierarchy).ToList();
        if (active.Count == 1) return active[0];
        problem = $"{candidates.Count} objects answer to that name; give its path";
        return null;
    }

    /// <summary>
    /// Looks the object up afresh for each command and turns a failed search into an error with the
    /// line number.
    /// </summary>
    private static SceneObject Resolve(ScriptCommand c, string path, bool mustBeActive)
    {
        var o = Find(path, out var problem) ?? throw new ScriptException(c.Line, $"{path}: {problem}");
        if (mustBeActive && !o.ActiveInHierarchy) throw new ScriptException(c.Line, $"{path} is inactive");
        return o;
    }

    /// <summary>
    /// Tests the values while parsing, after grouping and counting, so Execute can convert them
    /// directly. Verbs without a case here, such as click or load, have only their argument count
    /// checked.
    /// </summary>
    private static void Check(int line, string verb, List<string> args)
    {
        switch (verb)
        {
            case "wait":
                NonNegative(line, args[0]);
                break;
            case "frames":
                // NumberStyles.None takes digits only, so "-1", "+5" and "2.5" are refused; a
                // number too large for an int fails to parse as well.
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames > MaxFrames)
                    throw new ScriptException(line, string.Create(CultureInfo.InvariantCulture, $"'{args[0]}' is not a whole number of frames from 0 to {MaxFrames}"));
                break;
            case "drag":
                Pixels(line, args[1]); Pixels(line, args[2]);
                if (args.Count > 3) NonNegative(line, args[3]);
                break;
            case "key":
                if (ParseKey(args[0]) == null) throw new ScriptException(line, $"unknown key '{args[0]}'");
                if (args.Count > 1) NonNegative(line, args[1]);
                break;
            case "mouse":
                // Spelled out because Enum.Parse, used at run time, would also accept numbers.
                if (args[0].ToLowerInvariant() is not ("left" or "right" or "middle" or "back" or "forward"))
                    throw new ScriptException(line, "mouse takes left, right, middle, back or forward");
                if (args.Count > 1) NonNegative(line, args[1]);
                break;
            case "look":
                Pixels(line, args[0]); Pixels(line, args[1]);
                break;
            case "pad":
                if (args[0].ToLowerInvariant() is not ("connect" or "remove") && ParsePadButton(args[0]) == null)
                    throw new ScriptException(line, $"unknown gamepad button '{args[0]}' (a b x y lb rb lt rt back start l3 r3 up down left right, or connect, remove)");
                if (args.Count > 1)
                {
                    // Arity allows "pad" two arguments for the sake of buttons, so the extra one
                    // has to be refused here for connect and remove.
                    if (args[0].ToLowerInvariant() is "connect" or "remove") throw new ScriptException(line, $"pad {args[0]} takes no seconds");
                    NonNegative(line, args[1]);
                }
                break;
            case "stick":
                if (args[0].ToLowerInvariant() is not ("left" or "right")) throw new ScriptException(line, "stick takes left or right");
                // Only DX and DY, each tested by itself, so a lean of 1 1 is accepted.
                foreach (var lean in args.Skip(1).Take(2))
                    if (Math.Abs(Num(line, lean)) > 1) throw new ScriptException(line, $"a stick leans -1 to 1, not '{lean}'");
                if (args.Count > 3) NonNegative(line, args[3]);
                break;
            case "clock":
                if (!args[0].StartsWith('+')) throw new ScriptException(line, "clock takes +SECONDS");
                // The text after the '+' is parsed by itself, so "+-5" reads as -5 and is refused:
                // a script can only move the clock forward.
                if (Num(line, args[0][1..]) is < 0 or > MaxClockSeconds)
                    throw new ScriptException(line, string.Create(CultureInfo.InvariantCulture, $"clock moves 0 to {MaxClockSeconds} seconds, not '{args[0][1..]}'"));
                break;
            case "allow":
                if (!args[0].Equals("errors", StringComparison.OrdinalIgnoreCase))
                    throw new ScriptException(line, "allow takes the word errors");
                break;
            case "expect":
                string what = args[1].ToLowerInvariant();
                // A state takes exactly a path and the word; anything else must be "text" with its
                // expected string. "expect Title text" has only two arguments and is refused.
                if (what is "active" or "inactive" ? args.Count != 2 : what != "text" || args.Count != 3)
                    throw new ScriptException(line, "expect takes PATH active|inactive or PATH text \"...\"");
                break;
        }
    }

    public static Key? ParseKey(string name)
    {
        string n = name.ToLowerInvariant();
        n = n switch { "esc" => "escape", "return" => "enter", "shift" => "leftshift", "ctrl" => "leftcontrol", "alt" => "leftalt", _ => n };
        // Enum.TryParse reads a bare digit as a numeric enum value, so "5" becomes "alpha5" first
        // to be matched as a name.
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) n = "alpha" + n;
        return Enum.TryParse<Key>(n, ignoreCase: true, out var key) && key != Key.None ? key : null;
    }

    /// <summary>Seconds: 0 to <see cref="MaxSeconds"/>.</summary>
    private static void NonNegative(int line, string s)
    {
        double v = Num(line, s);
        if (v < 0) throw new ScriptException(line, $"'{s}' must not be negative");
        if (v > MaxSeconds) throw new ScriptException(line, string.Create(CultureInfo.InvariantCulture, $"'{s}' seconds is more than the {MaxSeconds} a line may take"));
    }

    private static void Pixels(int line, string s)
    {
        if (Math.Abs(Num(line, s)) > MaxPixels)
            throw new ScriptException(line, string.Create(CultureInfo.InvariantCulture, $"'{s}' pixels is more than the {MaxPixels} a line may move"));
    }

    /// <summary>
    /// The finite test matters because "NaN" parses as a double and is neither below nor above a
    /// limit, so it would slip through the range checks of the callers.
    /// </summary>
    private static double Num(int line, string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)
            ? v : throw new ScriptException(line, $"'{s}' is not a number");

    /// <summary>
    /// Number goes through this too, so pixels, leans and clock steps are read the same way. It
    /// tests no range and throws on text that is not a number; Check has ruled both out.
    /// </summary>
    private static double Seconds(string s) => double.Parse(s.TrimStart('+'), NumberStyles.Float, CultureInfo.InvariantCulture);
    private static float Number(string s) => (float)Seconds(s);

    private static string Describe((int Min, int Max) a) =>
        a.Min == a.Max ? $"{a.Min} argument(s)" : $"{a.Min} to {a.Max} arguments";

    /// <summary>
    /// Object paths have blanks in them ("Canvas/Main Menu/Play Button"), so the words that make a
    /// path are joined back: everything after the verb for single-path commands, everything before
    /// the trailing keywords or numbers for expect and drag.
    /// </summary>
    private static List<string> GroupPath(string verb, List<string> words)
    {
        static string Join(IEnumerable<string> w) => string.Join(' ', w);
        static bool IsNumber(string w) => double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        switch (verb)
        {
            // "click Canvas/Main Menu/Play Button" arrives as three words and leaves as one
            // argument. Words are joined with a single blank, so a name with two blanks in a row
            // must be quoted.
            case "click" or "aim" or "load" or "dump" or "screenshot" or "replay" when words.Count > 1:
                return [Join(words)];
            case "expect" when words.Count > 2 && words[^1].ToLowerInvariant() is "active" or "inactive":
                return [Join(words.Take(words.Count - 1)), words[^1]];
            // Only the last word is the expected text, so one with blanks needs quotes: expect
            // Main Title text "Hello there".
            case "expect" when words.Count > 3 && words[^2].Equals("text", StringComparison.OrdinalIgnoreCase):
                return [Join(words.Take(words.Count - 2)), words[^2], words[^1]];
            case "drag" when words.Count > 3:
                // Three trailing numbers mean DX, DY and seconds, two mean DX and DY. A path whose
                // last word is itself a number should be quoted, or "drag Slot 2 100 50" reads 2
                // as DX and 50 as seconds.
                int numbers = words.Count >= 4 && IsNumber(words[^1]) && IsNumber(words[^2]) && IsNumber(words[^3]) ? 3 : 2;
                return [Join(words.Take(words.Count - numbers)), .. words.Skip(words.Count - numbers)];
            default:
                return words;
        }
    }

    /// <summary>Words separated by blanks; "double quotes" keep blanks, \" and \\ escape inside them.</summary>
    private static List<string> Split(string line, int lineNo)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        // A word has begun once any is true, even if it holds no characters yet. That is how ""
        // becomes an empty argument instead of vanishing.
        bool inQuotes = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (inQuotes)
            {
                // A backslash before any other character is kept as it is, so "a\b" stays three
                // characters long.
                if (ch == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\') { word.Append(line[++i]); continue; }
                // The closing quote does not end the word; only a blank or the end of the line
                // does, so ab"c d" is the one word abc d.
                if (ch == '"') { inQuotes = false; continue; }
                word.Append(ch);
                continue;
            }
            // Outside quotes a '#' starts a comment even in the middle of a word, so a name
            // containing one must be quoted.
            if (ch == '#') break;
            if (ch == '"') { inQuotes = true; any = true; continue; }
            if (char.IsWhiteSpace(ch))
            {
                if (any) { words.Add(word.ToString()); word.Clear(); any = false; }
                continue;
            }
            word.Append(ch);
            any = true;
        }
        if (inQuotes) throw new ScriptException(lineNo, "unclosed quote");
        // The last word has no blank after it to close it, so it is added here.
        if (any) words.Add(word.ToString());
        return words;
    }
}
