using System.Globalization;

namespace Marksman.Engine.Hosting;

/// <summary>The options of the game's executable.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        Usage: Marksman [options]

          --data-dir DIR       writable data folder (saved game, preferences, log, analytics)
                               default: $XDG_DATA_HOME/Marksman, else ~/.local/share/Marksman
          --headless           no window; a simulated clock runs frames as fast as the machine goes
          --frames N           stop after N frames
          --script FILE        run an automation script, then exit
          --replay FILE        play a replay (headless: print its result and totals, exit 0
                               when they match the recorded ones, 4 when they differ)
          --screenshot FILE    write a PNG of the last frame before exit (window only)
          --width W            window width in pixels (default 1280)
          --height H           window height in pixels (default 720)
          --fullscreen         start in fullscreen
          --version            print the game's version
          --help               show this text
        """;

    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Script { get; init; }
    public string? Replay { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }

    /// <summary>True when --width or --height was given; the window's remembered size yields to it.</summary>
    public bool SizeGiven { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>The largest window side a command line may ask for; GPUs refuse textures past it.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>More frames than a run of a year at 60 fps is a typo.</summary>
    public const int MaxFrames = 60 * 60 * 24 * 365;

    /// <summary>
    /// Parses the arguments; throws <see cref="FormatException"/> with a message for the player that
    /// names the option at fault. Every value is bounded: a missing or empty one, a number out of its
    /// range, or an unknown option is refused before anything starts.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                string v = args[++i];
                if (string.IsNullOrWhiteSpace(v)) throw new FormatException($"{a} needs a value, not an empty one");
                if (v.Contains('\0', StringComparison.Ordinal)) throw new FormatException($"{a} has a value with a NUL character in it");
                return v;
            }
            // The system hands arguments over as UTF-8; bytes that are not arrive as U+FFFD, and
            // a folder of that name is another folder than the one the player typed.
            string PathValue()
            {
                string v = Value();
                if (!IsWholeText(v))
                    throw new FormatException($"{a} has a value that is not valid text for this system (its bytes are not UTF-8); name the path in UTF-8");
                return v;
            }
            int Whole(int max)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > max)
                    throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{a} needs a whole number from 1 to {max}, not '{v}'"));
                return n;
            }
            result = a switch
            {
                "--data-dir" => result with { DataDir = PathValue() },
                "--headless" => result with { Headless = true },
                "--frames" => result with { Frames = Whole(MaxFrames) },
                "--script" => result with { Script = PathValue() },
                "--replay" => result with { Replay = PathValue() },
                "--screenshot" => result with { Screenshot = PathValue() },
                "--width" => result with { Width = Whole(MaxWindowSide), SizeGiven = true },
                "--height" => result with { Height = Whole(MaxWindowSide), SizeGiven = true },
                "--fullscreen" => result with { FullScreen = true },
                "--help" or "-h" => result with { Help = true },
                "--version" => result with { Version = true },
                _ => throw new FormatException($"unknown option '{a}'"),
            };
        }
        if (result.Replay != null && result.Script != null) throw new FormatException("--replay and --script cannot be used together (a script can say \"replay FILE\")");
        return result;
    }

    /// <summary>False for text with a replacement character (undecodable bytes) or a lone surrogate.</summary>
    private static bool IsWholeText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\uFFFD') return false;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }
}
