using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Engine.Diagnostics;

/// <summary>
/// The engine's sampling profiler: named samples begun and ended on the main thread, nested as a stack. While
/// <see cref="enableBinaryLog"/> is on, every begin and end is appended to <see cref="logFile"/> as a trace event
/// ("ph" "B" and "E", "ts" in microseconds, in the JSON array form that trace viewers open). Beginning and ending
/// allocate nothing while no log is written.
/// </summary>
public static class Sampler
{
    static string[] _open = new string[64];
    static int _depth;
    static bool _binaryLog;
    static StreamWriter? _writer;
    static readonly long _origin = Stopwatch.GetTimestamp();

    /// <summary>This engine has a sampling profiler.</summary>
    public static bool supported => true;

    /// <summary>Samples are kept; off, begin and end only check their arguments.</summary>
    public static bool enabled { get; set; } = true;

    static string _logFile = "";

    /// <summary>
    /// The file the trace events go to; set it before switching <see cref="enableBinaryLog"/> on. Changed while the
    /// log is on, the current file is closed (detached) and the events go to the new one, or nowhere while it is empty;
    /// the flag stays on.
    /// </summary>
    public static string logFile
    {
        get => _logFile;
        set
        {
            value ??= "";
            if (value == _logFile) return;
            _logFile = value;
            if (!_binaryLog) return;
            CloseWriter();
            if (_logFile.Length > 0) OpenWriter();
        }
    }

    /// <summary>Writes the trace events to <see cref="logFile"/>; switching it off closes the file.</summary>
    public static bool enableBinaryLog
    {
        get => _binaryLog;
        set
        {
            if (value == _binaryLog) return;
            if (value) OpenLog(); else CloseLog();
        }
    }

    /// <summary>How many samples are open.</summary>
    public static int depth => _depth;

    /// <summary>The name of the open sample <paramref name="level"/> levels below the outermost (0).</summary>
    public static string OpenSample(int level) => (uint)level < (uint)_depth ? _open[level] : throw new ArgumentOutOfRangeException(nameof(level));

    public static void BeginSample(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Argument should be a valid string.", nameof(name));
        if (!enabled) return;
        if (_depth == _open.Length) Array.Resize(ref _open, _open.Length * 2);
        _open[_depth++] = name;
        if (_writer is not null) WriteEvent(name, 'B');
    }

    /// <summary>Ends the innermost open sample; without one it does nothing.</summary>
    public static void EndSample()
    {
        if (!enabled || _depth == 0) return;
        var name = _open[--_depth];
        _open[_depth] = null!;
        if (_writer is not null) WriteEvent(name, 'E');
    }

    static void OpenLog()
    {
        if (logFile.Length == 0)
        {
            Log.Warning("sampler: no log file set, the trace is not written");
            return;
        }
        if (OpenWriter()) _binaryLog = true;
    }

    static bool OpenWriter()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(logFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _writer = new StreamWriter(logFile, false, new UTF8Encoding(false));
            _writer.Write('[');
            _first = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"sampler: cannot write the trace {logFile}: {e.Message}");
            return false;
        }
    }

    static bool _first;

    static void WriteEvent(string name, char phase)
    {
        try
        {
            var w = _writer!;
            if (!_first) w.Write(',');
            _first = false;
            long micros = (Stopwatch.GetTimestamp() - _origin) * 1_000_000 / Stopwatch.Frequency;
            w.Write("\n{\"name\":");
            w.Write(JsonSerializer.Serialize(name));
            w.Write(",\"ph\":\"");
            w.Write(phase);
            w.Write("\",\"ts\":");
            w.Write(micros);
            w.Write(",\"pid\":1,\"tid\":1}");
        }
        catch (IOException e)
        {
            Log.Error($"sampler: writing the trace {logFile} failed: {e.Message}");
            CloseLog();
        }
    }

    static void CloseLog()
    {
        _binaryLog = false;
        CloseWriter();
    }

    static void CloseWriter()
    {
        var w = _writer;
        _writer = null;
        if (w is null) return;
        try
        {
            w.Write("\n]\n");
            w.Dispose();
        }
        catch (IOException e) { Log.Error($"sampler: closing the trace {logFile} failed: {e.Message}"); }
    }
}
