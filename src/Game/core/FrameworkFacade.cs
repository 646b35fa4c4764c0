using Engine;
using TQ.Core;
using TQ.Net;

namespace TQ;

/// <summary>The facade layer with the framework managers' accessors.</summary>
public class FrameworkFacade : Facade
{
    static NetworkManager? _netMgr;
    static SocketManager? _socketMgr;

    public static NetworkManager? netManager => Cached(ref _netMgr);
    public static SocketManager? socketManager => Cached(ref _socketMgr);

    /// <summary>Forgets the cached managers (for a new manager object, as in each test's fresh engine).</summary>
    internal static void ClearCaches()
    {
        _netMgr = null;
        _socketMgr = null;
        AppFacade.ClearAppCaches();
    }

    /// <summary>The registered component manager of that type, looked up again whenever the cached one is gone.</summary>
    protected static T? Cached<T>(ref T? cache) where T : Component
    {
        if (!cache.IsAlive()) cache = instance?.GetManager<T>();
        return cache;
    }
}
