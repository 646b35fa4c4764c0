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
    /// <summary>
    /// The components on <paramref name="from"/> and its descendants in hierarchy order, skipping objects switched
    /// off below <paramref name="template"/>: a template object sits inactive in the scene, which does not hide its parts.
    /// </summary>
    public static List<T> ActiveParts<T>(GameObject template, Transform from) where T : Component
    {
        var parts = new List<T>();
        foreach (var part in from.gameObject.GetComponentsInChildren<T>(true))
        {
            bool shown = true;
            for (var t = part.transform; t is not null && !ReferenceEquals(t, template.transform); t = t.parent)
                shown &= t.gameObject.activeSelf;
            if (shown) parts.Add(part);
        }
        return parts;
    }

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
