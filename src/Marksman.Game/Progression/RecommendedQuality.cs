using System.Globalization;
using Marksman.Engine.Core;
using Marksman.Engine.Rendering;

namespace Marksman.Game.Progression;

/// <summary>The graphics quality the machine's memory suggests: a default the options may override.</summary>
public static class RecommendedQuality
{
    private sealed class RunState
    {
        public bool High;
    }

    /// <summary>The recommended quality, from the machine's memory; each run starts without one.</summary>
    public static bool High { get => GameRun.Current.Get<RunState>().High; set => GameRun.Current.Get<RunState>().High = value; }

    /// <summary>More than 1400 MB of system memory is high quality; graphics memory is only logged.</summary>
    public static void Recommend(int systemMemoryMB, int graphicsMemoryMB)
    {
        var culture = CultureInfo.InvariantCulture;
        Log.Info("RAM " + systemMemoryMB.ToString(culture) + " MB");
        Log.Info("Graphics memory: " + graphicsMemoryMB.ToString(culture) + " MB");
        High = systemMemoryMB > 1400;
        Log.Info(High ? "High quality set." : "Low quality set.");
        RenderSettings.HighQuality = High;
    }
}
