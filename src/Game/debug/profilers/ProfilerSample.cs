namespace Framework;

/// <summary>
/// What the sample scripts keep for the profiler pages to find: a list they grow by one entry a second, reached
/// through this static field by the collection page's search. Started afresh by each run's scripts.
/// </summary>
public static class ProfilerSample
{
    public static readonly List<float> grownEachSecond = new();

    public static void Reset() => grownEachSecond.Clear();

    /// <summary>Adds one entry (the game time it was added at); gives the list's new length.</summary>
    public static int Grow(float time)
    {
        grownEachSecond.Add(time);
        return grownEachSecond.Count;
    }
}
