namespace Engine.UI;

/// <summary>Reads the sizes a layout uses for an object from the layout elements on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, static e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Property(rect, static e => e.minHeight, 0);
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Property(rect, static e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Property(rect, static e => e.preferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, static e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, static e => e.flexibleHeight, 0);

    public static bool IgnoresLayout(RectTransform rect) => rect.gameObject.GetComponent<LayoutElement>() is { isActiveAndEnabled: true, ignoreLayout: true };

    /// <summary>The answer of the highest-priority element that has one (a value of zero or more).</summary>
    public static float Property(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        var comps = rect.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            float v = read(e);
            if (v < 0) continue;
            if (e.layoutPriority > bestPriority) { best = v; bestPriority = e.layoutPriority; }
            else if (e.layoutPriority == bestPriority && v > best) best = v;
        }
        return best;
    }
}
