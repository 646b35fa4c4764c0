using System.Numerics;
using System.Text;
using BundleBuilder;
using Engine;
using Engine.Graphics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Framework;
using Game.Tests.Core;
using TQ;
using TQ.Core;
using TQ.Mgr;
using TQ.Profiler;
using TQ.Render;

namespace Game.Tests.Maps;

/// <summary>
/// Entering a map with and without its configuration, the terrain heights of the grid and of the probe, and the map
/// objects that follow the focus, over a small content folder with the terrain template, its material and a rock.
/// </summary>
public sealed class MapCfgMgrTests : FrameworkFixture
{
    readonly string _content;
    readonly CapturedLog _log = new();
    int _entered;

    public MapCfgMgrTests()
    {
        ResourceManager.Restart();
        TargetResourcesUpdater.Reset();
        CustomProfilerManager.Reset();
        _content = Path.Combine(Engine.Root, "content");
        var scene = Scenes.active.name;
        Write(BuildRules.FileName, "Art/NewSceneRes/*   folder\n");
        Write("Art/NewSceneRes/common/mapTerrain.prefab", """
            { "root": { "name": "mapTerrain", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] } }
            """);
        Write($"Art/NewSceneRes/{scene}/Materials/{scene}_terrain.mat", """{ "shader": "ZR/Terrain" }""");
        Write($"Art/NewSceneRes/{scene}/props/rock.prefab", """{ "root": { "name": "rock" } }""");
        new ContentBuilder(_content).Build(global::Engine.App.streamingAssetsPath);
        App.AddManager(typeof(ResourcesManager), null);
        var resources = App.GetManager<ResourcesManager>()!;
        resources.handler = new ResourcesManagerHandler();
        Assert.True(resources.InitResourcesManager());
    }

    public override void Dispose()
    {
        GlobalGenerator.mapData = null;
        _log.Dispose();
        base.Dispose();
    }

