using System.Runtime.InteropServices;

namespace Client;

/// <summary>
/// Whether a window can be opened: the window layer reaches the X display named by DISPLAY and, without one, prints
/// warnings and then crashes the process, so the client asks the display itself before opening the window.
/// </summary>
public static partial class DisplayCheck
{
    public const string Advice = "run with --headless, or under a virtual display: xvfb-run -a ./run";

    /// <summary>Null when the display answers; otherwise one line saying what is missing and what to do.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return $"no display to open the window on (DISPLAY is not set); {Advice}";
        try
        {
            var connection = XOpenDisplay(null);
            if (connection == 0) return $"the display \"{display}\" does not answer; {Advice}";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library (libX11.so.6) is not installed, so no window can open; {Advice}";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
