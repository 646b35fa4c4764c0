using Engine;
using Engine.Graphics;
using Framework;

/// <summary>
/// Gives its renderer, or its lightweight particle emitter, a sorting order relative to a number Lua passes: a template
/// value of 20000 + k puts it k above that number. A template value below 20000 is a fixed order that Lua never moves.
/// </summary>
public class RendererSortingObject : Script
{
    const int Base = 20000;

    public bool isAllowCustom;
    public int sortIndex = Base;
    public Renderer? r;
    public int cacheSortIndex;
    public bool cacheIndex;
    public LightweightParticleSystem? lps;

    protected override void OnWake() => TakeTemplateOrder();

    void TakeTemplateOrder()
    {
        if (!r.IsAlive()) r = GetComponent<Renderer>();
        if (r.IsAlive() && !cacheIndex)
        {
            r!.sortingOrder = sortIndex;
            (cacheSortIndex, cacheIndex) = (sortIndex, true);
        }
        if (!lps.IsAlive()) lps = GetComponent<LightweightParticleSystem>();
        if (lps.IsAlive() && !cacheIndex)
        {
            lps!.sortingOrder = sortIndex;
            (cacheSortIndex, cacheIndex) = (sortIndex, true);
        }
    }

    /// <summary>Re-applies the current <see cref="sortIndex"/>.</summary>
    public void SetSortingOrder()
    {
        if (!r.IsAlive() || !lps.IsAlive()) TakeTemplateOrder();
        SetSortingOrder(sortIndex);
    }

    /// <summary>Places the renderer and emitter at <paramref name="index"/> plus the template's offset above 20000.</summary>
    public void SetSortingOrder(int index)
    {
        if (!cacheIndex) (cacheSortIndex, cacheIndex) = (sortIndex, true);
        if (!r.IsAlive()) r = GetComponent<Renderer>();
        if (!lps.IsAlive()) lps = GetComponent<LightweightParticleSystem>();
        if (cacheSortIndex < Base) return;
        int order = index + cacheSortIndex - Base;
        if (r.IsAlive()) r!.sortingOrder = sortIndex = order;
        if (lps.IsAlive()) lps!.sortingOrder = sortIndex = order;
    }
}
