using Engine;
using Engine.Rendering;
using Engine.UI;

namespace TQ.Render.Pipeline;

/// <summary>
/// After the post chain: the HUD layer's transparent geometry, the world-space canvases on that layer this camera
/// shows, then the before-UI hook list. A camera that does not draw the HUD layer runs none of it.
/// </summary>
public sealed class DrawBeforeUIPass : ScriptablePass
{
    static readonly string[] Tags = [KeywordStrings.UniversalForward, KeywordStrings.SRPDefaultUnlit];
    DrawingSettings? _settings;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        var camera = renderer.camera!;
        int mask = camera.cullingMask & KeywordIds.hudLayer;
        if (mask == 0) return;
        _settings ??= CreateDrawingSetting(Tags, SortingCriteria.CommonTransparent, CoreUtils.GetPerObjectLightFlags(0));
        Draw(context, ref status, Refresh(_settings), RenderQueueRange.transparent, mask);
        World.Current.FindSystem<UiSystem>()?.DrawCanvases(context, camera, RenderMode.WorldSpace, mask);
        CameraCommandBufferEvent.ExecuteCommandBuffers(renderer, CommandBufferEventType.BeforeUI);
    }
}
