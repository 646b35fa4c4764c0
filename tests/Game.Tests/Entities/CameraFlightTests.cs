using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Tests.Core;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>
/// The main camera's secondary motions, driven as the game drives them: bus messages from Lua and the player's
/// motor, frames of 0.1 s, and the device stand-in's attitude set by the test. The player stands at the origin
/// facing +z and the rig looks along +z from behind it.
/// </summary>
public sealed class CameraFlightTests : ActorFixture
{
    const float Dt = 0.1f;

    /// <summary>For the steps eased per frame: short frames keep a test inside the 6 s before the player stops its rig.</summary>
    const float Short = 0.05f;

    public CameraFlightTests()
    {
        Lua("""
            EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer"
            tq = tq or {}
            tq.settings = { cameraAutoRotate = true }
            function send(name, body) AppFacade.instance:SendMessageCommand(name, body) end
            """);
        App.AddManager(typeof(GameManager), null);
        App.AddManager(typeof(InputManager), null);
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        Input.gyroAttitude = Quaternion.Identity;
        Input.acceleration = Vector3.Zero;
        base.Dispose();
    }

    (EntityMainPlayer player, CameraView camera) Main(int cameraMode = 0)
    {
        StoredSettings.SetInt("cameraMode", cameraMode);
        var p = Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true", "actor");
        return (p, p.cameraView!);
    }

    void Send(string name, string body = "nil") => Lua($"send(\"{name}\", {body})");

    static float Signed(float a) => a > 180 ? a - 360 : a;

    [Fact]
    public void FlightStart_SetsTheFollowLag_AndAfter09sRaisesTheLookAtTo13TimesTheScriptsHeight()
    {
        var (player, c) = Main();
        (c.targetY, c.luaTargetY) = (1.5f, 1.5f);
        player.ChangeFlyState(true);
        Assert.Equal(7, c.delaySpeed);
        float waited = 0;
        while (c.targetY == 1.5f && waited < 2)
        {
            Engine.Step(1, Dt);
            waited += Dt;
        }
        Assert.InRange(waited, 0.9f - 1e-3f, 1.0f + 1e-3f);
        Assert.Equal(1.5f + 0.2f * (1.95f - 1.5f), c.targetY, 4);     // one frame's step of 0.2 toward 1.3 × 1.5
        Engine.Step(40, Dt);
        Assert.Equal(1.95f, c.targetY, 0.011f);     // eased until within 0.01
    }

    [Fact]
    public void FlightEnd_LevelsTheRoll_AndEasesTheLookAtBack()
    {
        var (player, c) = Main();
        (c.targetY, c.luaTargetY) = (1.5f, 1.5f);
        player.ChangeFlyState(true);
        Engine.Step(30, Short);
        Send("ON_FLY_ROTATE", "Vector2(8, 0)");
        Assert.Equal(8, c.targetRotateZ);
        Engine.Step(5, Short);
        Assert.True(c.currentRotateZ > 2);
        player.ChangeFlyState(false);
        Assert.Equal(0, c.targetRotateZ);
        Assert.Equal(8, c.delaySpeed);
        Engine.Step(70, Short);
        Assert.Equal(1.5f, c.targetY, 0.011f);
        Assert.Equal(0, c.currentRotateZ, 0.011f);
    }

    [Fact]
    public void TheFirstBoost_CapturesTheFieldOfView_AndLaterBoostsReturnToThatSameValue()
    {
        var (player, c) = Main();
        c.cameraData!.enterBoostFOVCurve = AnimationCurve.Linear(0, 60, 0.5f, 75);
        c.targetCamera!.fieldOfView = 60;
        player.ChangeFlyState(true);
        Send("ENTER_FLY_BOOST_MOVE");
        Engine.Step(12, Short);
        Assert.Equal(75, c.targetCamera.fieldOfView, 2);
        Send("EXIT_FLY_BOOST_MOVE");
        Engine.Step(45, Short);
        Assert.Equal(60, c.targetCamera.fieldOfView, 0.011f);
        c.targetCamera.fieldOfView = 50;
        Send("ENTER_FLY_BOOST_MOVE");
        Engine.Step(12, Short);
        Assert.Equal(75, c.targetCamera.fieldOfView, 2);     // from 50 the curve is stretched to end at its last key
        Send("EXIT_FLY_BOOST_MOVE");
        Engine.Step(45, Short);
        Assert.Equal(60, c.backedFOV);
        Assert.Equal(60, c.targetCamera.fieldOfView, 0.011f);     // the first boost's value, not this one's 50
    }

