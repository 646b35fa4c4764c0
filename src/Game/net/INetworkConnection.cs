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

/// <summary>A connection event waiting for the main thread: the message name and its body.</summary>
public sealed record CommandData(string cmd, object obj);
