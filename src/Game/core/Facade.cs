using Engine;

namespace TQ.Core;

/// <summary>
/// The front of the bus that everything else calls, and the registry of managers keyed by the simple name of
/// their type. The application facade derives from it and is the one instance of the run.
/// </summary>
public class Facade
{
    public static Facade? instance;

    const string GameManagerName = "GameManager";

    protected GameObject? gameMgrGo;
    protected readonly IController controller;
    protected readonly Dictionary<string, object> managerDict = new();

    public Facade()
    {
        controller = Controller.instance;
    }

    /// <summary>The persistent manager object, looked up again by name whenever the cached one is gone.</summary>
    public GameObject? gameManager
    {
        get
        {
            if (!gameMgrGo.IsAlive()) gameMgrGo = GameObject.Find(GameManagerName);
            return gameMgrGo;
        }
    }

    public virtual void CallLua<T>(string funcName, T arg1) => throw new NotImplementedException("not implemented");

    public void RegisterCommand(string commandName, Type commandType) => controller.RegisterCommand(commandName, commandType);

    public void RemoveCommand(string commandName) => controller.RemoveCommand(commandName);

    public bool HasCommand(string commandName) => controller.HasCommand(commandName);

    public bool SendMessageCommand(string message, object? body) => controller.ExecuteCommand(new Message(message, body));

    public bool SendMessageCommand(string message) => controller.ExecuteCommand(new Message(message));

    public bool SendMessageCommand(string message, IntPtr pbody, int bodysize, int cmdid)
        => controller.ExecuteCommand(new Message(message, bodysize, cmdid, pbody));

    public bool LuaSendMessageCommand(string message, object? body)
        => controller.ExecuteCommand(new Message(message, body, true, IntPtr.Zero, -1, -1));

    public bool LuaSendMessageCommand(string message) => LuaSendMessageCommand(message, null);

    /// <summary>
    /// Registers a manager once under its type's simple name. For a component type a new component is added to
    /// the persistent manager object (it wakes inside this call) and <paramref name="obj"/> is ignored.
    /// </summary>
    public void AddManager(Type type, object? obj)
    {
        // A manager whose object went with a scene load is replaced, not kept as a dead registration.
        if (managerDict.TryGetValue(type.Name, out var registered) && registered is not EngineObject { IsGone: true }) return;
        object? manager = obj;
        if (typeof(Component).IsAssignableFrom(type))
        {
            var holder = gameManager;
            if (holder is null)
            {
                Log.Error($"AddManager: no \"{GameManagerName}\" object to hold {type.Name}");
                return;
            }
            manager = holder.AddComponent(type);
        }
        if (manager is null) return;
        managerDict[type.Name] = manager;
    }

    public void RemoveManager(Type type)
    {
        if (!managerDict.Remove(type.Name, out var manager)) return;
        if (manager is Component component) EngineObject.Destroy(component);
    }

    /// <summary>The registered manager of that name; none once its object is gone (a scene load took it).</summary>
    public object? GetManager(string typeName) =>
        managerDict.GetValueOrDefault(typeName) is { } manager && manager is not EngineObject { IsGone: true } ? manager : null;

    public T? GetManager<T>() where T : class => GetManager(typeof(T).Name) as T;
}
