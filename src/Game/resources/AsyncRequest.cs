using TQ.Core;

namespace TQ.Mgr;

/// <summary>
/// A small polled operation that the <see cref="AsyncRequestManager"/> steps once per frame until it is done; its
/// completion actions run once, in the step in which it is first seen done.
/// </summary>
public abstract class AsyncRequest
{
    /// <summary>Set by the first <see cref="Start"/>; later calls only hold the request again.</summary>
    public bool isStared;

    public AsyncRequestAction? actions;

    AsyncRequestEnumerator? _enumerator;

    public virtual bool isDone => true;

    public virtual float progress => 1f;

    public virtual string error => "";

    /// <summary>The request's waitable, the same object on every read.</summary>
    public AsyncRequestEnumerator enumerator => _enumerator ??= new AsyncRequestEnumerator(this);

    protected abstract void OnStart();

    protected abstract void OnUpdate();

    /// <summary>Puts the request under the manager's stepping (every call) and runs the start step the first time.</summary>
    public void Start()
    {
        AsyncRequestManager.Current().HoldRequest(this);
        if (isStared) return;
        isStared = true;
        OnStart();
    }

    /// <summary>One step; once done, the completion actions run and are dropped.</summary>
    public void Update()
    {
        OnUpdate();
        if (!isDone || actions is null) return;
        var run = actions;
        actions = null;
        run();
    }

    public void AddAction(AsyncRequestAction action) => actions += action;

    public void SetAction(AsyncRequestAction? action) => actions = action;
}
