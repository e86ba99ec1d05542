using System.Net.Sockets;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Checks that an X display can be reached before raylib is asked to open a window: raylib's window set-up
/// does not survive a missing display, so the game would otherwise die instead of saying what is wrong.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Where an X display named in DISPLAY listens: a local socket number, or a TCP host and port.</summary>
    public readonly record struct XDisplay(string? Host, int Number);

    /// <summary>Parses "[host]:number[.screen]"; null when the name has another form.</summary>
    public static XDisplay? Parse(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return null;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n > 9999) return null;
        if (host.Contains('/')) return null; // a launchd socket path (XQuartz); checked as a file
        if (host is "" or "unix") return new XDisplay(null, n);
        return new XDisplay(host, n);
    }

    /// <summary>Null when a window can probably be opened; otherwise why not.</summary>
    public static string? Check()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
            return "no X display: DISPLAY is not set (run under a desktop session or xvfb-run)";
        var parsed = Parse(name);
        if (parsed == null)
        {
            int colon = name.LastIndexOf(':');
            string path = colon > 0 ? name[..colon] : name;
            return File.Exists(path) || Directory.Exists(Path.GetDirectoryName(path) ?? "") ? null : $"the X display \"{name}\" cannot be reached";
        }
        var d = parsed.Value;
        try
        {
            if (d.Host == null)
            {
                string sock = $"/tmp/.X11-unix/X{d.Number}";
                if (TryUnix(sock) || TryUnix("\0" + sock)) return null;
                return $"the X display \"{name}\" cannot be reached (nothing listens on {sock})";
            }
            using var tcp = new TcpClient();
            var connect = tcp.ConnectAsync(d.Host, 6000 + d.Number);
            if (connect.Wait(1500) && tcp.Connected) return null;
            return $"the X display \"{name}\" cannot be reached";
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return $"the X display \"{name}\" cannot be reached ({e.GetBaseException().Message})";
        }
    }

    private static bool TryUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
