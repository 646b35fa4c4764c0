using System.Buffers.Binary;

namespace Platform.Protobuf;

/// <summary>A growing byte buffer that writes the wire format; kept and reused across encodes.</summary>
internal sealed class PbWriter
{
    byte[] _buffer = new byte[256];
    int _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    public void WriteTag(int number, WireType wireType) => WriteVarint(((ulong)(uint)number << 3) | (uint)wireType);

    public void WriteVarint(ulong value)
    {
        Ensure(10);
        var buffer = _buffer;
        var position = _length;
        while (value >= 0x80)
        {
            buffer[position++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[position++] = (byte)value;
        _length = position;
    }

    public void WriteFixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void WriteFixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    public void WriteLengthDelimited(ReadOnlySpan<byte> bytes)
    {
        WriteVarint((ulong)bytes.Length);
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>Reserves one byte for the length of what follows; <see cref="EndLength"/> fills it in.</summary>
    public int BeginLength()
    {
        Ensure(1);
        return _length++;
    }

    /// <summary>Writes the length of everything since <paramref name="mark"/>, moving it on if the length needs more than one byte.</summary>
    public void EndLength(int mark)
    {
        var start = mark + 1;
        var length = _length - start;
        var size = VarintSize((uint)length);
        if (size > 1)
        {
            Ensure(size - 1);
            _buffer.AsSpan(start, length).CopyTo(_buffer.AsSpan(mark + size));
            _length += size - 1;
        }
        var value = (uint)length;
        var position = mark;
        while (value >= 0x80)
        {
            _buffer[position++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[position] = (byte)value;
    }

    static int VarintSize(uint value) => value < 1u << 7 ? 1 : value < 1u << 14 ? 2 : value < 1u << 21 ? 3 : value < 1u << 28 ? 4 : 5;

    void Ensure(int count)
    {
        if (_buffer.Length - _length >= count) return;
        var size = Math.Max(_buffer.Length * 2, _length + count);
        Array.Resize(ref _buffer, size);
    }
}
