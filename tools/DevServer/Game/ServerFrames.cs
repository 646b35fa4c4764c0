using System.Buffers.Binary;
using System.Security.Cryptography;
using Snappier;

namespace DevServer.Game;

/// <summary>How a server frame's body is sealed: the flag byte's compression and encryption kinds.</summary>
public enum FrameKind { Plain, Snappy, Aes, AesSnappy, Rsa }

/// <summary>
/// The game server's side of the frame format: 4-byte big-endian length (itself included), a flag byte
/// (compression kind in bits 3-2, encryption kind in bits 1-0), two sequence bytes, then the body.
/// </summary>
public static class ServerFrames
{
    public const int HeaderLength = 7;

    /// <summary>The frame of one payload (4-byte command code, then the message body).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> payload, FrameKind kind, string? aesKey)
    {
        byte[] body = payload.ToArray();
        int compress = kind is FrameKind.Snappy or FrameKind.AesSnappy ? 1 : 0;
        if (compress == 1) body = Snappier.Snappy.CompressToArray(body);
        int encrypt = kind is FrameKind.Plain or FrameKind.Snappy ? 0 : 1;
        if (kind is FrameKind.Aes or FrameKind.AesSnappy) body = Aes(aesKey!).EncryptEcb(body, PaddingMode.PKCS7);
        if (kind is FrameKind.Rsa) body = RsaEncrypt(body, DevKeys.ClientPublic);
        return Raw(body, (byte)(compress << 2 | encrypt));
    }

    /// <summary>A frame with any flag byte, for the bad frames the client must drop.</summary>
    public static byte[] Raw(ReadOnlySpan<byte> body, byte flag)
    {
        var frame = new byte[HeaderLength + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length);
        frame[4] = flag;
        body.CopyTo(frame.AsSpan(HeaderLength));
        return frame;
    }

    /// <summary>The packet a client frame carries after its sequence bytes, opened with the server's key or the session's AES key.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> frame, string? aesKey)
    {
        byte flag = frame[4];
        var body = frame[HeaderLength..];
        return (flag & 3) switch
        {
            0 => body.ToArray(),
            1 when aesKey is not null => Aes(aesKey).DecryptEcb(body, PaddingMode.PKCS7),
            1 => RsaDecrypt(body, DevKeys.ServerPrivate),
            _ => throw new InvalidDataException($"frame encryption kind {flag & 3}"),
        };
    }

    static Aes Aes(string key)
    {
        var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes(key);
        return aes;
    }

    static byte[] RsaEncrypt(byte[] data, string publicKey)
    {
        using var rsa = RSA.Create();
        rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
        return Blocks(data, rsa.KeySize / 8 - 11, c => rsa.Encrypt(c, RSAEncryptionPadding.Pkcs1));
    }

    static byte[] RsaDecrypt(ReadOnlySpan<byte> data, string privateKey)
    {
        using var rsa = RSA.Create();
        rsa.ImportPkcs8PrivateKey(Convert.FromBase64String(privateKey), out _);
        return Blocks(data.ToArray(), rsa.KeySize / 8, c => rsa.Decrypt(c, RSAEncryptionPadding.Pkcs1));
    }

    static byte[] Blocks(byte[] data, int size, Func<byte[], byte[]> step)
    {
        using var result = new MemoryStream();
        for (int at = 0; at < data.Length; at += size) result.Write(step(data[at..Math.Min(data.Length, at + size)]));
        return result.ToArray();
    }
}
