using System.Numerics;
using Engine;
using Engine.UI;
using TQ.FwGame;

namespace TQ.Utility;

/// <summary>
/// Helpers on UI rectangles for the scripts: copies that keep their template's rectangle, copying a rectangle's
/// placement, pinning a rectangle to an edge or corner of its parent, and its size delta in plain numbers.
/// An object without a rect transform is refused with a log line.
/// </summary>
public static partial class PUtil
{
    public static Vector2 tempVector2;

    /// <summary><see cref="AddChild"/>, with the copy's rectangle placed as the template's is.</summary>
    public static GameObject? AddChildKeepRectTransformData(GameObject? parent, GameObject template)
    {
        var copy = AddChild(parent, template);
        if (copy is not null) UpdateRectTransform(template, copy);
        return copy;
    }

    /// <summary>Copies anchors, anchored position, size delta and pivot, in that order, from one rectangle to another.</summary>
    public static void UpdateRectTransform(GameObject? source, GameObject? target)
    {
        if (RectOf(source, nameof(UpdateRectTransform)) is not { } from || RectOf(target, nameof(UpdateRectTransform)) is not { } to) return;
        to.anchorMax = from.anchorMax;
        to.anchorMin = from.anchorMin;
        to.anchoredPosition = from.anchoredPosition;
        to.sizeDelta = from.sizeDelta;
        to.pivot = from.pivot;
    }

    /// <summary>
    /// Pins the rectangle to the centre, an edge or a corner of its parent and puts its pivot at (x, y) from there,
    /// keeping its size. An unknown anchor type moves nothing.
    /// </summary>
    public static void SetAnchorPosition(GameObject? obj, AnchorType anchorType, float x, float y)
    {
        if (RectOf(obj, nameof(SetAnchorPosition)) is not { } rect) return;
        var size = rect.sizeDelta;
        if (anchorType == AnchorType.Center) rect.anchoredPosition = new Vector2(x, y);
        else if (Edges(anchorType) is { } edges)
        {
            Snap(rect, edges.first);
            if (edges.second is { } second) Snap(rect, second);
            rect.anchoredPosition = new Vector2(x, y);
        }
        rect.sizeDelta = size;
    }

    /// <summary>As the other form, with the anchor type as the number the scripts pass.</summary>
    public static void SetAnchorPosition(GameObject? obj, int anchorType, float x, float y) => SetAnchorPosition(obj, (AnchorType)anchorType, x, y);

    static (RectTransform.Edge first, RectTransform.Edge? second)? Edges(AnchorType type) => type switch
    {
        AnchorType.Left => (RectTransform.Edge.Left, null),
        AnchorType.Top => (RectTransform.Edge.Top, null),
        AnchorType.Right => (RectTransform.Edge.Right, null),
        AnchorType.Bottom => (RectTransform.Edge.Bottom, null),
        AnchorType.LeftTop => (RectTransform.Edge.Left, RectTransform.Edge.Top),
        AnchorType.RightTop => (RectTransform.Edge.Right, RectTransform.Edge.Top),
        AnchorType.RightBottom => (RectTransform.Edge.Right, RectTransform.Edge.Bottom),
        AnchorType.LeftBottom => (RectTransform.Edge.Left, RectTransform.Edge.Bottom),
        _ => null,
    };

    static void Snap(RectTransform rect, RectTransform.Edge edge) => rect.SetInsetAndSizeFromParentEdge(edge, 0, 0);

    /// <summary>The size delta of a rectangle; zeros for a missing transform or one that is not a rectangle.</summary>
    public static void GetSizeDeltaXY(Transform? transform, out float x, out float y)
    {
        tempVector2 = transform is RectTransform rect && rect.IsAlive() ? rect.sizeDelta : Vector2.Zero;
        (x, y) = (tempVector2.X, tempVector2.Y);
    }

    static RectTransform? RectOf(GameObject? obj, string operation)
    {
        if (obj.IsAlive() && obj.transform is RectTransform rect) return rect;
        Log.Error($"{operation}: {(obj.IsAlive() ? $"\"{obj.name}\" has no rect transform" : "the object is missing")}");
        return null;
    }
}
