using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Marksman.Characters.Player;
using Marksman.Desktop;
using Marksman.Desktop.Rendering;
using Marksman.Desktop.Ui;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Engine.Scenes;
using Marksman.Engine.Storage;
using Marksman.Engine.UI;
using Marksman.Game;
using Marksman.Game.Core;
using Marksman.Game.Menus;
using Marksman.Game.Mission;
using Marksman.Game.Progression;
using Marksman.Game.Scenes;
using Marksman.Game.Services;

namespace Marksman.Bench;

/// <summary>
/// The real window's cost per frame (loop, draw, swap) with the frame cap off, every case next to
/// the floor program run just before it: an empty window, the placeholder scene in high and low
/// quality, then with 400 moving cubes on top; then at 1280x720 and at 1920x1080 every screen of
/// the menu with the game's data loaded (main, at UI scale 150 % too, status, arsenal, upgrades,
/// vehicles, garage, repair, missions and the pop-ups) and a mission of every kind (standard, boss,
/// support, mayor, driving, night) third person and scoped. Each case is judged by
/// <see cref="WindowCase"/>. Opens its own Xvfb display when there is none.
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    public string Name => "window";

    /// <summary>The menu's screens, each opened from the main window as a player opens it.</summary>
    private static readonly (string Label, Action<MainMenuUINavigator> Open)[] Screens =
    [
        ("main menu", _ => { }),
        ("status", nav => nav.playButtonPressed()),
        ("arsenal", nav => { nav.playButtonPressed(); nav.arsenalButtonPressed(); }),
        ("upgrades", nav => { nav.playButtonPressed(); nav.weaponUpgradesButtonPressed(); }),
        ("vehicles", nav => { nav.playButtonPressed(); nav.vehiclesButtonPressed(); }),
        ("garage", nav => { nav.playButtonPressed(); nav.vehiclesButtonPressed(); nav.garageButtonPressed(); }),
        ("repair", nav => { nav.playButtonPressed(); nav.vehiclesButtonPressed(); nav.repairButtonPressed(); }),
        ("missions window", nav => { nav.playButtonPressed(); nav.missionsButtonPressed(); }),
        ("options pop-up", nav => nav.optionsButtonPressed()),
        ("daily reward pop-up", nav => nav.dailyRewardButtonPressed()),
        ("buy currency pop-up", nav => nav.topBarPlusButtonPressed()),
        ("quit pop-up", nav => nav.quitButtonPressed()),
    ];

    public void Run(TextWriter output)
    {
        using var display = VirtualDisplay.EnsureDisplay(output, "1920x1080x24");
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-window-" + Environment.ProcessId);
        try
        {
            using var host = new WindowHost(new CommandLine { SizeGiven = true }, dir);
            WindowCase.Focus(host);
            if (Wanted("empty window")) output.WriteLine($"  {WindowCase.Measure(host, "empty window")}");
            // The placeholder itself, not whatever the build list starts with by now.
            PlaceholderScene.Build("window benchmark");
            if (Wanted("placeholder")) output.WriteLine($"  {WindowCase.Measure(host, "placeholder scene")}");
            RenderSettings.HighQuality = false;
            if (Wanted("placeholder")) output.WriteLine($"  {WindowCase.Measure(host, "placeholder, low quality")}");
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
            if (Wanted("cubes")) output.WriteLine($"  {WindowCase.Measure(host, "+400 moving cubes")}");

            // The main menu as a player meets it: the game's data loaded, the top bar filled in.
            GameSetup.Install();
            GameServices.CreatePersistentServices();
            var data = GlobalDataHandler.Instance;
            var loading = data.StartLoading();
            while (!data.IsLoaded && !loading.IsDone && host.Running) host.Frame();
            if (!data.IsLoaded) throw new InvalidOperationException("the game's data did not load: " + data.LoadProblem);

            GameManager? manager = null;
            foreach (var (key, _) in MissionBenchmark.Missions)
            {
                string k = key;
                SceneManager.Register(k, () => manager = MissionBenchmark.BuildEndlessMission(k));
            }
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                string size = $"{w}x{h}";
                if (Screen.Width != w || Screen.Height != h)
                {
                    Raylib_cs.Raylib.SetWindowSize(w, h);
                    for (int i = 0; i < 10; i++) host.Frame();
                }
                foreach (var (screen, open) in Screens)
                    foreach (float scale in screen == "main menu" ? new[] { 1f, 1.5f } : [1f])
                    {
                        string label = $"{screen} {size}{(scale == 1f ? "" : $", UI scale {scale:P0}")}";
                        if (!Wanted(label)) continue;
                        Preferences.SetFloat(Canvas.UiScaleKey, scale);
                        SceneManager.LoadScene(MainMenuScene.SceneName);
                        WindowCase.Focus(host);
                        for (int i = 0; i < 60; i++) host.Frame();
                        open(MainMenuUINavigator.Instance!);
                        // Past the windows' slide and the pop-ups' zoom.
                        for (int i = 0; i < 60; i++) host.Frame();
                        output.WriteLine($"  {WindowCase.Measure(host, label)}{Parts(host)}");
                    }
                Preferences.SetFloat(Canvas.UiScaleKey, 1f);
                foreach (var (key, kind) in MissionBenchmark.Missions)
                {
                    string third = $"{kind} mission {key}, third person, {size}", scoped = $"{kind} mission {key}, scoped, {size}";
                    if (!Wanted(third) && !Wanted(scoped)) continue;
                    // A mission a run costs energy; the benchmark plays as many as it likes.
                    GlobalGameController.Instance.forceSetEnergy(Constants.MaxEnergy);
                    SceneManager.LoadScene(key);
                    WindowCase.Focus(host);
                    // The briefing comes after seconds, not frames, and the frame rate may be uncapped.
                    double until = Time.RealTime + 20;
                    while (!MissionBenchmark.CloseBriefing())
                    {
                        if (Time.RealTime > until) throw new InvalidOperationException($"{key}: the briefing never came; the figures would not be play");
                        host.Frame();
                    }
                    if (Wanted(third)) output.WriteLine($"  {WindowCase.Measure(host, third)}{Parts(host)}");
                    if (!Wanted(scoped)) continue;
                    manager!.characterMotor!.Controls.Press(PlayerAction.Zoom);
                    output.WriteLine($"  {WindowCase.Measure(host, scoped)}{Parts(host)}");
                }
            }
        }
        catch (WindowUnavailableException e)
        {
            output.WriteLine($"  {Verdict.Require("window", false, $"no window: {e.Message}")}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Words after <c>--cases</c> on the command line pick the cases whose label holds one of them
    /// ("boss", "1280x720"); <c>--repeat N</c> times each case N times and quotes the medians;
    /// <c>--shots DIR</c> writes each case's last frame there.
    /// </summary>
    private static bool Wanted(string label) =>
        Program.Option("--cases") is not { } cases || cases.Split(',').Any(c => label.Contains(c, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// With <c>--parts</c>, the same frame's median and processor time without the UI and without
    /// the 3D view, and how much the UI fills, to show where a frame goes; nothing otherwise.
    /// </summary>
    private static string Parts(WindowHost host)
    {
        if (!Program.Args.Contains("--parts")) return "";
        host.Frame();
        var (filled, textured) = UiRenderer.LastFill();
        double build = UiRenderer.LastBuildMilliseconds, submit = UiRenderer.LastSubmitMilliseconds;
        WindowCase.Figures Timed()
        {
            for (int i = 0; i < 60; i++) host.Frame();
            return WindowCase.Time(host, 240, null, out _, out _);
        }
        var overlays = SceneRenderer.Overlays.ToArray();
        SceneRenderer.Overlays.Clear();
        var sceneOnly = Timed();
        SceneRenderer.Overlays.AddRange(overlays);
        var cameras = Camera.AllEnabled.ToArray();
        foreach (var c in cameras) c.Enabled = false;
        var uiOnly = Timed();
        foreach (var c in cameras) c.Enabled = true;
        return $"\n    3D alone {sceneOnly.Median:F2} ms median ({sceneOnly.Cpu:F1} CPU), UI alone {uiOnly.Median:F2} ms median ({uiOnly.Cpu:F1} CPU), " +
               $"the UI filling {filled:F2} screens ({textured:F2} of them textured) in {UiRenderer.LastDrawCalls} draw calls, " +
               $"its list built in {build:F2} ms and handed over in {submit:F2} ms";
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
