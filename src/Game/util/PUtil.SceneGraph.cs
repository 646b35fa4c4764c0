using System.Numerics;
using Engine;
using Framework;

namespace TQ.Utility;

/// <summary>
/// Scene-graph helpers for the scripts: adding and re-parenting children, hiding by scale, searches by name,
/// layers, and placement read into plain numbers. A getter on a missing object answers zeros, or -10000 for x
/// where the scripts test for that sentinel.
/// </summary>
public static partial class PUtil
{
    public const float MissingX = -10000f;

    /// <summary>The values of the last getter call, overwritten by every call.</summary>
    public static Vector3 tempVector3, tempScale, upTemp, rightTemp;
    public static Quaternion tempRotation;

    /// <summary>A copy of the template under the parent at the parent's origin, unrotated and unscaled; none without a parent.</summary>
    public static GameObject? AddChild(GameObject? parent, GameObject template)
    {
        if (!parent.IsAlive()) return null;
        var copy = EngineObject.Instantiate(template, parent.transform, keepWorld: false);
        ResetLocal(copy.transform);
        return copy;
    }

    public static GameObject SetParent(GameObject parent, GameObject obj)
    {
        obj.transform.SetParent(parent.transform, false);
        ResetLocal(obj.transform);
        return obj;
    }

    static void ResetLocal(Transform t)
    {
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    /// <summary>Hides by scale, leaving the object active so its scripts keep running.</summary>
    public static void SetVisible(GameObject? obj, bool visible)
    {
        if (obj.IsAlive()) SetVisibleImpl(obj.transform, visible);
    }

    public static void SetVisible(Component? component, bool visible)
    {
        if (component.IsAlive()) SetVisibleImpl(component.transform, visible);
    }

    public static void SetVisibleImpl(Transform? transform, bool visible)
    {
        if (transform.IsAlive()) transform.localScale = visible ? Vector3.One : Vector3.Zero;
    }

    public static void SetActive(GameObject? obj, bool active)
    {
        if (obj.IsAlive()) obj.SetActive(active);
    }

    public static void SetActive(Component? component, bool active)
    {
        if (component.IsAlive()) component.gameObject.SetActive(active);
    }

    public static void SetObjActive(GameObject obj, bool active)
    {
        if (obj.activeSelf != active) obj.SetActive(active);
    }

    /// <summary>The parent itself when it has the name, else the first match depth first.</summary>
    public static Transform? FindByName(Transform parent, string name)
    {
        if (parent.name == name) return parent;
        for (int i = 0; i < parent.childCount; i++)
            if (FindByName(parent.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>The child at that name or path, else the first descendant of that name.</summary>
    public static Transform? FindChildByName(Transform? parent, string? name)
    {
        if (!parent.IsAlive() || string.IsNullOrEmpty(name)) return null;
        if (parent.Find(name) is { } direct) return direct;
        for (int i = 0; i < parent.childCount; i++)
            if (FindChildByName(parent.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>Name to transform for the parent and every descendant; a later equal name replaces an earlier one.</summary>
    public static void GetChildrenDict(Transform parent, Dictionary<string, Transform> map)
    {
        foreach (var t in parent.SelfAndDescendants()) map[t.name] = t;
    }

    /// <summary>Leaves the transform without children at once; while playing the objects are destroyed at the end of the frame.</summary>
    public static void DestroyChildren(Transform transform)
    {
        while (transform.childCount > 0)
        {
            var child = transform.GetChild(0);
            if (App.isPlaying)
            {
                child.SetParent(null, true);
                EngineObject.Destroy(child.gameObject);
            }
            else EngineObject.DestroyNow(child.gameObject);
        }
    }

    public static void SetRecursively(Transform? transform, int layer)
    {
        if (transform.IsAlive()) SetLayerRecursively(transform, layer);
    }

    public static void SetLayerRecursively(Transform transform, int layer) => transform.ChangeLayersRecursively(layer);

    public static void GetLocalPositionXYZ(Transform? transform, out float x, out float y, out float z)
    {
        tempVector3 = transform.IsAlive() ? transform.localPosition : new Vector3(MissingX, 0, 0);
        (x, y, z) = (tempVector3.X, tempVector3.Y, tempVector3.Z);
    }

    /// <summary>The local position moved by the world right and up axes times the two amounts.</summary>
    public static void GetInverseTransformDirectionXY(Transform? transform, float dirX, float dirY, out float x, out float y, out float z)
    {
        if (transform.IsAlive())
        {
            rightTemp = transform.right;
            upTemp = transform.up;
            tempVector3 = transform.localPosition + rightTemp * dirX + upTemp * dirY;
        }
        else tempVector3 = new Vector3(MissingX, 0, 0);
        (x, y, z) = (tempVector3.X, tempVector3.Y, tempVector3.Z);
    }

    public static void GetTransformUpXYZ(Transform? transform, out float x, out float y, out float z)
    {
        upTemp = transform.IsAlive() ? transform.up : Vector3.Zero;
        (x, y, z) = (upTemp.X, upTemp.Y, upTemp.Z);
    }

    public static void GetTransformRightXYZ(Transform? transform, out float x, out float y, out float z)
    {
        rightTemp = transform.IsAlive() ? transform.right : Vector3.Zero;
        (x, y, z) = (rightTemp.X, rightTemp.Y, rightTemp.Z);
    }

    public static void GetRotationXYZW(Transform? transform, out float x, out float y, out float z, out float w)
    {
        tempRotation = transform.IsAlive() ? transform.rotation : default;
        (x, y, z, w) = (tempRotation.X, tempRotation.Y, tempRotation.Z, tempRotation.W);
    }

    public static void GetLocalScaleXYZ(Transform? transform, out float x, out float y, out float z)
    {
        tempScale = transform.IsAlive() ? transform.localScale : Vector3.Zero;
        (x, y, z) = (tempScale.X, tempScale.Y, tempScale.Z);
    }

    public static void SetLocalPositionXYZ(Transform? transform, float x, float y, float z)
    {
        if (transform.IsAlive()) transform.localPosition = new Vector3(x, y, z);
    }

    public static void SetRotationXYZW(Transform? transform, float x, float y, float z, float w)
    {
        if (transform.IsAlive()) transform.rotation = new Quaternion(x, y, z, w);
    }

    public static void SetLocalScaleXYZ(Transform transform, float x, float y, float z) => transform.localScale = new Vector3(x, y, z);

    public static Component? GetComponentByType(Component component, Type type) => component.gameObject.GetComponent(type);

    public static Component? FindComponent(Transform transform, string path, Type type) => transform.Find(path)?.gameObject.GetComponent(type);

    /// <summary>As <see cref="FindComponent"/> with the path given by its string-pool id, so scripts pass a number.</summary>
    public static Component? FindComponentNoGC(Transform transform, int pathId, Type type) => FindComponent(transform, StringPool.Get(pathId), type);

    public static Transform? FindChildNoGC(Transform transform, int pathId) => transform.Find(StringPool.Get(pathId));

    /// <summary>The point through the matrix as (x, y, z, 1), without the division by w.</summary>
    public static Vector4 WorldToUI(Vector3 point, Matrix4x4 matrix) => Vector4.Transform(new Vector4(point, 1), matrix);

    /// <summary>
    /// The point seen by <paramref name="lookAtCamera"/> carried into <paramref name="uiCamera"/>'s space: through the
    /// first camera's view and projection, then back through the inverse of the second's; zero when either is missing.
    /// </summary>
    public static Vector4 WorldToUI(Vector3 point, Engine.Graphics.Camera? lookAtCamera, Engine.Graphics.Camera? uiCamera)
    {
        if (!lookAtCamera.IsAlive() || !uiCamera.IsAlive()) return Vector4.Zero;
        Matrix4x4.Invert(uiCamera.worldToClipMatrix, out var clipToUi);
        return Vector4.Transform(new Vector4(point, 1), lookAtCamera.worldToClipMatrix * clipToUi);
    }

    /// <summary>True when the point lies strictly inside the camera's viewport and in front of it.</summary>
    public static bool InVisualField(float x, float y, float z, Engine.Graphics.Camera? camera)
    {
        if (!camera.IsAlive()) return false;
        var v = camera.WorldToViewportPoint(new Vector3(x, y, z));
        return v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1 && v.Z > 0;
    }

    /// <summary>As <see cref="InVisualField"/>; kept under the scripts' allocation-free name.</summary>
    public static bool InVisualFieldNOGC(float x, float y, float z, Engine.Graphics.Camera? camera) => InVisualField(x, y, z, camera);
}
