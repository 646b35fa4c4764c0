using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>The per-camera context and the renderer's targets, clears and pass lists, read from the frame's trace.</summary>
public sealed class CameraRendererTests
{
    public static TheoryData<string, int, CameraClearFlags, bool, int, bool, bool, bool> Cameras => new()
    {
        // name, mask, clear flags, into a texture, index: base camera, draws a 3D scene, draws the UI
        { "scene", ~(1 << 5), CameraClearFlags.SolidColor, false, 0, true, true, false },
        { "depth-only UI overlay", 1 << 5, CameraClearFlags.Depth, false, 1, false, false, true },
        { "render-target", -1, CameraClearFlags.Depth, true, 2, true, true, true },
        { "empty mask", 0, CameraClearFlags.Nothing, false, 3, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Context_OfFourKindsOfCamera(string name, int mask, CameraClearFlags clear, bool intoTexture, int index, bool isBase, bool scene3D, bool ui)
    {
        using var engine = new TestEngine();
        var camera = PipelineScene.MakeCamera(name, 0, mask, clear);
        if (intoTexture) camera.targetTexture = new RenderTexture(64, 64) { name = "tex" };

        var status = ContextStatus.Create(camera, index, !intoTexture, new ForwardRendererPipeAsset());

        Assert.Equal((isBase, scene3D, ui, intoTexture), (status.isBaseCamera, status.rendering3DScene, status.renderingUI, status.renderToRt));
        Assert.Equal((false, false, true, false), (status.copyColorRt, status.copyDepth, status.enableShadowMap, status.renderingSpecialCamera));
        Assert.Equal(0, status.mainLightIndex);
        Assert.True(status.needReBuildLut);
    }

    [Fact]
    public void FullScaleUiCamera_AfterAHalfScaleSceneCamera_ResamplesTheSceneIntoNewTargets_WithoutClearingItsColour()
    {
        using var scene = new PipelineScene(a => { a.renderSceneScale = 0.5f; a.renderScale = 1; });
        PipelineScene.MakeCamera("scene", 0, KeywordIds.exceptUILayer);
        PipelineScene.MakeCamera("ui", 1, KeywordIds.uiLayer, CameraClearFlags.Depth);
        // Something for the interface camera to draw, so it needs its depth cleared.
        PipelineScene.Shape("ui model", BuiltInMesh.Cube, PipelineScene.Lit(Color.white), new Vector3(0, 0, 5), layer: System.Numerics.BitOperations.Log2((uint)KeywordIds.uiLayer));

        var trace = scene.Frame();

        Assert.Contains("get __ColorTarget0 640x360 DefaultHDR", PipelineScene.Part(trace, "scene"));
        var ui = PipelineScene.Part(trace, "ui");
        string[] expected =
        [
            "release __DepthTarget0", "get __ColorTarget2 1280x720 DefaultHDR", "get __DepthTarget2 1280x720 Depth",
            "blit __ColorTarget0 -> __ColorTarget2 with ZR/Standard/Blit", "release __ColorTarget0",
            "bind __ColorTarget2(load,store) depth __DepthTarget2(dontcare,store)", "clear depth",
        ];
        Assert.Equal(expected, ui.Take(expected.Length));
        Assert.Contains("blit __ColorTarget2 -> camera target screen with ZR/Standard/Blit", trace);
    }

    [Fact]
    public void OverlayAtTheSameScale_LoadsTheColour_AndGetsNoNewTargets()
    {
        using var scene = new PipelineScene();
        PipelineScene.MakeCamera("scene", 0, KeywordIds.exceptUILayer);
        PipelineScene.MakeCamera("overlay", 1, KeywordIds.exceptUILayer, CameraClearFlags.Depth);
        PipelineScene.Shape("cube", BuiltInMesh.Cube, PipelineScene.Lit(Color.white), new Vector3(0, 0, 5));

        var overlay = PipelineScene.Part(scene.Frame(), "overlay");

        Assert.DoesNotContain(overlay, t => t.StartsWith("get ") || t.StartsWith("release ") || t.StartsWith("blit "));
        Assert.Equal(["bind __ColorTarget0(load,store) depth __DepthTarget0(dontcare,store)", "clear depth"], overlay.Take(2));
    }

    [Fact]
    public void AnOverlayWithNothingToDraw_LeavesTheDepthAlone()
    {
        using var scene = new PipelineScene();
        PipelineScene.MakeCamera("scene", 0, KeywordIds.exceptUILayer);
        PipelineScene.MakeCamera("ui", 1, KeywordIds.uiLayer, CameraClearFlags.Depth);
        PipelineScene.Shape("cube", BuiltInMesh.Cube, PipelineScene.Lit(Color.white), new Vector3(0, 0, 5));

        var ui = PipelineScene.Part(scene.Frame(), "ui");

        Assert.Equal("bind __ColorTarget0(load,store) depth __DepthTarget0(dontcare,store)", ui[0]);
        Assert.DoesNotContain(ui, t => t.StartsWith("clear", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "clear depth colour RGBA(0, 0, 0, 0)")]
    [InlineData(true, "clear depth")]
    public void SkyboxClear_OfALaterCamera_ClearsColourOnlyWhenTheSceneHasNoSkyMaterial(bool hasSky, string clear)
    {
        using var scene = new PipelineScene();
        if (hasSky) RenderSettings.current.skybox = new Material(BuiltInShaders.UnlitName, "sky");
        PipelineScene.MakeCamera("scene", 0);
        PipelineScene.MakeCamera("sky", 1, -1, CameraClearFlags.Skybox);
        PipelineScene.Shape("cube", BuiltInMesh.Cube, PipelineScene.Lit(Color.white), new Vector3(0, 0, 5));
        // A skybox camera is a base camera by its flags; only the context callback can make it an overlay.
        ZRRenderPipeline.OnCreateContexCallBack = static (ref ContextStatus s, Camera c) => { if (c.gameObject.name == "sky") s.isBaseCamera = false; };
        List<string> sky;
        try { sky = PipelineScene.Part(scene.Frame(), "sky"); }
        finally { ZRRenderPipeline.OnCreateContexCallBack = null; }

        Assert.Equal("bind __ColorTarget0(load,store) depth __DepthTarget0(dontcare,store)", sky[0]);
        Assert.Equal(clear, sky[1]);
        Assert.Equal(hasSky, sky.Contains("sky"));
    }

    [Fact]
    public void RenderTargetCamera_AndTheFirstCamera_AreBaseCameras_EvenWhenTheyClearOnlyDepth()
    {
        using var scene = new PipelineScene();
        PipelineScene.MakeCamera("first", 0, -1, CameraClearFlags.Depth);
        PipelineScene.MakeCamera("into texture", 1, -1, CameraClearFlags.Depth).targetTexture =
            new RenderTexture(new RenderTextureDescriptor(100, 50, RenderTextureFormat.ARGBHalf, 0)) { name = "tex" };

        var trace = scene.Frame();

        var first = PipelineScene.Part(trace, "first");
        Assert.Equal("bind __ColorTarget0(dontcare,store) depth __DepthTarget0(dontcare,store)", first[2]);
        Assert.Equal("clear depth colour RGBA(0, 0, 0, 0)", first[3]);
        var texture = PipelineScene.Part(trace, "into texture");
        Assert.Equal(["get __ColorTarget2 100x50 ARGBHalf", "get __DepthTarget2 100x50 Depth"], texture.Take(2));
        Assert.Equal("bind __ColorTarget2(dontcare,store) depth __DepthTarget2(dontcare,store)", texture[2]);
    }

    [Theory]
    [InlineData(1 << 5, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void MainLight_IsPublishedOnlyByCamerasThatDrawANonUiLayer(int mask, bool published)
    {
        using var scene = new PipelineScene();
        var sun = PipelineScene.Sun(new Vector3(90, 0, 0), 0.8f);
        PipelineScene.MakeCamera("c", 0, mask);

        var trace = scene.Frame();

        Assert.Contains(trace, t => t.StartsWith("hook AfterOpaque"));
        var position = ShaderGlobals.current.GetVector(LightConstants._MainLightPosition);
        if (published)
        {
            Assert.True(Vector3.Distance(new Vector3(position.X, position.Y, position.Z), -sun.transform.forward) < 1e-4f, position.ToString());
            Assert.Equal(0.8f, ShaderGlobals.current.GetVector(LightConstants._MainLightColor).X, 4);
        }
        else Assert.Equal(Vector4.Zero, position);
    }

    [Fact]
    public void EleventhCamera_GetsTargetsOfItsOwn_AndRenders()
    {
        using var scene = new PipelineScene();
        for (int i = 0; i < 11; i++) PipelineScene.MakeCamera("c" + i, i);

        var trace = scene.Frame();

        var last = PipelineScene.Part(trace, "c10");
        Assert.Equal("get __ColorTarget20 1280x720 DefaultHDR", last[0]);
        Assert.Contains(last, t => t.StartsWith("hook AfterOpaque"));
        Assert.Contains(trace, t => t.StartsWith("blit __ColorTarget20 -> camera target screen"));
    }

    [Fact]
    public void PassLists_HoldTheEighteenPassesInListOrder_AndTheUiListIsEmpty()
    {
        using var scene = new PipelineScene();
        scene.Frame();
        var renderer = scene.Pipeline!.renderer!;
        Assert.Equal(
        [
            "DrawMainLightPass", "DrawCharacterShadowPass", "DrawZPrePass", "DrawOpaquePass", "DrawAfterOpaquePass", "DrawSkyboxPass",
            "DrawOutlinePass", "CopyColorAndDepthPass", "SSAOPass", "CloudShadowPass", "DrawTransparentPass", "DrawDistortionMaskPass",
            "DrawBloomPass", "DrawColorAdjustPass", "SMAAPass", "UberPass", "DrawBeforeUIPass", "DrawCullingMaskPass",
        ], renderer.PrePasses.Concat(renderer.MainPasses).Concat(renderer.UIPasses).Concat(renderer.SpecalCameraPasses).Select(p => p.name));
        Assert.Equal((2, 15, 0, 1), (renderer.PrePasses.Count, renderer.MainPasses.Count, renderer.UIPasses.Count, renderer.SpecalCameraPasses.Count));
    }
}
