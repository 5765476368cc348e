using System.Diagnostics;
using Marksman.Desktop;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game;
using Marksman.Game.Core;
using Marksman.Game.Menus;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Game.Shop.Arsenal;
using Marksman.Game.Shop.Upgrades;

namespace Marksman.Bench;

/// <summary>
/// The two heaviest shop windows in the real window at 1280x720, uncapped, under Xvfb (its own when
/// DISPLAY is unset): the arsenal with its rifle ring turning to a new rifle every second and the
/// rifles turning on it, and the upgrades window with the camera gliding to a new part every second,
/// each judged by <see cref="WindowCase"/> next to the floor.
/// </summary>
public sealed class ShopBenchmark : IBenchmark
{
    private const int Warmup = 120;
    private const int Frames = 600;

    public string Name => "shop";

    public void Run(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-shop-" + Environment.ProcessId);
        try
        {
            using var display = WindowBenchmark.VirtualDisplay.EnsureDisplay(output, "1920x1080x24");
            using var host = new WindowHost(new CommandLine { Width = 1280, Height = 720, SizeGiven = true }, dir);
            WindowCase.Focus(host);
            Open(host);
            var nav = MainMenuUINavigator.Instance!;

            nav.arsenalButtonPressed();
            var arsenal = SceneObject.FindObjectOfType<ArsenalScrollPanel>()!;
            output.WriteLine($"  {WindowCase.Measure(host, "arsenal, the ring turning to the next rifle every second", frame =>
            {
                if (frame % 60 != 0) return;
                var snap = arsenal.scrollRectRef!;
                var next = snap.bttn[(snap.minButtonNum + 1) % snap.bttn.Length];
                arsenal.scrollButtonPressed(next.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!);
            }, Frames, Warmup)}");

            nav.topBarBackButtonPressed();
            nav.playButtonPressed();
            nav.weaponUpgradesButtonPressed();
            var upgrades = SceneObject.FindObjectOfType<UpgradesMenuButtonsPanelUI>()!;
            output.WriteLine($"  {WindowCase.Measure(host, "upgrades, the camera gliding to the next part every second", frame =>
            {
                if (frame % 60 != 0) return;
                upgrades.upgradeButtonClicked(upgrades.allUpgradeButtons[(upgrades.currentSelectedUpgradeNumber + 1) % 6]);
            }, Frames, Warmup)}");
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

    private static void Open(WindowHost host)
    {
        GameSetup.Install();
        GameServices.CreatePersistentServices();
        var data = GlobalDataHandler.Instance;
        data.StartRoutine(data.initGlobalDataHandler());
        for (int i = 0; i < 6 * 60; i++) host.Frame();
        // Loading gets 360 frames. If it is not done by then, this exception passes the catch for
        // a missing window and ends the run, rather than letting an unfilled menu be timed.
        if (!GlobalGameController.Instance.IsDataLoaded) throw new InvalidOperationException("the data did not load");
        SceneManager.LoadScene("MainMenu");
        for (int i = 0; i < 60; i++) host.Frame();
        MainMenuUINavigator.Instance!.playButtonPressed();
        for (int i = 0; i < 60; i++) host.Frame();
    }
}
