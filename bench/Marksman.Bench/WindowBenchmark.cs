using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Marksman.Characters.Player;
using Marksman.Desktop;
using Marksman.Desktop.Rendering;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game;
using Marksman.Game.Core;
using Marksman.Game.Mission;
using Marksman.Game.Scenes;
using Marksman.Game.Services;

namespace Marksman.Bench;

/// <summary>
/// The real window's cost per frame (loop, draw, swap) with the frame cap off: an empty window for
/// the floor, the placeholder scene in high and low quality, then with 400 moving cubes on top, the
/// main menu with the game's data loaded (and at UI scale 150 %), then a mission of every kind (standard,
/// boss, support, mayor, driving, night) third person and scoped, all of it at 1280x720 and at
/// 1920x1080, median and p95 next to the targets. Opens its own Xvfb display when there is none.
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    private const int Warmup = 60;
    private const int Frames = 600;

    public string Name => "window";

    public void Run(TextWriter output)
    {
        using var display = VirtualDisplay.EnsureDisplay(output, "1920x1080x24");
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-window-" + Environment.ProcessId);
        try
        {
            using var host = new WindowHost(new CommandLine(), dir);
            if (Wanted("empty window")) output.WriteLine($"  {Measure(host, "empty window")}");
            // The placeholder itself, not whatever the build list starts with by now.
            PlaceholderScene.Build("window benchmark");
            if (Wanted("placeholder")) output.WriteLine($"  {Measure(host, "placeholder scene")}");
            RenderSettings.HighQuality = false;
            if (Wanted("placeholder")) output.WriteLine($"  {Measure(host, "placeholder, low quality")}");
            RenderSettings.HighQuality = true;

            var crate = new Material("Bench Crate", new Color(0.66f, 0.5f, 0.3f));
            for (int i = 0; i < 400; i++)
            {
                var o = new SceneObject($"Bench Crate {i}");
                o.Transform.Position = new Vector3(-10f + i % 20, 0.5f + i / 100, 2f + i / 20 % 5 * 1.5f);
                o.Transform.LocalScale = new Vector3(0.6f);
                var r = o.AddComponent<MeshRenderer>();
                r.Material = crate;
                o.AddComponent<Spin>();
            }
            if (Wanted("cubes")) output.WriteLine($"  {Measure(host, "+400 moving cubes")}");

            // The main menu as a player meets it: the game's data loaded, the top bar filled in.
            GameSetup.Install();
            GameServices.CreatePersistentServices();
            var data = GlobalDataHandler.Instance;
            var loading = data.StartLoading();
            while (!data.IsLoaded && !loading.IsDone && host.Running) host.Frame();
            if (!data.IsLoaded) throw new InvalidOperationException("the game's data did not load: " + data.LoadProblem);

            // Each mission kind as a player meets it, in both window sizes: the HUD, enemies
            // fighting, scenery streaming, third person and through the scope. The menu targets are
            // the menu benchmark's; a mission's frame must keep 60 Hz at 1280x720.
            GameManager? manager = null;
            foreach (var (key, _) in Missions)
            {
                string k = key;
                SceneManager.Register(k, () => manager = MissionBenchmark.BuildEndlessMission(k));
            }
            foreach (var (w, h, menuTarget) in new[] { (1280, 720, 5.0), (1920, 1080, 8.3) })
            {
                string size = $"{w}x{h}";
                if (Screen.Width != w || Screen.Height != h)
                {
                    Raylib_cs.Raylib.SetWindowSize(w, h);
                    for (int i = 0; i < 10; i++) host.Frame();
                }
                foreach (float scale in new[] { 1f, 1.5f })
                {
                    string label = $"main menu {size}{(scale == 1f ? "" : $", UI scale {scale:P0}")}";
                    if (!Wanted(label)) continue;
                    Preferences.SetFloat(Canvas.UiScaleKey, scale);
                    SceneManager.LoadScene(MainMenuScene.SceneName);
                    for (int i = 0; i < 120; i++) host.Frame();
                    output.WriteLine($"  {Measure(host, label, menuTarget)}");
                }
                Preferences.SetFloat(Canvas.UiScaleKey, 1f);
                foreach (var (key, kind) in Missions)
                {
                    string third = $"{kind} mission {key}, third person, {size}", scoped = $"{kind} mission {key}, scoped, {size}";
                    if (!Wanted(third) && !Wanted(scoped)) continue;
                    double? target = w == 1280 ? 16.7 : null;
                    SceneManager.LoadScene(key);
                    // The briefing comes after seconds, not frames, and the frame rate may be uncapped.
                    double until = Time.RealTime + 10;
                    while (!MissionBenchmark.CloseBriefing())
                    {
                        if (Time.RealTime > until) throw new InvalidOperationException($"{key}: the briefing never came; the figures would not be play");
                        host.Frame();
                    }
                    if (Wanted(third)) output.WriteLine($"  {Measure(host, third, target)}{Parts(host)}");
                    if (!Wanted(scoped)) continue;
                    manager!.characterMotor!.Controls.Press(PlayerAction.Zoom);
                    output.WriteLine($"  {Measure(host, scoped, target)}{Parts(host)}");
                }
            }
        }
        catch (WindowUnavailableException e)
        {
            output.WriteLine($"  no window: {e.Message}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The missions timed: one of each kind.</summary>
    private static readonly (string Key, string Kind)[] Missions =
    [
        (MissionBenchmark.Key, "standard"),
        ("1-boss-1", "boss"),
        ("1-support-2", "support"),
        ("1-mayor-2", "mayor"),
        ("1-driving-1", "driving"),
        ("1-standard-7", "night"),
    ];

    /// <summary>
    /// Words after <c>--cases</c> on the command line pick the cases whose label holds one of them
    /// ("boss", "1280x720"); <c>--repeat N</c> times each case N times and quotes the medians;
    /// <c>--shots DIR</c> writes each case's last frame there.
    /// </summary>
    private static bool Wanted(string label) =>
        Program.Option("--cases") is not { } cases || cases.Split(',').Any(c => label.Contains(c, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// With <c>--parts</c>, the same frame's median without the UI and without the 3D view, to show
    /// where a frame goes; nothing otherwise.
    /// </summary>
    private static string Parts(WindowHost host)
    {
        if (!Program.Args.Contains("--parts")) return "";
        double Median()
        {
            for (int i = 0; i < Warmup; i++) host.Frame();
            var times = new double[240];
            var sw = new Stopwatch();
            for (int i = 0; i < times.Length; i++)
            {
                sw.Restart();
                host.Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            return times[times.Length / 2];
        }
        var overlays = SceneRenderer.Overlays.ToArray();
        SceneRenderer.Overlays.Clear();
        double sceneOnly = Median();
        SceneRenderer.Overlays.AddRange(overlays);
        var cameras = Camera.AllEnabled.ToArray();
        foreach (var c in cameras) c.Enabled = false;
        double uiOnly = Median();
        foreach (var c in cameras) c.Enabled = true;
        return $"\n    3D alone {sceneOnly:F2} ms median, UI alone {uiOnly:F2} ms median";
    }

    private static int Repeats => int.TryParse(Program.Option("--repeat"), out int n) && n > 0 ? n : 1;

    private static string Measure(WindowHost host, string label, double? target = null)
    {
        var medians = new double[Repeats];
        var p95s = new double[Repeats];
        double mean = 0, min = double.MaxValue, allocated = 0, cpu = 0;
        var process = Process.GetCurrentProcess();
        for (int r = 0; r < Repeats; r++)
        {
            for (int i = 0; i < Warmup; i++) host.Frame();
            Application.TargetFrameRate = 0;
            var times = new double[Frames];
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            for (int i = 0; i < Frames; i++)
            {
                sw.Restart();
                host.Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            process.Refresh();
            cpu += (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Frames / Repeats;
            allocated += (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames / Repeats;
            Array.Sort(times);
            mean += times.Average() / Repeats;
            min = Math.Min(min, times[0]);
            medians[r] = times[Frames / 2];
            p95s[r] = times[Frames * 95 / 100];
        }
        Array.Sort(medians);
        Array.Sort(p95s);
        // --shots DIR keeps the last frame of each case, to compare pictures before and after a change.
        if (Program.Option("--shots") is { } shots)
        {
            Directory.CreateDirectory(shots);
            var name = new string(label.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());
            host.Screenshot(Path.Combine(shots, name + ".png"));
        }
        double p95 = p95s[Repeats / 2];
        var stats = host.LastFrame;
        string verdict = target is { } t ? $" (target p95 <= {t}{(p95 <= t ? "" : ", OVER")})" : "";
        string runs = Repeats > 1 ? $", medians of {Repeats} runs" : "";
        // The minimum shows what the frame costs when nothing else wants the CPU; llvmpipe shares
        // every core with whatever else runs, so the mean moves with the machine's load. Processor
        // time over every thread is the work itself, which moves far less with the load.
        return $"{label}: {medians[Repeats / 2]:F2} ms median, {p95:F2} p95{verdict}, {mean:F2} mean, {min:F2} min{runs}, {cpu:F1} ms CPU/frame on all cores; " +
               $"{stats.DrawCalls} draw calls ({stats.OverlayDrawCalls} UI, {stats.PerPixelDraws} lit per pixel), {stats.Triangles} triangles, {stats.Culled} culled, " +
               $"{stats.StaticBatches} static batches, {allocated:F0} bytes allocated/frame, {Screen.Width}x{Screen.Height}";
    }

    private sealed class Spin : Component
    {
        protected override void Update() => Transform.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
    }

    /// <summary>An Xvfb server of our own when no display is set, closed again afterwards.</summary>
    internal sealed class VirtualDisplay : IDisposable
    {
        private readonly Process? _server;

        private VirtualDisplay(Process? server) => _server = server;

        public static VirtualDisplay EnsureDisplay(TextWriter output, string screen = "1280x720x24")
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new VirtualDisplay(null);
            // Xvfb picks a free display and writes its number once it takes clients.
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start);
            if (server == null) return new VirtualDisplay(null);
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var number = server.StandardOutput.ReadLineAsync();
            if (number.Wait(TimeSpan.FromSeconds(20)) && !string.IsNullOrWhiteSpace(number.Result))
            {
                SetNativeDisplay(":" + number.Result.Trim());
                output.WriteLine($"  (on Xvfb :{number.Result.Trim()})");
            }
            return new VirtualDisplay(server);
        }

        public void Dispose()
        {
            if (_server == null) return;
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
            _server.Dispose();
            SetNativeDisplay(null);
        }

        /// <summary>
        /// The window library reads DISPLAY from the C environment, which .NET's own setter leaves
        /// alone on Unix, so both are set.
        /// </summary>
        private static void SetNativeDisplay(string? value)
        {
            Environment.SetEnvironmentVariable("DISPLAY", value);
            if (value == null) UnsetEnv("DISPLAY");
            else SetEnv("DISPLAY", value, 1);
        }

        [DllImport("libc", EntryPoint = "setenv")]
        private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

        [DllImport("libc", EntryPoint = "unsetenv")]
        private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    }
}
