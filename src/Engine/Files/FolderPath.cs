namespace Engine;

/// <summary>
/// The one rule that keeps a path from outside inside its folder. Backslashes count as separators and empty or
/// "." steps are dropped (so doubled separators are harmless). A path is refused when it is empty, holds a NUL,
/// has a ".." step, starts with a drive letter ("C:"), is rooted somewhere other than under the folder, or names
/// the folder itself (it must name something in it), or when a symbolic link on its way leads out of the folder.
/// The folder "/data" does not contain "/data2/x".
/// </summary>
public static class FolderPath
{
    /// <summary>The full path of <paramref name="path"/> inside <paramref name="folder"/>, or null.</summary>
    public static string? Resolve(string folder, string? path) => TryResolve(folder, path, out var full, out _) ? full : null;

    /// <summary>As <see cref="Resolve(string, string?)"/>, logging why a path is refused under the name of the caller.</summary>
    public static string? Resolve(string folder, string? path, string caller)
    {
        if (TryResolve(folder, path, out var full, out var reason)) return full;
        Log.Error($"{caller}: path \"{Printable(path)}\" refused: {reason}");
        return null;
    }

    public static bool TryResolve(string folder, string? path, out string full, out string reason)
    {
        full = "";
        if (string.IsNullOrEmpty(path)) { reason = "it is empty"; return false; }
        if (path.Contains('\0')) { reason = "it holds a NUL character"; return false; }
        if (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0])) { reason = "it names a drive"; return false; }
        var root = FullFolder(folder);
        var steps = new List<string>();
        foreach (var step in path.Split('/', '\\'))
        {
            if (step.Length == 0 || step == ".") continue;
            if (step == "..") { reason = "it steps out with \"..\""; return false; }
            steps.Add(step);
        }
        bool rooted = path[0] is '/' or '\\';
        var joined = string.Join('/', steps);
        if (rooted)
        {
            var absolute = "/" + joined;
            if (absolute == root) { reason = "it names the folder itself"; return false; }
            if (!absolute.StartsWith(WithSeparator(root), StringComparison.Ordinal)) { reason = $"it lies outside {root}"; return false; }
            full = absolute;
        }
        else
        {
            if (steps.Count == 0) { reason = "it names the folder itself"; return false; }
            full = WithSeparator(root) + joined;
        }
        if (!LeadsInside(root, full)) { reason = $"it leads out of {root} through a symbolic link"; return false; }
        reason = "";
        return true;
    }

    /// <summary>Whether the path, with every symbolic link on the way followed, still ends strictly inside the folder (itself followed).</summary>
    static bool LeadsInside(string root, string full)
    {
        var realRoot = RealPath(root);
        var real = RealPath(full);
        return realRoot is not null && real is not null && real.StartsWith(WithSeparator(realRoot), StringComparison.Ordinal)
               && real.Length > WithSeparator(realRoot).Length;
    }

    const int MaxLinkHops = 40;

    /// <summary>
    /// The path with each step's symbolic link replaced by where it leads, as the system would open it; steps that do
    /// not exist yet are kept as they are. Null for a loop of links.
    /// </summary>
    static string? RealPath(string path)
    {
        var pending = new Stack<string>(path.Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse());
        var real = "/";
        int hops = 0;
        while (pending.TryPop(out var step))
        {
            if (step == ".") continue;
            if (step == "..") { real = Path.GetDirectoryName(real) ?? "/"; continue; }
            var next = Path.Join(real, step);
            string? link;
            try { link = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { link = null; }
            if (link is null) { real = next; continue; }
            if (++hops > MaxLinkHops) return null;
            if (link.StartsWith('/')) real = "/";
            foreach (var part in link.Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse()) pending.Push(part);
        }
        return real;
    }

    /// <summary>Whether a full path lies strictly inside the folder (not the folder itself, not a sibling that shares its prefix).</summary>
    public static bool Contains(string folder, string fullPath)
    {
        var root = FullFolder(folder);
        string full;
        try { full = Path.GetFullPath(fullPath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        return full.StartsWith(WithSeparator(root), StringComparison.Ordinal) && full.Length > WithSeparator(root).Length;
    }

    static string FullFolder(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    static string WithSeparator(string root) => root.EndsWith('/') ? root : root + "/";

    static string Printable(string? path) => path is null ? "" : path.Replace("\0", "\\0");
}
