using Engine;
using Snappier;
using TQ.Core;
using TQ.Network;
using TQ.Utility;

namespace Game.Tests.Net;

/// <summary>The game-server frame format, both directions, byte for byte, as the manager builds and decodes it.</summary>
public sealed class FrameFormatTests : NetworkFixture
{
    const string AesKey = "0123456789abcdef";

    byte[] Send(byte[] packet, bool encrypt)
    {
        Manager.SendPackedDataReliable(packet, encrypt);
        return Wire.Sent[^1];
    }

    void Connect()
    {
        Manager.ConnectServer("127.0.0.1", 9, true);
        Manager.OnConnected(Wire);
        Engine.Step();
    }

    List<(int code, byte[] body)> Payloads() => Received;

    [Fact]
    public void PlainPacketAfterTheAesKey_WithTheSwitchOff_IsTheWorkedTenByteFrame()
    {
        Connect();
        Manager.SetAesPriviteKey(AesKey);
        Assert.Equal(Hex("00 00 00 0A 00 00 07 41 42 43"), Send(Hex("00 07 41 42 43"), encrypt: false));
    }

    [Fact]
    public void SequenceOnlyPacket_IsAnRsaFrameBeforeTheKey_AndOneAesBlockAfter()
    {
        Connect();
        var rsa = Send(Hex("12 34"), encrypt: false);
        Assert.Equal(7, rsa.Length);
        Assert.Equal(Hex("00 00 00 07 01 12 34"), rsa);

        Manager.SetAesPriviteKey(AesKey);
        var aes = Send(Hex("12 34"), encrypt: true);
        Assert.Equal(23, aes.Length);
        Assert.Equal(Hex("00 00 00 17 01 12 34"), aes[..7]);
        Assert.Empty(Utils.AesDecrypt(aes[7..], AesKey));
    }

    [Fact]
    public void RsaFrame_CarriesThePacketAfterItsSequence_ForTheServersKey()
    {
        Connect();
        var packet = new byte[2 + 300];
        new System.Random(3).NextBytes(packet);
        var frame = Send(packet, encrypt: true);
        Assert.Equal(7 + 3 * 128, frame.Length);
        Assert.Equal(packet[2..], Utils.RsaDecrypt(frame[7..], TestKeys.ServerPrivate));
    }

    [Fact]
    public void ReconnectingClearsTheKey_SoTheFirstFrameIsRsaAgain()
    {
        Connect();
        Manager.SetAesPriviteKey(AesKey);
        Assert.Equal(23, Send(Hex("00 01 41"), true).Length);
        Connect();
        Assert.Equal(7 + 128, Send(Hex("00 01 41"), true).Length);
    }

    [Fact]
    public void WorkedPlainFrame_IsDeliveredWithItsCommandCodeAndBody()
    {
        Connect();
        Manager.OnData(Wire, Hex("00 00 00 0F 00 00 01 00 00 03 EA 01 02 03 04"), 15);
        Engine.Step();
        var (code, body) = Assert.Single(Payloads());
        Assert.Equal(1002, code);
        Assert.Equal(Hex("01 02 03 04"), body);
    }

    [Fact]
    public void FourBytePayload_IsDeliveredWithAnEmptyBody()
    {
        Connect();
        Manager.OnData(Wire, Hex("00 00 00 0B 00 00 00 00 00 00 07"), 11);
        Engine.Step();
        var (code, body) = Assert.Single(Payloads());
        Assert.Equal(7, code);
        Assert.Empty(body);
    }

    public static TheoryData<string, string> DroppedFrames => new()
    {
        { "00 00 00 0B 08 00 00 00 00 00 07", "搜到无法解析的协议 1" },
        { "00 00 00 0B 02 00 00 00 00 00 07", "未定义协议解析  version 0 compress 0" },
        { "00 00 00 0B 0C 00 00 00 00 00 07", "搜到无法解析的协议 1" },
        { "00 00 00 0B 01 00 00 00 00 00 07", "could not be decoded" },
        { "00 00 00 0B 04 00 00 FF FF FF FF", "could not be decoded" },
    };

