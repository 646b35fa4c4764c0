using DevServer.Http;

namespace DevServer.Content;

/// <summary>
/// Serves the files of a content folder: names matched without regard to case, GET and HEAD (ranges are answered
/// by <see cref="RangeAnswer"/>). Nothing outside the folder is reachable, through a symbolic link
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
        // A range is cut from the whole answer by the service, as for every route.
        return new Response(200, "OK", File.ReadAllBytes(file), ContentTypes.For(file));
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
}
