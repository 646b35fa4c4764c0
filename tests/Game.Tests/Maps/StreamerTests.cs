using System.Numerics;
using Engine;
using TQ;
using TQ.Mgr;

namespace Game.Tests.Maps;

public sealed class StreamerTests : StreamerFixture
{
    [Theory]
    [InlineData(1, 5, 2, 4098)]
    [InlineData(1, 0, 2, 4098)]
    [InlineData(1, -40, 2, 4098)]
    [InlineData(0, 0, -1, 4095)]
    [InlineData(-1, 0, 0, -4096)]
    public void PosId_IsXShiftedBy12OrTheLow12BitsOfZ_AndIgnoresY(int x, int y, int z, int id) =>
        Assert.Equal(id, StreamerUtility.GetPosID(x, y, z));

    [Theory]
    [InlineData(30, 70, 10)]
    [InlineData(30, -4, 4)]
    [InlineData(30, 30, 0)]
    [InlineData(75, 20, 15)]
    [InlineData(60, 60, 0)]
    [InlineData(63, 64, 5.8309519f)]
    public void Distance_IsZeroInside_ToTheNearEdgeWithinARange_ElseToTheNearestCornerWithItsHeight(float x, float z, float expected)
    {
        var tile = Tile(0, 0);
        tile.TopRight = new Vector3(60, 3, 60);
        // (63, 0, 64) to the raised corner (60, 3, 60): √(9 + 9 + 16).
        Assert.Equal(expected, tile.GetDistance(x, 99, z), 4);
    }

    [Fact]
    public void WithoutAMainPlayer_TheAnswersAre0AndFalse_AndWithoutACollectionTheStreamerSaysSo()
    {
        var streamer = MakeStreamer(AllTiles());
        MakeStreamer(null);
        Frames(3);
        Assert.Equal(0, Streamer.Progress);
        Assert.False(Streamer.IsAllDone);
        Assert.True(Logged.Has(LogType.Error, Streamer.NoCollection));
        Assert.Equal(2, Streamer.streamerList.Count);
        Assert.Null(streamer.player);
    }

    [Fact]
    public void GridMode_MarksTheCellsAroundThePlayer_OnlyWhenItCrossesIntoAnotherCell()
    {
        var tiles = new List<SceneData>();
        for (int x = -5; x <= 5; x++)
            for (int z = -5; z <= 5; z++)
                tiles.Add(Tile(x, z, 0, "none"));
        SpawnPlayer(30, 30);
        var streamer = MakeStreamer(tiles.ToArray(), distance: false);
        Frames();
        Assert.Equal((0, 0, 0), (streamer.xPos, streamer.yPos, streamer.zPos));
        Assert.Equal(49, streamer.loadedScenes.Count);
        Assert.Equal(StreamerUtility.GetPosID(0, 0, 0), streamer.loadedScenes[0].id);
        Player!.position = new Vector3(59, 0, 1);
        Frames();
        Assert.Equal(49, streamer.loadedScenes.Count);
        Player.position = new Vector3(61, 0, 1);
        Frames();
        Assert.Equal(1, streamer.xPos);
        Assert.Equal(56, streamer.loadedScenes.Count);
        Assert.Equal(56, streamer.tilesToLoad);
    }

    [Fact]
    public void GridMode_ATileThatCannotBeStreamed_IsRetriedThenDroppedAndCounted()
    {
        SpawnPlayer(30, 30);
        var streamer = MakeStreamer([Tile(0, 0, 0, "none")], distance: false);
        Frames(Streamer.GridRetryFrames - 2);
        Assert.Single(streamer.scenesToLoad);
        Assert.False(streamer.isDone);
        Frames(3);
        Assert.Empty(streamer.scenesToLoad);
        Assert.True(streamer.isDone);
        Assert.True(Logged.Has(LogType.Error, "its scene cannot be streamed"));
    }

    [Fact]
    public void GridMode_LoadsTheNearTiles_AndUnloadsTheScenesOfTilesLeftBehind()
    {
        SpawnPlayer(30, 30);
        var streamer = MakeStreamer([Tile(0, 0, 0), Tile(1, 0, 0), Tile(2, 2, 0)], distance: false);
        streamer.loadingRange = new Vector3(0, 0, 0);
        streamer.deloadingRange = new Vector3(0, 0, 0);
        streamer.maxParalleSceneLoading = 2;
        Frames();
        Assert.False(streamer.isDone);
        FramesUntil(() => streamer.isDone, "the first grid tile");
        Assert.True(SceneLoaded("tile_0_0"));
        Player!.position = new Vector3(90, 0, 30);
        FramesUntil(() => streamer.isDone && !SceneLoaded("tile_0_0"), "the move to the next cell");
        Assert.True(SceneLoaded("tile_1_0"));
        Assert.Equal(2, streamer.tilesLoaded);
    }

