using System.Net;
using BenchmarkDotNet.Attributes;
using Platform.Enet;

namespace Bench;

/// <summary>Reliable-UDP round trips on loopback: a 64-byte packet to an echoing ENet host and back, through the client layer.</summary>
public class EnetRoundTripBench
{
    IntPtr _server, _peer;
    Thread _echo = null!;
    volatile bool _stop;
    readonly byte[] _packet = new byte[64];

    [GlobalSetup]
    public void Setup()
    {
        EnetClient.initialize();
        var address = new EnetAddress { host = BitConverter.ToUInt32(IPAddress.Loopback.GetAddressBytes()), port = 0 };
        for (ushort port = 47000; port < 47100 && _server == IntPtr.Zero; port++)
        {
            address.port = port;
            _server = EnetNative.enet_host_create(ref address, 4, 2, 0, 0);
        }
        _echo = new Thread(Echo) { IsBackground = true };
        _echo.Start();
        _peer = EnetClient.connect_server("127.0.0.1", address.port);
        while (EnetClient.tick(out _, out _, out _) != EnetClient.EventConnect) Thread.Sleep(1);
    }

    unsafe void Echo()
    {
        while (!_stop)
        {
            if (EnetNative.enet_host_service(_server, out var e, 1) <= 0 || e.type != EnetEventType.Receive) continue;
            var head = *(EnetPacket*)e.packet;
            EnetNative.Send(e.peer, new ReadOnlySpan<byte>((void*)head.data, (int)head.dataLength), EnetNative.PacketFlagReliable);
            EnetNative.enet_host_flush(_server);
            EnetNative.enet_packet_destroy(e.packet);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _echo.Join();
        EnetClient.close_peer(_peer);
        EnetNative.enet_host_destroy(_server);
    }

    [Benchmark]
    public unsafe int RoundTrip()
    {
        fixed (byte* p = _packet) EnetClient.send_data_reliable(_peer, (IntPtr)p, _packet.Length);
        while (true)
        {
            int kind = EnetClient.tick(out _, out var data, out var length);
            if (kind == EnetClient.EventReceive)
            {
                EnetClient.free_data(data);
                return (int)length;
            }
        }
    }
}
