using Framework;
using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Graphics;
using NLua;
using Platform.Pools;
using TQ.Core;
using TQ.Entites;
using TQ.Profiler;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The manager through which every entity enters the world: Lua names a kind and hands a proxy table; the manager
/// instantiates the kind's object template "adapter/actors/{kind}.prefab" (loaded once into the spawn pool), attaches
/// the entity class that "EntityConfig.entityTypes" names for the kind and calls its creation step. Only entity
/// classes of the program can be named; a kind naming any other type is refused with a log line. The manager keeps
/// no list of the entities it made.
/// </summary>
public class EntityManager : UIPage
{
    public const string TAG = "EntityManager";
    public const string EntityTypesTable = "EntityConfig.entityTypes";
    public const string ActorTemplatePath = "adapter/actors/{0}.prefab";
    public const string PlayerKind = "Player";
    public const string MainPlayerKind = "MainPlayer";
    public const string CreationKind = "Creation";

    public readonly Dictionary<string, Type> componetDir = new();
    public bool isInit;
    public Camera? mainCamera;

    /// <summary>Creates the entity of a kind for Lua; "Player" and "Creation" kinds are refined by the proxy first.</summary>
    public void CreateEntity(string entityName, LuaTable? proxy)
    {
        if (string.IsNullOrEmpty(entityName) || proxy is null) return;
        using var sample = new ProfilerEx.Scope("CreateEntity", entityName);
        Init();
        LoadEntityModel(MapKind(entityName, proxy), proxy);
    }

    /// <summary>Creates an entity that exists only on the client, under the kind exactly as given.</summary>
    public void CreateLocalEntity(string entityName, LuaTable? proxy)
    {
        if (string.IsNullOrEmpty(entityName) || proxy is null) return;
        LoadEntityModel(entityName, proxy);
    }

    static string MapKind(string kind, LuaTable proxy)
    {
        if (kind == PlayerKind) return Platform.Lua.LuaTables.Get(proxy, "isMainPlayer", false) ? MainPlayerKind : PlayerKind;
        if (kind == CreationKind)
        {
            long creationType = Platform.Lua.LuaTables.Get(proxy, "creationType", 0L);
            return creationType == 0 ? CreationKind : CreationKind + creationType.ToString(CultureInfo.InvariantCulture);
        }
        return kind;
    }

    /// <summary>
    /// Reads "EntityConfig.entityTypes" once: each kind to the entity class its text names (case ignored). A name that
    /// is no entity class of the program, or a kind listed twice, is logged and left out.
    /// </summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        var table = AppFacade.luaManager?.GetLuaTable(EntityTypesTable);
        if (table is null) return;
        foreach (var key in table.Keys)
        {
            if (key is not string kind || table[key] is not string className)
            {
                GameLog.LogError(TAG, $"{EntityTypesTable}: entry {key} is not a kind naming a class");
                continue;
            }
            if (EntityTypes.Find(className) is not { } type)
            {
                GameLog.LogError(TAG, $"{EntityTypesTable}: kind \"{kind}\" names \"{className}\", which is no entity class");
                continue;
            }
            if (!componetDir.TryAdd(kind, type)) GameLog.LogError(TAG, $"{EntityTypesTable}: kind \"{kind}\" is listed twice");
        }
    }

    /// <summary>Instantiates the kind's template (loading it into the spawn pool on first use) and creates its entity.</summary>
    public void LoadEntityModel(string prefabName, LuaTable proxy)
    {
        var path = string.Format(CultureInfo.InvariantCulture, ActorTemplatePath, prefabName);
        var pool = AppFacade.spawnPool;
        if (!pool.IsAlive())
        {
            GameLog.LogError(TAG, "there is no spawn pool");
            return;
        }
        var templatePool = pool!.GetPrefabPool(path);
        if (templatePool is null)
        {
            var request = AppFacade.resManager?.LoadAsset(path, typeof(Prefab), -1);
            if (request?.res is not Prefab template)
            {
                request?.Dispose();
                GameLog.LogError("Load dropItem failed! " + prefabName);
                return;
            }
            templatePool = new PrefabPool(template, path) { loadRequest = request, preloadAmount = 0 };
            pool.CreatePrefabPool(templatePool);
        }
        var copy = EngineObject.Instantiate(templatePool.template, pool.group, false) as GameObject;
        if (!copy.IsAlive())
        {
            GameLog.LogError("主角加载失败！");
            return;
        }
        var entity = GetOrAddComponentByType(prefabName, copy!);
        if (entity is null)
        {
            GameLog.LogError(TAG, $"kind \"{prefabName}\" has no entity class in {EntityTypesTable}; its object is dropped");
            Destroy(copy!);
            return;
        }
        if (prefabName == MainPlayerKind)
        {
            if (copy!.transform.Find("MainCamera/MainCamera") is { } cameraNode) mainCamera = cameraNode.GetComponent<Camera>();
            if (copy.transform.Find("PlayerBody") is { } body) body.gameObject.GetOrAddComponent<AudioListener>();
        }
        entity.OnCreateEntity(proxy);
    }

    /// <summary>The entity component of the kind's class on the object, added when missing; none for a kind without a class.</summary>
    public Entity? GetOrAddComponentByType(string prefabName, GameObject entObj)
    {
        if (!componetDir.TryGetValue(prefabName, out var type)) return null;
        return entObj.GetComponent(type) as Entity ?? entObj.AddComponent(type) as Entity;
    }

    public void SpareFuncA() { }
    public void SpareFuncA1() { }
    public void SpareFuncA2() { }
    public void SpareFuncA3() { }
    public void SpareFuncA4() { }
    public void SpareFuncA5() { }
    public void SpareFuncB(string ps, int pi) { }
    public void SpareFuncB1(string ps, int pi) { }
    public void SpareFuncB2(string ps, int pi) { }
    public void SpareFuncB3(string ps, int pi) { }
    public void SpareFuncB4(string ps, int pi) { }
    public void SpareFuncB5(string ps, int pi) { }
    public void SpareFuncC(LuaTable luaTable) { }
    public void SpareFuncC1(LuaTable luaTable) { }
    public void SpareFuncC2(LuaTable luaTable) { }
    public void SpareFuncC3(LuaTable luaTable) { }
    public void SpareFuncC4(LuaTable luaTable) { }
    public void SpareFuncC5(LuaTable luaTable) { }
}
