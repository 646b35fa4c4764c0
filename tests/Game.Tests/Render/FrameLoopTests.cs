using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>The pipeline's frame: camera order, the screen copy, render-target cameras, scales and a failing camera.</summary>
public sealed class FrameLoopTests
{
    const string ScreenCopy = "blit __ColorTarget0 -> camera target screen";

    [Theory]
    [InlineData(new[] { 0f, -1f }, new[] { 1, 0 })]
    [InlineData(new[] { 0.9f, 0.3f }, new[] { 1, 0 })]
    [InlineData(new[] { 0.3f, 0.9f, 0.3f }, new[] { 0, 2, 1 })]
    [InlineData(new[] { 1f, 1f, 1f, 0f }, new[] { 3, 0, 1, 2 })]
    public void Cameras_SortByDepth_AndEqualDepthsKeepTheEngineOrder(float[] depths, int[] expectedOrder)
    {
        using var engine = new TestEngine();
        var cameras = depths.Select((d, i) => PipelineScene.MakeCamera("c" + i, d)).ToArray();
        var sorted = (Camera[])cameras.Clone();
        ZRRenderPipeline.SortCameras(sorted);
        Assert.Equal(expectedOrder.Select(i => cameras[i]), sorted);
    }

    [Fact]
    public void ThreeScreenCameras_GetOneScreenCopy_AfterTheLastOfThem()
    {
        using var scene = new PipelineScene();
        PipelineScene.MakeCamera("first", 0, KeywordIds.exceptUILayer);
        PipelineScene.MakeCamera("second", 1, KeywordIds.exceptUILayer, CameraClearFlags.Depth);
        PipelineScene.MakeCamera("ui", 2, KeywordIds.uiLayer, CameraClearFlags.Depth);
        scene.Frame();

        var trace = scene.Frame();

        Assert.Equal(1, PipelineScene.Count(trace, "blit __ColorTarget"));
        int copy = PipelineScene.IndexOf(trace, ScreenCopy);
        Assert.True(copy > trace.IndexOf("camera ui"), string.Join("\n", trace));
        Assert.Equal(3, PipelineScene.Count(trace, "hook AfterOpaque"));
        Assert.True(copy > trace.FindLastIndex(t => t.StartsWith("hook BeforeUI") || t.StartsWith("draw ")));
    }

    [Fact]
    public void RenderTargetCameras_MakeNoScreenCopy_ThoseWithCopiesGetTheirOwnTargets_ThePlainOnesDrawIntoTheirTexture()
    {
        using var scene = new PipelineScene();
        var withCopy = PipelineScene.MakeCamera("a");
        withCopy.targetTexture = new RenderTexture(64, 32) { name = "texA" };
        withCopy.gameObject.AddComponent<CameraPostProcess>().needColorCopy = true;
        PipelineScene.MakeCamera("b", 1).targetTexture = new RenderTexture(32, 32) { name = "texB" };

        var trace = scene.Frame();

        Assert.DoesNotContain(trace, t => t.Contains("-> camera target screen"));
        int a = PipelineScene.IndexOf(trace, "blit __ColorTarget0 -> camera target texA");
        Assert.True(a > trace.IndexOf("camera a") && a < trace.IndexOf("camera b"), string.Join("\n", trace));
        // The plain camera binds its own texture, asks for no target and copies nothing.
        var b = PipelineScene.Part(trace, "b");
        Assert.Contains(b, t => t.StartsWith("bind texB", StringComparison.Ordinal));
        Assert.DoesNotContain(b, t => t.StartsWith("get ", StringComparison.Ordinal) || t.StartsWith("blit ", StringComparison.Ordinal));
        Assert.Equal(1, PipelineScene.Count(trace, "release __ColorTarget"));
    }

