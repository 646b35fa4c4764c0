using Engine.Assets;

namespace BundleBuilder;

/// <summary>
/// Copies the built-in resources into &lt;output&gt;/builtin as they are. Templates and scenes among them are checked:
/// each {"asset": path} must name another built-in resource (a path without extension).
/// </summary>
public static class BuiltInCopier
{
    public static (int written, int unchanged, int removed) Copy(string builtinFolder, string outputFolder)
    {
        var source = Path.GetFullPath(builtinFolder);
        var files = ContentBuilder.ContentFiles(source);
        var stems = files.Select(StemPath).ToHashSet(StringComparer.OrdinalIgnoreCase);
        // Everything is checked before anything is written, so a refused build leaves the last good output.
        var checkedFiles = new List<(string rel, byte[] bytes)>();
        foreach (var rel in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(source, rel));
            var kind = AssetKinds.KindOfExtension(Path.GetExtension(rel));
            if (kind == nameof(Model)) throw new BuildException($"{rel}: models cannot be built-in resources; put them in a bundle");
            if (kind is nameof(Prefab) or nameof(SceneAsset))
                ContentBuilder.RewriteTemplate(bytes, rel, reference =>
                    stems.Contains(reference.Replace('\\', '/').Trim('/')) ? reference
                        : throw new BuildException($"{rel}: names asset \"{reference}\", which does not exist among the built-in resources"));
            checkedFiles.Add((rel, bytes));
        }
        var sync = new FolderSync(Path.Combine(Path.GetFullPath(outputFolder), BuiltInResources.FolderName));
        foreach (var (rel, bytes) in checkedFiles) sync.Write(rel, bytes);
        return (sync.Written, sync.Unchanged, sync.RemoveOthers(_ => true));
    }

    static string StemPath(string rel)
    {
        var dot = rel.LastIndexOf('.');
        return dot > rel.LastIndexOf('/') + 1 ? rel[..dot] : rel;
    }
}
