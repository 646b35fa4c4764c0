using Engine;
using Platform.Lua;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Owns the Lua state, starts the scripts and is the one way the program calls Lua. Every call gives nothing
/// while the scripts are not marked initialised; a failing Lua function is logged and the caller goes on.
/// Each frame it also releases, round-robin, the slots of engine objects handed to Lua that have been destroyed.
/// </summary>
public class LuaManager : UIPage
{
    public const string DestroyMessage = "ON_LUASTATE_DESTROY";

    /// <summary>A script folder (trailing "/") that replaces the version folder's; tests and tools set it.</summary>
    public static string luaScriptDir = "";

    /// <summary>The search paths under the script folder, in lookup order.</summary>
    public static string[] searchPaths = TQ.Const.LuaConst.searchPaths;

    /// <summary>The folder the scripts run from: the override, else the current version folder's "lua/".</summary>
    public static string ScriptFolder => luaScriptDir.Length > 0 ? luaScriptDir : TQ.Const.LuaConst.luaScriptDir;

    public LuaState? lua;
    public LuaFrameDriver? loop;

    /// <summary>The scripts' "routine" table; held here so its C functions live as long as the state.</summary>
    public LuaRoutines? routines;
    public float collectDestroyObjectInterval = 0.1f;
    public float curTime;
    public int collectDetroyedObjectsPerFrame = 100;
    public int m_CurrentObject = -1;

    protected override void OnWake()
    {
        var state = NewState();
        routines = LuaRoutines.Register(state, this);
        lua = state;
    }

    /// <summary>An interpreter with the game's sandbox, modules and bound classes, not started and without search paths.</summary>
    public static LuaState NewState()
    {
        var state = new LuaState { ReportError = GameLog.LogException };
        state.sandbox.WritableFolders.Add(App.persistentDataPath);
        state.sandbox.ReadableFolders.Add(App.streamingAssetsPath);
        Platform.Protobuf.PbModule.Open(state.L);
        state.L.SetTop(0);
        state.SetGlobal("KORVO_ANDROID", true);
        LuaExports.Register(state);
        return state;
    }

    /// <summary>Adds the search paths of <see cref="searchPaths"/>, in order, under the script folder.</summary>
    public static void AddSearchPaths(LuaState state)
    {
        foreach (var entry in searchPaths) state.AddSearchPath(ScriptFolder + entry + "/");
    }

    public void InitStart()
    {
        if (lua is null) return;
        foreach (var entry in searchPaths) AddSearchPath(entry);
        lua.Start();
        StartMain(lua);
    }

    /// <summary>Why "main.lua" or its "main" failed at the last start; null when both ran.</summary>
    public string? startError;

    void StartMain(LuaState state)
    {
        startError = null;
        try { state.DoFile("main.lua"); }
        catch (Exception e) when (e is LuaCallException or IOException)
        {
            GameLog.LogException(e);
            startError = e.Message;
        }
        try
        {
            using var main = state.GetFunction("main");
            if (main is null) startError ??= "main.lua gives no global function \"main\"";
            main?.Call();
        }
        catch (LuaCallException e)
        {
            GameLog.LogException(e);
            startError ??= e.Message;
        }
        loop = gameObject.AddComponent<LuaFrameDriver>();
        loop.Attach(state);
        state.delegates.RegisterDefaults();
        AdditionalBridge.RegisterIn(state.delegates);
    }

    public void AddSearchPath(string path) => lua?.AddSearchPath(ScriptFolder + path + "/");

    public object?[]? DoFile(string filename)
    {
        if (lua is null) return null;
        try { return lua.DoFile(filename); }
        catch (Exception e) when (e is LuaCallException or IOException) { GameLog.LogException(e); return null; }
    }

    public object?[]? DoString(string chunk)
    {
        if (lua is null) return null;
        try { return lua.DoString(chunk, LuaState.DefaultChunkName); }
        catch (LuaCallException e) { GameLog.LogException(e); return null; }
    }

    public LuaFunctionRef? GetFunction(string funcName)
    {
        if (!LuaResManager.initialized || lua is null || lua.IsDisposed) return null;
        return lua.GetFunction(funcName, reportMissing: true);
    }

