using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// The bloom pyramid: a thresholded half-size copy of the camera colour (shader pass 0, or 6 when the camera's size
/// is even), up to four smaller levels
/// each reduced from the one before (passes 1 to 4) and merged back up (pass 5, added into the larger level).
/// Levels are requested at each camera's own size; level 0 becomes the context's <c>bloomRTId</c>.
/// </summary>
public sealed class DrawBloomPass : ScriptablePass
{
    public const int MaxLevels = 5;

    /// <summary>The shader's prefilter for a source of exactly twice the first level's size: one bilinear fetch in place of four.</summary>
    public const int HalfPrefilterPass = 6;

    public int mipCount;
    public readonly float clamp = 65472f;
    public float threshold, thresholdKnee, intensity, scatter;
    public Engine.Color tint;
    public const string tintId = "_Tint", paramsId = "_Params", weightsId = "_Weights";
    public readonly RenderTargetHandle[] pyramid = new RenderTargetHandle[MaxLevels];
    readonly (int width, int height)[] _sizes = new (int, int)[MaxLevels];
    Engine.Assets.Material? _merge;

    public DrawBloomPass()
    {
        for (int i = 0; i < MaxLevels; i++) pyramid[i] = new RenderTargetHandle(string.Format("bloomPyramid_{0}", i));
    }

    /// <summary>The sizes of the levels for a camera target, largest first; gives the number of levels (1 to 5).</summary>
    public static int ComputeLevels(int width, int height, Vector4 bloomScale, Span<(int width, int height)> sizes)
    {
        int w = width / 2, h = height / 2;
        sizes[0] = (w, h);
        int count = 1;
        for (int i = 0; i < MaxLevels - 1; i++)
        {
            float c = Math.Clamp(i switch { 0 => bloomScale.X, 1 => bloomScale.Y, 2 => bloomScale.Z, _ => bloomScale.W }, 0, 1);
            float f = 0.99f + (0.5f - 0.99f) * c;
            w = (int)(f * w);
            h = (int)(f * h);
            if (w < 2 || h < 2) break;
            sizes[count++] = (w, h);
        }
        return count;
    }

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (status.effectSetting is not { bloomEnable: true } profile) return;
        var switches = CameraBloomSwitches.Of(renderer.camera, profile);
        intensity = switches.intensity;
        threshold = ColorUtils.GammaToLinear(switches.threshold);
        scatter = profile.bloomScatter;
        thresholdKnee = threshold * 0.5f;
        tint = ColorUtils.NormalisedTint(profile.bloomTint);

        var target = status.targetDescriptor;
        int levels = Math.Min(ComputeLevels(target.width, target.height, profile.bloomScale, _sizes), switches.maxLevels);
        mipCount = levels - 1;
        for (int i = 0; i < levels; i++)
        {
            var description = target;
            description.width = _sizes[i].width;
            description.height = _sizes[i].height;
            description.msaaSamples = 1;
            description.depthBufferBits = 0;
            // Always asked afresh: a level left by an earlier camera has that camera's size.
            cmd.GetTemporaryRT(pyramid[i].id, description, FilterMode.Bilinear);
            pyramid[i].isActive = true;
        }
        cmd.SetGlobalVector(paramsId, new Vector4(scatter, clamp, threshold, thresholdKnee));
        cmd.SetGlobalVector(tintId, new Vector4(tint.r, tint.g, tint.b, intensity));
        cmd.SetGlobalVector(weightsId, profile.bloomWeights);
        renderer.CommitCommandBuffer(cmd, true);

        var material = CoreUtils.bloomMat;
        // A target of exactly twice the first level's size takes the prefilter's one-fetch form (the same mean of four texels).
        bool halfOfTarget = target.width == 2 * _sizes[0].width && target.height == 2 * _sizes[0].height;
        Blit(renderer.colorTarget.Identifier(), pyramid[0].Identifier(), material, halfOfTarget ? HalfPrefilterPass : 0);
        for (int i = 1; i <= mipCount; i++) Blit(pyramid[i - 1].Identifier(), pyramid[i].Identifier(), material, i);
        var merge = MergeMaterial();
        for (int i = mipCount; i >= 1; i--) Blit(pyramid[i].Identifier(), pyramid[i - 1].Identifier(), merge, 5);
        status.bloomRTId = pyramid[0].Identifier();
    }

    // The merge adds the smaller level into the larger one, so it draws with additive blending.
    Engine.Assets.Material MergeMaterial()
    {
        if (_merge is not null && !_merge.IsDestroyed) return _merge;
        _merge = new Engine.Assets.Material(CoreUtils.BloomShader, "bloom merge");
        _merge.SetFloat("_ZWrite", 0);
        _merge.SetFloat("_ZTest", 8);
        _merge.SetFloat("_Cull", 0);
        _merge.SetFloat("_SrcBlend", 1);
        _merge.SetFloat("_DstBlend", 1);
        return _merge;
    }

    public override void FrameCleanup()
    {
        for (int i = 0; i < MaxLevels; i++) pyramid[i].ReleaseTemporaryRT(cmd);
    }
}
