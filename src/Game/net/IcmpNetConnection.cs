namespace TQ.Network;

/// <summary>
/// The round-trip probe: one engine ping at a time to the server's address, stepped every five seconds by the
/// network manager. Four unanswered steps in a row move the estimate an eighth of the way towards the maximum.
/// </summary>
public sealed class IcmpNetConnection
{
    public const long MAX_NETWORK_DELAY = 9999;
    public const int MAX_RETRY_TIME = 4;

    Engine.Web.Ping? ping;
    string? ipAddr;
    long rtt;
    int timeoutCount;
    /// <summary>Creates pings; tests give a factory that answers on their schedule.</summary>
    internal Func<string, Engine.Web.Ping> pingFactory = address => new Engine.Web.Ping(address);

    public void ConnectServer(string ip, int port) => ipAddr = ip;

    public void Close() => ipAddr = null;

    public uint GetNetworkDelay() => (uint)rtt;

    /// <summary>Takes the pending ping's answer; false while there is none (a failed ping is no answer).</summary>
    public bool IsDone()
    {
        if (ping is null || !ping.isDone || ping.time < 0) return false;
        timeoutCount = 0;
        rtt = ping.time;
        ping = null;
        return true;
    }

    public void TimeOut()
    {
        if (ping is null) return;
        if (++timeoutCount > MAX_RETRY_TIME - 1)
        {
            timeoutCount = 0;
            rtt += (MAX_NETWORK_DELAY - rtt) / 8;
        }
        ping = null;
    }

    public bool Ping()
    {
        if (ping is not null || ipAddr is null) return false;
        ping = pingFactory(ipAddr);
        return true;
    }

    public void ResetPing(long delay)
    {
        ping = null;
        rtt = delay;
    }

    /// <summary>One probe step: take or time out the pending ping, then start the next.</summary>
    public void Step()
    {
        if (!IsDone()) TimeOut();
        Ping();
    }
}
