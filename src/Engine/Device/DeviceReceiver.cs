using System.Reflection;

namespace Engine.Device;

/// <summary>
/// Callbacks from the device to named receiver objects. <see cref="Send"/> may be called from any thread; the
/// callback is delivered on the main thread, only when its receiver and method name are on the allow-list, to a
/// handler registered for it or else through <see cref="GameObject.SendMessage"/> on the object of that name.
/// </summary>
public static class DeviceReceiver
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static World? _world;
    static readonly Dictionary<(string Receiver, string Method), Action<string?>?> _allowed = new();

    /// <summary>Lets <paramref name="methods"/> reach the object named <paramref name="receiver"/>.</summary>
    public static void Allow(string receiver, params string[] methods)
    {
        var table = Table();
        foreach (var method in methods) table.TryAdd((receiver, method), null);
    }

    /// <summary>Allows the callback and hands it to <paramref name="handler"/> instead of the named object.</summary>
    public static void Register(string receiver, string method, Action<string?> handler) => Table()[(receiver, method)] = handler;

    public static bool IsAllowed(string receiver, string method) => Table().ContainsKey((receiver, method));

    /// <summary>Queues the callback for the main thread; safe from any thread.</summary>
    public static void Send(string receiver, string method, string? argument = null) =>
        MainThread.Post(() => Deliver(receiver, method, argument));

    static void Deliver(string receiver, string method, string? argument)
    {
        if (!Table().TryGetValue((receiver, method), out var handler))
        {
            Log.Error($"device callback {receiver}.{method} refused: not on the allow-list");
            return;
        }
        if (handler is not null)
        {
            handler(argument);
            return;
        }
        var target = GameObject.Find(receiver);
        if (target is null)
        {
            Log.Warning($"device callback {receiver}.{method} lost: no object named \"{receiver}\"");
            return;
        }
        if (!target.GetComponents<Component>().Any(c => c.GetType().GetMethod(method, Instance) is not null))
        {
            Log.Warning($"device callback {receiver}.{method} lost: no component of \"{receiver}\" has that method");
            return;
        }
        try { target.SendMessage(method, argument); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"device callback {receiver}.{method}"); }
    }

    static Dictionary<(string Receiver, string Method), Action<string?>?> Table()
    {
        var world = World.Current;
        if (_world != world)
        {
            _world = world;
            _allowed.Clear();
        }
        return _allowed;
    }
}
