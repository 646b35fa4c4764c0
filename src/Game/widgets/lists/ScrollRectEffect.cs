using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// A carousel on a scroll view's content: while the view moves, each child's "Content" object is faded, scaled and
/// shifted between its side values and its centre values by its distance from the view's centre (half the view's
/// width away or more: the side values).
/// </summary>
public sealed class ScrollRectEffect : Script
{
    public float leftAalpha = 0;
    public float rightAlpha = 0.5f;
    public float middleAlpha = 1;
    public Vector2 leftPos = new(0, 150);
    public Vector2 rightPos = new(0, -120);
    public Vector2 middlePos = Vector2.Zero;
    public Vector3 leftScale = new(0.8f, 0.8f, 0);
    public Vector3 rightScale = new(0.8f, 0.8f, 0);
    public Vector3 middleScale = Vector3.One;
    public bool hideOther;
    [NonSerialized] public ScrollRect? scroll;
    [NonSerialized] public List<CanvasGroup?>? contents;
    [NonSerialized] public Vector2 centerPoint;
    [NonSerialized] public Vector2 viewPort_size;
    [NonSerialized] Action<Vector2>? _onScroll;

    protected override void OnStart()
    {
        scroll = GetComponentInParent<ScrollRect>();
        CalCenterPoint();
        if (scroll is null) return;
        _onScroll ??= _ => Adjust();
        scroll.onValueChanged.AddListener(_onScroll);
    }

    void CalCenterPoint()
    {
        viewPort_size = scroll?.transform is RectTransform rt ? rt.rectSize : Vector2.Zero;
        centerPoint = Vector2.Zero;
    }

    public void CacheContents()
    {
        contents ??= new List<CanvasGroup?>();
        contents.Clear();
        for (int i = 0; i < transform.childCount; i++)
            contents.Add(transform.GetChild(i).Find("Content")?.GetComponent<CanvasGroup>());
    }

    public void Adjust()
    {
        if (contents is not { Count: > 0 }) CacheContents();
        CalCenterPoint();
        if (scroll is null || viewPort_size.X <= 0) return;
        foreach (var group in contents!)
        {
            if (!group.IsAlive()) continue;
            var item = group.transform;
            var p = scroll.transform.InverseTransformPoint(item.position);
            var point = new Vector2(scroll.horizontal ? p.X : centerPoint.X, scroll.vertical ? p.Y : centerPoint.Y);
            float t = Math.Clamp(1 - Vector2.Distance(centerPoint, point) / (0.5f * viewPort_size.X), 0, 1);
            bool left = point.X < centerPoint.X;
            group.alpha = Lerp(left ? leftAalpha : rightAlpha, middleAlpha, t);
            var scale = Vector3.Lerp(left ? leftScale : rightScale, middleScale, t);
            item.localScale = scale;
            if (hideOther)
            {
                if (scale == leftScale || scale == rightScale) item.gameObject.SetActive(false);
                else if (!item.gameObject.activeSelf) item.gameObject.SetActive(true);
            }
            var pos = Vector2.Lerp(left ? leftPos : rightPos, middlePos, t);
            item.localPosition = new Vector3(pos, 0);
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
