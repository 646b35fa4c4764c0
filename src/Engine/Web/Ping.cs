using System.Net.NetworkInformation;

namespace Engine.Web;

/// <summary>
/// An ICMP echo to an address, started at construction and polled: <see cref="isDone"/> once answered or failed;
/// <see cref="time"/> is the round trip in milliseconds, −1 when no answer came (unreachable, refused, or ICMP
/// not permitted on this machine).
/// </summary>
public sealed class Ping
{
    const int TimeoutMs = 4000;
    readonly Task<int> _echo;

    public Ping(string address) : this(address, Echo(address)) { }

    /// <summary>A ping whose answer comes from <paramref name="echo"/> (the round trip in milliseconds, −1 for none).</summary>
    public Ping(string address, Task<int> echo)
    {
        this.address = address;
        _echo = echo;
    }

    public string address { get; }

    public bool isDone => _echo.IsCompleted;

    public int time => _echo.IsCompletedSuccessfully ? _echo.Result : -1;

    static async Task<int> Echo(string address)
    {
        try
        {
            using var ping = new System.Net.NetworkInformation.Ping();
            var reply = await ping.SendPingAsync(address, TimeoutMs).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? (int)reply.RoundtripTime : -1;
        }
        catch (Exception e) when (e is PingException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return -1;
        }
    }
}
