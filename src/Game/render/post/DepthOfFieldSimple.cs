using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// A simple depth of field: the picture is copied at 1 / <see cref="Quality"/> of its size (pass 0 of its shader),
/// blurred <see cref="interator"/> times across and along (pass 1), and mixed back over the sharp picture by each
/// pixel's distance from the focal plane read from the depth copy (pass 2). With <see cref="interator"/> 0 the plain
/// copy is mixed in. In static mode the effect draws one frame after <see cref="BeginSample"/>(true) and then keeps
/// showing that frame (per camera) until sampling is asked again or static mode ends.
/// </summary>
public sealed class DepthOfFieldSimple : ImageEffectBase, TQ.Render.Pipeline.ICameraDepthReader
{
    public const string ShaderName = "Hidden/DepthOfFieldSimple";
    public const string ParamsId = "_DOFParams", BlurDirId = "_DOFBlurDir", BlurTexId = "_DOFBlurTex";

    public int Quality = 2;
    public int interator = 2;
    public float focalDistance = 6;
    public float focalRange = 4;
    public float blurSize = 1.5f;
    public bool staticMode;

    public (int width, int height) blurTargetSize { get; private set; }
    public int blurPasses { get; private set; }

    readonly int _blurA = ShaderIds.ToId("_DOFBlurA"), _blurB = ShaderIds.ToId("_DOFBlurB");
    RenderTexture? _still;
    int _framesToSample;

    public override string shaderName => ShaderName;

    /// <summary>The blur targets' size for a picture of this size at this quality (at least 1 a side).</summary>
    public static (int width, int height) BlurTargetSize(int width, int height, int quality)
    {
        int q = Math.Max(1, quality);
        return (Math.Max(1, width / q), Math.Max(1, height / q));
    }

    /// <summary>In static mode, <paramref name="sample"/> true lets the next frame through and keeps it; false keeps what is kept.</summary>
    public void BeginSample(bool sample)
    {
        if (sample) _framesToSample = 1;
    }

    public override void OnRenderImage(RenderContext context, CommandBuffer cmd, RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        var material = CheckSupport(context);
        var source_ = source.texture ?? context.GetTemporaryTarget(source.id);
        if (material is null || source_ is null)
        {
            cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
            cmd.Blit(source, destination);
            return;
        }
        if (staticMode && _framesToSample == 0 && _still is not null && _still.width == source_.width && _still.height == source_.height)
        {
            cmd.SetGlobalTexture(KeywordStrings._BlitTex, _still);
            cmd.Blit(_still, destination, CoreUtils.blitMat, 0);
            return;
        }

        blurTargetSize = BlurTargetSize(source_.width, source_.height, Quality);
        var description = new RenderTextureDescriptor(blurTargetSize.width, blurTargetSize.height, source_.format, 0);
        cmd.GetTemporaryRT(_blurA, description, FilterMode.Bilinear);
        cmd.GetTemporaryRT(_blurB, description, FilterMode.Bilinear);
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
        cmd.Blit(source, _blurA, material, 0);
        blurPasses = 0;
        for (int i = 0; i < Math.Max(0, interator); i++)
        {
            float spread = blurSize * (1 + i);
            cmd.SetGlobalVector(BlurDirId, new Vector4(spread, 0, 0, 0));
            cmd.SetGlobalTexture(KeywordStrings._BlitTex, _blurA);
            cmd.Blit(_blurA, _blurB, material, 1);
            cmd.SetGlobalVector(BlurDirId, new Vector4(0, spread, 0, 0));
            cmd.SetGlobalTexture(KeywordStrings._BlitTex, _blurB);
            cmd.Blit(_blurB, _blurA, material, 1);
            blurPasses += 2;
        }
        cmd.SetGlobalVector(ParamsId, new Vector4(focalDistance, Math.Max(0.01f, focalRange), 0, 0));
        cmd.SetGlobalTexture(BlurTexId, _blurA);
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, source);
        cmd.Blit(source, destination, material, 2);
        cmd.ReleaseTemporaryRT(_blurA);
        cmd.ReleaseTemporaryRT(_blurB);

        if (!staticMode) return;
        if (_still is null || _still.width != source_.width || _still.height != source_.height)
        {
            _still?.Release();
            _still = new RenderTexture(new RenderTextureDescriptor(source_.width, source_.height, source_.format, 0), "depth of field still");
        }
        cmd.SetGlobalTexture(KeywordStrings._BlitTex, destination);
        cmd.Blit(destination, _still, CoreUtils.blitMat, 0);
        if (_framesToSample > 0) _framesToSample--;
    }

    protected override void OnDestroyed()
    {
        _still?.Release();
        _still = null;
        base.OnDestroyed();
    }
}
