using System.Reflection;
using System.Runtime.InteropServices;

namespace Platform.Enet;

/// <summary>An ENet address: an IPv4 host in network byte order and a port.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct EnetAddress
{
    public uint host;
    public ushort port;
}

public enum EnetEventType { None = 0, Connect = 1, Disconnect = 2, Receive = 3 }

/// <summary>One event of <see cref="EnetNative.enet_host_service"/>.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct EnetEvent
{
    public EnetEventType type;
    public IntPtr peer;
    public byte channelID;
    public uint data;
    public IntPtr packet;
}

/// <summary>The head of an ENet packet: its data pointer and length.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct EnetPacket
{
    public UIntPtr referenceCount;
    public uint flags;
    public IntPtr data;
    public UIntPtr dataLength;
}

/// <summary>
/// The calls of the reliable-UDP library (Debian's libenet7), loaded under the name "enet". The library is
/// resolved on first use; <see cref="IsAvailable"/> says whether it could be.
/// </summary>
public static class EnetNative
{
    public const string Library = "enet";
    public const uint PacketFlagReliable = 1;
    public const uint PacketFlagUnsequenced = 2;

    static readonly string[] Candidates = ["libenet.so.7", "libenet.so", "enet"];
    static IntPtr _handle;

    static EnetNative() => NativeLibrary.SetDllImportResolver(typeof(EnetNative).Assembly, Resolve);

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        if (_handle != IntPtr.Zero) return _handle;
        foreach (var candidate in Candidates)
            if (NativeLibrary.TryLoad(candidate, assembly, path, out _handle)) return _handle;
        return IntPtr.Zero;
    }

    /// <summary>Whether the native library loads on this machine (Debian package libenet7).</summary>
    public static bool IsAvailable
    {
        get
        {
            try
            {
                enet_linked_version();
                return true;
            }
            catch (DllNotFoundException) { return false; }
        }
    }

    [DllImport(Library)] public static extern uint enet_linked_version();
    [DllImport(Library)] public static extern int enet_initialize();
    [DllImport(Library)] public static extern IntPtr enet_host_create(ref EnetAddress address, UIntPtr peerCount, UIntPtr channelLimit, uint incomingBandwidth, uint outgoingBandwidth);
    [DllImport(Library, EntryPoint = "enet_host_create")] public static extern IntPtr enet_host_create_client(IntPtr noAddress, UIntPtr peerCount, UIntPtr channelLimit, uint incomingBandwidth, uint outgoingBandwidth);
    [DllImport(Library)] public static extern void enet_host_destroy(IntPtr host);
    [DllImport(Library)] public static extern IntPtr enet_host_connect(IntPtr host, ref EnetAddress address, UIntPtr channelCount, uint data);
    [DllImport(Library)] public static extern int enet_host_service(IntPtr host, out EnetEvent @event, uint timeout);
    [DllImport(Library)] public static extern void enet_host_flush(IntPtr host);
    [DllImport(Library)] public static extern int enet_address_set_host(ref EnetAddress address, [MarshalAs(UnmanagedType.LPUTF8Str)] string hostName);
    [DllImport(Library)] public static extern IntPtr enet_packet_create(IntPtr data, UIntPtr length, uint flags);
    [DllImport(Library)] public static extern void enet_packet_destroy(IntPtr packet);
    [DllImport(Library)] public static extern int enet_peer_send(IntPtr peer, byte channelID, IntPtr packet);
    [DllImport(Library)] public static extern void enet_peer_disconnect(IntPtr peer, uint data);
    [DllImport(Library)] public static extern void enet_peer_disconnect_now(IntPtr peer, uint data);
    [DllImport(Library)] public static extern void enet_peer_reset(IntPtr peer);
    [DllImport(Library)] public static extern void enet_peer_timeout(IntPtr peer, uint timeoutLimit, uint timeoutMinimum, uint timeoutMaximum);

    /// <summary>Sends a copy of <paramref name="data"/> to the peer on channel 0.</summary>
    public static unsafe int Send(IntPtr peer, ReadOnlySpan<byte> data, uint flags)
    {
        fixed (byte* p = data)
        {
            var packet = enet_packet_create((IntPtr)p, (UIntPtr)data.Length, flags);
            if (packet == IntPtr.Zero) return -1;
            int result = enet_peer_send(peer, 0, packet);
            // A packet the peer did not take is still ours to free.
            if (result < 0) enet_packet_destroy(packet);
            return result;
        }
    }
}
