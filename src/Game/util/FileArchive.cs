namespace Game.util;

/// <summary>
/// What the byte and text archives share: the mode, the version the caller sets, and the optional file the archive
/// is read from at construction and written to on <see cref="Flush"/>.
/// </summary>
public abstract class FileArchive<TStream> : IDisposable where TStream : CSerialzieStream
{
    protected TStream m_arFile;
    protected SerializeType m_arType;
    protected string m_szFileName = "";
    protected int m_nVersion;
    bool m_bCreate;

    protected FileArchive(SerializeType arType, TStream stream)
    {
        m_arType = arType;
        m_arFile = stream;
    }

    /// <summary>A file archive: in read mode the file's bytes (none when it cannot be read, logged) fill the stream.</summary>
    protected FileArchive(SerializeType arType, string szFileName, Func<byte[]?, TStream> makeStream)
    {
        m_arType = arType;
        m_szFileName = szFileName ?? "";
        m_arFile = makeStream(arType == SerializeType.read && m_szFileName.Length > 0 ? ArchiveFile.ReadAll(m_szFileName) : null);
    }

    public bool IsLoading() => m_arType == SerializeType.read;
    public void SetVersion(int n) => m_nVersion = n;
    public int GetVersion() => m_nVersion;

    public byte[]? GetBuffer() => m_arFile.GetBuffer();
    public int GetBufferSize() => m_arFile.GetBufferSize();

    /// <summary>
    /// Writes what was saved since the last flush to the file: the first flush in write mode replaces the file, later ones
    /// and append mode add to it. False when the file could not be written; the data is then kept for the next flush.
    /// </summary>
    public bool Flush() => ArchiveFile.Flush(m_szFileName, m_arType, ref m_bCreate, m_arFile);

    /// <summary>Flushes, then turns the archive into a memory archive in read mode.</summary>
    public bool Close()
    {
        bool saved = Flush();
        m_bCreate = false;
        m_arType = SerializeType.read;
        m_szFileName = "";
        return saved;
    }

    /// <summary>A file archive that is still saving closes itself, so unsaved data reaches the file.</summary>
    public void Dispose()
    {
        if (m_arType != SerializeType.read && m_szFileName.Length > 0) Close();
    }
}
