using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

/// <summary>A camera's per-layer cull distances: a renderer farther than its layer's distance is culled; 0 leaves only the far plane.</summary>
public sealed class LayerCullDistanceTests : IDisposable
{
    readonly TestEngine _engine = new();

    public LayerCullDistanceTests() => BuiltInShaders.RegisterIn(ShaderLibrary.current);

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(3, 150f, 149f, true)]
    [InlineData(3, 150f, 151f, false)]
    [InlineData(13, 0f, 600f, true)]
    [InlineData(4, 150f, 600f, true)]   // only layer 3 has a distance here
    public void Cull_HonoursTheLayersDistance(int layer, float limit, float at, bool drawn)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var distances = new float[32];
        distances[3] = limit;
        distances[13] = 0;
        camera.layerCullDistances = distances;
        var quad = TestMaterial.Quad("quad", TestMaterial.Unlit(Color.red), new Vector3(0, 0, at));
        quad.gameObject.layer = layer;
        var culled = new RenderContext(_engine.Loop.Device).Cull(camera);
        Assert.Equal(drawn, culled.visibleRenderers.Contains(quad));
    }

    [Fact]
    public void TheDistances_AreCopiedInAndOut()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var given = new float[40];
        given[31] = 5;
        given[35] = 9;
        camera.layerCullDistances = given;
        given[31] = 7;
        var read = camera.layerCullDistances;
        Assert.Equal(32, read.Length);
        Assert.Equal(5, read[31]);
        read[31] = 1;
        Assert.Equal(5, camera.layerCullDistances[31]);
    }
}
