using System.Numerics;
using Engine.Assets;
using Engine.Effects;
using Engine.Graphics;

namespace Engine.Tests.Effects;

/// <summary>Emission from a skinned mesh in its current pose, and writing particles back with the dead ones dropped.</summary>
public sealed class SkinnedEmissionTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void SkinnedShape_EmitsOnTheSurfaceAsTheBonePosesIt()
    {
        var bone = new GameObject("bone").transform;
        var mesh = new Mesh
        {
            vertices = [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1)],
            boneWeights = [new BoneWeight { weight0 = 1 }, new BoneWeight { weight0 = 1 }, new BoneWeight { weight0 = 1 }],
            bindposes = [Matrix4x4.Identity],
        };
        mesh.SetTriangles([0, 1, 2], 0);
        var skin = new GameObject("body").AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = [bone];
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        (ps.rateOverTime, ps.startSpeed, ps.simulationSpace) = (0, 0, ParticleSimulationSpace.World);
        ps.shape.shapeType = ParticleShapeType.SkinnedMeshRenderer;
        ps.shape.skinnedMeshRenderer = skin;

        bone.position = new Vector3(0, 5, 0);
        ps.Emit(20);
        var buffer = new Particle[20];
        Assert.Equal(20, ps.GetParticles(buffer));
        Assert.All(buffer, p =>
        {
            Assert.Equal(5, p.position.Y, 4);
            Assert.True(p.position.X >= -1e-4f && p.position.Z >= -1e-4f && p.position.X + p.position.Z <= 1 + 1e-4f, $"{p.position} off the triangle");
        });

        buffer[3].remainingLifetime = -1;
        buffer[7].remainingLifetime = 0;
        ps.SetParticles(buffer);
        Assert.Equal(18, ps.particleCount);
    }
}
