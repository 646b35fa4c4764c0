using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>The geometry and copy passes and the hook points, read from one camera's part of the frame's trace.</summary>
public sealed class GeometryPassTests
{
    static readonly int Hud = 1 << ProjectLayers.HUD;

    static CameraPostProcess Post(Camera camera, bool colour, bool depth)
    {
        var post = camera.gameObject.AddComponent<CameraPostProcess>();
        post.needColorCopy = colour;
        post.needDepth = depth;
        return post;
    }

    [Fact]
    public void OneCamera_MeetsItsPassesAndHooksInListOrder()
    {
        using var scene = new PipelineScene();
        RenderSettings.current.skybox = new Material(BuiltInShaders.UnlitName, "sky");
        var camera = PipelineScene.MakeCamera("main", 0, -1, CameraClearFlags.Skybox);
        Post(camera, true, true);
        CameraCommandBufferEvent.instancingBeforeOpaqueBuffers[camera.InstanceId] = new CommandBuffer("grass before");
        CameraCommandBufferEvent.afterOpaqueBuffers.Add(new CommandBuffer("after opaque"));
        Assert.True(CameraCommandBufferEvent.SetInstancingAfterOpaqueCMD(camera, new CommandBuffer("grass after")));
        CameraCommandBufferEvent.beforeUIBuffers.Add(new CommandBuffer("before ui"));

        var part = PipelineScene.Part(scene.Frame(), "main");

        string[] order =
        [
            "hook instancing before-opaque", "draw UniversalForward 1500-2500", "hook AfterOpaque 1", "hook instancing after-opaque",
            "draw UniversalForward 0-1499", "sky",
            "draw ToonOutline 0-2500", "blit __ColorTarget0 -> _CameraOpaqueTexture", "blit __DepthTarget0 -> _CameraDepthTexture with ZR/Standard/CopyDepth",
            "draw UniversalForward 2501-5000 mask fffffbff", "draw UniversalForward 2501-5000 mask 400", "hook BeforeUI 1",
        ];
        int at = 0;
        foreach (var step in order)
        {
            int next = PipelineScene.IndexOf(part, step, at);
            Assert.True(next >= 0, $"\"{step}\" missing after line {at}:\n{string.Join("\n", part)}");
            at = next + 1;
        }
        // The background queues (the sky's layers) come after the geometry and its hooks, with the scene's sky, on the targets bound again.
        int background = PipelineScene.IndexOf(part, "draw UniversalForward 0-1499");
        Assert.Equal("bind __ColorTarget0(load,store) depth __DepthTarget0(load,store)", part[background - 1]);
        Assert.Equal(background + 1, PipelineScene.IndexOf(part, "sky"));
    }

    [Fact]
    public void HudOnlyCamera_DrawsTheHudAndItsHooks_AndNoTransparentPass()
    {
        using var scene = new PipelineScene();
        PipelineScene.MakeCamera("hud", 0, Hud);
        PipelineScene.MakeCamera("world", 1, ~Hud, CameraClearFlags.Depth);
        CameraCommandBufferEvent.beforeUIBuffers.Add(new CommandBuffer("before ui"));

        var trace = scene.Frame();

        var hud = PipelineScene.Part(trace, "hud");
        Assert.DoesNotContain(hud, t => t.StartsWith("draw UniversalForward 2501-5000") && !t.Contains("mask 400 "));
        Assert.True(PipelineScene.IndexOf(hud, "draw UniversalForward 2501-5000 mask 400") < PipelineScene.IndexOf(hud, "hook BeforeUI"));
        var world = PipelineScene.Part(trace, "world");
        Assert.DoesNotContain(world, t => t.StartsWith("hook BeforeUI") || t.Contains("mask 400 "));
    }

    [Fact]
    public void SolidColourCamera_DrawsNoSky_ButBindsItsTargetsAgain()
    {
        using var scene = new PipelineScene();
        RenderSettings.current.skybox = new Material(BuiltInShaders.UnlitName, "sky");
        PipelineScene.MakeCamera("solid", 0, -1, CameraClearFlags.SolidColor, Color.red);

        var part = PipelineScene.Part(scene.Frame(), "solid");

        Assert.DoesNotContain("sky", part);
        Assert.Equal("clear depth colour RGBA(1, 0, 0, 1)", part[3]);
        int afterHooks = PipelineScene.IndexOf(part, "hook AfterOpaque");
        Assert.Equal("bind __ColorTarget0(load,store) depth __DepthTarget0(load,store)", part[afterHooks + 1]);
    }

