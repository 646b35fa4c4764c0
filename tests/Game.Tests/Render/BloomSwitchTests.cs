using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render;
using TQ.Render.Pipeline;
using TQ.Render.Post;
using TQ.Utility;

namespace Game.Tests.Render;

/// <summary>The scripts' bloom quality switches, set on the main camera, as the bloom passes draw them.</summary>
public sealed class BloomSwitchTests
{
    static Camera MainCamera(PostProcessingAsset profile)
    {
        var camera = PipelineScene.MakeCamera("main");
        camera.gameObject.tag = "MainCamera";
        camera.targetTexture = new RenderTexture(1280, 720) { name = "main target" };
        camera.gameObject.AddComponent<CameraPostProcess>().profile = profile;
        return camera;
    }

    static PostProcessingAsset Blooming() => new() { bloomEnable = true, distortionEnable = false, isSceneGray = false, bloomIntensity = 1, bloomThreshold = 0.9f };

    static int Levels(List<string> part) => Enumerable.Range(0, DrawBloomPass.MaxLevels).Count(i => part.Any(t => t.StartsWith($"get bloomPyramid_{i} ")));

    [Theory]
    [InlineData(true, 4, 5)]
    [InlineData(true, 2, 3)]
    [InlineData(true, 0, 1)]
    [InlineData(false, 4, 2)]
    [InlineData(false, 0, 1)]
    public void QualityAndBlurIterations_BoundThePyramid(bool high, int iterations, int levels)
    {
        using var scene = new PipelineScene();
        var camera = MainCamera(Blooming());
        camera.gameObject.AddComponent<Bloom>();
        QualitySettingsHelper.SetBloomHighQuality(high);
        QualitySettingsHelper.SetBloomBlurIterations(iterations);

        var part = PipelineScene.Part(scene.Frame(), "main");

        Assert.Equal(levels, Levels(part));
        Assert.Equal(2 * (levels - 1), PipelineScene.Count(part, "blit bloomPyramid_"));
    }

    [Fact]
    public void AnEnabledMobileBloom_GivesTheThresholdAndIntensity_AndTheProfileHasThemBackWhenItIsOff()
    {
        using var scene = new PipelineScene();
        var camera = MainCamera(Blooming());
        var mobile = camera.gameObject.AddComponent<BloomImageEffect>();
        QualitySettingsHelper.SetMBloomDefaultIntensity(3);
        QualitySettingsHelper.SetMBloomDefaultThreshold(0.5f);

        scene.Frame();
        var drawn = ShaderGlobals.current.GetVector(DrawBloomPass.paramsId);
        Assert.Equal(ColorUtils.GammaToLinear(0.5f), drawn.Z, 4);
        Assert.Equal(3, ShaderGlobals.current.GetVector(UberPass.tintId).W, 4);
        Assert.Equal(5, Levels(PipelineScene.Part(scene.Frame(), "main")));

        mobile.enabled = false;
        scene.Frame();
        Assert.Equal(ColorUtils.GammaToLinear(0.9f), ShaderGlobals.current.GetVector(DrawBloomPass.paramsId).Z, 4);
        Assert.Equal(1, ShaderGlobals.current.GetVector(UberPass.tintId).W, 4);
    }
}
