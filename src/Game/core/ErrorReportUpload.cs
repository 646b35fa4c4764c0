using Engine;

namespace TQ.Utility;

/// <summary>One report on its way: a routine waits on it; <see cref="error"/> is null when it arrived.</summary>
public sealed class ErrorReportUpload : IWaitable
{
    public bool isDone { get; private set; }
    public string? error { get; private set; }

    public bool keepWaiting => !isDone;

    public void Complete(string? failure)
    {
        if (isDone) return;
        error = failure;
        isDone = true;
    }
}
