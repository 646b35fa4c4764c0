using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Utility;

namespace TQ.Widgets;

/// <summary>
/// A scroll view whose content never ends: while it moves, an item is made from the first template as soon as an end
/// of the content comes inside the view (at most one a frame), items more than two view lengths out are destroyed,
/// and the content is shifted so nothing visibly jumps. Each new item is told its running number by the message
/// "OnInitItem": the end's for an item at the end, the start's for one at the start.
/// </summary>
public abstract class UILoopScroll : ScrollRect
{
    public List<RectTransform> prefabItems = new();
    public bool initOnAwake;
    RectTransform? _rectTransform;
    public int itemTypeStart;
    public int itemTypeEnd;
    public bool init;
    public Vector2 dragOffset;

    bool _missingTemplateLogged;
    PointerEventData? _lastDrag;

    public RectTransform rectTransform => _rectTransform ??= (RectTransform)transform;

    protected override void OnWake()
    {
        base.OnWake();
        if (initOnAwake) Init();
    }

    public void SetPrefabItems(RectTransform? template)
    {
        if (template is not null) prefabItems.Add(template);
    }

    public void Init() => init = true;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        dragOffset = Vector2.Zero;
        _lastDrag = eventData;
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (dragOffset != Vector2.Zero)
        {
            // Items came or went under the finger: start the drag again from here so the shift is kept.
            base.OnEndDrag(eventData);
            OnBeginDrag(eventData);
        }
        base.OnDrag(eventData);
    }

    protected abstract float GetSize(RectTransform item);
    protected abstract float GetDimension(Vector2 v);
    protected abstract Vector2 GetVector(float value);
    public abstract float GetPos(RectTransform item);
    protected abstract int OneOrMinusOne();

    protected override void OnUpdate()
    {
        if (!init || content is null) return;
        float view = GetDimension(rectTransform.rectSize);
        float size = GetDimension(content.sizeDelta);
        if (size < view) return;
        // The ends are judged by the content's edges against the view's, wherever the pivots of the content and
        // its viewport sit: an item comes in as soon as an end of the content has moved inside the view.
        var (startGap, endGap) = Gaps();
        if (endGap) { AddAtEnd(); return; }
        if (startGap) { AddAtStart(); return; }
        for (int i = 0; i < content.childCount; i++)
        {
            if (content.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf || child.gameObject.IsDestroyed) continue;
            float at = GetPos(child), itemSize = GetSize(child);
            if (at > 2 * view)
            {
                Destroy(child.gameObject);
                child.gameObject.SetActive(false);
                dragOffset -= GetVector(itemSize);
                itemTypeStart++;
                if (StartAtMin) FollowRemovedFirst(itemSize);
            }
            else if (at < -(2 * view + itemSize))
            {
                Destroy(child.gameObject);
                child.gameObject.SetActive(false);
                itemTypeEnd = StepDown(itemTypeEnd);
                if (!StartAtMin)
                {
                    FollowRemovedFirst(itemSize);
                    dragOffset -= GetVector(itemSize);
                }
            }
        }
    }

    /// <summary>
    /// An item removed from the first siblings lets the layout move every later item back by its size; the content
    /// moves the other way by as much, so the items in view stay where they are.
    /// </summary>
    void FollowRemovedFirst(float itemSize) => content!.localPosition -= new Vector3(GetVector(itemSize), 0);

    readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Whether the content's first end and its last end lie inside the view, in the scroll view's own space.</summary>
    (bool start, bool end) Gaps()
    {
        var view = rectTransform.rect;
        content!.GetWorldCorners(_corners);
        var min = rectTransform.InverseTransformPoint(_corners[0]);
        var max = rectTransform.InverseTransformPoint(_corners[2]);
        return StartAtMin
            ? (GetDimension(new Vector2(min.X, min.Y)) > GetDimension(ViewMin(view)) + Slack, GetDimension(new Vector2(max.X, max.Y)) < GetDimension(ViewMax(view)) - Slack)
            : (GetDimension(new Vector2(max.X, max.Y)) < GetDimension(ViewMax(view)) - Slack, GetDimension(new Vector2(min.X, min.Y)) > GetDimension(ViewMin(view)) + Slack);
    }

    static Vector2 ViewMin(Rect r) => new(r.xMin, r.yMin);
    static Vector2 ViewMax(Rect r) => new(r.xMax, r.yMax);

    // Edges within this of each other meet: rounding in the corners' transforms never adds an item.
    const float Slack = 0.01f;

    /// <summary>True when the first item lies at the axis's low end (left: the axis whose sign is −1), false when at its high end (top).</summary>
    bool StartAtMin => OneOrMinusOne() < 0;

    void AddAtEnd()
    {
        if (!HasTemplate()) return;
        itemTypeEnd++;
        MakeItem(itemTypeEnd);
    }

    void AddAtStart()
    {
        if (!HasTemplate() || content is null) return;
        itemTypeStart = StepDown(itemTypeStart);
        var item = MakeItem(itemTypeStart);
        item.SetAsFirstSibling();
        var shift = GetVector(GetSize(item));
        content.localPosition += new Vector3(shift, 0);
        dragOffset += shift;
    }

    bool HasTemplate()
    {
        if (prefabItems.Count > 0 && prefabItems[0].IsAlive()) return true;
        if (!_missingTemplateLogged)
        {
            _missingTemplateLogged = true;
            GameLog.LogWarning("UILoopScroll", $"{gameObject.name}: no item template, nothing is added");
        }
        return false;
    }

    int StepDown(int number) => number == 0 ? prefabItems.Count - 1 : number - 1;

    RectTransform MakeItem(int number)
    {
        var template = prefabItems[0];
        var copy = Instantiate(template.gameObject, content, false);
        copy.name = template.gameObject.name;
        copy.SendMessage("OnInitItem", number);
        copy.SetActive(true);
        return (RectTransform)copy.transform;
    }
}

