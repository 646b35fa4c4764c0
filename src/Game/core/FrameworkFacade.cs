using Engine;
using TQ.Core;
using TQ.Mgr;
using TQ.Net;
using TQ.Network;

namespace TQ;

/// <summary>The facade layer with the framework managers' accessors.</summary>
public class FrameworkFacade : Facade
{
    public const string StartUpMessage = "START_UP";
    public const string EnterSceneMessage = "ENTER_SCENE";
    public const string ChangeSceneMessage = "CHANGE_SCENE";

    static NetworkManager? _netMgr;
    static AsyncRequestManager? _asyncMgr;
    static InputManager? _inputMgr;
    static SocketManager? _socketMgr;
    static AreaManager? _areaMgr;
    static PerformanceManager? _perfMgr;
    static FootstepsManager? _footstepsMgr;
    static SQliteManager? _sqliteManager;

    public static NetworkManager? netManager => Cached(ref _netMgr);
    public static AsyncRequestManager? asyncManager => Cached(ref _asyncMgr);
    public static InputManager? inputManager => CachedPlain(ref _inputMgr);
    public static SocketManager? socketManager => Cached(ref _socketMgr);
    public static AreaManager? areaManager => Cached(ref _areaMgr);
    public static PerformanceManager? perfManager => Cached(ref _perfMgr);
    public static FootstepsManager? footstepsManager => Cached(ref _footstepsMgr);

    /// <summary>The chat-record database the scripts registered as a manager, if they did.</summary>
    public static SQliteManager? sqliteManager => CachedPlain(ref _sqliteManager);

    /// <summary>Runs the start-up command, then unbinds it, so the manager set is built once per run.</summary>
    public void StartUp()
    {
        SendMessageCommand(StartUpMessage);
        RemoveCommand(StartUpMessage);
    }

    public void EnterScene() => SendMessageCommand(EnterSceneMessage);

    /// <summary>Asks the listener of "CHANGE_SCENE" to load the scene.</summary>
    public void ChangeScene(string tgtName) => SendMessageCommand(ChangeSceneMessage, tgtName);

    /// <summary>Forgets the cached managers (for a new manager object, as in each test's fresh engine).</summary>
    internal static void ClearCaches()
    {
        _netMgr = null;
        _asyncMgr = null;
        _inputMgr = null;
        _socketMgr = null;
        _areaMgr = null;
        _perfMgr = null;
        _footstepsMgr = null;
        _sqliteManager = null;
        AppFacade.ClearAppCaches();
    }

    /// <summary>The registered component manager of that type, looked up again whenever the cached one is gone.</summary>
    protected static T? Cached<T>(ref T? cache) where T : Component
    {
        if (!cache.IsAlive()) cache = instance?.GetManager<T>();
        return cache;
    }

    /// <summary>The registered plain-object manager of that type, looked up again only while none is cached.</summary>
    protected static T? CachedPlain<T>(ref T? cache) where T : class
    {
        cache ??= instance?.GetManager<T>();
        return cache;
    }
}
