using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Marksman.Desktop.Tests;

/// <summary>
/// Every text of the menus, their dialogs and a mission's display reads against what the window
/// shows behind it, at the smallest, the plain and the largest UI scale: its letters are at least
/// 9 pixels and their contrast with the pixels round them is at least 4.5 to 1, dimmed offers included.
/// Each scale walks the menus in one game and the options and a lesson in another, each in a class
/// of its own, so the six walks run side by side.
/// </summary>
public abstract class ReadableTextWindowTests(float scale, bool menus)
{
    public const double LeastContrast = 4.5;
    public const int SmallestText = 9;

    /// <summary>A screen of the walk: its name, the script that leads there from the one before, and whose texts are read on it.</summary>
    private sealed record Screen(string Name, string Steps, params string[] Texts);

    private const string Arsenal = "Canvas/Status Menu - Arsenal";
    private const string Options = "Popup Canvas/Options Menu";

    private static readonly Screen[] Menus =
    [
        new("main", "", "Canvas/Main Menu", "Canvas/Top Bar"),
        new("daily", "click \"Canvas/Main Menu/Offers/Daily Reward Button\"\nwait 1", "Popup Canvas/Daily Reward Pop"),
        new("status", "key esc\nwait 0.5\nclick \"Canvas/Main Menu/Choices/Play Button\"\nwait 1.5", "Canvas/Status Menu", "Canvas/Top Bar"),
        new("missions", "click \"Missions Button\"\nwait 1.5", "Canvas/Missions Menu"),
        new("ready", "click \"Canvas/Missions Menu/Mission Details/Start Button\"\nwait 1", "Popup Canvas/Mission Requirements Pop"),
        new("upgrades", "click \"Popup Canvas/Mission Requirements Pop/Panel/Buttons/Upgrades Button\"\nwait 1.5", "Canvas/Status Menu - Upgrades"),
        // Two rifles along: one the purse cannot pay yet, its offer dimmed.
        new("arsenal", "click \"Back Button\"\nwait 1\nclick \"Back Button\"\nwait 1\nclick \"Arsenal Button\"\nwait 1.5\n" +
            $"drag \"{Arsenal}/Arsenal Scroll Panel/Weapons/M24 Button\" -686 0 0.8\nwait 1.5", Arsenal),
        new("vehicles", "click \"Back Button\"\nwait 1\nclick \"Vehicles Button\"\nwait 1.5", "Canvas/Vehicles Menu"),
        new("garage", "click \"Garage Button\"\nwait 1.5", "Canvas/Vehicles Menu - Garage"),
        new("repair", "click \"Back Button\"\nwait 1\nclick \"Repair Button\"\nwait 1.5", "Canvas/Vehicles Menu - Repair"),
    ];

    private static readonly Screen[] OptionsAndPlay =
    [
        new("game options", $"click \"Options Button\"\nwait 1\nclick \"{Options}/Panel/Tabs/GAME Tab\"\nwait 0.5", Options),
        new("control options", $"click \"{Options}/Panel/Tabs/CONTROLS Tab\"\nwait 0.5", Options),
        new("key options", $"click \"{Options}/Panel/Tabs/KEYS Tab\"\nwait 0.5", Options),
        new("accessibility options", $"click \"{Options}/Panel/Tabs/ACCESSIBILITY Tab\"\nwait 0.5", Options),
        new("graphics options", $"click \"{Options}/Panel/Tabs/GRAPHICS Tab\"\nwait 0.5", Options),
        new("quit", "key esc\nwait 0.5\nclick \"Quit Button\"\nwait 0.6", "Popup Canvas/Confirm Window"),
        // A lesson: its briefing, then the display with a hint.
        new("briefing", "key esc\nwait 0.5\nclick \"Canvas/Main Menu/Choices/Training/Training 1 Button\"\nwait 6", "Mission Canvas/Message UI"),
        new("lesson", "click \"Mission Canvas/Message UI/Panel/OK Button\"\nwait 1.5", "HUD Canvas"),
        new("pause", "key esc\nwait 0.8", "Mission Canvas/Pause Menu"),
    ];

