using Engine;
using Engine.Graphics;

namespace Framework;

/// <summary>
/// Shifts the sorting order of every renderer beneath it by <see cref="m_ChangeSortingOrder"/> while enabled, from each
/// renderer's first known order (a timed player's own order where there is one), and restores those on disabling.
/// </summary>
public class RendererSortingOrder : Script
{
    public int m_ChangeSortingOrder;
    readonly Dictionary<Renderer, int> orderOriginallyItem = new(ReferenceEqualityComparer.Instance);
    readonly List<Renderer> _found = new();

    protected override void OnUpdate()
    {
        _found.Clear();
        CollectRenderers(transform, _found);
        foreach (var r in _found)
        {
            if (!r.IsAlive()) continue;
            var player = r.GetComponent<CustomPlayEffects>();
            if (!orderOriginallyItem.TryGetValue(r, out int o))
                orderOriginallyItem[r] = o = player is not null ? player.m_SortingOrder : r.sortingOrder;
            r.sortingOrder = o + m_ChangeSortingOrder;
            if (player is not null) player.m_SortingOrder = o + m_ChangeSortingOrder;
        }
    }

    protected override void OnDisable()
    {
        foreach (var (r, o) in orderOriginallyItem)
        {
            if (!r.IsAlive()) continue;
            if (r.GetComponent<CustomPlayEffects>() is { } player)
            {
                player.m_SortingOrder = o;
                if (player.GetComponent<Renderer>() is { } own) own.sortingOrder = o;
            }
            else r.sortingOrder = o;
        }
    }

    // The renderers of active objects at and under the root, without the array a component search makes.
    static void CollectRenderers(Transform root, List<Renderer> into)
    {
        if (!root.gameObject.activeInHierarchy) return;
        if (root.GetComponent<Renderer>() is { } r) into.Add(r);
        for (int i = 0; i < root.childCount; i++) CollectRenderers(root.GetChild(i), into);
    }
}
