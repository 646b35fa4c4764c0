using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>A font file's ascender, descender and line gap in font units, read from its horizontal header table.</summary>
public readonly record struct FontVerticalMetrics(int ascent, int descent, int lineGap)
{
    /// <summary>Reads the "hhea" table of a TrueType or OpenType file; throws on a file that has none or is cut short.</summary>
    public static FontVerticalMetrics Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("font file too short");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > font.Length) break;
            if (!font.Slice(record, 4).SequenceEqual("hhea"u8)) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            if (offset < 0 || offset + 10 > font.Length) break;
            return new FontVerticalMetrics(
                BinaryPrimitives.ReadInt16BigEndian(font[(offset + 4)..]),
                BinaryPrimitives.ReadInt16BigEndian(font[(offset + 6)..]),
                BinaryPrimitives.ReadInt16BigEndian(font[(offset + 8)..]));
        }
        throw new InvalidDataException("font file has no horizontal header table");
    }
}
