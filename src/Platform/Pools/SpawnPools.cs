using Engine;

namespace Platform.Pools;

/// <summary>The spawn pools of the running world by name: a pool joins when it wakes and leaves when it is destroyed, which frees its name.</summary>
public static class SpawnPools
{
    sealed class Registry
    {
        public readonly List<SpawnPool> Pools = new();
    }

    static List<SpawnPool> Pools => World.Current.GetSystem<Registry>().Pools;

    /// <summary>The live pool of that name, or null.</summary>
    public static SpawnPool? Get(string poolName)
    {
        foreach (var pool in Pools)
            if (pool.IsAlive() && pool.poolName == poolName) return pool;
        return null;
    }

    public static bool Contains(string poolName) => Get(poolName) is not null;

    public static int count => Pools.Count;

    internal static void Add(SpawnPool pool)
    {
        if (!Pools.Contains(pool)) Pools.Add(pool);
    }

    internal static void Remove(SpawnPool pool) => Pools.Remove(pool);
}
