using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using TQ.Entites;
using TQ.Utility;

namespace Bench;

/// <summary>
/// The movement checks every moving actor runs each frame: 200 actors in a walled yard, each checking a step
/// towards the wall (stopped short, sliding) and up a ramp. Goals: a check under 10 µs and no allocation per check.
/// </summary>
[MemoryDiagnoser]
public class MoveCheckBench
{
    const int Actors = 200;
    string _root = "";
    EngineLoop? _loop;
    readonly List<MovableEntity> _movers = new();
    Vector3[] _directions = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "move-check-bench-" + Guid.NewGuid().ToString("N"));
        _loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            StreamingAssetsPath = Path.Combine(_root, "package"),
            TemporaryCachePath = Path.Combine(_root, "cache"),
            ManualClock = true,
        });
        Box(new Vector3(0, 1.5f, 20.5f), new Vector3(60, 3, 1), Quaternion.Identity);
        Box(new Vector3(0, -0.5f, -10), new Vector3(60, 1, 20), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 8));
        var random = new System.Random(3);
        _directions = new Vector3[Actors];
        for (int i = 0; i < Actors; i++)
        {
            var go = new GameObject($"actor {i}");
            new GameObject("Agent").transform.SetParent(go.transform, false);
            var e = go.AddComponent<MovableEntity>();
            e.InitPositionAgent();
            e.positionAgent!.position = new Vector3(random.NextSingle() * 50 - 25, 0, random.NextSingle() * 18);
            _movers.Add(e);
            _directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f));
        }
    }

    static void Box(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject("box");
        go.transform.position = center;
        go.transform.rotation = rotation;
        go.AddComponent<BoxCollider>().size = size;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = Actors)]
    public float CheckCanMoveTo()
    {
        float total = 0;
        for (int i = 0; i < _movers.Count; i++)
        {
            var dir = _directions[i];
            float dist = 3;
            if (MoveUtil.CheckCanMoveTo(_movers[i], 3, ref dir, ref dist)) total += dist;
        }
        return total;
    }
}
