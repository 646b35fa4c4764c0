using TQ.Network;

namespace Game.Tests.Net;

/// <summary>A transport that the test drives: it records what is sent and reports connected once told so.</summary>
public sealed class HandFedConnection : INetworkConnection
{
    public readonly List<byte[]> Sent = new();
    public bool Connected;
    public bool Closed;

    public void ConnectServer(string ip, int port) { }
    public void SendDataReliable(byte[] buffer, int length) => Sent.Add(buffer.AsSpan(0, length).ToArray());
    public void SendDataUnreliable(byte[] buffer) => Sent.Add(buffer.ToArray());
    public void OnUpdate() { }
    public void Close() => Closed = true;
    public void SetTimeout(uint min, uint max) { }
    public uint GetNetworkDelay() => 77;
    public bool HasConnected() => Connected;
}
