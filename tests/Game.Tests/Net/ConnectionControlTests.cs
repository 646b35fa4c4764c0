using Engine;
using Game.Tests.Core;
using TQ.Core;
using TQ.Network;

namespace Game.Tests.Net;

/// <summary>Closing, replacing and reconnecting from the handlers of the manager's own messages.</summary>
public sealed class ConnectionControlTests : NetworkFixture
{
    /// <summary>A transport whose connect fails at once, reporting on the caller's thread as a refused loopback connect does.</summary>
    sealed class RefusingConnection(INetworkEventHandler handler) : INetworkConnection
    {
        public void ConnectServer(string ip, int port) => handler.OnDisconnected(this, 111);
        public void SendDataReliable(byte[] buffer, int length) { }
        public void SendDataUnreliable(byte[] buffer) { }
        public void OnUpdate() { }
        public void Close() { }
        public void SetTimeout(uint min, uint max) { }
        public uint GetNetworkDelay() => 0;
        public bool HasConnected() => false;
    }

    /// <summary>A connected transport whose poll holds the network thread until the test lets it go.</summary>
    sealed class StuckPoll : INetworkConnection
    {
        public readonly ManualResetEventSlim Polling = new();
        public readonly ManualResetEventSlim Release = new();
        public volatile bool Closed;
        public void ConnectServer(string ip, int port) { }
        public void SendDataReliable(byte[] buffer, int length) { }
        public void SendDataUnreliable(byte[] buffer) { }
        public void OnUpdate()
        {
            Polling.Set();
            Release.Wait(TimeSpan.FromSeconds(20));
        }
        public void Close() => Closed = true;
        public void SetTimeout(uint min, uint max) { }
        public uint GetNetworkDelay() => 0;
        public bool HasConnected() => true;
    }

    /// <summary>A connected transport that hands over a poll's worth of small frames at every poll.</summary>
    sealed class FloodingPoll(INetworkEventHandler handler) : INetworkConnection
    {
        static readonly byte[] Frame = Convert.FromHexString("0000000B00000000000001");
        public int Polls;
        public void ConnectServer(string ip, int port) { }
        public void SendDataReliable(byte[] buffer, int length) { }
        public void SendDataUnreliable(byte[] buffer) { }
        public void OnUpdate()
        {
            Interlocked.Increment(ref Polls);
            for (int i = 0; i < TcpNetConnection.MaxFramesPerPoll; i++) handler.OnData(this, Frame, Frame.Length);
        }
        public void Close() { }
        public void SetTimeout(uint min, uint max) { }
        public uint GetNetworkDelay() => 0;
        public bool HasConnected() => true;
    }

    [Fact]
    public void AServerFasterThanTheFrames_IsNoLongerReadOnceTheQueueIsFull_AndIsAgainWhenItIsDelivered()
    {
        FloodingPoll? flood = null;
        Manager.connectionFactory = (_, handler) => flood = new FloodingPoll(handler);
        Manager.ConnectServer("127.0.0.1", 1, true);
        Thread.Sleep(300);
        int full = NetworkManager.MaxQueuedPayloads / TcpNetConnection.MaxFramesPerPoll;
        Assert.Equal(full, Volatile.Read(ref flood!.Polls));

        Engine.Step();
        Assert.Equal(NetworkManager.MaxQueuedPayloads, Received.Count);
        Engine.StepUntil(() => Volatile.Read(ref flood.Polls) > full, "a poll after the delivery");
    }

    [Fact]
    public void ConnectsThatFailAtOnceInsideTheDisconnectHandler_AreEachDeliveredOnce()
    {
        Manager.connectionFactory = (_, handler) => new RefusingConnection(handler);
        int reconnects = 0;
        Listener.On(new GameObject("reconnecting"), NetworkManager.NET_DISCONNECTED).React = (_, _) =>
        {
            if (++reconnects < 12) Manager.ConnectServer("127.0.0.1", 1, true);
        };
        Manager.ConnectServer("127.0.0.1", 1, true);
        Engine.Step(30);

        Assert.Equal(12, reconnects);
        Assert.Equal(12, Heard.Count(m => m.name == NetworkManager.NET_DISCONNECTED));
        Assert.Empty(Log.Texts(LogType.Exception));
    }

    [Fact]
    public void ClosingWhileTheNetworkThreadIsInAPoll_ReturnsAtOnce_AndDropsWhatTheOldConnectionQueued()
    {
        var stuck = new StuckPoll();
        Manager.connectionFactory = (_, _) => stuck;
        Manager.ConnectServer("127.0.0.1", 1, true);
        Manager.OnConnected(stuck);
        Manager.OnData(stuck, Hex("00 00 00 0B 00 00 00 00 00 00 05"), 11);
        try
        {
            Assert.True(stuck.Polling.Wait(TimeSpan.FromSeconds(10)), "the network thread never polled");
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Manager.ClosePeer();
            Assert.True(watch.ElapsedMilliseconds < 1000, $"the close waited {watch.ElapsedMilliseconds} ms for the poll");
            Assert.True(stuck.Closed);
            Engine.Step();
            Assert.Empty(Heard);
        }
        finally { stuck.Release.Set(); }
    }

    [Fact]
    public void AHandlerThatReplacesTheConnection_DropsTheRestOfTheOldOnesPayloads()
    {
        var first = new HandFedConnection();
        var second = new HandFedConnection();
        var next = new Queue<INetworkConnection>([first, second]);
        Manager.connectionFactory = (_, _) => next.Dequeue();
        Manager.ConnectServer("127.0.0.1", 1, true);
        Listener.On(new GameObject("changing server"), NetworkManager.NET_SERVER_DATA).React = (_, m) =>
        {
            if (m is Message { cmdId: 7 }) Manager.ConnectServer("127.0.0.2", 2, true);
        };
        foreach (var code in new byte[] { 6, 7, 8, 9 })
            Manager.OnData(first, Hex("00 00 00 0B 00 00 00 00 00 00 0" + code), 11);
        Manager.OnConnected(first);
        Engine.Step();
        Manager.OnData(second, Hex("00 00 00 0B 00 00 00 00 00 00 0A"), 11);
        Engine.Step();

        Assert.True(first.Closed);
        Assert.Equal([6, 7, 10], Received.Select(r => r.code));
    }
}
