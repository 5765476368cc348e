namespace Marksman.Engine.Storage;

/// <summary>Memory sizes the game uses to pick its graphics quality.</summary>
public static class DeviceInfo
{
    /// <summary>Graphics memory in MB as the host learned it from the driver; 0 when unknown or headless.</summary>
    /// <summary>The run's own values behind the static façade; a new run starts them afresh.</summary>
    private sealed class RunState
    {
        public int GraphicsMemoryMB;
        public int? _system;
    }

    private static RunState S => Core.GameRun.Current.Get<RunState>();

    public static int GraphicsMemoryMB { get => S.GraphicsMemoryMB; set => S.GraphicsMemoryMB = value; }

    /// <summary>System memory in MB from the OS (/proc/meminfo where there is one).</summary>
    public static int SystemMemoryMB => S._system ??= ReadSystemMemory();

    private static int ReadSystemMemory()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var digits = new string(line.Where(char.IsDigit).ToArray());
                    if (long.TryParse(digits, out long kb)) return (int)(kb / 1024);
                }
            }
        }
        catch (IOException) { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}
