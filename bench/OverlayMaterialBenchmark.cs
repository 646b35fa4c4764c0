using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Render.Effects;

namespace Bench;

/// <summary>
/// 10,000 times adding an overlay material to a renderer of three materials and removing it by name, through the
/// shared scratch list of <see cref="RendererEx"/>, against building a new material array for each edit.
/// </summary>
[MemoryDiagnoser]
public class OverlayMaterialBenchmark
{
    const int Cycles = 10_000;
    string _root = "";
    EngineLoop? _loop;
    MeshRenderer? _renderer;
    Material? _overlay;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "overlay-material-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        _renderer = new GameObject("body").AddComponent<MeshRenderer>();
        _renderer.sharedMaterials = new[] { "body", "hair", "cloak" }.Select(n => (IMaterialData?)new Material("ZR/Character", n)).ToArray();
        _overlay = new Material("ZR/Character", "Glow");
    }

    [Benchmark(Baseline = true)]
    public int NewArrayEachEdit()
    {
        var r = _renderer!;
        int n = 0;
        for (int i = 0; i < Cycles; i++)
        {
            r.sharedMaterials = [.. r.sharedMaterials, _overlay];
            r.sharedMaterials = r.sharedMaterials.Where(m => m is null || (m.name != "Glow" && m.name != "Glow (Instance)")).ToArray();
            n += r.sharedMaterials.Length;
        }
        return n;
    }

    [Benchmark]
    public int SharedScratchList()
    {
        var r = _renderer!;
        int n = 0;
        for (int i = 0; i < Cycles; i++)
        {
            RendererEx.AddMaterial(r, _overlay);
            RendererEx.RemoveMaterialByName(r, "Glow");
            n += r.sharedMaterials.Length;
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
