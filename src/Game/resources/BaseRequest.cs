using System.Collections;
using Engine;
using Engine.Assets;

namespace Framework;

/// <summary>
/// A caller's handle on a load task: holds one reference while it lives, reads the task's state, can be waited
/// on by a routine (it ends once the task is done or the handle is disposed) and gives its reference back once.
/// </summary>
public class BaseRequest : IEnumerator, IDisposable
{
    public const string CanceledError = "request canceled";

    public BaseTask? task;
    protected List<Action>? m_Callback;

    public BaseRequest(BaseTask task)
    {
        this.task = task;
        task.Retain();
    }

    public string path => task?.path ?? "";
    public object? res => task?.res;
    public Asset? asset => task?.res as Asset;
    public GameObject? gameObject => task?.res as GameObject;
    public float progress => task?.progress ?? 0f;
    public virtual bool isDone => task?.isDone ?? true;
    public bool isError => task?.isError ?? true;
    public string error => task is null ? CanceledError : task.error;
    public virtual bool isLoading => task?.isLoading ?? false;
    public bool disposed => task is null;

    /// <summary>Runs <paramref name="action"/> once the task is done: at once when it already is, never once disposed.</summary>
    public void AddAction(Action action)
    {
        if (task is null) return;
        if (task.isDone)
        {
            action();
            return;
        }
        task.AddCallback(action);
        (m_Callback ??= new List<Action>(1)).Add(action);
    }

    public virtual void Dispose()
    {
        if (task is null) return;
        if (m_Callback is not null)
        {
            if (!task.isDone)
                foreach (var action in m_Callback) task.RemoveCallback(action);
            m_Callback = null;
        }
        var held = task;
        task = null;
        held.Release();
    }

    public void WaitForLoad() => task?.WaitForLoad();

    public bool MoveNext() => MoveNextStep();

    /// <summary>The advance step kinds of handle may refine: go on waiting while the task is not done.</summary>
    protected virtual bool MoveNextStep() => !isDone;

    public object? Current => null;

    public void Reset() { }
}
