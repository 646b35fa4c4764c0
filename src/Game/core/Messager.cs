using Game.util;
using NLua;
using TQ.Utility;

namespace TQ.Core;

/// <summary>
/// The crowd event hub: callback chains keyed by a 64-bit event id, one argument kind per id (a Lua table, a
/// crowd record or a number). Chains are immutable delegates, so a broadcast calls the chain it started with.
/// Ids in use: 35 create, 36 created, 37 hit, 38 died, 39 destroy, 40 animator destroyed, 41 tapped, 42 attack,
/// 9527 left the map.
/// </summary>
public static class Messager
{
    public const long CROWD_CREATE = 35;
    public const long CROWD_CREATED = 36;
    public const long CROWD_HIT = 37;
    public const long CROWD_DIED = 38;
    public const long CROWD_DESTROY = 39;
    public const long MESH_ANIMATOR_DESTROYED = 40;
    public const long CROWD_TAPPED = 41;
    public const long CROWD_ATTACK = 42;
    public const long LEAVE_MAP = 9527;

    static readonly Dictionary<long, Delegate?> eventTable = new();

    public static void AddLuaTable(long id, MCallback<LuaTable>? callback) => Add(id, callback);
    public static void AddLuaMowData(long id, MCallback<LuaMowData>? callback) => Add(id, callback);
    public static void AddMeshAnimator(long id, MCallback<long>? callback) => Add(id, callback);

    public static void RemoveLuaTable(long id, MCallback<LuaTable>? callback) => Remove(id, callback);
    public static void RemoveLuaMowData(long id, MCallback<LuaMowData>? callback) => Remove(id, callback);
    public static void RemoveMeshAnimator(long id, MCallback<long>? callback) => Remove(id, callback);

    public static void BroadcastLuaTable(long id, LuaTable? arg) => Broadcast(id, arg!);
    public static void BroadcastLuaMowData(long id, LuaMowData? arg) => Broadcast(id, arg!);
    public static void BroadcastMeshAnimator(long id, long arg) => Broadcast(id, arg);

    public static void Clear() => eventTable.Clear();

    static void Add<T>(long id, MCallback<T>? callback)
    {
        if (!OnListenerAdding(id, callback)) return;
        eventTable[id] = Delegate.Combine(eventTable[id], callback);
    }

    static bool OnListenerAdding(long id, Delegate? callback)
    {
        if (!eventTable.TryGetValue(id, out var entry)) eventTable[id] = entry = null;
        if (callback is null || entry is null) return true;
        if (entry.GetType() == callback.GetType()) return true;
        GameLog.LogError(id + " 消息参数" + KindName(entry.GetType()) + "类型不一致, 应该为： " + KindName(callback.GetType()) + "\n");
        return false;
    }

    static void Remove<T>(long id, MCallback<T>? callback)
    {
        if (!eventTable.TryGetValue(id, out var entry)) return;
        if (entry is null)
        {
            GameLog.LogWarning(id + " 消息没有回调方法! \n");
            return;
        }
        if (callback is null) return;
        if (entry.GetType() != callback.GetType())
        {
            GameLog.LogError(id + " 消息回调参数类型不一致，应该为：" + KindName(callback.GetType()) + "\n");
            return;
        }
        var rest = Delegate.Remove(entry, callback);
        if (rest is null) eventTable.Remove(id);
        else eventTable[id] = rest;
    }

    static void Broadcast<T>(long id, T arg)
    {
        if (!eventTable.TryGetValue(id, out var entry)) return;
        if (entry is not MCallback<T> chain)
        {
            GameLog.LogWarning("Message LogError: " + id + " 消息的回调方法为空!\n");
            return;
        }
        // A failing listener (usually a script) ends this broadcast; the hub and the caller go on.
        try { chain(arg); }
        catch (Exception e) { GameLog.LogError($"crowd event {id}: a listener failed: {e.Message}"); }
    }

    /// <summary>"MCallback&lt;LuaTable&gt;" rather than the runtime's "MCallback`1".</summary>
    static string KindName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name[..type.Name.IndexOf('`')];
        return name + "<" + string.Join(",", type.GetGenericArguments().Select(KindName)) + ">";
    }
}
