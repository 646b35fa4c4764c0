using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Core;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>
/// The local player's motor as the game drives it: the input manager's stick and taps reach it, frames step it and
/// the scripts call its flight steps. The player stands at the origin on open ground, with a character controller.
/// </summary>
public sealed class PlayerMotorTests : ActorFixture
{
    const float Dt = 0.1f;

    public PlayerMotorTests()
    {
        Lua("""
            EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer"
            for _, name in ipairs({ "resetNearRangeChase", "checkMoveState", "startInputMove", "flyOverMaxY", "setSliding" }) do
              Actor[name] = function(self, ...) record(self, name, ...) return true end
            end
            function Actor:canStickMove() return true end
            function Actor:canStickFly() return true end
            """);
        App.AddManager(typeof(GameManager), null);
        App.AddManager(typeof(InputManager), null);
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        base.Dispose();
    }

    EntityMainPlayer Main()
    {
        var player = Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true", "actor");
        player.positionAgent!.gameObject.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        player.positionAgent.gameObject.layer = EntityMainPlayer.MainPlayerTriggerLayer;   // as in the sample: out of the ground and wall checks
        return player;
    }

    PlayerMotorView Motor(EntityMainPlayer p) => p.playerMotorView!;

    /// <summary>Listens to the names and keeps each body as text.</summary>
    static List<string> Hear(params string[] names)
    {
        var heard = new List<string>();
        var l = Listener.On(new GameObject("ear"), names);
        l.React = (_, m) => heard.Add(m.body is null ? m.name : $"{m.name}={m.body}");
        return heard;
    }

    [Fact]
    public void AStickThatReturnsToZero_TellsResetNearRangeChaseOncePerRelease()
    {
        var motor = Motor(Main());
        foreach (var pan in new[] { new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero })
            motor.HandleStickMove(pan);
        Assert.Equal(2, Calls("resetNearRangeChase"));
    }

    [Theory]
    [InlineData(false, 90f, 0f, 1f, 1f, 0f, 0f)]     // no camera: along the player's own facing (+x at yaw 90)
    [InlineData(false, 90f, 1f, 0f, 0f, 0f, -1f)]    // its right
    [InlineData(true, 90f, 0f, 1f, 0f, 0f, 1f)]      // the camera looks along +z, whatever the player faces
    [InlineData(true, 90f, 1f, 0f, 1f, 0f, 0f)]
    public void TheStick_MovesRelativeToTheCamera_OrWithoutOneToThePlayersFacing(bool camera, float yaw, float x, float y, float ex, float ey, float ez)
    {
        var player = Main();
        var motor = Motor(player);
        if (!camera) motor.cameraView = null;
        player.SetFaceTo(yaw);
        var dir = motor.GetMoveForward(new Vector2(x, y));
        Assert.Equal(ex, dir.X, 3);
        Assert.Equal(ey, dir.Y, 3);
        Assert.Equal(ez, dir.Z, 3);
    }

    [Theory]
    [InlineData(5f, 0.4f)]    // 5 × 0.1 = 0.5: cut to 0.4
    [InlineData(10f, 0.4f)]
    [InlineData(2f, 0.2f)]
    public void AFramesWalkingStep_IsCutTo04_AndGoesThroughTheCharacterController(float speed, float expected)
    {
        var player = Main();
        var motor = Motor(player);
        motor.speed = speed;
        motor.HandleStickMove(new Vector2(0, 1));
        var before = player.positionAgent!.position;
        Engine.Step(1, Dt);
        Assert.Equal(ENTITY_STATE.STICK_MOVE, player.GetEntityState());
        Assert.Equal(expected, Vector3.Distance(before, player.positionAgent.position), 3);
        Assert.Equal(expected / Dt, player.positionAgent.GetComponent<CharacterController>()!.velocity.Length(), 2);
    }

    [Fact]
    public void AClick_AsksCheckMoveState_ThenStartInputMove_WithThePoint_ThenNavigates()
    {
        var player = Main();
        Motor(player).HandleClickMove(2, 0, 3);
        Assert.Equal("checkMoveState true (2, 0, 3) | startInputMove true (2, 0, 3)", Lua("""
            local names = {}
            for _, c in ipairs(actor.calls) do names[#names + 1] = string.format("%s %s (%g, %g, %g)", c.name, tostring(c[1]), c[2].X, c[2].Y, c[2].Z) end
            return table.concat(names, " | ")
            """));
        Assert.Equal(ENTITY_STATE.CLICK_MOVE, player.GetEntityState());
        Assert.Equal(new Vector3(2, 0, 3), Motor(player).naviPos);
    }

