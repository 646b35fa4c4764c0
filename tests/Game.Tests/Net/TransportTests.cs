using System.Net;
using System.Net.Sockets;
using Engine;
using TQ.Network;

namespace Game.Tests.Net;

/// <summary>The TCP transport over a loopback socket, its FIFO, the UDP buffer pools and the round-trip probe.</summary>
public sealed class TransportTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    sealed class Recorder : INetworkEventHandler
    {
        public readonly List<string> Events = new();
        public readonly List<byte[]> Frames = new();
        public void OnConnected(INetworkConnection conn) { lock (Events) Events.Add("connected"); }
        public void OnDisconnected(INetworkConnection conn, int error) { lock (Events) Events.Add("disconnected " + error); }
        public void OnData(INetworkConnection conn, byte[] buffer, int length) { lock (Events) Frames.Add(buffer.AsSpan(0, length).ToArray()); }
    }

    static byte[] Frame(int bodyLength, byte fill)
    {
        var frame = new byte[7 + bodyLength];
        NetworkManager.WriteInt(frame, 0, frame.Length);
        Array.Fill(frame, fill, 7, bodyLength);
        return frame;
    }

    static void PollUntil(TcpNetConnection tcp, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the transport did not get there");
            tcp.OnUpdate();
            Thread.Sleep(5);
        }
    }

    (TcpNetConnection tcp, Recorder events, Socket server) ConnectedPair()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var events = new Recorder();
        var tcp = new TcpNetConnection(events);
        tcp.ConnectServer("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        var server = listener.AcceptSocket();
        listener.Stop();
        PollUntil(tcp, () => events.Events.Contains("connected"));
        return (tcp, events, server);
    }

    [Fact]
    public void OneAndAHalfFrames_HandOverTheFirstAtOnce_AndTheSecondWhenTheRestArrives()
    {
        var (tcp, events, server) = ConnectedPair();
        using (server)
        {
            var first = Frame(10, 1);
            var second = Frame(20, 2);
            server.Send([.. first, .. second[..12]]);
            PollUntil(tcp, () => events.Frames.Count == 1);
            Assert.Equal(first, events.Frames[0]);
            tcp.OnUpdate();
            Assert.True(_log.Has(LogType.Warning, "throw mes megLen = {0} 27"));

            server.Send(second[12..]);
            PollUntil(tcp, () => events.Frames.Count == 2);
            Assert.Equal(second, events.Frames[1]);
        }
        tcp.Close();
    }

    [Theory]
    [InlineData(6u)]
    [InlineData(0u)]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(4u * 1024 * 1024 + 1)]
    public void LengthFieldThatCannotStartAFrame_ClosesAsAProtocolError(uint length)
    {
        var (tcp, events, server) = ConnectedPair();
        using (server)
        {
            var bytes = new byte[11];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes, length);
            server.Send(bytes);
            PollUntil(tcp, () => events.Events.Contains("disconnected " + TcpNetConnection.ProtocolErrorCode));
            Assert.Empty(events.Frames);
            Assert.False(tcp.HasConnected());
        }
    }

    [Fact]
    public void ServerClosingInOrder_IsReportedAsADisconnection()
    {
        var (tcp, events, server) = ConnectedPair();
        server.Shutdown(SocketShutdown.Both);
        server.Dispose();
        PollUntil(tcp, () => events.Events.Contains("disconnected " + TcpNetConnection.ClosedByServerCode));
    }

    [Fact]
    public void RefusedConnect_IsReportedWithItsSocketError()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var events = new Recorder();
        var tcp = new TcpNetConnection(events);
        tcp.ConnectServer("127.0.0.1", port);
        PollUntil(tcp, () => { lock (events.Events) return events.Events.Count > 0; });
        Assert.Equal("disconnected " + (int)SocketError.ConnectionRefused, events.Events.Single());
    }

    const int Piece = 32 * 1024;

    /// <summary>
    /// Frame sizes around the receive buffer's 2 MiB and up to the length check's limit (the FIFO's 4 MiB), each
    /// after a lead frame that leaves the FIFO's first region at the start, early, at the middle, or near the end
    /// with only two bytes of the frame's length field before the end (32 KiB pieces end there), sent whole and
    /// in small pieces.
    /// </summary>
    public static TheoryData<int, int, int> FramePlacements()
    {
        var data = new TheoryData<int, int, int>();
        int[] sizes = [7, 11, 65536, 2097151, 2097152, 2097153, 2621440, 3145728, TcpNetConnection.FifoSize - 1, TcpNetConnection.FifoSize];
        int[] leads = [0, 107, 2097252, TcpNetConnection.FifoSize - Piece - 2];
        int[] pieces = [0, Piece, 1000];
        foreach (var size in sizes)
            foreach (var lead in leads)
                foreach (var piece in pieces)
                    data.Add(size, lead, piece);
        return data;
    }

    /// <summary>A frame of <paramref name="length"/> bytes whose body says where each byte belongs.</summary>
    static byte[] PatternFrame(int length, int seed)
    {
        var frame = new byte[length];
        NetworkManager.WriteInt(frame, 0, length);
        for (int i = 4; i < length; i++) frame[i] = (byte)(i * 31 + seed);
        return frame;
    }

    [Theory]
    [MemberData(nameof(FramePlacements))]
    public void EveryFrameTheLengthCheckAdmits_IsReceivedIntact_WhereverItFallsInTheFifo(int size, int lead, int piece)
    {
        var (tcp, events, server) = ConnectedPair();
        using (server)
        {
            var expected = new List<byte[]>();
            if (lead > 0) expected.Add(PatternFrame(lead, 1));
            expected.Add(PatternFrame(size, 2));
            byte[] stream = [.. expected.SelectMany(f => f)];
            if (piece == 0)
            {
                var sending = new Thread(() => server.Send(stream)) { IsBackground = true };
                sending.Start();
                PollUntil(tcp, () => events.Frames.Count == expected.Count || events.Events.Count > 1);
                Assert.True(sending.Join(TimeSpan.FromSeconds(30)));
            }
            else
            {
                // One piece per poll, so the FIFO fills in those steps.
                for (int at = 0; at < stream.Length; at += piece)
                {
                    server.Send(stream, at, Math.Min(piece, stream.Length - at), SocketFlags.None);
                    tcp.OnUpdate();
                }
                PollUntil(tcp, () => events.Frames.Count == expected.Count || events.Events.Count > 1);
            }
            Assert.Equal(["connected"], events.Events);
            Assert.Equal(expected.Count, events.Frames.Count);
            for (int i = 0; i < expected.Count; i++) Assert.True(expected[i].AsSpan().SequenceEqual(events.Frames[i]), $"frame {i} arrived changed");
        }
        tcp.Close();
    }

    [Fact]
    public void Fifo_ReadsALengthFieldThatStraddlesItsTwoRegions()
    {
        var fifo = new CircularBuffer();
        fifo.Allocate(16);
        Assert.True(fifo.Write(new byte[10], 10));
        Assert.True(fifo.Read(new byte[10], 8));
        // 2 bytes left at offset 8: the space before A (8) beats the space after it (6), so region B starts at 0
        Assert.Equal(8, fifo.GetSpace());
        Assert.True(fifo.Write([0, 0, 0, 9, 5, 6], 6));
        var head = new byte[4];
        Assert.True(fifo.Read(new byte[2], 2));
        Assert.True(fifo.GetBuffFromAndLen(head, 4));
        Assert.Equal(new byte[] { 0, 0, 0, 9 }, head);
        Assert.False(fifo.Write(new byte[20], 20));
        Assert.Equal(6, fifo.GetSize());

        var straddling = new CircularBuffer();
        straddling.Allocate(16);
        straddling.Write(new byte[14], 14);
        straddling.Read(new byte[12], 12);
        straddling.Write([0, 0], 2);
        Assert.True(straddling.Write([0, 7, 1, 2], 4));
        var all = new byte[8];
        Assert.True(straddling.Read(all, 8));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 7, 1, 2 }, all);
        Assert.Equal(0, straddling.GetSize());
    }

    [Fact]
    public void Fifo_CompactingJoinsBothFreePieces_AndKeepsTheStreamOrder()
    {
        var fifo = new CircularBuffer();
        fifo.Allocate(16);
        fifo.Write([.. Enumerable.Range(0, 12).Select(i => (byte)i)], 12);
        fifo.Read(new byte[9], 9);
        // A holds 9..11 at offset 9; region B takes 100..105 at the start and then has no room left
        Assert.True(fifo.Write([100, 101, 102, 103, 104, 105], 6));
        Assert.Equal(3, fifo.GetSpace());
        fifo.Compact();
        Assert.Equal(7, fifo.GetSpace());
        Assert.True(fifo.Write([7, 7, 7, 7, 7, 7, 7], 7));
        var all = new byte[16];
        Assert.True(fifo.Read(all, 16));
        Assert.Equal(new byte[] { 9, 10, 11, 100, 101, 102, 103, 104, 105, 7, 7, 7, 7, 7, 7, 7 }, all);
    }

    [Fact]
    public void BufferPool_GoesUpAClassWhenOneIsOut_AndRefusesWhatItDidNotHandOut()
    {
        Assert.Equal(64, BufferHelper.GetBuffer(33)!.Length);
        var taken = new List<byte[]>();
        for (int i = BufferHelper.FreeCount(64); i > 0; i--) taken.Add(BufferHelper.GetBuffer(64)!);
        Assert.All(taken, b => Assert.Equal(64, b.Length));
        var larger = BufferHelper.GetBuffer(40)!;
        Assert.Equal(128, larger.Length);

        var huge = BufferHelper.GetBuffer(2049)!;
        Assert.Equal(2049, huge.Length);
        Assert.True(_log.Has(LogType.Error, "There's a server pack larger than 2048 : 2049"));

        int free128 = BufferHelper.FreeCount(128);
        BufferHelper.ReleaseBuffer(huge);
        BufferHelper.ReleaseBuffer(new byte[128]);
        Assert.Equal(free128, BufferHelper.FreeCount(128));
        BufferHelper.ReleaseBuffer(larger);
        Assert.Equal(free128 + 1, BufferHelper.FreeCount(128));
        foreach (var b in taken) BufferHelper.ReleaseBuffer(b);
        Assert.Equal([32, 64, 64, 128, 2048, 3000], new[] { 1, 33, 64, 65, 2048, 3000 }.Select(BufferHelper.FormatSize));
    }

    [Fact]
    public void Probe_FourTimeOutsMoveTheEstimateAnEighthTowardsTheMaximum_AndAnAnswerResetsIt()
    {
        var answer = new TaskCompletionSource<int>();
        var probe = new IcmpNetConnection { pingFactory = address => new Engine.Web.Ping(address, answer.Task) };
        probe.ConnectServer("127.0.0.1", 0);
        probe.ResetPing(10);
        probe.Ping();
        for (int i = 0; i < 3; i++) probe.Step();
        Assert.Equal(10u, probe.GetNetworkDelay());
        probe.Step();
        Assert.Equal(1258u, probe.GetNetworkDelay());

        answer.SetResult(42);
        probe.Step();
        Assert.Equal(42u, probe.GetNetworkDelay());
        probe.Close();
        Assert.False(probe.Ping());
    }
}
