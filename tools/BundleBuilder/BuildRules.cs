namespace BundleBuilder;

/// <summary>How a folder's files become bundles.</summary>
public enum BundleMode
{
    /// <summary>The folder and everything below it is one bundle, "folder.bundle".</summary>
    Folder,
    /// <summary>Every file below the folder is its own bundle, "folder/file.ext.bundle".</summary>
    Files,
}

/// <summary>One line of the rules file.</summary>
public sealed record BuildRule(string Pattern, BundleMode Mode, bool Sprites, int Line);

/// <summary>
/// The rules file: one rule a line, "&lt;folder&gt; folder|files [sprites]", "#" starts a comment. A folder ending
/// in "/*" applies the rule to each of its direct subfolders. "sprites" makes every picture a texture and a
/// sprite of the same name. The longest matching folder wins; files that no rule covers are not built.
/// </summary>
public sealed class BuildRules
{
    public const string FileName = "bundles.rules";
    public const string Extension = ".bundle";

    public BuildRules(IReadOnlyList<BuildRule> rules) => Rules = rules;

    public IReadOnlyList<BuildRule> Rules { get; }

    public static BuildRules Parse(string text, string source)
    {
        var rules = new List<BuildRule>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words.Length < 2) throw new BuildException($"{source}:{i + 1}: a rule needs a folder and a mode (folder or files)");
            var mode = words[1].ToLowerInvariant() switch
            {
                "folder" => BundleMode.Folder,
                "files" => BundleMode.Files,
                _ => throw new BuildException($"{source}:{i + 1}: unknown mode \"{words[1]}\" (folder or files)"),
            };
            bool sprites = false;
            foreach (var flag in words.Skip(2))
            {
                if (flag.Equals("sprites", StringComparison.OrdinalIgnoreCase)) sprites = true;
                else throw new BuildException($"{source}:{i + 1}: unknown flag \"{flag}\"");
            }
            var pattern = words[0].Replace('\\', '/').Trim('/').ToLowerInvariant();
            if (pattern.Contains("..")) throw new BuildException($"{source}:{i + 1}: folder \"{words[0]}\" leaves the content folder");
            rules.Add(new BuildRule(pattern, mode, sprites, i + 1));
        }
        return new BuildRules(rules);
    }

    /// <summary>The bundle a content file (relative path, '/' separated) goes into, with its rule; null when no rule covers it.</summary>
    public (string bundle, BuildRule rule)? BundleFor(string relativePath)
    {
        var path = relativePath.ToLowerInvariant();
        (string folder, BuildRule rule)? best = null;
        foreach (var rule in Rules)
        {
            string? folder = null;
            if (rule.Pattern.EndsWith("/*") || rule.Pattern == "*")
            {
                var parent = rule.Pattern == "*" ? "" : rule.Pattern[..^2];
                var rest = parent.Length == 0 ? path : path.StartsWith(parent + "/") ? path[(parent.Length + 1)..] : null;
                var slash = rest?.IndexOf('/') ?? -1;
                if (rest is not null && slash > 0) folder = (parent.Length == 0 ? "" : parent + "/") + rest[..slash];
            }
            else if (path.StartsWith(rule.Pattern + "/")) folder = rule.Pattern;
            if (folder is not null && (best is null || folder.Length > best.Value.folder.Length)) best = (folder, rule);
        }
        if (best is not { } b) return null;
        return (b.rule.Mode == BundleMode.Folder ? b.folder + Extension : path + Extension, b.rule);
    }
}
