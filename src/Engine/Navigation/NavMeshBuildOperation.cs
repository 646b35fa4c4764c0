namespace Engine.Navigation;

/// <summary>
/// A navigation mesh being built on a worker thread from geometry gathered on the main thread: the worker sees only
/// the copied triangles and the settings, and the frame loop picks the finished mesh up on the main thread, where
/// the surface that asked for it takes it. Reading <see cref="navMeshData"/> early waits for the worker.
/// </summary>
public sealed class NavMeshBuildOperation : Operation
{
    readonly Task<NavMeshData> _build;
    readonly Action<NavMeshBuildOperation, NavMeshData?> _apply;
    NavMeshData? _data;
    bool _taken;

    /// <summary>Runs <paramref name="build"/> on a worker; <paramref name="apply"/> gets its mesh on the main thread before the operation is done.</summary>
    internal NavMeshBuildOperation(Func<NavMeshData> build, Action<NavMeshBuildOperation, NavMeshData?> apply)
    {
        _apply = apply;
        _build = Task.Run(build);
        TrackPerFrame();
    }

    /// <summary>The built mesh; null when the build failed (the failure is in the log).</summary>
    public NavMeshData? navMeshData
    {
        get
        {
            Finish();
            return _data;
        }
    }

    protected internal override void Tick()
    {
        if (_build.IsCompleted) Complete();
    }

    protected override void FinishNow()
    {
        ((IAsyncResult)_build).AsyncWaitHandle.WaitOne();
        Complete();
    }

    void Complete()
    {
        if (_taken) return;
        _taken = true;
        if (_build.IsCompletedSuccessfully) _data = _build.Result;
        else Log.Error($"navigation mesh not built: {_build.Exception?.GetBaseException().Message} (NavMeshBuildOperation)");
        // The surface takes the mesh before anyone waiting on the operation hears it is done.
        _apply(this, _data);
        MarkDone();
    }
}
