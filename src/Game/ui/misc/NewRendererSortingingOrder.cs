using Engine;
using Engine.Graphics;

/// <summary>
/// Adds <see cref="m_ChangeSortingOrder"/> to the sorting order of its own renderer (single mode) or of every renderer
/// under it while enabled, re-applying when the offset changes, and gives the orders back when disabled. Both modes
/// add the offset to the order taken once per enabling, so changing the offset while enabled never stacks up.
/// </summary>
public class NewRendererSortingingOrder : Script
{
    public bool isSingleRender = true;
    public int m_ChangeSortingOrder;
    public Dictionary<Renderer, int> orderOriginallyItem = new(ReferenceEqualityComparer.Instance);
    public Renderer?[] renderers = [];
    public Renderer? renderer;
    public int startRendererSortingOrder;
    public int curSortingOrder;
    bool _startTaken;

    protected override void OnWake()
    {
        if (isSingleRender) { renderer = GetComponent<Renderer>(); return; }
        var found = new List<Renderer?>();
        Collect(transform, found);
        renderers = found.ToArray();
    }

    // Walks by each object's own active flag: while this object is being woken by its activation, its children do
    // not read as active in the hierarchy yet.
    static void Collect(Transform t, List<Renderer?> into)
    {
        if (!t.gameObject.activeSelf) return;
        into.AddRange(t.gameObject.GetComponents<Renderer>());
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    protected override void OnEnable() => AlterSortingOrder();

    protected override void OnUpdate()
    {
        if (curSortingOrder != m_ChangeSortingOrder) AlterSortingOrder();
    }

    protected override void OnDisable()
    {
        if (isSingleRender)
        {
            if (renderer.IsAlive() && _startTaken) renderer!.sortingOrder = startRendererSortingOrder;
            _startTaken = false;
            return;
        }
        foreach (var (r, order) in orderOriginallyItem)
            if (r.IsAlive()) r.sortingOrder = order;
    }

    /// <summary>Applies the current offset to the start order(s).</summary>
    public void AlterSortingOrder()
    {
        curSortingOrder = m_ChangeSortingOrder;
        if (isSingleRender)
        {
            if (!renderer.IsAlive()) return;
            if (!_startTaken) (startRendererSortingOrder, _startTaken) = (renderer!.sortingOrder, true);
            renderer!.sortingOrder = startRendererSortingOrder + m_ChangeSortingOrder;
            return;
        }
        foreach (var r in renderers)
        {
            if (!r.IsAlive()) continue;
            if (!orderOriginallyItem.TryGetValue(r!, out int first)) orderOriginallyItem[r!] = first = r!.sortingOrder;
            r!.sortingOrder = first + m_ChangeSortingOrder;
        }
    }
}
