using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Effects;
using TQ;

namespace Bench;

/// <summary>
/// One steering frame of two homing emitters of 1,000 live particles each through the component's reused buffer,
/// against the same frame with a new particle buffer per emitter per frame, in the same run. A warm frame of the
/// component allocates nothing (checked at setup; short job: about 31 µs and 0 B, the new-buffer frame about 61 µs and
/// 104 kB).
/// Run: dotnet run -c Release --project bench -- --filter '*ParticleFlyBenchmark*' --job short
/// </summary>
[MemoryDiagnoser]
public class ParticleFlyBenchmark
{
    const int Count = 1000;
    string _root = "";
    EngineLoop? _loop;
    readonly List<ParticleFly> _flies = new();
    readonly List<ParticleSystem> _emitters = new();
    Transform? _target;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "particle-fly-bench-" + Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        _target = new GameObject("target").transform;
        _target.position = new Vector3(0, 0, 50);
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("emitter" + i);
            var emitter = go.AddComponent<ParticleSystem>();
            (emitter.maxParticles, emitter.startLifetime, emitter.rateOverTime, emitter.playOnAwake) = (Count, 1000, 0, false);
            emitter.Play();
            emitter.Emit(Count);
            var fly = go.AddComponent<ParticleFly>();
            (fly.targetTransform, fly.delay, fly.speed) = (_target, -1, 0.1f);
            _flies.Add(fly);
            _emitters.Add(emitter);
        }
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated != 0) throw new InvalidOperationException($"a warm steering frame allocated {allocated} bytes");
        if (_emitters[0].particleCount != Count) throw new InvalidOperationException("the particles should all live");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public int Frame()
    {
        foreach (var fly in _flies) fly.Steer();
        return _emitters[0].particleCount;
    }

    [Benchmark(Baseline = true)]
    public int NewBufferFrame()
    {
        var to = _target!.position;
        foreach (var emitter in _emitters)
        {
            var buffer = new Particle[emitter.maxParticles];
            int n = emitter.GetParticles(buffer);
            var local = emitter.transform.InverseTransformPoint(to);
            for (int i = 0; i < n; i++)
            {
                ref var p = ref buffer[i];
                p.velocity = Vector3.Zero;
                var d = local - p.position;
                float length = d.Length();
                if (length > 0) p.position += d / length * 0.0001f;
            }
            emitter.SetParticles(buffer.AsSpan(0, n));
        }
        return _emitters[0].particleCount;
    }
}
