using System.Text.Json;

namespace DevServer.Http;

/// <summary>Appends one JSON line per request to a file that tests read back; safe to use from every connection.</summary>
public sealed class RequestLog
{
    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly string? _path;
    readonly object _lock = new();

    public RequestLog(string? path)
    {
        _path = path;
        if (path is null) return;
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(path, "");
    }

    public void Write(IncomingRequest request)
    {
        if (_path is null) return;
        var form = request.Form;
        var entry = new RequestRecord(
            DateTimeOffset.UtcNow, request.Method, request.Path, request.Target, request.Query,
            request.Headers, form.Fields,
            form.Files.Select(f => new FileRecord(f.Field, f.FileName, f.ContentType, f.Bytes.Length)).ToArray(),
            request.Body.Length);
        var line = JsonSerializer.Serialize(entry, Json) + "\n";
        lock (_lock) File.AppendAllText(_path, line);
    }

    const string RemoteLogMark = "{\"remoteLog\":";

    /// <summary>Appends one decoded line of a client's remote log, marked so that <see cref="Read"/> passes over it.</summary>
    public void WriteRemoteLog(RemoteLog.RemoteLogEntry entry)
    {
        if (_path is null) return;
        var line = JsonSerializer.Serialize(new { remoteLog = entry }, Json) + "\n";
        lock (_lock) File.AppendAllText(_path, line);
    }

    /// <summary>Reads the request entries of a log file written by this class.</summary>
    public static IReadOnlyList<RequestRecord> Read(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith(RemoteLogMark, StringComparison.Ordinal))
            .Select(l => JsonSerializer.Deserialize<RequestRecord>(l, Json)!).ToArray();

    /// <summary>Reads the remote-log entries of a log file written by this class.</summary>
    public static IReadOnlyList<RemoteLog.RemoteLogEntry> ReadRemoteLog(string path) =>
        File.ReadAllLines(path).Where(l => l.StartsWith(RemoteLogMark, StringComparison.Ordinal))
            .Select(l => JsonSerializer.Deserialize<JsonElement>(l, Json).GetProperty("remoteLog").Deserialize<RemoteLog.RemoteLogEntry>(Json)!).ToArray();
}

/// <summary>One line of the request log.</summary>
public sealed record RequestRecord(
    DateTimeOffset Time,
    string Method,
    string Path,
    string Target,
    string Query,
    IReadOnlyDictionary<string, string> Headers,
    IReadOnlyDictionary<string, string> Form,
    IReadOnlyList<FileRecord> Files,
    int BodySize);

/// <summary>A file part of a logged request: field, file name, type and size (the bytes are not kept).</summary>
public sealed record FileRecord(string Field, string FileName, string ContentType, int Size);
