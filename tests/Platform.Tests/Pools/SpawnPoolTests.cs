using System.Numerics;
using Engine;
using Platform.Pools;

namespace Platform.Tests.Pools;

/// <summary>Spawn pools run by the frame loop: preloading over frames, limits, culling, reuse and the registry of names.</summary>
public sealed class SpawnPoolTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly SpawnPool _pool;
    readonly GameObject _template;

    public SpawnPoolTests()
    {
        _pool = new GameObject("Effects").AddComponent<SpawnPool>();
        _template = new GameObject("spark");
        _template.AddComponent<SpawnCounter>();
        _template.transform.localScale = new Vector3(2, 2, 2);
        _template.SetActive(false);
    }

    public void Dispose() => _engine.Dispose();

    PrefabPool Register(Action<PrefabPool> settings)
    {
        var pool = new PrefabPool(_template);
        settings(pool);
        _pool.CreatePrefabPool(pool);
        return pool;
    }

    [Fact]
    public void PreloadOverTime_MakesItsCopiesSpreadOverThePreloadFrames()
    {
        var pool = Register(p => { p.preloadAmount = 10; p.preloadFrames = 5; p.preloadTime = true; });
        var made = new List<int> { pool.despawnedCount };
        for (int i = 0; i < 6; i++)
        {
            _engine.Step();
            made.Add(pool.despawnedCount);
        }
        Assert.Equal([0, 2, 4, 6, 8, 10, 10], made);
        Assert.True(pool.preloaded);
        Assert.All(pool.despawned, t => Assert.False(t.gameObject.activeSelf));
        Assert.All(pool.despawned, t => Assert.Same(_pool.transform, t.parent));
    }

    [Fact]
    public void PreloadAtOnce_IsDoneInsideTheRegistration()
    {
        var pool = Register(p => p.preloadAmount = 4);
        Assert.Equal((4, true), (pool.despawnedCount, pool.preloaded));
    }

    [Theory]
    [InlineData(false, 3, false)]
    [InlineData(true, 3, true)]
    public void LimitThree_RefusesAFourth_OrTakesBackTheOldest(bool fifo, int expectedTotal, bool fourthSpawned)
    {
        var pool = Register(p => { p.preloadAmount = 0; p.limitInstances = true; p.limitAmount = 3; p.limitFIFO = fifo; });
        var first = _pool.Spawn("spark");
        _pool.Spawn("spark");
        _pool.Spawn("spark");

        var fourth = _pool.Spawn("spark");

        Assert.Equal(fourthSpawned, fourth is not null);
        Assert.Equal(expectedTotal, pool.totalCount);
        Assert.Equal(3, pool.spawnedCount);
        if (fifo)
        {
            Assert.Same(first, fourth);
            Assert.Equal(2, first!.GetComponent<SpawnCounter>()!.spawned);
        }
    }

    [Fact]
    public void CullDespawned_TrimsTowardsThePreloadAmount_AtMostCullMaxPerPass()
    {
        var pool = Register(p => { p.preloadAmount = 2; p.cullDespawned = true; p.cullMaxPerPass = 3; p.cullDelay = 1; });
        var copies = Enumerable.Range(0, 10).Select(_ => _pool.Spawn("spark")!).ToList();
        foreach (var copy in copies) _pool.Despawn(copy);
        Assert.Equal(10, pool.despawnedCount);

        var afterPasses = new List<int>();
        for (int pass = 0; pass < 4; pass++)
        {
            _engine.Step(5, 0.21f);
            afterPasses.Add(pool.totalCount);
        }
        Assert.Equal([7, 4, 2, 2], afterPasses);
    }

    [Fact]
    public void DespawnedCopy_ComesBackOnTheNextSpawn_Reset()
    {
        Register(p => p.preloadAmount = 0);
        var parent = new GameObject("hand").transform;
        var copy = _pool.Spawn("spark", new Vector3(1, 2, 3), Quaternion.Identity, parent)!;
        copy.localScale = new Vector3(5, 5, 5);
        copy.position = new Vector3(9, 9, 9);
        _pool.Despawn(copy);
        Assert.False(copy.gameObject.activeSelf);
        Assert.False(_pool.IsSpawned(copy));
        Assert.Same(_pool.transform, copy.parent);

        var again = _pool.Spawn("spark", new Vector3(4, 5, 6), Quaternion.Identity)!;

        Assert.Same(copy, again);
        Assert.True(again.gameObject.activeSelf);
        Assert.True(_pool.IsSpawned(again));
        Assert.Equal((new Vector3(4, 5, 6), new Vector3(2, 2, 2)), (again.position, again.localScale));
        var counter = again.GetComponent<SpawnCounter>()!;
        Assert.Equal((2, 1), (counter.spawned, counter.despawned));
    }

    [Fact]
    public void DelayedDespawn_ParksTheCopyOnceTheTimeHasPassed()
    {
        Register(p => p.preloadAmount = 0);
        var copy = _pool.Spawn("spark")!;
        _pool.Despawn(copy, 0.5f);
        _engine.Step(1, 0.25f);
        Assert.True(_pool.IsSpawned(copy));
        _engine.Step(2, 0.25f);
        Assert.False(_pool.IsSpawned(copy));
    }

    [Fact]
    public void ClearUnused_RemovesOnlyTheTemplatePoolsWithoutCopiesInUse()
    {
        var idle = new GameObject("idle");
        idle.SetActive(false);
        _pool.CreatePrefabPool(new PrefabPool(idle) { preloadAmount = 2 });
        var request = new Disposable();
        _pool.CreatePrefabPool(new PrefabPool(idle, "idle-with-request") { preloadAmount = 1, loadRequest = request });
        Register(p => p.preloadAmount = 0);
        _pool.Spawn("spark");

        _pool.ClearUnusedPrefabPools();

        Assert.Equal(["spark"], _pool.prefabPools.Keys);
        Assert.True(request.disposed);
    }

    [Fact]
    public void SpawnByTemplate_MakesItsPool_AndSpawnOfAnUnknownNameGivesNone()
    {
        var copy = _pool.Spawn(_template, Vector3.One, Quaternion.Identity);
        Assert.NotNull(copy);
        Assert.True(_pool.HasPrefabPool("spark"));
        Assert.Null(_pool.Spawn("nothing"));
    }

    [Fact]
    public void DestroyingAPool_FreesItsName()
    {
        Assert.Same(_pool, SpawnPools.Get("Effects"));
        EngineObject.Destroy(_pool.gameObject);
        _engine.Step();
        Assert.Null(SpawnPools.Get("Effects"));
        var again = new GameObject("Effects").AddComponent<SpawnPool>();
        Assert.Same(again, SpawnPools.Get("Effects"));
    }

    sealed class Disposable : IDisposable
    {
        public bool disposed;
        public void Dispose() => disposed = true;
    }
}

public sealed class SpawnCounter : Script
{
    public int spawned, despawned;
    void OnSpawned() => spawned++;
    void OnDespawned() => despawned++;
}
