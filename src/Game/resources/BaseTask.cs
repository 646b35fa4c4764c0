using System.Collections;
using Engine;

namespace Framework;

/// <summary>
/// One load of the loader (asset, bundle, scene, instantiation): loads once, keeps its result or error, runs the
/// callbacks attached to it once, and is reference-counted through the request handles that point to it.
/// </summary>
public abstract class BaseTask
{
    /// <summary>The error of a task cleared by force before it finished, so that its waiters end.</summary>
    public const string ClearedError = "load cleared";

    public string path = "";
    public object? res;
    public List<Action>? callback;
    protected bool m_IsDone;
    protected string m_Error = "";
    protected IEnumerator? m_Enumerator;
    protected Routine? m_coLoad;
    public int refCount = 1;

    public void Init(string path) => this.path = path;

    public virtual float progress => m_IsDone ? 1f : 0f;
    public virtual bool isDone => m_IsDone;
    public bool isLoading => m_coLoad is not null;
    public string error => m_Error;
    public bool isError => m_Error.Length > 0;

    /// <summary>Starts the load: synchronously to its end, or as a routine that runs up to its first wait here.</summary>
    public void Load(bool async)
    {
        StopLoad();
        if (!async)
        {
            LoadSync();
            return;
        }
        var wrapper = RunLoad();
        m_Enumerator = wrapper;
        var routine = ResourceManager.StartRoutine(wrapper);
        // A load that ended inside the start call has already cleared its routine.
        if (!routine.IsDone && m_Enumerator == wrapper) m_coLoad = routine;
    }

    IEnumerator RunLoad()
    {
        yield return LoadAsync();
        m_Enumerator = null;
        m_coLoad = null;
    }

    public virtual void SetDone(object? result)
    {
        res = result;
        m_IsDone = true;
        DoCallback();
    }

    public void SetError(string error)
    {
        res = null;
        m_Error = error + ", path:" + path;
        m_IsDone = true;
        Log.Error(m_Error);
        DoCallback();
    }

    public void DoCallback()
    {
        if (callback is null || callback.Count == 0) return;
        var running = callback;
        callback = null;
        foreach (var action in running)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, $"load callback of {path}"); }
        }
    }

    public abstract void LoadSync();

    public abstract IEnumerator LoadAsync();

    public virtual void Retain() => refCount++;

    public virtual void Release()
    {
        if (refCount <= 0)
        {
            Log.Error(string.Format("task {0} is already destroyed!!!", path));
            return;
        }
        refCount--;
        if (refCount == 0) Destroy();
    }

    public virtual void Destroy()
    {
        res = null;
        callback = null;
        StopLoad();
    }

    public virtual void StopLoad()
    {
        if (m_coLoad is null && m_Enumerator is null) return;
        m_Enumerator = null;
        ResourceManager.StopRoutine(m_coLoad);
        m_coLoad = null;
    }

    /// <summary>
    /// Stops and destroys the task whatever its count. A task still loading finishes failed first, so that
    /// handles and routines waiting on it end instead of waiting for ever.
    /// </summary>
    public void ForceClear()
    {
        StopLoad();
        if (!m_IsDone) SetError(ClearedError);
        Destroy();
    }

    /// <summary>Steps the running routine to its end on the spot; kinds wait for their own sub-handles first.</summary>
    public virtual void WaitForLoad()
    {
        if (m_Enumerator is { } routine) Routines.RunToEnd(routine, 1);
    }

    internal void AddCallback(Action action) => (callback ??= new List<Action>(1)).Add(action);

    internal void RemoveCallback(Action action) => callback?.Remove(action);
}
