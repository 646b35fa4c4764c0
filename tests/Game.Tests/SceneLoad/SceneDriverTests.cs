using System.Numerics;
using Engine;
using TQ;
using TQ.SceneLoad;

namespace Game.Tests.SceneLoad;

public sealed class SceneDriverTests : SceneLoadFixture
{
    [Fact]
    public void Streaming_StartsOnTheFirstFrameAfterThePlayerIsCreated_InWhichThePlayerHasMoved()
    {
        var loader = Loader();
        Start(loader, [(1, 1, 8, 8)], follow: false);
        Player.position = new Vector3(8, 0, 8);
        Frame(5);
        Assert.Equal(0, loader.LoadedCount);
        Player.position = Vector3.Zero;
        AppFacade.instance!.SendMessageCommand(Example.MAIN_PLAYER_CREATE, Player);
        Frame(5);
        Assert.Same(Player, Driver!.mainPlayerTrans);
        Assert.Equal(0, loader.LoadedCount);
        MoveTo(1, 1);
        Assert.Equal(1, loader.LoadedCount);
        AppFacade.instance.SendMessageCommand(Example.MAIN_PLAYER_DESTROY, null);
        MoveTo(200, 200);
        Assert.Null(Driver.detector!.detectorTrans);
        Assert.Equal(1, loader.LoadedCount);
    }

    [Theory]
    [InlineData(-5, 0, true)]
    [InlineData(5, 0, true)]   // a jump toward +x counts as one toward -x does
    [InlineData(5, 5, true)]
    [InlineData(0, -4, true)]
    [InlineData(0, 4, true)]
    [InlineData(3, -3, false)]
    [InlineData(2.5f, 0, false)]
    [InlineData(0, 0, false)]
    public void SkipBlock_CountsAJumpOfMoreThanTheViewCellAlongEitherAxisInEitherDirection(float dx, float dz, bool jump)
    {
        var driver = Start(Loader(), []);
        var detector = new PointDetector(10, 10);
        driver.SkipBlock(detector);
        detector.At += new Vector3(dx, 0, dz);
        Assert.Equal(jump, driver.SkipBlock(detector));
    }

    [Fact]
    public void ARepeatedPoolKind_IsLoggedAndLeftOut_AndStartUpFinishesWithTheFirst()
    {
        var driver = Start(Loader(), [(1, 1, 8, 8), (2, 2, 9, 9)], x: 8, z: 8);
        var other = Instance(1, 99);
        driver.objectPoolMap.Insert(1, new SceneObjectsMap.StaticObjects { groupId = 1, list = [other] });
        Frame();
        Assert.True(Logged.Has(LogType.Error, "a second pool for the kind 1 is left out"));
        Assert.True(Logged.Has(LogType.Info, "2 placements in 1 blocks, 2 pools"));
        Assert.Same(Instances[1][0], Placement(1).LoadObj);
        Assert.Same(Instances[2][0], Placement(2).LoadObj);
    }

    [Fact]
    public void ADriverWithoutItsAssets_SaysSo_AndStreamsNothing()
    {
        var driver = Start(Loader(), [(1, 1, 8, 8)], x: 8, z: 8);
        driver.detector = null;
        Frame(3);
        Assert.True(Logged.Has(LogType.Error, "the map, the loader and the detector must be set"));
        Assert.Null(driver.Tree);
    }

    static SceneObjectGroup Group(string key, params (int id, Vector3 at)[] members)
    {
        var group = new GameObject("group " + key).AddComponent<SceneObjectGroup>();
        group.groupKey = key;
        foreach (var (id, at) in members) group.sceneObjectIDList.Add(new SceneObjectGroup.SceneObjectParameter(id, at));
        return group;
    }

    [Fact]
    public void ASecondGroupOfATakenKey_IsRefusedWithThreeErrors_AndTheFirstStaysFound()
    {
        var manager = new GameObject("groups").AddComponent<SceneObjectGroupManager>();
        var first = Group("roof");
        Group("roof");
        Frame();
        Assert.Equal([
            SceneObjectGroupManager.Conflict,
            "Registered group, gameObject:[group roof],key:[roof]",
            "Register failed group, gameObject:[group roof],key:[roof]",
        ], Logged.Texts(LogType.Error));
        Assert.Same(first, manager.FindGroup("roof"));
        Assert.Null(manager.FindGroup("wall"));
    }

    [Fact]
    public void AGroup_SearchesUntilEveryPlacementIsFound_LogsEachMissingIdOnce_AndPassesOnItsNotices()
    {
        new GameObject("groups").AddComponent<SceneObjectGroupManager>();
        var loader = Loader();
        Start(loader, [(1, 1, 8, 8)], x: 8, z: 8);
        var group = Group("house", (1, new Vector3(8, 0, 8)), (2, new Vector3(9, 0, 9)));
        var loaded = new List<int>();
        group.RegistOnObjectLoaded((g, o) => loaded.Add(o.TargetInfo.Id));
        group.RegistOnReleaseObject((g, o) => loaded.Add(-o.TargetInfo.Id));
        Frame(5);
        Assert.False(group.inited);
        Assert.Single(Logged.Texts(LogType.Info), t => t.Contains("no placement 2"));
        loader.AddSceneBlockObject(new SceneInfo(new(new Vector3(9, 0, 9), new Vector3(0.5f)), "1", new Vector3(9, 0, 9), default, Vector3.One, 2));
        Frame();
        Assert.True(group.inited);
        Assert.Equal([1, 2], group.sceneObjectList.Select(o => o.TargetInfo.Id));
        Assert.Equal(group.sceneObjectList.Select(o => o.LoadObj), group.GetObjects());
        MoveTo(200, 200);
        MoveTo(8, 8);
        // Placement 1 is released and both are loaded again, the later-added first (its block lists it first).
        Assert.Equal([-1, 2, 1], loaded);
    }
}
