using System.Text;

namespace Engine.Web;

/// <summary>
/// A running or finished <see cref="HttpRequest"/>. Counters are sampled once per frame; the result and
/// <see cref="Operation.isDone"/> arrive on the main thread. Reading a result early waits for the transfer
/// (at most <see cref="Routines.SynchronousWaitLimit"/>), which is the synchronous path.
/// </summary>
public sealed class HttpOperation : Operation, IDisposable
{
    static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    readonly CancellationTokenSource _abort = new();
    readonly TransferProgress _counters = new();
    readonly Task<HttpOutcome> _transfer;
    HttpOutcome? _outcome;
    string? _text;
    Engine.Assets.Texture2D? _texture;
    bool _disposed;

    internal HttpOperation(HttpRequest request)
    {
        url = request.url;
        TrackPerFrame();
        _transfer = Task.Run(() => HttpTransfer.RunAsync(request, _counters, _abort.Token));
        _transfer.ContinueWith(t => MainThread.Post(() => Complete(t.Result)), TaskContinuationOptions.ExecuteSynchronously);
    }

    public string url { get; }

    /// <summary>Share of the announced body received (0 while the length is unknown), 1 when done.</summary>
    public float downloadProgress { get; private set; }

    /// <summary>Body bytes received so far, as sampled at the start of this frame.</summary>
    public long downloadedBytes { get; private set; }

    public long responseCode => Result?.ResponseCode ?? 0;

    /// <summary>Null on success; "404 Not Found" for an HTTP error; the failure's text for a network error.</summary>
    public string? error => Result?.Error;

    public bool isNetworkError => Result?.IsNetworkError ?? false;
    public bool isHttpError => Result?.IsHttpError ?? false;

    /// <summary>The body; null for HEAD, for a download to a file, after a network error and after dispose.</summary>
    public byte[]? data => _disposed ? null : Result?.Data;

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string? text
    {
        get
        {
            if (_text is null && data is { } bytes) _text = DecodeText(bytes);
            return _disposed ? null : _text;
        }
    }

    /// <summary>The body decoded as a PNG or JPEG picture; null (with a logged error) when it is none.</summary>
    public Engine.Assets.Texture2D? texture =>
        _texture ??= data is { } bytes ? Engine.Assets.Texture2D.Decode(bytes, Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath)) : null;

    public string? GetResponseHeader(string name) =>
        (Result?.Headers ?? NoHeaders).TryGetValue(name, out var value) ? value : null;

    /// <summary>Stops the transfer; the operation is done at once with "Request aborted" as a network error.</summary>
    public void Abort()
    {
        if (isDone) return;
        _abort.Cancel();
        Complete(HttpOutcome.NetworkFailure(HttpTransfer.AbortedError, _counters.Received));
    }

    /// <summary>Aborts a running transfer and drops the body.</summary>
    public void Dispose()
    {
        Abort();
        _disposed = true;
        _text = null;
        _texture = null;
    }

    HttpOutcome? Result
    {
        get
        {
            Finish();
            return _outcome;
        }
    }

    protected internal override void Tick() => Sample();

    protected override void FinishNow()
    {
        if (_transfer.Wait(Routines.SynchronousWaitLimit))
        {
            Complete(_transfer.Result);
            return;
        }
        Log.Error($"web request to {url} still running after {Routines.SynchronousWaitLimit.TotalSeconds} s of waiting; aborted");
        _abort.Cancel();
        Complete(HttpOutcome.NetworkFailure(HttpTransfer.TimeoutError((int)Routines.SynchronousWaitLimit.TotalSeconds), _counters.Received));
    }

    void Sample()
    {
        downloadedBytes = _counters.Received;
        long expected = _counters.Expected;
        downloadProgress = expected > 0 ? Math.Min(1f, (float)downloadedBytes / expected) : 0f;
        progress = downloadProgress;
    }

    void Complete(HttpOutcome outcome)
    {
        if (_outcome is not null) return;
        _outcome = outcome;
        Sample();
        downloadedBytes = outcome.DownloadedBytes;
        downloadProgress = 1f;
        MarkDone();
    }

    static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
