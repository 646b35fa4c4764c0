using System.Numerics;
using Engine;
using Engine.Effects;
using Platform.Pools;

namespace Platform.Tests.Pools;

/// <summary>An effect template with a particle burst and a trail, spawned and despawned through a pool.</summary>
public sealed class PooledEffectTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void DespawnedEffect_StopsAndClears_AndStartsAfreshOnTheNextSpawn()
    {
        var template = new GameObject("hit");
        var burst = template.AddComponent<ParticleSystem>();
        burst.rateOverTime = 0;
        burst.looping = false;
        burst.bursts.Add(new ParticleBurst { count = 12 });
        template.AddComponent<TrailRenderer>().minVertexDistance = 0.01f;
        template.SetActive(false);
        var pool = new GameObject("Effects").AddComponent<SpawnPool>();

        var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity)!;
        var sparks = copy.gameObject.GetComponent<ParticleSystem>()!;
        var trail = copy.gameObject.GetComponent<TrailRenderer>()!;
        for (int i = 0; i < 3; i++) { copy.position = new Vector3(i, 0, 0); _engine.Step(); }
        Assert.Equal((12, 3), (sparks.particleCount, trail.positionCount));

        pool.Despawn(copy);
        _engine.Step();
        Assert.Equal((0, false, 0), (sparks.particleCount, sparks.isPlaying, trail.positionCount));

        var again = pool.Spawn("hit", new Vector3(50, 0, 0), Quaternion.Identity)!;
        Assert.Same(copy, again);
        _engine.Step();
        Assert.Equal((12, 1), (sparks.particleCount, trail.positionCount));
        Assert.Equal(new Vector3(50, 0, 0), trail.GetPosition(0));
    }
}
