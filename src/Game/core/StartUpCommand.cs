using Platform.Pools;
using TQ.Mgr;
using TQ.Net;
using TQ.Network;

namespace TQ.Core;

/// <summary>
/// "START_UP": fills the persistent manager object with the manager set. The order matters: a manager that
/// wakes may use those before it, never those after it.
/// </summary>
public class StartUpCommand : ICommand
{
    /// <summary>The manager set in the order it is added; component types wake in this order.</summary>
    public static readonly Type[] Managers =
    [
        typeof(LuaResManager), typeof(AsyncRequestManager), typeof(ResourcesManager), typeof(LuaManager),
        typeof(GameManager), typeof(UIManager), typeof(InputManager), typeof(NetworkManager),
        typeof(EntityManager), typeof(SpawnPool), typeof(SocketManager), typeof(CutsceneManager),
        typeof(AreaManager), typeof(PerformanceManager), typeof(AudioManager), typeof(FootstepsManager),
        typeof(DropItemManager), typeof(BatchManager), typeof(AndroidReceiver), typeof(RenderManager),
    ];

    public void Execute(IMessage message)
    {
        var facade = AppFacade.instance;
        if (facade is null) return;
        foreach (var type in Managers)
            facade.AddManager(type, typeof(Engine.Component).IsAssignableFrom(type) ? null : Activator.CreateInstance(type));
        if (AppFacade.resManager is { } resManager) resManager.handler = new ResourcesManagerHandler();
    }
}
