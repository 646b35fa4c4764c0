using Engine;
using TQ.Utility;

namespace TQ.Panel;

/// <summary>
/// Finds a page's elements by their child paths, the contract between the code and the page's template. A missing
/// element is logged with its path and reads as none, so a page built from an older template still works in part.
/// </summary>
public sealed class ChildLookup(Transform root, string owner)
{
    /// <summary>The paths that were asked for and not found.</summary>
    public List<string> missing { get; } = new();

    public GameObject? Object(string path)
    {
        var found = root.Find(path);
        if (found is not null) return found.gameObject;
        Missing(path, "an object");
        return null;
    }

    public T? Get<T>(string path) where T : Component
    {
        var found = root.Find(path);
        if (found is null)
        {
            Missing(path, "an object");
            return null;
        }
        var component = found.gameObject.GetComponent<T>();
        if (component is null) Missing(path, "a " + typeof(T).Name);
        return component;
    }

    /// <summary>The component at the path, added there when the object has none.</summary>
    public T? GetOrAdd<T>(string path) where T : Component
    {
        var found = root.Find(path);
        if (found is not null) return found.gameObject.GetComponent<T>() ?? found.gameObject.AddComponent<T>();
        Missing(path, "an object");
        return null;
    }

    void Missing(string path, string what)
    {
        missing.Add(path);
        GameLog.LogError($"{owner}: the template has no {what} at \"{path}\"");
    }
}
