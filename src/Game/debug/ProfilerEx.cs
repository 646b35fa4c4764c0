namespace TQ.Profiler;

/// <summary>Profiling scopes that record into the function profiler while it is enabled and cost nothing otherwise.</summary>
public static class ProfilerEx
{
    /// <summary>A sample open for the life of a using block.</summary>
    public readonly struct Scope : IDisposable
    {
        readonly int _id;

        public Scope(string label, string detail) => _id = FunctionProfiler.enabled ? FunctionProfiler.BeginSample(label, detail) : -1;

        public void Dispose()
        {
            if (_id >= 0) FunctionProfiler.EndSample(_id);
        }
    }
}