/// <summary>The loop scroll along the vertical axis.</summary>
public class UILoopVerticalScroll : UILoopScroll
{
    protected override float GetSize(RectTransform item)
    {
        float spacing = content?.gameObject.GetComponent<VerticalLayoutGroup>()?.spacing ?? 0;
        return LayoutUtility.GetPreferredHeight(item) + spacing;
    }

    protected override float GetDimension(Vector2 v) => v.Y;
    protected override Vector2 GetVector(float value) => new(0, value);
    public override float GetPos(RectTransform item) => -item.localPosition.Y - (content?.localPosition.Y ?? 0);
    protected override int OneOrMinusOne() => 1;
}

/// <summary>The loop scroll along the horizontal axis.</summary>
public class UILoopHorizontalScroll : UILoopScroll
{
    protected override float GetSize(RectTransform item)
    {
        float spacing = content?.gameObject.GetComponent<HorizontalLayoutGroup>()?.spacing ?? 0;
        float width = LayoutUtility.GetPreferredWidth(item);
        if (width <= 0.001f) width = LayoutUtility.GetMinWidth(item);
        return width + spacing;
    }

    protected override float GetDimension(Vector2 v) => v.X;
    protected override Vector2 GetVector(float value) => new(-value, 0);
    public override float GetPos(RectTransform item) => -item.localPosition.X - (content?.localPosition.X ?? 0);
    protected override int OneOrMinusOne() => -1;
}

/// <summary>A sample loop-scroll item: takes one of three widths by its running number, and shows the number on its label.</summary>
public class ScrollItem : Script
{
    public static readonly float[] randomWidths = { 100, 150, 300 };
    public LayoutElement? element;
    public Text? label;

    public void OnInitItem(int idx)
    {
        var number = idx.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gameObject.name += number;
        element ??= gameObject.GetComponent<LayoutElement>();
        if (element is not null) element.preferredWidth = randomWidths[Math.Abs(idx % 3)];
        label ??= gameObject.GetComponentInChildren<Text>(true);
        if (label is not null) label.text = number;
    }
}
