using System.IO.Compression;
using System.Net;
using Platform.Enet;

namespace DevServer.Game;

/// <summary>
/// The dev game server's reliable-UDP side on a loopback port: one session per peer. Frames go out as a packet of
/// '0' and the frame, or, from 256 bytes, as a packet of 'z' and the frame's raw DEFLATE.
/// </summary>
public sealed class GameEnetServer : IDisposable
{
    const int ZipFrom = 256;
    readonly IntPtr _host;
    readonly Thread _thread;
    readonly Dictionary<IntPtr, GameSession> _sessions = new();
    readonly List<(IntPtr peer, byte[] packet)> _outgoing = new();
    readonly List<IntPtr> _closing = new();
    volatile bool _stop;

    public event Action<GameSession>? SessionStarted;

    public GameEnetServer(int port)
    {
        if (EnetNative.enet_initialize() != 0) throw new InvalidOperationException("the reliable-UDP library did not initialise");
        var address = new EnetAddress { host = BitConverter.ToUInt32(IPAddress.Loopback.GetAddressBytes()), port = (ushort)port };
        _host = EnetNative.enet_host_create(ref address, 32, 2, 0, 0);
        if (_host == IntPtr.Zero) throw new InvalidOperationException($"the reliable-UDP port {port} cannot be bound");
        Port = port;
        _thread = new Thread(Loop) { IsBackground = true, Name = "dev game server (reliable UDP)" };
        _thread.Start();
    }

    public int Port { get; }

    unsafe void Loop()
    {
        while (!_stop)
        {
            lock (_outgoing)
            {
                foreach (var (peer, packet) in _outgoing) EnetNative.Send(peer, packet, EnetNative.PacketFlagReliable);
                _outgoing.Clear();
                foreach (var peer in _closing) EnetNative.enet_peer_disconnect(peer, 0);
                _closing.Clear();
            }
            if (EnetNative.enet_host_service(_host, out var e, 5) <= 0) continue;
            switch (e.type)
            {
                case EnetEventType.Connect:
                    var peer = e.peer;
                    var session = new GameSession(frame => Queue(peer, frame), () => { lock (_outgoing) _closing.Add(peer); });
                    _sessions[peer] = session;
                    SessionStarted?.Invoke(session);
                    break;
                case EnetEventType.Receive:
                    var head = *(EnetPacket*)e.packet;
                    var frame = new ReadOnlySpan<byte>((void*)head.data, (int)head.dataLength).ToArray();
                    EnetNative.enet_packet_destroy(e.packet);
                    if (_sessions.TryGetValue(e.peer, out var s) && frame.Length >= ServerFrames.HeaderLength) s.OnFrame(frame);
                    break;
                case EnetEventType.Disconnect:
                    _sessions.Remove(e.peer);
                    break;
            }
        }
    }

    void Queue(IntPtr peer, byte[] frame)
    {
        byte[] packet;
        if (frame.Length >= ZipFrom)
        {
            using var zipped = new MemoryStream();
            zipped.WriteByte((byte)'z');
            using (var deflate = new DeflateStream(zipped, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(frame);
            packet = zipped.ToArray();
        }
        else packet = [(byte)'0', .. frame];
        lock (_outgoing) _outgoing.Add((peer, packet));
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(1000);
        EnetNative.enet_host_destroy(_host);
    }
}
