using Platform.Enet;

namespace TQ.Network;

/// <summary>The reliable-UDP library's ten entry points as the UDP transport names them.</summary>
public static class EnetProxy
{
    public static void Initialize() => EnetClient.initialize();

    public static IntPtr ConnectServer(string ip, uint port) => EnetClient.connect_server(ip, port);

    public static void ClosePeer(IntPtr peer) => EnetClient.close_peer(peer);

    public static int Tick(out IntPtr peer, out IntPtr packet, out uint length) => EnetClient.tick(out peer, out packet, out length);

    public static int SendDataReliable(IntPtr peer, IntPtr bytes, int length) => EnetClient.send_data_reliable(peer, bytes, length);

    public static int SendDataUnreliable(IntPtr peer, IntPtr bytes, int length) => EnetClient.send_data_unreliable(peer, bytes, length);

    public static int FreeData(IntPtr packet) => EnetClient.free_data(packet);

    public static void SetEnetTimeout(IntPtr peer, uint limit, uint minimum, uint maximum) => EnetClient.set_peer_time_out(peer, limit, minimum, maximum);

    public static uint GetNetworkDelay(IntPtr peer) => EnetClient.get_network_delay(peer);

    public static void SetKcpEnable(int enable) => EnetClient.set_kcp_enable(enable);
}
