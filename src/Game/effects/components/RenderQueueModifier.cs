using Engine;
using Engine.Graphics;

namespace Framework;

/// <summary>Gives every renderer beneath it (active at start) the sorting order <see cref="offetQueue"/> at start.</summary>
public class RenderQueueModifier : Script
{
    public int offetQueue = 1;
    Renderer[]? _renderers;

    // Listed at start rather than at waking: while a tree is being activated, its lower objects are not active yet.
    protected override void OnStart()
    {
        _renderers ??= gameObject.GetComponentsInChildren<Renderer>();
        foreach (var r in _renderers) if (r.IsAlive()) r.sortingOrder = offetQueue;
    }
}
