namespace Engine.Rendering;

/// <summary>An inclusive range of render queues.</summary>
public readonly record struct RenderQueueRange(int lowerBound, int upperBound)
{
    public static readonly RenderQueueRange opaque = new(0, 2500);
    public static readonly RenderQueueRange transparent = new(2501, 5000);
    public static readonly RenderQueueRange all = new(0, 5000);

    public bool Contains(int queue) => queue >= lowerBound && queue <= upperBound;
}
