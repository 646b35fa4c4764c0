namespace Engine.Assets;

/// <summary>
/// A bundle file opened over frames: each frame reads a quarter of the file, then the bundle is checked and
/// opened. Reading <see cref="bundle"/> before that finishes the open at once.
/// </summary>
public sealed class BundleOpenOperation : Operation
{
    const int Steps = 4;
    readonly string _path;
    FileStream? _stream;
    byte[] _buffer = [];
    int _read;
    FileIdentity? _identity;
    Bundle? _bundle;

    internal BundleOpenOperation(string path)
    {
        _path = path;
        try
        {
            _stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (_stream.Length > Array.MaxLength) throw new IOException("the file is too large");
            _identity = FileIdentity.Of(_stream.SafeFileHandle);
            _buffer = new byte[_identity.Value.Length];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _stream?.Dispose();
            _stream = null;
            Fail(e is FileNotFoundException or DirectoryNotFoundException ? $"bundle file {path} does not exist" : $"bundle file {path} cannot be read: {e.Message}");
            return;
        }
        TrackPerFrame();
    }

    /// <summary>The opened bundle, or null when it could not be opened (see <see cref="error"/>); finishes the open when needed.</summary>
    public Bundle? bundle
    {
        get { Finish(); return _bundle; }
    }

    public string? error { get; private set; }

    protected internal override void Tick()
    {
        if (_stream is null) return;
        int chunk = Math.Max(1, (_buffer.Length + Steps - 1) / Steps);
        if (!ReadUpTo(Math.Min(_buffer.Length, _read + chunk))) return;
        progress = _buffer.Length == 0 ? 0.9f : 0.9f * _read / _buffer.Length;
        if (_read >= _buffer.Length) Complete();
    }

    protected override void FinishNow()
    {
        if (_stream is null) return;
        if (ReadUpTo(_buffer.Length)) Complete();
    }

    bool ReadUpTo(int target)
    {
        try
        {
            while (_read < target)
            {
                int n = _stream!.Read(_buffer, _read, target - _read);
                if (n == 0) throw new IOException("the file ended early while reading");
                _read += n;
            }
            return true;
        }
        catch (IOException e)
        {
            Close();
            Fail($"bundle file {_path} cannot be read: {e.Message}");
            return false;
        }
    }

    void Complete()
    {
        FileIdentity? after = null;
        try { after = FileIdentity.Of(_stream!.SafeFileHandle); }
        catch (IOException) { }
        Close();
        _bundle = OpenBundles.Current.OpenFromBytes(_path, _buffer, _identity, after);
        _buffer = [];
        if (_bundle is null) error = $"bundle file {_path} could not be opened";
        MarkDone();
    }

    void Fail(string message)
    {
        Log.Error(message);
        error = message;
        MarkDone();
    }

    void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
