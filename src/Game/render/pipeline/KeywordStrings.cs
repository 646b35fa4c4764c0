namespace TQ.Render.Pipeline;

/// <summary>The names the pipeline and its shaders share: pass tags, keywords, global properties, targets and layers.</summary>
public static class KeywordStrings
{
    public const string ZRRenderer = "ZRRenderer";
    public const string _InternalLut = "_InternalLut";
    public const string _ColorTarget0 = "_ColorTarget0";
    public const string _ColorTarget1 = "_ColorTarget1";
    public const string _ColorTarget2 = "_ColorTarget2";
    public const string _BackupTarget = "_BackupTarget";
    public const string _DepthTarget = "_DepthTarget";
    public const string _CameraOpaqueTexture = "_CameraOpaqueTexture";
    public const string _CameraDepthTexture = "_CameraDepthTexture";
    public const string _CharacterShadowMap = "_CharacterShadowMap";
    public const string _CharacterShadowMapSize = "_CharacterShadowMapSize";
    public const string _WorldToCharacterLight = "_WorldToCharacterLight";
    public const string _MainLightShadowmapTexture = "_MainLightShadowmapTexture";
    public const string _BlitTex = "_BlitTex";
    public const string ShadowCaster = "ShadowCaster";
    public const string CharacterShadowCaster = "CharacterShadowCaster";
    public const string UniversalForward = "UniversalForward";
    public const string SRPDefaultUnlit = "SRPDefaultUnlit";
    public const string ToonOutline = "ToonOutline";
    public const string ZPrepass = "ZPrepass";
    public const string DistortionMask = "DistortionMask";
    public const string DiyCloud = "DiyCloud";
    public const string Always = "Always";
    public const string UI = "UI";
    public const string Ground = "Ground";
    public const string HUD = "UIToplogo";
    public const string Particle = "Particle";
    public const string _TONEMAP_ACES = "_TONEMAP_ACES";
    public const string _TONEMAP_NEUTRAL = "_TONEMAP_NEUTRAL";
    public const string MainLightShadows = "_MAIN_LIGHT_SHADOWS";
    public const string MainLightShadowCascades = "_MAIN_LIGHT_SHADOWS_CASCADE";
    public const string SoftShadows = "_SHADOWS_SOFT";
    public const string AdditionalLightsVertex = "_ADDITIONAL_LIGHTS_VERTEX";
    public const string AdditionalLightsPixel = "_ADDITIONAL_LIGHTS";
    public const string _ShadowBias = "_ShadowBias";
    public const string _LightDirection = "_LightDirection";
    public const string MixedLightingShadowmask = "_MIXED_LIGHTING_SHADOWMASK";
    public const string ShadowMask = "SHADOWS_SHADOWMASK";
    public const string BLOOM_ENABLE = "BLOOM_ENABLE";
    public const string SUNSHAFT_ENABLE = "SUNSHAFT_ENABLE";
    public const string DepthNoMsaa = "_DEPTH_NO_MSAA";
    public const string DepthMsaa2 = "_DEPTH_MSAA_2";
    public const string DepthMsaa4 = "_DEPTH_MSAA_4";
    public const string FXAA = "FXAA";
    public const string DISTORTION_ENABLE = "DISTORTION_ENABLE";
    public const string COLOR_GRAY = "COLOR_GRAY";
    public const string SSR = "_SSR";
}
