using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace DevServer.Game;

/// <summary>
/// One client's conversation with the dev game server, the same over TCP and reliable UDP: the RSA hello is
/// answered with a fresh AES key (RSA-sealed for the client), the client's ready with the scripted world frames
/// (AES plus Snappy, plain, two bad frames the client must drop, Snappy, AES), an echo with its text back, a
/// goodbye with the connection closed.
/// </summary>
public sealed class GameSession
{
    readonly Action<byte[]> _send;
    readonly Action _close;
    string? _aesKey;

    public GameSession(Action<byte[]> send, Action close)
    {
        _send = send;
        _close = close;
    }

    /// <summary>The commands received, in order; the tests read them.</summary>
    public List<int> Received { get; } = new();

    public void OnFrame(ReadOnlySpan<byte> frame)
    {
        byte[] packet;
        try { packet = ServerFrames.Decode(frame, _aesKey); }
        catch (Exception e) when (e is CryptographicException or InvalidDataException)
        {
            Console.Error.WriteLine($"game server: a client frame did not open ({e.Message}); dropped");
            return;
        }
        if (packet.Length < 4)
        {
            Console.Error.WriteLine("game server: a client frame without a command code; dropped");
            return;
        }
        int code = BinaryPrimitives.ReadInt32BigEndian(packet);
        var body = packet[4..];
        lock (Received) Received.Add(code);
        switch (code)
        {
            case SampleMessages.Hello:
                var key = NewKey();
                _send(ServerFrames.Encode(SampleMessages.Payload(SampleMessages.KeyExchange, SampleMessages.Body((1, key))), FrameKind.Rsa, null));
                _aesKey = key;
                break;
            case SampleMessages.Ready:
                SendWorld();
                break;
            case SampleMessages.Echo:
                _send(ServerFrames.Encode(SampleMessages.Payload(SampleMessages.EchoReply, body), FrameKind.Aes, _aesKey));
                break;
            case SampleMessages.Bye:
                _close();
                break;
            default:
                Console.Error.WriteLine($"game server: command {code} is not part of the sample");
                break;
        }
    }

    void SendWorld()
    {
        _send(ServerFrames.Encode(SampleMessages.Payload(SampleMessages.EnterWorld,
            SampleMessages.Body((1, "login"), (2, 1200), (3, 0), (4, -350), (5, string.Concat(Enumerable.Repeat("地图数据", 64))))), FrameKind.AesSnappy, _aesKey));
        _send(ServerFrames.Encode(SampleMessages.Payload(SampleMessages.Notice, SampleMessages.Body((1, "欢迎来到示例服务器"))), FrameKind.Plain, null));
        // Two frames no client may decode: a version of 1 and an undefined encryption kind.
        _send(ServerFrames.Raw(SampleMessages.Payload(SampleMessages.Notice, SampleMessages.Body((1, "bad version"))), 0x08));
        _send(ServerFrames.Raw(SampleMessages.Payload(SampleMessages.Notice, SampleMessages.Body((1, "bad kind"))), 0x02));
        _send(ServerFrames.Encode(SampleMessages.Payload(SampleMessages.Chat, SampleMessages.Body((1, "系统"), (2, "snappy frame"))), FrameKind.Snappy, null));
        _send(ServerFrames.Encode(SampleMessages.Payload(SampleMessages.Status, SampleMessages.Body((1, 100), (2, 80))), FrameKind.Aes, _aesKey));
    }

    static string NewKey()
    {
        const string chars = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        var key = new StringBuilder(16);
        for (int i = 0; i < 16; i++) key.Append(chars[RandomNumberGenerator.GetInt32(chars.Length)]);
        return key.ToString();
    }
}