    [Theory]
    [InlineData(10f, 5f, 5f, 10f)]
    [InlineData(-4f, 70f, 60f, -4f)]      // pitch held at maxPitch
    [InlineData(0f, -50f, -30f, 0f)]      // and at minPitch
    public void AFlyTurn_TurnsWithThePitchClamped_AndRollsByItsX(float dx, float dy, float pitch, float roll)
    {
        var (player, c) = Main();
        player.ChangeFlyState(true);
        c.targetRotation = Quaternion.Identity;     // level, so the turn's yaw and pitch read back as given
        Send("ON_FLY_ROTATE", $"Vector2({dx}, {dy})");
        var e = Rotations.ToEuler(c.targetRotation);
        Assert.Equal(pitch, Signed(e.X), 0);
        Assert.Equal(dx, Signed(e.Y), 0);
        Assert.Equal(roll, c.targetRotateZ);
    }

    [Fact]
    public void OnTheGround_AFlyTurnDoesNothing()
    {
        var (_, c) = Main();
        var before = c.targetRotation;
        Send("ON_FLY_ROTATE", "Vector2(10, 10)");
        Assert.Equal(before, c.targetRotation);
    }

    [Fact]
    public void TheGyroscope_BeyondThePitchLimit_KeepsSummingTheOffset_AndTurnsTheRigAgainOnlyBackInside()
    {
        var (_, c) = Main();
        Send("ENTER_CLOSE_UP_DIALOG");
        Send("SET_CLOSE_UP_DIALOG_CAMERA", "{ pitch = 8, yaw = 50, gyroSensitive = 1 }");
        // Calibrated to a device held upright (the desktop's identity attitude lies flat, facing the gyro's view
        // straight down, where its pitch and yaw cannot be told apart): the attitude now reads as level.
        (c.referanceRotation, c.gyroRotation, c.lastPitch, c.lastYaw) = (Quaternion.Identity, Quaternion.Identity, 0, 0);
        var rig = c.transform;
        var sums = new List<float>();
        var moved = new List<bool>();
        void Tilt(float degrees)
        {
            Input.gyroAttitude = Rotations.Euler(degrees, 0, 0);
            var before = rig.rotation;
            Engine.Step(1, Dt);
            sums.Add(c.deltaX);
            moved.Add(Rotations.Angle(before, rig.rotation) > 1e-3f);
        }
        for (int i = 1; i <= 30; i++) Tilt(i);          // tip the device up to 30 degrees
        int outside = sums.FindIndex(s => MathF.Abs(s) > 8);
        Assert.True(outside > 0, string.Join(" ", sums));
        Assert.True(MathF.Abs(sums[^1]) > 20);              // the sum goes on growing past the limit of 8
        Assert.DoesNotContain(true, moved.Skip(outside + 1).Take(10));   // and the rig holds still out there
        sums.Clear();
        moved.Clear();
        for (int i = 30; i >= 0; i--) Tilt(i);          // and back
        int inside = sums.FindIndex(s => MathF.Abs(s) <= 8);
        Assert.True(inside > 0, string.Join(" ", sums));
        Assert.DoesNotContain(true, moved.Take(inside - 1));
        Assert.Contains(true, moved.Skip(inside));
    }

