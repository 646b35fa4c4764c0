using System.Numerics;
using Engine.Effects;

namespace Engine.Tests.Effects;

/// <summary>Particle systems stepped by the frame loop: bursts, lifetimes, speed, emission, activation and spaces.</summary>
public sealed class ParticleSystemTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static ParticleSystem Burst(int count = 30, float lifetime = 1)
    {
        var ps = new GameObject("hit").AddComponent<ParticleSystem>();
        ps.rateOverTime = 0;
        ps.looping = false;
        ps.startLifetime = lifetime;
        ps.bursts.Add(new ParticleBurst { time = 0, count = count });
        return ps;
    }

    // Steps of 0.1 s: a particle born at 0 lives its lifetime ÷ speed of game time.
    [Theory]
    [InlineData(1f, 5, 30)]
    [InlineData(1f, 11, 0)]
    [InlineData(0.5f, 10, 30)]
    [InlineData(0.5f, 19, 30)]
    [InlineData(0.5f, 22, 0)]
    public void BurstOfThirty_LivesItsLifetime_ScaledBySimulationSpeed(float speed, int steps, int alive)
    {
        var ps = Burst();
        ps.simulationSpeed = speed;
        _engine.Step(steps, 0.1f);
        Assert.Equal(alive, ps.particleCount);
        Assert.Equal(alive > 0, ps.isPlaying);
    }

    [Fact]
    public void Clear_EmptiesIt_AndStopLetsTheLiveParticlesPlayOut()
    {
        var ps = Burst();
        _engine.Step(2, 0.1f);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);

        var looping = Burst();
        looping.looping = true;
        looping.rateOverTime = 20;
        _engine.Step(5, 0.1f);
        int before = looping.particleCount;
        looping.Stop();
        _engine.Step(1, 0.1f);
        Assert.False(looping.isEmitting);
        Assert.InRange(looping.particleCount, 1, before);
        _engine.Step(11, 0.1f);
        Assert.Equal((0, false), (looping.particleCount, looping.isPlaying));
    }

    [Fact]
    public void RateOverTime_EmitsItsRateAPerSecond_UpToMaxParticles()
    {
        var ps = new GameObject("smoke").AddComponent<ParticleSystem>();
        ps.rateOverTime = 50;
        ps.startLifetime = 10;
        _engine.Step(10, 0.1f);
        Assert.Equal(50, ps.particleCount);
        ps.maxParticles = 60;
        _engine.Step(10, 0.1f);
        Assert.Equal(60, ps.particleCount);
    }

    [Fact]
    public void Deactivation_StopsAndClears_AndReactivationPlaysAgain()
    {
        var ps = Burst();
        _engine.Step(2, 0.1f);
        ps.gameObject.SetActive(false);
        _engine.Step(1, 0.1f);
        Assert.Equal((0, false, false), (ps.particleCount, ps.isEmitting, ps.isPlaying));

        ps.gameObject.SetActive(true);
        _engine.Step(1, 0.1f);
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0)]
    [InlineData(ParticleSimulationSpace.Local, 10)]
    public void MovingTheObject_CarriesOnlyLocalParticles(ParticleSimulationSpace space, float expectedX)
    {
        var ps = Burst(count: 1);
        ps.startSpeed = 0;
        ps.shape.shapeType = ParticleShapeType.Point;
        ps.simulationSpace = space;
        _engine.Step(1, 0.1f);
        ps.transform.position = new Vector3(10, 0, 0);
        _engine.Step(1, 0.1f);
        Assert.Equal(expectedX, ps.bounds.center.X, 3);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndLiveParticlesCanBeReadAndWritten()
    {
        var ps = Burst(count: 3);
        ps.startSpeed = 0;
        ps.gravityModifier = 1;
        ps.shape.shapeType = ParticleShapeType.Point;
        _engine.Step(5, 0.1f);
        var live = new Particle[10];
        Assert.Equal(3, ps.GetParticles(live));
        Assert.All(live[..3], p => Assert.True(p.velocity.Y < -4.5f && p.position.Y < -1));

        live[0].remainingLifetime = 100;
        ps.SetParticles(live.AsSpan(0, 1));
        _engine.Step(10, 0.1f);
        Assert.Equal(1, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Box)]
    public void Shapes_BirthParticlesInsideTheirVolume_AndTheSameSeedGivesTheSameParticles(ParticleShapeType type)
    {
        ParticleSystem Make()
        {
            var ps = Burst(count: 50);
            ps.startSpeed = 0;
            ps.randomSeed = 7;
            ps.shape.shapeType = type;
            ps.shape.radius = 2;
            ps.shape.boxSize = new Vector3(4, 4, 4);
            return ps;
        }
        var a = Make();
        var b = Make();
        _engine.Step(1, 0.1f);
        var pa = new Particle[50];
        var pb = new Particle[50];
        a.GetParticles(pa);
        b.GetParticles(pb);
        Assert.Equal(pa.Select(p => p.position), pb.Select(p => p.position));
        float limit = type == ParticleShapeType.Box ? MathF.Sqrt(12) : 2;
        Assert.All(pa, p => Assert.True(p.position.Length() <= limit + 1e-4f));
        Assert.True(pa.Select(p => p.position).Distinct().Count() > 40);
    }
}
