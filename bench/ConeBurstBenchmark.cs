using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// One frame of 20 cone bursts of 60 instances each, drawn as 20 instanced draws from their registry, against one
/// frame of the same 1,200 quads as 1,200 mesh renderers, in the same run. Once warm the bursts' frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ConeBurstBenchmark
{
    const int Bursts = 20, Instances = 60;
    EngineLoop? _loop;
    string _root = "";
    readonly List<GameObject> _objects = new();

    [Params(false, true)]
    public bool asRenderers;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "cone-burst-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        new GameObject("camera").AddComponent<Camera>().transform.position = new Vector3(0, 0, -30);
        var material = new Engine.Assets.Material(BuiltInShaders.UnlitName);
        for (int b = 0; b < Bursts; b++)
        {
            if (asRenderers)
            {
                for (int i = 0; i < Instances; i++)
                {
                    var go = new GameObject("quad");
                    go.transform.position = new Vector3(b - Bursts / 2f, i * 0.1f, 0);
                    go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Quad;
                    go.AddComponent<MeshRenderer>().sharedMaterial = material;
                    _objects.Add(go);
                }
                continue;
            }
            var burst = new GameObject("burst");
            burst.SetActive(false);
            var c = burst.AddComponent<Framework.Components.EffectXiFengCi>();
            c.totalCount = Instances;
            c.initPerFrame = 2;
            c.speed = 0.001f; // still flying for the whole run
            c.material = material;
            burst.transform.position = new Vector3(b - Bursts / 2f, 0, 0);
            burst.SetActive(true);
            _objects.Add(burst);
        }
        for (int i = 0; i < 40; i++) _loop.Step(1 / 60f);
        if (!asRenderers && ImmediateDraws.current.Count != Bursts)
            throw new InvalidOperationException($"{ImmediateDraws.current.Count} instanced draws a frame, not {Bursts}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => _loop!.Step(1 / 60f);
}
