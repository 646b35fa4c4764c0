using System.Numerics;
using Engine.Assets;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Static batching: which renderers merge, and what the merged mesh holds.</summary>
public sealed class StaticBatchingTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static readonly Mesh Quad = new("quad")
    {
        vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1)],
        normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        uv = [new(0, 0), new(0, 1), new(1, 1)],
        uv2 = [new(0, 0), new(0, 1), new(1, 1)],
        triangles = [0, 1, 2],
    };

    static MeshRenderer Piece(GameObject root, string name, Vector3 at, IMaterialData material, int lightmap = -1, Vector4? scaleOffset = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = Quad;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.lightmapIndex = lightmap;
        if (scaleOffset is { } so) r.lightmapScaleOffset = so;
        return r;
    }

    [Fact]
    public void RenderersSharingMaterialAndLightMap_MergeIntoOneMeshInTheRootsSpace_WithTheLightMapUvBaked()
    {
        var stone = new Material("S", "stone");
        var wood = new Material("S", "wood");
        var root = new GameObject("root");
        root.transform.position = new Vector3(100, 0, 0);
        var a = Piece(root, "a", new Vector3(1, 0, 0), stone, 2, new Vector4(0.5f, 0.5f, 0.5f, 0));
        var b = Piece(root, "b", new Vector3(0, 0, 5), stone, 2);
        var c = Piece(root, "c", new Vector3(9, 0, 9), stone, 3);
        var d = Piece(root, "d", new Vector3(9, 0, 9), wood, 2);
        var inactive = Piece(root, "off", Vector3.Zero, stone, 2);
        inactive.gameObject.SetActive(false);

        var made = StaticBatching.Combine(root);

        var merged = Assert.Single(made);
        Assert.Same(root.transform, merged.transform.parent);
        var renderer = merged.GetComponent<MeshRenderer>()!;
        Assert.Equal((2, (IMaterialData?)stone), (renderer.lightmapIndex, renderer.sharedMaterial));
        var mesh = (Mesh)merged.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal([new(1, 0, 0), new(1, 0, 1), new(2, 0, 1), new(0, 0, 5), new(0, 0, 6), new(1, 0, 6)], mesh.vertices);
        Assert.Equal([new(0.5f, 0), new(0.5f, 0.5f), new(1, 0.5f), new(0, 0), new(0, 1), new(1, 1)], mesh.uv2);
        Assert.Equal([0, 1, 2, 3, 4, 5], mesh.GetTriangles(0));
        Assert.False(a.enabled || b.enabled);
        Assert.True(c.enabled && d.enabled);
    }
}
