using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// Morphological anti-aliasing in three passes of "Hidden/Custom/SMAA": luma edge detection into
/// <see cref="edgeTexture"/> (pass 0), blend weights into <see cref="blendTexture"/> (pass 1) from the length of each
/// edge run, found two texels a read through the search table ("_SearchTex"), and the crossing edges at its ends,
/// whose coverage comes from the area table ("_AreaTex"), and the neighbourhood blend of the colour target by those
/// weights (pass 2). Both tables are the profile's textures. The quality preset gives the threshold, the search
/// steps and the two keywords; the preset is applied again whenever a camera brings another quality.
/// </summary>
public sealed class SMAAPass : ScriptablePass
{
    public const string USE_DIAG_SEARCH = "USE_DIAG_SEARCH", USE_CORNER_DETECTION = "USE_CORNER_DETECTION";
    public const string MetricsId = "_Metrics", Params1Id = "_Params1", Params2Id = "_Params2", AreaTexId = "_AreaTex", SearchTexId = "_SearchTex", BlendTexId = "_BlendTex";
    /// <summary>The longest run (texels on each side of a pixel) the area table covers.</summary>
    public const int AreaMaxDistance = 32;

    public AntialiasingQuality quality = AntialiasingQuality.Low;
    public bool useDiagSearch = true;
    public bool useCornerDetection = true;
    public float threshold = 0.1f;
    public float depthThreshold = 0.01f;
    public int maxSearchSteps = 16;
    public int maxSearchStepsDiag = 8;
    public int cornerRounding = 25;
    public float localContrastFactor = 2;
    public RenderTargetHandle edgeTexture = new("_EdgeTexture");
    public RenderTargetHandle blendTexture = new("_BlendTex");

    bool _applied;

    public void ApplyQualityPreset(AntialiasingQuality quality)
    {
        (threshold, maxSearchSteps, maxSearchStepsDiag, cornerRounding, useDiagSearch, useCornerDetection) = quality switch
        {
            AntialiasingQuality.Low => (0.15f, 4, 8, 25, false, false),
            AntialiasingQuality.Medium => (0.1f, 8, 8, 25, false, false),
            _ => (0.1f, 16, 8, 25, true, true),
        };
    }

    /// <summary>"_Metrics": one over the width and height, then the width and height.</summary>
    public static Vector4 Metrics(int width, int height) => new(1f / width, 1f / height, width, height);

    /// <summary>
    /// The area table: for a pixel d1 texels after one end of an edge run and d2 before the other, the coverage the
    /// line gives it from each end (red from the first, green from the second), twice over so that half a pixel is 1.
    /// The left tile (x = d1) is for a run with a crossing edge at one end, whose line goes across the whole run; the
    /// right one (x = 33 + d1) for crossings at both ends, where the line turns in the middle. y = d2.
    /// </summary>
    public static Color32 AreaAt(int x, int y)
    {
        bool both = x > AreaMaxDistance;
        int d1 = both ? x - AreaMaxDistance - 1 : x, d2 = y;
        double length = (d1 + d2 + 1) * (both ? 0.5 : 1);
        static byte Coverage(int d, double length) => (byte)Math.Round(255 * Math.Max(0, 1 - (d + 0.5) / length));
        return new Color32(Coverage(d1, length), Coverage(d2, length), 0, 255);
    }

    /// <summary>The search table: a read of two texels (index 4 × the value) to how many of them continue the run, over two.</summary>
    public static Color32 SearchAt(int index) => index switch
    {
        3 => new Color32(128, 128, 128, 255),
        4 => new Color32(255, 255, 255, 255),
        _ => new Color32(0, 0, 0, 255),
    };

    public static (int width, int height) AreaSize => (2 * (AreaMaxDistance + 1), AreaMaxDistance + 1);
    public const int SearchWidth = 5;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (status.effectSetting is not { aaSetting: AASetting.SMAA } profile || !(ZRRenderPipeline.asset?.QualityEnableSMAA ?? true)) return;
        if (!_applied || profile.antialiasingQuality != quality)
        {
            quality = profile.antialiasingQuality;
            ApplyQualityPreset(quality);
            _applied = true;
        }
        ShaderGlobals.current.SetKeyword(USE_DIAG_SEARCH, useDiagSearch);
        ShaderGlobals.current.SetKeyword(USE_CORNER_DETECTION, useCornerDetection);

        var target = status.targetDescriptor;
        var description = target;
        description.msaaSamples = 1;
        description.depthBufferBits = 0;
        description.colorFormat = RenderTextureFormat.ARGB32;
        edgeTexture.GetTemporaryRT(cmd, description, FilterMode.Bilinear);
        blendTexture.GetTemporaryRT(cmd, description, FilterMode.Bilinear);
        var material = CoreUtils.smaaMat;
        material.SetVector(MetricsId, Metrics(target.width, target.height));
        material.SetVector(Params1Id, new Vector4(threshold, depthThreshold, maxSearchSteps, maxSearchStepsDiag));
        material.SetVector(Params2Id, new Vector4(cornerRounding, localContrastFactor, 0, 0));
        if (ProfileTextures.Get(profile.smaaAreaTex) is { } area) material.SetTexture(AreaTexId, area);
        if (ProfileTextures.Get(profile.smaaSearchTex) is { } search) material.SetTexture(SearchTexId, search);

        cmd.SetRenderTarget(edgeTexture.Identifier(), RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        cmd.ClearRenderTarget(false, true, new Color(0, 0, 0, 0));
        Blit(renderer.colorTarget.Identifier(), edgeTexture.Identifier(), material, 0);
        cmd.SetRenderTarget(blendTexture.Identifier(), RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
        cmd.ClearRenderTarget(false, true, new Color(0, 0, 0, 0));
        Blit(edgeTexture.Identifier(), blendTexture.Identifier(), material, 1);
        cmd.SetGlobalTexture(BlendTexId, blendTexture.Identifier());
        renderer.CommitCommandBuffer(cmd, true);
        renderer.FullScreenBlit(ref status, material, 2);
    }

    public override void FrameCleanup()
    {
        edgeTexture.ReleaseTemporaryRT(cmd);
        blendTexture.ReleaseTemporaryRT(cmd);
    }
}
