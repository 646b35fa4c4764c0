using System.Numerics;
using Engine;
using Engine.Assets;
using Framework;

namespace Game.Tests.Resources;

public sealed class InstantiationTests : LoaderFixture
{
    [Fact]
    public void ElevenAsyncInstantiationsInOneFrame_TenNowAndOneTheNextFrame()
    {
        var requests = Enumerable.Range(0, 11).Select(_ => ResourceManager.InstantiateAsync(Hero)).ToList();
        for (int i = 0; i < 30 && !requests[0].isDone; i++) Frames();
        Assert.Equal(10, requests.Count(r => r.isDone));
        Frames();
        Assert.All(requests, r => Assert.NotNull(r.gameObject));
        Assert.All(requests, r => Assert.Equal("Hero", r.gameObject!.name));
    }

    [Fact]
    public void SyncWait_OnAnInstantiationWaitingForItsSlot_FinishesWithinTheCall()
    {
        using var template = ResourceManager.LoadAsset(Hero, typeof(Prefab));
        ResourceManager.maxInstantiatePerFrame = 0;
        var request = ResourceManager.InstantiateAsync(Hero);
        Frames(2);
        Assert.False(request.isDone);
        request.WaitForLoad();
        Assert.NotNull(request.gameObject);
    }

    [Fact]
    public void Recycled_ComeBackLastInFirstOut_WithTheirOwnHandles()
    {
        var made = Enumerable.Range(0, 3).Select(_ => ResourceManager.Instantiate(Hero)!).ToList();
        var handles = made.Select(GameObjectPool.FindRequest).ToList();
        foreach (var go in made) ResourceManager.Recycle(go);
        Assert.All(made, go => Assert.False(go.activeInHierarchy));

        var again = ResourceManager.InstantiateAsync(Hero);
        Assert.Same(handles[2], again);
        Assert.True(again.isDone);
        Assert.Same(made[1], ResourceManager.Instantiate(Hero));
        Assert.Same(made[0], ResourceManager.Instantiate(Hero));
        Assert.True(made[0].activeInHierarchy);
        Assert.NotSame(made[0], ResourceManager.Instantiate(Hero));
    }

    [Fact]
    public void RecyclingTwice_ParksOnce()
    {
        var go = ResourceManager.Instantiate(Hero)!;
        ResourceManager.Recycle(go);
        ResourceManager.Recycle(go);
        Assert.Same(go, ResourceManager.Instantiate(Hero));
        Assert.NotSame(go, ResourceManager.Instantiate(Hero));
    }

    [Fact]
    public void ChildPath_InstantiatesOnlyThatChild_AndParksItUnderItsOwnPath()
    {
        var head = ResourceManager.Instantiate(Hero + ":Body/Head", new Vector3(1, 0, 0), Quaternion.Identity)!;
        Assert.Equal("Head", head.name);
        Assert.Equal(0, head.transform.childCount);
        Assert.Equal(new Vector3(1, 0, 0), head.transform.position);
        Assert.Equal(Hero, GameObjectPool.FindRequest(head)!.path);

        ResourceManager.Recycle(head);
        var whole = ResourceManager.Instantiate(Hero)!;
        Assert.NotSame(head, whole);
        Assert.Equal("Hero", whole.name);
        Assert.Same(head, ResourceManager.Instantiate(Hero + ":Body/Head"));

        Assert.Null(ResourceManager.Instantiate(Hero + ":No/Such"));
    }

    [Fact]
    public void FailedSyncInstantiation_ReturnsNothing_AndLetsTheFailedTemplateGo()
    {
        using var log = new CapturedLog();
        Assert.Null(ResourceManager.Instantiate("gui/prefabs/missing.prefab"));
        Assert.True(log.Has(LogType.Error, "file not exist"));
        Frames(1, 2f);
        Assert.Empty(AssetMananger.taskes);
    }

