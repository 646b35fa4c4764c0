using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Mgr;
using TQ.TreeNode;

namespace Game.Tests.Maps;

/// <summary>The batch manager's check, tree keys, filter and combine over renderers made in a test scene.</summary>
public sealed class BatchManagerTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly BatchManager _manager;
    static readonly Mesh Tri = new("tri") { vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1)], triangles = [0, 1, 2] };

    public BatchManagerTests() => _manager = new GameObject("GameManager").AddComponent<BatchManager>();

    public void Dispose() => _engine.Dispose();

    static MeshRenderer Piece(string name, Vector3 at, IMeshData? mesh = null, params IMaterialData?[] materials)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh ?? new Mesh(name) { vertices = Tri.vertices, triangles = [0, 1, 2] };
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials.Length > 0 ? materials : [Stone];
        return r;
    }

    static readonly Material Stone = new("S", "stone");

    [Theory]
    [InlineData(true, "Untagged", 2000, true)]
    [InlineData(true, "Untagged", 2500, true)]
    [InlineData(false, "Untagged", 2000, false)]
    [InlineData(true, "NotBatch", 2000, false)]
    [InlineData(true, "Untagged", 2501, false)]
    public void BatchCheck_TakesActiveUntaggedRenderersOfOpaqueQueuesOnly(bool active, string tag, int queue, bool batched)
    {
        var material = new Material("S", "m") { renderQueue = queue };
        var r = Piece("p", Vector3.Zero, null, material, null);
        r.gameObject.tag = tag;
        r.gameObject.SetActive(active);
        Assert.Equal(batched, BatchManager.BatchCheck(r));
    }

    [Fact]
    public void StartBatch_CreatesNothing()
    {
        Piece("a", Vector3.Zero, Tri);
        Piece("b", Vector3.One, Tri);
        int roots = Scenes.active.rootCount;
        _manager.StartBatch();
        Assert.Equal(roots, Scenes.active.rootCount);
        Assert.Null(_manager.batchRoot);
    }

    [Theory]
    [InlineData(130, 100, 150)]
    [InlineData(-130, 100, -50)]
    [InlineData(-30, 100, 50)]
    [InlineData(99, 100, 50)]
    [InlineData(40, 30, 45)]
    public void GridCellCentre_SubtractsTheSignedRemainderAndAddsHalfTheCell(int x, int size, int centre) =>
        Assert.Equal(centre, ShadowNode.CellCentre(x, size));

    [Fact]
    public void TreeKeys_AreMaterialIdsShadowFlagGridCellAndLightMapIndex()
    {
        var second = new Material("S", "second");
        var r = Piece("p", new Vector3(130.7f, 0, -130.2f), null, Stone, null, second);
        r.receiveShadows = false;
        r.lightmapIndex = 4;
        Assert.Equal($"<{Stone.InstanceId}><{second.InstanceId}>", new BatchRoot(_manager).Key(r));
        Assert.Equal("False", new MaterialNode(_manager).Key(r));
        Assert.Equal("0_0", new ShadowNode(_manager).Key(r));
        _manager.enableGridBatch = true;
        Assert.Equal("150_-50", new ShadowNode(_manager).Key(r));
        Assert.Equal("4", new GridNode().Key(r));
        Assert.Equal("1", new LightMapNode().Key(r));
    }

    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(int.MaxValue, 3, 3)]
    public void Filter_DropsTheRenderersOfMeshesSharedAtTheDuplicateLimit(int limit, int sharing, int kept)
    {
        for (int i = 0; i < sharing; i++) Piece("shared" + i, new Vector3(i, 0, 0), Tri);
        _manager.sharedMeshDuplicateLimit = limit;
        _manager.batchScene = Scenes.active;
        _manager.CollectBatchObjs();
        _manager.FilterMeshRenders();
        var leaf = (GameObjectNode)_manager.batchRoot!.Children[0].Children[0].Children[0].Children[0].Children[0];
        Assert.Equal(kept, leaf.objects.Count);
    }

    [Fact]
    public void Combine_NamesEachNodeObjectTagIndexAndName_AndMergesTheLeafUnderItsParent()
    {
        var wood = new Material("S", "wood");
        Piece("a", Vector3.Zero);
        Piece("b", new Vector3(3, 0, 0));
        Piece("c", new Vector3(6, 0, 0), null, wood);
        var lit = Piece("d", new Vector3(9, 0, 0));
        lit.lightmapIndex = 0;
        var root = _manager.BatchScene(Scenes.active)!;
        Assert.Equal("BatchRoot0[" + Scenes.active.name + "]", root.name);
        Assert.Equal(["Mat0[<" + Stone.InstanceId + ">]", "Mat1[<" + wood.InstanceId + ">]"],
            Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject.name));
        var lightMaps = root.transform.Find("Mat0[<" + Stone.InstanceId + ">]/Shadow0[True]/Grid0[0_0]")!;
        Assert.Equal(["LightMap0[-1]", "LightMap1[0]"], Enumerable.Range(0, lightMaps.childCount).Select(i => lightMaps.GetChild(i).gameObject.name));
        var combined = lightMaps.GetChild(0).GetChild(0).GetComponent<MeshRenderer>()!;
        Assert.Equal(6, combined.drawnMesh!.vertices.Length);
        Assert.Empty(_manager.meshStats);
        int drawn = Scenes.active.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(false)).Count(r => r.enabled);
        Assert.Equal(3, drawn);
    }
}
