using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine;

namespace TQ.Network;

/// <summary>
/// The TCP transport: a socket over IPv4 or IPv6, bytes received into a 4 MiB FIFO and split into frames by
/// their length field. A length below the header or above the FIFO cannot start a frame and closes the
/// connection as a protocol error; the server closing in order is reported as a disconnection with code 0.
/// </summary>
public sealed class TcpNetConnection : INetworkConnection
{
    public const int ReceiveBufferSize = 2 * 1024 * 1024;
    public const int FifoSize = 4 * 1024 * 1024;
    public const int HeaderLength = 7;

    /// <summary>
    /// Frames one poll hands over at most; the rest stay buffered for the next poll, so a flood of small frames
    /// reaches the main thread in batches it can deliver within a frame.
    /// </summary>
    public const int MaxFramesPerPoll = 1024;

    /// <summary>The disconnection code of a stream that broke the frame format.</summary>
    public const int ProtocolErrorCode = -2;

    /// <summary>The disconnection code of a server that closed the connection in order.</summary>
    public const int ClosedByServerCode = 0;

    byte[] receivedBuffer = new byte[ReceiveBufferSize];
    readonly byte[] headBuffer = new byte[10];
    volatile bool notifyConnected;
    Socket? socket;
    int receivedLength;
    readonly CircularBuffer readCircularBuffer = new();
    readonly INetworkEventHandler eventHandler;
    int frameBudget;
    bool framesLeftOver;

    public TcpNetConnection(INetworkEventHandler handler)
    {
        eventHandler = handler;
        readCircularBuffer.Allocate(FifoSize);
    }

    public void ConnectServer(string ip, int port)
    {
        Close();
        IPAddress[] addresses;
        try { addresses = Dns.GetHostAddresses(ip); }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Error(e.Message);
            eventHandler.OnDisconnected(this, e is SocketException s ? s.ErrorCode : (int)SocketError.HostNotFound);
            return;
        }
        if (addresses.Length == 0)
        {
            Log.Error("ConnectServer: " + ip + " has no address");
            eventHandler.OnDisconnected(this, (int)SocketError.HostNotFound);
            return;
        }
        bool ipv4 = addresses[0].AddressFamily == AddressFamily.InterNetwork;
        bool isIp = IPAddress.TryParse(ip, out var literal);
        var target = isIp ? literal! : ipv4 ? addresses[0] : addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetworkV6) ?? addresses[0];
        var created = new Socket(ipv4 ? AddressFamily.InterNetwork : AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp)
        {
            Blocking = true,
            NoDelay = true,
        };
        Log.Info("ConnectServer ip:" + ip + " port:" + port + " isIp:" + (isIp ? "True" : "False") + "  mIsInIp4：" + (ipv4 ? "True" : "False") + " ipAddress:" + target);
        socket = created;
        notifyConnected = true;
        _ = ConnectAsync(created, new IPEndPoint(target, port));
    }

    async Task ConnectAsync(Socket connecting, IPEndPoint endPoint)
    {
        try { await connecting.ConnectAsync(endPoint).ConfigureAwait(false); }
        catch (SocketException e)
        {
            Log.Error(e.SocketErrorCode.ToString());
            // Only the current socket's failure reaches the scripts; a replaced one fails silently.
            if (socket == connecting)
            {
                socket = null;
                eventHandler.OnDisconnected(this, (int)e.SocketErrorCode);
            }
            connecting.Dispose();
        }
        catch (ObjectDisposedException) { }
    }

    public void OnUpdate()
    {
        var s = socket;
        if (s is null || !s.Connected) return;
        try
        {
            if (notifyConnected)
            {
                s.Blocking = false;
                eventHandler.OnConnected(this);
                notifyConnected = false;
                return;
            }
            frameBudget = MaxFramesPerPoll;
            if (framesLeftOver)
            {
                // The last poll stopped at its frame budget: the frames it left come before any new bytes.
                framesLeftOver = false;
                if (!OnReceivedData(s) || OutOfFrames()) return;
            }
            // At most a FIFO's worth per poll, so a server that never pauses still lets the network thread go on.
            int budget = FifoSize;
            while (budget > 0 && socket == s)
            {
                int space = readCircularBuffer.GetSpace();
                if (space == 0)
                {
                    // The free bytes lie on both sides of what is buffered (a frame is never longer than the
                    // FIFO, so some are free): moved together, the rest of the frame fits.
                    readCircularBuffer.Compact();
                    space = readCircularBuffer.GetSpace();
                }
                // Never more than the FIFO takes: what stays in the socket is read at the next poll, not lost.
                receivedLength = s.Receive(receivedBuffer, 0, Math.Min(space, receivedBuffer.Length), SocketFlags.None);
                if (receivedLength <= 0)
                {
                    OnSocketClose(ClosedByServerCode);
                    return;
                }
                budget -= receivedLength;
                readCircularBuffer.Write(receivedBuffer, receivedLength);
                if (!OnReceivedData(s) || OutOfFrames()) return;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock) { }
        catch (SocketException e) when (socket == s) { OnSocketClose((int)e.SocketErrorCode); }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    bool OutOfFrames() => framesLeftOver = frameBudget == 0;

    /// <summary>
    /// Hands over every whole frame buffered, up to the poll's budget; false when the stream broke the frame format and was closed, or
    /// when the connection was closed meanwhile (what it buffered is no one's any more).
    /// </summary>
    bool OnReceivedData(Socket polled)
    {
        while (frameBudget > 0 && readCircularBuffer.GetSize() >= 4)
        {
            if (socket != polled) return false;
            readCircularBuffer.GetBuffFromAndLen(headBuffer, 4);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(headBuffer);
            if (length < HeaderLength || length > FifoSize)
            {
                Log.Error("game server frame length " + length + " cannot start a frame; closing the connection");
                OnSocketClose(ProtocolErrorCode);
                return false;
            }
            int l = (int)length;
            if (readCircularBuffer.GetSize() < l)
            {
                Log.Warning("throw mes megLen = {0} " + l);
                return true;
            }
            if (receivedBuffer.Length < l) receivedBuffer = new byte[l];
            readCircularBuffer.Read(receivedBuffer, l);
            frameBudget--;
            eventHandler.OnData(this, receivedBuffer, l);
        }
        return true;
    }

    public void SendDataReliable(byte[] buffer, int length)
    {
        var s = socket;
        if (s is null || !s.Connected) return;
        int sent = 0;
        try
        {
            while (sent < length)
            {
                try { sent += s.Send(buffer, sent, length - sent, SocketFlags.None); }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock) { s.Poll(100_000, SelectMode.SelectWrite); }
            }
        }
        catch (SocketException e) { OnSocketClose((int)e.SocketErrorCode); }
        catch (ObjectDisposedException) { }
    }

    public void SendDataReliable(byte[] buffer) => SendDataReliable(buffer, buffer.Length);

    public void SendDataUnreliable(byte[] buffer) => SendDataReliable(buffer, buffer.Length);

    public void Close()
    {
        var s = socket;
        if (s is null) return;
        Log.Info("socket Close!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!");
        socket = null;
        try { if (s.Connected) s.Shutdown(SocketShutdown.Both); }
        catch (SocketException) { }
        s.Dispose();
    }

    public bool HasConnected() => socket is { Connected: true };

    public void SetTimeout(uint min, uint max) { }

    public uint GetNetworkDelay() => NetworkManager.MAX_NETWORK_DELAY;

    void OnSocketClose(int error)
    {
        var s = socket;
        socket = null;
        s?.Dispose();
        eventHandler.OnDisconnected(this, error);
    }
}
