using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// Morphological anti-aliasing in three passes of "Hidden/Custom/SMAA": luma edge detection into an edge target
/// (pass 0), blend weights from the length of each edge run and the crossing edges at its ends (pass 1), and the
/// neighbourhood blend of the colour target by those weights (pass 2). The quality preset gives the threshold, the
/// search steps and the two keywords; they are set again on every run, so a lower preset switches them off.
/// </summary>
public sealed class SMAAPass : ScriptablePass
{
    public const string USE_DIAG_SEARCH = "USE_DIAG_SEARCH", USE_CORNER_DETECTION = "USE_CORNER_DETECTION";
    public const string MetricsId = "_Metrics", Params1Id = "_Params1", Params2Id = "_Params2", BlendTexId = "_BlendTex";

    /// <summary>One preset: edge threshold, search steps along an edge, diagonal steps, corner rounding (percent) and both keywords.</summary>
    public readonly record struct Preset(float threshold, int maxSearchSteps, int maxDiagSearchSteps, float cornerRounding, bool diagonal, bool corners);

    public static Preset PresetOf(AntialiasingQuality quality) => quality switch
    {
        AntialiasingQuality.Low => new Preset(0.15f, 4, 0, 0, false, false),
        AntialiasingQuality.Medium => new Preset(0.1f, 8, 0, 0, false, false),
        _ => new Preset(0.1f, 16, 8, 25, true, true),
    };

    /// <summary>"_Metrics": one over the width and height, then the width and height.</summary>
    public static Vector4 Metrics(int width, int height) => new(1f / width, 1f / height, width, height);

    public RenderTargetHandle edges = new("_SMAAEdgesTex");
    public RenderTargetHandle weights = new("_SMAABlendTex");
    public Preset preset;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (status.effectSetting is not { aaSetting: AASetting.SMAA } profile || !(ZRRenderPipeline.asset?.QualityEnableSMAA ?? true)) return;
        preset = PresetOf(profile.antialiasingQuality);
        var target = status.targetDescriptor;
        var description = target;
        description.msaaSamples = 1;
        description.depthBufferBits = 0;
        description.colorFormat = RenderTextureFormat.ARGB32;
        edges.GetTemporaryRT(cmd, description, FilterMode.Point);
        weights.GetTemporaryRT(cmd, description, FilterMode.Point);
        cmd.SetGlobalVector(MetricsId, Metrics(target.width, target.height));
        cmd.SetGlobalVector(Params1Id, new Vector4(preset.threshold, preset.maxSearchSteps, preset.cornerRounding / 100, preset.maxDiagSearchSteps));
        // y: how much stronger than its neighbours' an edge must be to stand (local contrast adaptation).
        cmd.SetGlobalVector(Params2Id, new Vector4(2, 0, 0, 0));
        CoreUtils.SetKeyword(cmd, USE_DIAG_SEARCH, preset.diagonal);
        CoreUtils.SetKeyword(cmd, USE_CORNER_DETECTION, preset.corners);
        renderer.CommitCommandBuffer(cmd, true);

        var material = CoreUtils.smaaMat;
        Blit(renderer.colorTarget.Identifier(), edges.Identifier(), material, 0);
        Blit(edges.Identifier(), weights.Identifier(), material, 1);
        cmd.SetGlobalTexture(BlendTexId, weights.Identifier());
        renderer.CommitCommandBuffer(cmd, true);
        renderer.FullScreenBlit(ref status, material, 2);
    }

    public override void FrameCleanup()
    {
        edges.ReleaseTemporaryRT(cmd);
        weights.ReleaseTemporaryRT(cmd);
    }
}
