using System.Net;
using System.Runtime.InteropServices;
using Engine;

namespace Platform.Enet;

/// <summary>
/// The reliable-UDP library as the game's transport calls it: one client host, peers made by connect, events
/// taken one per tick, packets freed by their data pointer. Every call runs under one lock, since the main thread
/// sends and closes while the network thread ticks. The library's second protocol mode is not served here: the
/// switch is recorded, logged once, and connections stay on ENet.
/// </summary>
public static class EnetClient
{
    public const int EventNone = 0, EventConnect = 1, EventDisconnect = 2, EventReceive = 3;

    static readonly object Gate = new();
    static readonly Dictionary<IntPtr, IntPtr> PacketsByData = new();
    static readonly Dictionary<IntPtr, long> ConnectStarted = new();
    static readonly Dictionary<IntPtr, uint> RoundTrips = new();
    static IntPtr _host;
    static bool _initialized;

    /// <summary>Whether the other protocol mode was asked for; it is recorded only.</summary>
    public static bool kcpEnabled { get; private set; }

    public static void initialize()
    {
        lock (Gate)
        {
            if (_initialized) return;
            if (EnetNative.enet_initialize() != 0) throw new InvalidOperationException("the reliable-UDP library did not initialise");
            _host = EnetNative.enet_host_create_client(IntPtr.Zero, 8, 2, 0, 0);
            if (_host == IntPtr.Zero) throw new InvalidOperationException("the reliable-UDP library made no client host");
            _initialized = true;
        }
    }

    /// <summary>A peer connecting to <paramref name="ip"/>:<paramref name="port"/>, or 0 when the address does not resolve.</summary>
    public static IntPtr connect_server(string ip, uint port)
    {
        lock (Gate)
        {
            if (!_initialized) return IntPtr.Zero;
            var address = new EnetAddress { port = (ushort)port };
            if (IPAddress.TryParse(ip, out var literal) && literal.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                address.host = BitConverter.ToUInt32(literal.GetAddressBytes());
            else if (EnetNative.enet_address_set_host(ref address, ip) != 0) return IntPtr.Zero;
            var peer = EnetNative.enet_host_connect(_host, ref address, 2, 0);
            if (peer != IntPtr.Zero) ConnectStarted[peer] = Environment.TickCount64;
            return peer;
        }
    }

    public static void close_peer(IntPtr peer)
    {
        lock (Gate)
        {
            if (!_initialized || peer == IntPtr.Zero) return;
            EnetNative.enet_peer_disconnect_now(peer, 0);
            ConnectStarted.Remove(peer);
            RoundTrips.Remove(peer);
        }
    }

    /// <summary>One event: 0 none now, 1 a peer connected, 2 a peer disconnected, 3 a packet for the peer.</summary>
    public static int tick(out IntPtr peer, out IntPtr data, out uint length)
    {
        peer = data = IntPtr.Zero;
        length = 0;
        lock (Gate)
        {
            if (!_initialized) return EventNone;
            int got = EnetNative.enet_host_service(_host, out var e, 0);
            if (got < 0) return EventNone;
            if (got == 0) return EventNone;
            peer = e.peer;
            switch (e.type)
            {
                case EnetEventType.Connect:
                    if (ConnectStarted.Remove(peer, out var started)) RoundTrips[peer] = (uint)(Environment.TickCount64 - started);
                    return EventConnect;
                case EnetEventType.Disconnect:
                    ConnectStarted.Remove(peer);
                    RoundTrips.Remove(peer);
                    return EventDisconnect;
                case EnetEventType.Receive:
                    var head = Marshal.PtrToStructure<EnetPacket>(e.packet);
                    data = head.data;
                    length = (uint)head.dataLength;
                    PacketsByData[data] = e.packet;
                    return EventReceive;
                default:
                    return EventNone;
            }
        }
    }

    public static unsafe int send_data_reliable(IntPtr peer, IntPtr bytes, int length) => Send(peer, bytes, length, EnetNative.PacketFlagReliable);

    public static int send_data_unreliable(IntPtr peer, IntPtr bytes, int length) => Send(peer, bytes, length, EnetNative.PacketFlagUnsequenced);

    static unsafe int Send(IntPtr peer, IntPtr bytes, int length, uint flags)
    {
        lock (Gate)
        {
            if (!_initialized || peer == IntPtr.Zero) return -1;
            int result = EnetNative.Send(peer, new ReadOnlySpan<byte>((void*)bytes, length), flags);
            EnetNative.enet_host_flush(_host);
            return result;
        }
    }

    /// <summary>Frees the packet whose data a tick handed out; anything else is ignored.</summary>
    public static int free_data(IntPtr data)
    {
        lock (Gate)
        {
            if (!PacketsByData.Remove(data, out var packet)) return -1;
            EnetNative.enet_packet_destroy(packet);
            return 0;
        }
    }

    public static void set_peer_time_out(IntPtr peer, uint limit, uint minimum, uint maximum)
    {
        lock (Gate)
        {
            if (_initialized && peer != IntPtr.Zero) EnetNative.enet_peer_timeout(peer, limit, minimum, maximum);
        }
    }

    /// <summary>The peer's round trip as measured by its connect handshake, in milliseconds; 0 before it connected.</summary>
    public static uint get_network_delay(IntPtr peer)
    {
        lock (Gate) return RoundTrips.GetValueOrDefault(peer);
    }

    public static void set_kcp_enable(int enable)
    {
        lock (Gate)
        {
            bool on = enable != 0;
            if (on && !kcpEnabled) Log.Warning("reliable UDP: the second protocol mode is not available; connections stay on ENet");
            kcpEnabled = on;
        }
    }
}
