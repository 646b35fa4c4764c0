using Engine;

namespace TQ.Utility;

/// <summary>
/// Runs actions queued from any thread on the main thread: in the next update, or once their delay of game time
/// has passed. A failing action is logged and the rest of its batch still runs.
/// </summary>
public class Loom : Script
{
    public static bool isInitialized;
    static Loom? _ins;

    public readonly struct NoDelayedQueueItem(Action<object?> action, object? param)
    {
        public readonly Action<object?> action = action;
        public readonly object? param = param;
    }

    public readonly struct DelayedQueueItem(Action<object?> action, object? param, float time)
    {
        public readonly Action<object?> action = action;
        public readonly object? param = param;
        public readonly float time = time;
    }

    // Each queue is also the lock that guards it; the batches are reused so an update allocates nothing.
    readonly List<NoDelayedQueueItem> listNoDelayActions = new();
    readonly List<DelayedQueueItem> listDelayedActions = new();
    readonly List<NoDelayedQueueItem> currentActions = new();
    readonly List<DelayedQueueItem> currentDelayed = new();

    /// <summary>The one queue of the run, made on first use on the main thread.</summary>
    public static Loom? ins
    {
        get
        {
            Initialize();
            return _ins;
        }
    }

    public static void Initialize()
    {
        if (isInitialized || !App.isPlaying || !MainThread.IsMainThread) return;
        isInitialized = true;
        var go = new GameObject("Loom");
        _ins = go.AddComponent<Loom>();
        EngineObject.KeepAcrossScenes(go);
    }

    public static void QueueOnMainThread(Action<object?> action, object? param) => QueueOnMainThread(action, param, 0f);

    /// <summary>
    /// Queues the action; a time other than 0 makes it due that many seconds of game time from now (at once when
    /// negative). Before the queue exists, a worker thread's item waits in the engine's main-thread queue for it.
    /// </summary>
    public static void QueueOnMainThread(Action<object?> action, object? param, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        var loom = _ins.IsAlive() ? _ins : MainThread.IsMainThread ? ins : null;
        if (loom is null)
        {
            if (MainThread.IsMainThread) Log.Error("Loom: no queue to take the action (the application is not playing)");
            else MainThread.Post(() => QueueOnMainThread(action, param, time));
            return;
        }
        if (time == 0f)
        {
            lock (loom.listNoDelayActions) loom.listNoDelayActions.Add(new NoDelayedQueueItem(action, param));
        }
        else
        {
            var due = Time.time + time;
            lock (loom.listDelayedActions) loom.listDelayedActions.Add(new DelayedQueueItem(action, param, due));
        }
    }

    protected override void OnWake()
    {
        _ins = this;
        isInitialized = true;
    }

    protected override void OnDisable()
    {
        if (_ins != this) return;
        // A later call makes a new queue instead of failing on the gone one.
        _ins = null;
        isInitialized = false;
    }

    protected override void OnUpdate()
    {
        if (listNoDelayActions.Count > 0)
        {
            lock (listNoDelayActions)
            {
                currentActions.Clear();
                currentActions.AddRange(listNoDelayActions);
                listNoDelayActions.Clear();
            }
            for (int i = 0; i < currentActions.Count; i++) Run(currentActions[i].action, currentActions[i].param);
            currentActions.Clear();
        }

        if (listDelayedActions.Count > 0)
        {
            var now = Time.time;
            lock (listDelayedActions)
            {
                currentDelayed.Clear();
                int kept = 0;
                for (int i = 0; i < listDelayedActions.Count; i++)
                {
                    var item = listDelayedActions[i];
                    if (item.time <= now) currentDelayed.Add(item);
                    else listDelayedActions[kept++] = item;
                }
                listDelayedActions.RemoveRange(kept, listDelayedActions.Count - kept);
            }
            for (int i = 0; i < currentDelayed.Count; i++) Run(currentDelayed[i].action, currentDelayed[i].param);
            currentDelayed.Clear();
        }
    }

    static void Run(Action<object?> action, object? param)
    {
        try { action(param); }
        catch (Exception e) { Log.Exception(e, "Loom: queued action failed"); }
    }

    /// <summary>Forgets the queue of the run, for a new engine in tests.</summary>
    internal static void Reset()
    {
        _ins = null;
        isInitialized = false;
    }
}
