using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Post;

namespace Game.Tests.Render.Water;

/// <summary>The page model's glow: its chain, its curve, where its result goes and when its textures are made.</summary>
public sealed class UIBloomTests
{
    [Theory]
    [InlineData(0, 960, 540)]
    [InlineData(1, 480, 270)]
    [InlineData(2, 240, 135)]
    [InlineData(3, 120, 67)]
    [InlineData(4, 60, 33)]
    public void ChainLevels_HalveTheScreenAtEachLevel(int level, int width, int height) =>
        Assert.Equal((width, height), UIBloom.LevelSize(1920, 1080, level));

    [Theory]
    [InlineData(1.5f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(3f, 2.5f, 1f, 0.5f)]
    public void Curve_IsThresholdLessKnee_TwoKnees_AQuarterOverTheKnee(float threshold, float x, float y, float z) =>
        Assert.Equal(new Vector4(x, y, z, 0), UIBloom.Curve(threshold));

    /// <summary>Notes the model camera's target as the frame's walk reaches it.</summary>
    sealed class TargetProbe : Script, ICameraCallbacks
    {
        public readonly List<RenderTexture?> targets = new();
        public void OnPreCull(RenderContext context, Camera camera) => targets.Add(camera.targetTexture);
        public void OnPreRender(RenderContext context, Camera camera) { }
        public void OnPostRender(RenderContext context, Camera camera) { }
    }

    static (UIBloom bloom, Camera camera, TargetProbe probe) MakeModelCamera(bool secondPanel)
    {
        UIInverted.isSecondPanel = secondPanel;
        var camera = PipelineScene.MakeCamera("model camera");
        var probe = camera.gameObject.AddComponent<TargetProbe>();
        var bloom = camera.gameObject.AddComponent<UIBloom>();
        bloom.modelCamera = camera;
        return (bloom, camera, probe);
    }

    [Fact]
    public void OwnPage_DrawsTheModelIntoItsTargetOnly_ThroughTheChainAndAnInterfaceTAA()
    {
        using var scene = new PipelineScene();
        scene.Loop.Device.SetSize(1920, 1080, false);
        var (bloom, camera, probe) = MakeModelCamera(false);

        var trace = scene.Frame();

        var main = bloom.mainRT!;
        Assert.Equal((UIBloom.MainName, 1920, 1080, RenderTextureFormat.RGB111110Float, 16), (main.name, main.width, main.height, main.format, main.descriptor.depthBufferBits));
        var sec = bloom.secRT!;
        Assert.Equal((UIBloom.SecName, 1920, 1080, RenderTextureFormat.ARGB32, 0), (sec.name, sec.width, sec.height, sec.format, sec.descriptor.depthBufferBits));
        Assert.Equal([main], probe.targets);
        Assert.Equal([(960, 540), (480, 270), (240, 135), (120, 67), (60, 33)], bloom.levelSizes);
        var taa = camera.GetComponent<TAA>();
        Assert.NotNull(taa);
        Assert.True(taa.isInUI);
        Assert.Same(main, bloom.output);
        Assert.Null(UIInverted.bg);
        Assert.Equal((1920, 1080), (UIBloom.width, UIBloom.height));
        // The chain runs in order (prefilter, four downs, four ups, combine), then the TAA blends, and nothing reaches the screen.
        var part = PipelineScene.Part(trace, "model camera");
        var bloomBlits = part.Where(l => l.EndsWith("with " + UIBloom.ShaderName)).ToList();
        Assert.Equal(10, bloomBlits.Count);
        Assert.EndsWith("UI Sec Texture with " + UIBloom.ShaderName, bloomBlits[^1]);
        Assert.Contains(part, l => l.EndsWith("with Hidden/TAA"));
        Assert.True(trace.Any(l => l.StartsWith("blit") && l.Contains("-> camera target UI Main Texture")), string.Join("\n", trace));
        Assert.DoesNotContain(trace, l => l.Contains("camera target screen"));
        Assert.Equal(0, scene.Host.context!.temporaryPool.inUseCount);
    }

    [Fact]
    public void SecondPanel_GetsNoTAA_AndHandsItsResultToTheReflectionsBackground()
    {
        using var scene = new PipelineScene();
        var (bloom, camera, _) = MakeModelCamera(true);

        scene.Frame();

        Assert.Null(camera.GetComponent<TAA>());
        Assert.Same(bloom.secRT, UIInverted.bg);
        Assert.Same(bloom.secRT, bloom.output);
    }

    [Fact]
    public void AResize_RemakesTheTexturesBeforeTheWalk_AndTheChainFollows()
    {
        using var scene = new PipelineScene();
        var (bloom, camera, probe) = MakeModelCamera(false);
        scene.Frame();
        var first = bloom.mainRT;

        scene.Loop.Device.SetSize(800, 600, false);
        scene.Frame();

        Assert.NotSame(first, bloom.mainRT);
        Assert.Equal((800, 600), (bloom.mainRT!.width, bloom.mainRT.height));
        Assert.Equal((800, 600), (bloom.secRT!.width, bloom.secRT.height));
        Assert.Same(bloom.mainRT, probe.targets[^1]);
        Assert.Equal((400, 300), bloom.levelSizes[0]);
        Assert.Equal((25, 18), bloom.levelSizes[4]);
        Assert.Equal((800, 600), (UIBloom.width, UIBloom.height));
    }

    [Fact]
    public void DestroyedBeforeStartUp_ReleasesNothing_AndLeavesTheCameraAlone()
    {
        using var scene = new PipelineScene();
        var (bloom, camera, _) = MakeModelCamera(false);
        var own = new RenderTexture(64, 64);
        camera.targetTexture = own;

        EngineObject.DestroyNow(bloom);

        Assert.False(bloom.inited);
        Assert.Same(camera, bloom.modelCamera);
        Assert.Same(own, camera.targetTexture);
        Assert.Null(camera.GetComponent<TAA>());
    }

    [Fact]
    public void DestroyedAfterStartUp_GivesBackItsTextures_AndTheCameraGoesBackToTheScreen()
    {
        using var scene = new PipelineScene();
        var (bloom, camera, _) = MakeModelCamera(false);
        scene.Frame();

        EngineObject.DestroyNow(bloom);

        Assert.Null(bloom.mainRT);
        Assert.Null(bloom.secRT);
        Assert.Null(bloom.modelCamera);
        Assert.Null(camera.targetTexture);
    }
}
