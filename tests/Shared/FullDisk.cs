using System.Diagnostics;

namespace Marksman.Tests;

/// <summary>
/// A real full disk: a small tmpfs mounted over a folder and filled to the last byte, so every
/// write the game makes there fails as it would on the player's full disk. Mounting needs root;
/// <see cref="FullDiskFactAttribute"/> skips a test where it cannot be had.
/// </summary>
public sealed class FullDisk : IDisposable
{
    private const string Size = "256k";
    private readonly string _filler;

    private FullDisk(string folder)
    {
        Folder = folder;
        _filler = Path.Combine(folder, "filler");
    }

    public string Folder { get; }

    /// <summary>Mounts an empty, not yet full, small disk at <paramref name="folder"/> (made when missing).</summary>
    public static FullDisk Mount(string folder)
    {
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={Size}", "tmpfs", folder);
        return new FullDisk(folder);
    }

    /// <summary>Fills what space is left, so the next write fails with "No space left on device".</summary>
    public void Fill()
    {
        using var fs = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        // What the last refused write may have left half in the page cache goes too.
        try { fs.Dispose(); } catch (IOException) { }
    }

    /// <summary>Gives the space back.</summary>
    public void Free() => File.Delete(_filler);

    public void Dispose()
    {
        for (int i = 0; i < 20; i++)
        {
            if (TryRun("umount", Folder)) return;
            Thread.Sleep(50);
        }
        TryRun("umount", "-l", Folder);
    }

    internal static bool Possible { get; } = Probe();

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        string probe = Path.Combine(Path.GetTempPath(), "marksman-full-disk-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(probe);
        bool mounted = TryRun("mount", "-t", "tmpfs", "-o", $"size={Size}", "tmpfs", probe);
        if (mounted) TryRun("umount", probe);
        Directory.Delete(probe);
        return mounted;
    }

    private static void Run(params string[] args)
    {
        if (!TryRun(args)) throw new InvalidOperationException($"{string.Join(' ', args)} failed");
    }

    private static bool TryRun(params string[] args)
    {
        var start = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args.Skip(1)) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}

/// <summary>A test that needs a real full disk; skipped where no small disk can be mounted (not root).</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (!FullDisk.Possible) Skip = "a full disk needs a tmpfs mount, which needs root";
    }
}
