using Engine;
using Engine.Graphics;

namespace TQ.Render.Effects;

/// <summary>Gives every renderer under its object one sorting order, one below the transparent queue's 3000, before the first frame.</summary>
public class RenderQueueView : Script
{
    public int _lastQueue = 3000;
    public int offetQueue = 1;
    public Renderer[] _renderers = [];

    protected override void OnWake() => _renderers = gameObject.GetComponentsInChildren<Renderer>(true);

    protected override void OnStart() => Init();

    public void Init()
    {
        _lastQueue -= offetQueue;
        foreach (var r in _renderers)
            if (r.IsAlive()) r.sortingOrder = _lastQueue;
    }
}
