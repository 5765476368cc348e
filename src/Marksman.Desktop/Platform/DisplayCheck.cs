using System.Globalization;
using System.Net.Sockets;

namespace Marksman.Desktop.Platform;

/// <summary>
/// Looks for a display before raylib does: raylib carries on into OpenGL after the windowing system
/// refused it, and the process dies with a segfault instead of an error. The check touches no
/// windowing library: opening and closing an X connection through Xlib in-process before raylib
/// opened its own crashed about one launch in eleven. It only knocks on the X server's socket.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open here, or null when a display answers (or we cannot tell).</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // Our raylib build speaks X11 only; Wayland desktops serve it through XWayland's DISPLAY.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (Endpoints(display) is not { Count: > 0 } endpoints) return null;
        foreach (var endpoint in endpoints)
            if (Answers(endpoint)) return null;
        return $"the X display {display} does not answer";
    }

    /// <summary>
    /// Where the server of <paramref name="display"/> listens: "[host]:number[.screen]" names the
    /// local socket (abstract and in /tmp/.X11-unix) or, with a host, TCP port 6000 + number;
    /// "/path:number" names a socket path. Null when the name is not of a form we know.
    /// </summary>
    public static List<System.Net.EndPoint>? Endpoints(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 59535) return null;
        var list = new List<System.Net.EndPoint>();
        if (host.StartsWith('/'))
        {
            list.Add(new UnixDomainSocketEndPoint(display));
            list.Add(new UnixDomainSocketEndPoint(host));
        }
        else if (host is "" or "unix")
        {
            string path = string.Create(CultureInfo.InvariantCulture, $"/tmp/.X11-unix/X{number}");
            if (OperatingSystem.IsLinux()) list.Add(new UnixDomainSocketEndPoint("\0" + path));
            list.Add(new UnixDomainSocketEndPoint(path));
        }
        else
        {
            list.Add(new System.Net.DnsEndPoint(host.Trim('[', ']'), 6000 + number));
        }
        return list;
    }

    private static bool Answers(System.Net.EndPoint endpoint)
    {
        var family = endpoint is UnixDomainSocketEndPoint ? AddressFamily.Unix : AddressFamily.Unspecified;
        try
        {
            using var socket = family == AddressFamily.Unix
                ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
                : new Socket(SocketType.Stream, ProtocolType.Tcp);
            var connecting = socket.ConnectAsync(endpoint);
            return connecting.Wait(TimeSpan.FromSeconds(3)) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
