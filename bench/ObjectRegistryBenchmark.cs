using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// Making and destroying 100,000 scene objects in a world that lists every engine object in its registry, against
/// one that does not; the goal is at most 10 % more with the registry. They are made and destroyed a thousand at a
/// time, so that the scene's list of root objects stays short and its own costs do not hide the registry's.
/// </summary>
[MemoryDiagnoser]
public class ObjectRegistryBenchmark
{
    const int Objects = 100_000, Batch = 1_000;
    readonly GameObject[] _made = new GameObject[Batch];
    EngineLoop? _loop;
    string _root = "";

    [Params(false, true)]
    public bool TrackObjects;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "registry-bench", Guid.NewGuid().ToString("N"));
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
            TrackObjects = TrackObjects,
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public void MakeAndDestroy()
    {
        for (int b = 0; b < Objects / Batch; b++)
        {
            for (int i = 0; i < Batch; i++) _made[i] = new GameObject("o");
            for (int i = Batch - 1; i >= 0; i--) EngineObject.DestroyNow(_made[i]);
        }
    }
}
