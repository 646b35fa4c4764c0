using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// After the opaque objects: the engine's projectors onto what the camera sees (projected shadows), then the hook
/// point's shared list and the camera's own instancing buffer.
/// </summary>
public sealed class DrawAfterOpaquePass : ScriptablePass
{
    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (status.cullingResults is { } culled) context.DrawProjectors(culled);
        CameraCommandBufferEvent.ExecuteCommandBuffers(renderer, CommandBufferEventType.AfterOpaque);
        CameraCommandBufferEvent.ExecuteInstancingAfterOpaqueCMD(renderer);
    }
}
