using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// A vertical layout whose children bulge sideways as they pass a band of the view: each child's x comes from
/// <see cref="offsetCurve"/> of its place in the band below <see cref="startPosY"/>.
/// </summary>
public class AnnularLayoutGroup : VerticalLayoutGroup
{
    public AnimationCurve offsetCurve = AnimationCurve.Linear(0, 0, 1, 0);
    public float horizOffset = 100;
    public float height = 100;
    public float startPosY;

    /// <summary>The curve's horizontal placement in place of the base group's; widths are left alone.</summary>
    public override void SetLayoutHorizontal()
    {
        var t = rectTransform;
        float contentY = t.anchoredPosition.Y;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child) continue;
            var pos = child.anchoredPosition;
            child.anchoredPosition = new Vector2(horizOffset * offsetCurve.Evaluate(BandPosition(pos.Y + contentY)), pos.Y);
        }
    }

    /// <summary>0 above the band or below it; else the distance below its top as a share of its height.</summary>
    public float BandPosition(float y)
    {
        if (y > startPosY) return 0;
        float d = MathF.Abs(y - startPosY);
        return d <= height && height > 0 ? d / height : 0;
    }
}
