using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Navigation;
using Game.Tests.Resources;
using TQ;
using TQ.FwGame;
using TQ.Mgr;

namespace Game.Tests.Maps;

public sealed class DungeonLoaderTests : DungeonFixture
{
    static string RoomPath(int i) => $"Procedural/dg1/room/dg1_room_{i}.prefab";
    static string RoadPath(string type) => $"Procedural/dg1/road/dg1_{type}.prefab";

    /// <summary>A loader started with the table whose queued loads are dropped, so the test hands it the templates itself.</summary>
    DungeonLoader Started(string fields = Level)
    {
        var loader = new GameObject("DungeonLoader").AddComponent<DungeonLoader>();
        loader.Initialize();
        loader.StartLoad(Table(fields));
        loader.queue?.StopAllTask();
        return loader;
    }

    static AssetLoadTask Arrived(string path, bool fails = false) =>
        new(path, (GameObject?)null) { asset = fails ? null : AppFacade.resManager!.LoadAsset(path, typeof(Prefab), -1).asset };

    static void Feed(DungeonLoader loader, string item)
    {
        if (item.StartsWith("room", StringComparison.Ordinal)) loader.OnRoomLoaded(Arrived(RoomPath(item[4] - '0'), item.EndsWith('!')));
        else loader.OnTileLoaded(Arrived(RoadPath(item.TrimEnd('!')), item.EndsWith('!')));
    }

    static IEnumerable<string> Tiles => DungeonLoader.tilesType;

    [Theory]
    [InlineData("tileSize = 3, width = 20, height = 61, sceneName = 'dg1'", 6, 20)]
    [InlineData("width = 20, height = 9, sceneName = 'dg1'", 6, 3)]
    [InlineData("tileSize = 4, width = 20, height = 9, sceneName = 'dg1'", 5, 2)]
    public void GridSize_IsTheTableSizeDividedByTheTileSize(string fields, int width, int height)
    {
        var loader = Started(fields);
        Assert.Equal((width, height), (loader.width, loader.height));
        Assert.False(loader.isDone);
    }

    [Theory]
    [InlineData("tileSize = 0, width = 20, sceneName = 'dg1'", "is not a positive number")]
    [InlineData("tileSize = -1, width = 20, sceneName = 'dg1'", "is not a positive number")]
    [InlineData("width = 20, sceneName = '../x'", "steps out")]
    [InlineData("width = 20, sceneName = ''", "names no level folder")]
    [InlineData("width = 20", "names no level folder")]
    public void ATableThatNamesNothingBuildable_IsRefusedWithALogLine_AndTheLoadEnds(string fields, string why)
    {
        var loader = Started(fields);
        Assert.True(loader.isDone && loader.isFailed);
        Assert.Equal(1, loader.progress);
        Assert.True(Logged.Has(LogType.Error, why));
        Assert.Empty(loader.placed);
    }

