using Engine;
using System.Numerics;

namespace Game.util;

public partial class CSerialzieStream
{
    /// <summary>
    /// Reads an array's count and checks that its elements can fit: a missing, negative or overlong count gives no array,
    /// a count of 0 an empty one.
    /// </summary>
    bool TryReadArrayCount(int elementWidth, out int count)
    {
        if (!TryReadInt32(out count) || count < 0 || (long)count * elementWidth > Remaining)
        {
            count = 0;
            return false;
        }
        return true;
    }

    public void ReadIntArray(ref byte[]? value)
    {
        if (!TryReadArrayCount(1, out int count)) { value = null; return; }
        value = m_pData.AsSpan(m_nPos, count).ToArray();
        m_nPos += count;
    }

    public void ReadIntArray(ref int[]? value)
    {
        if (!TryReadArrayCount(4, out int count)) { value = null; return; }
        value = new int[count];
        for (int i = 0; i < count; i++) ReadInt(ref value[i]);
    }

    public void ReadIntArray(ref uint[]? value)
    {
        if (!TryReadArrayCount(4, out int count)) { value = null; return; }
        value = new uint[count];
        for (int i = 0; i < count; i++) ReadInt(ref value[i]);
    }

    public void ReadIntArray(ref float[]? value)
    {
        if (!TryReadArrayCount(4, out int count)) { value = null; return; }
        value = new float[count];
        for (int i = 0; i < count; i++) ReadInt(ref value[i]);
    }

    public void ReadIntArray(ref string[]? value)
    {
        if (!TryReadArrayCount(4, out int count)) { value = null; return; }
        value = new string[count];
        for (int i = 0; i < count; i++) ReadString(ref value[i]);
    }

    public void ReadIntArray(ref Vector3[]? value)
    {
        if (!TryReadArrayCount(12, out int count)) { value = null; return; }
        value = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            ReadInt(ref value[i].X);
            ReadInt(ref value[i].Y);
            ReadInt(ref value[i].Z);
        }
    }

    public void ReadIntArray(ref Color32[]? value)
    {
        if (!TryReadArrayCount(4, out int count)) { value = null; return; }
        value = new Color32[count];
        for (int i = 0; i < count; i++) ReadInt(ref value[i]);
    }

    public void WriteIntArray(byte[]? value)
    {
        WriteInt(value?.Length ?? 0);
        PushTextString(value);
    }

    public void WriteIntArray(int[]? value)
    {
        WriteInt(value?.Length ?? 0);
        if (value is not null) foreach (var v in value) WriteInt(v);
    }

    public void WriteIntArray(uint[]? value)
    {
        WriteInt(value?.Length ?? 0);
        if (value is not null) foreach (var v in value) WriteInt(v);
    }

    public void WriteIntArray(float[]? value)
    {
        WriteInt(value?.Length ?? 0);
        if (value is not null) foreach (var v in value) WriteInt(v);
    }

    public void WriteIntArray(string?[]? value)
    {
        WriteInt(value?.Length ?? 0);
        if (value is not null) foreach (var v in value) WriteString(v);
    }

    public void WriteIntArray(Vector3[]? value)
    {
        WriteInt(value?.Length ?? 0);
        if (value is null) return;
        foreach (var v in value)
        {
            WriteInt(v.X);
            WriteInt(v.Y);
            WriteInt(v.Z);
        }
    }

    public void WriteIntArray(Color32[]? value)
    {
        WriteInt(value?.Length ?? 0);
        if (value is not null) foreach (var v in value) WriteInt(v);
    }
}
