using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>The after-opaque hook point: the shared list, then the camera's own instancing buffer. It draws nothing itself.</summary>
public sealed class DrawAfterOpaquePass : ScriptablePass
{
    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        CameraCommandBufferEvent.ExecuteCommandBuffers(renderer, CommandBufferEventType.AfterOpaque);
        CameraCommandBufferEvent.ExecuteInstancingAfterOpaqueCMD(renderer);
    }
}
