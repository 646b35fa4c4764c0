using Engine;

namespace Bench;

/// <summary>The engine a benchmark runs in: its own folders under <c>root</c>, a manual clock, no window.</summary>
public static class BenchEngine
{
    public static EngineLoop Create(string root) => new(new EngineOptions
    {
        PersistentDataPath = Path.Combine(root, "data"),
        StreamingAssetsPath = Path.Combine(root, "package"),
        TemporaryCachePath = Path.Combine(root, "cache"),
        ManualClock = true,
    });
}
