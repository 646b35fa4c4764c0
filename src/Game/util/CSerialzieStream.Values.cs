using Engine;
using System.Buffers.Binary;

namespace Game.util;

public partial class CSerialzieStream
{
    public void ReadInt(ref int value) { if (TryRead(4, out var b)) value = BinaryPrimitives.ReadInt32LittleEndian(b); }
    public void ReadInt(ref uint value) { if (TryRead(4, out var b)) value = BinaryPrimitives.ReadUInt32LittleEndian(b); }
    public void ReadInt(ref long value) { if (TryRead(8, out var b)) value = BinaryPrimitives.ReadInt64LittleEndian(b); }
    public void ReadInt(ref ulong value) { if (TryRead(8, out var b)) value = BinaryPrimitives.ReadUInt64LittleEndian(b); }
    public void ReadInt(ref byte value) { if (TryRead(1, out var b)) value = b[0]; }
    public void ReadInt(ref short value) { if (TryRead(2, out var b)) value = BinaryPrimitives.ReadInt16LittleEndian(b); }
    public void ReadInt(ref ushort value) { if (TryRead(2, out var b)) value = BinaryPrimitives.ReadUInt16LittleEndian(b); }
    public void ReadInt(ref bool value) { if (TryRead(1, out var b)) value = b[0] != 0; }
    public void ReadInt(ref float value) { if (TryRead(4, out var b)) value = BinaryPrimitives.ReadSingleLittleEndian(b); }
    public void ReadInt(ref double value) { if (TryRead(8, out var b)) value = BinaryPrimitives.ReadDoubleLittleEndian(b); }

    /// <summary>A byte colour is stored alpha first: a, r, g, b.</summary>
    public void ReadInt(ref Color32 value) { if (TryRead(4, out var b)) value = new Color32(b[1], b[2], b[3], b[0]); }

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void WriteInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);
    public void WriteInt(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);
    public void WriteInt(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);
    public void WriteInt(byte value) => Take(1)[0] = value;
    public void WriteInt(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);
    public void WriteInt(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
    public void WriteInt(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;
    public void WriteInt(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void WriteInt(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    public void WriteInt(Color32 value)
    {
        var b = Take(4);
        b[0] = value.a;
        b[1] = value.r;
        b[2] = value.g;
        b[3] = value.b;
    }

    /// <summary>The next int32 when four bytes remain.</summary>
    internal bool TryReadInt32(out int value)
    {
        if (TryRead(4, out var b))
        {
            value = BinaryPrimitives.ReadInt32LittleEndian(b);
            return true;
        }
        value = 0;
        return false;
    }
}
