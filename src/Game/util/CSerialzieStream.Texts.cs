using System.Text;

namespace Game.util;

public partial class CSerialzieStream
{
    static readonly Encoding Utf32 = new UTF32Encoding(bigEndian: false, byteOrderMark: false);

    /// <summary>
    /// Reads a length-prefixed UTF-8 string; a missing, negative or overlong length gives the empty string. A length past
    /// the end means the data is cut short inside the string, so the cursor moves to the end.
    /// </summary>
    public void ReadString(ref string value)
    {
        value = "";
        if (!TryReadInt32(out int length) || length <= 0) return;
        if (length > Remaining)
        {
            m_nPos = m_nSize;
            return;
        }
        value = Encoding.UTF8.GetString(m_pData!, m_nPos, length);
        m_nPos += length;
    }

    /// <summary>Writes the UTF-8 byte count and the bytes; null and empty both write a count of 0.</summary>
    public void WriteString(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WriteInt(0);
            return;
        }
        int length = Encoding.UTF8.GetByteCount(value);
        WriteInt(length);
        Encoding.UTF8.GetBytes(value, Take(length));
    }

    /// <summary>Reads a fixed UTF-8 field of <paramref name="nLen"/> bytes up to its first zero byte.</summary>
    public void ReadStringUTF8(ref string value, int nLen) => value = ReadFixedText(nLen, 1, Encoding.UTF8);

    public void WriteStringUTF8(string? value, int nSize) => WriteFixedText(value, nSize, Encoding.UTF8);

    /// <summary>Reads a fixed UTF-32 field of <paramref name="nLen"/> characters up to its first zero code unit.</summary>
    public void ReadStringUTF32(ref string value, int nLen) => value = ReadFixedText((long)nLen * 4, 4, Utf32);

    public void WriteStringUTF32(string? value, int nSize) => WriteFixedText(value, (long)nSize * 4, Utf32);

    string ReadFixedText(long width, int unit, Encoding encoding)
    {
        if (width <= 0) return "";
        // The cursor passes the whole field even when it is cut short, so every later read fails too.
        if ((long)m_nPos + width > m_nSize)
        {
            m_nPos = Math.Max(m_nPos, m_nSize);
            return "";
        }
        var field = m_pData.AsSpan(m_nPos, (int)width);
        m_nPos += (int)width;
        int length = 0;
        while (length + unit <= field.Length && !IsZero(field.Slice(length, unit))) length += unit;
        return encoding.GetString(field[..length]);
    }

    static bool IsZero(ReadOnlySpan<byte> unit) => unit.IndexOfAnyExcept((byte)0) < 0;

    void WriteFixedText(string? value, long width, Encoding encoding)
    {
        if (width <= 0 || width > int.MaxValue) return;
        var field = Take((int)width);
        field.Clear();
        if (string.IsNullOrEmpty(value)) return;
        var bytes = encoding.GetBytes(value);
        bytes.AsSpan(0, (int)Math.Min(bytes.Length, width)).CopyTo(field);
    }

    /// <summary>Appends the UTF-8 bytes with no length prefix.</summary>
    public void PushTextString(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        Encoding.UTF8.GetBytes(value, Take(Encoding.UTF8.GetByteCount(value)));
    }

    /// <summary>Appends the bytes as they are.</summary>
    public void PushTextString(byte[]? value)
    {
        if (value is null || value.Length == 0) return;
        value.CopyTo(Take(value.Length));
    }

    /// <summary>Writes a fixed byte field of <paramref name="nLen"/> bytes: the source cut to it, zeros after.</summary>
    public void WriteArray(byte[]? vArray, int nLen)
    {
        if (nLen <= 0) return;
        var field = Take(nLen);
        field.Clear();
        if (vArray is not null) vArray.AsSpan(0, Math.Min(nLen, vArray.Length)).CopyTo(field);
    }

    /// <summary>Reads up to <paramref name="nLen"/> bytes into the destination (made when absent), stopping at the end of the data.</summary>
    public void ReadArray(ref byte[]? vArray, int nLen)
    {
        if (nLen <= 0) return;
        vArray ??= new byte[nLen];
        int n = Math.Min(Math.Min(nLen, vArray.Length), Remaining);
        if (n <= 0) return;
        m_pData.AsSpan(m_nPos, n).CopyTo(vArray);
        m_nPos += n;
    }
}
