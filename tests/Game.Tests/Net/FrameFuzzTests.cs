using System.Net;
using System.Net.Sockets;
using TQ.Network;
using TQ.Utility;

namespace Game.Tests.Net;

/// <summary>Random and mutated frames: the decoder only ever drops them, and a good frame after them still arrives.</summary>
public sealed class FrameFuzzTests : NetworkFixture
{
    const string AesKey = "0123456789abcdef";

    static byte[] GoodFrame(int code)
    {
        var frame = new byte[11];
        NetworkManager.WriteInt(frame, 0, 11);
        NetworkManager.WriteInt(frame, 7, code);
        return frame;
    }

    static byte[] Mutate(System.Random random, byte[] seed)
    {
        var frame = (byte[])seed.Clone();
        switch (random.Next(4))
        {
            case 0:
                for (int i = random.Next(1, 6); i > 0; i--) frame[random.Next(frame.Length)] = (byte)random.Next(256);
                break;
            case 1:
                frame = frame[..random.Next(frame.Length + 1)];
                break;
            case 2:
                frame[4] = (byte)random.Next(256);
                break;
            default:
                frame = new byte[random.Next(0, 200)];
                random.NextBytes(frame);
                break;
        }
        return frame;
    }

    [Fact]
    public void HundredThousandMutatedFrames_AreDroppedOrDecoded_AndNoGoodFrameIsLost()
    {
        Manager.ConnectServer("127.0.0.1", 9, true);
        Manager.SetAesPriviteKey(AesKey);
        var random = new Random(12345);
        var payload = new byte[300];
        random.NextBytes(payload);
        var aes = Utils.AesEncrypt(payload, AesKey);
        var snappy = Snappier.Snappy.CompressToArray(payload);
        byte[][] seeds =
        [
            Frame(0x00, payload), Frame(0x01, aes), Frame(0x04, snappy), Frame(0x05, Utils.AesEncrypt(snappy, AesKey)),
        ];
        int good = 0;
        for (int i = 0; i < 100_000; i++)
        {
            var frame = Mutate(random, seeds[i % seeds.Length]);
            Manager.OnData(Wire, frame, frame.Length);
            if (i % 1000 == 999)
            {
                Manager.OnData(Wire, GoodFrame(700 + good), 11);
                good++;
                Received.Clear();
                Engine.Step();
                Assert.Contains(Received, r => r.code == 700 + good - 1);
            }
        }
        Assert.Equal(100, good);
    }

    static byte[] Frame(byte flag, byte[] body)
    {
        var frame = new byte[7 + body.Length];
        NetworkManager.WriteInt(frame, 0, frame.Length);
        frame[4] = flag;
        body.CopyTo(frame, 7);
        return frame;
    }

    sealed class Counter : INetworkEventHandler
    {
        public int frames, disconnects;
        public void OnConnected(INetworkConnection conn) { }
        public void OnDisconnected(INetworkConnection conn, int error) => Interlocked.Increment(ref disconnects);
        public void OnData(INetworkConnection conn, byte[] buffer, int length)
        {
            Assert.True(length >= 7 && length <= TcpNetConnection.FifoSize);
            Interlocked.Increment(ref frames);
        }
    }

    [Fact]
    public void RandomStreams_OverTcp_EitherSplitIntoFramesOrCloseTheConnection()
    {
        var random = new Random(99);
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        for (int round = 0; round < 40; round++)
        {
            var counter = new Counter();
            var tcp = new TcpNetConnection(counter);
            tcp.ConnectServer("127.0.0.1", port);
            using var server = listener.AcceptSocket();
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!tcp.HasConnected() && DateTime.UtcNow < deadline) Thread.Sleep(1);
            tcp.OnUpdate();
            // good frames, then noise: the good ones arrive, the noise closes the stream or ends as a partial frame
            var stream = new List<byte>();
            for (int k = 0; k < 5; k++) stream.AddRange(GoodFrame(k));
            var noise = new byte[random.Next(1, 5000)];
            random.NextBytes(noise);
            stream.AddRange(noise);
            server.Send(stream.ToArray());
            for (int polls = 0; polls < 50 && counter.disconnects == 0; polls++)
            {
                tcp.OnUpdate();
                Thread.Sleep(1);
            }
            Assert.True(counter.frames >= 5, $"round {round}: {counter.frames} frames");
            tcp.Close();
        }
    }
}
