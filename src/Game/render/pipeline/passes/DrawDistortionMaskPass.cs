using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// Draws the "DistortionMask" passes into a 256×256 mask that the uber pass applies as "_DistortionMaskTex", when the
/// profile and the asset's quality gate allow it. The camera targets are bound again afterwards, so the passes after
/// it draw into the camera and not into the mask.
/// </summary>
public sealed class DrawDistortionMaskPass : ScriptablePass
{
    public const string _DistortionMaskTex = "_DistortionMaskTex";
    public const string _DistortStrength = "_DistortStrength";
    public const RenderTextureFormat MaskFormat = RenderTextureFormat.ARGB32;

    RenderTargetHandle _mask;
    DrawingSettings? _settings;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        var profile = status.effectSetting;
        if (profile is null || !profile.distortionEnable || !profile.distortionInView || !(ZRRenderPipeline.asset?.QualityEnableDistortion ?? false)) return;
        if (_mask.id == 0 && !_mask.isActive) _mask = new RenderTargetHandle("DistortionMaskRT");
        var d = status.targetDescriptor;
        d.width = 256;
        d.height = 256;
        d.msaaSamples = 1;
        d.colorFormat = MaskFormat;
        _mask.GetTemporaryRT(cmd, d, FilterMode.Bilinear);
        SetRenderTarget(_mask.Identifier(), RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, false, true);
        cmd.SetGlobalFloat(_DistortStrength, profile.distortStrength);
        renderer.CommitCommandBuffer(cmd, true);
        _settings ??= CreateDrawingSetting(KeywordStrings.DistortionMask, SortingCriteria.CommonTransparent, PerObjectData.None);
        Draw(context, ref status, Refresh(_settings), RenderQueueRange.all, -1);
        cmd.SetGlobalTexture(_DistortionMaskTex, _mask.Identifier());
        renderer.CommitCommandBuffer(cmd, true);
        renderer.ReSetRenderTarget(RenderBufferLoadAction.Load, RenderBufferStoreAction.Store, false, false);
    }

    public override void FrameCleanup() => _mask.ReleaseTemporaryRT(cmd);
}
