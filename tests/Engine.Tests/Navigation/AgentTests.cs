using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.DemoMap;

namespace Engine.Tests.Navigation;

/// <summary>Agents on the sample map, moved by the engine's frame loop.</summary>
public sealed class AgentTests : IDisposable
{
    readonly DemoMap _map = new();

    public void Dispose() => _map.Dispose();

    static NavMeshAgent Agent(string name, Vector3 at, float stopping = 0)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.stoppingDistance = stopping;
        return agent;
    }

    [Fact]
    public void DemoAgent_WalksRoundTheWallToItsDestination()
    {
        var agent = GameObject.Find("agent")!.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.pathPending);

        _map.Engine.Step();
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            _map.Engine.Step();
            var p = agent.transform.position;
            if (MathF.Abs(p.Z) < 1) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); }
        }

        Near(NavigationDemo.AgentDestination, agent.transform.position, 0.1f, "arrived");
        Assert.True(minX >= 3.5f - 0.05f, $"passed the wall at x {minX}..{maxX}, not through it");
    }

    [Fact]
    public void FastAgentAtALowFrameRate_TurnsAtTheWallsCorner_WithoutWalkingBackToIt()
    {
        var agent = GameObject.Find("agent")!.GetComponent<NavMeshAgent>()!;
        agent.speed = 12;
        agent.acceleration = 200;
        _map.Engine.Step(1, 1f / 30f);
        Assert.True(agent.hasPath);
        Assert.True(agent.path.corners.Length > 2, "the path turns at the wall");

        float last = float.PositiveInfinity;
        for (int i = 0; i < 30 * 4; i++)
        {
            _map.Engine.Step(1, 1f / 30f);
            float remaining = agent.remainingDistance;
            Assert.True(remaining <= last + 1e-3f, $"frame {i}: remaining {remaining} after {last}");
            last = remaining;
        }
        Near(NavigationDemo.AgentDestination, agent.transform.position, 0.1f, "arrived");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_StopsWithinItsStoppingDistance_AndItsRemainingDistanceOnlyShrinks(float stopping)
    {
        var agent = Agent("walker", V(-6, 0, -10), stopping);
        var target = V(6, 0, -10);
        Assert.True(agent.SetDestination(target));

        float last = float.PositiveInfinity;
        for (int i = 0; i < 60 * 8; i++)
        {
            _map.Engine.Step();
            float remaining = agent.remainingDistance;
            Assert.True(remaining <= last + 1e-4f, $"frame {i}: remaining {remaining} after {last}");
            last = remaining;
        }

        float distance = Vector3.Distance(agent.transform.position, target);
        Assert.True(distance <= stopping + 0.05f, $"stopped {distance} from the target");
        Assert.True(distance >= stopping - 0.1f, $"stopped {distance} from the target, short of the stop at {stopping}");
        Assert.True(agent.velocity.LengthSquared() < 1e-6f, $"still moving at {agent.velocity}");
        Assert.Equal(agent.transform.position, agent.nextPosition);
    }

    [Fact]
    public void Warp_PutsTheAgentThereWithoutAPath()
    {
        var agent = Agent("warped", V(-6, 0, -10));
        agent.SetDestination(V(6, 0, -10));
        _map.Engine.Step(10);
        Assert.True(agent.hasPath);

        Assert.True(agent.Warp(V(-4, 0.3f, 6)));

        Assert.False(agent.hasPath);
        Assert.False(agent.pathPending);
        Near(V(-4, 0, 6), agent.transform.position);
        _map.Engine.Step(10);
        Near(V(-4, 0, 6), agent.transform.position, what: "stays after the warp");
        Assert.False(agent.Warp(V(16, 40, 0)), "nowhere near the mesh");
    }

    [Fact]
    public void CarvedObstacle_DroppedOnThePath_MakesTheAgentGoRound()
    {
        var agent = Agent("walker", V(-6, 0, -10));
        agent.SetDestination(V(6, 0, -10));
        _map.Engine.Step(5);
        var corners = new Vector3[8];
        Assert.Equal(2, agent.GetPathCorners(corners));

        var block = new GameObject("crate");
        block.transform.position = V(0, 0.5f, -10);
        var obstacle = block.AddComponent<NavMeshObstacle>();
        obstacle.size = V(1, 1, 5);
        obstacle.carving = true;
        _map.Engine.Step(2);

        Assert.True(agent.GetPathCorners(corners) > 2, "planned again round the crate");
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            _map.Engine.Step();
            var p = agent.transform.position;
            if (MathF.Abs(p.X) < 1f) closest = MathF.Min(closest, MathF.Abs(p.Z + 10));
        }
        Near(V(6, 0, -10), agent.transform.position, 0.1f, "arrived");
        Assert.True(closest >= 2.5f + 0.5f - 0.05f, $"came within {closest} of the crate's middle line");
    }

    [Theory]
    [InlineData("head on", 5, -9, -5, -9)]
    [InlineData("crossing at right angles", 0, -6, 0, -11)]
    public void TwoAgentsCrossing_KeepApart_AndBothArrive(string what, float bx, float bz, float bToX, float bToZ)
    {
        var a = Agent("a", V(-5, 0, -9));
        var b = Agent("b", V(bx, 0, bz));
        var aTarget = V(5, 0, -9);
        var bTarget = V(bToX, 0, bToZ);
        a.SetDestination(aTarget);
        b.SetDestination(bTarget);

        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 10; i++)
        {
            _map.Engine.Step();
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
        }

        Assert.True(closest >= a.radius, $"{what}: came within {closest}");
        Near(aTarget, a.transform.position, 0.15f, $"{what}: a arrived");
        Near(bTarget, b.transform.position, 0.15f, $"{what}: b arrived");
    }

    [Fact]
    public void SwitchedOffAgent_DropsItsPath_AndRefusesDestinations()
    {
        var agent = Agent("walker", V(-6, 0, -10));
        agent.SetDestination(V(6, 0, -10));
        _map.Engine.Step(5);
        var before = agent.transform.position;

        agent.enabled = false;
        _map.Engine.Step(5);

        Assert.False(agent.hasPath);
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(V(0, 0, -10)));
        Assert.Equal(before, agent.transform.position);

        agent.enabled = true;
        Assert.True(agent.isOnNavMesh);
        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(V(1, 0, 4), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.False(agent.hasPath, "a calculated path is not followed");
    }

    [Fact]
    public void StoppedAgent_HoldsStill_AndGoesOnWhenStarted()
    {
        var agent = Agent("walker", V(-6, 0, -10));
        agent.SetDestination(V(6, 0, -10));
        _map.Engine.Step(30);
        agent.isStopped = true;
        _map.Engine.Step(5);
        var held = agent.transform.position;
        _map.Engine.Step(30);
        Near(held, agent.transform.position, 1e-3f, "held");
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        _map.Engine.Step(60 * 6);
        Near(V(6, 0, -10), agent.transform.position, 0.1f, "arrived");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WarmFrames_WithWalkingAgents_AllocateNothing(bool drawn)
    {
        NavMesh.drawDebug = drawn;
        // Drawing this scene allocates by itself; what is measured here is the navigation's own frame work.
        GameObject.Find("Main Camera")!.SetActive(false);
        for (int i = 0; i < 20; i++) Agent("walker " + i, V(-10 + i, 0, -10)).SetDestination(V(-10 + i, 0, 10));
        _map.Engine.Step(30);

        // The least of three windows: work other tests post to the process's main-thread queue is run by whichever
        // engine steps next, and would be counted here.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _map.Engine.Step(60);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ObstacleAndAgentOnOneObject_SwitchedOneFrameApart_CarveOnlyWhileTheAgentIsOff()
    {
        var agent = Agent("monster", V(-6, 0, -10));
        var obstacle = agent.gameObject.AddComponent<NavMeshObstacle>();
        obstacle.size = V(1, 2, 1);
        obstacle.center = V(0, 1, 0);
        obstacle.carving = true;
        _map.Engine.Step();
        Assert.True(agent.isOnNavMesh, "an obstacle never blocks the agent beside it");

        agent.enabled = false;
        _map.Engine.Step();
        obstacle.enabled = true;
        _map.Engine.Step();
        Assert.False(NavMesh.SamplePosition(V(-6, 0, -10), out _, 0.5f, NavMesh.AllAreas), "carved within two frames");
        var path = new NavMeshPath();
        NavMesh.CalculatePath(V(-9, 0, -10), V(-3, 0, -10), NavMesh.AllAreas, path);
        Assert.True(path.cornerCount > 2, "others go round it");

        obstacle.enabled = false;
        _map.Engine.Step();
        agent.enabled = true;
        _map.Engine.Step();
        Assert.True(agent.isOnNavMesh);
        Assert.True(NavMesh.SamplePosition(V(-6, 0, -10), out _, 0.01f, NavMesh.AllAreas), "the cut is gone");
    }

    [Fact]
    public void CarvingObstacle_CutsAgainOnlyWhenMovedPastItsThreshold_AndNotAfterItIsDestroyed()
    {
        var block = new GameObject("crate");
        block.transform.position = V(0, 0.5f, -10);
        var obstacle = block.AddComponent<NavMeshObstacle>();
        obstacle.carving = true;
        _map.Engine.Step();
        var mesh = _map.Surface.navMeshData!;
        int version = mesh.version;

        block.transform.position = V(0.05f, 0.5f, -10);
        _map.Engine.Step();
        Assert.Equal(version, mesh.version);
        block.transform.position = V(2, 0.5f, -10);
        _map.Engine.Step();
        Assert.Equal(version + 1, mesh.version);
        Assert.True(NavMesh.SamplePosition(V(0, 0, -10), out _, 0.01f, NavMesh.AllAreas), "the old place is open again");
        Assert.False(NavMesh.SamplePosition(V(2, 0, -10), out _, 0.5f, NavMesh.AllAreas), "cut where it stands now");

        EngineObject.Destroy(block);
        _map.Engine.Step(2);
        Assert.True(NavMesh.SamplePosition(V(2, 0, -10), out _, 0.01f, NavMesh.AllAreas), "open once it is gone");
    }

    [Fact]
    public void PlainObstacle_IsWalkedRound_WithoutCuttingTheMesh()
    {
        var agent = Agent("walker", V(-6, 0, -10));
        var block = new GameObject("post");
        block.transform.position = V(0, 1, -10);
        block.AddComponent<NavMeshObstacle>().size = V(1, 2, 1);
        agent.SetDestination(V(6, 0, -10));

        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            _map.Engine.Step();
            var p = agent.transform.position;
            if (MathF.Abs(p.X) < 0.5f) closest = MathF.Min(closest, MathF.Abs(p.Z + 10));
        }

        Assert.True(closest > 0.5f, $"came within {closest} of the post's middle line");
        Near(V(6, 0, -10), agent.transform.position, 0.15f, "arrived");
        Assert.Equal(2, agent.GetPathCorners(new Vector3[4]));
    }

    [Fact]
    public void BadPoints_AreRefusedWithALogLine()
    {
        using var log = new Engine.Tests.Assets.LogCapture();
        var agent = Agent("walker", V(-6, 0, -10));

        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.Warp(new Vector3(0, float.PositiveInfinity, 0)));

        Assert.Contains(log.Warnings, w => w.Contains("NavMeshAgent.SetDestination"));
        Assert.Contains(log.Warnings, w => w.Contains("NavMeshAgent.Warp"));
    }

    [Theory]
    [InlineData("across the path", 0, -10, true)]
    [InlineData("far from the path", 8, 8, false)]
    public void CarvedObstacle_SendsOnlyAgentsWhosePathsCrossItToPlanAgain(string what, float x, float z, bool replans)
    {
        var agent = Agent("walker", V(-6, 0, -10));
        agent.SetDestination(V(6, 0, -10));
        _map.Engine.Step(20);
        var corners = new Vector3[8];
        agent.GetPathCorners(corners);
        var start = corners[0];

        var block = new GameObject("crate");
        block.transform.position = V(x, 0.5f, z);
        block.AddComponent<NavMeshObstacle>().carving = true;
        _map.Engine.Step();

        agent.GetPathCorners(corners);
        Assert.True(replans == (Vector3.Distance(start, corners[0]) > 0.1f), $"{what}: the path starts at {corners[0]}, first at {start}");
    }

    [Fact]
    public void TransformMovedByAScript_ShortStepsSlideAlongTheSurface_AJumpTeleportsAndPlansAgain()
    {
        var agent = Agent("walker", V(-6, 0, -10));
        agent.speed = 0;
        agent.SetDestination(V(-6, 0, 10));
        _map.Engine.Step(2);

        agent.transform.position = V(-6, 0, -12);
        _map.Engine.Step();
        Near(V(-6, 0, -11.5f), agent.transform.position, what: "a step off the edge stops at it");

        agent.transform.position = V(8, 0, 6);
        _map.Engine.Step();
        Near(V(8, 0, 6), agent.transform.position, what: "teleported");
        var corners = new Vector3[8];
        agent.GetPathCorners(corners);
        Near(V(8, 0, 6), corners[0], what: "planned again from the new place");

        agent.transform.position = V(16, 0, 30);
        _map.Engine.Step();
        Assert.False(agent.isOnNavMesh);
    }
}
