using Engine;
using Engine.Assets.Templates;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Saves a baked effect template as template JSON in the dev output ("templates/{name}.prefab"), so the bake can be
/// copied into the content; the live template object already holds the new records, so copies made from it fly them.
/// </summary>
public static class BakedTemplate
{
    public static string? Save(GameObject template)
    {
        var word = DevOutput.SafeFileWord(template.name, nameof(BakedTemplate));
        if (word is null) return null;
        var path = DevOutput.PathOf($"templates/{word}.prefab");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ObjectTreeWriter.WriteTemplate(template));
        GameLog.Log($"baked template {template.name} written to {path}");
        return path;
    }
}
