namespace TQ.Mgr;

/// <summary>Holds the flag that says the Lua scripts are initialised; until it is set, calls into Lua give nothing.</summary>
public class LuaResManager : TQ.Core.UIPage
{
    public static bool initialized;

    /// <summary>Starts the scripts once; the flag is set only after "main" has run.</summary>
    public static void SignLuaScriptAsInited(object? src)
    {
        if (initialized) return;
        TQ.AppFacade.luaManager?.InitStart();
        initialized = true;
    }

    public static void LuaScriptDestroyed(object? src) => initialized = false;
}
