using System.Numerics;
using Engine.Assets;
using Engine.Graphics;

namespace Engine.Tests.Assets;

public sealed class MeshCodecTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static Mesh Quad(bool shapes = true)
    {
        var mesh = new Mesh("quad") { vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)] };
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        if (!shapes) return mesh;
        mesh.AddBlendShape("Tall", [Vector3.Zero, new(0, 1, 0), new(0, 1, 0), Vector3.Zero]);
        mesh.AddBlendShape("Wide", [Vector3.Zero, Vector3.Zero, new(1, 0, 0), new(1, 0, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        return mesh;
    }

    [Fact]
    public void BlendShapes_RoundTrip()
    {
        var read = MeshCodec.Read(MeshCodec.Write(Quad()), "quad");
        Assert.Equal(["Tall", "Wide"], read.blendShapes.Select(b => b.name));
        Assert.Equal(1, read.GetBlendShapeIndex("Wide"));
        Assert.Equal(-1, read.GetBlendShapeIndex("Short"));
        Assert.Equal(new Vector3(0, 1, 0), read.blendShapes[0].deltaVertices[1]);
        Assert.Empty(read.blendShapes[0].deltaNormals);
        Assert.Equal(Vector3.UnitZ, read.blendShapes[1].deltaNormals[3]);
    }

    [Fact]
    public void CutAtAnyPlace_IsRefusedAsALoadError()
    {
        var bytes = MeshCodec.Write(Quad());
        int withoutShapes = MeshCodec.Write(Quad(shapes: false)).Length;
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            if (cut == withoutShapes) continue;   // a mesh without blend shapes ends there
            Assert.Throws<AssetLoadException>(() => MeshCodec.Read(bytes[..cut], "quad"));
        }
    }

    [Fact]
    public void SetBounds_HoldsUntilRecalculated_AndCullsByIt()
    {
        var copy = (Mesh)EngineObject.Instantiate(Quad());
        copy.bounds = (new Vector3(-5), new Vector3(5));
        var go = new GameObject("baked");
        go.AddComponent<MeshFilter>().sharedMesh = copy;
        var renderer = go.AddComponent<MeshRenderer>();
        Assert.Equal(new Vector3(5), renderer.bounds.max);
        copy.RecalculateBounds();
        Assert.Equal(new Vector3(1, 1, 0), renderer.bounds.max);
    }
}
