using System.Net;
using System.Text;

namespace Engine.Web;

/// <summary>
/// Runs one request on a worker thread: sends it, streams the body to memory or a file while counting bytes,
/// and turns every failure into an <see cref="HttpOutcome"/>. It never throws and never touches engine objects.
/// </summary>
internal static class HttpTransfer
{
    const int BufferSize = 16 * 1024;
    public const string AbortedError = "Request aborted";

    public static string TimeoutError(int seconds) => $"Request time-out after {seconds} s";

    public static async Task<HttpOutcome> RunAsync(HttpRequest request, TransferProgress progress, CancellationToken abort)
    {
        using var timeout = new CancellationTokenSource();
        if (request.timeout > 0) timeout.CancelAfter(TimeSpan.FromSeconds(request.timeout));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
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
        var headers = CollectHeaders(response);
        long code = (int)response.StatusCode;
        bool httpError = code >= 400;
        progress.Expect(response.Content.Headers.ContentLength);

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
        await using var file = new FileStream(target.Path, target.Append ? FileMode.OpenOrCreate : FileMode.Create,
            FileAccess.Write, FileShare.Read, BufferSize, useAsync: true);
        // A tail continues the kept bytes; a full body (the server ignored the range) replaces them.
        long keep = target.Append && partial ? target.FromByte : 0;
        file.SetLength(keep);
        file.Seek(keep, SeekOrigin.Begin);
        await CopyAsync(body, file, progress, token);
    }

    static async Task CopyAsync(Stream from, Stream to, TransferProgress progress, CancellationToken token)
    {
        var buffer = new byte[BufferSize];
        int read;
        while ((read = await from.ReadAsync(buffer, token)) > 0)
        {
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
