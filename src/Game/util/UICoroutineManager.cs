using System.Collections;
using Engine;

namespace Game.util;

/// <summary>A singleton component on which UI code runs routines, delayed destroys and delayed actions.</summary>
public sealed class UICoroutineManager : MonoSingleton<UICoroutineManager>
{
    /// <summary>Starts the routine when this object is there and active; otherwise drops it.</summary>
    public void RunCoroutine(IEnumerator routine)
    {
        if (this.IsAlive() && gameObject.activeSelf) StartRoutine(routine);
    }

    /// <summary>Destroys the object after that many seconds of game time, unless this manager is gone first.</summary>
    public void DelayDestroy(EngineObject obj, float delay) => StartRoutine(DestroyAfter(obj, delay));

    /// <summary>Calls the action after that many seconds of game time, unless this manager is gone first.</summary>
    public void DelayRun(Action action, float delay) => StartRoutine(RunAfter(action, delay));

    static IEnumerator DestroyAfter(EngineObject obj, float delay)
    {
        yield return new WaitSeconds(delay);
        EngineObject.Destroy(obj);
    }

    static IEnumerator RunAfter(Action action, float delay)
    {
        yield return new WaitSeconds(delay);
        action();
    }
}
