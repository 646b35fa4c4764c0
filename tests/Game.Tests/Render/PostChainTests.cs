using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;
using TQ.Render.Post;

namespace Game.Tests.Render;

/// <summary>The bloom, look-up-table and uber passes of the post chain, read from a frame's trace and the globals.</summary>
public sealed class PostChainTests
{
    static Camera Camera(string name, int width, int height, PostProcessingAsset? profile, float depth = 0)
    {
        var camera = PipelineScene.MakeCamera(name, depth);
        camera.targetTexture = new RenderTexture(width, height) { name = name + " target" };
        var post = camera.gameObject.AddComponent<CameraPostProcess>();
        post.profile = profile;
        return camera;
    }

    static PostProcessingAsset Plain() => new() { bloomEnable = false, distortionEnable = false, isSceneGray = false };

    static bool On(string keyword) => ShaderGlobals.current.IsKeywordEnabled(keyword);

    public static TheoryData<float, string[]> LevelCases => new()
    {
        { 0, ["640x360", "633x356", "626x352", "619x348", "612x344"] },
        { 1, ["640x360", "320x180", "160x90", "80x45", "40x22"] },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void BloomPyramid_HasFiveLevelsShrunkByTheScale(float scale, string[] sizes)
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.bloomEnable = true;
        profile.bloomScale = new Vector4(scale);
        Camera("c", 1280, 720, profile);

        var part = PipelineScene.Part(scene.Frame(), "c");

        for (int i = 0; i < 5; i++) Assert.Contains(part, t => t.StartsWith($"get bloomPyramid_{i} {sizes[i]} "));
        Assert.Equal(1, PipelineScene.Count(part, "blit __ColorTarget0 -> bloomPyramid_0 with ZR/Standard/Bloom"));
        Assert.Equal(8, PipelineScene.Count(part, "blit bloomPyramid_"));
        Assert.Contains("blit bloomPyramid_1 -> bloomPyramid_0 with ZR/Standard/Bloom", part);
    }

    [Fact]
    public void ThreeTexelCamera_GetsLevelZeroOnly_OneTexelWide()
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.bloomEnable = true;
        Camera("c", 3, 3, profile);

        var part = PipelineScene.Part(scene.Frame(), "c");

