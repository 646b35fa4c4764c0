using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>
/// Copies the opaque colour (at the asset's down-sample scale) and the depth (through "ZR/Standard/CopyDepth") into
/// temporaries that shaders read as "_CameraOpaqueTexture" and "_CameraDepthTexture". The last copy stays bound.
/// While "INVERSE_DEPTH" is on the depth is copied reversed (pass 1), into the camera's own reversed-depth buffer
/// when its <see cref="TQ.FwGame.CustomRenderTarget"/> publishes one.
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
            bool reversed = ShaderGlobals.current.IsKeywordEnabled(TQ.FwGame.CustomRenderTarget.INVERSE_DEPTH);
            int pass = reversed ? 1 : 0;
            if (reversed && renderer.camera?.GetComponent<TQ.FwGame.CustomRenderTarget>()?.reverseDepthTarget is { } own)
            {
                Blit(renderer.depthTarget.Identifier(), own, CoreUtils.copyDepthMat, pass);
                cmd.SetGlobalTexture(KeywordStrings._CameraDepthTexture, own);
                return;
            }
            var d = status.targetDescriptor;
            d.colorFormat = reversed ? RenderTextureFormat.RHalf : CoreUtils.depthFormat;
            d.msaaSamples = 1;
            depthCopy.GetTemporaryRT(cmd, d, FilterMode.Point);
            Blit(renderer.depthTarget.Identifier(), depthCopy.Identifier(), CoreUtils.copyDepthMat, pass);
            cmd.SetGlobalTexture(KeywordStrings._CameraDepthTexture, depthCopy.Identifier());
        }
    }

    public override void FrameCleanup()
    {
        opaqueColor.ReleaseTemporaryRT(cmd);
        depthCopy.ReleaseTemporaryRT(cmd);
    }
}
