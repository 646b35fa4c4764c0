using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Framework;

namespace Bench;

/// <summary>
/// One steering step of a school of 200 fish (every fish computes its target velocity from the school), the fish's
/// own computation that refills a kept friends' list against a naive one that builds new friend lists (and a copy
/// of the school) each step, in the same run. The setup checks that a warm step of the fish's own allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FishSchoolBenchmark
{
    const int Count = 200;
    EngineLoop? _loop;
    string _root = "";
    YuQun? _school;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "fish-school-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        var go = new GameObject("school");
        go.SetActive(false);
        _school = go.AddComponent<YuQun>();
        _school.yuqun = new List<Yu>();
        (_school.maxSpeed, _school.findFriendDis, _school.keepFriendDis, _school.keepFriendDisWeight) = (2, 2.5f, 0.8f, 1);
        (_school.toFriendsCenterWeight, _school.keepFriendSpeedWeight, _school.keepCreaterWeight, _school.randWeight) = (1, 1, 0.5f, 1);
        (_school.minCD, _school.maxCD) = (0.1f, 0.3f);
        var rnd = new RandomSequence(3);
        for (int i = 0; i < Count; i++)
        {
            var fish = new GameObject("fish");
            fish.transform.position = new Vector3(rnd.Range(-8f, 8f), rnd.Range(-1f, 1f), rnd.Range(-8f, 8f));
            var body = fish.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.velocity = new Vector3(rnd.Range(-1f, 1f), 0, rnd.Range(-1f, 1f));
            var yu = fish.AddComponent<Yu>();
            yu.rb = body;
            yu.yuqun = _school;
            _school.yuqun.Add(yu);
        }
        Kept();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Kept();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated != 0) throw new InvalidOperationException($"a warm step of {Count} fish allocated {allocated} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void Kept()
    {
        foreach (var yu in _school!.yuqun!) yu.CalculateVelocity();
    }

    [Benchmark]
    public float Naive()
    {
        float total = 0;
        foreach (var yu in _school!.yuqun!) total += NaiveTarget(_school, yu).X;
        return total;
    }

    /// <summary>The same friends' terms with fresh lists each time: what the kept list saves.</summary>
    static Vector3 NaiveTarget(YuQun school, Yu yu)
    {
        var p = yu.transform.position;
        var friends = school.yuqun!.ToList().Where(f => f != yu && Vector3.Distance(f.transform.position, p) < school.findFriendDis).ToList();
        var sum = (school.transform.position - p) * 0.1f * school.keepCreaterWeight;
        if (friends.Count > 0)
        {
            var vel = friends.Select(f => f.rb!.velocity).Aggregate(Vector3.Zero, (a, b) => a + b) / friends.Count;
            var center = friends.Select(f => f.transform.position).Aggregate(Vector3.Zero, (a, b) => a + b) / friends.Count;
            sum += Norm(vel) * school.keepFriendSpeedWeight + Norm(center - p) * school.toFriendsCenterWeight;
            var nearest = friends.OrderBy(f => Vector3.Distance(f.transform.position, p)).First();
            float dis = Vector3.Distance(nearest.transform.position, p);
            sum += Norm(nearest.transform.position - p) * Math.Clamp((dis - school.keepFriendDis) / school.keepFriendDis, -1, 1) * school.keepFriendDisWeight;
        }
        var v = new Vector3(sum.X, 0, sum.Z) / (school.maxSpeed * 7);
        return v.Length() > school.maxSpeed ? Vector3.Normalize(v) * school.maxSpeed : v;
    }

    static Vector3 Norm(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
