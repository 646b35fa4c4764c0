using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

/// <summary>Culling, filtering, temporary targets and the pipeline's calls, headless (the null device draws nothing).</summary>
public sealed class RenderContextTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly RenderContext _context;

    public RenderContextTests()
    {
        _context = new RenderContext(_engine.Loop.Device);
        BuiltInShaders.RegisterIn(ShaderLibrary.current);
    }

    public void Dispose() => _engine.Dispose();

    static Camera MakeCamera() => new GameObject("camera").AddComponent<Camera>();

    [Fact]
    public void Cull_KeepsRenderersInsideTheFrustumAndTheCullingMask()
    {
        var camera = MakeCamera();
        camera.cullingMask = ~(1 << 5);
        var ahead = TestMaterial.Quad("ahead", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 10));
        var behind = TestMaterial.Quad("behind", TestMaterial.Unlit(Color.red), new Vector3(0, 0, -10));
        var beyondFar = TestMaterial.Quad("beyond far", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 2000));
        var maskedOut = TestMaterial.Quad("layer 5", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 10));
        maskedOut.gameObject.layer = 5;
        var disabled = TestMaterial.Quad("disabled", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 10));
        disabled.enabled = false;

        var culled = _context.Cull(camera);

        Assert.Equal([ahead], culled.visibleRenderers);
        Assert.True(ahead.isVisible);
        Assert.False(behind.isVisible || beyondFar.isVisible || maskedOut.isVisible);
    }

    [Fact]
    public void Cull_ListsDirectionalLightsFirst_TheSunAmongThemFirst_AndPointLightsInView()
    {
        var camera = MakeCamera();
        Light MakeLight(string name, LightType type, Vector3 at, float intensity)
        {
            var l = new GameObject(name).AddComponent<Light>();
            l.type = type; l.intensity = intensity; l.transform.position = at; l.range = 2;
            return l;
        }
        var point = MakeLight("point", LightType.Point, new Vector3(0, 0, 5), 5);
        MakeLight("far point", LightType.Point, new Vector3(0, 0, -50), 5);
        var bright = MakeLight("bright", LightType.Directional, Vector3.Zero, 2);
        var sun = MakeLight("sun", LightType.Directional, Vector3.Zero, 1);
        RenderSettings.current.sun = sun;

        var lights = _context.Cull(camera).visibleLights.Select(l => l.light).ToArray();

        Assert.Equal([sun, bright, point], lights);
    }

    [Fact]
    public void TemporaryTargets_AreReusedByDescriptor_AndReleasedAtSubmit()
    {
        var cmd = new CommandBuffer("temporaries");
        int id = ShaderIds.ToId("_TempA");
        cmd.GetTemporaryRT(id, 128, 64);
        _context.ExecuteCommandBuffer(cmd);
        var first = _context.GetTemporaryTarget(id);
        Assert.NotNull(first);
        Assert.Equal(1, _context.temporaryPool.inUseCount);

        _context.Submit();
        Assert.Null(_context.GetTemporaryTarget(id));
        Assert.Equal(1, _context.temporaryPool.freeCount);

        _context.ExecuteCommandBuffer(cmd);
        Assert.Same(first, _context.GetTemporaryTarget(id));
        Assert.Throws<InvalidOperationException>(() => _context.temporaryPool.ReleaseTemporary(new RenderTexture(4, 4)));
    }

    [Fact]
    public void Engine_CallsThePipelineOnceAFrame_WithTheEnabledCamerasInDepthOrder_AndSwapsItWhenTheAssetChanges()
    {
        var late = MakeCamera(); late.depth = 2;
        var early = MakeCamera(); early.depth = -1;
        MakeCamera().enabled = false;
        var asset = new RecordingAsset();
        GraphicsSettings.current.renderPipelineAsset = asset;

        _engine.Step(2);
        Assert.Equal(2, asset.made[0].frames.Count);
        Assert.Equal([early, late], asset.made[0].frames[1]);

        GraphicsSettings.current.renderPipelineAsset = new RecordingAsset();
        _engine.Step();
        Assert.True(asset.made[0].disposed);
    }

    sealed class RecordingAsset : RenderPipelineAsset
    {
        public readonly List<RecordingPipeline> made = new();
        public override RenderPipeline CreatePipeline() { var p = new RecordingPipeline(); made.Add(p); return p; }
    }

    sealed class RecordingPipeline : RenderPipeline
    {
        public readonly List<Camera[]> frames = new();
        protected internal override void Render(RenderContext context, Camera[] cameras) => frames.Add((Camera[])cameras.Clone());
    }
}
