using System.Net;
using System.Text;

namespace Engine.Web;

/// <summary>
/// Runs one request on a worker thread: sends it, streams the body to memory or a file while counting bytes,
/// and turns every failure into an <see cref="HttpOutcome"/>. It never throws and never touches engine objects.
/// A transfer that receives nothing for its stall window fails. A download to a file takes only an answer that
/// fits what was asked: a range must start at the byte asked for, and a full body (the server ignored the range)
/// must have the expected length and type; a full body that would replace kept bytes goes to a temporary file beside
/// the target and replaces it only once complete, so a refused or broken answer leaves the earlier bytes as they were.
/// </summary>
internal static class HttpTransfer
{
    const int BufferSize = 16 * 1024;
    public const string AbortedError = "Request aborted";

    public static string TimeoutError(int seconds) => $"Request time-out after {seconds} s";

    public static string StallError(int seconds) => $"Transfer stalled: nothing received for {seconds} s";

    /// <summary>A watch that cancels when nothing arrives for a window; each arrival restarts it.</summary>
    sealed class StallWatch(int seconds) : IDisposable
    {
        readonly CancellationTokenSource _source = Start(seconds);
        public CancellationToken Token => _source.Token;
        public bool Fired => _source.IsCancellationRequested;
        public void Arrived() => _source.CancelAfter(TimeSpan.FromSeconds(seconds));
        static CancellationTokenSource Start(int s) { var c = new CancellationTokenSource(); c.CancelAfter(TimeSpan.FromSeconds(s)); return c; }
        public void Dispose() => _source.Dispose();
    }

