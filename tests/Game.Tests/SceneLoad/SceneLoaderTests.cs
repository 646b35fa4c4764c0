using System.Numerics;
using Engine;
using TQ.SceneLoad;

namespace Game.Tests.SceneLoad;

public sealed class SceneLoaderTests : SceneLoadFixture
{
    static (int kind, int id, float x, float z) P(int id, float x, float z, int kind = 1) => (kind, id, x, z);

    [Fact]
    public void ADetectorStandingStill_RefreshesNothing_AndItsFirstMoveRefreshesAtOnce()
    {
        var loader = Loader(refresh: 0.2f);
        Start(loader, [P(1, 8, 8)]);
        Frame(50);
        Assert.Equal(0, loader.LoadedCount);
        MoveTo(0.5f, 0.5f);
        var placed = Placement(1).LoadObj!;
        Assert.Same(Instances[1][0], placed);
        Assert.True(placed.activeSelf);
        Assert.Equal(new Vector3(8, 0, 8), placed.transform.position);
    }

    [Fact]
    public void WithMinZero_EveryPlacementThatLeavesRange_IsDestroyedInTheSameRefresh()
    {
        var loader = Loader(min: 0);
        Start(loader, [P(1, 8, 8), P(2, 10, 12), P(3, 4, 4, kind: 2)], x: 8, z: 8);
        Frame();
        Assert.Equal(3, Shown(loader));
        MoveTo(200, 200);
        Assert.Equal(0, loader.LoadedCount);
        Assert.All(new[] { 1, 2, 3 }, id => Assert.Null(Placement(id).LoadObj));
        Assert.All(Instances.Values.SelectMany(v => v), go => Assert.False(go.activeSelf));
        Assert.Equal(0, loader.PreDestroyCount);
    }

    [Fact]
    public void WithMinTwoAndMaxFive_OutOfRangePlacementsStayShownUntilFiveWait_ThenTheHeaviestGoAfterTheDestroyTime()
    {
        var loader = Loader(max: 5, min: 2, destroy: 1);
        // One placement per block along x; the player jumps a block each frame, so each frame refreshes.
        Start(loader, Enumerable.Range(0, 8).Select(i => P(i, 16 * i + 8, 8)), x: 24, z: 8);
        Frame();
        for (int k = 2; k <= 6; k++)
        {
            MoveTo(16 * k + 8, 8);
            Assert.Equal(k - 1, loader.PreDestroyCount);
        }
        // Ids 0 to 4 wait, weighed by the passes that met them again: 0, 1, 2, 2, 2.
        Assert.Equal([0f, 1, 2, 2, 2], Enumerable.Range(0, 5).Select(id => Placement(id).Weight));
        float x = 16 * 6 + 8;
        for (int f = 0; f < 8; f++) MoveTo(x += 0.5f, 8);
        Assert.All(Enumerable.Range(0, 5), id => Assert.NotNull(Placement(id).LoadObj));
        for (int f = 0; f < 4; f++) MoveTo(x += 0.5f, 8);
        Assert.Equal(2, loader.PreDestroyCount);
        Assert.Equal([true, true, false, false, false], Enumerable.Range(0, 5).Select(id => Placement(id).LoadObj is not null));
    }

