using Engine;
using Engine.Rendering;
using Engine.UI;

namespace TQ.Render.Pipeline;

/// <summary>
/// Transparent geometry of every layer but the HUD's, back to front, then the camera-mode canvases this camera shows
/// on those layers (the interface of a UI camera).
/// </summary>
public sealed class DrawTransparentPass : ScriptablePass
{
    static readonly string[] Tags = [KeywordStrings.UniversalForward, KeywordStrings.SRPDefaultUnlit];
    DrawingSettings? _settings;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        renderer.ReSetRenderTarget(RenderBufferLoadAction.Load, RenderBufferStoreAction.Store, false, false);
        var camera = renderer.camera!;
        int mask = camera.cullingMask & ~KeywordIds.hudLayer;
        if (mask == 0) return;
        _settings ??= CreateDrawingSetting(Tags, SortingCriteria.CommonTransparent, CoreUtils.GetPerObjectLightFlags(0));
        Draw(context, ref status, Refresh(_settings), RenderQueueRange.transparent, mask);
        World.Current.FindSystem<UiSystem>()?.DrawCanvases(context, camera, RenderMode.ScreenSpaceCamera, mask);
    }
}
