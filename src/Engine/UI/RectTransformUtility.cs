using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>Conversions between screen points and rectangles through the camera that shows them.</summary>
public static class RectTransformUtility
{
    /// <summary>Where a screen point's ray meets the rectangle's plane, in world space; false when the ray runs parallel to it or away.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        var (origin, dir) = CameraProjection.ScreenPointToRay(camera, screenPoint);
        var normal = rect.TransformDirection(Vector3.UnitZ);
        var planePoint = rect.position;
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        if (t < 0 && camera is not null) return false;
        worldPoint = origin + dir * t;
        return true;
    }

    /// <summary>A screen point in the rectangle's local space (pivot at the origin); zero and false when it cannot be placed.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p)) return false;
        var min = rect.rectMin;
        var max = min + rect.rectSize;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        var s = CameraProjection.WorldToScreen(camera, world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Screen-space bounds (min, max) of a rectangle's four corners.</summary>
    public static (Vector2 min, Vector2 max) ScreenBounds(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = WorldToScreenPoint(camera, c);
            min = Vector2.Min(min, s); max = Vector2.Max(max, s);
        }
        return (min, max);
    }
}