    [Fact]
    public void APlacementThatLeavesAndReturnsBeforeItsDestruction_KeepsItsInstance_AndIsNotShownAgain()
    {
        var loader = Loader(max: 5, min: 2);
        Start(loader, [P(1, 8, 8)], x: 8, z: 8);
        Frame();
        var instance = Placement(1).LoadObj!;
        MoveTo(100, 8);
        Assert.Equal(SceneObject.CreateFlag.OutofBounds, Placement(1).Flag);
        instance.transform.position = new Vector3(50, 50, 50);
        MoveTo(8, 8);
        Assert.Same(instance, Placement(1).LoadObj);
        Assert.Equal(new Vector3(50, 50, 50), instance.transform.position);
        Assert.Contains(Placement(1), loader.LoadedObjects);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShowAndAHideThatMeetInTheQueue_CancelEachOther(bool shownFirst)
    {
        var loader = Loader(asyn: true);
        Start(loader, [P(1, 8, 8)]);
        Frame();
        var placement = Placement(1);
        if (shownFirst)
        {
            loader.CreateObject(placement, true);
            Frame(3);
            Assert.Same(Instances[1][0], placement.LoadObj);
            loader.DestroyObject(placement, true);
            loader.CreateObject(placement, true);
        }
        else
        {
            loader.CreateObject(placement, true);
            loader.DestroyObject(placement, true);
        }
        Frame(4);
        Assert.Equal(SceneObject.CreatingProcessFlag.None, placement.ProcessFlag);
        Assert.Equal(shownFirst, placement.LoadObj is not null);
        Assert.Equal(shownFirst, Instances[1][0].activeSelf);
        Assert.False(loader.IsTaskRunning);
    }

    [Theory]
    // The second placement, met first in the pass, takes the first one's instance while that is still Old.
    [InlineData(false, true, true)]
    // Met after the first, it finds the first already New: no instance for it.
    [InlineData(false, false, false)]
    // The routine runs after the pass has marked every loaded placement Old: it always takes over.
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void WithAPoolOfOne_TheSecondPlacementOfAKind_TakesTheInstanceOfAnOldFirst(bool asyn, bool secondMetFirst, bool takesOver)
    {
        var loader = Loader(asyn: asyn);
        float first = secondMetFirst ? 40 : 8, second = secondMetFirst ? 8 : 40;
        Start(loader, [P(1, first, 8), P(2, second, 8)], pool: 1, x: secondMetFirst ? 56 : 8, z: 8);
        Frame(3);
        Assert.Same(Instances[1][0], Placement(1).LoadObj);
        MoveTo(24, 8, frames: 4);
        Assert.Same(takesOver ? Instances[1][0] : null, Placement(2).LoadObj);
        Assert.Same(takesOver ? null : Instances[1][0], Placement(1).LoadObj);
        // Synchronously the placement left empty in the pass is named; the routine's hand-over leaves none waiting.
        Assert.Equal(!asyn, Logged.Has(LogType.Error, SceneLoadHungry.NotFound + "1"));
    }

    [Fact]
    public void Asynchronously_AtMostOneInstanceIsShownAFrame()
    {
        var loader = Loader(asyn: true);
        Start(loader, Enumerable.Range(1, 4).Select(i => P(i, 8 + i, 8)), x: 8, z: 8);
        var counts = new List<int>();
        for (int f = 0; f < 8; f++)
        {
            Frame();
            counts.Add(Shown(loader));
        }
        Assert.Equal(4, counts[^1]);
        Assert.All(counts.Zip(counts.Skip(1)), c => Assert.InRange(c.Second - c.First, 0, 1));
        // Newest placement of the block first, each taking the pool's first instance.
        Assert.Equal(Instances[1].Take(4), new[] { 4, 3, 2, 1 }.Select(id => Placement(id).LoadObj));
    }

    [Fact]
    public void APool_GivesInstancesFirstInFirstOut_AndDeactivatesWhatComesBack()
    {
        var a = Instance(1, 0);
        var b = Instance(1, 1);
        var pool = new ResCacehHungry([a, b]);
        Assert.Same(a, pool.Load());
        a.SetActive(true);
        pool.UnLoad(a);
        Assert.False(a.activeSelf);
        Assert.Equal([b, a], [pool.Load()!, pool.Load()!]);
        Assert.Null(pool.Load());
    }

    [Fact]
    public void SetActive_ParksTheInstanceFarAway_AndBringsItBackToThePlacement()
    {
        var placement = new SceneObject(new SceneInfo(default, "1", new Vector3(3, 1, 4), default, Vector3.One, 7));
        var go = Instance(1, 0);
        placement.LoadObj = go;
        placement.SetActive(false);
        Assert.Equal(new Vector3(10000, 10000, 10000), go.transform.position);
        placement.OnShow(null);
        Assert.Equal(new Vector3(10000, 10000, 10000), go.transform.position);
        placement.SetActive(true);
        Assert.Equal(new Vector3(3, 1, 4), go.transform.position);
    }

    [Fact]
    public void AKindWithoutAPool_IsLoggedOnce_AndServedAsAnEmptyPool()
    {
        var loader = Loader();
        var driver = Start(loader, [P(1, 8, 8), P(2, 9, 9, kind: 9)], x: 8, z: 8);
        driver.objectPoolMap.RemoveAll(p => p.groupId == 9);
        Frame();
        MoveTo(200, 200);
        MoveTo(8, 8);
        Assert.Contains(Placement(1).LoadObj!, Instances[1]);
        Assert.Null(Placement(2).LoadObj);
        Assert.Single(Logged.Texts(LogType.Error), t => t.Contains("no pool of instances for the kind \"9\""));
        Assert.True(Logged.Has(LogType.Error, SceneLoadHungry.NotFound + "9"));
    }
}
