using System.Runtime.InteropServices;

namespace Marksman.Desktop.Platform;

/// <summary>
/// Looks for a display before raylib does: raylib's window set-up carries on into OpenGL after the
/// windowing system refused it, and the process dies with a segfault instead of an error.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Why no window can open here, or null when a display answers (or we cannot tell).</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // Our raylib build speaks X11 only; Wayland desktops serve it through XWayland's DISPLAY.
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            void* connection = ((delegate* unmanaged<byte*, void*>)open)(null);
            if (connection == null) return $"the X display {display} does not answer";
            ((delegate* unmanaged<void*, int>)close)(connection);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
