namespace Engine.Rendering;

/// <summary>An inclusive range of render queues.</summary>
public readonly record struct RenderQueueRange(int lowerBound, int upperBound)
{
    public static readonly RenderQueueRange opaque = new(0, 2500);
    /// <summary>The opaque queues below the geometry ones: the "Background" queue (1000) of sky layers and what is drawn with them.</summary>
    public static readonly RenderQueueRange background = new(0, 1499);
    /// <summary>The opaque queues without the background: geometry (2000), alpha-tested objects (2450) and what lies between.</summary>
    public static readonly RenderQueueRange opaqueGeometry = new(1500, 2500);
    public static readonly RenderQueueRange transparent = new(2501, 5000);
    public static readonly RenderQueueRange all = new(0, 5000);

    public bool Contains(int queue) => queue >= lowerBound && queue <= upperBound;
}
