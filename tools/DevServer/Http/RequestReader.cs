using System.Globalization;
using System.Text;

namespace DevServer.Http;

/// <summary>
/// Reads one HTTP/1.1 request (request line, headers, a Content-Length body) from a connection. The head may take
/// <see cref="MaxHeaderBytes"/>, checked on every read; a body is taken in chunks as its bytes arrive, up to
/// <see cref="MaxBodyBytes"/>, so a declared length costs nothing until it is sent.
/// </summary>
public static class RequestReader
{
    /// <summary>The request line and headers with their closing blank line.</summary>
    public const int MaxHeaderBytes = 64 * 1024;
    public const long MaxBodyBytes = 64L * 1024 * 1024;
    const int ChunkBytes = 64 * 1024;

    /// <summary>The request, or null when the peer closed the connection before sending one.</summary>
    /// <exception cref="BadRequestException">The bytes are not a request this server accepts.</exception>
    public static async Task<IncomingRequest?> ReadAsync(Stream stream, CancellationToken token)
    {
        var buffer = new byte[8192];
        var head = new MemoryStream();
        int headerEnd;
        while (true)
        {
            int read = await stream.ReadAsync(buffer, token);
            if (read == 0)
            {
                if (head.Length == 0) return null;
                throw new BadRequestException(400, "Bad Request");
            }
            // The end may straddle two reads, so the search starts three bytes back.
            int from = (int)Math.Max(0, head.Length - 3);
            head.Write(buffer, 0, read);
            headerEnd = IndexOfHeaderEnd(head, from);
            long headLength = headerEnd >= 0 ? headerEnd + 4 : head.Length;
            if (headLength > MaxHeaderBytes) throw new BadRequestException(431, "Request Header Fields Too Large");
            if (headerEnd >= 0) break;
        }
        var all = head.GetBuffer().AsMemory(0, (int)head.Length);
        var lines = Encoding.ASCII.GetString(all.Span[..headerEnd]).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3 || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            throw new BadRequestException(400, "Bad Request");

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) throw new BadRequestException(400, "Bad Request");
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + value : value;
        }
        if (headers.ContainsKey("Transfer-Encoding")) throw new BadRequestException(411, "Length Required");

        long length = 0;
        if (headers.TryGetValue("Content-Length", out var lengthText)
            && (!long.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out length) || length > MaxBodyBytes))
            throw new BadRequestException(413, "Content Too Large");

        var body = await ReadBodyAsync(stream, all[(headerEnd + 4)..], length, token);

        var target = requestLine[1];
        if (!RequestPath.TryNormalize(target, out var path, out var query)) throw new BadRequestException(400, "Bad Request");
        return new IncomingRequest(requestLine[0].ToUpperInvariant(), target, path, query, headers, body);
    }

    /// <summary>
    /// The body of a declared length, from the bytes read with the head and then chunk by chunk; the whole array is
    /// made only once every byte has arrived.
    /// </summary>
    static async Task<byte[]> ReadBodyAsync(Stream stream, ReadOnlyMemory<byte> already, long length, CancellationToken token)
    {
        int have = (int)Math.Min(already.Length, length);
        if (have == length) return already[..have].ToArray();
        var chunks = new List<byte[]> { already[..have].ToArray() };
        while (have < length)
        {
            var chunk = new byte[Math.Min(ChunkBytes, length - have)];
            int filled = 0;
            while (filled < chunk.Length)
            {
                int read = await stream.ReadAsync(chunk.AsMemory(filled), token);
                if (read == 0) throw new BadRequestException(400, "Bad Request");
                filled += read;
            }
            chunks.Add(chunk);
            have += filled;
        }
        var body = new byte[length];
        int at = 0;
        foreach (var chunk in chunks)
        {
            chunk.CopyTo(body, at);
            at += chunk.Length;
        }
        return body;
    }

    static int IndexOfHeaderEnd(MemoryStream head, int from)
    {
        int at = head.GetBuffer().AsSpan(from, (int)head.Length - from).IndexOf("\r\n\r\n"u8);
        return at < 0 ? -1 : from + at;
    }
}
