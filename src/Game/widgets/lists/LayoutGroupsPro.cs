using System.Numerics;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>Gathering shared by the extended layout groups: a child scaled to exactly (0, 0, 0) counts as hidden and leaves no gap.</summary>
static class HiddenByScale
{
    public static readonly Vector3 DISABLE_SCALE = Vector3.Zero;

    public static void Gather(RectTransform parent, List<RectTransform> into)
    {
        into.Clear();
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i) is RectTransform c && c.gameObject.activeInHierarchy && c.localScale != DISABLE_SCALE) into.Add(c);
    }
}

/// <summary>The engine's grid layout, leaving out children scaled to (0, 0, 0).</summary>
public class GridLayoutGroupPro : GridLayoutGroup
{
    public static Vector3 DISABLE_SCALE => HiddenByScale.DISABLE_SCALE;

    protected override void GatherChildren() => HiddenByScale.Gather(rectTransform, rectChildren);
}

/// <summary>The engine's horizontal layout, leaving out children scaled to (0, 0, 0).</summary>
public class HorizontalLayoutGroupPro : HorizontalLayoutGroup
{
    public static Vector3 DISABLE_SCALE => HiddenByScale.DISABLE_SCALE;

    protected override void GatherChildren() => HiddenByScale.Gather(rectTransform, rectChildren);
}

/// <summary>
/// The engine's vertical layout, leaving out children scaled to (0, 0, 0) on both axes: the group's preferred width
/// counts only the children it stacks.
/// </summary>
public class VerticalLayoutGroupPro : VerticalLayoutGroup
{
    public static Vector3 DISABLE_SCALE => HiddenByScale.DISABLE_SCALE;

    protected override void GatherChildren() => HiddenByScale.Gather(rectTransform, rectChildren);
}
