using System.Net.Http.Headers;
using System.Text;

namespace Engine.Web;

/// <summary>
/// One HTTP (or file://) request, described on the main thread and sent once with <see cref="Send"/>; the transfer
/// runs on the thread pool and its result arrives on the main thread through the returned <see cref="HttpOperation"/>.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    public const string FormContentType = "application/x-www-form-urlencoded";
    public const string BinaryContentType = "application/octet-stream";

    readonly List<KeyValuePair<string, string>> _headers = new();
    readonly Func<HttpContent>? _content;
    int _timeout;
    HttpOperation? _operation;

    HttpRequest(string url, HttpMethod method, Func<HttpContent>? content = null, FileTarget? target = null)
    {
        this.url = url;
        Method = method;
        _content = content;
        Target = target;
    }

    public string url { get; }
    public string method => Method.Method;

    /// <summary>Seconds the whole transfer may take before it fails with a time-out; 0 means no limit.</summary>
    public int timeout
    {
        get => _timeout;
        set
        {
            ThrowIfSent();
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a time-out is not negative");
            _timeout = value;
        }
    }

    /// <summary>The stall window in seconds used when a request sets none: a transfer that receives nothing for this long fails.</summary>
    public const int DefaultStallSeconds = 30;

    int _stallTimeout;

    /// <summary>
    /// Seconds a transfer may go without receiving anything (headers or body) before it fails as stalled; 0 takes
    /// <see cref="DefaultStallSeconds"/>. A slow transfer that keeps receiving never stalls.
    /// </summary>
    public int stallTimeout
    {
        get => _stallTimeout;
        set
        {
            ThrowIfSent();
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a stall window is not negative");
            _stallTimeout = value;
        }
    }

    internal int StallSeconds => _stallTimeout > 0 ? _stallTimeout : DefaultStallSeconds;

    /// <summary>
    /// For a download to a file: the resource's full length as the caller knows it (a HEAD's Content-Length), or -1.
    /// An answer that contradicts it (a full body of another length, a range of another total) is refused and the
    /// file is left as it was.
    /// </summary>
    public long expectedLength { get; set; } = -1;

    /// <summary>For a download to a file: the media type the body must have (a HEAD's Content-Type), or null.</summary>
    public string? expectedContentType { get; set; }

    internal HttpMethod Method { get; }
    internal FileTarget? Target { get; }
    internal IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public static HttpRequest Get(string url) => new(url, HttpMethod.Get);

    /// <summary>A GET whose body is read as a picture through <see cref="HttpOperation.texture"/>.</summary>
    public static HttpRequest GetTexture(string url) => new(url, HttpMethod.Get);

    public static HttpRequest Head(string url) => new(url, HttpMethod.Head);

    /// <summary>A POST of urlencoded <paramref name="fields"/>; the content type is sent exactly as given.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, string contentType = FormContentType)
    {
        var body = Encoding.UTF8.GetBytes(string.Join('&',
            fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value))));
        return new HttpRequest(url, HttpMethod.Post, () =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            return content;
        });
    }

    /// <summary>A POST of <paramref name="body"/> as it is, sent with the given content type.</summary>
    public static HttpRequest PostBytes(string url, byte[] body, string contentType)
    {
        var copy = (byte[])body.Clone();
        return new HttpRequest(url, HttpMethod.Post, () =>
        {
            var content = new ByteArrayContent(copy);
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            return content;
        });
    }

    /// <summary>A multipart POST of text <paramref name="fields"/> and one file part.</summary>
    public static HttpRequest PostMultipart(string url, IEnumerable<KeyValuePair<string, string>> fields,
        string fileField, string fileName, byte[] bytes, string mime = BinaryContentType)
    {
        var textFields = fields.ToArray();
        return new HttpRequest(url, HttpMethod.Post, () =>
        {
            var content = new MultipartFormDataContent();
            foreach (var (name, value) in textFields) content.Add(new StringContent(value, Encoding.UTF8), name);
            var file = new ByteArrayContent(bytes);
            file.Headers.ContentType = MediaTypeHeaderValue.Parse(mime);
            content.Add(file, fileField, fileName);
            return content;
        });
    }

    /// <summary>
    /// A GET whose body goes to the file at <paramref name="path"/>. With <paramref name="fromByte"/> above 0 the
    /// request asks for "Range: bytes=N-"; with <paramref name="append"/> the file keeps its first N bytes and the
    /// tail is written after them. A server that ignores the range (200) rewrites the whole file; an HTTP error
    /// leaves the file untouched.
    /// </summary>
    public static HttpRequest GetToFile(string url, string path, bool append = false, long fromByte = 0)
    {
        if (fromByte < 0) throw new ArgumentOutOfRangeException(nameof(fromByte), "a range starts at 0 or later");
        var request = new HttpRequest(url, HttpMethod.Get, target: new FileTarget(path, append, fromByte));
        if (fromByte > 0) request._headers.Add(new("Range", $"bytes={fromByte}-"));
        return request;
    }

    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    /// <summary>Starts the transfer; never blocks the calling thread. A request is sent once.</summary>
    public HttpOperation Send()
    {
        ThrowIfSent();
        _operation = new HttpOperation(this);
        return _operation;
    }

    public void Abort() => _operation?.Abort();

    public void Dispose() => _operation?.Dispose();

    internal HttpContent? CreateContent() => _content?.Invoke();

    void ThrowIfSent()
    {
        if (_operation is not null) throw new InvalidOperationException($"request to {url} was already sent");
    }
}
