using System.Buffers.Binary;

namespace Platform.Protobuf;

/// <summary>Reads the protocol-buffer wire format from a span, checking every length against what is left.</summary>
internal ref struct WireReader(ReadOnlySpan<byte> data)
{
    const int MaxGroupDepth = 100;

    readonly ReadOnlySpan<byte> _data = data;
    int _position;

    public readonly bool End => _position >= _data.Length;

    public ulong ReadVarint()
    {
        // Most tags and small values are one byte.
        if ((uint)_position < (uint)_data.Length && _data[_position] is var first && first < 0x80)
        {
            _position++;
            return first;
        }
        return ReadLongVarint();
    }

    ulong ReadLongVarint()
    {
        var data = _data;
        var position = _position;
        ulong result = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if ((uint)position >= (uint)data.Length) throw new PbException("truncated input");
            var b = data[position++];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                _position = position;
                return result;
            }
        }
        throw new PbException("malformed varint");
    }

    /// <summary>The next tag, split into its field number and wire type.</summary>
    public (int Number, WireType WireType) ReadTag()
    {
        // Fields 1 to 15 have one-byte tags.
        if ((uint)_position < (uint)_data.Length && _data[_position] is var first and >= 8 and < 0x80)
        {
            _position++;
            return (first >> 3, (WireType)(first & 7));
        }
        var tag = ReadVarint();
        var number = tag >> 3;
        if (number == 0 || number > int.MaxValue) throw new PbException($"invalid field number {number}");
        return ((int)number, (WireType)(tag & 7));
    }

    public uint ReadFixed32()
    {
        if (_data.Length - _position < 4) throw new PbException("truncated input");
        var value = BinaryPrimitives.ReadUInt32LittleEndian(_data[_position..]);
        _position += 4;
        return value;
    }

    public ulong ReadFixed64()
    {
        if (_data.Length - _position < 8) throw new PbException("truncated input");
        var value = BinaryPrimitives.ReadUInt64LittleEndian(_data[_position..]);
        _position += 8;
        return value;
    }

    public ReadOnlySpan<byte> ReadLengthDelimited()
    {
        var length = ReadVarint();
        if (length > (ulong)(_data.Length - _position)) throw new PbException("truncated input");
        var slice = _data.Slice(_position, (int)length);
        _position += (int)length;
        return slice;
    }

    /// <summary>Steps over one field value of the given wire type, whole groups included.</summary>
    public void Skip(WireType wireType, int number) => Skip(wireType, number, 0);

    void Skip(WireType wireType, int number, int depth)
    {
        switch (wireType)
        {
            case WireType.Varint: ReadVarint(); break;
            case WireType.Fixed64: ReadFixed64(); break;
            case WireType.Fixed32: ReadFixed32(); break;
            case WireType.LengthDelimited: ReadLengthDelimited(); break;
            case WireType.StartGroup:
                if (depth >= MaxGroupDepth) throw new PbException("groups nested too deeply");
                while (true)
                {
                    if (End) throw new PbException("truncated input");
                    var (innerNumber, innerType) = ReadTag();
                    if (innerType == WireType.EndGroup)
                    {
                        if (innerNumber != number) throw new PbException($"group {number} closed by {innerNumber}");
                        return;
                    }
                    Skip(innerType, innerNumber, depth + 1);
                }
            default: throw new PbException($"invalid wire type {(int)wireType}");
        }
    }
}
