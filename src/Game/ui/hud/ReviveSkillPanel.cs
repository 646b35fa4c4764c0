using Engine;
using TQ.Core;

namespace TQ.Panel;

/// <summary>
/// The parent of the revive markers: each frame it orders them by last frame's depth, farthest first, places each and
/// makes it the child at its place in that order, so the nearest marker is drawn last, on top.
/// </summary>
public class ReviveSkillPanel : UIPage
{
    public List<ReviveTargetItem>? targetList = new();
    static readonly Comparison<ReviveTargetItem> FarthestFirst = static (a, b) => b.distance.CompareTo(a.distance);

    /// <summary>Adds the marker once; a marker bound again to another player keeps its one place in the list.</summary>
    public void AddTarget(ReviveTargetItem target)
    {
        if (targetList is not null && !targetList.Contains(target)) targetList.Add(target);
    }

    public void RemoveTarget(ReviveTargetItem target) => targetList?.Remove(target);

    protected override void OnUpdate()
    {
        if (targetList is not { Count: > 0 } list) return;
        list.Sort(FarthestFirst);
        for (int i = 0; i < list.Count; i++)
        {
            var marker = list[i];
            if (!marker.IsAlive()) continue;
            marker.UpdatePosition();
            marker.transform.SetSiblingIndex(i);
        }
    }

    protected override void OnDestroyed()
    {
        targetList?.Clear();
        targetList = null;
        base.OnDestroyed();
    }
}
