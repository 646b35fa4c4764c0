using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The Lua script version records, check and download.</summary>
public class LuaUpdater
{
    static LuaUpdater? _instance;

    public static LuaUpdater instance
    {
        get => _instance ??= new LuaUpdater();
        internal set => _instance = value;
    }

    public UpdaterHandler? updaterHandler;
    public UpdaterUIModel? updaterModel;
    public bool newVersionAvailable;

    public virtual IEnumerator Initialize()
    {
        GameLog.Log("LuaUpdater: the built-in Lua version records stand");
        yield break;
    }

    /// <summary>Compares with the server's Lua version; this build has no update service, so no new version.</summary>
    public virtual IEnumerator CheckLuaUpdate()
    {
        newVersionAvailable = false;
        GameLog.Log("LuaUpdater: no Lua update in this build");
        yield break;
    }

    public virtual IEnumerator LuaUpdateRoutine()
    {
        GameLog.Log("LuaUpdater: nothing to download");
        yield break;
    }
}
