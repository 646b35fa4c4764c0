using Engine.Graphics;
using Engine.Rendering;
using TQ.Utility;

namespace TQ.Render.Pipeline;

public enum CommandBufferEventType { MainShadow = 0, AfterOpaque = 1, BeforeUI = 2 }

/// <summary>
/// Command buffers other parts of the game have the pipeline run at fixed points of every camera: three ordered
/// lists (shadow cascades, after opaque, before UI) and a before- and after-opaque buffer per camera. Under the
/// engine's built-in pipeline (<see cref="HookBuiltInPipeline"/>) the after-opaque list and buffers run at its
/// after-opaque notification, so both pipelines draw the same objects.
/// </summary>
public static class CameraCommandBufferEvent
{
    public static readonly List<CommandBuffer> mainShadowBuffers = new(10);
    public static readonly List<CommandBuffer> afterOpaqueBuffers = new(10);
    public static readonly List<CommandBuffer> beforeUIBuffers = new(10);
    public static readonly Dictionary<int, CommandBuffer> instancingBeforeOpaqueBuffers = new();
    public static readonly Dictionary<int, CommandBuffer> instancingAfterOpaqueBuffers = new();

    public static List<CommandBuffer>? GetEventBuffers(CommandBufferEventType type)
    {
        switch (type)
        {
            case CommandBufferEventType.MainShadow: return mainShadowBuffers;
            case CommandBufferEventType.AfterOpaque: return afterOpaqueBuffers;
            case CommandBufferEventType.BeforeUI: return beforeUIBuffers;
            default:
                GameLog.LogError("No such CommandBufferEvent!");
                return null;
        }
    }

    /// <summary>Runs every buffer of the hook's list in order on the renderer's context; the buffers are kept as they are.</summary>
    public static void ExecuteCommandBuffers(ScriptableRender renderer, CommandBufferEventType type)
    {
        if (renderer.context is { } context) ExecuteCommandBuffers(context, type);
    }

    static void ExecuteCommandBuffers(RenderContext context, CommandBufferEventType type)
    {
        if (GetEventBuffers(type) is not { } buffers) return;
        context.trace?.Add(context.Step($"hook {type} {buffers.Count}"));
        foreach (var buffer in buffers) context.ExecuteCommandBuffer(buffer);
    }

    static bool _builtInHooked;

    /// <summary>Has the engine's built-in pipeline run the after-opaque list and each camera's after-opaque buffer; once per run.</summary>
    public static void HookBuiltInPipeline()
    {
        if (_builtInHooked) return;
        _builtInHooked = true;
        RenderPipelineManager.afterOpaqueRendering += static (context, camera) =>
        {
            ExecuteCommandBuffers(context, CommandBufferEventType.AfterOpaque);
            Execute(context, camera, instancingAfterOpaqueBuffers, "instancing after-opaque");
        };
    }

    /// <summary>
    /// Registers the camera's after-opaque buffer, or removes it when <paramref name="buffer"/> is null. A second buffer
    /// for a camera that has one is refused with a warning (its owner removes the first one before registering again).
    /// </summary>
    public static bool SetInstancingAfterOpaqueCMD(Camera camera, CommandBuffer? buffer)
    {
        int id = camera.InstanceId;
        if (buffer is null) return instancingAfterOpaqueBuffers.Remove(id);
        if (instancingAfterOpaqueBuffers.TryGetValue(id, out var old))
        {
            if (old == buffer) return true;
            GameLog.LogWarning($"CameraCommandBufferEvent: camera \"{camera.gameObject.name}\" already has an after-opaque buffer; the second one is refused");
            return false;
        }
        instancingAfterOpaqueBuffers[id] = buffer;
        return true;
    }

    public static void ExecuteInstancingBeforeOpaqueCMD(ScriptableRender renderer) => Execute(renderer, instancingBeforeOpaqueBuffers, "instancing before-opaque");

    public static void ExecuteInstancingAfterOpaqueCMD(ScriptableRender renderer) => Execute(renderer, instancingAfterOpaqueBuffers, "instancing after-opaque");

    static void Execute(ScriptableRender renderer, Dictionary<int, CommandBuffer> map, string what)
    {
        if (renderer.camera is { } camera && renderer.context is { } context) Execute(context, camera, map, what);
    }

    static void Execute(RenderContext context, Camera camera, Dictionary<int, CommandBuffer> map, string what)
    {
        if (!map.TryGetValue(camera.InstanceId, out var buffer)) return;
        context.trace?.Add(context.Step("hook " + what));
        context.ExecuteCommandBuffer(buffer);
    }

    /// <summary>Empties every list and map (a new game world).</summary>
    public static void Clear()
    {
        mainShadowBuffers.Clear();
        afterOpaqueBuffers.Clear();
        beforeUIBuffers.Clear();
        instancingBeforeOpaqueBuffers.Clear();
        instancingAfterOpaqueBuffers.Clear();
    }
}
