using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// Transform operations in separate floats for callers that keep positions, angles and scales as plain numbers,
/// plus a transform's name path and the searches below a transform. Every operation takes the transform first.
/// </summary>
public static class TransformEx
{
    public static bool IsOrIsChildOf(this Transform transform, Transform parent)
    {
        for (var t = transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    public static void SetLocalPosition(this Transform transform, float x, float y, float z) => transform.localPosition = new Vector3(x, y, z);

    public static void GetLocalPosition(this Transform transform, out float x, out float y, out float z) => Split(transform.localPosition, out x, out y, out z);

    public static void SetPosition(this Transform transform, float x, float y, float z) => transform.position = new Vector3(x, y, z);

    public static void GetPosition(this Transform transform, out float x, out float y, out float z) => Split(transform.position, out x, out y, out z);

    public static void SetLocalRotation(this Transform transform, float x, float y, float z, float w) => transform.localRotation = new Quaternion(x, y, z, w);

    public static void SetLocalEulerAngles(this Transform transform, float x, float y, float z) => transform.localEulerAngles = new Vector3(x, y, z);

    public static void GetLocalEulerAngles(this Transform transform, out float x, out float y, out float z) => Split(transform.localEulerAngles, out x, out y, out z);

    public static void SetEulerAngles(this Transform transform, float x, float y, float z) => transform.eulerAngles = new Vector3(x, y, z);

    public static void GetEulerAngles(this Transform transform, out float x, out float y, out float z) => Split(transform.eulerAngles, out x, out y, out z);

    public static void LookAt(this Transform transform, float x, float y, float z) => transform.LookAt(new Vector3(x, y, z), Vector3.UnitY);

    public static void SetLocalScale(this Transform transform, float x, float y, float z) => transform.localScale = new Vector3(x, y, z);

    public static void SetLocalScale(this Transform transform, float scale) => transform.localScale = new Vector3(scale);

    public static void GetLocalScale(this Transform transform, out float x, out float y, out float z) => Split(transform.localScale, out x, out y, out z);

    public static void GetLossyScale(this Transform transform, out float x, out float y, out float z) => Split(transform.lossyScale, out x, out y, out z);

    /// <summary>
    /// The names from below <paramref name="parent"/> down to <paramref name="transform"/>, joined by "/"; from the
    /// root (its name included) when the transform is not below it; empty for none, a root, or the parent itself.
    /// </summary>
    public static string GetPath(this Transform? transform, Transform? parent = null)
    {
        if (transform is null || !transform.IsAlive() || transform.parent is null || ReferenceEquals(transform, parent)) return "";
        var path = transform.name;
        for (var t = transform.parent; t is not null && !ReferenceEquals(t, parent); t = t.parent) path = t.name + "/" + path;
        return path;
    }

    /// <summary>The target by path below <paramref name="parent"/> (itself for an empty path) as a transform, its object or its component of <paramref name="type"/>.</summary>
    public static EngineObject? Find(this Transform? parent, string? path, Type type)
    {
        if (parent is null || !parent.IsAlive()) return null;
        var target = string.IsNullOrEmpty(path) ? parent : parent.Find(path);
        if (target is null) return null;
        if (typeof(Transform).IsAssignableFrom(type)) return type.IsInstanceOfType(target) ? target : null;
        if (type == typeof(GameObject)) return target.gameObject;
        return target.gameObject.GetComponent(type);
    }

    public static T? Find<T>(this Transform? parent, string? path) where T : EngineObject => Find(parent, path, typeof(T)) as T;

    /// <summary>The first transform named <paramref name="name"/> in depth-first order, the parent itself first.</summary>
    public static Transform? FindByName(this Transform? parent, string name)
    {
        if (parent is null) return null;
        if (parent.name == name) return parent;
        for (int i = 0; i < parent.childCount; i++)
            if (FindByName(parent.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    static void Split(Vector3 v, out float x, out float y, out float z)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }
}
