using System.Diagnostics;
using Marksman.Engine.Core;
using Marksman.Engine.Hosting;
using Marksman.Engine.Scenes;
using Marksman.Engine.UI;
using Marksman.Game;
using Marksman.Game.Core;
using Marksman.Game.Progression;
using Marksman.Game.Services;
using Marksman.Sdk.Ads;
using Marksman.Sdk.Analytics;

namespace Marksman.Bench;

/// <summary>
/// The persistent services doing their per-frame work in the main menu: the sound service (music
/// option, listener, scene music, click detection on a selected button), the energy timer running
/// below a full bar, the ad overlay following the network, and the analytics and ads stand-ins'
/// frame hooks. Measured against the same menu without the services, then with an ad on screen.
/// A refill (once a minute, a file write) is not steady state: the fill rate is set out of reach.
/// The last figure leaves out the analytics stand-in's own frame hook, to tell its cost from the game's.
/// </summary>
public sealed class ServicesBenchmark : IBenchmark
{
    public string Name => "services";

    // Long enough for the runtime to finish recompiling the hot paths.
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);
    private const int Frames = 20_000;

    public void Run(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "marksman-bench-services-" + Environment.ProcessId);
        try
        {
            var (bare, bareBytes) = Measure(dir, Setup.Bare);
            var (services, bytes) = Measure(dir, Setup.Services);
            var (withAd, adBytes) = Measure(dir, Setup.ServicesWithAd);
            var (_, gameBytes) = Measure(dir, Setup.ServicesWithoutAnalyticsHook);
            output.WriteLine($"main menu frame, no services: {bare:F2} us/frame, {bareBytes / (double)Frames:F1} bytes/frame");
            output.WriteLine($"main menu frame with the services: {services:F2} us/frame (services {services - bare:F2} us)");
            output.WriteLine($"allocated in steady state: {bytes / (double)Frames:F1} bytes/frame, {bytes} bytes in {Frames} frames {Verdict.AtMost("bytes a frame", bytes / (double)Frames, 0)}");
            output.WriteLine($"with an ad on screen: {withAd:F2} us/frame, {adBytes / (double)Frames:F1} bytes/frame, {adBytes} bytes in {Frames} frames {Verdict.AtMost("bytes a frame, ad up", adBytes / (double)Frames, 0)}");
            output.WriteLine($"the same without the analytics stand-in's frame hook: {gameBytes / (double)Frames:F1} bytes/frame, {gameBytes} bytes in {Frames} frames {Verdict.AtMost("bytes a frame, ad up, no analytics hook", gameBytes / (double)Frames, 0)}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private enum Setup { Bare, Services, ServicesWithAd, ServicesWithoutAnalyticsHook }

    private static (double Micros, long Bytes) Measure(string dir, Setup setup)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        using var host = new HeadlessHost(dir);
        GameSetup.Install();
        HouseAdNetwork.ResetInstance(new AdSettings { CountdownSeconds = 9f, AutoCloseSeconds = 1e6f, FirstStartGraceSeconds = 0f });
        if (setup != Setup.Bare)
        {
            GameServices.CreatePersistentServices();
            var data = GlobalDataHandler.Instance;
            data.StartRoutine(data.initGlobalDataHandler());
            host.RunSeconds(6);
            if (!GlobalGameController.Instance.IsDataLoaded) throw new InvalidOperationException("the data did not load");
            GlobalEnergyHandler.Instance.energyBarFillRate = 1e9f;
            GlobalGameController.Instance.forceSetEnergy(5);
            AdsManager.Instance.InitiliaseAds(true);
        }
        SceneManager.LoadScene("MainMenu");
        host.RunFrames(2);
        var canvas = Canvas.Create("Canvas");
        var rt = new RectTransform();
        var button = new SceneObject("Play Button", canvas.SceneObject, rt);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        EventSystem.SetSelected(button);
        // Interstitials show only at a break in play: the result screen's.
        if (setup is Setup.ServicesWithAd or Setup.ServicesWithoutAnalyticsHook)
        {
            AdsManager.ShowInterstitial(AdPlacements.ResultInterstitial);
            if (!HouseAdNetwork.Instance.IsShowing) throw new InvalidOperationException("the interstitial did not come up (see the log's Ads: lines)");
        }
        if (setup == Setup.ServicesWithoutAnalyticsHook) AnalyticsService.ResetInstance(); // unhooks the one the manager started

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp) host.RunFrames(100);
        // The stopwatch is made before the count starts: its 40 bytes are not the frame's.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.RunFrames(Frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (setup is Setup.ServicesWithAd or Setup.ServicesWithoutAnalyticsHook && !HouseAdNetwork.Instance.IsShowing) throw new InvalidOperationException("the ad went away");
        if (setup != Setup.Bare && GlobalEnergyHandler.Instance.currentEnergyTimerValue <= 0f) throw new InvalidOperationException("the energy timer did not run");
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / Frames, allocated);
    }
}
