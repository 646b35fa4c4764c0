using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Framework;

namespace Bench;

/// <summary>
/// One object-page snapshot of 20,000 registered objects (materials, textures and scene objects under 2,000
/// names), grouped through dictionaries by type and by (name, description), against the plain grouping by linear
/// searches.
/// </summary>
[MemoryDiagnoser]
public class ObjectSnapshotBenchmark
{
    const int Objects = 20_000, Names = 2_000;
    readonly List<EngineObject> _objects = new(Objects);
    EngineLoop? _loop;
    string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "snapshot-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        for (int i = 0; i < Objects; i++)
        {
            var name = "object" + (i % Names);
            _objects.Add((i % 3) switch
            {
                0 => new Material("shader/" + (i % 7), name),
                1 => new Texture2D(4, 4, name: name),
                _ => new GameObject(name),
            });
        }
        _objects.Clear();
        World.Current.Objects!.FindAll(typeof(EngineObject), true, _objects);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int LinearSearches() => new DebugObjectProfilerPanel().TakeSampleLinear(_objects).count;

    [Benchmark]
    public int Dictionaries() => new DebugObjectProfilerPanel().TakeSample(_objects).count;
}