    public static async Task<HttpOutcome> RunAsync(HttpRequest request, TransferProgress progress, CancellationToken abort)
    {
        using var timeout = new CancellationTokenSource();
        if (request.timeout > 0) timeout.CancelAfter(TimeSpan.FromSeconds(request.timeout));
        using var stall = new StallWatch(request.StallSeconds);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token, stall.Token);
        progress.Arrived = stall.Arrived;
        try
        {
            if (!Uri.TryCreate(request.url, UriKind.Absolute, out var uri))
                return HttpOutcome.NetworkFailure($"Invalid address: {request.url}");
            if (request.Target is { Append: true } target && ResumeGap(target) is { } gap)
                return HttpOutcome.NetworkFailure(gap);
            if (uri.IsFile) return await ReadFileAsync(request, uri.LocalPath, progress, linked.Token);
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                return HttpOutcome.NetworkFailure($"Unsupported address scheme: {request.url}");
            return await SendAsync(request, uri, progress, linked.Token);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return HttpOutcome.NetworkFailure(AbortedError, progress.Received);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return HttpOutcome.NetworkFailure(TimeoutError(request.timeout), progress.Received);
        }
        catch (OperationCanceledException) when (stall.Fired)
        {
            return HttpOutcome.NetworkFailure(StallError(request.StallSeconds), progress.Received);
        }
        catch (Exception e)
        {
            return HttpOutcome.NetworkFailure(e.Message, progress.Received);
        }
    }

    /// <summary>A resumed download must continue exactly where the local file ends; a gap would corrupt it.</summary>
    static string? ResumeGap(FileTarget target)
    {
        long length = File.Exists(target.Path) ? new FileInfo(target.Path).Length : 0;
        return length < target.FromByte
            ? $"Cannot resume {target.Path}: it holds {length} bytes, the range starts at {target.FromByte}"
            : null;
    }

    static async Task<HttpOutcome> SendAsync(HttpRequest request, Uri uri, TransferProgress progress, CancellationToken token)
    {
        using var message = new HttpRequestMessage(request.Method, uri);
        message.Content = request.CreateContent();
        foreach (var (name, value) in request.Headers)
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);

        using var response = await SharedHttpClient.Instance.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
        progress.Arrived?.Invoke();
        var headers = CollectHeaders(response);
        long code = (int)response.StatusCode;
        bool httpError = code >= 400;
        progress.Expect(response.Content.Headers.ContentLength);

        if (request.Method != HttpMethod.Head && request.Target is { } fileTarget && !httpError
            && Misfit(request, fileTarget, response) is { } misfit)
            return new HttpOutcome(code, misfit, true, false, null, headers, 0);

        await using var body = await response.Content.ReadAsStreamAsync(token);
        byte[]? data = null;
        if (request.Method != HttpMethod.Head)
        {
            if (request.Target is { } target && !httpError)
                await WriteFileAsync(body, target, response.StatusCode == HttpStatusCode.PartialContent, progress, token);
            else
                data = await ReadAllAsync(body, progress, token);
        }

        string? error = httpError ? $"{code} {ReasonPhrase(response)}" : null;
        return new HttpOutcome(code, error, false, httpError, data, headers, progress.Received);
    }

    /// <summary>Why an answer for a file download does not fit what was asked, or null when it does.</summary>
    static string? Misfit(HttpRequest request, FileTarget target, HttpResponseMessage response)
    {
        var type = response.Content.Headers.ContentType?.MediaType;
        if (request.expectedContentType is { } expected && type is not null
            && !string.Equals(MediaType(expected), type, StringComparison.OrdinalIgnoreCase))
            return $"Refused answer: its type is {type}, not {MediaType(expected)}";
        long from = target.Append ? target.FromByte : 0;
        if (response.StatusCode == HttpStatusCode.PartialContent)
        {
            var range = response.Content.Headers.ContentRange;
            if (range is not { HasRange: true, From: { } start })
                return "Refused answer: a partial answer without a Content-Range";
            if (start != from) return $"Refused answer: its Content-Range starts at byte {start}, not at byte {from} as asked";
            if (request.expectedLength >= 0 && range.Length is { } total && total != request.expectedLength)
                return $"Refused answer: its Content-Range gives a total of {total} bytes, not {request.expectedLength}";
            return null;
        }
        if (request.expectedLength >= 0 && response.Content.Headers.ContentLength is { } length && length != request.expectedLength)
            return $"Refused answer: a full body of {length} bytes, not {request.expectedLength}";
        return null;
    }

    static string MediaType(string contentType) => contentType.Split(';', 2)[0].Trim();

    static async Task<HttpOutcome> ReadFileAsync(HttpRequest request, string path, TransferProgress progress, CancellationToken token)
    {
        await using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, BufferSize, useAsync: true);
        long from = request.Target?.FromByte ?? 0;
        if (from > 0) source.Seek(Math.Min(from, source.Length), SeekOrigin.Begin);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["Content-Length"] = (source.Length - source.Position).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        progress.Expect(source.Length - source.Position);
        byte[]? data = null;
        if (request.Method != HttpMethod.Head)
        {
            if (request.Target is { } target) await WriteFileAsync(source, target, from > 0, progress, token);
            else data = await ReadAllAsync(source, progress, token);
        }
        return new HttpOutcome(200, null, false, false, data, headers, progress.Received);
    }

    static async Task<byte[]> ReadAllAsync(Stream body, TransferProgress progress, CancellationToken token)
    {
        using var memory = new MemoryStream();
        await CopyAsync(body, memory, progress, token);
        return memory.ToArray();
    }

    static async Task WriteFileAsync(Stream body, FileTarget target, bool partial, TransferProgress progress, CancellationToken token)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(target.Path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (target.Append && partial)
        {
            // A tail continues the kept bytes; a broken tail leaves a shorter prefix to resume from.
            await using var file = new FileStream(target.Path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, BufferSize, useAsync: true);
            file.SetLength(target.FromByte);
            file.Seek(target.FromByte, SeekOrigin.Begin);
            await CopyAsync(body, file, progress, token);
            return;
        }
        if (!(target.Append && target.FromByte > 0))
        {
            // Nothing kept to lose: the body is written in place, and a broken one leaves a prefix to resume from.
            await using var file = new FileStream(target.Path, FileMode.Create, FileAccess.Write, FileShare.Read, BufferSize, useAsync: true);
            await CopyAsync(body, file, progress, token);
            return;
        }
        // A full body in place of kept bytes (the server ignored the range) replaces them only once it has all arrived.
        var temporary = target.Path + ".download";
        try
        {
            await using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
                await CopyAsync(body, file, progress, token);
            File.Move(temporary, target.Path, overwrite: true);
        }
        finally
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static async Task CopyAsync(Stream from, Stream to, TransferProgress progress, CancellationToken token)
    {
        var buffer = new byte[BufferSize];
        int read;
        while ((read = await from.ReadAsync(buffer, token)) > 0)
        {
            progress.Arrived?.Invoke();
            await to.WriteAsync(buffer.AsMemory(0, read), token);
            progress.Add(read);
        }
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        return headers;
    }

    /// <summary>The server's reason phrase, or the status name split into words ("NotFound" → "Not Found").</summary>
    static string ReasonPhrase(HttpResponseMessage response)
    {
        if (!string.IsNullOrWhiteSpace(response.ReasonPhrase)) return response.ReasonPhrase;
        var name = response.StatusCode.ToString();
        var words = new StringBuilder(name.Length + 4);
        foreach (char c in name)
        {
            if (char.IsUpper(c) && words.Length > 0) words.Append(' ');
            words.Append(c);
        }
        return words.ToString();
    }
}
