using Engine.Graphics;
using Engine;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Game.util;

/// <summary>
/// The text archive: the byte archive's twin, one "name:value" line per field, loaded by position (names are not compared).
/// A file archive writes its text to the file on <see cref="Flush"/>, as the byte archive does.
/// </summary>
public sealed partial class SerializeText : FileArchive<CSerialzieTextStream>
{
    public delegate void SerializeArrayNode<T>(SerializeText ar, ref T node);
    public delegate void SerializeIterator<K, V>(SerializeText ar, ref K key, ref V value);

    public SerializeText(SerializeType arType) : base(arType, new CSerialzieTextStream(arType)) { }

    public SerializeText(SerializeType arType, byte[]? pData, int nDataSize) : base(arType, new CSerialzieTextStream(arType, pData, nDataSize)) { }

    public SerializeText(SerializeType arType, string szFileName)
        : base(arType, szFileName, bytes => bytes is null ? new CSerialzieTextStream(arType) : new CSerialzieTextStream(arType, bytes, bytes.Length)) { }

    public void Read(string name, ref bool value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref byte value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref short value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref int value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref float value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref double value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref Vector3 value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref Quaternion value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref Rect value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref Bounds value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref string value) => m_arFile.ReadValue(name, ref value);
    public void Read(string name, ref int[]? value) => m_arFile.ReadArray(name, ref value);
    public void Read(string name, ref string?[]? value) => m_arFile.ReadArray(name, ref value);

    public void Write(string name, bool value) => m_arFile.WriteValue(name, value);
    public void Write(string name, byte value) => m_arFile.WriteValue(name, value);
    public void Write(string name, short value) => m_arFile.WriteValue(name, value);
    public void Write(string name, int value) => m_arFile.WriteValue(name, value);
    public void Write(string name, float value) => m_arFile.WriteValue(name, value);
    public void Write(string name, double value) => m_arFile.WriteValue(name, value);
    public void Write(string name, Vector3 value) => m_arFile.WriteValue(name, value);
    public void Write(string name, Quaternion value) => m_arFile.WriteValue(name, value);
    public void Write(string name, Rect value) => m_arFile.WriteValue(name, value);
    public void Write(string name, Bounds value) => m_arFile.WriteValue(name, value);
    public void Write(string name, string? value) => m_arFile.WriteValue(name, value);
    public void Write(string name, int[]? value) => m_arFile.WriteArray(name, value);
    public void Write(string name, string?[]? value) => m_arFile.WriteArray(name, value);

    public void ReadWriteValue(string name, ref bool value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref byte value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref short value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref int value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref float value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref double value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref Vector3 value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref Quaternion value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref Rect value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref Bounds value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref int[]? value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }
    public void ReadWriteValue(string name, ref string?[]? value) { if (IsLoading()) Read(name, ref value); else Write(name, value); }

    /// <summary>Saves a null string as empty; loading always gives a string.</summary>
    public void ReadWriteValue(string name, [AllowNull, NotNull] ref string value)
    {
        if (IsLoading())
        {
            string read = "";
            Read(name, ref read);
            value = read;
        }
        else
        {
            Write(name, value);
            value ??= "";
        }
    }
}