        Assert.Contains(part, t => t.StartsWith("get bloomPyramid_0 1x1 "));
        Assert.DoesNotContain(part, t => t.StartsWith("get bloomPyramid_1"));
        Assert.Equal(0, PipelineScene.Count(part, "blit bloomPyramid_"));
        Assert.Equal(0, scene.Pipeline!.renderer!.MainPasses.OfType<DrawBloomPass>().Single().mipCount);
        Assert.Equal(1, PipelineScene.Count(part, "blit __ColorTarget0 -> bloomPyramid_0"));
    }

    [Fact]
    public void TwoCamerasOfDifferentSizes_EachGetLevelsOfTheirOwnSize()
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.bloomEnable = true;
        Camera("big", 1280, 720, profile);
        Camera("small", 320, 200, profile, 1);

        var trace = scene.Frame();

        Assert.Contains(PipelineScene.Part(trace, "big"), t => t.StartsWith("get bloomPyramid_0 640x360 "));
        Assert.Contains(PipelineScene.Part(trace, "small"), t => t.StartsWith("get bloomPyramid_0 160x100 "));
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1)]          // black acts as white
    [InlineData(1, 1, 1, 1, 1, 1)]
    [InlineData(1, 0, 0, 4.7021f, 0, 0)]    // red over its luminance 0.2127
    public void BloomTint_IsDividedByItsLuminance(float r, float g, float b, float er, float eg, float eb)
    {
        var tint = ColorUtils.NormalisedTint(new Color(r, g, b));
        Assert.Equal(er, tint.r, 3);
        Assert.Equal(eg, tint.g, 3);
        Assert.Equal(eb, tint.b, 3);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(-1, 0.5f)]
    public void LutScaleOffset_HoldsTheStripAndTheExposure(float exposure, float w)
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.exposure = exposure;
        Camera("c", 64, 64, profile);
        scene.Frame();
        Assert.Equal(new Vector4(1 / 1024f, 1 / 32f, 31, w), ShaderGlobals.current.GetVector(DrawColorAdjustPass.lutScaleOffsetId));
    }

    [Fact]
    public void Table_IsBakedOnce_AndAgainWhenTheGradeChanges()
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        Camera("c", 64, 64, profile);

        var first = scene.Frame().ToList();
        var second = scene.Frame().ToList();
        profile.useGain = true;
        profile.gain = new Vector4(1, 0.8f, 0.8f, 0);
        var third = scene.Frame();

        const string bake = "blit _InternalLut -> _InternalLut with ZR/Standard/LutBuilder";
        Assert.Equal((1, 0, 1), (PipelineScene.Count(first, bake), PipelineScene.Count(second, bake), PipelineScene.Count(third, bake)));
        Assert.NotNull(scene.Pipeline!.renderer!.MainPasses.OfType<DrawColorAdjustPass>().Single().table);
    }

    [Fact]
    public void QualityGateOff_StillBuildsThePyramid_ButBindsNoBloom()
    {
        using var scene = new PipelineScene(a => a.QualityEnableBloom = false);
        ShaderGlobals.current.values.Clear();
        var profile = Plain();
        profile.bloomEnable = true;
        Camera("c", 64, 64, profile);

        var part = PipelineScene.Part(scene.Frame(), "c");

        Assert.Contains(part, t => t.StartsWith("get bloomPyramid_0 "));
        Assert.False(On(KeywordStrings.BLOOM_ENABLE));
        Assert.False(ShaderGlobals.current.values.HasProperty(UberPass.bloomTexId));
        Assert.DoesNotContain(part, t => t.Contains("with ZR/Standard/Uber"));
    }

    public static TheoryData<string, bool, bool, bool, string[]> UberCases => new()
    {
        // name, FXAA, bloom, grey, keywords on
        { "fxaa alone", true, false, false, [KeywordStrings.FXAA] },
        { "bloom", false, true, false, [KeywordStrings.BLOOM_ENABLE] },
        { "grey", false, false, true, [KeywordStrings.COLOR_GRAY] },
        { "nothing", false, false, false, [] },
    };

    [Theory]
    [MemberData(nameof(UberCases))]
    public void UberPass_SwitchesOnlyTheChosenEffects_AndRunsOnlyWhenOneIsOn(string name, bool fxaa, bool bloom, bool grey, string[] on)
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.aaSetting = fxaa ? AASetting.FXAA : AASetting.Disabled;
        profile.bloomEnable = bloom;
        profile.isSceneGray = grey;
        Camera("c", 64, 64, profile);

        var part = PipelineScene.Part(scene.Frame(), "c");

        string[] all = [KeywordStrings.FXAA, KeywordStrings.BLOOM_ENABLE, KeywordStrings.DISTORTION_ENABLE, KeywordStrings.COLOR_GRAY];
        foreach (var k in all) Assert.True(on.Contains(k) == On(k), $"{name}: {k} should be {(on.Contains(k) ? "on" : "off")}");
        Assert.Equal(on.Length > 0 ? 1 : 0, PipelineScene.Count(part, "blit __ColorTarget0 -> __BackupTarget0 with ZR/Standard/Uber"));
    }

    [Fact]
    public void CameraWithoutProfile_AfterOneWithBloom_GetsNoPostKeywords()
    {
        using var scene = new PipelineScene();
        var profile = Plain();
        profile.bloomEnable = true;
        profile.isSceneGray = true;
        profile.aaSetting = AASetting.FXAA;
        Camera("first", 64, 64, profile);
        Camera("second", 64, 64, null, 1);

        bool bloomForSecond = true;
        void Check(RenderContext context, Camera camera)
        {
            if (camera.gameObject.name == "second") bloomForSecond = On(KeywordStrings.BLOOM_ENABLE) || On(KeywordStrings.COLOR_GRAY) || On(KeywordStrings.FXAA);
        }
        RenderPipelineManager.endCameraRendering += Check;
        try { scene.Frame(); }
        finally { RenderPipelineManager.endCameraRendering -= Check; }

        Assert.False(bloomForSecond);
    }
}