    [WindowFact]
    public void Every_text_is_9_pixels_or_more_and_stands_out_4_5_to_1_from_what_is_behind_it()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var problems = new List<string>();
        string data = temp.File($"data {scale.ToString(CultureInfo.InvariantCulture)}");
        Directory.CreateDirectory(data);
        // The chosen scale, and the training offer made already so START goes to the pop-up.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""
            { "uiScale": { "kind": "float", "value": {{scale.ToString(CultureInfo.InvariantCulture)}} },
              "TrainingOffered": { "kind": "int", "value": 1 } }
            """);
        var walk = menus ? Menus : OptionsAndPlay;
        var script = new StringBuilder("wait 1\nclick \"Decline Button\"\nwait 17\n");
        foreach (var screen in walk)
        {
            string file = temp.File($"{scale.ToString(CultureInfo.InvariantCulture)} {screen.Name}");
            script.Append(screen.Steps).Append('\n').Append($"dump \"{file}.json\"\nscreenshot \"{file}.png\"\n");
        }
        script.Append("quit\n");
        string scriptFile = temp.File($"walk {scale.ToString(CultureInfo.InvariantCulture)}.txt");
        File.WriteAllText(scriptFile, script.ToString());
        var run = GameProcess.Run(["--script", scriptFile, "--data-dir", data], display.Name);
        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var screen in walk)
        {
            string file = temp.File($"{scale.ToString(CultureInfo.InvariantCulture)} {screen.Name}");
            Read($"{scale:P0} {screen.Name}", file + ".json", file + ".png", screen.Texts, problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Notes every text of <paramref name="prefixes"/> in the dump that is too small or too faint against the screenshot.</summary>
    private static void Read(string where, string dumpFile, string shotFile, string[] prefixes, List<string> problems)
    {
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var png = Png.Decode(File.ReadAllBytes(shotFile));
        int read = 0;
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!o.GetProperty("active").GetBoolean() || !o.TryGetProperty("ink", out var ink) || !o.TryGetProperty("colors", out var colors)) continue;
            string path = o.GetProperty("path").GetString()!;
            if (o.GetProperty("text").GetString() is not { Length: > 0 } text || string.IsNullOrWhiteSpace(text)) continue;
            if (!Array.Exists(prefixes, p => path.StartsWith(p + "/", StringComparison.Ordinal))) continue;
            // Scrolled out of its view it is not shown.
            var box = Box(ink);
            if (o.TryGetProperty("clip", out var clip) && !Inside(box, Box(clip))) continue;
            if (box.W < 1 || box.H < 1) continue;
            read++;
            int size = o.GetProperty("pixelSize").GetInt32();
            if (size < SmallestText) problems.Add($"{where}: {path} \"{text}\" is {size} px");
            foreach (var c in colors.EnumerateArray())
            {
                double a = c[3].GetDouble();
                // A text faded out entirely is not there to read.
                if (a < 0.05) continue;
                var behind = Behind(png, box, Luminance(c[0].GetDouble(), c[1].GetDouble(), c[2].GetDouble()));
                double r = c[0].GetDouble() * a + behind.R * (1 - a);
                double g = c[1].GetDouble() * a + behind.G * (1 - a);
                double b = c[2].GetDouble() * a + behind.B * (1 - a);
                double ratio = Contrast(Luminance(r, g, b), behind.L);
                if (ratio < LeastContrast) problems.Add($"{where}: {path} \"{text}\" stands {ratio:F1}:1 from what is behind it");
            }
        }
        Assert.True(read > 0, $"{where}: no text read");
    }

    /// <summary>
    /// What lies behind a text's letters: of the pixels in and just round its ink, the third least
    /// like the letters are the ground between and round them; their middle one stands for it.
    /// </summary>
    private static (double R, double G, double B, double L) Behind(Png png, (double X, double Y, double W, double H) box, double letters)
    {
        var pixels = new List<(double R, double G, double B, double L)>();
        int x0 = (int)Math.Floor(box.X) - 2, y0 = (int)Math.Floor(box.Y) - 2, x1 = (int)Math.Ceiling(box.X + box.W) + 1, y1 = (int)Math.Ceiling(box.Y + box.H) + 1;
        for (int y = Math.Max(0, y0); y <= Math.Min(png.Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(png.Width - 1, x1); x++)
            {
                uint p = png.At(x, y);
                double r = ((p >> 16) & 0xFF) / 255.0, g = ((p >> 8) & 0xFF) / 255.0, b = (p & 0xFF) / 255.0;
                pixels.Add((r, g, b, Luminance(r, g, b)));
            }
        if (pixels.Count == 0) return (0, 0, 0, 0);
        pixels.Sort((a, b) => Math.Abs(b.L - letters).CompareTo(Math.Abs(a.L - letters)));
        var ground = pixels.Take(Math.Max(1, pixels.Count / 3)).OrderBy(p => p.L).ToList();
        return ground[ground.Count / 2];
    }

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Luminance(double r, double g, double b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static (double X, double Y, double W, double H) Box(JsonElement e) => (e[0].GetDouble(), e[1].GetDouble(), e[2].GetDouble(), e[3].GetDouble());

    private static bool Inside((double X, double Y, double W, double H) inner, (double X, double Y, double W, double H) outer) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.X + inner.W <= outer.X + outer.W + 1 && inner.Y + inner.H <= outer.Y + outer.H + 1;
}

public sealed class ReadableMenusAt75PercentWindowTests() : ReadableTextWindowTests(0.75f, menus: true);

public sealed class ReadableMenusAt100PercentWindowTests() : ReadableTextWindowTests(1f, menus: true);

public sealed class ReadableMenusAt150PercentWindowTests() : ReadableTextWindowTests(1.5f, menus: true);

public sealed class ReadableOptionsAndPlayAt75PercentWindowTests() : ReadableTextWindowTests(0.75f, menus: false);

public sealed class ReadableOptionsAndPlayAt100PercentWindowTests() : ReadableTextWindowTests(1f, menus: false);

public sealed class ReadableOptionsAndPlayAt150PercentWindowTests() : ReadableTextWindowTests(1.5f, menus: false);
