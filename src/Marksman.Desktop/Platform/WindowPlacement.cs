using Marksman.Engine.Storage;

namespace Marksman.Desktop.Platform;

/// <summary>A rectangle in desktop pixels: a monitor, or a window's client area.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>How the window is shown: in a frame, or borderless over its whole monitor.</summary>
public enum WindowMode
{
    Windowed,
    Borderless,
}

/// <summary>
/// Where the window opens and what of it the game remembers: the windowed size and position, whether
/// it was maximised, and the display mode, kept in the preference store between runs. The window
/// never opens larger than its monitor, nor where no monitor shows it.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string MaximizedKey = "windowMaximized";
    public const string ModeKey = "windowMode";

    /// <summary>Of the window's top edge this much must lie on a monitor for the player to grab it.</summary>
    private const int GrabbableWidth = 100, GrabbableHeight = 40;

    /// <summary>
    /// The window's client size: <paramref name="wanted"/> made no larger than the monitor and no
    /// smaller than the game's minimum.
    /// </summary>
    public static (int Width, int Height) Fit((int Width, int Height) wanted, ScreenRect monitor, (int Width, int Height) minimum)
    {
        int w = Math.Clamp(wanted.Width, minimum.Width, Math.Max(minimum.Width, monitor.Width));
        int h = Math.Clamp(wanted.Height, minimum.Height, Math.Max(minimum.Height, monitor.Height));
        return (w, h);
    }

    /// <summary>
    /// The first window's size on a screen scaled by <paramref name="scale"/> (150 %, 200 %): grown by
    /// it, so the UI is as large as the desktop's own, but to no more than 90 % of the monitor, which
    /// leaves the title bar and the task bar in sight. An unscaled screen keeps the size as it is.
    /// </summary>
    public static (int Width, int Height) Grown((int Width, int Height) size, float scale, ScreenRect monitor)
    {
        if (!(scale > 1f)) return size;
        float room = 0.9f * MathF.Min(monitor.Width / (float)size.Width, monitor.Height / (float)size.Height);
        float k = MathF.Max(1f, MathF.Min(scale, room));
        return ((int)MathF.Round(size.Width * k), (int)MathF.Round(size.Height * k));
    }

    /// <summary>The position that centres a window of <paramref name="size"/> on <paramref name="monitor"/>.</summary>
    public static (int X, int Y) Centre((int Width, int Height) size, ScreenRect monitor) =>
        (monitor.X + (monitor.Width - size.Width) / 2, monitor.Y + Math.Max(0, (monitor.Height - size.Height) / 2));

    /// <summary>True when enough of the window's top edge lies on one of the monitors to drag it by.</summary>
    public static bool Reachable(ScreenRect window, IEnumerable<ScreenRect> monitors)
    {
        foreach (var m in monitors)
        {
            int overlapW = Math.Min(window.Right, m.Right) - Math.Max(window.X, m.X);
            int overlapH = Math.Min(window.Y + GrabbableHeight, m.Bottom) - Math.Max(window.Y, m.Y);
            if (overlapW >= Math.Min(GrabbableWidth, window.Width) && overlapH >= GrabbableHeight / 2) return true;
        }
        return false;
    }

    /// <summary>The windowed rectangle remembered from the last run, or null when there is none.</summary>
    public static ScreenRect? Remembered()
    {
        if (!Preferences.HasKey(WidthKey) || !Preferences.HasKey(HeightKey)) return null;
        int w = Preferences.GetInt(WidthKey), h = Preferences.GetInt(HeightKey);
        if (w <= 0 || h <= 0) return null;
        return new ScreenRect(Preferences.GetInt(XKey), Preferences.GetInt(YKey), w, h);
    }

    public static bool RememberedMaximized => Preferences.GetInt(MaximizedKey, 0) != 0;

    public static WindowMode RememberedMode => Preferences.GetInt(ModeKey, 0) == 1 ? WindowMode.Borderless : WindowMode.Windowed;

    /// <summary>Keeps the state for the next run; each key is written only when it changed.</summary>
    public static void Remember(ScreenRect windowed, bool maximized, WindowMode mode)
    {
        SetIfChanged(XKey, windowed.X);
        SetIfChanged(YKey, windowed.Y);
        SetIfChanged(WidthKey, windowed.Width);
        SetIfChanged(HeightKey, windowed.Height);
        SetIfChanged(MaximizedKey, maximized ? 1 : 0);
        SetIfChanged(ModeKey, mode == WindowMode.Borderless ? 1 : 0);
    }

    private static void SetIfChanged(string key, int value)
    {
        if (!Preferences.HasKey(key) || Preferences.GetInt(key) != value) Preferences.SetInt(key, value);
    }

    /// <summary>
    /// The frame rate the window runs at: the game's own while it has the focus, at most 10 a second
    /// while it has not, so a game left behind another program costs little.
    /// </summary>
    public static int FrameCap(int wanted, bool focused)
    {
        const int Unfocused = 10;
        if (focused) return Math.Max(0, wanted);
        return wanted is > 0 and < Unfocused ? wanted : Unfocused;
    }
}