    [Fact]
    public void OpaqueCopy_IsTakenAtTheDownSampleScale_OfTheTargetsIntegerWidth()
    {
        using var scene = new PipelineScene(a => a.OpaqueTextureDawnSample = 0.5f);
        var camera = PipelineScene.MakeCamera("c");
        camera.targetTexture = new RenderTexture(1001, 601) { name = "tex" };
        Post(camera, true, true);

        var part = PipelineScene.Part(scene.Frame(), "c");

        Assert.Contains("get _CameraOpaqueTexture 500x300 DefaultHDR", part);
        Assert.Contains("get _CameraDepthTexture 1001x601 RHalf", part);
        Assert.Contains("release _CameraOpaqueTexture", scene.Frame());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void DistortionMask_IsDrawnOnlyThroughTheQualityGate(bool gate, bool drawn)
    {
        using var scene = new PipelineScene(a => a.QualityEnableDistortion = gate);
        ShaderGlobals.current.values.Clear();
        var camera = PipelineScene.MakeCamera("c");
        Post(camera, false, false).profile = new PostProcessingAsset { distortionEnable = true, distortionInView = true, distortStrength = 0.03f };

        var part = PipelineScene.Part(scene.Frame(), "c");

        Assert.Equal(drawn, part.Contains("get DistortionMaskRT 256x256 ARGB32"));
        Assert.Equal(drawn, ShaderGlobals.current.values.HasProperty(DrawDistortionMaskPass._DistortionMaskTex));
        if (!drawn) return;
        Assert.Equal(0.03f, ShaderGlobals.current.GetFloat(DrawDistortionMaskPass._DistortStrength));
        int mask = PipelineScene.IndexOf(part, "draw DistortionMask 0-5000 mask ffffffff");
        Assert.Equal("bind __ColorTarget0(load,store) depth __DepthTarget0(load,store)", part[mask + 1]);
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]    // asked for by the camera's component
    [InlineData(false, true, true, true)]     // read by an active depth of field
    [InlineData(false, true, false, false)]   // a depth of field switched off reads nothing
    public void DepthCopy_IsMadeWhenAskedFor_OrWhileAnActiveEffectReadsIt(bool needDepth, bool withDepthOfField, bool dofOn, bool copies)
    {
        using var engine = new TestEngine();
        var asset = new ForwardRendererPipeAsset();
        var camera = PipelineScene.MakeCamera("c");
        Post(camera, false, needDepth);
        if (withDepthOfField) camera.gameObject.AddComponent<TQ.Render.Post.DepthOfFieldSimple>().enabled = dofOn;

        Assert.Equal(copies, ContextStatus.Create(camera, 0, true, asset).copyDepth);
    }

    [Fact]
    public void EmptyProfile_FallsBackToTheAssets_WithTheComponentsSwitches_AndNoComponentMeansNoCopiesAndShadowsOn()
    {
        using var engine = new TestEngine();
        var asset = new ForwardRendererPipeAsset { effectSetting = new PostProcessingAsset() };
        var withPost = PipelineScene.MakeCamera("with");
        var post = Post(withPost, true, false);
        post.disableShadowMap = true;
        var without = PipelineScene.MakeCamera("without", 1);

        var empty = ContextStatus.Create(withPost, 0, true, asset);
        Assert.Same(asset.effectSetting, empty.effectSetting);
        Assert.Equal((true, false, false), (empty.copyColorRt, empty.copyDepth, empty.enableShadowMap));

        var own = new PostProcessingAsset();
        post.profile = own;
        Assert.Same(own, ContextStatus.Create(withPost, 0, true, asset).effectSetting);

        var plain = ContextStatus.Create(without, 1, true, asset);
        Assert.Equal((false, false, true), (plain.copyColorRt, plain.copyDepth, plain.enableShadowMap));
        Assert.Same(asset.effectSetting, plain.effectSetting);
    }

    [Fact]
    public void SecondAfterOpaqueBuffer_IsRefusedWithAWarning_UntilTheFirstIsRemoved()
    {
        using var scene = new PipelineScene();
        using var log = new CapturedLog();
        var camera = PipelineScene.MakeCamera("c");
        var first = new CommandBuffer("first");
        var second = new CommandBuffer("second");

        Assert.True(CameraCommandBufferEvent.SetInstancingAfterOpaqueCMD(camera, first));
        Assert.False(CameraCommandBufferEvent.SetInstancingAfterOpaqueCMD(camera, second));
        Assert.True(log.Has(LogType.Warning, "already has an after-opaque buffer"));
        Assert.Same(first, CameraCommandBufferEvent.instancingAfterOpaqueBuffers[camera.InstanceId]);

        CameraCommandBufferEvent.SetInstancingAfterOpaqueCMD(camera, null);
        Assert.True(CameraCommandBufferEvent.SetInstancingAfterOpaqueCMD(camera, second));
        Assert.Same(second, CameraCommandBufferEvent.instancingAfterOpaqueBuffers[camera.InstanceId]);
    }

    [Fact]
    public void SecondPostProcessComponent_ReplacesTheFirstWithAWarning_AndTheFirstsDisableLeavesItRegistered()
    {
        using var scene = new PipelineScene();
        using var log = new CapturedLog();
        var camera = PipelineScene.MakeCamera("c");
        var first = Post(camera, false, false);
        var second = Post(camera, true, true);

        Assert.True(log.Has(LogType.Warning, "already has a CameraPostProcess"));
        first.enabled = false;
        Assert.True(PostProcessManager.instance.GetCameraPostProcess(camera, out var found));
        Assert.Same(second, found);
        second.enabled = false;
        Assert.False(PostProcessManager.instance.GetCameraPostProcess(camera, out _));
    }
}