    [Theory]
    [InlineData("rooms first", "room0 room1")]
    [InlineData("tiles first", "")]
    [InlineData("room 1 first", "room1")]
    public void TheBuildStartsAtTheThirteenthTemplate_InAnyOrder_AndTheFirstRoomToArriveIsRoomZero(string order, string leading)
    {
        var items = new List<string>(leading.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        foreach (var type in Tiles) items.Add(type);
        foreach (var room in new[] { "room0", "room1" }) if (!items.Contains(room)) items.Add(room);
        var loader = Started();
        for (int i = 0; i < items.Count; i++)
        {
            Assert.False(loader.isDone, $"{order}: done before template {i + 1}");
            Feed(loader, items[i]);
            Assert.Equal((i + 1) / 13f, loader.progress, 5);
        }
        Assert.True(loader.isDone && !loader.isFailed);
        var first = items.First(i => i.StartsWith("room", StringComparison.Ordinal));
        Assert.Equal($"dg1_{first[..4]}_{first[4]}", loader.roomList[0].gameObject.name.Replace("(Clone)", "").Trim());
        Assert.Equal(0, GenDungeon.Instance.cellList[0].y);
    }

    [Theory]
    [InlineData("roomNum = 1, prefabRoomNum = 2", 12)]
    [InlineData("roomNum = 3, prefabRoomNum = 2", 13)]
    [InlineData("roomNum = 0, prefabRoomNum = 2", 11)]
    public void TheTemplateCount_IsTheSmallerOfRoomNumAndPrefabRoomNum_PlusTheTiles(string rooms, int templates)
    {
        var loader = Started($"width = 60, height = 60, sceneName = 'dg1', {rooms}");
        var items = new[] { "room0", "room1" }.Take(templates - 11).Concat(Tiles).ToList();
        foreach (var item in items) Feed(loader, item);
        Assert.True(loader.isDone);
        Assert.Equal(1, loader.progress);
    }

    [Theory]
    [InlineData("room1!", "room template Procedural/dg1/room/dg1_room_1.prefab did not load")]
    [InlineData("W3E3!", "tile template Procedural/dg1/road/dg1_W3E3.prefab did not load")]
    [InlineData("X9", "tile type error :X9")]
    public void AFailedOrMisnamedTemplate_IsLoggedAndCounted_SoTheBuildStillEnds(string odd, string logged)
    {
        var loader = Started();
        var items = new List<string> { "room0", "room1" };
        items.AddRange(Tiles);
        if (odd.StartsWith("room", StringComparison.Ordinal)) items[1] = odd;
        else if (odd == "X9") items[^1] = odd;
        else items[items.IndexOf(odd.TrimEnd('!'))] = odd;
        foreach (var item in items)
        {
            if (item == "X9") loader.OnTileLoaded(new AssetLoadTask("Procedural/dg1/road/dg1_X9.prefab", (GameObject?)null));
            else Feed(loader, item);
        }
        Assert.True(loader.isDone);
        Assert.True(Logged.Has(LogType.Error, logged));
    }

    [Fact]
    public void ASecondStart_BeginsWithEmptyRoomLists()
    {
        var loader = Started();
        foreach (var item in new[] { "room0", "room1" }.Concat(Tiles)) Feed(loader, item);
        Assert.Equal(2, loader.roomList.Count);
        loader.StartLoad(Table(Level));
        loader.queue?.StopAllTask();
        Assert.Empty(loader.roomList);
        Assert.All(loader.tiles.Values, Assert.Empty);
        Assert.False(loader.isDone);
        foreach (var item in new[] { "room1", "room0" }.Concat(Tiles)) Feed(loader, item);
        Assert.Equal(2, loader.roomList.Count);
        Assert.Equal(2, loader.placedRooms.Count);
    }

    [Fact]
    public void ALayoutNeedingATileWithNoTemplate_LogsNoTileName()
    {
        var loader = Started();
        Feed(loader, "room0");
        Feed(loader, "room1");
        foreach (var type in Tiles) Feed(loader, type + "!");
        Assert.True(loader.isDone);
        Assert.True(Logged.Has(LogType.Error, "no tile name:"));
        Assert.Equal(2, loader.placed.Count);
    }

    [Fact]
    public void ARoomWithoutLightMaps_KeepsItsIndices_AndTheOtherRoomsStartAtZero()
    {
        var loader = Started();
        Feed(loader, "room0");
        loader.roomList[0].lightMapFars = null;
        Feed(loader, "room1");
        foreach (var type in Tiles) Feed(loader, type);
        Assert.Equal(3, LightmapSettings.lightmaps.Length);
        var rooms = loader.placed.Where(p => p.GetComponent<RoomInfo>() is not null).ToList();
        Assert.Equal([-1, -1], Indices(rooms[0].name.StartsWith("dg1_room_0") ? rooms[0] : rooms[1]));
        Assert.Equal([2, 0], Indices(rooms[0].name.StartsWith("dg1_room_1") ? rooms[0] : rooms[1]));
    }

    static int[] Indices(GameObject room) =>
        [room.transform.Find("floor")!.GetComponent<MeshRenderer>()!.lightmapIndex, room.transform.Find("wall")!.GetComponent<MeshRenderer>()!.lightmapIndex];

    [Fact]
    public void TheProceduralLevelLoad_BuildsTheDungeon_WithLightMapsRoomPlacesAndAWalkableCorridor()
    {
        var request = AppFacade.resManager!.LoadProceduralLevel("dg1", Table(Level), false);
        Assert.NotNull(request);
        var progress = new List<float>();
        FramesUntil(() => { progress.Add(request!.progress); return request!.isDone; }, "the procedural level");
        Assert.Equal(1, request!.progress);
        Assert.Equal(progress.OrderBy(p => p), progress);
        var loader = GameObject.Find("DungeonLoader")!.GetComponent<DungeonLoader>()!;
        Assert.True(loader.isDone && !loader.isFailed);

        // Two and three light maps: the second room's renderers are shifted past the first room's two.
        var maps = LightmapSettings.lightmaps;
        Assert.Equal(5, maps.Length);
        Assert.All(maps, m => Assert.IsType<Texture2D>(m!.lightmapColor));
        var generator = GenDungeon.Instance;
        var rooms = loader.placed.Where(p => p.GetComponent<RoomInfo>() is not null).ToList();
        Assert.Equal(2, rooms.Count);
        var first = loader.roomList[0];
        var second = loader.roomList[1];
        var placedSecond = rooms.Single(r => r.GetComponent<RoomInfo>()!.width == second.width && r.GetComponent<RoomInfo>()!.height == second.height
            && (first.width != second.width || first.height != second.height));
        var expectedSecond = second.width == 4 ? new[] { 4, 2 } : new[] { 3, 2 };
        Assert.Equal(expectedSecond, Indices(placedSecond));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0), placedSecond.transform.Find("floor")!.GetComponent<MeshRenderer>()!.lightmapScaleOffset);