    [Theory]
    [InlineData(VerticalBtnState.Up, false, 0f, 5, 2.5f)]     // 5 a second
    [InlineData(VerticalBtnState.Up, false, 0f, 20, 5f)]      // up to 5
    [InlineData(VerticalBtnState.Up, true, 0f, 5, 5f)]        // boosting: 10 a second
    [InlineData(VerticalBtnState.Up, true, 0f, 20, 10f)]      // up to 10
    [InlineData(VerticalBtnState.Down, false, 0f, 20, -5f)]
    [InlineData(VerticalBtnState.None, false, 3f, 5, 0.5f)]   // released: back toward 0 at 5 a second
    [InlineData(VerticalBtnState.None, false, 1f, 5, 0f)]     // without crossing it
    [InlineData(VerticalBtnState.None, false, -1f, 5, 0f)]
    [InlineData(VerticalBtnState.None, false, 0.0005f, 5, 0.0005f)]   // a speed this small stays
    public void TheVerticalFlySpeed_RisesToItsCap_AndDecaysTowardZero(VerticalBtnState button, bool boost, float start, int frames, float expected)
    {
        var player = Main();
        var motor = Motor(player);
        Engine.Step(1, Dt);
        (player.isFly, player.isFlyBoost, player.flyVertBtnSt, player.verticalFlySpeed) = (true, boost, button, start);
        for (int i = 0; i < frames; i++) motor.UpdateFlyVertSpeed();
        Assert.Equal(expected, player.verticalFlySpeed, 4);
    }

    [Theory]
    [InlineData(true, false, 0f, 2, 1f)]      // the stick speeds it up at 5 a second
    [InlineData(true, false, 0f, 20, 5f)]     // to the cap 5
    [InlineData(true, true, 0f, 20, 10f)]     // boosting: to 10
    [InlineData(true, false, 9f, 2, 8f)]      // a boost's leftover shrinks by forwardFlySpeedUp a second
    [InlineData(true, false, 9f, 20, 5f)]     // down to the plain cap
    [InlineData(false, false, 3f, 2, 2f)]     // no stick: decays at 5 a second
    [InlineData(false, true, 3f, 2, 1f)]      // boosting: at 10
    [InlineData(false, false, 0.5f, 5, 0f)]   // not below 0
    public void TheForwardFlySpeed_HasItsCap_Decay_AndBoostLeftover(bool stick, bool boost, float start, int frames, float expected)
    {
        var player = Main();
        var motor = Motor(player);
        Engine.Step(1, Dt);
        (player.isFly, player.isFlyBoost, player.forwardFlySpeed) = (true, boost, new Vector3(0, 0, start));
        motor.HandleStickMove(stick ? new Vector2(0, 1) : Vector2.Zero);
        for (int i = 0; i < frames; i++) motor.UpdateFlyForwardSpeed();
        Assert.Equal(expected, player.forwardFlySpeed.Length(), 4);
    }

    [Theory]
    [InlineData(20f, 30f, -10f, 17f, 30f, -8.5f)]    // pitch and roll × 0.85 a frame, yaw kept
    [InlineData(1.1f, 0f, 350f, 0f, 0f, -8.5f)]      // 0.935 is below 1 degree: 0; 350 is −10
    public void WithoutAStick_TheFlightLevelsOut(float pitch, float yaw, float roll, float ep, float ey, float er)
    {
        var player = Main();
        var motor = Motor(player);
        Engine.Step(1, Dt);
        player.positionAgent!.rotation = Rotations.Euler(pitch, yaw, roll);
        motor.UpdateFlyForwardSpeed();
        var e = Rotations.ToEuler(player.positionAgent.rotation);
        static float Signed(float a) => a > 180 ? a - 360 : a;
        Assert.Equal(ep, Signed(e.X), 2);
        Assert.Equal(ey, Signed(e.Y), 2);
        Assert.Equal(er, Signed(e.Z), 2);
    }

