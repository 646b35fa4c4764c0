using BenchmarkDotNet.Attributes;
using Engine;
using Framework;

namespace Bench;

/// <summary>
/// 100,000 timing scopes: the function profiler's records with the engine's sampler (both switches on) against the ring
/// of 4,096 slots the program used before, which only stamped its slots. Neither allocates once warm.
/// </summary>
[MemoryDiagnoser]
public class ProfilerScopeBenchmark
{
    const int Pairs = 100_000;
    EngineLoop? _loop;
    string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "profiler-bench", Guid.NewGuid().ToString("N"));
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
        });
        ProfilerExScopes();
        RingScopes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void RingScopes()
    {
        for (int i = 0; i < Pairs; i++)
        {
            using (new RingProfiler.Scope("LoadAsset", "gui/prefabs/hero.prefab")) { }
        }
    }

    [Benchmark]
    public void ProfilerExScopes()
    {
        for (int i = 0; i < Pairs; i++)
        {
            using (new ProfilerEx.Scope("LoadAsset", "gui/prefabs/hero.prefab")) { }
        }
    }

    /// <summary>The ring profiler as it was: each sample stamps a slot of a fixed ring, nothing is summed.</summary>
    static class RingProfiler
    {
        const int SlotCount = 4096;
        record struct Sample(int id, string label, string detail, float start, float end);
        static readonly Sample[] _slots = new Sample[SlotCount];
        static int _nextId;

        static int BeginSample(string label, string detail)
        {
            int id = _nextId++;
            _slots[id % SlotCount] = new Sample(id, label, detail, Time.realtimeSinceStartup, -1f);
            return id;
        }

        static void EndSample(int id)
        {
            ref var slot = ref _slots[id % SlotCount];
            if (slot.id == id && slot.end < 0) slot.end = Time.realtimeSinceStartup;
        }

        public readonly struct Scope : IDisposable
        {
            readonly int _id;
            public Scope(string label, string detail) => _id = BeginSample(label, detail);
            public void Dispose() => EndSample(_id);
        }
    }
}
