using System.Runtime.InteropServices;
using Engine;

namespace TQ.Network;

/// <summary>
/// The reliable-UDP transport: a peer of the native library, polled for one event at a time. A packet whose first
/// byte is '0' carries one frame after that byte; any other packet carries one frame as raw DEFLATE after its
/// first byte, inflated up to the frame cap. A packet waits in the library's memory until a pooled buffer is free.
/// </summary>
public sealed class UdpNetConnection : INetworkConnection
{
    public const int MaxPacketLength = 65532;
    public const int DisconnectedCode = 2;

    static readonly Lazy<bool> Initialized = new(() =>
    {
        if (!Platform.Enet.EnetNative.IsAvailable)
        {
            Log.Error("reliable UDP: the library libenet.so.7 is missing (Debian package libenet7); a tcp:// game server still works");
            return false;
        }
        EnetProxy.Initialize();
        return true;
    });

    IntPtr peer;
    IntPtr buff;
    readonly INetworkEventHandler eventHandler;
    uint buffLen;
    bool isBufferFull;

    public UdpNetConnection(INetworkEventHandler handler) => eventHandler = handler;

    public void ConnectServer(string ip, int port)
    {
        peer = Initialized.Value ? EnetProxy.ConnectServer(ip, (uint)port) : IntPtr.Zero;
        if (peer == IntPtr.Zero)
        {
            Log.Error(string.Format("UdpNetConnection ConnectServer failed {0}:{1}", ip, port));
            eventHandler.OnDisconnected(this, DisconnectedCode);
        }
    }

    public bool HasConnected() => peer != IntPtr.Zero;

    public void Close()
    {
        if (peer == IntPtr.Zero) return;
        EnetProxy.ClosePeer(peer);
        peer = IntPtr.Zero;
    }

    public void SetTimeout(uint min, uint max)
    {
        if (peer != IntPtr.Zero) EnetProxy.SetEnetTimeout(peer, 0, min, max);
    }

    public uint GetNetworkDelay() => EnetProxy.GetNetworkDelay(peer);

    public unsafe void SendDataReliable(byte[] buffer, int length)
    {
        if (peer == IntPtr.Zero) return;
        fixed (byte* p = buffer) EnetProxy.SendDataReliable(peer, (IntPtr)p, length);
    }

    public unsafe void SendDataUnreliable(byte[] buffer)
    {
        if (peer == IntPtr.Zero) return;
        fixed (byte* p = buffer) EnetProxy.SendDataUnreliable(peer, (IntPtr)p, buffer.Length);
    }

    public static bool IsZipPackage(ReadOnlySpan<byte> package) => package.Length > 0 && package[0] != (byte)'0';

    public unsafe void OnUpdate()
    {
        // Like the TCP poll, at most a batch of frames per poll; the library keeps the rest for the next.
        int frames = TcpNetConnection.MaxFramesPerPoll;
        while (peer != IntPtr.Zero && frames > 0)
        {
            IntPtr from = peer;
            int kind = 3;
            if (!isBufferFull)
            {
                kind = EnetProxy.Tick(out from, out buff, out buffLen);
                if (kind == 0) return;
            }
            if (kind == 2)
            {
                if (from == peer)
                {
                    peer = IntPtr.Zero;
                    eventHandler.OnDisconnected(this, DisconnectedCode);
                }
                continue;
            }
            if (kind != 3)
            {
                if (from == peer) eventHandler.OnConnected(this);
                continue;
            }
            if (buffLen == 0 || buffLen > MaxPacketLength)
            {
                Log.Warning("reliable UDP: a packet of " + buffLen + " bytes was dropped");
                EnetProxy.FreeData(buff);
                isBufferFull = false;
                continue;
            }
            var pooled = BufferHelper.GetBuffer((int)buffLen + 4);
            if (pooled is null)
            {
                isBufferFull = true;
                return;
            }
            isBufferFull = false;
            int length = (int)buffLen;
            new ReadOnlySpan<byte>((void*)buff, length).CopyTo(pooled);
            EnetProxy.FreeData(buff);
            if (from != peer)
            {
                BufferHelper.ReleaseBuffer(pooled);
                continue;
            }
            frames--;
            Deliver(pooled, length);
        }
    }

    void Deliver(byte[] packet, int length)
    {
        try
        {
            if (IsZipPackage(packet.AsSpan(0, length)))
            {
                var frame = TQ.Utility.Utils.Decompress(packet, 1, length - 1, TcpNetConnection.FifoSize);
                BufferHelper.ReleaseBuffer(packet);
                eventHandler.OnData(this, frame, frame.Length);
                return;
            }
            // The frame follows the '0'; the frame decoder reads from the start of what it is given.
            var plain = packet.AsSpan(1, length - 1).ToArray();
            BufferHelper.ReleaseBuffer(packet);
            eventHandler.OnData(this, plain, plain.Length);
        }
        catch (InvalidDataException e)
        {
            BufferHelper.ReleaseBuffer(packet);
            Log.Error("reliable UDP: a compressed packet did not inflate (" + e.Message + "); it was dropped");
        }
    }
}
