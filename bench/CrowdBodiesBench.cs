using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench;

/// <summary>
/// One fixed step of 300 crowd monsters that fell under gravity and now rest on the ground, each a dynamic body
/// with a solid capsule and a trigger capsule: the cost of a crowd that stands still. Goal: under 0.5 ms per step.
/// </summary>
[MemoryDiagnoser]
public class CrowdBodiesBench
{
    string _root = "";
    EngineLoop? _loop;
    PhysicsSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "crowd-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        _system = World.Current.GetSystem<PhysicsSystem>();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(30, -0.5f, 30);
        ground.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
        var random = new System.Random(9);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject($"monster {i}") { layer = 16 };
            go.transform.position = new Vector3(i % 20 * 3, 1 + random.NextSingle(), i / 20 * 3);
            go.AddComponent<CapsuleCollider>();
            var trigger = go.AddComponent<CapsuleCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.8f;
            go.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 100; i++) _system.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public int RestingCrowd_Step()
    {
        _system.Step();
        return _system.Count;
    }
}
