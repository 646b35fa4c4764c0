using System.Numerics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// The chain's last full-screen step: one draw of the colour target through "ZR/Standard/Uber" with FXAA, bloom,
/// distortion and grey-scale switched by keywords, and the grading table applied. It runs when one of those is on
/// or the profile grades the picture; otherwise the colour target is left as it is. A camera without a profile
/// switches the four keywords off, so it never keeps another camera's choice.
/// </summary>
public sealed class UberPass : ScriptablePass
{
    public const string tintId = "_Tint", bloomTexId = "_BloomTex";
    public const string GRADE = "COLOR_GRADE";
    public Engine.Color tint;

    public override void Excute(RenderContext context, ref ContextStatus status)
    {
        if (status.effectSetting is not { } profile)
        {
            CoreUtils.SetKeyword(cmd, KeywordStrings.FXAA, false);
            CoreUtils.SetKeyword(cmd, KeywordStrings.BLOOM_ENABLE, false);
            CoreUtils.SetKeyword(cmd, KeywordStrings.DISTORTION_ENABLE, false);
            CoreUtils.SetKeyword(cmd, KeywordStrings.COLOR_GRAY, false);
            return;
        }
        var asset = ZRRenderPipeline.asset;
        bool fxaa = profile.aaSetting == AASetting.FXAA;
        CoreUtils.SetKeyword(cmd, KeywordStrings.FXAA, fxaa);
        bool bloom = profile.bloomEnable && (asset?.QualityEnableBloom ?? true);
        CoreUtils.SetKeyword(cmd, KeywordStrings.BLOOM_ENABLE, bloom);
        if (bloom)
        {
            tint = ColorUtils.NormalisedTint(profile.bloomTint);
            cmd.SetGlobalVector(tintId, new Vector4(tint.r, tint.g, tint.b, CameraBloomSwitches.Of(renderer.camera, profile).intensity));
            cmd.SetGlobalTexture(bloomTexId, status.bloomRTId);
        }
        bool distortion = profile.distortionEnable && profile.distortionInView && (asset?.QualityEnableDistortion ?? true);
        CoreUtils.SetKeyword(cmd, KeywordStrings.DISTORTION_ENABLE, distortion);
        bool grey = profile.isSceneGray;
        CoreUtils.SetKeyword(cmd, KeywordStrings.COLOR_GRAY, grey);
        bool smaa = profile.aaSetting == AASetting.SMAA && (asset?.QualityEnableSMAA ?? true);
        bool grade = Grades(profile, asset?.tonemapMode ?? TonemapMode.None);
        CoreUtils.SetKeyword(cmd, GRADE, grade);
        if (!(fxaa || smaa || distortion || bloom || grey || grade)) return;
        renderer.CommitCommandBuffer(cmd, true);
        renderer.FullScreenBlit(ref status, CoreUtils.uberMat, 0);
    }

    /// <summary>Whether the profile's grade changes colours: a lift, gamma or gain, a designer curve, an exposure or a tone map.</summary>
    public static bool Grades(ZRPipelineEffectProfile profile, TonemapMode tonemap) =>
        profile.useLift || profile.useGamma || profile.useGain || profile.colorCurves.activeFlag != 0 || profile.exposure != 0 || tonemap != TonemapMode.None;
}
