using Engine;
using Engine.Graphics;
using Platform.Lua;
using Platform.Ocean;
using TQ.Mgr;
using TQ.Render;

namespace Game.Tests.Net;

/// <summary>The scripts' rendering switches over the main camera's effects, the ocean and the stored distances.</summary>
public sealed class QualitySwitchTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LuaState _lua = new();

    public QualitySwitchTests() => LuaExports.Register(_lua);

    public void Dispose()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    object? Lua(string chunk) => _lua.DoString(chunk).FirstOrDefault();

    static (Camera camera, Bloom bloom, BloomImageEffect mobile) MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        return (go.AddComponent<Camera>(), go.AddComponent<Bloom>(), go.AddComponent<BloomImageEffect>());
    }

    [Theory]
    [InlineData("SetMBloomDefaultIntensity", 10.5, "intensity", 0.75)]
    [InlineData("SetMBloomDefaultIntensity", 10, "intensity", 10)]
    [InlineData("SetMBloomDefaultIntensity", -0.1, "intensity", 0.75)]
    [InlineData("SetMBloomDefaultThreshold", 1.5, "threshold", 1.5)]
    [InlineData("SetMBloomDefaultThreshold", 1.6, "threshold", 0.25)]
    [InlineData("SetMBloomEffectIntensity", 0, "intensityEF", 0)]
    [InlineData("SetMBloomBgThreshold", 1.2, "thresholdBg", 1.2)]
    [InlineData("SetMBloomCharIntensity", 11, "intensityChar", 0.75)]
    [InlineData("SetMBloomAlphaThreshold", 1, "alphaThreshold", 1)]
    [InlineData("SetMBloomAlphaThreshold", 1.01, "alphaThreshold", 0.2)]
    [InlineData("SetMBloomDisplayMode", 5, "displayMode", 5)]
    [InlineData("SetMBloomDisplayMode", 6, "displayMode", 0)]
    [InlineData("SetMBloomDisplayMode", -1, "displayMode", 0)]
    public void MobileBloomSetters_KeepTheirInclusiveBounds(string setter, double value, string field, double expected)
    {
        var (_, _, mobile) = MainCamera();
        Lua($"QualitySettingsHelper.{setter}({value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        var actual = Convert.ToDouble(typeof(BloomImageEffect).GetField(field)!.GetValue(mobile));
        Assert.Equal(expected, actual, 5);
    }

    [Fact]
    public void BloomSwitches_WriteTheComponentsModes()
    {
        var (camera, bloom, _) = MainCamera();
        Lua("""
            QualitySettingsHelper.SetBloomHDRMode(false)
            QualitySettingsHelper.SetBloomHighQuality(false)
            QualitySettingsHelper.SetBloomAddMode(false)
            QualitySettingsHelper.SetBloomBlurIterations(4)
            QualitySettingsHelper.SetMainCameraDepthMode(3)
            """);
        Assert.Equal(HDRBloomMode.Off, bloom.hdr);
        Assert.Equal(false, Lua("return QualitySettingsHelper.GetBloomHDRMode()"));
        Assert.Equal(BloomQuality.Cheap, bloom.quality);
        Assert.Equal(BloomScreenBlendMode.Screen, bloom.screenBlendMode);
        Assert.Equal(4L, Lua("return QualitySettingsHelper.GetBloomBlurIterations()"));
        Assert.Equal(DepthTextureMode.Depth | DepthTextureMode.DepthNormals, camera.depthTextureMode);
        Lua("QualitySettingsHelper.SetBloomHDRMode(true)");
        Assert.Equal(true, Lua("return QualitySettingsHelper.GetBloomHDRMode()"));
    }

    [Theory]
    [InlineData("GetMainCameraDepthMode", 0L)]
    [InlineData("GetBloomHighQuality", false)]
    [InlineData("GetBloomHDRMode", false)]
    [InlineData("GetBloomBlurIterations", 0L)]
    [InlineData("GetMBloomDefaultIntensity", 0.0)]
    [InlineData("GetMBloomDisplayMode", 0L)]
    [InlineData("GetOceanBlendMode", 0L)]
    [InlineData("GetOceanShaderMode", 0L)]
    [InlineData("GetOceanEnabled", false)]
    public void WithoutTargets_GettersGiveTheirFallbacks_AndSettersDoNothing(string getter, object expected)
    {
        Lua("QualitySettingsHelper.SetMBloomDefaultIntensity(5) QualitySettingsHelper.SetOceanEnabled(true) QualitySettingsHelper.SetMainCameraDepthMode(1)");
        var got = Lua($"return QualitySettingsHelper.{getter}()");
        if (expected is double d) Assert.Equal(d, Convert.ToDouble(got));
        else Assert.Equal(expected, got);
    }

    [Fact]
    public void Ocean_GridSwitchesReadTheFirstGridAndWriteEvery_AndTheSwitchReactivatesIt()
    {
        var ocean = new GameObject("ocean").AddComponent<Ocean>();
        Assert.Equal(0L, Lua("return QualitySettingsHelper.GetOceanShaderMode()"));
        ocean.grids.AddRange([new OceanGrid(), new OceanGrid()]);

        Lua("QualitySettingsHelper.SetOceanShaderMode(2) QualitySettingsHelper.SetOceanReflectQuality(3) QualitySettingsHelper.SetOceanBlendMode(1)");
        Assert.All(ocean.grids, g => Assert.Equal((2, 3), (g.waveParam.shaderMode, g.reflParam.reflectQuality)));
        Assert.Equal(1, ocean.envParam.blendMode);

        Lua("QualitySettingsHelper.SetOceanEnabled(false)");
        Assert.False(ocean.gameObject.activeSelf);
        Assert.Equal(false, Lua("return QualitySettingsHelper.GetOceanEnabled()"));
        Lua("QualitySettingsHelper.SetOceanEnabled(true)");
        Assert.True(ocean.gameObject.activeInHierarchy);
    }

    [Fact]
    public void StoredDistances_DefaultUntilStored_AndAreKeptInTheStoredSettings()
    {
        Assert.Equal(40.0, Convert.ToDouble(Lua("return QualitySettingsHelper.GetShaderLOD2Distance()")));
        Assert.Equal(15.0, Convert.ToDouble(Lua("return QualitySettingsHelper.GetShaderLOD1Distance()")));
        Assert.Equal(10.0, Convert.ToDouble(Lua("return QualitySettingsHelper.GetShadowReciveDistance()")));

        Lua("QualitySettingsHelper.SetShaderLOD2Distance(55)");
        Assert.Equal(55f, StoredSettings.GetFloat("MATERIAL_LOD2_DISTANCE", 0));
        // the re-read writes the other two back with their defaults
        Assert.Equal(15f, StoredSettings.GetFloat("MATERIAL_LOD1_DISTANCE", 0));
        Assert.Equal(10f, StoredSettings.GetFloat("QUALITY_SHADOW_RECIVE_DISTANCE", 0));
        Assert.Equal(55.0, Convert.ToDouble(Lua("return QualitySettingsHelper.GetShaderLOD2Distance()")));
    }
}
