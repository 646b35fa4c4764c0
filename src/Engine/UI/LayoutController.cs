namespace Engine.UI;

/// <summary>
/// Base of components that size or place rectangles. Every frame the UI runs, over all of them: horizontal input
/// (deepest first), horizontal placement (top first), then the same for the vertical axis.
/// </summary>
public abstract class LayoutController : Script
{
    internal int HierarchyDepth;

    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void OnWake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UiSystem.Current.Add(this);
    protected internal override void OnDisable() => UiSystem.Current.Remove(this);

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();
}
