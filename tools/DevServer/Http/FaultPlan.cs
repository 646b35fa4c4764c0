namespace DevServer.Http;

/// <summary>Which paths get which <see cref="TransferFault"/>, and the pacing of slow bodies.</summary>
public sealed class FaultPlan
{
    readonly string[] _slow, _stall, _truncate;

    public FaultPlan(DevServerOptions options)
    {
        _slow = options.SlowPaths.Select(RequestPath.Normalize).ToArray();
        _stall = options.StallPaths.Select(RequestPath.Normalize).ToArray();
        _truncate = options.TruncatePaths.Select(RequestPath.Normalize).ToArray();
        ChunkBytes = options.ChunkBytes;
        ChunkDelay = TimeSpan.FromMilliseconds(options.ChunkDelayMs);
        Delay = TimeSpan.FromMilliseconds(options.DelayMs);
    }

    public int ChunkBytes { get; }
    public TimeSpan ChunkDelay { get; }
    public TimeSpan Delay { get; }

    public TransferFault For(string path) =>
        _stall.Any(p => RequestPath.Same(p, path)) ? TransferFault.Stall
        : _truncate.Any(p => RequestPath.Same(p, path)) ? TransferFault.Truncate
        : _slow.Any(p => RequestPath.Same(p, path)) ? TransferFault.Slow
        : TransferFault.None;
}
