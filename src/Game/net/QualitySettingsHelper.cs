using Engine;
using Engine.Graphics;
using Platform.Ocean;
using TQ.FwGame;
using TQ.Render;

namespace TQ.Utility;

/// <summary>
/// The scripts' rendering switches: get/set pairs over the main camera's depth textures, its two bloom effects,
/// the ocean and three stored distances. Each looks its target up at the call; without it a getter gives its
/// fallback and a setter does nothing. Range-checked setters ignore a value outside their inclusive bounds.
/// </summary>
public class QualitySettingsHelper
{
    public static Bloom? CheckBloom() => Camera.main?.gameObject.GetComponent<Bloom>();

    public static BloomImageEffect? CheckMobileBloom() => Camera.main?.gameObject.GetComponent<BloomImageEffect>();

    public static Ocean? CheckOcean() => Ocean.Singleton;

    public static int GetMainCameraDepthMode() => Camera.main is { } camera ? (int)camera.depthTextureMode : 0;

    public static void SetMainCameraDepthMode(int depthMode)
    {
        if (Camera.main is { } camera) camera.depthTextureMode = (DepthTextureMode)depthMode;
    }

    public static bool GetBloomHighQuality() => CheckBloom()?.quality == BloomQuality.High;

    public static void SetBloomHighQuality(bool isOn)
    {
        if (CheckBloom() is { } bloom) bloom.quality = isOn ? BloomQuality.High : BloomQuality.Cheap;
    }

    public static bool GetBloomAddMode() => CheckBloom()?.screenBlendMode == BloomScreenBlendMode.Add;

    public static void SetBloomAddMode(bool isOn)
    {
        if (CheckBloom() is { } bloom) bloom.screenBlendMode = isOn ? BloomScreenBlendMode.Add : BloomScreenBlendMode.Screen;
    }

    public static bool GetBloomHDRMode() => CheckBloom()?.hdr == HDRBloomMode.On;

    /// <summary>Off is the explicit off mode (2), not the automatic one.</summary>
    public static void SetBloomHDRMode(bool isOn)
    {
        if (CheckBloom() is { } bloom) bloom.hdr = isOn ? HDRBloomMode.On : HDRBloomMode.Off;
    }

    public static int GetBloomBlurIterations() => CheckBloom()?.bloomBlurIterations ?? 0;

    public static void SetBloomBlurIterations(int value)
    {
        if (CheckBloom() is { } bloom) bloom.bloomBlurIterations = value;
    }

    public static int GetOceanBlendMode() => CheckOcean()?.envParam.blendMode ?? 0;

    public static void SetOceanBlendMode(int blendMode)
    {
        if (CheckOcean() is { } ocean) ocean.envParam.blendMode = blendMode;
    }

    public static int GetOceanShaderMode() => CheckOcean() is { grids: [var first, ..] } ? first.waveParam.shaderMode : 0;

    public static void SetOceanShaderMode(int reflectQuality)
    {
        if (CheckOcean() is not { } ocean) return;
        foreach (var grid in ocean.grids) grid.waveParam.shaderMode = reflectQuality;
    }

    public static int GetOceanReflectQuality() => CheckOcean() is { grids: [var first, ..] } ? first.reflParam.reflectQuality : 0;

    public static void SetOceanReflectQuality(int reflectQuality)
    {
        if (CheckOcean() is not { } ocean) return;
        foreach (var grid in ocean.grids) grid.reflParam.reflectQuality = reflectQuality;
    }

    public static bool GetOceanEnabled() => CheckOcean()?.gameObject.activeInHierarchy ?? false;

    public static void SetOceanEnabled(bool isOn) => CheckOcean()?.gameObject.SetActive(isOn);

    public static float GetShaderLOD1Distance()
        => PrefsUtil.GetFloat(ShaderView.MATERIAL_LOD1_DISTANCE_KEY, ShaderView.DefaultLod1Distance);

    public static void SetShaderLOD1Distance(float value) => StoreDistance(ShaderView.MATERIAL_LOD1_DISTANCE_KEY, value);

    public static float GetShaderLOD2Distance()
        => PrefsUtil.GetFloat(ShaderView.MATERIAL_LOD2_DISTANCE_KEY, ShaderView.DefaultLod2Distance);

    public static void SetShaderLOD2Distance(float value) => StoreDistance(ShaderView.MATERIAL_LOD2_DISTANCE_KEY, value);

    public static float GetShadowReciveDistance()
        => PrefsUtil.GetFloat(ShaderView.QUALITY_SHADOW_RECIVE_DISTANCE_KEY, ShaderView.DefaultShadowReceiveDistance);

    public static void SetShadowReciveDistance(float value) => StoreDistance(ShaderView.QUALITY_SHADOW_RECIVE_DISTANCE_KEY, value);

    static void StoreDistance(string key, float value)
    {
        PrefsUtil.SetFloat(key, value);
        ShaderView.InitLODQuality(true);
    }

    public static float GetMBloomDefaultThreshold() => CheckMobileBloom()?.threshold ?? 0;

    public static void SetMBloomDefaultThreshold(float threshold) => SetMobile(threshold, 1.5f, static (b, v) => b.threshold = v);

    public static float GetMBloomDefaultIntensity() => CheckMobileBloom()?.intensity ?? 0;

    public static void SetMBloomDefaultIntensity(float intensity) => SetMobile(intensity, 10f, static (b, v) => b.intensity = v);

    public static float GetMBloomEffectThreshold() => CheckMobileBloom()?.thresholdEF ?? 0;

    public static void SetMBloomEffectThreshold(float threshold) => SetMobile(threshold, 1.5f, static (b, v) => b.thresholdEF = v);

    public static float GetMBloomEffectIntensity() => CheckMobileBloom()?.intensityEF ?? 0;

    public static void SetMBloomEffectIntensity(float intensity) => SetMobile(intensity, 10f, static (b, v) => b.intensityEF = v);

    public static float GetMBloomBgThreshold() => CheckMobileBloom()?.thresholdBg ?? 0;

    public static void SetMBloomBgThreshold(float threshold) => SetMobile(threshold, 1.5f, static (b, v) => b.thresholdBg = v);

    public static float GetMBloomBgIntensity() => CheckMobileBloom()?.intensityBg ?? 0;

    public static void SetMBloomBgIntensity(float intensity) => SetMobile(intensity, 10f, static (b, v) => b.intensityBg = v);

    public static float GetMBloomCharThreshold() => CheckMobileBloom()?.thresholdChar ?? 0;

    public static void SetMBloomCharThreshold(float threshold) => SetMobile(threshold, 1.5f, static (b, v) => b.thresholdChar = v);

    public static float GetMBloomCharIntensity() => CheckMobileBloom()?.intensityChar ?? 0;

    public static void SetMBloomCharIntensity(float intensity) => SetMobile(intensity, 10f, static (b, v) => b.intensityChar = v);

    public static float GetMBloomAlphaThreshold() => CheckMobileBloom()?.alphaThreshold ?? 0;

    public static void SetMBloomAlphaThreshold(float threshold) => SetMobile(threshold, 1f, static (b, v) => b.alphaThreshold = v);

    public static int GetMBloomDisplayMode() => CheckMobileBloom()?.displayMode ?? 0;

    public static void SetMBloomDisplayMode(int mode)
    {
        if (mode is >= 0 and <= 5 && CheckMobileBloom() is { } bloom) bloom.displayMode = mode;
    }

    static void SetMobile(float value, float max, Action<BloomImageEffect, float> write)
    {
        if (value >= 0 && value <= max && CheckMobileBloom() is { } bloom) write(bloom, value);
    }
}
