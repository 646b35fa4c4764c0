using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// Bakes the colour-grading table (1024 × 32: 32 slices of 32 × 32 side by side) from the camera's profile and
/// publishes it as "_InternalLut" with "_LutScaleOffset". The table is shared by the renderer's cameras; it is baked on the
/// first camera with a profile and again whenever a camera's grade differs from the one baked.
/// </summary>
public sealed class DrawColorAdjustPass : ScriptablePass
{
    public const string internalLutId = KeywordStrings._InternalLut;
    public const string lutScaleOffsetId = "_LutScaleOffset";
    public const int lutWidth = 1024, lutHeight = 32;

    // One table per renderer (the pipeline has one renderer): a static one would be shared by engines of other threads.
    RenderTargetHandle lutTarget;
    int? _bakedGrade;

    public DrawColorAdjustPass()
    {
        var description = new RenderTextureDescriptor(lutWidth, lutHeight, CoreUtils.colorFormat, 0);
        lutTarget = new RenderTargetHandle(new RenderTexture(description, internalLutId) { filterMode = FilterMode.Bilinear });
    }

    public RenderTexture? table => lutTarget.rt;

    public static Vector4 LutScaleOffset(float exposure) => new(1f / lutWidth, 1f / lutHeight, lutHeight - 1, MathF.Pow(2, exposure));

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (status.effectSetting is not { } profile || lutTarget.rt is null) return;
        var tonemap = ZRRenderPipeline.asset?.tonemapMode ?? TonemapMode.None;
        int grade = LutBuilder.GradeKey(profile, tonemap);
        if (status.needReBuildLut && _bakedGrade != grade)
        {
            LutBuilder.PrepareMaterial(CoreUtils.lutBuilderMat, profile, tonemap);
            cmd.SetGlobalTexture(internalLutId, lutTarget.Identifier());
            Blit(lutTarget.Identifier(), lutTarget.Identifier(), CoreUtils.lutBuilderMat, 0);
            _bakedGrade = grade;
        }
        cmd.SetGlobalTexture(internalLutId, lutTarget.Identifier());
        cmd.SetGlobalVector(lutScaleOffsetId, LutScaleOffset(profile.exposure));
        renderer.CommitCommandBuffer(cmd, true);
    }

    public override void Dispose()
    {
        lutTarget.rt?.Release();
        lutTarget = default;
        _bakedGrade = null;
    }
}