    [Fact]
    public void ClimbingThroughHeight30_TellsTheHighLayerOnce_AndTheFirstCallTellsWhereItIs()
    {
        var player = Main();
        var motor = Motor(player);
        var heard = Hear(PlayerMotorView.FLY_ENTER_HIGH_LAYER, PlayerMotorView.FLY_LEAVE_HIGH_LAYER);
        foreach (float y in new[] { 10f, 29f, 30f, 31f, 31f, 35f })
        {
            player.positionAgent!.position = new Vector3(0, y, 0);
            motor.UpdateFlyHighLayer();
        }
        Assert.Equal(["FLY_LEAVE_HIGH_LAYER", "FLY_ENTER_HIGH_LAYER"], heard);
    }

    [Theory]
    [InlineData(0f, 1f, true, "boostFly_camera_straight")]    // along the camera
    [InlineData(1f, 1f, false, "boostFly_camera")]            // 45 degrees off
    [InlineData(1f, 0f, false, "boostFly_camera")]
    public void ALongBoost_TellsItsStartAndShakeOnce_ByItsAngleToTheCamera_AndItsEndOnce(float x, float y, bool straight, string shake)
    {
        var player = Main();
        var motor = Motor(player);
        Engine.Step(1, Dt);
        var heard = Hear(PlayerMotorView.ENTER_FLY_BOOST_MOVE, PlayerMotorView.EXIT_FLY_BOOST_MOVE, PlayerMotorView.CAMERA_SHAKE);
        (player.isFly, player.isFlyBoost) = (true, true);
        motor.HandleStickMove(new Vector2(x, y));
        for (int i = 0; i < 5; i++)
        {
            motor.UpdateFlyForwardSpeed();
            motor.UpdateBoostFly();
        }
        player.isFlyBoost = false;
        for (int i = 0; i < 3; i++) motor.UpdateBoostFly();
        Assert.Equal([$"ENTER_FLY_BOOST_MOVE={straight}", $"CAMERA_SHAKE={shake}", "EXIT_FLY_BOOST_MOVE"], heard);
    }

    [Fact]
    public void AFlyDrag_IsScaledAndClamped_AndItsReleaseSendsOneZeroTurn()
    {
        var player = Main();
        var motor = Motor(player);
        Engine.Step(1, Dt);
        var turns = new List<Vector2>();
        Listener.On(new GameObject("ear"), PlayerMotorView.ON_FLY_ROTATE).React = (_, m) => turns.Add((Vector2)m.body!);
        motor.HandleFlyRotate(new Vector2(0.2f, 0.1f));
        motor.UpdateFlyRotate();                    // 0.2 × 1.15 × 30 × 0.1 = 0.69; 0.1 × 0.95 × −30 × 0.1 = −0.285
        motor.HandleFlyRotate(new Vector2(1, -1));
        motor.UpdateFlyRotate();                    // 3.45 and 2.85, held at 1.15 and 0.95
        motor.HandleFlyRotate(Vector2.Zero);
        for (int i = 0; i < 3; i++) motor.UpdateFlyRotate();
        Assert.Equal(3, turns.Count);
        Assert.Equal(0.69f, turns[0].X, 3);
        Assert.Equal(-0.285f, turns[0].Y, 3);
        Assert.Equal(new Vector2(1.15f, 0.95f), turns[1]);
        Assert.Equal(Vector2.Zero, turns[2]);
        Assert.True(motor.HasRotateStartCamera());
    }

    [Fact]
    public void AboveTheCeiling_TheForwardFlightHoldsTheHeight_AndWarnsAtMostOnceASecond()
    {
        var player = Main();
        Rig(player, bones: (TQ.FwGame.SkeletonView.HEAD_NODE_NAME, new Vector3(0, 1.7f, 0)));   // the flight's way-ahead check needs a head
        var motor = Motor(player);
        Engine.Step(1, Dt);
        player.isFly = true;
        motor.InitFlyMaxY(5);
        var heights = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Engine.Step(1, Dt);     // real time moves on by 0.1 s a frame
            player.positionAgent!.position = new Vector3(0, 4.8f, 0);
            player.forwardFlySpeed = new Vector3(0, 10, 0);
            motor.StickAutoFly();   // 1 up, held at 5
            heights.Add(player.positionAgent.position.Y);
        }
        Assert.All(heights, h => Assert.Equal(5f, h, 4));
        Assert.Equal(2, Calls("flyOverMaxY"));      // at 0.1 s and at 1.1 s
    }
}
