namespace Platform.Protobuf;

/// <summary>How a value is laid out on the wire: the low three bits of every field tag.</summary>
internal enum WireType
{
    Varint = 0, Fixed64 = 1, LengthDelimited = 2, StartGroup = 3, EndGroup = 4, Fixed32 = 5,
}
