using Engine.Graphics;
using Engine;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Game.util;

/// <summary>
/// The text archive: the byte archive's twin, one "name:value" line per field, loaded by position (names are not compared).
/// A file archive writes its text to the file on <see cref="Flush"/>, as the byte archive does.
/// </summary>
public sealed partial class SerializeText : IDisposable
{
    public delegate void SerializeArrayNode<T>(SerializeText ar, ref T node);
    public delegate void SerializeIterator<K, V>(SerializeText ar, ref K key, ref V value);

    CSerialzieTextStream m_arFile;
    SerializeType m_arType;
    string m_szFileName = "";
    int m_nVersion;
    bool m_bCreate;

    public SerializeText(SerializeType arType)
    {
        m_arType = arType;
        m_arFile = new CSerialzieTextStream(arType);
    }

    public SerializeText(SerializeType arType, byte[]? pData, int nDataSize)
    {
        m_arType = arType;
        m_arFile = new CSerialzieTextStream(arType, pData, nDataSize);
    }

    public SerializeText(SerializeType arType, string szFileName)
    {
        m_arType = arType;
        m_szFileName = szFileName ?? "";
        var bytes = arType == SerializeType.read && m_szFileName.Length > 0 ? ArchiveFile.ReadAll(m_szFileName) : null;
        m_arFile = bytes is null ? new CSerialzieTextStream(arType) : new CSerialzieTextStream(arType, bytes, bytes.Length);
    }

    public bool IsLoading() => m_arType == SerializeType.read;
    public void SetVersion(int n) => m_nVersion = n;
    public int GetVersion() => m_nVersion;
    public byte[]? GetBuffer() => m_arFile.GetBuffer();
    public int GetBufferSize() => m_arFile.GetBufferSize();

    /// <summary>As the byte archive's flush; false, with the text kept, when the file could not be written.</summary>
    public bool Flush() => ArchiveFile.Flush(m_szFileName, m_arType, ref m_bCreate, m_arFile);

    public bool Close()
    {
        bool saved = Flush();
        m_bCreate = false;
        m_arType = SerializeType.read;
        m_szFileName = "";
        return saved;
    }

    public void Dispose()
    {
        if (m_arType != SerializeType.read && m_szFileName.Length > 0) Close();
    }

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
