using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace DevServer.Http;

/// <summary>
/// How many connections the process may hold open at once: its file-descriptor limit (the soft limit raised to the
/// hard one first) less those already open and a reserve. The reserve is what the runtime needs to start a thread,
/// load a library, open a served file or the request log; without it the runtime aborts ("Out of memory.") once
/// the descriptors run out. Connections past the budget are answered 503 and closed.
/// </summary>
public static partial class DescriptorBudget
{
    const int RlimitNofile = 7;

    public static int Connections()
    {
        long limit = RaiseLimit();
        int open;
        try { open = Directory.GetFiles("/proc/self/fd").Length; }
        catch (IOException) { open = 64; }
        long reserve = Math.Max(32, limit / 8);
        return (int)Math.Clamp(limit - open - reserve, 1, 100_000);
    }

    /// <summary>Whether a failure says the process (or the system) has no file descriptor left.</summary>
    public static bool IsShortage(Exception e) => e switch
    {
        SocketException s => s.SocketErrorCode is SocketError.TooManyOpenSockets or SocketError.NoBufferSpaceAvailable,
        // On Unix an I/O failure carries its errno: EMFILE (24) or ENFILE (23).
        IOException io => io.HResult is 24 or 23 || io.InnerException is { } inner && IsShortage(inner),
        _ => false,
    };

    /// <summary>The soft descriptor limit, raised to the hard limit where that is allowed.</summary>
    static long RaiseLimit()
    {
        if (getrlimit(RlimitNofile, out var limit) != 0) return 1024;
        if (limit.Current < limit.Maximum)
        {
            var raised = limit with { Current = limit.Maximum };
            if (setrlimit(RlimitNofile, in raised) == 0) limit = raised;
        }
        return (long)Math.Min(limit.Current, int.MaxValue);
    }

    [StructLayout(LayoutKind.Sequential)]
    record struct Limit(ulong Current, ulong Maximum);

    [LibraryImport("libc.so.6")]
    private static partial int getrlimit(int resource, out Limit limit);

    [LibraryImport("libc.so.6")]
    private static partial int setrlimit(int resource, in Limit limit);
}
