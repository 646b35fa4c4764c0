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

    /// <summary>Calls the action after that many seconds of game time, unless this script is gone by then.</summary>
    public void InvokeLater(Action action, float seconds)
    {
        var world = World.Current;
        world.Timers.Add(world.Time.timeAsDouble + seconds, () => { if (this.IsAlive() && gameObject.activeInHierarchy) action(); });
    }
}
