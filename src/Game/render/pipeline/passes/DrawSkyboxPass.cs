using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>Binds the camera targets again (load, store, no clear), then draws the sky for a camera that clears with it.</summary>
public sealed class DrawSkyboxPass : ScriptablePass
{
    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        renderer.ReSetRenderTarget(RenderBufferLoadAction.Load, RenderBufferStoreAction.Store, false, false);
        var camera = renderer.camera!;
        if (camera.clearFlags == CameraClearFlags.Skybox) context.DrawSkybox(camera);
    }
}
