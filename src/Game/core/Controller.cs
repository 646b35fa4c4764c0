using System.Linq.Expressions;

namespace TQ.Core;

/// <summary>
/// The singleton dispatcher of the bus. A name bound to a command type makes a fresh command per message and
/// its listeners are not told; otherwise every registered listener is told in registry order until one sets
/// <c>handled</c>. Commands and listeners run outside the lock, so they may register, remove and send freely.
/// </summary>
public class Controller : IController
{
    static volatile Controller? _instance;
    static readonly object staticSyncRoot = new();
    static readonly Dictionary<Type, Func<object>?> _factories = new();

    protected readonly object syncRoot;
    protected Dictionary<string, Type> commandMap = null!;
    protected Dictionary<IView, HashSet<string>> viewCmdMap = null!;

    // Where each name goes: its command type, or its listeners in registry order, built on the first dispatch after
    // the name's command or listeners changed. The table is never edited once published (a change publishes a
    // copy), so a dispatch reads it without the lock; it walks the listener array it took, so listeners may
    // register and remove during a dispatch without disturbing it. A warm dispatch allocates nothing and never
    // looks at the listeners of other names.
    volatile Dictionary<string, object> _routes = new();

    protected Controller()
    {
        syncRoot = new object();
        InitializeController();
    }

    public static Controller instance
    {
        get
        {
            if (_instance is null)
            {
                lock (staticSyncRoot) _instance ??= new Controller();
            }
            return _instance;
        }
    }

    /// <summary>Drops the singleton so the next use starts with empty registries (each test's fresh bus).</summary>
    internal static void ResetInstance()
    {
        lock (staticSyncRoot) _instance = null;
    }

    protected virtual void InitializeController()
    {
        commandMap = new Dictionary<string, Type>();
        viewCmdMap = new Dictionary<IView, HashSet<string>>();
    }

    public virtual void RegisterCommand(string commandName, Type commandType)
    {
        ArgumentNullException.ThrowIfNull(commandType);
        lock (syncRoot)
        {
            commandMap[commandName] = commandType;
            Forget(commandName);
        }
    }

    public virtual void RemoveCommand(string commandName)
    {
        lock (syncRoot)
        {
            commandMap.Remove(commandName);
            Forget(commandName);
        }
    }

    public virtual void RegisterViewCommand(IView view, string[] commandNames)
    {
        lock (syncRoot)
        {
            foreach (var n in commandNames) Forget(n);
            if (!viewCmdMap.TryGetValue(view, out var names))
            {
                viewCmdMap.Add(view, new HashSet<string>(commandNames));
                return;
            }
            foreach (var n in commandNames) names.Add(n);
        }
    }

    public virtual void RemoveViewCommand(IView view, string[] commandNames)
    {
        lock (syncRoot)
        {
            if (!viewCmdMap.TryGetValue(view, out var names)) return;
            foreach (var n in commandNames)
            {
                names.Remove(n);
                Forget(n);
            }
            if (names.Count == 0) viewCmdMap.Remove(view);
        }
    }

    public virtual bool HasCommand(string commandName)
    {
        lock (syncRoot) return commandMap.ContainsKey(commandName);
    }

    public virtual bool ExecuteCommand(IMessage message)
    {
        if (!_routes.TryGetValue(message.name, out var route)) route = Route(message.name);
        if (route is Type commandType)
        {
            if (NewCommand(commandType) is not ICommand command) return false;
            command.Execute(message);
            return true;
        }
        var views = (IView[])route;
        if (views.Length == 0) return false;
        foreach (var view in views)
        {
            view.OnMessage(message);
            if (message.handled) break;
        }
        return true;
    }

    /// <summary>Builds and publishes the route of <paramref name="name"/>.</summary>
    object Route(string name)
    {
        lock (syncRoot)
        {
            var routes = _routes;
            if (routes.TryGetValue(name, out var route)) return route;
            route = commandMap.TryGetValue(name, out var type) ? type : ListenersOf(name);
            _routes = new Dictionary<string, object>(routes) { [name] = route };
            return route;
        }
    }

    /// <summary>Drops the route of <paramref name="name"/>; called under the lock, after the change it follows.</summary>
    void Forget(string name)
    {
        var routes = _routes;
        if (!routes.ContainsKey(name)) return;
        var next = new Dictionary<string, object>(routes);
        next.Remove(name);
        _routes = next;
    }

    /// <summary>The listeners of <paramref name="name"/> in registry order; called under the lock.</summary>
    IView[] ListenersOf(string name)
    {
        IView[] views;
        int count = 0;
        foreach (var entry in viewCmdMap)
            if (entry.Value.Contains(name)) count++;
        views = count == 0 ? [] : new IView[count];
        int i = 0;
        foreach (var entry in viewCmdMap)
            if (entry.Value.Contains(name)) views[i++] = entry.Key;
        return views;
    }

    /// <summary>A fresh default-constructed object of the command type, through a constructor compiled once.</summary>
    static object? NewCommand(Type type)
    {
        Func<object>? factory;
        lock (_factories)
        {
            if (!_factories.TryGetValue(type, out factory))
            {
                if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) factory = null;
                else factory = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
                _factories[type] = factory;
            }
        }
        return factory?.Invoke();
    }
}
