namespace TQ.Network;

/// <summary>A transport to the game server, polled by the network thread.</summary>
public interface INetworkConnection
{
    void ConnectServer(string ip, int port);
    void SendDataReliable(byte[] buffer, int length);
    void SendDataUnreliable(byte[] buffer);
    void OnUpdate();
    void Close();
    void SetTimeout(uint min, uint max);
    uint GetNetworkDelay();
    bool HasConnected();
}

/// <summary>What a transport reports, on the network thread (a failed connect may report from a pool thread).</summary>
public interface INetworkEventHandler
{
    void OnConnected(INetworkConnection conn);
    void OnDisconnected(INetworkConnection conn, int error);
    void OnData(INetworkConnection conn, byte[] buffer, int length);
}

/// <summary>
/// A connection event waiting for the main thread: the message name and its body, and the connection that
/// reported it, so an event of a connection closed or replaced in the meantime is not delivered.
/// </summary>
public sealed record CommandData(string cmd, object obj)
{
    public INetworkConnection? source { get; init; }
}

/// <summary>A decoded payload waiting for the main thread (length-prefixed, from a pool) and its connection.</summary>
internal readonly record struct QueuedPayload(INetworkConnection source, byte[] entry);
