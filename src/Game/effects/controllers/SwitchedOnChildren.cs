using Engine;

namespace TQ;

/// <summary>
/// The components below an object whose objects are switched on up to that object. A component's waking runs inside
/// its object's activation, before the children count as active in the hierarchy, so "the active children" of a
/// waking effect are read from the objects' own switches.
/// </summary>
public static class SwitchedOnChildren
{
    public static List<T> Of<T>(GameObject root) where T : Component
    {
        var found = new List<T>();
        foreach (var c in root.GetComponentsInChildren<T>(true))
            if (SwitchedOn(c.transform, root.transform)) found.Add(c);
        return found;
    }

    static bool SwitchedOn(Transform t, Transform root)
    {
        for (Transform? at = t; at is not null; at = at.parent)
        {
            if (!at.gameObject.activeSelf) return false;
            if (at == root) return true;
        }
        return true;
    }
}
