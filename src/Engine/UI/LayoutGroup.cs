using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the groups that place their children: padding, child alignment, the gathered children and their sizes.
/// Subclasses compute sizes per axis and place the children; gathering and placement can be overridden.
/// </summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    Vector2 _totalMin, _totalPreferred, _totalFlexible;

    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The children this layout places, as of the last gather.</summary>
    protected List<RectTransform> rectChildren { get; } = new();

    public virtual float minWidth => _totalMin.X;
    public virtual float preferredWidth => _totalPreferred.X;
    public virtual float flexibleWidth => _totalFlexible.X;
    public virtual float minHeight => _totalMin.Y;
    public virtual float preferredHeight => _totalPreferred.Y;
    public virtual float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    /// <summary>Fills <see cref="rectChildren"/>: active children that do not ignore layout.</summary>
    protected virtual void GatherChildren()
    {
        rectChildren.Clear();
        var t = rectTransform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c && c.gameObject.activeInHierarchy && !LayoutUtility.IgnoresLayout(c)) rectChildren.Add(c);
    }

    public override void CalculateLayoutInputHorizontal() => GatherChildren();

    protected float GetTotalMinSize(int axis) => RectTransform.Get(_totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(_totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(_totalFlexible, axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = RectTransform.With(_totalMin, axis, totalMin);
        _totalPreferred = RectTransform.With(_totalPreferred, axis, totalPreferred);
        _totalFlexible = RectTransform.With(_totalFlexible, axis, totalFlexible);
    }

    /// <summary>0 for the start (left, top), 0.5 for the middle, 1 for the end along the axis.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size (without padding) starts along the axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = RectTransform.Get(rectTransform.rectSize, axis);
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left (x) or top (y) edge, with a size along that axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    /// <summary>Places a child keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, RectTransform.Get(child.sizeDelta, axis));
}
