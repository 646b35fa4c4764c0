using System.Collections;

namespace Engine;

/// <summary>The base of every scripted component: lifecycle callbacks in frame order, routines and delayed calls.</summary>
public abstract class Script : Behaviour
{
    internal bool Woken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int Order;
    internal int RegistrationIndex = -1;

    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnFocus(bool focused) { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    /// <summary>Draws and handles the developers' GUI: called twice a frame after the UI draw, in the layout pass, then the repaint pass.</summary>
    protected internal virtual void OnGUI() { }

    /// <summary>A trigger pair with this object began, goes on (each fixed step) or ended; the argument is the other side's collider.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>A dynamic body of this object began or stopped touching a collider (or this object's collider was touched by one).</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    /// <summary>Starts a routine owned by this script; it runs up to its first wait inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy || IsDestroyed)
        {
            Log.Warning($"routine not started: {name} is inactive or destroyed");
            return Routine.Finished(routine);
        }
        return World.Current.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Current.Routines.StopAllOf(this);

    List<NamedCall>? _namedCalls;

    /// <summary>
    /// Calls this script's parameterless method of that name after that many seconds of game time, whether or not the
    /// object is active by then, unless the script is destroyed or the call is cancelled. An unknown name is logged.
    /// </summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            Log.Error($"{name}: {GetType().Name} has no method {methodName} to call later");
            return;
        }
        var call = new NamedCall(methodName);
        (_namedCalls ??= new()).Add(call);
        var world = World.Current;
        world.Timers.Add(world.Time.timeAsDouble + seconds, () =>
        {
            if (!_namedCalls.Remove(call) || call.cancelled || !this.IsAlive()) return;
            method.Invoke(this, null);
        });
    }

    /// <summary>Whether a call of that name asked for with <see cref="Invoke"/> is still pending.</summary>
    public bool IsInvoking(string methodName)
    {
        if (_namedCalls is null) return false;
        foreach (var c in _namedCalls) if (c.methodName == methodName && !c.cancelled) return true;
        return false;
    }

    /// <summary>Cancels the pending calls of that name.</summary>
    public void CancelInvoke(string methodName)
    {
        if (_namedCalls is null) return;
        foreach (var c in _namedCalls) if (c.methodName == methodName) c.cancelled = true;
    }

    /// <summary>Cancels every pending call of <see cref="Invoke"/>.</summary>
    public void CancelInvoke()
    {
        if (_namedCalls is null) return;
        foreach (var c in _namedCalls) c.cancelled = true;
    }

    sealed class NamedCall(string methodName)
    {
        public readonly string methodName = methodName;
        public bool cancelled;
    }

    /// <summary>Calls the action after that many seconds of game time, unless this script is gone by then.</summary>
    public void InvokeLater(Action action, float seconds)
    {
        var world = World.Current;
        world.Timers.Add(world.Time.timeAsDouble + seconds, () => { if (this.IsAlive() && gameObject.activeInHierarchy) action(); });
    }
}
