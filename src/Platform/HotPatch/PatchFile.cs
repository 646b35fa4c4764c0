using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Platform.HotPatch;

/// <summary>
/// The signed container of a method patch. The file is one JSON object {"payload": base64, "signature": base64}; the
/// signature covers the payload's bytes, and the payload is JSON {"patches": [{"method": number, "function": Lua}]},
/// where the number is a method's number in the woven assembly's map (16 hex digits) and the Lua text is a chunk
/// that returns the function run in place of the method's body (called with the instance, or nil, then the arguments).
/// </summary>
public static class PatchFile
{
    /// <summary>One replacement: the method's number and the Lua chunk that returns the replacing function.</summary>
    public sealed record Entry(ulong method, string function);

    /// <summary>A patch file for the entries, signed by <paramref name="key"/>.</summary>
    public static byte[] Create(IEnumerable<Entry> entries, ECDsa key)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(new
        {
            patches = entries.Select(e => new { method = MethodMap.NumberText(e.method), function = e.function }).ToArray(),
        });
        return Seal(payload, key);
    }

    /// <summary>A container around a payload given as bytes (the signing tool signs a payload written by hand).</summary>
    public static byte[] Seal(byte[] payload, ECDsa key) => JsonSerializer.SerializeToUtf8Bytes(new
    {
        payload = Convert.ToBase64String(payload),
        signature = Convert.ToBase64String(SignedData.Sign(payload, key)),
    });

    /// <summary>The entries of a patch whose signature the public key accepts; any other file throws <see cref="PatchRefusedException"/>.</summary>
    public static IReadOnlyList<Entry> Open(ReadOnlySpan<byte> file, string? publicKey)
    {
        byte[] payload, signature;
        try
        {
            using var doc = JsonDocument.Parse(file.ToArray());
            var root = doc.RootElement;
            payload = Convert.FromBase64String(root.GetProperty("payload").GetString() ?? "");
            signature = root.TryGetProperty("signature", out var s) && s.ValueKind == JsonValueKind.String
                ? SignedData.ReadSignatureText(s.GetString())
                : [];
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            throw new PatchRefusedException("the file is not a patch container (" + e.GetType().Name + ")");
        }
        if (signature.Length == 0) throw new PatchRefusedException("the patch is not signed");
        if (!SignedData.Verify(payload, signature, publicKey, out var reason)) throw new PatchRefusedException(reason);

        var entries = new List<Entry>();
        try
        {
            using var doc = JsonDocument.Parse(payload);
            foreach (var item in doc.RootElement.GetProperty("patches").EnumerateArray())
            {
                var number = item.GetProperty("method").GetString();
                var function = item.GetProperty("function").GetString();
                if (!MethodMap.TryParseNumber(number, out var method) || string.IsNullOrEmpty(function))
                    throw new PatchRefusedException($"an entry's method number \"{number}\" or function is not valid");
                entries.Add(new Entry(method, function));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new PatchRefusedException("the signed payload is not a list of patches (" + e.GetType().Name + ")");
        }
        return entries;
    }

    internal static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
