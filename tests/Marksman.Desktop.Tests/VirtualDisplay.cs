using System.Diagnostics;

namespace Marksman.Desktop.Tests;

/// <summary>
/// An Xvfb server for one test. Xvfb picks a free display itself and writes its number to us once
/// it accepts clients, so parallel runs on one machine never collide.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const string Server = "/usr/bin/Xvfb";
    private readonly Process _process;

    private VirtualDisplay(Process process, string name)
    {
        _process = process;
        Name = name;
    }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    public static bool Installed => File.Exists(Server);

    /// <param name="authority">An X authority file whose cookie the server demands of every client; none when null.</param>
    public static VirtualDisplay Start(int width = 1280, int height = 720, string? authority = null)
    {
        var start = new ProcessStartInfo(Server)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        if (authority != null)
        {
            start.ArgumentList.Add("-auth");
            start.ArgumentList.Add(authority);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        return new VirtualDisplay(process, ":" + line.Result.Trim());
    }

    /// <summary>Writes an X authority file with one MIT-MAGIC-COOKIE-1 that serves any display of any host.</summary>
    public static void WriteAuthority(string path)
    {
        var cookie = Guid.NewGuid().ToByteArray();
        var name = "MIT-MAGIC-COOKIE-1"u8.ToArray();
        var bytes = new List<byte> { 0xFF, 0xFF, 0, 0, 0, 0, 0, (byte)name.Length };
        bytes.AddRange(name);
        bytes.Add(0);
        bytes.Add((byte)cookie.Length);
        bytes.AddRange(cookie);
        File.WriteAllBytes(path, bytes.ToArray());
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}

/// <summary>
/// A test that needs a real window. It runs wherever Xvfb is installed; without Xvfb it is skipped,
/// except on CI (CI=true), where it runs and fails so a broken machine cannot pass quietly.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!ci && !VirtualDisplay.Installed) Skip = $"{VirtualDisplay.Server} is not installed (apt-get install -y xvfb fonts-dejavu-core)";
    }
}
