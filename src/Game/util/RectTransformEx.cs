using System.Numerics;
using Engine.UI;

namespace TQ.Utility;

/// <summary>A rectangle transform's pivot, size, position and anchors in plain numbers for the scripts.</summary>
public static class RectTransformEx
{
    public static void GetPivot(this RectTransform rect, out float x, out float y) => Split(rect.pivot, out x, out y);

    public static void SetPivot(this RectTransform rect, float x, float y) => rect.pivot = new Vector2(x, y);

    public static void GetSizeDelta(this RectTransform rect, out float x, out float y) => Split(rect.sizeDelta, out x, out y);

    public static void SetSizeDelta(this RectTransform rect, float x, float y) => rect.sizeDelta = new Vector2(x, y);

    /// <summary>Width and height of the rectangle as laid out in its parent.</summary>
    public static void GetRectSize(this RectTransform rect, out float width, out float height) => Split(rect.rectSize, out width, out height);

    public static void GetAnchoredPosition(this RectTransform rect, out float x, out float y) => Split(rect.anchoredPosition, out x, out y);

    public static void SetAnchoredPosition(this RectTransform rect, float x, float y) => rect.anchoredPosition = new Vector2(x, y);

    public static void GetAnchorMin(this RectTransform rect, out float x, out float y) => Split(rect.anchorMin, out x, out y);

    public static void SetAnchorMin(this RectTransform rect, float x, float y) => rect.anchorMin = new Vector2(x, y);

    public static void GetAnchorMax(this RectTransform rect, out float x, out float y) => Split(rect.anchorMax, out x, out y);

    public static void SetAnchorMax(this RectTransform rect, float x, float y) => rect.anchorMax = new Vector2(x, y);

    static void Split(Vector2 v, out float x, out float y) { x = v.X; y = v.Y; }
}
