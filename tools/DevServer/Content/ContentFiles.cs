using System.Globalization;
using DevServer.Http;

namespace DevServer.Content;

/// <summary>
/// Serves the files of a content folder: names matched without regard to case, GET and HEAD, and
/// "Range: bytes=N-" (or N-M) answered with 206. Nothing outside the folder is reachable, through a symbolic link
/// neither: a file is served only when the path the system opens, links resolved, lies inside the folder.
/// </summary>
public sealed class ContentFiles
{
    readonly string _root;

    public ContentFiles(string root) => _root = Path.GetFullPath(root);

    public Response Serve(IncomingRequest request)
    {
        if (request.Method is not ("GET" or "HEAD")) return Response.MethodNotAllowed();
        var file = Resolve(request.Path);
        if (file is null) return Response.NotFound();
        var bytes = File.ReadAllBytes(file);
        var type = ContentTypes.For(file);
        if (request.Header("Range") is not { } range) return new Response(200, "OK", bytes, type);

        if (!TryParseRange(range, bytes.Length, out long from, out long to))
        {
            var refused = Response.Text(416, "Range Not Satisfiable", "range not satisfiable");
            refused.Headers["Content-Range"] = $"bytes */{bytes.Length}";
            return refused;
        }
        var partial = new Response(206, "Partial Content", bytes[(int)from..(int)(to + 1)], type);
        partial.Headers["Content-Range"] = $"bytes {from}-{to}/{bytes.Length}";
        return partial;
    }

    /// <summary>The file for a normalised request path, each segment matched exactly first and then ignoring case.</summary>
    public string? Resolve(string path)
    {
        var current = _root;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var exact = Path.Combine(current, segment);
            if (File.Exists(exact) || Directory.Exists(exact))
            {
                current = exact;
                continue;
            }
            if (!Directory.Exists(current)) return null;
            var match = Directory.EnumerateFileSystemEntries(current)
                .FirstOrDefault(e => string.Equals(Path.GetFileName(e), segment, StringComparison.OrdinalIgnoreCase));
            if (match is null) return null;
            current = match;
        }
        var full = Path.GetFullPath(current);
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        var real = RealPath.Of(full);
        var realRoot = RealPath.Of(_root);
        return real is not null && realRoot is not null && RealPath.IsInside(real, realRoot) ? full : null;
    }

    static bool TryParseRange(string header, long length, out long from, out long to)
    {
        from = to = 0;
        if (!header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return false;
        var range = header["bytes=".Length..];
        int dash = range.IndexOf('-');
        if (dash <= 0 || range.Contains(',')) return false;
        if (!long.TryParse(range[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out from) || from >= length) return false;
        var end = range[(dash + 1)..];
        if (end.Length == 0) to = length - 1;
        else if (!long.TryParse(end, NumberStyles.None, CultureInfo.InvariantCulture, out to) || to < from) return false;
        to = Math.Min(to, length - 1);
        return true;
    }
}
