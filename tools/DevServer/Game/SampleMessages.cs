using System.Buffers.Binary;
using System.Text;

namespace DevServer.Game;

/// <summary>
/// The sample game's commands and their protocol-buffer bodies ("content/lua/proto/sample.proto"): every body is a
/// message whose fields are texts and whole numbers, written here by hand on the wire format.
/// </summary>
public static class SampleMessages
{
    public const int Hello = 1, KeyExchange = 2, Ready = 3, Echo = 5, Bye = 9;
    public const int EnterWorld = 1001, Notice = 1002, Chat = 1003, Status = 1004, EchoReply = 1005;

    /// <summary>A payload: the 4-byte big-endian command code, then the body.</summary>
    public static byte[] Payload(int code, byte[] body)
    {
        var payload = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(payload, code);
        body.CopyTo(payload, 4);
        return payload;
    }

    /// <summary>A message body of (field number, text or whole number) pairs.</summary>
    public static byte[] Body(params (int field, object value)[] fields)
    {
        using var body = new MemoryStream();
        foreach (var (field, value) in fields)
        {
            if (value is string text)
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                Varint(body, (ulong)(field << 3 | 2));
                Varint(body, (ulong)bytes.Length);
                body.Write(bytes);
            }
            else
            {
                Varint(body, (ulong)(field << 3));
                Varint(body, (ulong)Convert.ToInt64(value));
            }
        }
        return body.ToArray();
    }

    static void Varint(Stream s, ulong v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }
}
