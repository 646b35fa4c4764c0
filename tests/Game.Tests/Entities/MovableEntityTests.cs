using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using TQ;
using TQ.Core;
using TQ.Entites;
using static TQ.Entites.ENTITY_STATE;

namespace Game.Tests.Entities;

/// <summary>
/// Movable entities made by the entity manager for Lua on a 10 m square of ground (x and z from -5 to 5) with its
/// navigation mesh: the server's moves and teleports, navigation to its end and the path queries.
/// </summary>
public sealed class MovableEntityTests : EntityFixture
{
    public MovableEntityTests()
    {
        Lua("""
            EntityConfig.entityTypes.Player = "MovableEntity"
            EntityConfig.entityTypes.MainPlayer = "MovableEntity"
            function Actor:checkMoveState() return true end
            function Actor:startInputMove() end
            """);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 0.2f, 10);
        new GameObject("navmesh").AddComponent<NavMeshSurface>().BuildNavMesh();
        GlobalGenerator.mapCfgMgr = new GameObject("map").AddComponent<MapCfgMgr>();
    }

    MovableEntity Mover(string fields = "id = 5") => Create<MovableEntity>("Player", fields);

    [Theory]
    [InlineData("id = 5", 0f)]
    [InlineData("id = 5, ignoreMapHeight = true", 3f)]
    public void ServerMoveTo_LandsOnTheMapsGround_UnlessIgnoreMapHeight(string fields, float y)
    {
        var e = Mover(fields);
        var start = e.positionAgent!.position;
        Lua("actor.entity:ServerMoveTo(1, 3, 2, 90)");
        Assert.Equal(new Vector3(1, y, 2), e.positionAgent!.position);
        Assert.Equal(90f, e.positionAgent.eulerAngles.Y, 2);
        Assert.Equal(new Vector4(1, 3, 2, 90), e.serverPos);
        Assert.Equal(NAVI_MOVE, e.GetEntityState());
        Assert.Equal(new Vector3(1, y, 2) - start, e.delta_ServerMoveTo);

        Lua("actor.entity:ServerMoveTo(1, 3, 2, 90)");
        Assert.Equal(Vector3.Zero, e.delta_ServerMoveTo);
    }

    [Fact]
    public void Creation_StandsTheActorOnTheGroundAtItsProxyPosition_Scaled()
    {
        var e = Mover("id = 5, position = { 2, 4, -1, 45 }, modelScale = 2");
        Assert.Equal(new Vector3(2, 0, -1), e.positionAgent!.position);
        Assert.Equal(45f, e.positionAgent.eulerAngles.Y, 2);
        Assert.Equal(new Vector3(2), e.positionAgent.localScale);
    }

    [Fact]
    public void NaviTo_WalksToThePoint_ThenTheActorIsIdleFacingItsYaw()
    {
        var e = Mover();
        Assert.Equal(true, Lua("return actor.entity:NaviTo({ 3, 0, 3, 90 })"));
        Assert.Equal(NAVI_MOVE, e.GetEntityState());
        Engine.StepUntil(() => e.GetEntityState() == IDLE, "the navigation's end");
        var p = e.positionAgent!.position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3, 3)) < 0.1f, p.ToString());
        Assert.False(e.motorView!.navAgent!.enabled);
        Assert.Equal(90f, e.positionAgent.eulerAngles.Y, 2);
        Assert.False(e.Moving());
    }

    [Fact]
    public void ForceSyncPosition_PutsTheActorExactlyThere_AndTheNavigationGoesOn()
    {
        var e = Mover();
        e.NaviTo([3, 0, 3, 0]);
        Engine.Step(3);
        Lua("actor.entity:ForceSyncPosition({ -2, 1.5, -2, 180 })");
        Assert.Equal(new Vector3(-2, 1.5f, -2), e.positionAgent!.position);
        Assert.True(e.motorView!.navAgent!.enabled);
        Assert.Equal(new Vector3(3, 0, 3), e.motorView.navDest);
        Engine.StepUntil(() => e.GetEntityState() == IDLE, "the navigation's end from the new point");
        Assert.True(Vector3.Distance(e.positionAgent.position, new Vector3(3, 0, 3)) < 0.2f);
    }

    [Fact]
    public void PathQueries_GiveTheLength_OrTheirFailureCodes()
    {
        var e = Mover("id = 5, position = { -4, 0, 0, 0 }");
        Assert.Equal(8f, e.CalculatePathDis(4, 0, 0), 1);
        Assert.Equal(-3f, e.CalculatePathDisByPoints(-4, 0, 0, 4, 0, 0, 3));
        float beside = e.CalculatePathDis(6, 0, 0);
        var corners = e.CalculatePath(new Vector3(6, 0, 0))!;
        Assert.Equal(-Vector3.Distance(corners[^1], new Vector3(6, 0, 0)), beside, 3);
        Assert.InRange(beside, -1.7f, -0.9f);
        Assert.True(e.Reachable(new Vector3(4, 0, 4)));
        Assert.False(e.motorView!.navAgent!.enabled);

        NavMesh.RemoveAllNavMeshData();
        Assert.Equal(MovableEntity.NoPath, e.CalculatePathDis(4, 0, 0));
        Assert.Null(e.CalculatePath(new Vector3(4, 0, 0)));
    }

    [Fact]
    public void EnableCollider_WithAnUnknownType_SwitchesOnlyTheObstacleOff()
    {
        var e = Mover();
        var agent = e.positionAgent!.gameObject;
        var box = agent.AddComponent<BoxCollider>();
        var capsule = agent.AddComponent<CapsuleCollider>();
        var obstacle = agent.AddComponent<NavMeshObstacle>();
        e.EnableCollider(false, 3);
        Assert.Equal((false, true, true), (obstacle.enabled, box.enabled, capsule.enabled));
        e.EnableCollider(false, 2);
        e.EnableCollider(false, 1);
        Assert.Equal((false, false), (box.enabled, capsule.enabled));
    }

    const string Click = "actor.entity.motorView:HandleClickMove(3, 0, 3)", Navi = "actor.entity:NaviTo({ 3, 0, 3, 0 })";
    const string Stop = "actor.entity:ChangeState(ENTITY_STATE.IDLE)";

    [Theory]
    [InlineData(Click, Stop, 0, false)]
    [InlineData(Navi, Stop, 0, false)]
    [InlineData(Click, Stop, 1, false)]   // the stop a frame later, when the navigation has just taken its destination
    [InlineData(Stop, Click, 0, true)]
    public void OfAMoveAndAStopAskedForTogether_TheLaterWins(string first, string second, int framesBetween, bool walks)
    {
        var e = Mover("id = 1, isMainPlayer = true");
        e.ChangeState(IDLE);
        Engine.Step(2);
        Lua(first);
        Engine.Step(framesBetween);
        Lua(second);
        if (walks) Engine.StepUntil(() => e.GetEntityState() == IDLE, "the walk's end");
        else Engine.Step(200);
        var p = e.positionAgent!.position;
        Assert.Equal(walks ? 0 : 3f * MathF.Sqrt(2), Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3, 3)), 0);
        Assert.Equal(IDLE, e.GetEntityState());
        Assert.False(e.motorView!.navAgent!.enabled);
    }

    [Theory]
    [InlineData("1e-7")]
    [InlineData("-1e-9")]
    [InlineData("0")]
    [InlineData("0/0")]
    [InlineData("math.huge")]
    public void GetNearestPoint_RefusesAStepTooFineToCount_AndGivesTheActorsPlace(string interval)
    {
        var e = Mover("id = 5, position = { 1, 0, 2, 0 }");
        var p = Assert.IsType<Vector3>(Lua($"return actor.entity:GetNearestPoint(0, 1, 5, {interval})"));
        Assert.Equal(e.positionAgent!.position, p);
        Assert.True(Logged.Has(LogType.Error, "GetNearestPoint refuses the step"));
    }

    [Fact]
    public void GetNearestPoint_WithAFineStepThatFindsNothing_TriesEachDirectionOnce()
    {
        var e = Mover("id = 5, position = { 1, 0, 2, 0 }");
        // Every direction is free but none goes beyond 5 within 1: 3600 tries, then the actor's own place.
        Assert.Equal(e.positionAgent!.position, Assert.IsType<Vector3>(Lua("return actor.entity:GetNearestPoint(0, 1, 5, 0.1)")));
        Assert.False(Logged.Has(LogType.Error, "GetNearestPoint"));
    }

    [Fact]
    public void InVisualField_AsksTheLocalPlayersCamera()
    {
        var e = Mover();
        Assert.Equal(false, Lua("return actor.entity:InVisualField()"));
        var camera = new GameObject("camera").AddComponent<Engine.Graphics.Camera>();
        camera.transform.position = new Vector3(0, 2, -8);
        TQ.FwGame.CameraView.worldCamera = camera;
        try
        {
            Assert.Equal(true, Lua("return actor.entity:InVisualField()"));
            Lua("actor.entity:ForceSyncPosition({ 0, 0, -20, 0 })");
            Assert.Equal(false, Lua("return actor.entity:InVisualField()"));
        }
        finally
        {
            TQ.FwGame.CameraView.worldCamera = null;
        }
    }

    public override void Dispose()
    {
        GlobalGenerator.mapCfgMgr = null;
        base.Dispose();
    }
}
