using Engine;
using NLua;

namespace Framework;

/// <summary>
/// The asset table: one shared task per (path, type). The table holds each task's first reference and gives it
/// back in a sweep, at most once a second, once the task's cache time has passed since its last handle went.
/// </summary>
public static class AssetMananger
{
    public static float shortCacheTime = 60f;
    public static float longCacheTime = 600f;
    public static float updateCacheInterval = 1f;
    static float s_LastSweep;
    public static readonly Dictionary<TaskKey, AssetTask> taskes = new();
    static readonly List<TaskKey> s_Removals = new();

    public static BaseRequest Load(string path, bool async, Type type, float cacheTime)
    {
        if (!AssetPath.IsSafe(path, "AssetMananger.Load")) return Refused(path, type);
        var key = new TaskKey(path, type);
        if (!taskes.TryGetValue(key, out var task))
        {
            task = AssetTask.Create(path, type);
            taskes[key] = task;
            task.Load(async);
        }
        else if (!async && !task.isDone) task.WaitForLoad();
        task.SetCache(cacheTime);
        return new BaseRequest(task);
    }

    /// <summary>A handle on a task outside the table, failed at once: a refused path is never looked up.</summary>
    static BaseRequest Refused(string path, Type type)
    {
        var task = AssetTask.Create(path ?? "", type);
        task.SetError("path refused");
        var request = new BaseRequest(task);
        task.Release();
        return request;
    }

    public static AssetTask? FindTask(string path, Type type) => taskes.GetValueOrDefault(new TaskKey(path, type));

    /// <summary>Whether any task of the table is still loading.</summary>
    public static bool isLoading
    {
        get
        {
            foreach (var task in taskes.Values)
                if (!task.isDone) return true;
            return false;
        }
    }

    /// <summary>The per-frame step: the sweep, at most once per <see cref="updateCacheInterval"/>.</summary>
    public static void Update() => UpdateTaskes(false);

    public static void ClearMemory() => UpdateTaskes(true);

    public static void UpdateTaskes(bool force)
    {
        var now = ResourceManager.now;
        if (!force && now < s_LastSweep + updateCacheInterval) return;
        s_LastSweep = now;
        foreach (var (key, task) in taskes)
        {
            if (task.refCount == 1 && (force || now > task.lastUseTime + task.cacheTime))
            {
                s_Removals.Add(key);
                task.Release();
            }
            else if (task.refCount <= 0) s_Removals.Add(key);
        }
        foreach (var key in s_Removals) taskes.Remove(key);
        s_Removals.Clear();
    }

    public static void ForceClearAllAssetTask()
    {
        // Clearing runs the callbacks of unfinished loads, which may load again: walk a copy.
        var all = taskes.Values.ToArray();
        taskes.Clear();
        foreach (var task in all) task.ForceClear();
    }

    public static void ForceClearAllWhiteOutsideAssetTask(LuaTable? whiteListInfo)
    {
        if (whiteListInfo is null) return;
        var names = WhiteList.Read(whiteListInfo);
        var cleared = new List<AssetTask>();
        foreach (var (key, task) in taskes)
        {
            if (WhiteList.Keeps(task.path, names))
            {
                Log.Info(string.Format("清理AssetTask,白名单={0}", task.path));
                continue;
            }
            cleared.Add(task);
            s_Removals.Add(key);
        }
        foreach (var key in s_Removals) taskes.Remove(key);
        s_Removals.Clear();
        foreach (var task in cleared) task.ForceClear();
    }

    /// <summary>Forgets the table without releasing anything, for a run in a new engine world.</summary>
    internal static void Restart()
    {
        shortCacheTime = 60f;
        longCacheTime = 600f;
        updateCacheInterval = 1f;
        s_LastSweep = 0;
        taskes.Clear();
        s_Removals.Clear();
    }
}
