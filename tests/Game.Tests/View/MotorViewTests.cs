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

/// <summary>
/// Navigations of movable entities that Lua makes through the entity manager, on a 10 m square of ground (x and z
/// from -5 to 5) with its navigation mesh, stepped frame by frame: the obstacle and agent switches, the arrival
/// test, the camera's notices and the walls of layer 30 that the mesh does not know.
/// </summary>
public sealed class MotorViewNavigationTests : Game.Tests.Entities.EntityFixture
{
    const int MaxFrames = 900;

    public MotorViewNavigationTests()
    {
        Lua("""
            EntityConfig.entityTypes.Player = "MovableEntity"
            EntityConfig.entityTypes.MainPlayer = "MovableEntity"
            """);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 0.2f, 10);
        new GameObject("navmesh").AddComponent<NavMeshSurface>().BuildNavMesh();
    }

    TQ.Entites.MovableEntity Mover(string fields = "id = 5") =>
        Create<TQ.Entites.MovableEntity>("Player", fields + ", position = { 0, 0, 0, 0 }");

    /// <summary>Steps until the entity stands idle; gives the frames it took.</summary>
    int WalkToIdle(TQ.Entites.MovableEntity e, Action? eachFrame = null)
    {
        for (int i = 1; i <= MaxFrames; i++)
        {
            Engine.Step();
            eachFrame?.Invoke();
            if (e.GetEntityState() == TQ.Entites.ENTITY_STATE.IDLE) return i;
        }
        throw new Xunit.Sdk.XunitException($"still {e.GetEntityState()} after {MaxFrames} frames at {e.positionAgent!.position}, agent {e.motorView!.navAgent!.enabled}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ObstacleAndAgent_AreNeverOnTogether_AndEachSwitchComesAFrameAfterTheOther(bool again)
    {
        var e = Mover();
        var obstacle = e.positionAgent!.gameObject.AddComponent<NavMeshObstacle>();
        e.SetNavMeshObstacleEnable(true);
        var agent = e.motorView!.navAgent!;
        var probes = new List<(bool obstacle, bool agent)> { (obstacle.enabled, agent.enabled) };
        void Probe() => probes.Add((obstacle.enabled, agent.enabled));

        Assert.True(e.NaviTo([3, 0, 3, 0]));
        Probe();
        WalkToIdle(e, Probe);
        if (again)
        {
            // A new navigation while the obstacle's return is still pending: the return must not take the agent away.
            Assert.True(e.NaviTo([-3, 0, -3, 0]));
            WalkToIdle(e, Probe);
        }
        Engine.Step(3);
        Probe();
        Engine.Step();
        Probe();

        Assert.DoesNotContain((true, true), probes);
        var runs = new List<((bool, bool) state, int frames)>();
        foreach (var p in probes)
            if (runs.Count > 0 && runs[^1].state == p) runs[^1] = (p, runs[^1].frames + 1);
            else runs.Add((p, 1));
        var off = ((false, false), 1);
        var expected = new List<(bool, bool)> { (true, false), (false, false), (false, true), (false, false) };
        if (again) expected.AddRange([(false, true), (false, false)]);
        expected.Add((true, false));
        Assert.Equal(expected, runs.Select(r => r.state));
        Assert.All(runs.Where(r => r.state == (false, false)), r => Assert.Equal(off, r));
        var p2 = e.positionAgent.position;
        var end = again ? new Vector2(-3, -3) : new Vector2(3, 3);
        Assert.True(Vector2.Distance(new Vector2(p2.X, p2.Z), end) < 0.1f, p2.ToString());
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Check_LogsTheErrorOnlyWhenObstacleAndAgentAreBothOn(bool obstacleOn, bool agentOn, bool logged)
    {
        var e = Mover();
        var obstacle = e.positionAgent!.gameObject.AddComponent<NavMeshObstacle>();
        (obstacle.enabled, e.motorView!.navAgent!.enabled) = (obstacleOn, agentOn);
        int before = Logged.Texts(LogType.Error).Count(t => t == MotorView.BothOnError);
        e.motorView.Check();
        Assert.Equal(logged ? 1 : 0, Logged.Texts(LogType.Error).Count(t => t == MotorView.BothOnError) - before);
        Assert.Equal((obstacleOn, agentOn), (obstacle.enabled, e.motorView.navAgent.enabled));
    }

    /// <summary>
    /// The frames from the first one on which the agent claims arrival to the entity's idle: one when the entity
    /// stands at the destination, two when the destination lies off the mesh (the claim is doubted once), and two
    /// when the agent still runs at a squared speed of 10 or more.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 0f, 1, 0)]
    [InlineData(8f, 0f, 0f, 2, 1)]
    [InlineData(3f, 3f, 3.0f, 1, 0)]
    [InlineData(3f, 3f, 3.2f, 2, 0)]
    public void ArrivalClaim_IsDoubtedOnceAwayFromTheDestination_AndAFastAgentGoesOn(float x, float z, float runningAt, int frames, int doubts)
    {
        var e = Mover();
        var view = e.motorView!;
        var agent = view.navAgent!;
        var target = new Vector3(x, 0, z);
        var onMesh = view.SamplePositionOnNavMesh(target, 0.5f);
        if (onMesh.hit) target = onMesh.position;
        Assert.True(e.NaviTo([target.X, target.Y, target.Z, 0]));
        float stop = MathF.Max(agent.stoppingDistance, MotorView.ArriveDistance);
        int i = 0;
        for (; i < MaxFrames && !(view.navAgentMoved && !agent.pathPending && agent.hasPath && agent.remainingDistance <= stop); i++) Engine.Step();
        Assert.Equal(TQ.Entites.ENTITY_STATE.NAVI_MOVE, e.GetEntityState());
        if (runningAt > 0) agent.velocity = new Vector3(runningAt, 0, 0);
        Engine.Step();
        int doubted = view.reSetNavDestCount;
        int took = e.GetEntityState() == TQ.Entites.ENTITY_STATE.IDLE ? 1 : 1 + WalkToIdle(e);
        Assert.Equal((frames, doubts), (took, doubted));
        Assert.False(agent.enabled);
    }

    sealed class CameraListener : TQ.Core.UIPage
    {
        public readonly List<string> Heard = new();
        public override string[]? messages => [MotorView.CAMERA_NAVI_ROTATE, MotorView.CAMERA_NAVI_ROTATE_STOP];
        public override void OnMessage(TQ.Core.IMessage message) => Heard.Add(message.name);
    }

    [Theory]
    [InlineData(true, false, "CAMERA_NAVI_ROTATE")]
    [InlineData(true, true, "CAMERA_NAVI_ROTATE CAMERA_NAVI_ROTATE_STOP")]
    [InlineData(false, true, "")]
    public void MainPlayer_TellsTheCameraOfTheNavigation_AndOfAStopShortOfIt(bool mainPlayer, bool stopShort, string heard)
    {
        var listener = new GameObject("camera").AddComponent<CameraListener>();
        var e = Mover(mainPlayer ? "id = 1, isMainPlayer = true" : "id = 5");
        Assert.True(e.NaviTo([4, 0, 4, 0]));
        if (stopShort)
        {
            for (int i = 0; i < MaxFrames && Vector3.Distance(e.positionAgent!.position, new Vector3(4, 0, 4)) > 3; i++) Engine.Step();
            Assert.Equal(TQ.Entites.ENTITY_STATE.NAVI_MOVE, e.GetEntityState());
            e.ChangeState(TQ.Entites.ENTITY_STATE.IDLE);
        }
        else WalkToIdle(e);
        Engine.Step(2);
        Assert.Equal(heard, string.Join(" ", listener.Heard));
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(0, false)]
    public void AWallOfLayer30AcrossTheWay_EndsTheNavigationInFrontOfIt(int layer, bool stopped)
    {
        // Built after the mesh, so the agent's path runs straight through it.
        var wall = new GameObject("wall") { layer = layer };
        wall.transform.position = new Vector3(0, 1, 2);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 2, 0.4f);
        var e = Mover();
        Assert.True(e.NaviTo([0, 0, 4, 0]));
        WalkToIdle(e);
        var p = e.positionAgent!.position;
        if (stopped) Assert.InRange(p.Z, 0.5f, 1.8f - 0.4f);
        else Assert.True(MathF.Abs(p.Z - 4) < 0.1f, p.ToString());
        Assert.False(e.motorView!.navAgent!.enabled);
    }
}
