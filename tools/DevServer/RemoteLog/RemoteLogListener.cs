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
/// connection goes on. What a peer may hold is bounded, so no number of peers can exhaust the server: lines longer
/// than <see cref="MaxLineBytes"/>, or beyond <see cref="MaxBufferedBytes"/> unfinished across every connection, are
/// counted as bad and dropped whole; at most <see cref="MaxConnections"/> connections are open at once (more are
/// closed on arrival), and a connection silent for its idle limit is closed (a client reconnects on its next line).
/// </summary>
public sealed class RemoteLogListener : IAsyncDisposable
{
    public const int Capacity = 500;
    public const int MaxLineBytes = 8 * 1024 * 1024;
    public const int MaxBufferedBytes = 32 * 1024 * 1024;
    public const int MaxConnections = 32;
    public const string Route = "/remote-log";

    readonly TcpListener _listener;
    readonly RequestLog _log;
    readonly CancellationTokenSource _stop = new();
    readonly object _lock = new();
    readonly Queue<RemoteLogEntry> _entries = new();
    readonly int _maxConnections = Math.Min(MaxConnections, DescriptorBudget.Connections());
    long _seq;
    long _bad;
    long _buffered;
    int _open;
    bool _refusing;
    Task? _accepting;

    public RemoteLogListener(int port, RequestLog log)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _log = log;
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Lines that were not a command this listener reads.</summary>
    public long BadLines => Interlocked.Read(ref _bad);

    /// <summary>Connections open now.</summary>
    public int OpenConnections => Volatile.Read(ref _open);

    /// <summary>Bytes of unfinished lines held now, over every connection.</summary>
    public long BufferedBytes => Interlocked.Read(ref _buffered);

    /// <summary>How long a connection that has not yet sent a whole line may stay silent.</summary>
    public TimeSpan FirstLineLimit { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a connection may stay silent after its first line.</summary>
    public TimeSpan IdleLimit { get; init; } = TimeSpan.FromMinutes(5);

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
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (SocketException) when (!stop.IsCancellationRequested)
            {
                await Task.Delay(10, CancellationToken.None);
                continue;
            }
            catch (SocketException) { return; }
            if (Volatile.Read(ref _open) >= _maxConnections)
            {
                if (!_refusing) Console.Error.WriteLine($"remote log: {_maxConnections} connections open; closing new ones until one ends");
                _refusing = true;
                client.Dispose();
                continue;
            }
            _refusing = false;
            Interlocked.Increment(ref _open);
            _ = ServeAsync(client, stop);
        }
    }

    async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        var line = new LineBuffer(this);
        try
        {
            using var _ = client;
            string platform = "";
            var buffer = new byte[64 * 1024];
            bool tooLong = false, anyLine = false;
            var stream = client.GetStream();
            using var silence = CancellationTokenSource.CreateLinkedTokenSource(stop);
            while (true)
            {
                silence.CancelAfter(anyLine ? IdleLimit : FirstLineLimit);
                int n = await stream.ReadAsync(buffer, silence.Token);
                if (n == 0) return;
                int start = 0;
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != (byte)'\n') continue;
                    if (!tooLong) tooLong = !line.Append(buffer.AsSpan(start, i - start));
                    if (tooLong) Interlocked.Increment(ref _bad);
                    else Handle(line.Bytes, ref platform);
                    line.Clear();
                    tooLong = false;
                    anyLine = true;
                    start = i + 1;
                }
                if (!tooLong && !line.Append(buffer.AsSpan(start, n - start)))
                {
                    tooLong = true;
                    line.Clear();
                }
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
        finally
        {
            line.Clear();
            Interlocked.Decrement(ref _open);
        }
    }

    /// <summary>One connection's unfinished line, counted against the listener's total; a long line's memory is given back.</summary>
    sealed class LineBuffer(RemoteLogListener owner)
    {
        const int KeptCapacity = 64 * 1024;
        MemoryStream _bytes = new();

        public ReadOnlySpan<byte> Bytes => _bytes.GetBuffer().AsSpan(0, (int)_bytes.Length);

        /// <summary>Adds to the line; false (and nothing added) when the line or every connection's lines together would be too long.</summary>
        public bool Append(ReadOnlySpan<byte> more)
        {
            if (more.IsEmpty) return true;
            if (_bytes.Length + more.Length > MaxLineBytes) return false;
            if (Interlocked.Add(ref owner._buffered, more.Length) > MaxBufferedBytes)
            {
                Interlocked.Add(ref owner._buffered, -more.Length);
                return false;
            }
            _bytes.Write(more);
            return true;
        }

        public void Clear()
        {
            Interlocked.Add(ref owner._buffered, -_bytes.Length);
            if (_bytes.Capacity > KeptCapacity) _bytes = new MemoryStream();
            else _bytes.SetLength(0);
        }
    }

    void Handle(ReadOnlySpan<byte> bytes, ref string platform)
    {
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