    [Fact]
    public void DestroyedInstance_ReleasesItsTaskTemplateAndBundle()
    {
        var request = ResourceManager.InstantiateAsync(Hero);
        Frames(10);
        var go = request.gameObject!;
        ResourceManager.DestroyInstance(request);
        Frames();
        Assert.True(request.disposed);
        Frames(1, 2f);
        Frames(1, 2f);
        Assert.Empty(AssetMananger.taskes);
        Assert.Empty(BundleManager.taskes);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void DoNotRecycleMarker_InAChild_DestroysInsteadOfParking()
    {
        var go = ResourceManager.Instantiate(Once)!;
        ResourceManager.Recycle(go);
        Assert.True(go.IsDestroyed);
        Assert.NotSame(go, ResourceManager.Instantiate(Once));
    }

    [Fact]
    public void TimedPool_DestroysParkedInstancesAfterItsCacheTime_AndTheDefaultPoolNever()
    {
        var pool = ResourceManager.CreatePool("timed", false, DisableMode.Disable, 5f);
        var timed = pool.Instantiate(Hero)!;
        var kept = ResourceManager.Instantiate(Hero)!;
        pool.Recycle(timed);
        ResourceManager.Recycle(kept);
        Frames(1, 2f);
        Frames(1, 2f);
        Assert.False(timed.IsDestroyed);
        Frames(1, 2f);
        Assert.True(timed.IsDestroyed);
        Frames(10, 2f);
        Assert.False(kept.IsDestroyed);

        ResourceManager.ClearPools();
        Assert.True(kept.IsDestroyed);
    }

    [Theory]
    [InlineData(DisableMode.Disable)]
    [InlineData(DisableMode.Position)]
    [InlineData(DisableMode.Scale)]
    public void PoolWithoutRoot_ParksByItsMode_AndUnparks(DisableMode mode)
    {
        var pool = ResourceManager.CreatePool("modes", false, mode, -1);
        var go = pool.Instantiate(Hero)!;
        pool.Recycle(go);
        var parked = (go.activeSelf, go.transform.localPosition, go.transform.localScale);
        var expected = mode switch
        {
            DisableMode.Disable => (false, Vector3.Zero, Vector3.One),
            DisableMode.Position => (true, GameObjectPool.INVALID_POSITION, Vector3.One),
            _ => (true, Vector3.Zero, Vector3.Zero),
        };
        Assert.Equal(expected, parked);
        Assert.Same(go, pool.Instantiate(Hero));
        Assert.Equal((true, Vector3.Zero, Vector3.One), (go.activeSelf, go.transform.localPosition, go.transform.localScale));
    }

    [Fact]
    public void PoolWithRoot_ParksUnderItsRoot_AndMovesTakenInstancesOut()
    {
        var parent = new GameObject("parent").transform;
        var go = ResourceManager.Instantiate(Hero, parent)!;
        ResourceManager.Recycle(go);
        var root = ResourceManager.defaultPool.root!;
        Assert.Same(root, go.transform.parent);
        Assert.Equal(ResourceManager.DefaultPoolName, root.name);
        Assert.False(root.gameObject.activeSelf);
        Assert.Same(go, ResourceManager.Instantiate(Hero, parent));
        Assert.Same(parent, go.transform.parent);
        Assert.True(go.activeInHierarchy);
    }

    [Fact]
    public void DestroyPool_DestroysItsInstances_AndFreesTheName()
    {
        var pool = ResourceManager.CreatePool("named", false, DisableMode.Disable, -1);
        Assert.Throws<ArgumentException>(() => ResourceManager.CreatePool("named", true, DisableMode.Scale, 1));
        Assert.Same(pool, ResourceManager.GetPool("named"));
        var go = pool.Instantiate(Hero)!;
        pool.Recycle(go);
        ResourceManager.DestroyPool("named");
        Assert.True(go.IsDestroyed);
        Assert.Null(ResourceManager.GetPool("named"));
        Assert.NotSame(pool, ResourceManager.CreatePool("named", false, DisableMode.Disable, -1));
    }

    [Fact]
    public void Recycle_OfAnObjectWithoutHandle_DestroysIt_AndOfAFailedHandle_DisposesIt()
    {
        var plain = new GameObject("plain");
        ResourceManager.Recycle(plain);
        Assert.True(plain.IsDestroyed);

        var failed = ResourceManager.InstantiateAsync("gui/prefabs/missing.prefab");
        Frames(5);
        Assert.True(failed.isError);
        ResourceManager.defaultPool.Recycle(failed);
        Assert.True(failed.disposed);
    }

    [Fact]
    public void WhileQuitting_RecycleAndClearsDoNothing()
    {
        var go = ResourceManager.Instantiate(Hero)!;
        ResourceManager.Recycle(go);
        ResourceManager.quitting = true;
        ResourceManager.ClearPools();
        ResourceManager.Recycle(ResourceManager.Instantiate(Hero));
        Assert.False(go.IsDestroyed);
    }
}
