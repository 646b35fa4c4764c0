using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// The scroll view of an annular list: it re-applies the curve layout every frame and, once the finger is lifted,
/// glides the content to the nearest whole cell.
/// </summary>
public class AnnularScroll : ScrollRect
{
    public AnnularLayoutGroup? m_annularLayout;
    public bool isDrag;
    public int maxElementPerPage = 5;
    public int cellHeight = 100;
    public int offset;
    public int smoothness = 10;
    public int partCount;
    public float layoutPreferredHeight;
    public Vector2 endPos;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_annularLayout = content?.gameObject.GetComponent<AnnularLayoutGroup>();
    }

    /// <summary>Chooses the resting position nearest the content's current position.</summary>
    public void RecalEndPos()
    {
        if (content is null) return;
        int n = 0;
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i).gameObject.activeSelf) n++;
        partCount = Math.Max(0, n - maxElementPerPage);
        var pos = content.anchoredPosition;
        int k = cellHeight > 0 ? (int)(pos.Y - offset + 50) / cellHeight : 0;
        k = Math.Clamp(k, 0, partCount);
        endPos = new Vector2(pos.X, offset + k * cellHeight);
    }

    public void SetPositionDirectly(Vector2 position)
    {
        if (content is not null) content.anchoredPosition = position;
        endPos = position;
    }

    public void SetPositionToEndPosDirectly() => SetPositionDirectly(endPos);

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (content is null) return;
        m_annularLayout?.SetLayoutHorizontal();
        if (isDrag) return;
        if (m_annularLayout is { } layout)
        {
            if (MathF.Abs(layout.preferredHeight - layoutPreferredHeight) > 0.1f) RecalEndPos();
            layoutPreferredHeight = layout.preferredHeight;
        }
        float t = Math.Clamp(Time.deltaTime * smoothness, 0, 1);
        content.anchoredPosition = Vector2.Lerp(content.anchoredPosition, endPos, t);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        isDrag = true;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        StopMovement();
        RecalEndPos();
        isDrag = false;
    }
}
