using Platform.Pools;
using TQ.Core;
using TQ.Mgr;

namespace TQ;

/// <summary>
/// The one facade of the run: registers the base commands, binds the names Lua asks for to the Lua command,
/// calls into Lua and gives static access to the managers.
/// </summary>
public class AppFacade : FrameworkFacade
{
    static LuaManager? _luaMgr;
    static UIManager? _uiMgr;
    static ResourcesManager? _resMgr;
    static GameManager? _gameMgr;
    static SpawnPool? _spawnPool;
    static EntityManager? _entityMgr;
    static RenderManager? _renderMgr;
    static CutsceneManager? _cutsceneMgr;
    static AudioManager? _audioMgr;
    static DropItemManager? _dropItemManager;
    static BatchManager? _batManager;
    static AndroidReceiver? _androidReceiver;
    static SDKManager? _sdkManager;

    public AppFacade() => RegisterBaseCommand();

    /// <summary>The facade of the run, made on first use; none when another facade type was stored.</summary>
    public static new AppFacade? instance
    {
        get
        {
            Facade.instance ??= new AppFacade();
            return Facade.instance as AppFacade;
        }
    }

    public static LuaManager? luaManager => Cached(ref _luaMgr);
    public static ResourcesManager? resManager => Cached(ref _resMgr);
    public static UIManager? uiManager => Cached(ref _uiMgr);

    /// <summary>The game manager component (the facade's instance member of this name is its object).</summary>
    public static new GameManager? gameManager => Cached(ref _gameMgr);
    public static EntityManager? entityManager => Cached(ref _entityMgr);
    public static RenderManager? renderManager => Cached(ref _renderMgr);
    public static CutsceneManager? cutsceneManager => CachedPlain(ref _cutsceneMgr);
    public static AudioManager? audioManager => Cached(ref _audioMgr);
    public static DropItemManager? dropItemManager => Cached(ref _dropItemManager);
    public static BatchManager? batchManager => Cached(ref _batManager);
    public static SpawnPool? spawnPool => Cached(ref _spawnPool);
    public static AndroidReceiver? androidReceiver => Cached(ref _androidReceiver);

    /// <summary>The SDK hooks' manager, once a method patch registers one; the start-up set has none.</summary>
    public static SDKManager? sdkManager => Cached(ref _sdkManager);

    internal static void ClearAppCaches()
    {
        _luaMgr = null;
        _uiMgr = null;
        _resMgr = null;
        _gameMgr = null;
        _spawnPool = null;
        _entityMgr = null;
        _renderMgr = null;
        _cutsceneMgr = null;
        _audioMgr = null;
        _dropItemManager = null;
        _batManager = null;
        _androidReceiver = null;
        _sdkManager = null;
    }

    protected virtual void RegisterBaseCommand()
    {
        RegisterCommand(StartUpMessage, typeof(StartUpCommand));
        RegisterCommand(EnterSceneMessage, typeof(EnterSceneCommand));
        RegisterCommand("showFPS", typeof(ShowFPSCommand));
    }

    /// <summary>Binds each name to the Lua command; a name bound to another command is rebound and its listeners go quiet.</summary>
    public void RegisterLuaCommand(string[] cmdNames)
    {
        foreach (var name in cmdNames) RegisterCommand(name, typeof(LuaCommand));
    }

    /// <summary>The form Lua calls, with an array table of names; entries that are not text are skipped with a log line.</summary>
    public void RegisterLuaCommand(NLua.LuaTable cmdNames)
    {
        foreach (var value in cmdNames.Values)
        {
            if (value is string name) RegisterCommand(name, typeof(LuaCommand));
            else Engine.Log.Error($"RegisterLuaCommand: {value} is not a message name");
        }
    }

    public void CallLua(string funcName) => luaManager?.CallFunction(funcName);

    public override void CallLua<T>(string funcName, T arg1) => luaManager?.CallFunction(funcName, arg1);

    public void CallLua<T1, T2>(string funcName, T1 arg1, T2 arg2) => luaManager?.CallFunction(funcName, arg1, arg2);

    public void CallLua<T1, T2, T3>(string funcName, T1 arg1, T2 arg2, T3 arg3) => luaManager?.CallFunction(funcName, arg1, arg2, arg3);

    public R? CallLua<R>(string funcName) => luaManager is { } m ? m.CallFunction<R>(funcName) : default;

    public R? CallLua<T1, R>(string funcName, T1 arg1) => luaManager is { } m ? m.CallFunction<T1, R>(funcName, arg1) : default;

    public R? CallLua<T1, T2, R>(string funcName, T1 arg1, T2 arg2) => luaManager is { } m ? m.CallFunction<T1, T2, R>(funcName, arg1, arg2) : default;

    public R? CallLua<T1, T2, T3, R>(string funcName, T1 arg1, T2 arg2, T3 arg3) => luaManager is { } m ? m.CallFunction<T1, T2, T3, R>(funcName, arg1, arg2, arg3) : default;
}
