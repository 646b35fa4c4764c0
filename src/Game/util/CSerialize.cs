using Engine.Graphics;
using Engine;
using System.Numerics;

namespace Game.util;

/// <summary>
/// The byte archive: owns a stream, knows whether it loads or saves, and offers one <c>ReadWriteValue</c> per value type,
/// so a record describes its fields once. A file archive writes its data to the file on <see cref="Flush"/>.
/// </summary>
public sealed partial class CSerialize : FileArchive<CSerialzieStream>
{
    public delegate void SerializeValue<T>(CSerialize ar, ref T value);
    public delegate void SerializeArrayNode<T>(CSerialize ar, ref T node);
    public delegate void SerializeIterator<K, V>(CSerialize ar, ref K key, ref V value);

    /// <summary>Collection counts above this are damage, not data, and read as 0.</summary>
    public const int MaxCollectionCount = 1048576;

    /// <summary>A count this small is taken whatever the bytes left (a count-only array at the end of the data).</summary>
    public const int SmallCollectionCount = 4096;

    static CSerialize? s_readAr;
    static CSerialize? s_writeAr;

    public CSerialize(SerializeType arType) : base(arType, new CSerialzieStream(arType)) { }

    public CSerialize(SerializeType arType, byte[]? buffer, int nBufSize) : base(arType, new CSerialzieStream(arType, buffer, nBufSize)) { }

    /// <summary>A file archive; in read mode it starts with the whole file when there is one.</summary>
    public CSerialize(SerializeType arType, string szFileName)
        : base(arType, szFileName, bytes => bytes is null ? new CSerialzieStream(arType) : new CSerialzieStream(arType, bytes, bytes.Length)) { }

    public void ResetStream(SerializeType arType)
    {
        m_arType = arType;
        m_arFile.ResetStream(arType);
        m_nVersion = 0;
    }

    public void ResetStream(SerializeType arType, byte[]? buffer, int nBufSize)
    {
        m_arType = arType;
        m_arFile.ResetStream(arType, buffer, nBufSize);
        m_nVersion = 0;
    }

    /// <summary>The shared read archive over the given bytes; finish with it before the next call.</summary>
    public static CSerialize ReadStream(byte[]? buffer, int nBuffSize)
    {
        s_readAr ??= new CSerialize(SerializeType.read);
        s_readAr.ResetStream(SerializeType.read, buffer, nBuffSize);
        return s_readAr;
    }

    /// <summary>The shared write archive, emptied; it keeps its grown buffer between uses.</summary>
    public static CSerialize WriteStream()
    {
        s_writeAr ??= new CSerialize(SerializeType.write);
        s_writeAr.ResetStream(SerializeType.write);
        return s_writeAr;
    }

    public byte ReadByte(byte def) { m_arFile.ReadInt(ref def); return def; }
    public bool ReadBool(bool def) { m_arFile.ReadInt(ref def); return def; }
    public short ReadInt16(short def) { m_arFile.ReadInt(ref def); return def; }
    public int ReadInt32(int def) { m_arFile.ReadInt(ref def); return def; }
    public float ReadFloat(float def) { m_arFile.ReadInt(ref def); return def; }

    /// <summary>The next string; <paramref name="def"/> when the data is exhausted, the empty string when it is damaged.</summary>
    public string ReadString(string def)
    {
        if (m_arFile.Length - m_arFile.Position < 4) return def;
        string value = "";
        m_arFile.ReadString(ref value);
        return value;
    }

    public void Read(ref int value) => m_arFile.ReadInt(ref value);
    public void Read(ref uint value) => m_arFile.ReadInt(ref value);
    public void Read(ref long value) => m_arFile.ReadInt(ref value);
    public void Read(ref ulong value) => m_arFile.ReadInt(ref value);
    public void Read(ref byte value) => m_arFile.ReadInt(ref value);
    public void Read(ref short value) => m_arFile.ReadInt(ref value);
    public void Read(ref ushort value) => m_arFile.ReadInt(ref value);
    public void Read(ref bool value) => m_arFile.ReadInt(ref value);
    public void Read(ref float value) => m_arFile.ReadInt(ref value);
    public void Read(ref double value) => m_arFile.ReadInt(ref value);
    public void Read(ref Color32 value) => m_arFile.ReadInt(ref value);
    public void Read(ref string value) => m_arFile.ReadString(ref value);
    public void Read(ref byte[]? value) => m_arFile.ReadIntArray(ref value);
    public void Read(ref int[]? value) => m_arFile.ReadIntArray(ref value);
    public void Read(ref uint[]? value) => m_arFile.ReadIntArray(ref value);
    public void Read(ref float[]? value) => m_arFile.ReadIntArray(ref value);
    public void Read(ref string[]? value) => m_arFile.ReadIntArray(ref value);
    public void Read(ref Vector3[]? value) => m_arFile.ReadIntArray(ref value);
    public void Read(ref Color32[]? value) => m_arFile.ReadIntArray(ref value);

