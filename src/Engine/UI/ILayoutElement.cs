namespace Engine.UI;

/// <summary>Something with sizes a layout asks for: minimum, preferred and flexible share on each axis (-1 means "no opinion").</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>When several elements on one object answer, the highest priority wins.</summary>
    int layoutPriority { get; }
}
