using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

/// <summary>
/// Mesh renderers that repeat one mesh and material in the opaque queues are drawn as one instanced draw; a renderer
/// with its own light-map entry or property block, a transparent one, a lone one, or a draw that turns instancing
/// off draws each renderer alone.
/// </summary>
public sealed class RepeatedMeshBatchTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly RenderContext _context;
    readonly Camera _camera;

    public RepeatedMeshBatchTests()
    {
        _context = new RenderContext(_engine.Loop.Device) { trace = new List<string>() };
        BuiltInShaders.RegisterIn(ShaderLibrary.current);
        _camera = new GameObject("camera").AddComponent<Camera>();
    }

    public void Dispose() => _engine.Dispose();

    List<MeshRenderer> Row(int count, TestMaterial material, float y = 0) =>
        Enumerable.Range(0, count).Select(i => TestMaterial.Quad("q" + i, material, new Vector3(i - count / 2, y, 12), 0.5f)).ToList();

    string? Batches(bool instancing = true)
    {
        _context.trace!.Clear();
        var settings = new DrawingSettings(CompiledShader.DefaultLightMode, SortingCriteria.CommonOpaque) { enableInstancing = instancing };
        _context.DrawRenderers(_context.Cull(_camera), settings, new FilteringSettings(RenderQueueRange.all));
        return _context.trace.FirstOrDefault(t => t.StartsWith("batched", StringComparison.Ordinal));
    }

    [Fact]
    public void Repeats_AreOneDrawPerMeshMaterialAndBlock()
    {
        var red = TestMaterial.Unlit(Color.red);
        var reds = Row(8, red);
        Row(3, TestMaterial.Unlit(Color.blue), 1);
        Row(1, TestMaterial.Unlit(Color.green), 2);
        reds[0].lightmapIndex = 0;
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = new Engine.Assets.Texture2D(2, 2) }];
        var block = new PropertyBlock();
        block.SetColor("_Color", Color.white);
        reds[1].SetPropertyBlock(block);

        // Six plain reds, the three blues; the light-mapped red, the red with its block and the lone green draw alone.
        Assert.Equal("batched 2 9", Batches());
        Assert.Null(Batches(instancing: false));
    }

    [Fact]
    public void Transparent_Repeats_DrawAloneInTheirOrder()
    {
        var glass = TestMaterial.Unlit(Color.red);
        glass.renderQueue = 3000;
        Row(5, glass);
        Assert.Null(Batches());
    }
}
