using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace TQ.Render.Pipeline;

/// <summary>
/// Transparent geometry of every layer but the HUD's, back to front, then the camera-mode canvases this camera shows
/// on those layers (the interface of a UI camera). The camera's own buffers before transparent geometry run first, on
/// the camera's colour target.
/// </summary>
public sealed class DrawTransparentPass : ScriptablePass
{
    static readonly string[] Tags = [KeywordStrings.UniversalForward, KeywordStrings.SRPDefaultUnlit];
    DrawingSettings? _settings;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        var camera = renderer.camera!;
        if (camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha).Count > 0)
        {
            renderer.ReSetRenderTarget(RenderBufferLoadAction.Load, RenderBufferStoreAction.Store, false, false);
            context.ExecuteCameraCommandBuffers(camera, CameraEvent.BeforeForwardAlpha, renderer.colorTarget.Identifier());
        }
        renderer.ReSetRenderTarget(RenderBufferLoadAction.Load, RenderBufferStoreAction.Store, false, false);
        int mask = camera.cullingMask & ~KeywordIds.hudLayer;
        if (mask == 0) return;
        _settings ??= CreateDrawingSetting(Tags, SortingCriteria.CommonTransparent, CoreUtils.GetPerObjectLightFlags(0));
        Draw(context, ref status, Refresh(_settings), RenderQueueRange.transparent, mask);
        World.Current.FindSystem<UiSystem>()?.DrawCanvases(context, camera, RenderMode.ScreenSpaceCamera, mask);
    }
}
