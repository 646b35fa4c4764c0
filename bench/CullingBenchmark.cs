using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Culling a camera over a large static scene: 5,000 mesh renderers spread over 400 × 400 m, a camera that sees a
/// few hundred of them, and 20 renderers moved each frame. Through the renderers' index (the bounding-volume tree,
/// only the moved renderers looked at again) against a walk that tests every renderer's box, as culling did before
/// (short job on a loaded machine: about 50 µs through the index against 495 µs for the walk, 0 B each).
/// </summary>
[MemoryDiagnoser]
public class CullingBenchmark
{
    const int Count = 5000, Moving = 20;
    string _root = "";
    EngineLoop _loop = null!;
    RenderContext _context = null!;
    Camera _camera = null!;
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Renderer> _walked = new();
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "culling-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        _context = new RenderContext(_loop.Device);
        _camera = new GameObject("camera").AddComponent<Camera>();
        _camera.farClipPlane = 80;
        _camera.transform.position = new Vector3(0, 10, 0);
        var mesh = new Mesh("rock") { vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 2, 1), new(-1, 2, 1)] };
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        var material = new Material(BuiltInShaders.UnlitName, "rock");
        var random = new System.Random(3);
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("rock " + i);
            go.transform.position = new Vector3(random.NextSingle() * 400 - 200, 0, random.NextSingle() * 400 - 200);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            _renderers.Add(r);
        }
        _context.Cull(_camera);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    void MoveSome()
    {
        _frame++;
        for (int i = 0; i < Moving; i++)
        {
            var t = _renderers[(i * 97 + _frame) % Count].transform;
            t.position += new Vector3(0.01f, 0, 0);
        }
    }

    [Benchmark(Baseline = true)]
    public int WalkEveryRenderer()
    {
        MoveSome();
        _walked.Clear();
        var frustum = new Frustum(_camera.worldToClipMatrix);
        foreach (var r in _renderers)
            if (r.isActiveAndEnabled && r.drawnMesh is not null && (_camera.cullingMask & (1 << r.gameObject.layer)) != 0 && frustum.Intersects(r.bounds))
                _walked.Add(r);
        return _walked.Count;
    }

    [Benchmark]
    public int ThroughTheIndex()
    {
        MoveSome();
        return _context.Cull(_camera).visibleRenderers.Count;
    }
}
