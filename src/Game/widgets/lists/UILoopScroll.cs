using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Utility;

namespace TQ.Widgets;

/// <summary>
/// A scroll view whose content never ends: while it moves, an item is made from the first template when the content
/// runs out at either end (at most one a frame), items more than two view lengths out are destroyed, and the content
/// is shifted so nothing visibly jumps. Each new item is told its running number by the message "OnInitItem".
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
        int s = OneOrMinusOne();
        float view = GetDimension(rectTransform.rectSize);
        float size = GetDimension(content.sizeDelta);
        var p3 = content.localPosition;
        float pos = GetDimension(new Vector2(p3.X, p3.Y));
        if (size < view) return;
        if (pos * s > size) { AddAtEnd(); return; }
        if (pos * s < -view) { AddAtStart(); return; }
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
            }
            else if (at < -(2 * view + itemSize))
            {
                Destroy(child.gameObject);
                child.gameObject.SetActive(false);
                itemTypeEnd = StepDown(itemTypeEnd);
            }
        }
    }

    void AddAtEnd()
    {
        if (!HasTemplate()) return;
        itemTypeEnd++;
        MakeItem();
    }

    void AddAtStart()
    {
        if (!HasTemplate() || content is null) return;
        itemTypeStart = StepDown(itemTypeStart);
        var item = MakeItem();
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

    RectTransform MakeItem()
    {
        var template = prefabItems[0];
        var copy = Instantiate(template.gameObject, content, false);
        copy.name = template.gameObject.name;
        copy.SendMessage("OnInitItem", itemTypeEnd);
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

/// <summary>A sample loop-scroll item: takes one of three widths by its running number.</summary>
public class ScrollItem : Script
{
    public static readonly float[] randomWidths = { 100, 150, 300 };
    public LayoutElement? element;

    public void OnInitItem(int idx)
    {
        gameObject.name += idx.ToString(System.Globalization.CultureInfo.InvariantCulture);
        element ??= gameObject.GetComponent<LayoutElement>();
        if (element is not null) element.preferredWidth = randomWidths[Math.Abs(idx % 3)];
    }
}
