using System.Diagnostics;
using Marksman.Engine.Storage;

namespace Marksman.Engine.Core;

/// <summary>The running application: quitting, background state, frame rate, and leaving for the store page.</summary>
public static class Application
{
    /// <summary>The game's store page. A setting: MARKSMAN_STORE_URL overrides it.</summary>
    public const string DefaultStorePageUrl = "https://marksman-game.example/store";

    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public string StorePageUrl = Environment.GetEnvironmentVariable("MARKSMAN_STORE_URL") is { Length: > 0 } url ? url : DefaultStorePageUrl;
        public Action<string> UrlOpener = OpenWithDesktop;
        public int TargetFrameRate = 60;
        public bool QuitRequested;
        public bool InBackground;
    }

    private static RunState S => GameRun.Current.Get<RunState>();

    public static string StorePageUrl { get => S.StorePageUrl; set => S.StorePageUrl = value; }

    /// <summary>Opens an address in the desktop's browser; headless hosts replace it with nothing.</summary>
    public static Action<string> UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }

    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static bool QuitRequested { get => S.QuitRequested; private set => S.QuitRequested = value; }
    public static bool InBackground { get => S.InBackground; internal set => S.InBackground = value; }
    public static string PersistentDataPath => DataPaths.Writable;
    public static string StreamingAssetsPath => DataPaths.StreamingAssets;

    public static void Quit() => QuitRequested = true;

    /// <summary>Opens the game's own store page (the rating prompt sends players there).</summary>
    public static void OpenStorePage()
    {
        Log.Info($"Opening the store page {StorePageUrl}");
        UrlOpener(StorePageUrl);
    }

    private static void OpenWithDesktop(string url)
    {
        // Only web addresses go to the opener, and as one argument: nothing in the text reaches a shell.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Refused to open {url}: not a web address");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"No desktop opener for {url}: {e.Message}");
        }
    }
}
