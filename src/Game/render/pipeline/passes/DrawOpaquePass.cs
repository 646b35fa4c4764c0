using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// Opaque geometry, after the camera's before-opaque instancing buffer; the background queues (the sky's layers) wait
/// for <see cref="DrawSkyboxPass"/>, so the depth the geometry leaves keeps them off the pixels it covers.
/// </summary>
public sealed class DrawOpaquePass : ScriptablePass
{
    static readonly string[] Tags = [KeywordStrings.UniversalForward, KeywordStrings.SRPDefaultUnlit, KeywordStrings.Always];
    DrawingSettings? _settings;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        CameraCommandBufferEvent.ExecuteInstancingBeforeOpaqueCMD(renderer);
        _settings ??= CreateDrawingSetting(Tags, SortingCriteria.CommonOpaque, CoreUtils.GetPerObjectLightFlags(0));
        Draw(context, ref status, Refresh(_settings), RenderQueueRange.opaqueGeometry, renderer.camera!.cullingMask);
    }
}
