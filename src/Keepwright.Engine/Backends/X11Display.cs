/*
 * Probes an X server by opening a stream connection and dropping it at once, without speaking the
 * X protocol. The parsed name picks the route, Unix sockets for a local display or TCP for a named
 * host, and a failed connection comes back as false.
 */
using System.Net.Sockets;

namespace Keepwright.Engine.Backends;

/// <summary>Whether an X display named like "$DISPLAY" ("[host]:number[.screen]") takes a connection.</summary>
internal static class X11Display
{
    private const int TCP_BASE = 6000;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    public static bool Accepts(string display)
    {
        if (!TryParse(display, out var host, out int number)) return false;
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            // servers listen on the socket file, on Linux also on the abstract name
            return Connects(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)));
        }
        try
        {
            using var client = new TcpClient();
            // Display 1 means port 6001. Wait gives false after two seconds, while a refusal
            // surfaces as AggregateException and a port out of range as ArgumentException, both
            // caught below.
            return client.ConnectAsync(host, TCP_BASE + number).Wait(Timeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    internal static bool TryParse(string display, out string host, out int number)
    {
        host = string.Empty;
        number = 0;
        // The last colon splits the name, so a host may hold colons itself: "::1:0.1" gives host
        // "::1" and number 0.
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        // NumberStyles.None takes digits only, so an empty number, a sign or a space fails.
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            return socket.ConnectAsync(endPoint).Wait(Timeout) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
