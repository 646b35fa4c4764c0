using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using PhysicsQueries = Engine.Physics.Physics;

namespace Bench;

/// <summary>
/// A crowd of 300 monsters with three colliders each (a trigger capsule, a box and a sphere) and a kinematic body:
/// the fixed step's trigger pass and 1,000 ray casts through the crowd, each against the loop the engine used
/// before its broad phase (every pair checked, every collider's world shape rebuilt for every query), in the same
/// run. Goals: the trigger pass under 0.5 ms, a ray cast under 5 µs, no allocation per query.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Monsters = 300, Rays = 1000;
    string _root = "";
    EngineLoop? _loop;
    PhysicsSystem _system = null!;
    readonly List<GameObject> _crowd = new();
    readonly List<Collider> _all = new();
    readonly List<Collider> _colliders = new();
    readonly List<WorldShape> _shapes = new();
    readonly Dictionary<long, (Collider, Collider)> _pairs = new();
    Vector3[] _origins = [], _directions = [];
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "physics-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        _system = World.Current.GetSystem<PhysicsSystem>();
        var random = new System.Random(5);
        for (int i = 0; i < Monsters; i++)
        {
            var go = new GameObject($"monster {i}") { layer = 16 };
            go.transform.position = new Vector3(random.NextSingle() * 60, 0, random.NextSingle() * 60);
            go.AddComponent<Rigidbody>().isKinematic = true;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.center = new Vector3(0, 1, 0);
            go.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0);
            go.AddComponent<SphereCollider>().center = new Vector3(0, 1.5f, 0);
            _crowd.Add(go);
            _all.AddRange(go.GetComponents<Collider>());
        }
        _origins = new Vector3[Rays];
        _directions = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3(random.NextSingle() * 60, 1, random.NextSingle() * 60);
            float angle = random.NextSingle() * MathF.Tau;
            _directions[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        }
        _system.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // Every monster shuffles a little each step, as a crowd does.
    void MoveCrowd()
    {
        float d = (_frame++ & 1) == 0 ? 0.01f : -0.01f;
        foreach (var go in _crowd) go.transform.position += new Vector3(d, 0, d);
    }

    [Benchmark(Baseline = true)]
    public int TriggerPass_EveryPair()
    {
        MoveCrowd();
        Snapshot();
        _pairs.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var ci = _colliders[i];
            var bi = ci.Shape().Bounds();
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                var cj = _colliders[j];
                if (!ci.isTrigger && !cj.isTrigger) continue;
                var bodyI = ci.attachedRigidbody;
                var bodyJ = cj.attachedRigidbody;
                if (bodyI is null && bodyJ is null) continue;
                if (bodyI is not null && bodyI == bodyJ) continue;
                var bj = _shapes[j].Bounds();
                if (bi.min.X > bj.max.X || bi.max.X < bj.min.X || bi.min.Y > bj.max.Y || bi.max.Y < bj.min.Y || bi.min.Z > bj.max.Z || bi.max.Z < bj.min.Z) continue;
                if (!Geometry.Overlaps(_shapes[i], _shapes[j])) continue;
                _pairs[((long)Math.Max(ci.InstanceId, cj.InstanceId) << 32) | (uint)Math.Min(ci.InstanceId, cj.InstanceId)] = (ci, cj);
            }
        }
        return _pairs.Count;
    }

    [Benchmark]
    public int TriggerPass_BroadPhase()
    {
        MoveCrowd();
        _system.Step();
        return _system.Count;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast_EveryColliderRebuilt()
    {
        int hits = 0;
        for (int r = 0; r < Rays; r++)
        {
            Snapshot();
            float best = 50;
            bool found = false;
            for (int i = 0; i < _colliders.Count; i++)
            {
                if (!Geometry.Raycast(_origins[r], _directions[r], _shapes[i], out float d, out _) || d > best) continue;
                best = d;
                found = true;
            }
            if (found) hits++;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast_BroadPhase()
    {
        int hits = 0;
        for (int r = 0; r < Rays; r++)
            if (PhysicsQueries.Raycast(_origins[r], _directions[r], out _, 50)) hits++;
        return hits;
    }

    // What every query did before: drop destroyed colliders and rebuild the world shape of each one taking part.
    void Snapshot()
    {
        _all.RemoveAll(static c => c.IsDestroyed);
        _colliders.Clear();
        _shapes.Clear();
        foreach (var c in _all)
        {
            if (!c.isActiveAndEnabled) continue;
            _colliders.Add(c);
            _shapes.Add(c.Shape());
        }
    }
}
