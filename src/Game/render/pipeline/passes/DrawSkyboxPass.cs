using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// Binds the camera targets again (load, store, no clear), then draws the background queues (the sky's layers, each
/// at the far plane, in queue order so that they blend over one another as before) and the scene's sky material for
/// a camera that clears with it. Coming after the opaque objects and their after-opaque hooks, the layers' depth test
/// refuses every pixel those covered before its fragment is shaded, where drawing them first shaded the whole screen
/// once per layer; the picture is the same, since the layers write no depth and the geometry overwrote them.
/// </summary>
public sealed class DrawSkyboxPass : ScriptablePass
{
    static readonly string[] Tags = [KeywordStrings.UniversalForward, KeywordStrings.SRPDefaultUnlit, KeywordStrings.Always];
    DrawingSettings? _settings;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        renderer.ReSetRenderTarget(RenderBufferLoadAction.Load, RenderBufferStoreAction.Store, false, false);
        var camera = renderer.camera!;
        _settings ??= CreateDrawingSetting(Tags, SortingCriteria.CommonOpaque, CoreUtils.GetPerObjectLightFlags(0));
        Draw(context, ref status, Refresh(_settings), RenderQueueRange.background, camera.cullingMask);
        if (camera.clearFlags == CameraClearFlags.Skybox) context.DrawSkybox(camera);
    }
}
