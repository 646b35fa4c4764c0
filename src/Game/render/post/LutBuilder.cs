using System.Numerics;
using Engine;
using Engine.Assets;
using TQ.Render.Pipeline;

namespace TQ.Render.Post;

/// <summary>
/// Writes the grading table builder's properties and tone-map keyword from a profile. White balance, colour filter,
/// channel mixer, hue/saturation/contrast, shadows-midtones-highlights and split toning are fixed at neutral.
/// </summary>
public static class LutBuilder
{
    public static readonly Vector4 lutParams = new(32, 1f / 2048, 1f / 64, 32f / 31);

    static readonly Vector4 Neutral = new(1, 1, 1, 0);

    public static void PrepareMaterial(Material material, ZRPipelineEffectProfile profile, TonemapMode tonemap)
    {
        material.SetVector("_Lut_Params", lutParams);
        material.SetVector("_ColorBalance", new Vector4(ColorUtils.ColorBalanceToLMSCoeffs(0, 0), 0));
        material.SetVector("_ColorFilter", Vector4.One);
        material.SetVector("_ChannelMixerRed", new Vector4(1, 0, 0, 0));
        material.SetVector("_ChannelMixerGreen", new Vector4(0, 1, 0, 0));
        material.SetVector("_ChannelMixerBlue", new Vector4(0, 0, 1, 0));
        material.SetVector("_HueSatCon", new Vector4(0, 1, 1, 0));
        var (lift, gamma, gain) = ColorUtils.PrepareLiftGammaGain(profile.useLift ? profile.lift : Neutral,
            profile.useGamma ? profile.gamma : Neutral, profile.useGain ? profile.gain : Neutral);
        material.SetVector("_Lift", lift);
        material.SetVector("_Gamma", gamma);
        material.SetVector("_Gain", gain);
        var (shadows, midtones, highlights) = ColorUtils.PrepareShadowsMidtonesHighlights(Neutral, Neutral, Neutral);
        material.SetVector("_Shadows", shadows);
        material.SetVector("_Midtones", midtones);
        material.SetVector("_Highlights", highlights);
        material.SetVector("_ShaHiLimits", new Vector4(0, 0.3f, 0.55f, 1));
        var (splitShadows, splitHighlights) = ColorUtils.PrepareSplitToning(new Vector4(0.5f, 0.5f, 0.5f, 1), new Vector4(0.5f, 0.5f, 0.5f, 1), 0);
        material.SetVector("_SplitShadows", splitShadows);
        material.SetVector("_SplitHighlights", splitHighlights);
        var curves = profile.colorCurves;
        material.SetTexture("_CurveMaster", curves.Master.GetTexture());
        material.SetTexture("_CurveRed", curves.Red.GetTexture());
        material.SetTexture("_CurveGreen", curves.Green.GetTexture());
        material.SetTexture("_CurveBlue", curves.Blue.GetTexture());
        material.SetTexture("_CurveHueVsHue", curves.HueVsHue.GetTexture());
        material.SetTexture("_CurveHueVsSat", curves.HueVsSat.GetTexture());
        material.SetTexture("_CurveLumVsSat", curves.LumVsSat.GetTexture());
        material.SetTexture("_CurveSatVsSat", curves.SatVsSat.GetTexture());
        material.shaderKeywords = [];
        if (tonemap == TonemapMode.ACES) material.EnableKeyword("_TONEMAP_ACES");
        else if (tonemap == TonemapMode.Neutral) material.EnableKeyword("_TONEMAP_NEUTRAL");
    }

    /// <summary>What the table's grade depends on, to tell when it must be baked again.</summary>
    public static int GradeKey(ZRPipelineEffectProfile profile, TonemapMode tonemap)
    {
        var h = new HashCode();
        h.Add(profile.useLift); h.Add(profile.lift);
        h.Add(profile.useGamma); h.Add(profile.gamma);
        h.Add(profile.useGain); h.Add(profile.gain);
        h.Add(profile.colorCurves.activeFlag);
        h.Add(tonemap);
        return h.ToHashCode();
    }
}
