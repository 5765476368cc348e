using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Marksman.Desktop;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Characters.Player;
using Marksman.Game.Mission;
using Marksman.Engine.Scenes;
using Marksman.Game;
using Marksman.Game.Core;
using Marksman.Game.Scenes;
using Marksman.Game.Services;

namespace Marksman.Bench;

/// <summary>
/// The real window's cost per frame (loop, draw, swap) with the frame cap off: an empty window for
/// the floor, the placeholder scene in high and low quality, then with 400 moving cubes on top, the
/// main menu with the game's data loaded, then a mission third person and scoped, and a night mission
/// the same; then the main menu
/// and the mission again in a 1920x1080 window. Opens its own Xvfb display when there is none.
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
            output.WriteLine($"  {Measure(host, "empty window")}");
            // The placeholder itself, not whatever the build list starts with by now.
            PlaceholderScene.Build("window benchmark");
            output.WriteLine($"  {Measure(host, "placeholder scene")}");
            RenderSettings.HighQuality = false;
            output.WriteLine($"  {Measure(host, "placeholder, low quality")}");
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
            output.WriteLine($"  {Measure(host, "+400 moving cubes")}");

            // The main menu as a player meets it: the game's data loaded, the top bar filled in.
            GameSetup.Install();
            GameServices.CreatePersistentServices();
            var data = GlobalDataHandler.Instance;
            var loading = data.StartLoading();
            while (!data.IsLoaded && !loading.IsDone && host.Running) host.Frame();
            if (!data.IsLoaded) throw new InvalidOperationException("the game's data did not load: " + data.LoadProblem);

            GameManager? manager = null;
            SceneManager.Register(MissionBenchmark.Key, () => manager = MissionBenchmark.BuildEndlessMission(MissionBenchmark.Key));
            void MenuAndMission(string size)
            {
                SceneManager.LoadScene(MainMenuScene.SceneName);
                for (int i = 0; i < 120; i++) host.Frame();
                output.WriteLine($"  {Measure(host, $"main menu{size}")}");

                // A mission as it is played: HUD, touch rig, enemies fighting, scenery streaming.
                SceneManager.LoadScene(MissionBenchmark.Key);
                for (int i = 0; i < 600 && !MissionBenchmark.CloseBriefing(); i++) host.Frame();
                output.WriteLine($"  {Measure(host, $"mission {MissionBenchmark.Key}, third person{size}")}");
                manager!.characterMotor!.Controls.Press(PlayerAction.Zoom);
                output.WriteLine($"  {Measure(host, $"mission {MissionBenchmark.Key}, scoped{size}")}");
            }
            MenuAndMission("");

            // A night mission: lamps, the graded scope and the gunmen's outlines.
            const string night = "1-standard-7";
            SceneManager.Register(night, () => manager = MissionBenchmark.BuildEndlessMission(night));
            SceneManager.LoadScene(night);
            for (int i = 0; i < 600 && !MissionBenchmark.CloseBriefing(); i++) host.Frame();
            output.WriteLine($"  {Measure(host, $"night mission {night}, third person")}");
            manager!.characterMotor!.Controls.Press(PlayerAction.Zoom);
            output.WriteLine($"  {Measure(host, $"night mission {night}, scoped")}");

            Raylib_cs.Raylib.SetWindowSize(1920, 1080);
            for (int i = 0; i < 10; i++) host.Frame();
            MenuAndMission(", 1920x1080");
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

    private static string Measure(WindowHost host, string label)
    {
        for (int i = 0; i < Warmup; i++) host.Frame();
        Application.TargetFrameRate = 0;
        var times = new double[Frames];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            sw.Restart();
            host.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        Array.Sort(times);
        var stats = host.LastFrame;
        // The minimum shows what the frame costs when nothing else wants the CPU; llvmpipe shares
        // every core with whatever else runs, so the mean moves with the machine's load.
        return $"{label}: {times.Average():F2} ms/frame mean, {times[0]:F2} min, {times[Frames / 2]:F2} median, {times[Frames * 95 / 100]:F2} p95 " +
               $"(target < 16.7); {stats.DrawCalls} draw calls, {stats.Triangles} triangles, {stats.Culled} culled, " +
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
