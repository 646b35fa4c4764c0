using Engine;

namespace TQ.Mgr;

/// <summary>The waitable of an asynchronous request: a routine waiting on it resumes once the request is done.</summary>
public class AsyncRequestEnumerator : IWaitable
{
    readonly AsyncRequest? _current;

    public AsyncRequestEnumerator(AsyncRequest? request) => _current = request;

    public bool keepWaiting => _current is not null && !_current.isDone;

    /// <summary>Kept for the scripts that call it; the waitable stays bound to the request it was made for.</summary>
    public void SetAsyncRequest(AsyncRequest? request) { }
}
