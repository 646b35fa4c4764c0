using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;
using TQ.Entites;
using TQ.Panel;

namespace Bench;

/// <summary>
/// Placing 300 registered head labels in one frame: the registry's walk (one shared world camera, nothing allocated)
/// against a naive walk that looks the world camera up and allocates a position array for every label.
/// </summary>
[MemoryDiagnoser]
public class TopLogoPlacementBenchmark
{
    const int Labels = 300;
    EngineLoop? _loop;
    string _root = "";
    TopLogoDepthSort? _registry;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "toplogo-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 6, -12);
        camera.transform.eulerAngles = new Vector3(25, 0, 0);
        TopLogo.worldCamera = camera;
        var player = new GameObject("player").AddComponent<EntityMainPlayer>();
        player.positionAgent = new GameObject("agent").transform;
        EntityMainPlayer.p = player;
        var root = new GameObject("UI3DCanvas");
        _registry = root.AddComponent<TopLogoDepthSort>();
        for (int i = 0; i < Labels; i++)
        {
            var agent = new GameObject("agent " + i).transform;
            agent.position = new Vector3(i % 20 - 10, 0, i / 20);
            var label = new GameObject("label " + i).AddComponent<MonsterTopLogo>();
            label.transform.SetParent(root.transform, false);
            label.entityTransform = agent;
            label.topLogoTransform = label.transform;
            label.offset = new Vector3(0, 2, 0);
            _registry.AddTopLogo(label);
        }
        _registry.PlaceAll();
    }

    [Benchmark(Baseline = true)]
    public void NaiveLookupsAndArrays()
    {
        foreach (var label in _registry!.topLogoList)
        {
            var camera = Camera.main!;
            var points = new Vector3[] { label.entityTransform!.position + label.offset, EntityMainPlayer.p!.positionAgent!.position };
            float d = Vector3.Distance(points[0], points[1]);
            float depth = Vector3.Dot(points[0] - camera.transform.position, camera.transform.forward);
            if (d <= label.visibleNear) { label.gameObject.SetActive(false); continue; }
            label.transform.position = points[0];
            label.transform.eulerAngles = camera.transform.eulerAngles;
            label.transform.localScale = new Vector3(depth);
        }
    }

    [Benchmark]
    public void RegistryPlacement() => _registry!.PlaceAll();

    [GlobalCleanup]
    public void Cleanup()
    {
        EntityMainPlayer.p = null;
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
