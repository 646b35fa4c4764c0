using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Utility;

/// <summary>
/// Transform operations in plain numbers for the scripts, plus the get-or-add component operation and the
/// recursive search and layer operations the program uses throughout.
/// </summary>
public static class TransformEx
{
    public static T GetOrAddComponent<T>(this Component component) where T : Component => component.gameObject.GetOrAddComponent<T>();

    public static T GetOrAddComponent<T>(this GameObject go) where T : Component => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>
    /// The first descendant named <paramref name="name"/>: a direct child that matches wins over a match found
    /// under the child before it, while a match under an earlier child wins over any later child.
    /// </summary>
    public static Transform? FindRecursive(this Transform? root, string name)
    {
        if (!root.IsAlive()) return null;
        Transform? found = null;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name) return child;
            if (found is not null) return found;
            found = child.FindRecursive(name);
        }
        return found;
    }

    /// <summary>The object itself or its first active descendant (parents before children) with that exact name.</summary>
    public static GameObject? GetChildGameObject(this GameObject go, string withName)
    {
        foreach (var t in go.transform.SelfAndDescendants())
        {
            if (t != go.transform && !t.gameObject.activeInHierarchy) continue;
            if (t.gameObject.name == withName) return t.gameObject;
        }
        return null;
    }

    public static void ChangeLayersRecursively(this Transform transform, int layer)
    {
        transform.gameObject.layer = layer;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).ChangeLayersRecursively(layer);
    }

    public static void ResetValue(this Transform transform)
    {
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }

    public static void LookAtPos(this Transform transform, float x, float y, float z) => transform.LookAt(new Vector3(x, y, z), Vector3.UnitY);

    public static void SetLocalPosition(this Transform transform, float x, float y, float z) => transform.localPosition = new Vector3(x, y, z);

    public static void GetLocalPosition(this Transform transform, out float x, out float y, out float z) => Split(transform.localPosition, out x, out y, out z);

    public static void SetPosition(this Transform transform, float x, float y, float z) => transform.position = new Vector3(x, y, z);

    public static void GetPosition(this Transform transform, out float x, out float y, out float z) => Split(transform.position, out x, out y, out z);

    public static void SetLocalRotation(this Transform transform, float x, float y, float z, float w) => transform.localRotation = new Quaternion(x, y, z, w);

    public static void SetLocalEulerAngles(this Transform transform, float x, float y, float z) => transform.localEulerAngles = new Vector3(x, y, z);

    public static void GetLocalEulerAngles(this Transform transform, out float x, out float y, out float z) => Split(transform.localEulerAngles, out x, out y, out z);

    public static void SetEulerAngles(this Transform transform, float x, float y, float z) => transform.eulerAngles = new Vector3(x, y, z);

    public static void GetEulerAngles(this Transform transform, out float x, out float y, out float z) => Split(transform.eulerAngles, out x, out y, out z);

    public static void SetLocalScale(this Transform transform, float x, float y, float z) => transform.localScale = new Vector3(x, y, z);

    public static void SetLocalScale(this Transform transform, float scale) => transform.localScale = new Vector3(scale);

    public static void GetLocalScale(this Transform transform, out float x, out float y, out float z) => Split(transform.localScale, out x, out y, out z);

    public static void GetLossyScale(this Transform transform, out float x, out float y, out float z) => Split(transform.lossyScale, out x, out y, out z);

    /// <summary>Sets the size delta of a UI object's rectangle; any other transform is refused with a log line.</summary>
    public static void SetSizeDelta(this Transform transform, float x, float y)
    {
        if (AsRect(transform, nameof(SetSizeDelta)) is { } rect) rect.sizeDelta = new Vector2(x, y);
    }

    /// <summary>The size delta of a UI object's rectangle; zeros, with a log line, for any other transform.</summary>
    public static void GetSizeDelta(this Transform transform, out float x, out float y)
    {
        var size = AsRect(transform, nameof(GetSizeDelta))?.sizeDelta ?? Vector2.Zero;
        (x, y) = (size.X, size.Y);
    }

    static RectTransform? AsRect(Transform? transform, string operation)
    {
        if (transform is RectTransform rect && rect.IsAlive()) return rect;
        Log.Error($"{operation}: {(transform.IsAlive() ? $"\"{transform.name}\" has no rect transform" : "the transform is missing")}");
        return null;
    }

    static void Split(Vector3 v, out float x, out float y, out float z) { x = v.X; y = v.Y; z = v.Z; }
}
