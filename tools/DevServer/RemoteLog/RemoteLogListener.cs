using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using DevServer.Http;

namespace DevServer.RemoteLog;

/// <summary>One decoded line of a client's remote log.</summary>
public sealed record RemoteLogEntry(long Seq, DateTimeOffset Time, string Platform, string Type, string Log, string Stack);

/// <summary>
/// The developers' log host: a TCP listener on loopback that reads a client's "CMD_START {platform}" and
/// "CMD_LOG {json}" lines (the JSON's values Base64 UTF-8), appends each decoded entry to the request log and keeps
/// the last <see cref="Capacity"/> for "GET /remote-log?since=N". A line it cannot read is counted and skipped; the
/// connection goes on. Lines longer than <see cref="MaxLineBytes"/> are counted as bad and dropped whole.
/// </summary>
public sealed class RemoteLogListener : IAsyncDisposable
{
    public const int Capacity = 500;
    public const int MaxLineBytes = 8 * 1024 * 1024;
    public const string Route = "/remote-log";

    readonly TcpListener _listener;
    readonly RequestLog _log;
    readonly CancellationTokenSource _stop = new();
    readonly object _lock = new();
    readonly Queue<RemoteLogEntry> _entries = new();
    long _seq;
    long _bad;
    Task? _accepting;

    public RemoteLogListener(int port, RequestLog log)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _log = log;
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Lines that were not a command this listener reads.</summary>
    public long BadLines => Interlocked.Read(ref _bad);

    public void Start()
    {
        _listener.Start();
        _accepting = AcceptAsync(_stop.Token);
    }

    public void Map(Router router) => router.Map(Route, request =>
    {
        long since = 0;
        foreach (var part in request.Query.Split('&', StringSplitOptions.RemoveEmptyEntries))
            if (part.StartsWith("since=", StringComparison.Ordinal) && !long.TryParse(part[6..], out since))
                return Response.BadRequest("since takes a whole number");
        return Response.Json(Since(since));
    });

    /// <summary>The kept entries after sequence number <paramref name="since"/>, with the count of bad lines.</summary>
    public object Since(long since)
    {
        lock (_lock)
            return new { next = _seq, bad = BadLines, entries = _entries.Where(e => e.Seq > since).ToArray() };
    }

    async Task AcceptAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(stop); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = ServeAsync(client, stop);
        }
    }

    async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        using var _ = client;
        string platform = "";
        var line = new MemoryStream();
        var buffer = new byte[64 * 1024];
        bool tooLong = false;
        try
        {
            var stream = client.GetStream();
            while (true)
            {
                int n = await stream.ReadAsync(buffer, stop);
                if (n == 0) return;
                int start = 0;
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != (byte)'\n') continue;
                    if (!tooLong) line.Write(buffer, start, i - start);
                    if (tooLong) Interlocked.Increment(ref _bad);
                    else Handle(line, ref platform);
                    line.SetLength(0);
                    tooLong = false;
                    start = i + 1;
                }
                if (!tooLong) line.Write(buffer, start, n - start);
                if (line.Length > MaxLineBytes)
                {
                    tooLong = true;
                    line.SetLength(0);
                }
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    void Handle(MemoryStream raw, ref string platform)
    {
        var bytes = raw.GetBuffer().AsSpan(0, (int)raw.Length);
        if (bytes.Length > 0 && bytes[^1] == (byte)'\r') bytes = bytes[..^1];
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            Interlocked.Increment(ref _bad);
            return;
        }
        if (text.StartsWith("CMD_START ", StringComparison.Ordinal))
        {
            platform = text["CMD_START ".Length..];
            return;
        }
        if (text.StartsWith("CMD_LOG ", StringComparison.Ordinal) && Decode(text["CMD_LOG ".Length..]) is { } item)
        {
            Add(platform, item.type, item.log, item.stack);
            return;
        }
        Interlocked.Increment(ref _bad);
    }

    static (string log, string stack, string type)? Decode(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string Member(string name) =>
                root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
                    ? Encoding.UTF8.GetString(Convert.FromBase64String(v.GetString()!))
                    : throw new FormatException($"no text member {name}");
            return (Member("log"), Member("stack"), Member("type"));
        }
        catch (Exception e) when (e is JsonException or FormatException) { return null; }
    }

    void Add(string platform, string type, string log, string stack)
    {
        // One connection's lines arrive in order; the file has an entry's line whole before "/remote-log" shows it.
        lock (_lock)
        {
            var entry = new RemoteLogEntry(++_seq, DateTimeOffset.UtcNow, platform, type, log, stack);
            _log.WriteRemoteLog(entry);
            _entries.Enqueue(entry);
            while (_entries.Count > Capacity) _entries.Dequeue();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        if (_accepting is not null) await _accepting;
        _stop.Dispose();
    }
}
