using Engine;
using TQ.Core;
using TQ.Utility;

namespace TQ.Network;

/// <summary>
/// The client's link to the game server, driven from Lua. Outgoing packets become frames (7-byte header: length,
/// flag byte, sequence; body RSA-encrypted until the AES key is installed, AES or plain after); incoming frames are
/// decoded on the network thread (a 10 ms poll of the current transport) and delivered in the late update: first
/// every connection event ("NET_CONNECTED", "NET_DISCONNECTED"), then every payload as "NET_SERVER_DATA" with a
/// pointer into one delivery buffer, valid only while that message is delivered.
/// Both queues are taken whole under their locks and delivered outside them, so a handler may close or replace
/// the connection, or connect again, while the network thread goes on queueing: what a handler causes waits for
/// the next frame, and what the closed or replaced connection had queued is dropped.
/// </summary>
public partial class NetworkManager : UIPage, INetworkEventHandler
{
    public const string NET_CONNECTED = "NET_CONNECTED";
    public const string NET_DISCONNECTED = "NET_DISCONNECTED";
    public const string NET_SERVER_DATA = "NET_SERVER_DATA";
    public const int MAX_NETWORK_DELAY = 9999;
    public const int MIN_NETWORK_DELAY = 10;
    public const int NEWPKG_HEADER_LENGTH = 4;
    public const int NEWPKG_HEADER_VERSION = 1;
    public const int NEWPKG_HEADER_SEQ = 2;
    public const int NEWPKG_HEADER_ID = 4;
    public const int NEWPKG_HEADER_REQUEST = 8;
    const int HeaderLength = NEWPKG_HEADER_LENGTH + NEWPKG_HEADER_VERSION + NEWPKG_HEADER_SEQ;

    /// <summary>The largest payload a frame may inflate or decrypt to: the TCP receive FIFO's size.</summary>
    public const int MaxPayloadLength = TcpNetConnection.FifoSize;

    /// <summary>
    /// Payload bytes waiting for the main thread above which the network thread stops reading until they are
    /// delivered: a server sending faster than the scripts take it is held back by the transport's own flow
    /// control instead of growing the queue.
    /// </summary>
    public const long MaxQueuedBytes = 4L * MaxPayloadLength;

    /// <summary>Payloads waiting for the main thread above which the network thread stops reading, as above.</summary>
    public const int MaxQueuedPayloads = 4 * TcpNetConnection.MaxFramesPerPoll;

    readonly List<QueuedPayload> netDataList = new();
    long _queuedBytes;
    readonly List<CommandData> netCmdList = new();
    // The batches of one delivery; only the main thread touches them.
    readonly List<CommandData> _deliveringCommands = new();
    readonly List<QueuedPayload> _deliveringPayloads = new();
    readonly byte[] m_RecvBuffer = GC.AllocateArray<byte>(65536, pinned: true);
    volatile INetworkConnection? connection;
    IcmpNetConnection? pingConnection;
    Thread? netPackThread;
    volatile bool netPackThreadStopped;
    float pingTime;
    byte[] m_EncryptBuffer = new byte[131072];
    byte[]? _decrypted;
    volatile string aesPriviteKey = "";
    readonly string rsaClientPrivateKey = PackageSettings.current.rsaClientPrivateKey;
    readonly string rsaServerPublicKey = PackageSettings.current.rsaServerPublicKey;

    /// <summary>Makes the transport of a connect; tests give one that feeds frames by hand.</summary>
    internal Func<bool, INetworkEventHandler, INetworkConnection> connectionFactory =
        static (useTcp, handler) => useTcp ? new TcpNetConnection(handler) : new UdpNetConnection(handler);

    public bool usingTCP { get; set; }
    public bool isShowLog { get; set; }
    public int receiveB, receiveA, sendB, sendA;

    protected override void OnWake()
    {
        base.OnWake();
        pingConnection = new IcmpNetConnection();
        netPackThread = new Thread(NetPackLoop) { IsBackground = true, Name = "game-server network" };
        netPackThread.Start();
    }

    void NetPackLoop()
    {
        INetworkConnection? last = null;
        while (true)
        {
            last = connection;
            if (netPackThreadStopped) break;
            if (last is not null && !QueueFull())
            {
                // The main thread may close this connection while it is being polled: the transports take that
                // (their close needs no lock of this manager), and what the poll still reports is stale.
                try { last.OnUpdate(); }
                catch (Exception e)
                {
                    // A transport fault must not end the thread that every later connection needs.
                    Log.Error("game-server poll failed: " + e.Message);
                }
            }
            Thread.Sleep(10);
        }
        last?.Close();
    }

    bool QueueFull()
    {
        if (Interlocked.Read(ref _queuedBytes) >= MaxQueuedBytes) return true;
        lock (netDataList) return netDataList.Count >= MaxQueuedPayloads;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (netPackThread is null) return;
        netPackThreadStopped = true;
        netPackThread.Join(1000);
        connection?.Close();
        connection = null;
        netPackThread = null;
        aesPriviteKey = "";
    }

    public void ConnectServer(string ip, int port) => ConnectServer(ip, port, usingTCP);

    public void ConnectServer(string ip, int port, bool useTcp)
    {
        ClosePeer();
        var next = connectionFactory(useTcp, this);
        // Current before its connect starts, so that a connect failing at once is reported like any other.
        connection = next;
        aesPriviteKey = "";
        next.ConnectServer(ip, port);
        pingConnection?.ConnectServer(ip, port);
    }

    /// <summary>
    /// Drops the current connection at once, closing it (a connect still under way too, so its socket does not
    /// outlive it). Waits for nothing: no lock of the network thread is taken, and everything the connection
    /// still has queued or reports from a poll in progress is dropped as stale.
    /// </summary>
    public void ClosePeer()
    {
        var current = connection;
        connection = null;
        if (current is null) return;
        if (current.HasConnected()) pingConnection?.Close();
        current.Close();
    }

    public bool HasConnectedPeer() => connection is { } c && c.HasConnected();

    public void SetTimeout(uint min, uint max) => connection?.SetTimeout(min, max);

    public void SetAesPriviteKey(string key) => aesPriviteKey = key;

    public void ResetAesPriviteKey() => aesPriviteKey = "";

    public int GetNetworkDelay()
        => pingConnection is { } probe ? (int)probe.GetNetworkDelay() : connection is { } c ? (int)c.GetNetworkDelay() : MAX_NETWORK_DELAY;

    public void SetKcpEnable(bool enable) => EnetProxy.SetKcpEnable(enable ? 1 : 0);

    /// <summary>Frames the packet (its first two bytes the sequence) and sends it reliably; nothing without a connection.</summary>
    public void SendPackedDataReliable(byte[] lb, bool isEncrpty)
    {
        var current = connection;
        if (current is null) return;
        try
        {
            int length = lb.Length;
            var frame = EncryptAndHandleLength(lb, ref length, isEncrpty);
            current.SendDataReliable(frame, length);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            throw;
        }
    }

    public void SendPackedDataUnreliable(byte[] lb)
    {
        var current = connection;
        if (current is null) return;
        int length = lb.Length;
        var frame = EncryptAndHandleLength(lb, ref length, true);
        current.SendDataUnreliable(frame.AsSpan(0, length).ToArray());
    }
}
