namespace Engine.Rendering;

/// <summary>Which culled renderers a draw-renderers call takes: a queue range and a layer mask.</summary>
public readonly record struct FilteringSettings(RenderQueueRange renderQueueRange, int layerMask = -1)
{
    public bool Accepts(int queue, int layer) => renderQueueRange.Contains(queue) && (layerMask & (1 << layer)) != 0;
}
