using System.Diagnostics;
using Marksman.Engine.Core;

namespace Marksman.Desktop.Ui;

/// <summary>Finds a scalable system font the way the desktop itself would pick one.</summary>
public static class FontFinder
{
    /// <summary>
    /// The file fontconfig chooses for <paramref name="pattern"/> ("sans", "sans:bold"), or null when
    /// there is no fontconfig, no answer within two seconds, or the answer is not a TrueType or
    /// OpenType file that exists.
    /// </summary>
    public static string? Find(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(pattern);
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                Log.Warning($"fc-match {pattern} did not answer; using the built-in font");
                return null;
            }
            string file = output.Result.Trim();
            return IsScalableFont(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"No fontconfig ({e.Message}); using the built-in font");
            return null;
        }
    }

    /// <summary>True for an existing file that starts like a TrueType or OpenType font.</summary>
    public static bool IsScalableFont(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            if (f.Read(head) != 4) return false;
            uint tag = (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);
            return tag is 0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
