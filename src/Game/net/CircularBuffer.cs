/// <summary>
/// A fixed-capacity byte FIFO of two regions, so appends and reads copy each byte once: region A holds the oldest
/// bytes; region B, when present, starts at offset 0 and holds what arrived after A reached the end.
/// </summary>
public sealed class CircularBuffer
{
    const int NoRegion = int.MinValue;

    int m_bufferEnd;
    int m_regionAPointer = NoRegion;
    int m_regionBPointer = NoRegion;
    byte[] m_buffer = [];
    uint m_regionASize;
    uint m_regionBSize;

    public void Allocate(int size)
    {
        m_buffer = new byte[size];
        m_bufferEnd = size;
        m_regionAPointer = 0;
        m_regionASize = 0;
        m_regionBPointer = NoRegion;
        m_regionBSize = 0;
    }

    public int capacity => m_bufferEnd;

    bool HasB => m_regionBPointer != NoRegion;

    public int GetSize() => (int)(m_regionASize + m_regionBSize);

    public int GetAFreeSpace() => m_bufferEnd - m_regionAPointer - (int)m_regionASize;

    public int GetSpaceBeforeA() => m_regionAPointer;

    public int GetBFreeSpace() => HasB ? m_regionAPointer - m_regionBPointer - (int)m_regionBSize : 0;

    public void AllocateB()
    {
        m_regionBPointer = 0;
        m_regionBSize = 0;
    }

    /// <summary>The free space where the next write goes; starts region B when the space before A is the larger.</summary>
    public int GetSpace()
    {
        if (HasB) return GetBFreeSpace();
        if (GetAFreeSpace() < GetSpaceBeforeA())
        {
            AllocateB();
            return GetBFreeSpace();
        }
        return GetAFreeSpace();
    }

    /// <summary>
    /// Moves the buffered bytes, in stream order, to the start of the storage, so that all free space lies after
    /// them in one piece. For a reader whose next frame needs more than the space either side of region A holds.
    /// </summary>
    public void Compact()
    {
        int aSize = (int)m_regionASize, bSize = (int)m_regionBSize;
        if (HasB && bSize > 0)
        {
            // B sits at the start, where A goes: it is held aside while A moves down.
            var held = System.Buffers.ArrayPool<byte>.Shared.Rent(bSize);
            m_buffer.AsSpan(m_regionBPointer, bSize).CopyTo(held);
            m_buffer.AsSpan(m_regionAPointer, aSize).CopyTo(m_buffer);
            held.AsSpan(0, bSize).CopyTo(m_buffer.AsSpan(aSize));
            System.Buffers.ArrayPool<byte>.Shared.Return(held);
        }
        else m_buffer.AsSpan(m_regionAPointer, aSize).CopyTo(m_buffer);
        m_regionAPointer = 0;
        m_regionASize = (uint)(aSize + bSize);
        m_regionBPointer = NoRegion;
        m_regionBSize = 0;
    }

    public bool Write(ReadOnlySpan<byte> data)
    {
        int bytes = data.Length;
        if (!HasB && GetAFreeSpace() < GetSpaceBeforeA()) AllocateB();
        if (HasB)
        {
            if (GetBFreeSpace() < bytes) return false;
            data.CopyTo(m_buffer.AsSpan(m_regionBPointer + (int)m_regionBSize));
            m_regionBSize += (uint)bytes;
            return true;
        }
        if (GetAFreeSpace() < bytes) return false;
        data.CopyTo(m_buffer.AsSpan(m_regionAPointer + (int)m_regionASize));
        m_regionASize += (uint)bytes;
        return true;
    }

    public bool Write(byte[] data, int bytes) => Write(data.AsSpan(0, bytes));

    /// <summary>Copies the oldest <paramref name="bytes"/> into <paramref name="dest"/> and drops them; false when fewer are buffered.</summary>
    public bool Read(Span<byte> dest, int bytes)
    {
        if (GetSize() < bytes) return false;
        int fromA = Math.Min(bytes, (int)m_regionASize);
        m_buffer.AsSpan(m_regionAPointer, fromA).CopyTo(dest);
        m_regionAPointer += fromA;
        m_regionASize -= (uint)fromA;
        int fromB = bytes - fromA;
        if (fromB > 0)
        {
            m_buffer.AsSpan(m_regionBPointer, fromB).CopyTo(dest[fromA..]);
            m_regionBPointer += fromB;
            m_regionBSize -= (uint)fromB;
        }
        if (m_regionASize == 0)
        {
            if (HasB && m_regionBSize > 0)
            {
                // B becomes A, moved to the start so that A may grow to the end again.
                m_buffer.AsSpan(m_regionBPointer, (int)m_regionBSize).CopyTo(m_buffer);
                m_regionAPointer = 0;
                m_regionASize = m_regionBSize;
            }
            else
            {
                m_regionAPointer = 0;
                m_regionASize = 0;
            }
            m_regionBPointer = NoRegion;
            m_regionBSize = 0;
        }
        return true;
    }

    public bool Read(byte[] dest, int bytes) => Read(dest.AsSpan(), bytes);

    /// <summary>Copies the oldest <paramref name="bytes"/> in stream order (A, then B) without dropping them.</summary>
    public bool GetBuffFromAndLen(Span<byte> dest, int bytes)
    {
        if (GetSize() < bytes) return false;
        int fromA = Math.Min(bytes, (int)m_regionASize);
        m_buffer.AsSpan(m_regionAPointer, fromA).CopyTo(dest);
        if (bytes > fromA) m_buffer.AsSpan(m_regionBPointer, bytes - fromA).CopyTo(dest[fromA..]);
        return true;
    }
}
