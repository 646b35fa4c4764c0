namespace Game.util;

/// <summary>
/// A growable byte buffer with a cursor and one read and one write operation per value type; the byte form is headerless
/// little-endian. Reads that do not fit leave the destination and the cursor as they were.
/// </summary>
public partial class CSerialzieStream : Stream
{
    protected byte[]? m_pData;
    protected int m_nSize;
    protected int m_nSizeMax;
    protected int m_nPos;
    protected SerializeType m_arType;
    protected bool m_bLittleByte;

    public CSerialzieStream(SerializeType arType)
    {
        m_arType = arType;
        m_bLittleByte = BitConverter.IsLittleEndian;
    }

    public CSerialzieStream(SerializeType arType, byte[]? buffer, int nBufSize) : this(arType) => ResetStream(arType, buffer, nBufSize);

    /// <summary>Whether a read-mode stream reads the caller's bytes in place instead of copying them.</summary>
    protected virtual bool ReadsCallerBufferInPlace => true;

    public void ResetStream(SerializeType arType)
    {
        m_arType = arType;
        m_nSize = 0;
        m_nPos = 0;
        m_bLittleByte = BitConverter.IsLittleEndian;
    }

    /// <summary>Starts over on the given bytes; a size beyond the buffer is cut to the buffer.</summary>
    public void ResetStream(SerializeType arType, byte[]? buffer, int nBufSize)
    {
        m_arType = arType;
        m_bLittleByte = BitConverter.IsLittleEndian;
        nBufSize = Math.Clamp(nBufSize, 0, buffer?.Length ?? 0);
        if (arType == SerializeType.read && ReadsCallerBufferInPlace)
        {
            m_pData = buffer;
        }
        else
        {
            m_pData = new byte[nBufSize];
            if (nBufSize > 0) Buffer.BlockCopy(buffer!, 0, m_pData, 0, nBufSize);
        }
        m_nSize = nBufSize;
        m_nSizeMax = nBufSize;
        m_nPos = 0;
    }

    /// <summary>The backing buffer, which may be longer than the data.</summary>
    public byte[]? GetBuffer() => m_pData;

    /// <summary>The amount of data written so far: the cursor.</summary>
    public virtual int GetBufferSize() => m_nPos;

    /// <summary>Empties the stream (cursor and size to 0); the buffer stays for reuse.</summary>
    public override void Flush()
    {
        m_nPos = 0;
        m_nSize = 0;
    }

    public override bool CanRead => m_arType == SerializeType.read;
    public override bool CanSeek => true;
    public override bool CanWrite => m_arType is SerializeType.write or SerializeType.append;
    public override long Length => m_nSize;

    public override long Position
    {
        get => m_nPos;
        set => Seek(value, SeekOrigin.Begin);
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => m_nPos + offset,
            SeekOrigin.End => m_nSize + offset,
            _ => m_nPos,
        };
        m_nPos = (int)Math.Clamp(target, 0, m_nSizeMax);
        if (CanWrite && m_nSize < m_nPos) m_nSize = m_nPos;
        return m_nPos;
    }

    public override void SetLength(long value)
    {
        m_nSize = (int)Math.Clamp(value, 0, m_nSizeMax);
        if (m_nPos > m_nSize) m_nPos = m_nSize;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = Math.Min(count, m_nSize - m_nPos);
        if (n <= 0) return 0;
        CopyArray(m_pData!, m_nPos, buffer, offset, n);
        m_nPos += n;
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (count <= 0) return;
        auto_grow(count);
        CopyArray(buffer, offset, m_pData!, m_nPos, count);
        Advance(count);
    }

    /// <summary>Makes room for <paramref name="n"/> more bytes at the cursor: n in 4096-byte blocks plus twice the old capacity.</summary>
    public void auto_grow(int n)
    {
        if ((long)m_nPos + n <= m_nSizeMax) return;
        long grown = ((long)n + 4095) / 4096 * 4096 + 2L * m_nSizeMax;
        grown = Math.Max(grown, 4096);
        if (grown > Array.MaxLength) grown = Math.Max((long)m_nPos + n, Array.MaxLength);
        if (grown > Array.MaxLength) throw new OutOfMemoryException("archive buffer would exceed the largest array");
        reserve((int)grown);
    }

    /// <summary>Grows the buffer to exactly <paramref name="n"/> bytes when it is smaller, keeping the data.</summary>
    public void reserve(int n)
    {
        if (m_nSizeMax >= n) return;
        var data = new byte[n];
        if (m_pData is not null) Buffer.BlockCopy(m_pData, 0, data, 0, Math.Min(m_nSize, m_pData.Length));
        m_pData = data;
        m_nSizeMax = n;
    }

    /// <summary>Reverses 2, 4 or 8 bytes in place at <paramref name="pos"/>; other widths or positions outside the data do nothing.</summary>
    public void swap_int(int width, int pos)
    {
        if (width is not (2 or 4 or 8) || m_pData is null || pos < 0 || pos + width > m_nSizeMax) return;
        m_pData.AsSpan(pos, width).Reverse();
    }

    /// <summary>Byte-swaps only on a big-endian host, where stored numbers would read reversed.</summary>
    public void AutoSwapInt(int width, int pos)
    {
        if (!m_bLittleByte) swap_int(width, pos);
    }

    public static void CopyArray(byte[] src, int srcOffset, byte[] dest, int destOffset, int count)
        => src.AsSpan(srcOffset, count).CopyTo(dest.AsSpan(destOffset, count));

    /// <summary>Moves the cursor over bytes just written and raises the size to it.</summary>
    protected void Advance(int width)
    {
        m_nPos += width;
        if (m_nSize < m_nPos) m_nSize = m_nPos;
    }

    /// <summary>The next <paramref name="width"/> bytes to write, after growing; the cursor moves past them.</summary>
    protected Span<byte> Take(int width)
    {
        auto_grow(width);
        var span = m_pData.AsSpan(m_nPos, width);
        Advance(width);
        return span;
    }

    /// <summary>
    /// The next <paramref name="width"/> bytes of data when they are all there; the cursor moves past them. Data that ends
    /// inside a value is cut short, so the cursor moves to its end: later, smaller values must not be read out of the
    /// middle of the one that did not fit.
    /// </summary>
    protected bool TryRead(int width, out ReadOnlySpan<byte> bytes)
    {
        if (m_nPos < 0 || (long)m_nPos + width > m_nSize)
        {
            m_nPos = Math.Max(m_nPos, m_nSize);
            bytes = default;
            return false;
        }
        bytes = m_pData.AsSpan(m_nPos, width);
        m_nPos += width;
        return true;
    }

    protected int Remaining => Math.Max(0, m_nSize - m_nPos);
}
