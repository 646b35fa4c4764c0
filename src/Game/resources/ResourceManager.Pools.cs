using System.Numerics;
using Engine;

namespace Framework;

public static partial class ResourceManager
{
    public const string DefaultPoolName = "DefaultPool";

    static Dictionary<string, GameObjectPool>? s_Pools;
    public static GameObjectPool defaultPool = null!;
    public static float updatePoolInterval = 1f;
    static float s_LastPoolClear;

    public static Dictionary<string, GameObjectPool> pools => s_Pools ??= new Dictionary<string, GameObjectPool>(StringComparer.Ordinal);

    static void CreateDefaultPool() => defaultPool = CreatePool(DefaultPoolName, true, DisableMode.Disable, -1);

    /// <summary>Makes and registers a pool; a name already registered is refused and its pool stays.</summary>
    public static GameObjectPool CreatePool(string name, bool root, DisableMode disableMode, float cacheTime)
    {
        if (pools.ContainsKey(name)) throw new ArgumentException($"a pool named {name} already exists", nameof(name));
        var pool = new GameObjectPool(root ? name : null, disableMode, cacheTime);
        pools[name] = pool;
        return pool;
    }

    public static GameObjectPool? GetPool(string name) => pools.GetValueOrDefault(name);

    /// <summary>Destroys the pool's parked instances and forgets its name, so that the name can be used again.</summary>
    public static void DestroyPool(string name)
    {
        if (!pools.Remove(name, out var pool)) return;
        pool.Dispose();
    }

    public static void ClearPools()
    {
        foreach (var pool in pools.Values) pool.Clear();
    }

    /// <summary>Gives every frame its instantiation budget back, and runs the pools' timed clears once per interval.</summary>
    public static void UpdatePools()
    {
        InstantiateTask.currentInstantiate = 0;
        var time = now;
        if (time <= s_LastPoolClear + updatePoolInterval) return;
        s_LastPoolClear = time;
        foreach (var pool in pools.Values) pool.Update();
    }

    public static GameObject? Instantiate(string path, Transform? parent = null, bool worldPositionStays = false, float cacheTime = -1) =>
        defaultPool.Instantiate(path, parent, worldPositionStays, cacheTime);

    public static GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null, float cacheTime = -1) =>
        defaultPool.Instantiate(path, position, rotation, parent, cacheTime);

    public static BaseRequest InstantiateAsync(string path, Transform? parent = null, bool worldPositionStays = false, float cacheTime = -1) =>
        defaultPool.InstantiateAsync(path, parent, worldPositionStays, cacheTime);

    public static BaseRequest InstantiateAsync(string path, Vector3 position, Quaternion rotation, Transform? parent = null, float cacheTime = -1) =>
        defaultPool.InstantiateAsync(path, position, rotation, parent, cacheTime);

    public static void Recycle(GameObject? instance) => defaultPool.Recycle(instance);

    /// <summary>Destroys the handle's instance (which disposes the handle with it), or disposes the handle when there is none.</summary>
    public static void DestroyInstance(BaseRequest? request)
    {
        if (request is null || quitting) return;
        if (request.gameObject is { } instance && instance.IsAlive()) ObjectEx.Destroy(instance);
        else request.Dispose();
    }
}
