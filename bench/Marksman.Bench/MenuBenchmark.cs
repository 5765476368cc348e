using System.Diagnostics;
using System.Numerics;
using Marksman.Desktop;
using Marksman.Desktop.Rendering;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Rendering;
using Marksman.Engine.Scenes;
using Marksman.Game;
using Marksman.Game.Core;
using Marksman.Game.MenuFrame;
using Marksman.Game.Menus;
using Marksman.Game.Progression;
using Marksman.Game.SceneKit.Layout;
using Marksman.Game.Services;

namespace Marksman.Bench;

/// <summary>
/// The main menu as a player sits in it, the stage turning and the shown window sliding out and in
/// again every half second: the main window (the camera drifting over the yard), the status window
/// (the equipped rifle turning on the lit stage in the workshop) and the vehicles window (the
/// equipped vehicle turning). Headless it is the game's own work per frame and the garbage it makes;
/// in the real window under Xvfb (its own, 1920x1080, when DISPLAY is unset) it is the whole frame,
/// uncapped, at 1280x720 and 1920x1080, then the same frame without the 3D view and without the UI,
/// which says where the frame goes.
/// </summary>
public sealed class MenuBenchmark : IBenchmark
{
    private const int Warmup = 120;
    private const int Frames = 600;

    /// <summary>
    /// Processor time the last timed run took a frame, over every thread (the software renderer
    /// draws on all cores): the work itself, which moves far less with the machine's load than the
    /// wall-clock figures do.
    /// </summary>
    private static double _cpu;

    public string Name => "menu";

    private static readonly (string Label, Action<MainMenuUINavigator> Open)[] Windows =
    [
        ("main window", _ => { }),
        ("status window, the rifle turning", nav => nav.playButtonPressed()),
        ("vehicles window, the vehicle turning", nav => { nav.playButtonPressed(); nav.vehiclesButtonPressed(); }),
    ];

    public void Run(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-menu-" + Environment.ProcessId);
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                OpenMenu(host.RunSeconds);
                MainMenuUINavigator.Instance!.playButtonPressed();
                host.RunSeconds(1);
                output.WriteLine($"  {Headless(host, animate: false)}");
                output.WriteLine($"  {Headless(host, animate: true)}");
            }
            using var display = WindowBenchmark.VirtualDisplay.EnsureDisplay(output, "1920x1080x24");
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                using var host = new WindowHost(new CommandLine { Width = w, Height = h, SizeGiven = true }, dir);
                WindowCase.Focus(host);
                OpenMenu(s => { for (int i = 0; i < (int)(s * 60); i++) host.Frame(); });
                foreach (var (label, open) in Windows)
                {
                    ToMainWindow();
                    open(MainMenuUINavigator.Instance!);
                    for (int i = 0; i < 60; i++) host.Frame();
                    output.WriteLine($"  {WindowCase.Measure(host, $"{w}x{h} {label}, sliding", Slide, Frames, Warmup)}");
                    output.WriteLine($"    {Parts(host)}");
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

    /// <summary>The game's services and data, then the menu on its main window with the stage items turning.</summary>
    private static void OpenMenu(Action<double> run)
    {
        GameSetup.Install();
        GameServices.CreatePersistentServices();
        var data = GlobalDataHandler.Instance;
        data.StartRoutine(data.initGlobalDataHandler());
        run(6);
        if (!GlobalGameController.Instance.IsDataLoaded) throw new InvalidOperationException("the data did not load");
        SceneManager.LoadScene("MainMenu");
        run(1);
        // The stage items turn as the showcase turns them; the benchmark turns them itself so the
        // figure does not hang on who does it.
        var nav = MainMenuUINavigator.Instance!;
        nav.Stage.statusWeapons!.AddComponent<Spin>();
        nav.Stage.statusVehicles!.AddComponent<Spin>();
    }

    private static void ToMainWindow()
    {
        var nav = MainMenuUINavigator.Instance!;
        for (int i = 0; i < 4 && nav.WindowName != MenuWindows.MainMenuName; i++) nav.topBarBackButtonPressed();
    }

    /// <summary>
    /// Every 30 frames the shown window slides out (0.1 s) and back in (0.35 s), so it moves in all
    /// but a few frames of each half second.
    /// </summary>
    private static void Slide(int frame)
    {
        if (MainMenuUINavigator.Instance!.Windows.currentActiveWindow?.GetComponent<UIAnimatorMaster>() is not { } animator) return;
        if (frame % 30 == 0) animator.disable();
        else if (frame % 30 == 7) animator.enable();
    }

    private static string Headless(HeadlessHost host, bool animate)
    {
        for (int i = 0; i < Warmup; i++) { if (animate) Slide(i); host.Frame(); }
        var times = new double[Frames];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            if (animate) Slide(i);
            sw.Restart();
            host.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        Array.Sort(times);
        string label = $"headless status window{(animate ? ", sliding every 0.5 s" : "")}";
        return $"{label}: {times.Average():F3} ms/frame mean, {times[Frames * 95 / 100]:F3} p95 {Verdict.Time($"{label} p95", times[Frames * 95 / 100], 0.2)}, " +
               $"{bytes:F0} bytes allocated/frame {Verdict.AtMost($"{label} bytes a frame", bytes, 0)}";
    }

    /// <summary>The same frame without the 3D view, with nothing drawn, and without the UI: medians and processor time, so the split reads past the load.</summary>
    private static string Parts(WindowHost host)
    {
        const int frames = 240;
        var cameras = Camera.AllEnabled.ToArray();
        foreach (var c in cameras) c.Enabled = false;
        double uiOnly = TimeFrames(host, frames)[frames / 2], uiCpu = _cpu;
        var overlays = SceneRenderer.Overlays.ToArray();
        SceneRenderer.Overlays.Clear();
        double empty = TimeFrames(host, frames)[frames / 2], emptyCpu = _cpu;
        foreach (var c in cameras) c.Enabled = true;
        double sceneOnly = TimeFrames(host, frames)[frames / 2], sceneCpu = _cpu;
        SceneRenderer.Overlays.AddRange(overlays);
        return $"nothing drawn {empty:F2} ms median ({emptyCpu:F2} CPU), UI alone {uiOnly:F2} ms median ({uiCpu:F2} CPU), 3D alone {sceneOnly:F2} ms median ({sceneCpu:F2} CPU)";
    }

    /// <summary>Frame times, sorted, after a warm-up, with the window sliding and the frame rate uncapped.</summary>
    private static double[] TimeFrames(WindowHost host, int frames)
    {
        for (int i = 0; i < Warmup; i++) { Slide(i); host.Frame(); }
        Application.TargetFrameRate = 0;
        var times = new double[frames];
        var sw = new Stopwatch();
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            Slide(i);
            sw.Restart();
            host.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        process.Refresh();
        _cpu = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        Array.Sort(times);
        return times;
    }

    private sealed class Spin : Component
    {
        protected override void Update() => Transform.Rotate(new Vector3(0f, 20f * Engine.Core.Time.DeltaTime, 0f));
    }
}
