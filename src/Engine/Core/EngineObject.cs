namespace Engine;

/// <summary>Base of everything the engine owns and can destroy: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    static int _nextId;

    protected EngineObject(string name)
    {
        _name = name;
        InstanceId = Interlocked.Increment(ref _nextId);
        if (World.HasCurrent) World.Current.Objects?.Add(this);
    }

    // Where the object is listed for the developers' pages, until its teardown.
    internal Diagnostics.ObjectRegistry? registry;
    internal int registrySlot = -1;

    internal void Unregister() => registry?.Remove(this);

    string _name;

    public virtual string name { get => _name; set => _name = value; }
    public int InstanceId { get; private set; }

    internal void AssignNewId() => InstanceId = Interlocked.Increment(ref _nextId);

    /// <summary>True from the moment destroy is asked for, although the callbacks run at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        SceneChanges.Placement++;
        SceneChanges.Structure++;
    }

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0)
    {
        if (!obj.IsAlive()) return;
        var world = World.Current;
        if (delay > 0) { world.Timers.Add(world.Time.timeAsDouble + delay, () => Destroy(obj)); return; }
        if (!world.IsPlaying) { DestroyNow(obj); return; }
        obj!.RequestDestroy(world, deferred: true);
    }

    /// <summary>Destroys on the spot, running the destroy callbacks inside this call.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (obj is null) return;
        if (obj.IsDestroyed && obj.DestroyCompleted) return;
        obj.RequestDestroy(World.Current, deferred: false);
    }

    internal bool DestroyCompleted { get; set; }

    bool _teardownDone;

    /// <summary>Gone without a teardown of its own: a transform another has taken the place of.</summary>
    internal void MarkGone() => _teardownDone = true;

    /// <summary>
    /// True once the teardown has run, the destroy callbacks over (a component's also once its object's has): gone for
    /// good, where <see cref="IsDestroyed"/> holds from the request on, through the callbacks that still use the object.
    /// </summary>
    public bool IsGone => _teardownDone || this is Component { attachedObject._teardownDone: true };

    /// <summary>Marks the object destroyed and either queues or runs its teardown.</summary>
    internal virtual void RequestDestroy(World world, bool deferred)
    {
        MarkDestroyed();
        if (deferred) world.QueueDestroy(this);
        else CompleteDestroy();
    }

    /// <summary>Runs the teardown once: callbacks, detach, release.</summary>
    internal void CompleteDestroy()
    {
        if (DestroyCompleted) return;
        DestroyCompleted = true;
        MarkDestroyed();
        Unregister();
        try { OnTeardown(); }
        finally { _teardownDone = true; }
    }

    protected virtual void OnTeardown() { }

    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorld = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, keepWorld, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>Moves a root object into the holder scene that survives single scene loads.</summary>
    public static void KeepAcrossScenes(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (!go.IsAlive()) return;
        var root = go!.transform.root.gameObject;
        root.MoveToScene(World.Current.Scenes.KeptScene);
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for anything destroyed: what "absent or destroyed" means everywhere.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
