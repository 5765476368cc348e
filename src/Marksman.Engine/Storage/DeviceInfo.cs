namespace Marksman.Engine.Storage;

/// <summary>Memory sizes the game uses to pick its graphics quality.</summary>
public static class DeviceInfo
{
    /// <summary>Graphics memory in MB as the host learned it from the driver; 0 when unknown or headless.</summary>
    public static int GraphicsMemoryMB { get; set; }

    /// <summary>System memory in MB from the OS (/proc/meminfo where there is one).</summary>
    public static int SystemMemoryMB => _system ??= ReadSystemMemory();

    private static int? _system;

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