    [Theory]
    [InlineData(5, false, 45f)]
    [InlineData(10, false, 90f)]
    [InlineData(15, false, 90f)]
    [InlineData(3, true, 90f)]        // stopped: at the end at once
    public void AYawAdjustment_ReachesItsAngleAtItsDuration_AndItsStopJumpsToTheEnd(int frames, bool stop, float yaw)
    {
        var (_, c) = Main();
        Send("ENTER_CLOSE_UP_DIALOG");
        float start = c.transform.eulerAngles.Y;
        Send("ADJUST_CAMERA_ROT", "{ duration = 1, dir = 1, angles = 90 }");
        Engine.Step(frames, Dt);
        if (stop) Send("STOP_ADJUST_CAMERA_ROT");
        Assert.Equal(yaw, Signed(c.transform.eulerAngles.Y - start), 1);
    }

    [Fact]
    public void AutoRotation_SwingsTowardATargetFarOffOnScreen_AndStopsOnceItIsWithin30()
    {
        var (_, c) = Main();
        Engine.Step(2, Dt);
        Send("CAMERA_AUTO_ROTATE", "{ targetPosX = 10, targetPosY = 0, targetPosZ = 0 }");
        Assert.True(c.needAutoRotate);
        Assert.True(c.CalcAutoRotateAngle(out _) > 30);
        float yaw = c.transform.eulerAngles.Y;
        for (int i = 0; i < 300 && c.needAutoRotate; i++) Engine.Step(1, Dt);
        Assert.False(c.needAutoRotate);
        Assert.InRange(c.CalcAutoRotateAngle(out _), 0, 30);
        Assert.True(Signed(c.transform.eulerAngles.Y - yaw) > 20);    // it swung round toward +x
    }

    [Theory]
    [InlineData(0, false, 0f, 10f)]      // straight ahead on screen: no swing
    [InlineData(1, false, 10f, 0f)]      // the view is locked
    [InlineData(0, true, 10f, 0f)]       // near mode
    public void AutoRotation_IsRefusedForATargetAheadWhileLockedAndInNearMode(int cameraMode, bool near, float x, float z)
    {
        var (_, c) = Main(cameraMode);
        Engine.Step(2, Dt);
        c.inNearMode = near;
        Send("CAMERA_AUTO_ROTATE", $"{{ targetPosX = {x}, targetPosZ = {z} }}");
        Assert.False(c.needAutoRotate);
    }

    [Fact]
    public void ASecondAutoRotation_ReplacesTheTarget_WithoutTestingTheStartAngleAgain()
    {
        var (_, c) = Main();
        Engine.Step(2, Dt);
        Send("CAMERA_AUTO_ROTATE", "{ targetPosX = 10 }");
        Send("CAMERA_AUTO_ROTATE", "{ targetPosX = 0.5, targetPosZ = 10 }");     // nearly ahead: alone it would be refused
        Assert.True(c.needAutoRotate);
        Assert.Equal(new Vector3(0.5f, 0, 10), c.targetPos);
    }

    [Fact]
    public void NavigationRotation_StartsAfter1sOfSteadyHeadingInRealTime_AndTheStickStopsIt()
    {
        var (player, c) = Main();
        Engine.Step(2, Dt);
        player.SetFaceTo(90);
        Send("CAMERA_NAVI_ROTATE");
        Assert.True(c.needNaviRotate);
        Engine.Step(9, Dt);
        Assert.False(c.naviRotateStart);
        Engine.Step(3, Dt);
        Assert.True(c.naviRotateStart);
        Assert.True(c.naviRotating);
        float yaw = c.transform.eulerAngles.Y;
        Engine.Step(3, Dt);
        Assert.True(Signed(c.transform.eulerAngles.Y - yaw) > 0);   // swinging behind the player, toward +x
        player.playerMotorView!.HandleStickMove(new Vector2(0, 1));
        Engine.Step(1, Dt);
        Assert.False(c.needNaviRotate);
        Assert.False(c.naviRotateStart);
    }

    [Fact]
    public void NavigationRotation_NeedsTheCameraAutoRotateSetting()
    {
        Lua("tq.settings.cameraAutoRotate = false");
        var (_, c) = Main();
        Send("CAMERA_NAVI_ROTATE");
        Assert.False(c.needNaviRotate);
    }
}
