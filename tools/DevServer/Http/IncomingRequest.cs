namespace DevServer.Http;

/// <summary>One parsed HTTP request: method, normalised path, raw query, headers (case-insensitive) and body.</summary>
public sealed class IncomingRequest
{
    FormData? _form;

    public IncomingRequest(string method, string target, string path, string query,
        IReadOnlyDictionary<string, string> headers, byte[] body)
    {
        Method = method;
        Target = target;
        Path = path;
        Query = query;
        Headers = headers;
        Body = body;
    }

    public string Method { get; }

    /// <summary>The request target exactly as sent.</summary>
    public string Target { get; }

    public string Path { get; }
    public string Query { get; }
    public IReadOnlyDictionary<string, string> Headers { get; }
    public byte[] Body { get; }

    public bool IsHead => Method == "HEAD";

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>The urlencoded or multipart form of the body; empty for other bodies.</summary>
    public FormData Form => _form ??= FormData.Parse(Header("Content-Type"), Body);
}
