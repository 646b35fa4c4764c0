using System.IO.Compression;
using System.Text;

namespace TQ.Utility;

/// <summary>
/// The encoded-string format (UTF-8, zlib, cyclic exclusive-or with the caller's key, Base64), the percent-encoder
/// and the concatenation through the shared builder.
/// </summary>
public static partial class PUtil
{
    public static string SimpleEncodeString(string str, string? key)
    {
        ArgumentNullException.ThrowIfNull(str);
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(Utf8NoMark.GetBytes(str));
        var bytes = packed.ToArray();
        Mask(bytes, key);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>The reverse of <see cref="SimpleEncodeString"/>; text that is not Base64 or a wrong key raises an error.</summary>
    public static string SimpleDecodeString(string str, string? key)
    {
        var bytes = Convert.FromBase64String(str);
        Mask(bytes, key);
        using var zlib = new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        zlib.CopyTo(plain);
        return Encoding.UTF8.GetString(plain.GetBuffer(), 0, (int)plain.Length);
    }

    static void Mask(byte[] bytes, string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        var k = Encoding.UTF8.GetBytes(key);
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= k[i % k.Length];
    }

    /// <summary>Every UTF-8 byte as "%" and two lower-case hexadecimal digits, letters and digits included.</summary>
    public static string UrlEncode(string str)
    {
        var bytes = Encoding.UTF8.GetBytes(str);
        var text = new System.Text.StringBuilder(bytes.Length * 3);
        foreach (var b in bytes) text.Append('%').Append(b.ToString("x2"));
        return text.ToString();
    }

    /// <summary>The builder behind <see cref="StringBuilder"/>; to be the start-up state's shared builder once that exists.</summary>
    static System.Text.StringBuilder SharedTextBuilder { get; } = new();

    /// <summary>The text forms of the arguments joined through the one shared builder (main thread only).</summary>
    public static string StringBuilder(params object?[]? args)
    {
        var builder = SharedTextBuilder;
        builder.Clear();
        if (args is not null)
            foreach (var a in args) builder.Append(a);
        return builder.ToString();
    }
}
