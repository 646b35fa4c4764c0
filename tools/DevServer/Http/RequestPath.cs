namespace DevServer.Http;

/// <summary>
/// The path of a request target in the one form routes and files are looked up by: decoded, doubled slashes
/// folded, "." dropped, query split off. A ".." segment makes it invalid, so nothing escapes the content folder.
/// </summary>
public static class RequestPath
{
    /// <summary>Splits a request target into its normalised path and its raw query (without "?").</summary>
    public static bool TryNormalize(string target, out string path, out string query)
    {
        if (target.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(target, UriKind.Absolute, out var absolute))
            target = absolute.PathAndQuery;
        int mark = target.IndexOf('?');
        query = mark < 0 ? "" : target[(mark + 1)..];
        var rawPath = mark < 0 ? target : target[..mark];
        var segments = new List<string>();
        foreach (var raw in rawPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var segment = Uri.UnescapeDataString(raw);
            if (segment == ".") continue;
            if (segment == ".." || segment.Contains('/') || segment.Contains('\\') || segment.Contains('\0'))
            {
                path = "";
                return false;
            }
            segments.Add(segment);
        }
        path = "/" + string.Join('/', segments);
        return true;
    }

    /// <summary>Normalises a path given in a switch or a route so it compares with request paths.</summary>
    public static string Normalize(string path) =>
        TryNormalize(path, out var normalized, out _) ? normalized : throw new ArgumentException($"\"{path}\" is not a valid path");

    public static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
