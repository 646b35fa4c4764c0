using System.Text;

namespace BundleBuilder;

/// <summary>
/// Shader sources share GLSL through lines of the form <c>#include "name.glslinc"</c>, replaced at build time by the
/// named file (relative to the including file, inside the content folder), so the bundled shader is whole and the
/// runtime format needs no include. Included files may include others; a file that includes itself, directly or
/// through others, stops the build, as does a missing file or one outside the content folder. The name
/// "engine:shadows" takes the engine's shadow lookup (<see cref="Engine.Rendering.ShadowSampling"/>), which the
/// engine's own lit shader shares.
/// </summary>
public static class ShaderIncludes
{
    /// <summary>The extension of shared shader text: read by the shaders that include it, never bundled itself.</summary>
    public const string Extension = ".glslinc";

    const string Directive = "#include";

    /// <summary>The source with every include line replaced by its file's expanded text.</summary>
    public static string Expand(string source, string fullPath, string relativePath, string contentFolder) =>
        Expand(source, fullPath, relativePath, contentFolder, [Path.GetFullPath(fullPath)]);

    static string Expand(string source, string fullPath, string relativePath, string contentFolder, List<string> open)
    {
        if (!source.Contains(Directive, StringComparison.Ordinal)) return source;
        var text = new StringBuilder(source.Length);
        int lineNo = 0;
        foreach (var line in source.Replace("\r\n", "\n").Split('\n'))
        {
            lineNo++;
            var trimmed = line.Trim();
            if (!trimmed.StartsWith(Directive, StringComparison.Ordinal))
            {
                text.Append(line).Append('\n');
                continue;
            }
            var where = $"{relativePath}: line {lineNo}";
            var quoted = trimmed[Directive.Length..].Trim();
            if (quoted.Length < 3 || quoted[0] != '"' || quoted[^1] != '"')
                throw new BuildException($"{where}: an include names its file in double quotes");
            var name = quoted[1..^1];
            if (Engine.Rendering.ShadowSampling.Include(name) is { } engineText)
            {
                text.Append(engineText).Append('\n');
                continue;
            }
            var file = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(fullPath)!, name));
            if (!File.Exists(file)) throw new BuildException($"{where}: includes \"{name}\", which does not exist");
            if (!ContentWalk.LeadsInside(file, contentFolder))
                throw new BuildException($"{where}: includes \"{name}\", which is not inside the content folder");
            if (open.Contains(file)) throw new BuildException($"{where}: includes \"{name}\", which is already being included");
            open.Add(file);
            var included = Expand(File.ReadAllText(file), file, Path.GetRelativePath(contentFolder, file), contentFolder, open);
            open.RemoveAt(open.Count - 1);
            text.Append(included);
            if (included.Length > 0 && included[^1] != '\n') text.Append('\n');
        }
        // Every piece was given a newline; the last piece is what followed the source's last newline, so it had none.
        text.Length--;
        return text.ToString();
    }
}
