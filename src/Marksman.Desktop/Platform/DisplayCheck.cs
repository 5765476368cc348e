using System.Globalization;
using System.Net.Sockets;

namespace Marksman.Desktop.Platform;

/// <summary>
/// Looks for a display before raylib does: raylib carries on into OpenGL after the windowing system
/// refused it, and the process dies with a segfault instead of an error. The check uses no
/// windowing library: it finds the X server's socket (a local one among the system's listening
/// sockets, without connecting) and then says hello to it as any X client does, with the user's
/// cookie from the X authority file, so a server that would refuse raylib refuses us first. An X
/// server may also refuse a connection that comes right on the heels of one that closed (Xvfb does,
/// a few times in a hundred; this is what crashed about one launch in eleven when the check opened
/// and closed Xlib just before raylib), so raylib's own connection waits a moment after ours.
/// </summary>
public static class DisplayCheck
{
    /// <summary>
    /// Why no window can open here, or null when a display answered. On X11 systems the answer is
    /// "no display" whenever one cannot be proved: a name the check cannot read is no display, since
    /// raylib would only crash on it.
    /// </summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // Our raylib build speaks X11 only; Wayland desktops serve it through XWayland's DISPLAY.
        string? raw = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(raw)) return "DISPLAY is not set";
        string display = Engine.Core.Log.Escape(raw);
        // The window library reads the authority file too, and would wait on a pipe or read a device for ever.
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } authority
            && Engine.Storage.AtomicFile.WhyNotRegular(authority) is { } notAFile && notAFile != Engine.Storage.AtomicFile.Missing)
            return $"XAUTHORITY names {Engine.Core.Log.Escape(authority)}, which {notAFile}";
        if (Endpoints(raw) is not { Count: > 0 } endpoints)
            return $"DISPLAY is \"{display}\", which names no X display (it should read like :0 or host:0.0)";
        var listening = ListeningLocalSockets();
        foreach (var endpoint in endpoints)
        {
            if (endpoint is UnixDomainSocketEndPoint local && !(listening?.Contains(local.ToString()!) ?? File.Exists(local.ToString()!)))
                continue;
            string? refusal = Hello(endpoint, raw);
            if (refusal == NoAnswer) continue;
            // Let the server finish with our connection before raylib opens its own.
#pragma warning disable RS0030 // the host may block: this is before the first frame
            Thread.Sleep(50);
#pragma warning restore RS0030
            return refusal == null ? null : $"the X display {display} refuses the game ({refusal})";
        }
        return $"the X display {display} does not answer";
    }

    private const string NoAnswer = "no answer";

    /// <summary>An authority file holds a few cookies; a megabyte is not one.</summary>
    private const int MaxAuthorityBytes = 1024 * 1024;

    /// <summary>
    /// Opens a connection and sends the X11 connection set-up; null when the server accepts it,
    /// <see cref="NoAnswer"/> when nothing answers, else the server's reason for refusing.
    /// </summary>
    private static string? Hello(System.Net.EndPoint endpoint, string display)
    {
        try
        {
            using var socket = endpoint is UnixDomainSocketEndPoint
                ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
                : new Socket(SocketType.Stream, ProtocolType.Tcp);
            socket.ReceiveTimeout = 3000;
            socket.SendTimeout = 3000;
            if (!socket.ConnectAsync(endpoint).Wait(TimeSpan.FromSeconds(3)) || !socket.Connected) return NoAnswer;
            var (name, data) = Cookie(display);
            var request = new List<byte> { (byte)'l', 0, 11, 0, 0, 0, (byte)name.Length, (byte)(name.Length >> 8), (byte)data.Length, (byte)(data.Length >> 8), 0, 0 };
            request.AddRange(Padded(name));
            request.AddRange(Padded(data));
            socket.Send(request.ToArray());
            var head = new byte[8];
            int got = 0;
            while (got < head.Length)
            {
                int n = socket.Receive(head, got, head.Length - got, SocketFlags.None);
                if (n == 0) return "it closed the connection";
                got += n;
            }
            if (head[0] == 1) return null;
            int words = head[6] | (head[7] << 8);
            var rest = new byte[Math.Min(words * 4, 4096)];
            got = 0;
            while (got < rest.Length)
            {
                int n = socket.Receive(rest, got, rest.Length - got, SocketFlags.None);
                if (n == 0) break;
                got += n;
            }
            int reasonLength = head[0] == 0 ? head[1] : got;
            string reason = System.Text.Encoding.ASCII.GetString(rest, 0, Math.Min(reasonLength, got)).Trim('\0', ' ', '\n');
            return reason.Length > 0 ? reason : "it asks for an authorisation the game does not have";
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or NotSupportedException or IOException)
        {
            return NoAnswer;
        }
    }

    private static byte[] Padded(byte[] bytes)
    {
        var padded = new byte[(bytes.Length + 3) & ~3];
        bytes.CopyTo(padded, 0);
        return padded;
    }

    /// <summary>
    /// The MIT-MAGIC-COOKIE-1 for the display from $XAUTHORITY (else ~/.Xauthority), as Xlib would
    /// pick it: this host's or a wildcard entry for the display's number; none when there is none.
    /// </summary>
    private static (byte[] Name, byte[] Data) Cookie(string display)
    {
        string file = Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } x
            ? x : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".Xauthority");
        int colon = display.LastIndexOf(':');
        string number = display[(colon + 1)..].Split('.')[0];
        string host = Environment.MachineName;
        try
        {
            // Only a regular file of a sane size: $XAUTHORITY naming a pipe or /dev/zero would hang the start.
            var bytes = Engine.Storage.AtomicFile.TryReadAllBytes(file, MaxAuthorityBytes, out _) ?? [];
            int p = 0;
            byte[] Field()
            {
                int length = (bytes[p] << 8) | bytes[p + 1];
                var field = bytes.AsSpan(p + 2, length).ToArray();
                p += 2 + length;
                return field;
            }
            while (p + 2 <= bytes.Length)
            {
                int family = (bytes[p] << 8) | bytes[p + 1];
                p += 2;
                string address = System.Text.Encoding.ASCII.GetString(Field());
                string num = System.Text.Encoding.ASCII.GetString(Field());
                var name = Field();
                var data = Field();
                bool hostMatches = family == 65535 || (family == 256 && address == host);
                if (hostMatches && (num.Length == 0 || num == number) && System.Text.Encoding.ASCII.GetString(name) == "MIT-MAGIC-COOKIE-1")
                    return (name, data);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException) { }
        return ([], []);
    }

    /// <summary>
    /// The local sockets that accept connections ("@name" for abstract ones), from /proc/net/unix;
    /// null where the system does not list them.
    /// </summary>
    private static HashSet<string>? ListeningLocalSockets()
    {
        try
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var line in File.ReadLines("/proc/net/unix").Skip(1))
            {
                // Num RefCount Protocol Flags Type St Inode Path; flag 0x10000 marks a listening socket.
                var f = line.Split(' ', 8, StringSplitOptions.RemoveEmptyEntries);
                if (f.Length == 8 && int.TryParse(f[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int flags) && (flags & 0x10000) != 0)
                    set.Add(f[7]);
            }
            return set;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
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

}