    // One type-2 tile on [0, 60]²; the player stands at distance d east of it, then at d2.
    [Theory]
    [InlineData(100, 180, true)]
    [InlineData(250, 180, false)]
    [InlineData(100, 193, false)]
    [InlineData(250, 165, true)]
    [InlineData(164, 192, true)]
    public void DistanceMode_LoadsAt165OrNearer_ReleasesAt193OrFarther_AndKeepsItsStateBetween(float d, float d2, bool loaded)
    {
        SpawnPlayer(60 + d, 30);
        var streamer = MakeStreamer([Tile(0, 0)]);
        Frames(2);
        Player!.position = new Vector3(60 + d2, 0, 30);
        Frames(2);
        Assert.Equal(loaded, streamer.loaded.Count == 1);
        FramesUntil(() => streamer.isDone, "the tile's load or release");
        FramesUntil(() => SceneLoaded("tile_0_0") == loaded, "the tile's scene");
    }

    [Fact]
    public void TypeOneTile_LoadsAtStartWhateverTheDistance_AndIsNeverReleased()
    {
        SpawnPlayer(5000, 5000);
        var streamer = MakeStreamer([Tile(0, 0, 1)]);
        Frames();
        Assert.Single(streamer.loadingScenes);
        FramesUntil(() => streamer.isDone, "the type-1 tile");
        Player!.position = new Vector3(9000, 0, 9000);
        Frames(5);
        Assert.Single(streamer.loaded);
        Assert.True(SceneLoaded("tile_0_0"));
    }

    [Theory]
    [InlineData("missing scene")]
    [InlineData("released before its root")]
    public void DistanceMode_ATileThatFailsOrIsReleasedBeforeItsRoot_CountsAsFinished(string how)
    {
        SpawnPlayer(100, 30);
        var streamer = MakeStreamer([Tile(0, 0, 2, how == "missing scene" ? "no_such_tile" : null)]);
        Frames();
        Assert.Equal(1, streamer.tilesToLoad);
        if (how != "missing scene") Player!.position = new Vector3(400, 0, 30);
        FramesUntil(() => streamer.isDone, "the tile's end");
        Assert.Equal(1, streamer.tilesLoaded);
        Frames(20);
        Assert.False(SceneLoaded("tile_0_0"));
        Assert.Equal(1, streamer.tilesLoaded);
    }

    [Fact]
    public void TwoStreamers_ProgressIsTheirMean_AndAllDoneWaitsForBoth()
    {
        SpawnPlayer(30, 30);
        var first = MakeStreamer([Tile(0, 0, 1)]);
        FramesUntil(() => Streamer.IsAllDone, "the first streamer");
        Assert.Equal(1, Streamer.Progress);
        var second = MakeStreamer([Tile(1, 1, 1)], section: 0);
        Frames();
        Assert.Equal(2, second.tilesToLoad - second.tilesLoaded + first.tilesToLoad - first.tilesLoaded + 1);
        Assert.False(Streamer.IsAllDone);
        Assert.Equal((1 + second.LoadingProgress) / 2, Streamer.Progress);
        FramesUntil(() => Streamer.IsAllDone, "both streamers");
        Assert.Equal(1, Streamer.Progress);
    }

    [Fact]
    public void PollingManyTimesInAFrame_StepsEachStreamerOnce()
    {
        SpawnPlayer(100, 30);
        var streamer = MakeStreamer([Tile(0, 0)]);
        Frames();
        Player!.position = new Vector3(400, 0, 30);
        for (int i = 0; i < 5; i++) _ = Streamer.IsAllDone;
        Assert.Single(streamer.loaded);
        Frames();
        Assert.Empty(streamer.loaded);
    }

    [Fact]
    public void ATileRootOfAnotherSection_IsIgnored()
    {
        SpawnPlayer(30, 30);
        var streamer = MakeStreamer([Tile(0, 0, 1)], section: 7);
        Frames(30);
        Assert.True(SceneLoaded("tile_0_0"));
        Assert.False(streamer.isDone);
        Assert.Null(streamer.scenesArray[0].sceneGo);
    }
}

/// <summary>The stream-level load of a level whose scene holds a streamer over two of the tiles.</summary>
public sealed class StreamLevelTests : StreamerFixture
{
    [Fact]
    public void AStreamedLevel_IsDoneWhenItsStreamerHasLoadedTheTilesAroundThePlayer()
    {
        var request = AppFacade.resManager!.StreamLoadLevel("streamed", true)!;
        FramesUntil(() => SceneLoaded("streamed"), "the streamed level's scene");
        Frames(10);
        Assert.False(request.isDone);
        Assert.Equal(0, request.progress);
        SpawnPlayer(30, 30);
        FramesUntil(() => request.isDone, "the streamed level");
        Assert.Equal(1, request.progress);
        Assert.True(SceneLoaded("tile_0_0") && SceneLoaded("tile_1_0"));
        Assert.Contains(request, AppFacade.resManager.activeLevels);
    }

    [Fact]
    public void AStreamedLevelThatFailsToLoad_IsDoneWithItsError()
    {
        SpawnPlayer(30, 30);
        var request = AppFacade.resManager!.StreamLoadLevel("no_such_level", true)!;
        FramesUntil(() => request.isDone, "the failed streamed level");
        Assert.True(request.isError);
        Assert.Equal(1, request.progress);
    }
}
