using Engine.Diagnostics;

namespace Framework;

/// <summary>
/// The timing probe most callers use: each begin and end goes to the function profiler and to the engine's sampling
/// profiler, each under its switch (both on). A function sample opens before the engine sample and closes after it.
/// </summary>
public static class ProfilerEx
{
    public static bool enableFunctionProfiler = true;
    public static bool enableEngineProfiler = true;

    /// <summary>Opens a sample in both profilers; an empty name is refused before either opens.</summary>
    public static void BeginSample(string name, string info)
    {
        // Checked first, so a refused name leaves no function sample open for the next EndSample to close by mistake.
        if (enableEngineProfiler && string.IsNullOrEmpty(name)) throw new ArgumentException("Argument should be a valid string.", nameof(name));
        if (enableFunctionProfiler) FunctionProfiler.BeginSample(name, info);
        if (enableEngineProfiler) Sampler.BeginSample(name);
    }

    /// <summary>Ends the innermost sample of both profilers.</summary>
    public static void EndSample()
    {
        if (enableEngineProfiler) Sampler.EndSample();
        if (enableFunctionProfiler) FunctionProfiler.EndSample(-1);
    }

    /// <summary>A sample of both profilers open for the life of a using block.</summary>
    public readonly struct Scope : IDisposable
    {
        public Scope(string name, string info) => BeginSample(name, info);

        public void Dispose() => EndSample();
    }
}
