using System.Diagnostics;
using System.Numerics;
using Marksman.Desktop;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Game;
using Marksman.Game.Core;
using Marksman.Game.Menus;
using Marksman.Game.Progression;
using Marksman.Game.Services;

namespace Marksman.Bench;

/// <summary>
/// The main menu as a player sits in it: the status window with the equipped rifle turning on the
/// lit stage, the top bar, and (in the second run of each) a window sliding in every half second.
/// Headless it is the game's own work per frame and the garbage it makes; in the real window
/// under Xvfb (its own, 1920x1080, when DISPLAY is unset) it is the whole frame, uncapped, at
/// 1280x720 and 1920x1080.
/// </summary>
public sealed class MenuBenchmark : IBenchmark
{
    private const int Warmup = 120;
    private const int Frames = 600;

    public string Name => "menu";

    public void Run(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-menu-" + Environment.ProcessId);
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                Open(host.RunSeconds);
                output.WriteLine($"  {Headless(host, animate: false)}");
                output.WriteLine($"  {Headless(host, animate: true)}");
            }
            using var display = WindowBenchmark.VirtualDisplay.EnsureDisplay(output, "1920x1080x24");
            foreach (var (w, h, target) in new[] { (1280, 720, 5.0), (1920, 1080, 8.3) })
            {
                using var host = new WindowHost(new CommandLine { Width = w, Height = h }, dir);
                Open(s => { for (int i = 0; i < (int)(s * 60); i++) host.Frame(); });
                output.WriteLine($"  {InWindow(host, animate: false, target)}");
                output.WriteLine($"  {InWindow(host, animate: true, target)}");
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

    /// <summary>The game's services and data, then the menu on its status window.</summary>
    private static void Open(Action<double> run)
    {
        GameSetup.Install();
        GameServices.CreatePersistentServices();
        var data = GlobalDataHandler.Instance;
        data.StartRoutine(data.initGlobalDataHandler());
        run(6);
        if (!GlobalGameController.Instance.IsDataLoaded) throw new InvalidOperationException("the data did not load");
        SceneManager.LoadScene("MainMenu");
        run(1);
        MainMenuUINavigator.Instance!.playButtonPressed();
        // The stage item turns as the showcase turns it; the benchmark turns it itself so the
        // figure does not hang on who does it.
        MainMenuUINavigator.Instance.statusWeapons!.AddComponent<Spin>();
        run(1);
    }

    private static void Step(int frame, bool animate)
    {
        if (!animate || frame % 30 != 0) return;
        var nav = MainMenuUINavigator.Instance!;
        if (nav.WindowName == MainMenuUINavigator.StatusMenuName) nav.vehiclesButtonPressed();
        else nav.topBarBackButtonPressed();
    }

    private static string Headless(HeadlessHost host, bool animate)
    {
        for (int i = 0; i < Warmup; i++) { Step(i, animate); host.Frame(); }
        var times = new double[Frames];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            Step(i, animate);
            sw.Restart();
            host.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        Array.Sort(times);
        return $"headless menu{(animate ? ", a window sliding in every 0.5 s" : "")}: {times.Average():F3} ms/frame mean, " +
               $"{times[Frames * 95 / 100]:F3} p95 (target <= 0.2), {bytes:F0} bytes allocated/frame (target 0{(animate ? " between switches" : "")})";
    }

    private static string InWindow(WindowHost host, bool animate, double target)
    {
        for (int i = 0; i < Warmup; i++) { Step(i, animate); host.Frame(); }
        Application.TargetFrameRate = 0;
        var times = new double[Frames];
        var sw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            Step(i, animate);
            sw.Restart();
            host.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var stats = host.LastFrame;
        return $"window {Engine.Rendering.Screen.Width}x{Engine.Rendering.Screen.Height}{(animate ? ", window sliding" : "")}: " +
               $"{times.Average():F2} ms/frame mean, {times[Frames / 2]:F2} median, {times[Frames * 95 / 100]:F2} p95 (target <= {target}); " +
               $"{stats.DrawCalls} draw calls, {stats.Triangles} triangles";
    }

    private sealed class Spin : Component
    {
        protected override void Update() => Transform.Rotate(new Vector3(0f, 20f * Time.DeltaTime, 0f));
    }
}
