using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using TQ.Mgr;

namespace Bench;

/// <summary>
/// 10,000 take-and-release cycles of an entity's material copy through the render manager's reuse queues, against
/// copying the source material for every take.
/// </summary>
[MemoryDiagnoser]
public class MaterialReuseBenchmark
{
    const int Cycles = 10_000;
    EngineLoop? _loop;
    string _root = "";
    RenderManager? _render;
    Material? _source;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "material-reuse-bench", Guid.NewGuid().ToString("N"));
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
        });
        _render = new GameObject("GameManager").AddComponent<RenderManager>();
        _source = new Material("ZR/Character", "body");
        _source.SetColor("_Color", Color.red);
        _source.SetFloat("_RimPower", 0.5f);
        _source.EnableKeyword("HIGH_LIGHT_ON");
    }

    [Benchmark(Baseline = true)]
    public int CopyEveryTime()
    {
        int n = 0;
        for (int i = 0; i < Cycles; i++) n += ((Material)_source!.Copy()).version;
        return n;
    }

    [Benchmark]
    public int GetAndRelease()
    {
        int n = 0;
        for (int i = 0; i < Cycles; i++)
        {
            var copy = _render!.GetMaterial(_source!);
            n += copy.version;
            _render.ReleaseMaterial(copy);
        }
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