    [Fact]
    public void ACameraThatDrawsNothing_IsSkipped_AndTheNextScreenCameraMakesTheTargets()
    {
        using var scene = new PipelineScene();
        PipelineScene.MakeCamera("nothing", 0, 0, CameraClearFlags.Depth);
        PipelineScene.MakeCamera("overlay", 1, -1, CameraClearFlags.Depth);

        var trace = scene.Frame();

        Assert.DoesNotContain("camera nothing", trace);
        Assert.Contains(PipelineScene.Part(trace, "overlay"), t => t.StartsWith("get __ColorTarget", StringComparison.Ordinal));
        Assert.Contains(trace, t => t.EndsWith("-> camera target screen with ZR/Standard/Blit", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("screen camera without the UI layer", false, false, "640x360 DefaultHDR")]
    [InlineData("screen camera with the UI layer", true, false, "960x540 DefaultHDR")]
    [InlineData("render-target camera without the UI layer", false, true, "150x75 ARGB32")]
    public void CameraScale_IsTheSceneScaleOnlyForScreenCamerasWithoutTheUiLayer(string what, bool drawsUi, bool intoTexture, string size)
    {
        using var scene = new PipelineScene(a => { a.renderSceneScale = 0.5f; a.renderScale = 0.75f; });
        var camera = PipelineScene.MakeCamera("c", 0, drawsUi ? -1 : KeywordIds.exceptUILayer);
        if (intoTexture) camera.targetTexture = new RenderTexture(200, 100) { name = "tex" };

        var trace = scene.Frame();

        Assert.True(trace.Contains($"get __ColorTarget0 {size}"), $"{what}:\n{string.Join("\n", trace)}");
    }

    sealed class ThrowingPass(string cameraName) : ScriptablePass
    {
        public override void Excute(RenderContext context, ref ContextStatus status)
        {
            if (renderer.camera!.gameObject.name == cameraName) throw new InvalidOperationException("broken pass");
        }
    }

    [Fact]
    public void APassThatThrowsForOneCamera_LeavesTheOthersRendering_TheFrameSubmitted_AndItsTargetsReleased()
    {
        using var scene = new PipelineScene();
        PipelineScene.MakeCamera("before", 0);
        PipelineScene.MakeCamera("broken", 1);
        PipelineScene.MakeCamera("after", 2, -1, CameraClearFlags.Depth);
        scene.Frame();
        var renderer = scene.Pipeline!.renderer!;
        var pass = new ThrowingPass("broken");
        pass.Init(renderer);
        renderer.MainPasses.Insert(2, pass);
        using var log = new CapturedLog();

        var trace = scene.Frame();

        Assert.True(log.Has(LogType.Error, "camera \"broken\" failed"), string.Join("\n", log.Texts(LogType.Error)));
        var broken = PipelineScene.Part(trace, "broken");
        Assert.Contains("release __ColorTarget2", broken);
        Assert.DoesNotContain(broken, t => t.StartsWith("hook AfterOpaque"));
        // The camera after the failed one starts targets of its own rather than loading released ones.
        var after = PipelineScene.Part(trace, "after");
        Assert.Contains(after, t => t.StartsWith("get __ColorTarget4"));
        Assert.Contains(after, t => t.StartsWith("hook AfterOpaque"));
        Assert.True(PipelineScene.IndexOf(trace, ScreenCopy.Replace("0", "4")) > trace.IndexOf("camera after"), string.Join("\n", trace));
        Assert.Equal("frame end", trace[^1]);
        Assert.Equal(0, scene.Host.context!.temporaryPool.inUseCount);
    }
}

/// <summary>What a warm frame of the game's pipeline costs in allocations.</summary>
public sealed class PipelineAllocationTests
{
    [Fact]
    public void AWarmFrame_WithASceneAndAUiCamera_CopiesAndHooks_AllocatesNothing()
    {
        using var scene = new PipelineScene(a => a.renderSceneScale = 0.5f);
        PipelineScene.Sun(new System.Numerics.Vector3(50, -30, 0));
        var world = PipelineScene.MakeCamera("scene", 0, KeywordIds.exceptUILayer);
        var post = world.gameObject.AddComponent<CameraPostProcess>();
        post.needColorCopy = true;
        PipelineScene.MakeCamera("ui", 1, KeywordIds.uiLayer, CameraClearFlags.Depth);
        for (int i = 0; i < 20; i++)
            PipelineScene.Shape("cube" + i, BuiltInMesh.Cube, PipelineScene.Lit(Color.white), new System.Numerics.Vector3(i - 10, 0, 8));
        CameraCommandBufferEvent.afterOpaqueBuffers.Add(new CommandBuffer("after opaque"));
        scene.Loop.Step(TestEngine.Frame);
        for (int i = 0; i < 10; i++) scene.Loop.Step(TestEngine.Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) scene.Loop.Step(TestEngine.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.IsType<ZRRenderPipeline>(scene.Host.pipeline);
        Assert.Equal(0, allocated);
    }
}
