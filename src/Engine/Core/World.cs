namespace Engine;

public enum FramePhase { Idle, Input, FixedUpdate, Update, Routines, Animation, LateUpdate, Render, EndOfFrame, Destroy }

/// <summary>
/// Everything one running engine holds: clocks, scenes, scripts, routines, pending operations and destroys.
/// There is one current world; a new engine loop replaces it (tests start each case with a fresh one).
/// </summary>
public sealed class World
{
    static World? _current;
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<EngineObject> _destroyNow = new();
    readonly List<Operation> _operations = new();
    readonly List<Operation> _operationsAdded = new();

    internal World(EngineOptions options)
    {
        Options = options;
        Objects = options.TrackObjects ? new Diagnostics.ObjectRegistry() : null;
        Time = new FrameClock { Manual = options.ManualClock };
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler(this);
        Timers = new Timers();
        _current = this;
        Scenes = new SceneRegistry(this);
        Settings = new SettingsStore(Path.Combine(options.PersistentDataPath, "settings.json"));
    }

    public static World Current => _current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => _current is not null;
    internal bool IsCurrent => _current == this;

    public EngineOptions Options { get; }
    public FrameClock Time { get; }
    public FramePhase Phase { get; internal set; }
    public bool IsPlaying { get; internal set; } = true;
    public bool IsQuitting { get; internal set; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal Timers Timers { get; }
    internal SceneRegistry Scenes { get; }
    internal SettingsStore Settings { get; }

    /// <summary>Hooks of engine systems (physics, animation, rendering) in the frame's phases.</summary>
    public FrameHooks Hooks { get; } = new();

    /// <summary>The live engine objects of this world, when it tracks them (<see cref="EngineOptions.TrackObjects"/>).</summary>
    public Diagnostics.ObjectRegistry? Objects { get; }

    /// <summary>Times of the last frames, for the developers' pages.</summary>
    public Diagnostics.FrameStats Stats { get; } = new();

    readonly Dictionary<Type, object> _systems = new();

    /// <summary>The world's single instance of an engine system (camera list, physics scene ...), made on first use.</summary>
    public T GetSystem<T>() where T : class, new()
    {
        if (!_systems.TryGetValue(typeof(T), out var system)) _systems[typeof(T)] = system = new T();
        return (T)system;
    }

    /// <summary>The world's instance of an engine system if one was made, without making it.</summary>
    public T? FindSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var system) ? (T)system : null;

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    internal void TrackOperation(Operation op) => _operationsAdded.Add(op);

    internal void TickOperations()
    {
        if (_operationsAdded.Count > 0)
        {
            _operations.AddRange(_operationsAdded);
            _operationsAdded.Clear();
        }
        for (int i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            if (op.isDone) continue;
            try { op.Tick(); }
            catch (Exception e) { Log.Exception(e, op.GetType().Name); }
        }
        _operations.RemoveAll(static o => o.isDone);
    }

    internal void RunDeferredDestroys()
    {
        // Destroy callbacks may destroy more; those run in the same sweep.
        while (_destroyQueue.Count > 0)
        {
            _destroyNow.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyNow)
            {
                try { obj.CompleteDestroy(); }
                catch (Exception e) { Log.Exception(e, $"destroying {obj.name}"); }
            }
            _destroyNow.Clear();
        }
    }

    // Systems that hold native resources (uploaded textures) free them when their world ends.
    internal void Detach()
    {
        if (_current == this) _current = null;
        Objects?.Dispose();
        foreach (var system in _systems.Values) (system as IDisposable)?.Dispose();
    }
}

/// <summary>Per-phase callbacks that engine systems register so the loop runs them in order.</summary>
public sealed class FrameHooks
{
    /// <summary>Once a frame after the starts and before the fixed steps and updates (the visibility groups' tests).</summary>
    public List<Action> BeforeUpdate { get; } = new();
    public List<Action> FixedStep { get; } = new();
    public List<Action> AfterUpdate { get; } = new();
    public List<Action> Animation { get; } = new();
    public List<Action> AfterLateUpdate { get; } = new();
    /// <summary>Once a frame just before rendering, after the late updates and the UI's layout.</summary>
    public List<Action> BeforeRender { get; } = new();
    /// <summary>After the render pipeline, into the window before the frame is shown (the developers' GUI).</summary>
    public List<Action> Overlay { get; } = new();
    /// <summary>Once when the application quits, before scripts hear it.</summary>
    public List<Action> Quitting { get; } = new();

    internal static void Run(List<Action> hooks)
    {
        for (int i = 0; i < hooks.Count; i++)
        {
            try { hooks[i](); }
            catch (Exception e) { Log.Exception(e, "frame hook"); }
        }
    }
}
