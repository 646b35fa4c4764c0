using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Model;
using TQ.FwGame;

namespace Game.Tests.View;

/// <summary>The motor view's facing test, collider shapes, speed and smooth turning, on monsters of the entity manager.</summary>
public sealed class MotorViewTests : ModelFixture
{
    [Theory]
    [InlineData(4, true)]
    [InlineData(-4, true)]
    [InlineData(6, false)]
    [InlineData(180, false)]
    public void IsFaceTo_HoldsWithinFiveDegrees(float degreesOff, bool faced)
    {
        var view = new GameObject("Agent").AddComponent<MotorView>();
        view.transform.position = new Vector3(1, 0, 1);
        view.transform.eulerAngles = new Vector3(0, 30, 0);
        var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 30 + degreesOff, 0)) * 5;
        Assert.Equal(faced, view.IsFaceTo([1 + dir.X, 0, 1 + dir.Z]));
    }

    [Fact]
    public void IsFaceTo_TheObjectsOwnPlace_IsTrue()
    {
        var view = new GameObject("Agent").AddComponent<MotorView>();
        view.transform.position = new Vector3(2, 0, 3);
        view.transform.eulerAngles = new Vector3(0, 77, 0);
        Assert.True(view.IsFaceTo([2, 9, 3]));
    }

    [Fact]
    public void Colliders_AreMadeWithTheirDefaults_AndTheSizeSettersCentreThem()
    {
        var view = new GameObject("Agent").AddComponent<MotorView>();
        var capsule = view.capsuleCollider;
        Assert.Equal((0.5f, 2f, new Vector3(0, 1, 0)), (capsule.radius, capsule.height, capsule.center));
        view.SetCapsuleHeight(3);
        Assert.Equal(1.5f, capsule.center.Y);
        view.SetBoxSize(new Vector3(1, 4, 1));
        Assert.Equal((new Vector3(1, 4, 1), 2f), (view.boxCollider.size, view.boxCollider.center.Y));
        Assert.Same(capsule, view.capsuleCollider);
    }

    [Fact]
    public void Speed_WithoutAnAgent_StaysAsItWas()
    {
        var view = new GameObject("Agent").AddComponent<MotorView>();
        view.speed = 4;
        Assert.Equal(4, view.speed);
        EngineObject.DestroyNow(view.navAgent!);
        view.navAgent = null;
        view.speed = 9;
        Assert.Equal(4, view.speed);
    }

    [Fact]
    public void SmoothTurning_TurnsAtMostAngularSpeedTimesTheFrameTimeEachFrame()
    {
        var m = Monster(101, "actor", ", isLerpRoate = true");
        var view = m.motorView!;
        view.SetAngularSpeed(90);
        var agent = view.transform;
        agent.eulerAngles = Vector3.Zero;
        view.FaceToTarget([agent.position.X - 5, 0, agent.position.Z]);
        var before = agent.rotation;
        for (int i = 0; i < 10; i++)
        {
            Frames(1, 0.1f);
            Assert.True(Rotations.Angle(before, agent.rotation) <= 9.05f, $"frame {i}: turned {Rotations.Angle(before, agent.rotation)} degrees");
            before = agent.rotation;
        }
        Assert.True(view.IsFaceTo([agent.position.X - 5, 0, agent.position.Z]));
    }
}
