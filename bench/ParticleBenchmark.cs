using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Effects;
using Engine.Graphics;

namespace Bench;

/// <summary>
/// One frame of 2,000 live particles through the engine (simulation step, culling, and the per-camera billboard
/// matrices and colours the instanced draw uploads) against a bare loop over plain arrays doing the same arithmetic.
/// Once warm the engine's frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    const int Count = 2000;
    EngineLoop? _loop;
    string _root = "";

    readonly Vector3[] _position = new Vector3[Count], _velocity = new Vector3[Count];
    readonly float[] _life = new float[Count];
    readonly Matrix4x4[] _matrices = new Matrix4x4[Count];
    readonly Vector4[] _colors = new Vector4[Count];

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "particle-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        new GameObject("camera").AddComponent<Camera>().transform.position = new Vector3(0, 0, -20);
        var system = new GameObject("sparks").AddComponent<ParticleSystem>();
        system.rateOverTime = 0;
        system.maxParticles = Count;
        system.startLifetime = 1e6f;
        system.startSpeed = 0.5f;
        system.gravityModifier = 0.01f;
        system.shape.shapeType = ParticleShapeType.Sphere;
        system.bursts.Add(new ParticleBurst { time = 0, count = Count });
        for (int i = 0; i < 5; i++) _loop.Step(1 / 60f);
        if (system.particleCount != Count || !system.isVisible)
            throw new InvalidOperationException($"{system.particleCount} particles alive, visible: {system.isVisible}");

        var random = new RandomSequence(1);
        for (int i = 0; i < Count; i++)
        {
            _position[i] = random.insideUnitSphere;
            _velocity[i] = random.onUnitSphere * 0.5f;
            _life[i] = 1e6f;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public float BareLoop()
    {
        const float dt = 1 / 60f;
        var gravity = new Vector3(0, -9.81f * 0.01f, 0);
        var facing = Matrix4x4.CreateFromQuaternion(Quaternion.Identity);
        var color = Vector4.One;
        for (int i = 0; i < Count; i++)
        {
            _life[i] -= dt;
            _velocity[i] += gravity * dt;
            _position[i] += _velocity[i] * dt;
        }
        for (int i = 0; i < Count; i++)
        {
            float size = 0.25f * (1 - _life[i] * 1e-9f);
            var m = facing;
            m.M11 *= size; m.M12 *= size; m.M13 *= size;
            m.M21 *= size; m.M22 *= size; m.M23 *= size;
            m.M31 *= size; m.M32 *= size; m.M33 *= size;
            m.Translation = _position[i];
            _matrices[i] = m;
            _colors[i] = color;
        }
        return _matrices[Count - 1].M41;
    }

    [Benchmark]
    public void EngineFrame() => _loop!.Step(1 / 60f);
}