    [Theory]
    [MemberData(nameof(DroppedFrames))]
    public void BadFrames_AreDroppedWithTheirLogLines_AndTheConnectionStays(string frame, string logged)
    {
        Connect();
        var bytes = Hex(frame);
        Manager.OnData(Wire, bytes, bytes.Length);
        Manager.OnData(Wire, Hex("00 00 00 0B 00 00 00 00 00 00 05"), 11);
        Engine.Step();
        Assert.Contains(Log.Entries, e => e.text.Contains(logged));
        Assert.Equal(5, Assert.Single(Payloads()).code);
        Assert.False(Wire.Closed);
    }

    [Fact]
    public void SnappyAndAesFrame_IsDecryptedFirstThenDecompressed()
    {
        Connect();
        Manager.SetAesPriviteKey(AesKey);
        var payload = new byte[4 + 4000];
        payload[3] = 42;
        for (int i = 4; i < payload.Length; i++) payload[i] = (byte)(i % 7);
        var body = Utils.AesEncrypt(Snappy.CompressToArray(payload), AesKey);
        var frame = new byte[7 + body.Length];
        NetworkManager.WriteInt(frame, 0, frame.Length);
        frame[4] = 0x05;
        body.CopyTo(frame, 7);

        Manager.OnData(Wire, frame, frame.Length);
        Engine.Step();

        var (code, delivered) = Assert.Single(Payloads());
        Assert.Equal(42, code);
        Assert.Equal(payload[4..], delivered);
    }

    [Fact]
    public void RsaFrameFromTheServer_IsDecryptedWithTheClientsPrivateKey()
    {
        Connect();
        var payload = Hex("00 00 00 02 68 69");
        var body = Utils.RsaEncrypt(payload, TestKeys.ClientPublic);
        var frame = new byte[7 + body.Length];
        NetworkManager.WriteInt(frame, 0, frame.Length);
        frame[4] = 1;
        body.CopyTo(frame, 7);
        Manager.OnData(Wire, frame, frame.Length);
        Engine.Step();
        Assert.Equal((2, "hi"), Payloads().Select(p => (p.code, System.Text.Encoding.UTF8.GetString(p.body))).Single());
    }

    [Fact]
    public void EventsOfAFrame_AreDeliveredBeforeItsPayloads_AndStaleConnectionsAreIgnored()
    {
        Manager.ConnectServer("127.0.0.1", 9, true);
        Manager.OnData(Wire, Hex("00 00 00 0B 00 00 00 00 00 00 05"), 11);
        Manager.OnConnected(Wire);
        var stale = new HandFedConnection();
        Manager.OnConnected(stale);
        Manager.OnData(stale, Hex("00 00 00 0B 00 00 00 00 00 00 06"), 11);
        Engine.Step();

        Assert.Equal([NetworkManager.NET_CONNECTED, NetworkManager.NET_SERVER_DATA], Heard.Select(m => m.name));
        Assert.Equal(0, Heard[0].body);
        Assert.Equal(MIN_DELAY, Manager.GetNetworkDelay());
        Assert.True(Log.Has(LogType.Warning, "由于conn ！= connection,拒绝了收到的消息"));

        Manager.OnDisconnected(Wire, 10054);
        Engine.Step();
        Assert.Equal(10054, Heard[^1].body);
        Assert.Equal(NetworkManager.MAX_NETWORK_DELAY, Manager.GetNetworkDelay());
    }

    const int MIN_DELAY = NetworkManager.MIN_NETWORK_DELAY;

    [Fact]
    public void PayloadLargerThanTheDeliveryBuffer_IsRefusedWithALogLine()
    {
        Connect();
        var frame = new byte[7 + 4 + 70000];
        NetworkManager.WriteInt(frame, 0, frame.Length);
        frame[10] = 9;
        Manager.OnData(Wire, frame, frame.Length);
        Manager.OnData(Wire, Hex("00 00 00 0B 00 00 00 00 00 00 05"), 11);
        Engine.Step();
        Assert.Equal(5, Assert.Single(Payloads()).code);
        Assert.True(Log.Has(LogType.Error, "passes the delivery buffer"));
    }

    [Fact]
    public void SnappyFrameThatClaimsAHugePayload_IsDroppedUnread()
    {
        Connect();
        // a varint of 1 GiB and nothing behind it
        var frame = Hex("00 00 00 0C 04 00 00 80 80 80 80 04");
        Manager.OnData(Wire, frame, frame.Length);
        Engine.Step();
        Assert.Empty(Payloads());
        Assert.True(Log.Has(LogType.Error, "inflates to"));
    }
}
