using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Client;

/// <summary>
/// Whether a window can be opened: the window layer reaches the X display named by DISPLAY and, without one, prints
/// warnings and then crashes the process, so the client first looks for the display's socket itself. It only
/// connects and closes: the window layer's own connection is the first the process makes to the display.
/// </summary>
public static partial class DisplayCheck
{
    public const string Advice = "run with --headless, or under a virtual display: xvfb-run -a ./run";

    /// <summary>Null when the display's socket answers; otherwise one line saying what is missing and what to do.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return $"no display to open the window on (DISPLAY is not set); {Advice}";
        var name = DisplayName().Match(display);
        if (!name.Success) return $"DISPLAY=\"{display}\" does not name an X display; {Advice}";
        var host = name.Groups["host"].Value;
        int number = int.Parse(name.Groups["number"].Value, System.Globalization.CultureInfo.InvariantCulture);
        return Answers(host, number) ? null : $"the display \"{display}\" does not answer; {Advice}";
    }

    /// <summary>A local display listens on a Unix socket (abstract or in /tmp/.X11-unix), a remote one on TCP port 6000 + N.</summary>
    static bool Answers(string host, int number)
    {
        if (host is "" or "unix")
            return Connects(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + number))
                || Connects(new UnixDomainSocketEndPoint("/tmp/.X11-unix/X" + number));
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }

    static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }

    [GeneratedRegex(@"^(?<host>[^:]*):(?<number>\d+)(\.\d+)?$")]
    private static partial Regex DisplayName();
}
