using System.Globalization;
using System.Text;

namespace DevServer.Http;

/// <summary>Reads one HTTP/1.1 request (request line, headers, a Content-Length body) from a connection.</summary>
public static class RequestReader
{
    const int MaxHeaderBytes = 64 * 1024;
    const long MaxBodyBytes = 256L * 1024 * 1024;

    /// <summary>The request, or null when the peer closed the connection before sending one.</summary>
    /// <exception cref="BadRequestException">The bytes are not a request this server accepts.</exception>
    public static async Task<IncomingRequest?> ReadAsync(Stream stream, CancellationToken token)
    {
        var buffer = new byte[8192];
        var head = new MemoryStream();
        int headerEnd;
        while ((headerEnd = IndexOfHeaderEnd(head)) < 0)
        {
            if (head.Length > MaxHeaderBytes) throw new BadRequestException(431, "Request Header Fields Too Large");
            int read = await stream.ReadAsync(buffer, token);
            if (read == 0)
            {
                if (head.Length == 0) return null;
                throw new BadRequestException(400, "Bad Request");
            }
            head.Write(buffer, 0, read);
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

        var body = new byte[length];
        var already = all[(headerEnd + 4)..];
        int have = (int)Math.Min(already.Length, length);
        already.Span[..have].CopyTo(body);
        while (have < length)
        {
            int read = await stream.ReadAsync(body.AsMemory(have), token);
            if (read == 0) throw new BadRequestException(400, "Bad Request");
            have += read;
        }

        var target = requestLine[1];
        if (!RequestPath.TryNormalize(target, out var path, out var query)) throw new BadRequestException(400, "Bad Request");
        return new IncomingRequest(requestLine[0].ToUpperInvariant(), target, path, query, headers, body);
    }

    static int IndexOfHeaderEnd(MemoryStream head) =>
        head.GetBuffer().AsSpan(0, (int)head.Length).IndexOf("\r\n\r\n"u8);
}