    void Write(string path, string text)
    {
        var full = Path.Combine(_content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }

    static MapCfgData.MapHeightInfo[] Grid(Func<int, int, float> height)
    {
        const int n = MapCfgData.GridSize;
        var grid = new MapCfgData.MapHeightInfo[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) grid[x + z * n].height = height(x, z);
        return grid;
    }

    MapCfgData Record(params Vector3[] objects) => new()
    {
        terrainHeight = Grid((_, _) => 0),
        mapConfig = objects.Select((p, i) => new MapCfgData.MapConfig
        {
            name = "rock" + i, pos = p, objPath = "props", prefabPath = $"Art/NewSceneRes/{Scenes.active.name}/props/rock.prefab",
        }).ToList(),
    };

    MapCfgMgr Enter(MapCfgData? record, bool root = true)
    {
        GlobalGenerator.mapData = record;
        if (root) new GameObject("props").transform.SetParent(new GameObject("root").transform, false);
        var map = new GameObject("Start").AddComponent<MapCfgMgr>();
        map.enterGameAction = () => _entered++;
        map.Init();
        return map;
    }

    string[] EntryLines() => _log.Texts(LogType.Info).Where(t => t.Contains("地图") || t.Contains("地形")).ToArray();

    [Fact]
    public void WithAConfiguration_TheTerrainIsPlaced_TheHeightMapPublished_AndTheSceneEnteredOnce()
    {
        var map = Enter(Record());
        var scene = Scenes.active.name;
        Assert.True(map.isInit);
        Assert.Equal(1, _entered);
        Assert.Equal(["进入地图------------" + scene, "检测首次进入地图加载-----------------------", "地图初始化完成------------" + scene, "当前地图有高度图----1111"], EntryLines());
        Assert.Equal(1f, ShaderGlobals.current.GetFloat("_useHeightMap"));
        Assert.Equal(new Vector4(0, 4.1f, 0, 0), ShaderGlobals.current.GetVector("_heightMinMax"));
        Assert.Same(map.transform, map.mapTerrain!.transform.parent);
        Assert.Equal("ZR/Terrain", ((Engine.Assets.Material)map.meshRenderer!.sharedMaterial!).shaderName);
        Assert.NotNull(map.mapTerrain.GetComponent<TerrainAutoBuild>());
        Assert.Equal(10, map.taskQueue!.maxTaskCount);
        Engine.Step(3);
        Assert.Equal(1, _entered);
        // Once started, the terrain's material has its height map on, and its depth pass draws the terrain mesh for the main camera only.
        Assert.Equal(1f, ((Engine.Assets.Material)map.meshRenderer.sharedMaterial!).GetFloat(TerrainAutoBuild.HeightMapOn));
        var prePass = map.mapTerrain.GetComponent<TQ.Render.Scene.TerrainDepthPrePass>()!;
        Assert.Equal(1, prePass.count);
        // The test template's filter has no mesh: give it one and capture again.
        map.mapTerrain.GetComponent<MeshFilter>()!.sharedMesh = BuiltInMesh.Quad;
        prePass.Init();
        var main = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        main.transform.position = map.mapTerrain.transform.position - new Vector3(0, 0, 5);
        Engine.Step();
        var draw = Assert.Single(ImmediateDraws.current);
        Assert.Same(main, draw.camera);
        Assert.Same(map.mapTerrain.GetComponent<MeshFilter>()!.sharedMesh, draw.mesh);
        // A camera turned away from the terrain lays none of its depth.
        main.transform.eulerAngles = new Vector3(0, 180, 0);
        Engine.Step();
        Assert.Empty(ImmediateDraws.current);
    }

    [Fact]
    public void ADepthPrePassWhoseCaptureNeverRan_DrawsNothing_AndWithoutAMainCameraNeitherDoesACapturedOne()
    {
        var go = new GameObject("terrain");
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
        var prePass = go.AddComponent<TQ.Render.Scene.TerrainDepthPrePass>();
        prePass.depthPrepass = new Engine.Assets.Material("ZR/Terrain/DepthPrePass", "depth");
        prePass.terrains = [go.GetComponent<MeshFilter>()];
        new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        Engine.Step();
        Assert.Empty(ImmediateDraws.current);
        prePass.Init();
        Camera.main!.enabled = false;
        Engine.Step();
        Assert.Empty(ImmediateDraws.current);
    }

    public static TheoryData<string, bool, bool> FailedEntries => new()
    {
        { "没找到地形数据,不初始化--", false, true },
        { "没找到地形根节点root,不初始化--", true, false },
    };

    [Theory]
    [MemberData(nameof(FailedEntries))]
    public void WithoutAConfigurationOrRoot_TheSceneIsEnteredOnceWithoutAHeightMap(string line, bool record, bool root)
    {
        var map = Enter(record ? Record() : null, root);
        Assert.False(map.isInit);
        Assert.Equal(1, _entered);
        var lines = EntryLines();
        Assert.Equal(3, lines.Length);
        Assert.StartsWith(line, lines[1]);
        Assert.Equal("当前地图无高度图----2222", lines[2]);
        Assert.Equal(0f, ShaderGlobals.current.GetFloat("_useHeightMap"));
        Assert.Equal(3.5f, map.GetHeight(10, 3.5f, 10));
    }

    [Fact]
    public void WithoutTheTerrainTemplate_TheSceneIsEnteredOnceWithoutAHeightMap()
    {
        File.Delete(Path.Combine(_content, "Art/NewSceneRes/common/mapTerrain.prefab"));
        ResourceManager.Restart();
        new ContentBuilder(_content).Build(global::Engine.App.streamingAssetsPath);
        Assert.True(App.GetManager<ResourcesManager>()!.InitResourcesManager());
        var map = Enter(Record());
        Assert.False(map.isInit);
        Assert.Equal(1, _entered);
        Assert.True(_log.Has(LogType.Error, "没找到地形预制体-----------------------"));
        Assert.Equal("当前地图无高度图----2222", EntryLines()[^1]);
    }

    /// <summary>A grid of posts 8x + 4z (or all 7): the interpolation runs along z, then x, and lifts by 0.01 inside the grid only.</summary>
    [Theory]
    [InlineData(true, 10.5f, 3f, 20.25f, 7.01f)]
    [InlineData(false, 10.25f, 3f, 20.5f, 164.01f)]
    [InlineData(false, -0.5f, 3f, 10f, 3f)]
    [InlineData(false, 10f, 3f, -0.01f, 3f)]
    [InlineData(false, 257f, 3f, 10f, 3f)]
    [InlineData(false, 10f, 3f, 300f, 3f)]
    [InlineData(false, float.NaN, 3f, 10f, 3f)]
    [InlineData(false, 256f, 3f, 100.5f, 2448f)]
    [InlineData(false, 100.5f, 3f, 256.75f, 1824f)]
    public void GridHeights(bool flatSeven, float x, float y, float z, float expected)
    {
        var record = Record();
        record.terrainHeight = Grid(flatSeven ? (_, _) => 7 : (px, pz) => 8 * px + 4 * pz);
        var map = Enter(record);
        Assert.Equal(expected, map.GetHeight(x, y, z), 3);
    }

    /// <summary>The probe without a grid: from y + 3.2, a sphere of radius 0.2 down 50 on layers 0, 4, 10 and 16, then a ray, then the navigation mesh.</summary>
    [Theory]
    [InlineData("box", 0, 1.5f, 1.5f)]
    [InlineData("box", 16, 1.5f, 1.5f)]
    [InlineData("box", 1, 1.5f, 0f)]
    [InlineData("box", 0, 3.1f, 3.1f)]
    [InlineData("box", 0, -46.7f, -46.7f)]
    [InlineData("box", 0, -47.5f, 0f)]
    [InlineData("pole", 0, 2f, 2f)]
    [InlineData("navmesh", 1, 1.5f, 1.5f)]
    [InlineData("none", 0, 0f, 0f)]
    public void ProbeHeights(string ground, int layer, float top, float expected)
    {
        var map = Enter(null);
        if (ground is "box" or "navmesh") Block(new Vector3(0, top - 0.5f, 0), new Vector3(4, 1, 4), layer);
        if (ground == "pole") Block(new Vector3(0.15f, top - 1, 0), new Vector3(0.1f, 2, 0.1f), layer);
        if (ground == "navmesh") new GameObject("navmesh").AddComponent<NavMeshSurface>().BuildNavMesh();
        Assert.Equal(expected, map.GetHeight(0, 0, 0), 2);
    }

    static void Block(Vector3 centre, Vector3 size, int layer)
    {
        var go = new GameObject("block") { layer = layer };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void TheFocus_MovesTheTargetAheadOnlyForMovesOfTwo_AndTheTerrainFollowsInWholeUnitsHalvesToEven()
    {
        var map = Enter(Record());
        map.SetShowPos(1.9f, 5, 0, 7);
        Assert.Equal(Vector3.Zero, map.targetPos);
        map.SetShowPos(2, 5, 0, 7);
        Assert.Equal(new Vector3(5, 0, 0), map.targetPos);
        Assert.Equal(new Vector3(5, 0, 0), map.mapTerrain!.transform.position);
        foreach (var (target, placed) in new[] { (2.5f, 2f), (3.5f, 4f), (-2.5f, -2f), (2.6f, 3f) })
        {
            map.targetPos = new Vector3(target, 0, target);
            map.UpdateMapMesh();
            Assert.Equal(new Vector3(placed, 0, placed), map.mapTerrain.transform.position);
        }
    }

    [Fact]
    public void MapObjects_ShowWithinSixteenOfTheTarget_NearestFirst_AndComeBackWithoutASecondLoad()
    {
        var map = Enter(Record(new Vector3(21, 0, 0), new Vector3(21.01f, 0, 0), new Vector3(-40, 0, 0)));
        map.SetShowPos(2, 0, 0, 0);
        Engine.Step();
        Assert.Equal(["rock0"], map.showList.Select(c => c.name));
        Engine.StepUntil(() => GameObject.Find("rock0") is not null, "the rock's load");
        var rock = GameObject.Find("rock0")!;
        Assert.Equal("props", rock.transform.parent!.name);
        Assert.Equal(new Vector3(21, 0, 0), rock.transform.localPosition);
        Assert.True(rock.activeSelf);

        map.SetShowPos(-0.01f, 0, 0, 0);
        Assert.Equal(new Vector3(-3.01f, 0, 0), map.targetPos, new Vector3Comparer(1e-4f));
        Engine.Step();
        Assert.Empty(map.showList);
        Assert.False(rock.activeSelf);

        map.SetShowPos(2, 0, 0, 0);
        Engine.Step();
        Assert.True(rock.activeSelf);
        Assert.Single(map.loadedPrefab);
        Assert.Same(rock, GameObject.Find("rock0"));
    }

    [Fact]
    public void TwentyNewObjects_LoadOne_ThenEightBetweenFrameEnds()
    {
        var map = Enter(Record(Enumerable.Range(0, 20).Select(i => new Vector3(5 + i * 0.1f, 0, 0)).ToArray()));
        map.SetShowPos(2, 0, 0, 0);
        var counts = new List<int> { map.showList.Count };
        for (int i = 0; i < 4; i++)
        {
            Engine.Step();
            counts.Add(map.showList.Count);
        }
        Assert.Equal([1, 9, 17, 20, 20], counts);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "rock" + i), map.showList.Select(c => c.name));
    }

    [Fact]
    public void AFocusAtZero_IsThePlayersPlace()
    {
        var map = Enter(Record());
        var player = new GameObject("player").AddComponent<TQ.Entites.EntityMainPlayer>();
        TQ.Entites.EntityMainPlayer.p = player;
        player.positionAgent = new GameObject("agent").transform;
        player.positionAgent.position = new Vector3(0, 9, 10);
        map.SetShowPos(0, 0, 0, 0);
        Assert.Equal(new Vector3(0, 0, 13), map.targetPos);
        TQ.Entites.EntityMainPlayer.p = null;
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
