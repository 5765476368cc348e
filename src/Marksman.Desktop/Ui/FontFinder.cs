using System.Diagnostics;
using Marksman.Engine.Core;
using Marksman.Engine.Storage;

namespace Marksman.Desktop.Ui;

/// <summary>
/// Where the UI's fonts come from: the DejaVu Sans files shipped in the game's Fonts folder, on every
/// system, so text looks the same everywhere; the system's own fonts only lend the glyphs the shipped
/// family lacks.
/// </summary>
public static class FontFinder
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>The shipped font file for the weight, beside the executable.</summary>
    public static string Shipped(bool bold, string? appFolder = null) =>
        Path.Combine(appFolder ?? DataPaths.AppFolder, "Fonts", bold ? BoldFile : RegularFile);

    /// <summary>
    /// The system font files to borrow missing glyphs from, best first, for the weight: on Windows
    /// from its fonts folder, on macOS from the system's font folders, on Linux the one fontconfig
    /// picks. Only files that exist and are TrueType or OpenType count.
    /// </summary>
    public static IEnumerable<string> SystemFallbacks(DesktopSystem system, bool bold, Func<string, string?> environment)
    {
        foreach (var file in SystemCandidates(system, bold, environment))
            if (IsScalableFont(file)) yield return file;
    }

    /// <summary>The candidate files as paths on that system, whether they exist or not.</summary>
    public static IEnumerable<string> SystemCandidates(DesktopSystem system, bool bold, Func<string, string?> environment)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                string windows = (environment("WINDIR") is { Length: > 0 } w ? w : @"C:\Windows").TrimEnd('\\', '/');
                // Segoe UI and Arial read like the shipped face; Segoe UI Symbol has the arrows and
                // signs neither has.
                foreach (var name in bold ? ["segoeuib.ttf", "arialbd.ttf"] : new[] { "segoeui.ttf", "arial.ttf" })
                    yield return $@"{windows}\Fonts\{name}";
                yield return $@"{windows}\Fonts\seguisym.ttf";
                break;
            case DesktopSystem.MacOS:
                // Collections (.ttc) hold several faces raylib cannot tell apart, so only single files.
                yield return bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf";
                yield return "/System/Library/Fonts/Supplemental/Arial Unicode.ttf";
                yield return "/Library/Fonts/Arial Unicode.ttf";
                break;
            default:
                if (FontConfigMatch(bold ? "sans:bold" : "sans") is { } file) yield return file;
                break;
        }
    }

    /// <summary>
    /// The file fontconfig chooses for <paramref name="pattern"/> ("sans", "sans:bold"), or null when
    /// there is no fontconfig or no answer within two seconds.
    /// </summary>
    public static string? FontConfigMatch(string pattern)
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
                Log.Warning($"fc-match {pattern} did not answer; no system font lends missing glyphs");
                return null;
            }
            string file = output.Result.Trim();
            return file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"No fontconfig ({e.Message}); no system font lends missing glyphs");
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
