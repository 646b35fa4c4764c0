using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>The pipeline's pooled command buffers; a buffer given back is cleared.</summary>
public static class CommandBufferPool
{
    static readonly ObjectPool<CommandBuffer> Pool = new(static () => new CommandBuffer(), null, static b => b.Clear());

    public static CommandBuffer Get(string name = "")
    {
        var buffer = Pool.Get();
        buffer.name = name;
        return buffer;
    }

    public static void Release(CommandBuffer buffer) => Pool.Release(buffer);
}
