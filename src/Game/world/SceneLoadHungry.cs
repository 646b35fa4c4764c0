using Engine;
using TQ.Utility;

namespace TQ.SceneLoad;

/// <summary>
/// The loader that never makes instances: it takes them from the pools of their kind and, when a pool is dry,
/// from a loaded placement of the same kind that the last pass left <c>Old</c>. A kind without a pool is logged
/// once and served as an empty pool.
/// </summary>
public sealed class SceneLoadHungry : SceneLoadBase
{
    public const string NotFound = "还是没找到";

    readonly HashSet<string> _reportedMissingPools = new();

    public override bool OnShow(SceneObject obj, Transform? parent)
    {
        if (obj.LoadObj is null)
        {
            var instance = Load(obj.TargetInfo.ResPath);
            if (instance is null && FindOldSceneObject(obj.TargetInfo.ResPath) is { } old)
            {
                instance = old.LoadObj;
                old.OnHide();
                old.Flag = SceneObject.CreateFlag.None;
            }
            if (instance is null) GameLog.LogError(NotFound + obj.TargetInfo.ResPath);
            else obj.LoadObj = instance;
        }
        obj.OnShow(null);
        return true;
    }

    public override void OnHide(SceneObject obj)
    {
        var instance = obj.LoadObj;
        if (instance is null) return;
        UnLoad(obj.TargetInfo.ResPath, instance);
        obj.OnHide();
    }

    public GameObject? Load(string path)
    {
        if (m_Cache is null) return null;
        return Pool(path)?.Load();
    }

    public void UnLoad(string path, GameObject instance)
    {
        if (m_Cache is null) return;
        if (Pool(path) is { } pool) pool.UnLoad(instance);
        else if (instance.IsAlive()) instance.SetActive(false);
    }

    CacheBase? Pool(string path)
    {
        if (m_Cache!.TryGetValue(path, out var pool)) return pool;
        if (_reportedMissingPools.Add(path)) GameLog.LogError($"{name}: no pool of instances for the kind \"{path}\"; its placements stay empty");
        return null;
    }

    /// <summary>
    /// Takes the first loaded placement of the kind that is <c>Old</c> and holds an instance out of the loaded list, to
    /// hand that instance over. One without an instance (the asking placement itself, when the show routine runs
    /// after the pass marked it <c>Old</c>) has nothing to give and is passed over.
    /// </summary>
    public SceneObject? FindOldSceneObject(string resPath)
    {
        var list = m_LoadedObjectLinkedList;
        if (list is null) return null;
        for (var node = list.First; node is not null; node = node.Next)
        {
            var obj = node.Value;
            if (obj.Flag == SceneObject.CreateFlag.Old && obj.TargetInfo.ResPath == resPath && obj.LoadObj is not null)
            {
                list.Remove(node);
                return obj;
            }
        }
        return null;
    }
}
