using System.Collections.Concurrent;

namespace Engine;

/// <summary>The queue worker threads use to hand work to the main thread; drained at the start of each frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> _queue = new();
    static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static void Post(Action action) => _queue.Enqueue(action);

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Clear() => _queue.Clear();

    /// <summary>Runs what is queued now; a failing action is logged and the rest still run.</summary>
    public static void Drain()
    {
        int budget = _queue.Count;
        while (budget-- > 0 && _queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "main-thread action"); }
        }
    }
}
