using System.Security.Cryptography;
using System.Text;

namespace Engine.Assets;

/// <summary>One named, typed payload of a bundle file.</summary>
public sealed record BundleEntry(string Name, string Type, byte[] Data);

/// <summary>
/// The bundle file format. Little-endian throughout:
/// <code>
/// "GBND"           magic, 4 bytes
/// u32              format version (1)
/// 32 bytes         SHA-256 of every byte after this field
/// string           bundle name (lower case); strings are a 7-bit encoded length and UTF-8 bytes
/// i32              index of the main asset in the table, -1 for none
/// u32              entry count
/// entries          string name (lower case), string type, u64 offset, u64 length; sorted by name, then type
/// payloads         back to back, offsets relative to the first payload byte
/// </code>
/// Output is deterministic: the same entries give the same bytes (no timestamps, fixed order).
/// </summary>
public static class BundleFile
{
    static readonly byte[] Magic = "GBND"u8.ToArray();
    const uint Version = 1;
    const int HashOffset = 8;
    const int HeaderLength = HashOffset + 32;

    /// <summary>Writes a bundle; entries are sorted and names lower-cased here so callers cannot break determinism.</summary>
    public static byte[] Write(string bundleName, IEnumerable<BundleEntry> entries, string? mainAssetName = null)
    {
        var sorted = entries
            .Select(e => e with { Name = e.Name.ToLowerInvariant() })
            .OrderBy(e => e.Name, StringComparer.Ordinal).ThenBy(e => e.Type, StringComparer.Ordinal)
            .ToList();
        for (int i = 1; i < sorted.Count; i++)
            if (sorted[i].Name == sorted[i - 1].Name && sorted[i].Type == sorted[i - 1].Type)
                throw new ArgumentException($"bundle {bundleName} holds two {sorted[i].Type} assets named \"{sorted[i].Name}\"");
        int main = mainAssetName is null ? -1 : sorted.FindIndex(e => e.Name == mainAssetName.ToLowerInvariant());

        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(bundleName.ToLowerInvariant());
            w.Write(main);
            w.Write((uint)sorted.Count);
            ulong offset = 0;
            foreach (var e in sorted)
            {
                w.Write(e.Name);
                w.Write(e.Type);
                w.Write(offset);
                w.Write((ulong)e.Data.Length);
                offset += (ulong)e.Data.Length;
            }
            foreach (var e in sorted) w.Write(e.Data);
        }
        var bodyBytes = body.ToArray();
        var file = new byte[HeaderLength + bodyBytes.Length];
        Magic.CopyTo(file, 0);
        BitConverter.TryWriteBytes(file.AsSpan(4), Version);
        SHA256.HashData(bodyBytes, file.AsSpan(HashOffset, 32));
        bodyBytes.CopyTo(file, HeaderLength);
        return file;
    }

    static bool DigestMatches(byte[] file)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(file.AsSpan(HeaderLength), hash);
        return hash.SequenceEqual(file.AsSpan(HashOffset, 32));
    }

    /// <summary>True when the file starts like a bundle file (used to tell bundles from other files of a folder).</summary>
    public static bool LooksLikeBundle(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            return f.Read(head) == 4 && head.SequenceEqual(Magic);
        }
        catch (IOException) { return false; }
    }

    /// <summary>The content hash of a bundle file as 32 hex digits (what the manifest lists).</summary>
    public static string HashOf(byte[] file) => Convert.ToHexStringLower(file.AsSpan(HashOffset, 16));

    /// <summary>
    /// Checks and parses a whole bundle file; <paramref name="source"/> names the file in errors. The digest is
    /// left unchecked only when <paramref name="checkDigest"/> is false: for a file already checked as it is.
    /// </summary>
    public static BundleContents Read(byte[] file, string source, bool checkDigest = true)
    {
        if (file.Length < HeaderLength)
            throw new BundleFormatException(source, file.Length >= 4 && file.AsSpan(0, 4).SequenceEqual(Magic)
                ? $"is truncated ({file.Length} bytes, shorter than the header)"
                : "is not a bundle file");
        if (!file.AsSpan(0, 4).SequenceEqual(Magic)) throw new BundleFormatException(source, "is not a bundle file");
        var version = BitConverter.ToUInt32(file, 4);
        if (version != Version) throw new BundleFormatException(source, $"has format version {version}, expected {Version}");
        if (checkDigest && !DigestMatches(file))
            throw new BundleFormatException(source, "is damaged: its content does not match its hash (truncated or corrupted)");

        try
        {
            using var r = new BinaryReader(new MemoryStream(file, HeaderLength, file.Length - HeaderLength, writable: false), Encoding.UTF8);
            var name = r.ReadString();
            var main = r.ReadInt32();
            var count = r.ReadUInt32();
            if (count > (file.Length - HeaderLength) / 4) throw new BundleFormatException(source, $"claims {count} entries");
            var table = new (string name, string type, ulong offset, ulong length)[count];
            for (int i = 0; i < count; i++) table[i] = (r.ReadString(), r.ReadString(), r.ReadUInt64(), r.ReadUInt64());
            long payloadStart = HeaderLength + r.BaseStream.Position;
            var entries = new BundleEntryView[count];
            for (int i = 0; i < count; i++)
            {
                var (n, t, off, len) = table[i];
                if (off > (ulong)file.Length || len > (ulong)file.Length || (ulong)payloadStart + off + len > (ulong)file.Length)
                    throw new BundleFormatException(source, $"entry \"{n}\" lies outside the file");
                entries[i] = new BundleEntryView(n, t, (int)(payloadStart + (long)off), (int)len);
            }
            if (main < -1 || main >= count) throw new BundleFormatException(source, $"names main asset {main} of {count}");
            return new BundleContents(name, main, entries, file);
        }
        catch (EndOfStreamException) { throw new BundleFormatException(source, "is truncated inside its table"); }
        catch (FormatException e) { throw new BundleFormatException(source, $"has a malformed table ({e.Message})"); }
    }
}

/// <summary>Where one entry's payload sits in the file.</summary>
public readonly record struct BundleEntryView(string Name, string Type, int Offset, int Length);

/// <summary>A parsed bundle file: its name, table and bytes.</summary>
public sealed class BundleContents(string name, int mainIndex, BundleEntryView[] entries, byte[] file)
{
    public string Name { get; } = name;
    public int MainIndex { get; } = mainIndex;
    public IReadOnlyList<BundleEntryView> Entries { get; } = entries;

    /// <summary>The entry's stored bytes, inside the file's buffer (decoders copy what they keep).</summary>
    public ReadOnlyMemory<byte> Payload(BundleEntryView e) => file.AsMemory(e.Offset, e.Length);
}
