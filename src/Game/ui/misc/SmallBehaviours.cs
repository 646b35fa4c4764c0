using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.UI;

namespace TQ.Panel;

/// <summary>One sprite slot shared by every instance; its texture is handed to raw images. Names are not used.</summary>
public class UIImageAtlas : Script
{
    public static Sprite? s;

    public void AddSprite(string name, Sprite? sprite) => s = sprite;

    /// <summary>Gives the raw image the texture of the sprite in the slot; false when the slot or the image is empty.</summary>
    public bool SetSprite(string name, RawImage? image)
    {
        if (s is null || image is null) return false;
        image.texture = s.texture;
        return true;
    }
}

/// <summary>Drives the canvas group's opacity on this object from another rectangle's horizontal scale through a curve.</summary>
public class AdjustCanvasAlphaByScale : Script
{
    public RectTransform? target;
    public AnimationCurve proportionCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public float lastScaleX;
    public CanvasGroup? canvasGroup;

    protected override void OnStart()
    {
        canvasGroup = gameObject.GetComponent<CanvasGroup>();
        Apply();
    }

    protected override void OnUpdate()
    {
        if (target is not null && MathF.Abs(target.localScale.X - lastScaleX) > 0.01f) Apply();
    }

    void Apply()
    {
        if (target is null) return;
        lastScaleX = target.localScale.X;
        if (canvasGroup is not null) canvasGroup.alpha = proportionCurve.Evaluate(lastScaleX);
    }
}

/// <summary>Scrolls its children to the left for ever, each one wrapping round to the right when it has gone by.</summary>
public class LoopMoveBg : Script
{
    public float moveSpeed = 5;
    public float xDistance = 1000;

    protected override void OnWake()
    {
        if (transform.childCount > 0 && transform.GetChild(0) is RectTransform first) xDistance = first.sizeDelta.X;
    }

    protected override void OnFixedUpdate()
    {
        float step = moveSpeed * Time.fixedDeltaTime;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform child) continue;
            child.localPosition += Vector3.Transform(new Vector3(-step, 0, 0), child.localRotation);
            if (child.anchoredPosition.X <= -xDistance) child.anchoredPosition = new Vector2(xDistance, 0);
        }
    }
}

/// <summary>A marker that object templates carry; it has no behaviour of its own.</summary>
public class VertexStreamChildrenRebuilder : Script
{
}

/// <summary>Points on the curve through a start point, one control point and an end point.</summary>
public static class BezierUtil
{
    /// <summary>(1 − t)² p0 + 2 (1 − t) t p1 + t² p2: one control point, whatever the name says.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }

    /// <summary>The most segments a curve is cut into: more draw no smoother, and the count comes from scripts.</summary>
    public const int MaxSegments = 10_000;

    /// <summary>The points at t = i / segmentNum for i = 1 … segmentNum, after the start point when asked for.</summary>
    public static Vector3[] GetBezierArray(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum, bool isContainStartPoint)
    {
        if (segmentNum > MaxSegments)
            throw new ArgumentOutOfRangeException(nameof(segmentNum), $"BezierUtil: {segmentNum} segments refused (at most {MaxSegments})");
        segmentNum = Math.Max(0, segmentNum);
        int first = isContainStartPoint ? 1 : 0;
        var points = new Vector3[segmentNum + first];
        if (isContainStartPoint) points[0] = startPoint;
        for (int i = 1; i <= segmentNum; i++)
            points[first + i - 1] = i == segmentNum ? endPoint : CalculateCubicBezierPoint(i / (float)segmentNum, startPoint, controlPoint, endPoint);
        return points;
    }

    public static List<Vector3> GetBezierList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum, bool isContainStartPoint) =>
        new(GetBezierArray(startPoint, controlPoint, endPoint, segmentNum, isContainStartPoint));
}
