using Engine;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Steps every held asynchronous request once per frame, admits at most <see cref="BUNDLE_LOADING_LIMIT"/> bundle
/// requests to stepping at a time, polls the held conditional waits and runs the requests' waitable routines.
/// </summary>
public class AsyncRequestManager : UIPage, IWaitHolder
{
    public const int BUNDLE_LOADING_LIMIT = 32;

    readonly HashSet<AsyncRequest> requests = new();
    readonly HashSet<AsyncRequest> newRequests = new();
    readonly List<AsyncRequest> brListLoading = new();
    readonly Queue<AsyncRequest> brQueuePending = new();
    readonly HashSet<CustomWaitUntil> waitUntilList = new();
    static readonly List<CustomWaitUntil> m_Removes = new();

    /// <summary>The manager registered with the facade; a request cannot run without one.</summary>
    internal static AsyncRequestManager Current() =>
        Facade.instance?.GetManager<AsyncRequestManager>()
        ?? throw new InvalidOperationException("no AsyncRequestManager is registered with the facade");

    /// <summary>Bundle requests admitted to stepping and not yet done.</summary>
    public int loadingBundleCount => brListLoading.Count;

    /// <summary>Bundle requests waiting for room in the loading list.</summary>
    public int pendingBundleCount => brQueuePending.Count;

    public AsyncRequestEnumerator StartRequest(AsyncRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.Start();
        return request.enumerator;
    }

    /// <summary>Starts the request and a routine on this component that ends when the request is done.</summary>
    public Routine StartRequestCompatibility(AsyncRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.Start();
        return StartRoutine(WaitFor(request.enumerator));
    }

    /// <summary>
    /// Puts the request under stepping from the next frame on, without starting it. A bundle request counts once
    /// against the loading limit however often it is held; with the list full it waits in the queue.
    /// </summary>
    public void HoldRequest(AsyncRequest request)
    {
        if (request is null) throw new ArgumentNullException(nameof(request), "AsyncRequest is null!");
        if (request is BundleRequest)
        {
            if (brListLoading.Contains(request)) return;
            if (brQueuePending.Contains(request)) return;
            if (brListLoading.Count >= BUNDLE_LOADING_LIMIT)
            {
                brQueuePending.Enqueue(request);
                return;
            }
            brListLoading.Add(request);
        }
        newRequests.Add(request);
    }

    public void HoldWait(CustomWaitUntil wait) => waitUntilList.Add(wait);

    protected override void OnUpdate()
    {
        UpdateWaits();
        AdmitPendingBundles();
        if (newRequests.Count > 0)
        {
            requests.UnionWith(newRequests);
            newRequests.Clear();
        }
        if (requests.Count == 0) return;
        foreach (var request in requests) Step(request);
        requests.RemoveWhere(r => r.isDone);
        brListLoading.RemoveAll(r => r.isDone);
    }

    void UpdateWaits()
    {
        if (waitUntilList.Count == 0) return;
        m_Removes.Clear();
        foreach (var wait in waitUntilList)
        {
            try
            {
                wait.Update();
                if (wait.isDone) m_Removes.Add(wait);
            }
            catch (Exception e)
            {
                Log.Exception(e, "AsyncRequestManager: wait");
            }
        }
        foreach (var wait in m_Removes) waitUntilList.Remove(wait);
        m_Removes.Clear();
    }

    void AdmitPendingBundles()
    {
        int room = BUNDLE_LOADING_LIMIT - brListLoading.Count;
        for (; room > 0 && brQueuePending.Count > 0; room--)
        {
            var request = brQueuePending.Dequeue();
            brListLoading.Add(request);
            newRequests.Add(request);
        }
    }

    /// <summary>A request that throws is logged and the others of the frame are still stepped.</summary>
    static void Step(AsyncRequest request)
    {
        try
        {
            request.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"AsyncRequestManager: step of {request.GetType().Name}");
        }
    }

    static IEnumerator<object?> WaitFor(AsyncRequestEnumerator wait)
    {
        yield return wait;
    }
}
