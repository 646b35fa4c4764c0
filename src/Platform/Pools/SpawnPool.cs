using System.Numerics;
using Engine;

namespace Platform.Pools;

/// <summary>
/// A named set of template pools (<see cref="PrefabPool"/>, keyed by template name or the key they were given) on one
/// object, which parents every parked copy. Each frame it makes the copies its pools preload over time, culls idle
/// copies and despawns the copies whose delayed despawn is due. Spawned copies get "OnSpawned" and despawned ones
/// "OnDespawned" sent to their components; a despawned copy is inactive, so its effects stop.
/// </summary>
public class SpawnPool : Script
{
    readonly Dictionary<string, PrefabPool> _pools = new(StringComparer.Ordinal);
    readonly List<(Transform instance, Transform? parent, float due)> _delayed = new();
    readonly List<string> _scratch = new();

    /// <summary>The name the registry knows it by: its object's name unless set.</summary>
    public string poolName
    {
        get => _poolName ?? gameObject.name;
        set => _poolName = value;
    }

    string? _poolName;

    /// <summary>Spawned copies without a parent take scale one under the pool, matching the pool's scale.</summary>
    public bool matchPoolScale;
    public bool matchPoolLayer;

    /// <summary>The parent of parked copies and of copies spawned without one.</summary>
    public Transform group => transform;

    public IReadOnlyDictionary<string, PrefabPool> prefabPools => _pools;

    protected override void OnWake() => SpawnPools.Add(this);

    protected override void OnDestroyed()
    {
        SpawnPools.Remove(this);
        foreach (var pool in _pools.Values) pool.SelfDestruct();
        _pools.Clear();
    }

    protected override void OnUpdate()
    {
        float now = Time.time;
        foreach (var pool in _pools.Values) pool.Tick(now);
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (instance, parent, due) = _delayed[i];
            if (due > now) continue;
            _delayed.RemoveAt(i);
            if (instance.IsAlive()) Despawn(instance, parent);
        }
    }

    /// <summary>Adds a template pool (its key must be free) and starts its preloading.</summary>
    public void CreatePrefabPool(PrefabPool pool)
    {
        if (_pools.ContainsKey(pool.key)) throw new ArgumentException($"spawn pool {poolName} already has a pool for {pool.key}", nameof(pool));
        pool.spawnPool = this;
        _pools[pool.key] = pool;
        pool.StartPreload();
    }

    public PrefabPool? GetPrefabPool(string key) => _pools.GetValueOrDefault(key);

    public bool HasPrefabPool(string key) => _pools.ContainsKey(key);

    /// <summary>A copy of the template of that key at the pool's place; null (and a logged warning) when there is no such pool or it is at its limit.</summary>
    public Transform? Spawn(string key) => Spawn(key, Vector3.Zero, Quaternion.Identity, null);

    public Transform? Spawn(string key, Vector3 position, Quaternion rotation) => Spawn(key, position, rotation, null);

    public Transform? Spawn(string key, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (_pools.TryGetValue(key, out var pool)) return pool.Spawn(position, rotation, parent);
        Log.Warning($"spawn pool {poolName}: no pool for {key}");
        return null;
    }

    /// <summary>A copy of <paramref name="template"/>, making a pool for it (keyed by its name) when there is none.</summary>
    public Transform? Spawn(EngineObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!_pools.TryGetValue(template.name, out var pool)) CreatePrefabPool(pool = new PrefabPool(template));
        return pool.Spawn(position, rotation, parent);
    }

    /// <summary>Parks a copy of this pool under the pool (or <paramref name="parent"/>); a copy it does not hold in use is left alone.</summary>
    public void Despawn(Transform instance, Transform? parent = null)
    {
        foreach (var pool in _pools.Values)
            if (pool.Despawn(instance, parent)) return;
        Log.Warning($"spawn pool {poolName}: {instance.name} is not a copy in use of this pool");
    }

    /// <summary>Parks the copy once <paramref name="seconds"/> of game time have passed.</summary>
    public void Despawn(Transform instance, float seconds, Transform? parent = null)
    {
        if (seconds <= 0) Despawn(instance, parent);
        else _delayed.Add((instance, parent, Time.time + seconds));
    }

    public bool IsSpawned(Transform? instance)
    {
        if (!instance.IsAlive()) return false;
        foreach (var pool in _pools.Values)
            if (pool.IsSpawned(instance)) return true;
        return false;
    }

    /// <summary>Removes the template pools that have no copy in use, destroying their parked copies.</summary>
    public void ClearUnusedPrefabPools()
    {
        _scratch.Clear();
        foreach (var (key, pool) in _pools)
            if (pool.spawnedCount == 0) _scratch.Add(key);
        foreach (var key in _scratch) DestroyPrefabPool(key);
    }

    /// <summary>Removes every template pool, destroying its copies in use as well.</summary>
    public void ForceClear()
    {
        _scratch.Clear();
        _scratch.AddRange(_pools.Keys);
        foreach (var key in _scratch) DestroyPrefabPool(key);
        _delayed.Clear();
    }

    public void DestroyPrefabPool(string key)
    {
        if (_pools.Remove(key, out var pool)) pool.SelfDestruct();
    }
}
