using Engine;

namespace Framework;

/// <summary>
/// The check every asset path passes before it is looked up: paths are relative and slash-separated inside the
/// bundles' asset tree, so one holding a ".." step, a rooted or drive start, a backslash or a NUL is refused, with a
/// logged error naming the caller. Paths made from script texts (controller names, material names) meet it here.
/// </summary>
public static class AssetPath
{
    public static bool IsSafe(string? path, string caller)
    {
        var reason = Refusal(path);
        if (reason is null) return true;
        Log.Error($"{caller}: asset path \"{path?.Replace("\0", "\\0")}\" refused: {reason}");
        return false;
    }

    static string? Refusal(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "it is empty";
        if (path.Contains('\0')) return "it holds a NUL character";
        if (path.Contains('\\')) return "it holds a backslash";
        if (path[0] == '/') return "it is rooted";
        if (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0])) return "it names a drive";
        int colon = path.IndexOf(':');
        var folders = colon >= 0 ? path[..colon] : path;
        foreach (var step in folders.Split('/'))
            if (step == "..") return "it steps out with \"..\"";
        return null;
    }
}