        // Each room stands at ((w - 1) / 2 + column) × tile, ((h - 1) / 2 + row) × tile of its lower-left cell.
        for (int k = 0; k < 2; k++)
        {
            var cell = generator.cellList[k];
            var info = loader.roomList[k];
            var expected = new Vector3(((info.width - 1) * 0.5f + cell.x) * TileSize, 0, ((info.height - 1) * 0.5f + cell.y) * TileSize);
            Assert.Contains(rooms, r => Vector3.Distance(r.transform.position, expected) < 1e-4f);
        }
        // Every corridor cell has its tile at (column × tile, row × tile).
        int corridor = 0;
        for (int r = 0; r < generator.height; r++)
            for (int c = 0; c < generator.width; c++)
            {
                if (string.IsNullOrEmpty(generator.tileNames[r, c])) continue;
                corridor++;
                var at = new Vector3(c * TileSize, 0, r * TileSize);
                Assert.Contains(loader.placed, p => p.name.StartsWith("dg1_" + generator.tileNames[r, c], StringComparison.Ordinal)
                    && Vector3.Distance(p.transform.position, at) < 1e-4f);
            }
        Assert.True(corridor > 0);
        Assert.Equal(2 + corridor, loader.placed.Count);

        var navmesh = GameObject.Find("navmesh");
        Assert.NotNull(navmesh?.GetComponent<NavMeshSurface>());
        // The mesh is sampled on a worker while the frames go on.
        FramesUntil(() => loader.navMeshBuild!.isDone, "the dungeon's navigation mesh");
        var from = rooms[0].transform.position;
        var to = rooms[1].transform.position;
        var path = new NavMeshPath();
        bool found = NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.True(found, generator.MapText());
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void TheProceduralLevelRequest_StartsTheScenesLoader_AndIsDoneWhenTheDungeonIs()
    {
        App.AddManager(typeof(AsyncRequestManager), null);
        var bundle = new BundleRequest(BundleContent.BundlePath("level/dg1.bundle"));
        var request = new ProceduralLevelRequest(bundle, "dg1", Table(Level), false);
        request.Start();
        FramesUntil(() => request.isDone, "the procedural level request");
        Assert.True(request.dungeonLoader!.isDone);
        Assert.Equal(1, request.progress);
        Assert.NotEmpty(request.dungeonLoader.placed);
    }
}
