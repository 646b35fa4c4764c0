using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// Copies the opaque colour (at the asset's down-sample scale) and the depth (through "ZR/Standard/CopyDepth") into
/// temporaries that shaders read as "_CameraOpaqueTexture" and "_CameraDepthTexture". The last copy stays bound.
/// </summary>
public sealed class CopyColorAndDepthPass : ScriptablePass
{
    public RenderTargetHandle opaqueColor = new(KeywordStrings._CameraOpaqueTexture);
    public RenderTargetHandle depthCopy = new(KeywordStrings._CameraDepthTexture);

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (status.copyColorRt)
        {
            var d = status.targetDescriptor;
            float scale = ZRRenderPipeline.asset?.OpaqueTextureDawnSample ?? 0.5f;
            d.width = Math.Max(1, (int)(d.width * scale));
            d.height = Math.Max(1, (int)(d.height * scale));
            d.msaaSamples = 1;
            opaqueColor.GetTemporaryRT(cmd, d, FilterMode.Bilinear);
            Blit(renderer.colorTarget.Identifier(), opaqueColor.Identifier(), null, 0);
            cmd.SetGlobalTexture(KeywordStrings._CameraOpaqueTexture, opaqueColor.Identifier());
        }
        if (status.copyDepth)
        {
            var d = status.targetDescriptor;
            d.colorFormat = CoreUtils.depthFormat;
            d.msaaSamples = 1;
            depthCopy.GetTemporaryRT(cmd, d, FilterMode.Point);
            Blit(renderer.depthTarget.Identifier(), depthCopy.Identifier(), CoreUtils.copyDepthMat, 0);
            cmd.SetGlobalTexture(KeywordStrings._CameraDepthTexture, depthCopy.Identifier());
        }
    }

    public override void FrameCleanup()
    {
        opaqueColor.ReleaseTemporaryRT(cmd);
        depthCopy.ReleaseTemporaryRT(cmd);
    }
}