    /// <summary>Float by float, so a vector cut short keeps the components read before the end.</summary>
    public void Read(ref Vector3 value)
    {
        m_arFile.ReadInt(ref value.X);
        m_arFile.ReadInt(ref value.Y);
        m_arFile.ReadInt(ref value.Z);
    }

    public void Read(ref Quaternion value)
    {
        m_arFile.ReadInt(ref value.X);
        m_arFile.ReadInt(ref value.Y);
        m_arFile.ReadInt(ref value.Z);
        m_arFile.ReadInt(ref value.W);
    }

    /// <summary>Corners xMin, yMin, xMax, yMax, each from 0, so a corner cut short reads as 0.</summary>
    public void Read(ref Rect value)
    {
        float xMin = 0, yMin = 0, xMax = 0, yMax = 0;
        m_arFile.ReadInt(ref xMin);
        m_arFile.ReadInt(ref yMin);
        m_arFile.ReadInt(ref xMax);
        m_arFile.ReadInt(ref yMax);
        value = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    public void Read(ref Bounds value)
    {
        Vector3 min = default, max = default;
        Read(ref min);
        Read(ref max);
        value = Bounds.FromMinMax(min, max);
    }

    public void Write(int value) => m_arFile.WriteInt(value);
    public void Write(uint value) => m_arFile.WriteInt(value);
    public void Write(long value) => m_arFile.WriteInt(value);
    public void Write(ulong value) => m_arFile.WriteInt(value);
    public void Write(byte value) => m_arFile.WriteInt(value);
    public void Write(short value) => m_arFile.WriteInt(value);
    public void Write(ushort value) => m_arFile.WriteInt(value);
    public void Write(bool value) => m_arFile.WriteInt(value);
    public void Write(float value) => m_arFile.WriteInt(value);
    public void Write(double value) => m_arFile.WriteInt(value);
    public void Write(Color32 value) => m_arFile.WriteInt(value);
    public void Write(string? value) => m_arFile.WriteString(value);
    public void Write(byte[]? value) => m_arFile.WriteIntArray(value);
    public void Write(int[]? value) => m_arFile.WriteIntArray(value);
    public void Write(uint[]? value) => m_arFile.WriteIntArray(value);
    public void Write(float[]? value) => m_arFile.WriteIntArray(value);
    public void Write(string?[]? value) => m_arFile.WriteIntArray(value);
    public void Write(Vector3[]? value) => m_arFile.WriteIntArray(value);
    public void Write(Color32[]? value) => m_arFile.WriteIntArray(value);

    public void Write(Vector3 value)
    {
        m_arFile.WriteInt(value.X);
        m_arFile.WriteInt(value.Y);
        m_arFile.WriteInt(value.Z);
    }

    public void Write(Quaternion value)
    {
        m_arFile.WriteInt(value.X);
        m_arFile.WriteInt(value.Y);
        m_arFile.WriteInt(value.Z);
        m_arFile.WriteInt(value.W);
    }

    public void Write(Rect value)
    {
        m_arFile.WriteInt(value.xMin);
        m_arFile.WriteInt(value.yMin);
        m_arFile.WriteInt(value.xMax);
        m_arFile.WriteInt(value.yMax);
    }

    public void Write(Bounds value)
    {
        Write(value.min);
        Write(value.max);
    }

    public void ReadStringUTF32(ref string value, int nLen) => m_arFile.ReadStringUTF32(ref value, nLen);
    public void ReadStringUTF8(ref string value, int nLen) => m_arFile.ReadStringUTF8(ref value, nLen);
    public void WriteStringUTF32(string? value, int nSize) => m_arFile.WriteStringUTF32(value, nSize);
    public void WriteStringUTF8(string? value, int nSize) => m_arFile.WriteStringUTF8(value, nSize);
    public void ReadArray(ref byte[]? value, int nLen) => m_arFile.ReadArray(ref value, nLen);
    public void WriteArray(byte[]? value, int nLen) => m_arFile.WriteArray(value, nLen);
    public void PushTextString(string? value) => m_arFile.PushTextString(value);
    public void PushTextString(byte[]? value) => m_arFile.PushTextString(value);
}
