using Engine;

namespace TQ.Panel;

/// <summary>The collision groups of damage numbers: by attacker, then by target, each list in the order the numbers came.</summary>
public class DamageNumberContainer
{
    public readonly Dictionary<long, Dictionary<long, List<DamageNumberItem>>> items = new();

    public void AddItem(DamageNumberItem item)
    {
        if (!item.IsAlive()) return;
        if (!items.TryGetValue(item.sourceId, out var byTarget)) items[item.sourceId] = byTarget = new();
        if (!byTarget.TryGetValue(item.targetId, out var list)) byTarget[item.targetId] = list = new();
        list.Add(item);
    }

    /// <summary>Takes the item out of its group, dropping a group left empty; nothing for an item that is gone or not there.</summary>
    public void RmItem(DamageNumberItem item)
    {
        if (!item.IsAlive()) return;
        if (!items.TryGetValue(item.sourceId, out var byTarget) || !byTarget.TryGetValue(item.targetId, out var list)) return;
        list.Remove(item);
        if (list.Count > 0) return;
        byTarget.Remove(item.targetId);
        if (byTarget.Count == 0) items.Remove(item.sourceId);
    }

    public List<DamageNumberItem>? GetItems(DamageNumberItem item) =>
        items.TryGetValue(item.sourceId, out var byTarget) && byTarget.TryGetValue(item.targetId, out var list) ? list : null;
}