    /// <summary>
    /// The handle that calls a function by its dotted path, made on the first call of that path and kept while
    /// this state lives; it looks the function up at each call, so a script that assigns the name anew is called
    /// anew. None before the scripts are marked initialised.
    /// </summary>
    LuaFunctionRef? Caller(string funcName)
    {
        if (!LuaResManager.initialized || lua is null || lua.IsDisposed) return null;
        if (_callersOf != lua)
        {
            foreach (var caller in _callers.Values) caller.Dispose();
            _callers.Clear();
            _callersOf = lua;
        }
        if (!_callers.TryGetValue(funcName, out var f))
        {
            f = lua.GetFunctionByPath(funcName);
            _callers[funcName] = f;
        }
        return f;
    }

    readonly Dictionary<string, LuaFunctionRef> _callers = new(StringComparer.Ordinal);
    LuaState? _callersOf;

    static void Report(LuaCallException e)
    {
        if (e is LuaFunctionMissingException) Log.Warning($"Lua function \"{e.Where}\" not found");
        else GameLog.LogException(e);
    }

    public void CallFunction(string funcName)
    {
        try { Caller(funcName)?.Call(); }
        catch (LuaCallException e) { Report(e); }
    }

    public object?[]? CallFunction(string funcName, object?[] args)
    {
        try { return Caller(funcName)?.CallWithResults(args); }
        catch (LuaCallException e) { Report(e); return null; }
    }

    public void CallFunction<T1>(string funcName, T1 a1)
    {
        try { Caller(funcName)?.Call(a1); }
        catch (LuaCallException e) { Report(e); }
    }

    public void CallFunction<T1, T2>(string funcName, T1 a1, T2 a2)
    {
        try { Caller(funcName)?.Call(a1, a2); }
        catch (LuaCallException e) { Report(e); }
    }

    public void CallFunction<T1, T2, T3>(string funcName, T1 a1, T2 a2, T3 a3)
    {
        try { Caller(funcName)?.Call(a1, a2, a3); }
        catch (LuaCallException e) { Report(e); }
    }

    public R? CallFunction<R>(string funcName)
    {
        try { return Caller(funcName) is { } f ? f.Invoke<R>() : default; }
        catch (LuaCallException e) { Report(e); return default; }
    }

    public R? CallFunction<T1, R>(string funcName, T1 a1)
    {
        try { return Caller(funcName) is { } f ? f.Invoke<T1, R>(a1) : default; }
        catch (LuaCallException e) { Report(e); return default; }
    }

    public R? CallFunction<T1, T2, R>(string funcName, T1 a1, T2 a2)
    {
        try { return Caller(funcName) is { } f ? f.Invoke<T1, T2, R>(a1, a2) : default; }
        catch (LuaCallException e) { Report(e); return default; }
    }

    public R? CallFunction<T1, T2, T3, R>(string funcName, T1 a1, T2 a2, T3 a3)
    {
        try { return Caller(funcName) is { } f ? f.Invoke<T1, T2, T3, R>(a1, a2, a3) : default; }
        catch (LuaCallException e) { Report(e); return default; }
    }

    public NLua.LuaTable? GetLuaTable(string fullPath) => lua is { IsDisposed: false } ? lua.GetTable(fullPath, reportMissing: true) : null;

    /// <summary>A request to Lua's collector (a standard option and its argument), for example 3 for the heap in KB.</summary>
    public int LuaGC(int what, int data) => lua is { IsDisposed: false } ? lua.GC((KeraLua.LuaGC)what, data) : 0;

    /// <summary>Tells the bus the state is going while it still exists, then removes the driver and the state.</summary>
    public void Close()
    {
        facade?.SendMessageCommand(DestroyMessage);
        if (loop.IsAlive()) Destroy(loop);
        loop = null;
        TQ.LuaCommand.ClearFunctions();
        lua?.Dispose();
        lua = null;
    }

    protected override void OnUpdate()
    {
        if (lua is null) return;
        curTime += Time.deltaTime;
        if (curTime <= collectDestroyObjectInterval) return;
        curTime = 0;
        CollectDestroyedObjects();
    }

    /// <summary>One sweep: the next <see cref="collectDetroyedObjectsPerFrame"/> slots, going on where the last stopped.</summary>
    public void CollectDestroyedObjects()
    {
        if (lua is null) return;
        var table = lua.objects;
        int count = table.count;
        if (count == 0) return;
        for (int i = 0; i < collectDetroyedObjectsPerFrame; i++)
        {
            if (++m_CurrentObject >= count) m_CurrentObject = 0;
            // Not before its teardown is over: its own destroy callbacks may still hand it to the scripts.
            if (table.Get(m_CurrentObject) is EngineObject { IsGone: true }) table.Release(m_CurrentObject);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        lua?.Dispose();
        lua = null;
    }
}
