using System.Net.Http.Headers;
using System.Text;

namespace DevServer.Http;

/// <summary>Fields and file parts of a request body sent as a urlencoded or multipart form.</summary>
public sealed class FormData
{
    static readonly byte[] HeaderEnd = "\r\n\r\n"u8.ToArray();

    readonly Dictionary<string, string> _fields = new(StringComparer.Ordinal);
    readonly List<UploadedFile> _files = new();

    public IReadOnlyDictionary<string, string> Fields => _fields;
    public IReadOnlyList<UploadedFile> Files => _files;

    public static FormData Parse(string? contentType, byte[] body)
    {
        if (contentType is null || !MediaTypeHeaderValue.TryParse(contentType, out var media)) return new FormData();
        if (string.Equals(media.MediaType, "application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return ParseUrlEncoded(Encoding.UTF8.GetString(body));
        if (string.Equals(media.MediaType, "multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            var boundary = media.Parameters.FirstOrDefault(p => p.Name.Equals("boundary", StringComparison.OrdinalIgnoreCase))?.Value;
            if (!string.IsNullOrEmpty(boundary)) return ParseMultipart(boundary.Trim('"'), body);
        }
        return new FormData();
    }

    public static FormData ParseUrlEncoded(string text)
    {
        var form = new FormData();
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            var name = Decode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            form.AddField(name, value);
        }
        return form;
    }

    static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    static FormData ParseMultipart(string boundary, byte[] body)
    {
        var form = new FormData();
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var span = body.AsSpan();
        int start = span.IndexOf(delimiter);
        while (start >= 0)
        {
            int partStart = start + delimiter.Length;
            if (span[partStart..].StartsWith("--"u8)) break;
            int next = span[partStart..].IndexOf(delimiter);
            if (next < 0) break;
            // A part sits between the line break after one delimiter and the line break before the next.
            var part = span.Slice(partStart, next);
            if (part.StartsWith("\r\n"u8)) part = part[2..];
            if (part.EndsWith("\r\n"u8)) part = part[..^2];
            form.AddPart(part);
            start = partStart + next;
        }
        return form;
    }

    void AddPart(ReadOnlySpan<byte> part)
    {
        int end = part.IndexOf(HeaderEnd);
        if (end < 0) return;
        var headers = Encoding.UTF8.GetString(part[..end]).Split("\r\n");
        var content = part[(end + HeaderEnd.Length)..];
        string? disposition = null, type = null;
        foreach (var line in headers)
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name.Equals("Content-Disposition", StringComparison.OrdinalIgnoreCase)) disposition = value;
            else if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) type = value;
        }
        if (disposition is null || !ContentDispositionHeaderValue.TryParse(disposition, out var parsed) || parsed.Name is null) return;
        var field = parsed.Name.Trim('"');
        var fileName = (parsed.FileNameStar ?? parsed.FileName)?.Trim('"');
        if (fileName is null) AddField(field, Encoding.UTF8.GetString(content));
        else _files.Add(new UploadedFile(field, fileName, type ?? "application/octet-stream", content.ToArray()));
    }

    void AddField(string name, string value) =>
        _fields[name] = _fields.TryGetValue(name, out var earlier) ? earlier + "," + value : value;
}
