using System.Numerics;
using Engine;
using Engine.Physics;
using TQ.Entites;

namespace Game.Tests.Entities;

/// <summary>The world objects: range walls, terraces, doors and client entities, created through the entity manager.</summary>
public sealed class WorldObjectTests : EntityFixture
{
    [Fact]
    public void RangeWall_OfSize10x3x6_AtYaw90_PlacesTheWallsAndTheirTriggers()
    {
        var wall = Create<EntityRangeWall>("RangeWall", "id = 5, size = Vector3(10, 3, 6), position = Vector4(0, 0, 0, 90)");
        var agent = wall.positionAgent!;
        Assert.Equal(new Vector3(0, 1.5f, 0), agent.position);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), agent.rotation) < 0.01f);
        (Transform wall, Vector3 position, Vector3 scale, Vector3 trigger)[] expected =
        [
            (wall.leftWall!, new(-5, 0, 0), new(0.5f, 3, 6), new(4, 1, 1)),
            (wall.rightWall!, new(5, 0, 0), new(0.5f, 3, 6), new(4, 1, 1)),
            (wall.frontWall!, new(0, 0, 3), new(10, 3, 0.5f), new(1, 1, 4)),
            (wall.backWall!, new(0, 0, -3), new(10, 3, 0.5f), new(1, 1, 4)),
        ];
        foreach (var (side, position, scale, trigger) in expected)
        {
            Assert.Equal((position, scale), (side.localPosition, side.localScale));
            var view = side.Find("Trigger")!.GetComponent<TQ.FwGame.TriggerView>()!;
            var box = Assert.IsType<BoxCollider>(view.trigger);
            Assert.Equal((trigger, Vector3.Zero, true, 23, 1, 5L), (box.size, box.center, box.isTrigger, view.gameObject.layer, view.triggerType, view.entityId));
        }
    }

    [Fact]
    public void RangeWall_WithoutASize_HasWallsOfZeroExtent()
    {
        var wall = Create<EntityRangeWall>("RangeWall", "id = 6");
        Assert.Equal(new Vector3(0.5f, 0, 0), wall.leftWall!.localScale);
        Assert.Equal(Vector3.Zero, wall.frontWall!.localPosition);
    }

    [Theory]
    [InlineData(10, 0, 0, -15)]
    [InlineData(10, 0, -20, -20)]
    [InlineData(-5, 8, 12, 0)]
    public void Terrace_TurnsTowardsItsInputs_CallingLuaOnlyWhileItTurns(int startX, int startY, float toX, float toY)
    {
        Lua("""
            function Actor:checkPlayerHeight() self.checks = (self.checks or 0) + 1 end
            function Actor:updatePlayerTilt(x, z) self.tilts = (self.tilts or 0) + 1 end
            """);
        var terrace = Create<EntityTerrace>("Terrace", $"id = 3, inclineX = {startX}, inclineY = {startY}");
        var agent = terrace.positionAgent!;
        Assert.True(Rotations.Angle(Rotations.Euler(startY, 0, startX), agent.localRotation) < 0.01f, "starts at the angles it aims at");
        Engine.Step(5);
        Assert.Null(Lua("return actor.checks"));

        (terrace.inclineX, terrace.inclineY) = (toX, toY);
        Engine.Step(3);
        Assert.Equal(3L, Lua("return actor.checks"));
        Assert.Equal(3L, Lua("return actor.tilts"));
        Engine.Step(600);
        long turned = (long)Lua("return actor.checks")!;
        Assert.True(Rotations.Angle(Rotations.Euler(toY, 0, toX), agent.localRotation) <= 0.01f);
        Engine.Step(30);
        Assert.Equal(turned, Lua("return actor.checks"));
    }

    [Fact]
    public void Terrace_BallMovesTowardsItsTarget_AndStaysPutWithinReach()
    {
        var terrace = Create<EntityTerrace>("Terrace", "id = 3");
        var ball = new GameObject("ball").transform;
        ball.SetParent(terrace.positionAgent, false);
        terrace.SyncBall = ball;
        var turn = Rotations.Euler(0, 90, 0);
        terrace.SyncBallPosition(2, 0, 0, turn.X, turn.Y, turn.Z, turn.W);
        Engine.Step(120);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), ball.localPosition) <= 0.01f);

        ball.localRotation = Quaternion.Identity;
        terrace.SyncBallPosition(2, 0, 0.005f, 0, 0, 0, 1);
        Engine.Step(5);
        Assert.Equal(Quaternion.Identity, ball.localRotation);
        Assert.Equal(ball.localPosition, terrace.GetCurrentBallPosition());
    }

    [Theory]
    [InlineData("Door", "modelPath = 'models/door.prefab'", "DoorModel", 0)]
    [InlineData("AirDoor", "modelPath = 'models/door.prefab'", "DoorModel", 1)]
    [InlineData("AirDoor", "", "GateModel", 1)]
    [InlineData("GuidePost", "", "GateModel", 1)]
    public void Doors_InstantiateTheirModelUnderTheAgent_AskingForTheDefaultPathEveryTime(string kind, string fields, string model, long defaultCalls)
    {
        Lua("""
            function Actor:defaultAirDoorPath() self.asked = (self.asked or 0) + 1 return "models/gate.prefab" end
            Actor.defaultGuidePostPath = Actor.defaultAirDoorPath
            """);
        var door = Create<EntityDoor>(kind, $"id = 4, position = Vector4(3, 0, 1, 0), scale = Vector3(2, 2, 2), {fields}");
        Engine.StepUntil(() => door.positionAgent!.Find(model) is not null, $"{kind} model");
        Assert.Equal(defaultCalls, Lua("return actor.asked or 0"));
        Assert.Equal(new Vector3(3, 0, 1), door.positionAgent!.position);
        Assert.Equal(kind == "AirDoor" ? new Vector3(2, 2, 2) : Vector3.One, door.positionAgent.localScale);
    }

    [Theory]
    [InlineData(true, 3, true, true)]
    [InlineData(false, 2, false, true)]
    [InlineData(false, 1, true, false)]
    public void ClientEntity_EnableCollider_SwitchesTheNamedColliderOnly(bool enable, int kind, bool box, bool capsule)
    {
        var entity = Create<EntityClientEntity>("ClientEntity", "id = 2, modelScale = 1.5");
        entity.EnableCollider(enable, kind);
        var agent = entity.positionAgent!;
        Assert.Equal((box, capsule), (agent.GetComponent<BoxCollider>()!.enabled, agent.GetComponent<CapsuleCollider>()!.enabled));
        Assert.Equal(new Vector3(1.5f), agent.localScale);
        Assert.NotNull(entity.motorView);
        Assert.NotNull(entity.modelView);
    }
}
