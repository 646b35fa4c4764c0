namespace TQ.Profiler;

/// <summary>The driver component of a load-profiler run.</summary>
public class ProfilerStart : Engine.Script
{
    /// <summary>A run is in progress; the scene start-up then enters scenes as usual.</summary>
    public static bool isProfiling;
}
