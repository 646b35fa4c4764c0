using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Tests.Core;
using TQ;
using TQ.Core;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;
using EngineAnimation = Engine.Animation.Animation;

namespace Game.Tests.Entities;

/// <summary>
/// The main camera on the local player's rig, driven as the game drives it: the player binds it, frames step it and
/// Lua sends it bus messages with table bodies. The player stands at the origin and the look-at point is its agent.
/// </summary>
public sealed class MainCameraTests : ActorFixture
{
    const float Dt = 0.1f;

    public MainCameraTests()
    {
        Lua("""
            EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer"
            function Actor:checkMoveState() return true end
            function send(name, body) AppFacade.instance:SendMessageCommand(name, body) end
            """);
        App.AddManager(typeof(GameManager), null);
        App.AddManager(typeof(InputManager), null);
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        Engine.Loop.World.Time.timeScale = 1;
        base.Dispose();
    }

    EntityMainPlayer Main(int cameraMode = 1)
    {
        StoredSettings.SetInt("cameraMode", cameraMode);
        return Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true", "actor");
    }

    CameraView Camera(int cameraMode = 1) => Main(cameraMode).cameraView!;

    void Send(string name, string body = "nil") => Lua($"send(\"{name}\", {body})");

    static Vector3 Look(CameraView c) => c.lookAtTransform!.position;

    static void Wall(Vector3 at, Vector3 size, int layer = 10, string tag = "Untagged")
    {
        var go = new GameObject("wall") { layer = layer, tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>Listens to the names and keeps each body as text.</summary>
    List<string> Hear(params string[] names)
    {
        var heard = new List<string>();
        var l = Listener.On(new GameObject("ear"), names);
        l.React = (_, m) => heard.Add(m.body is null ? m.name : $"{m.name}={m.body}");
        return heard;
    }

    [Fact]
    public void Init_PutsTheRigBehindThePoint_AtThePitchAndTheLockedDefaultDistance()
    {
        var c = Camera();
        var f = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(40, 0, 0));
        AssertNear(Look(c) - f * 10, c.transform.position);
        AssertNear(new Vector3(40, 0, 0), c.transform.eulerAngles, 0.01f);
        Engine.Step(3, Dt);
        AssertNear(Look(c) - f * 10, c.transform.position, 1e-3f);
    }

    [Theory]
    [InlineData(1, 1002, false, 10f)]   // locked, not near, another view: the default
    [InlineData(1, 1003, false, 7f)]    // view 1003 keeps the stored distance
    [InlineData(1, 1001, false, 7f)]
    [InlineData(1, 1002, true, 7f)]     // near mode keeps it too
    [InlineData(0, 1002, false, 7f)]    // free camera
    public void SavedDistance_IsTheDefaultOnlyForALockedFarViewOfAnotherId(int mode, int view, bool near, float expected)
    {
        var c = Camera(mode);
        StoredSettings.SetFloat("CAMERA_DISTANCE", 7);
        var fresh = c.gameObject.AddComponent<CameraView>();
        (fresh.isLockedView, fresh.gameViewMode, fresh.inNearMode) = (mode == 1, view, near);
        Assert.Equal(expected, fresh.distance);
    }

    [Theory]
    [InlineData(1f, 11f)]     // one gesture: 0.1 × 10 farther
    [InlineData(30f, 11f)]    // of any size
    [InlineData(-1f, 9f)]
    public void AZoomGesture_MovesTheDistanceInOneStep(float delta, float expected)
    {
        var c = Camera();
        c.ScaleCamera(delta);
        Engine.Step(1, Dt);
        Assert.Equal(expected, c.currentDistance, 4);
        Engine.Step(3, Dt);
        Assert.Equal(expected, c.currentDistance, 4);
    }

    [Theory]
    [InlineData(1f, 15f)]
    [InlineData(-1f, 1.6f)]
    public void Zoom_IsClampedToTheDistanceRange(float delta, float bound)
    {
        var c = Camera(0);
        c.enterNearModeDist = 0;
        for (int i = 0; i < 14; i++)
        {
            c.ScaleCamera(delta);
            Engine.Step(1, Dt);
        }
        Assert.Equal(bound, c.currentDistance, 4);
    }

    [Theory]
    [InlineData(false, false, 1)]   // below 6: asks for near mode
    [InlineData(true, false, 0)]    // near mode forbidden: held at 6
    [InlineData(false, true, 0)]
    public void ZoomingInBelowSix_AsksForNearMode_OrHoldsAtSix(bool forbidChange, bool forbidPhoto, int requests)
    {
        var heard = Hear(CameraView.CHECK_ENTER_NEAR_MODE);
        var c = Camera();
        (c.isForbidChangeMode, c.isForbidPhotoModel) = (forbidChange, forbidPhoto);
        c.currentDistance = c.targetDistance = 5.5f;
        c.ScaleCamera(-1);
        Engine.Step(2, Dt);
        Assert.Equal(requests, heard.Count);
        if (requests == 0) Assert.Equal(6f, c.currentDistance, 4);
    }

    [Theory]
    [InlineData(1, 1, 10f)]   // locked with the distance lock: no zoom
    [InlineData(1, 0, 11f)]
    [InlineData(0, 1, 11f)]   // the lock only binds the locked view
    public void TheDistanceLock_ForbidsZoomWhileTheViewIsLocked(int mode, int lockValue, float expected)
    {
        var c = Camera(mode);
        Send("cameraDistanceLock", lockValue == 1 ? "true" : "false");
        c.ScaleCamera(1);
        Engine.Step(2, Dt);
        Assert.Equal(expected, c.currentDistance, 4);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Drags_TurnTheFreeCameraOnly_AfterTheDelay_WithinThePitchRange(int mode, bool turns)
    {
        var c = Camera(mode);
        var motor = EntityMainPlayer.p!.playerMotorView!;
        motor.SetRotateStartCamera();
        c.SetCameraPositionImmediately(0, 0, 0, 10);
        var before = c.targetRotation;
        c.OnDragCameraStart();
        c.OnDragCamera(40, 0);
        Assert.Equal(before, c.targetRotation);   // within 0.1 s of real time: nothing
        Assert.True(motor.HasRotateStartCamera());
        c.lastDragStartTime -= 1;
        c.OnDragCamera(40, 0);                    // yaw 0.5 × 40
        Assert.False(motor.HasRotateStartCamera()); // a hand turn forgets the fly turn's camera axes, locked or not
        var e = Rotations.ToEuler(c.targetRotation);
        Assert.Equal(turns ? 20f : 0f, e.Y, 2);
        c.OnDragCamera(0, -400);                  // pitch −0.18 × −400 = 72 → clamped to 60
        e = Rotations.ToEuler(c.targetRotation);
        Assert.Equal(turns ? 60f : 0f, e.X, 2);
        c.OnDragCamera(0, 600);                   // 60 − 108 → clamped to −30
        e = Rotations.ToEuler(c.targetRotation);
        Assert.Equal(turns ? -30f : 0f, e.X > 180 ? e.X - 360 : e.X, 2);
    }

    [Theory]
    [InlineData(0, -3.2f, 3.92f)]   // a wall: pulled to where the sphere touches it
    [InlineData(0, -0.35f, 0.8f)]   // a wall closer than 0.8: held at 0.8
    [InlineData(1, -3.2f, 10f)]     // locked: no collision
    public void AWall_PullsTheFreeCameraInFrontOfIt(int mode, float wallZ, float expected)
    {
        var c = Camera(mode);
        Wall(new Vector3(0, 0, wallZ - 0.1f), new Vector3(20, 40, 0.2f));
        Engine.Step(2, Dt);
        Assert.Equal(expected, Vector3.Distance(Look(c), c.transform.position), 1);
        var dir = Vector3.Normalize(c.transform.position - Look(c));
        AssertNear(Vector3.Normalize(new Vector3(0, MathF.Sin(40 * MathF.PI / 180), -MathF.Cos(40 * MathF.PI / 180))), dir, 1e-3f);
    }

    [Fact]
    public void AWallTaggedMainCamera_IsIgnored()
    {
        var c = Camera(0);
        Wall(new Vector3(0, 0, -3.3f), new Vector3(20, 40, 0.2f), tag: CameraView.MainCameraTag);
        Engine.Step(2, Dt);
        Assert.Equal(10f, Vector3.Distance(Look(c), c.transform.position), 3);
    }

    [Theory]
    [InlineData(CameraView.HideObjTag)]
    [InlineData(CameraView.NewHideObjTag)]
    public void ARoofBetweenPlayerAndCamera_FadesOverASecond_AndComesBackWhenClear(string tag)
    {
        var heard = Hear(CameraView.MAINPLAYER_ISIN_OCCLUDER);
        var c = Camera();
        var roof = new GameObject("roof") { layer = 12, tag = tag };
        roof.transform.position = new Vector3(0, 3, 0);
        roof.AddComponent<BoxCollider>().size = new Vector3(40, 0.2f, 40);
        var tile = new GameObject("tile");
        tile.AddComponent<Engine.Graphics.MeshRenderer>().sharedMaterial = new Engine.Assets.Material("Standard");
        roof.AddComponent<NeedHideObjList>().hideList.Add(tile);
        float Alpha() => ((Engine.Assets.Material)tile.GetComponent<Engine.Graphics.MeshRenderer>()!.materials[0]!).GetColor("_Color").a;

        Engine.Step(5, Dt);
        Assert.Equal(0.5f, Alpha(), 3);
        Engine.Step(10, Dt);
        Assert.Equal(0f, Alpha(), 3);
        roof.SetActive(false);
        Engine.Step(5, Dt);
        Assert.Equal(0.5f, Alpha(), 3);
        Engine.Step(10, Dt);
        Assert.Equal(1f, Alpha(), 3);
        Assert.Equal(["MAINPLAYER_ISIN_OCCLUDER=True", "MAINPLAYER_ISIN_OCCLUDER=False"], heard);
    }

    const string ModeList = """
        {
          { cameraData = { id = 1003, defaultAngle = { 40, 0, 0 }, nearModeDefaultDistance = 1.5, nearModeMaxDistance = 8 }, immediate = true },
          { cameraData = { id = 1003, defaultDistance = 8, defaultAngle = { 40, 0, 0 }, FOV = 60 } },
          { cameraData = { id = 1003, defaultDistance = 12, defaultAngle = { 40, 0, 0 }, FOV = 50, changeAngle = { 30, 0, 0 } } },
        }
        """;

    [Fact]
    public void AModeChange_BlendsAlongTheCurves_AndEndsExactlyOnTheTargets()
    {
        var c = Camera();
        Send("CAMERA_MODE_DATA_SET", ModeList);
        Assert.Equal(3, c.cameraDataList.Count);
        Assert.Equal(8f, LuaValue(c.cameraDataList[1], "defaultDistance"));   // the table's order
        Engine.Step(12, Dt);
        Send("CAMERA_CHANGE_MODE", "\"2\"");
        Assert.True(c.changeViewMode);
        Engine.Step(5, Dt);
        Assert.InRange(c.currentDistance, 9f, 11.5f);                          // half way along a linear curve
        Assert.InRange(c.targetCamera!.fieldOfView, 53f, 57f);
        Engine.Step(7, Dt);
        Assert.False(c.changeViewMode);
        Assert.Equal(12f, c.currentDistance);
        Assert.True(Vector3.DistanceSquared(c.targetPosition, Look(c)) < 1e-10f);
        Assert.True(MathF.Abs(Quaternion.Dot(c.transform.rotation, c.targetRotation)) > 0.999999f);
        Assert.Equal(30f, Rotations.ToEuler(c.targetRotation).X, 3);           // changeAngle replaced the pitch only
        Assert.Equal(0f, Rotations.ToEuler(c.targetRotation).Y, 3);
    }

    static float LuaValue(NLua.LuaTable entry, string key) =>
        Platform.Lua.LuaTables.Get(Platform.Lua.LuaTables.Get<NLua.LuaTable?>(entry, "cameraData", null)!, key, -1f);

    [Fact]
    public void ACurveThatDoesNotEndAtOne_KeepsTheChangeRunning()
    {
        var c = Camera();
        c.cameraData!.dis2TimeInCVM = AnimationCurve.Linear(0, 0, 1, 0.9f);
        Send("CAMERA_MODE_DATA_SET", ModeList);
        Engine.Step(12, Dt);
        Send("CAMERA_CHANGE_MODE", "\"2\"");
        Engine.Step(30, Dt);
        Assert.True(c.changeViewMode);
    }

    [Theory]
    [InlineData("{ 0, 0, 0 }", 40f, 25f)]
    [InlineData("{ 0, 90, 0 }", 40f, 90f)]
    [InlineData("{ 20, 0, 0 }", 20f, 25f)]
    public void ChangeAngle_ReplacesOnlyItsNonZeroAxes(string changeAngle, float pitch, float yaw)
    {
        var c = Camera();
        c.SetCameraPositionImmediately(40, 25, 0, 10);
        Send("CHANGE_VIEW_MODE", $"{{ cameraData = {{ id = 1003, defaultAngle = {{ 40, 0, 0 }}, changeAngle = {changeAngle} }}, immediate = true }}");
        var e = Rotations.ToEuler(c.targetRotation);
        Assert.Equal(pitch, e.X, 2);
        Assert.Equal(yaw, e.Y, 2);
    }

    [Theory]
    [InlineData("\"two\"")]
    [InlineData("{}")]
    public void ANonNumericModeChange_IsLoggedAndIgnored(string body)
    {
        var c = Camera();
        Send("CAMERA_MODE_DATA_SET", ModeList);
        int before = c.currentDataIndex;
        Send("CAMERA_CHANGE_MODE", body);
        Assert.Equal(before, c.currentDataIndex);
        Assert.Contains(Logged.Texts(LogType.Warning), t => t.Contains("CameraView.OnMessage") && t.Contains("CAMERA_CHANGE_MODE"));
    }

    [Fact]
    public void NearMode_WalksThroughItsSteps()
    {
        var heard = Hear(CameraView.ENTER_NERA_PREVIOUS_TWO, CameraView.OUT_NEAR_PREVIOUS_TWO, CameraView.CAMERA_BACK_LAST_MODE);
        var c = Camera();
        int enter = 0, leave = 0;
        c.OnEnterCloseShot += () => enter++;
        c.OnLeaveCloseShot += () => leave++;
        Send("CAMERA_MODE_DATA_SET", ModeList);
        Engine.Step(12, Dt);
        Send("CAMERA_CHANGE_MODE", "\"1\"");
        Engine.Step(12, Dt);

        Send("CAMERA_CHANGE_MODE", "\"0\"");   // a request for near mode, not entry 0
        Assert.True(c.inNearMode);
        Assert.Equal(CameraView.NearModeStep.ToStepOne, c.nearStep);
        Assert.Equal(1, c.currentDataIndex);
        Engine.Step(6, Dt);
        Assert.Equal(CameraView.NearModeStep.ToStepOne, c.nearStep);
        Engine.Step(2, Dt);                       // past 0.7 s
        Assert.Equal((CameraView.NearModeStep.StepOne, 1), (c.nearStep, enter));
        Assert.Equal(1.5f, c.currentDistance, 3);
        var agent = EntityMainPlayer.p!.positionAgent!;
        AssertNear(agent.position + agent.forward * 1.5f + Vector3.UnitY * 1.7f, c.changeTargetPos, 1e-3f);

        c.ScaleCamera(1);
        Assert.Equal(CameraView.NearModeStep.StepTwo, c.nearStep);
        AssertNear(agent.position + agent.forward * 3 + Vector3.UnitY * 1.46f, c.changeTargetPos, 1e-3f);
        c.ScaleCamera(1);
        Engine.Step(1, Dt);
        Assert.Equal((CameraView.NearModeStep.StepThree, 1), (c.nearStep, leave));
        c.ScaleCamera(-1);
        Assert.Equal(CameraView.NearModeStep.ToStepOne, c.nearStep);

        Send(CameraView.OUT_NEAR_MODE);
        Assert.False(c.inNearMode);
        Assert.Equal(
            ["ENTER_NERA_PREVIOUS_TWO", "OUT_NEAR_PREVIOUS_TWO", "ENTER_NERA_PREVIOUS_TWO", "CAMERA_BACK_LAST_MODE=1"], heard);
    }

    [Fact]
    public void SlowMotion_RunsAtATenthForHalfAGameSecond_SweepsTheYaw_AndLocksThePlayerMeanwhile()
    {
        var c = Camera();
        var player = EntityMainPlayer.p!;
        Send("TIME_SCALE_MODE", "{}");
        Assert.Equal(0.1f, Time.timeScale, 4);
        Assert.True(player.MoveLocked());
        Engine.Step(25, Dt);                      // a quarter of a game second
        Assert.Equal(355f, c.transform.eulerAngles.Y, 0);
        Assert.True(c.timeScaleMode);
        Engine.Step(26, Dt);
        Assert.False(c.timeScaleMode);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(player.MoveLocked());
        Assert.Equal(350f, c.transform.eulerAngles.Y, 0);
    }

    [Theory]
    [InlineData(2f, 1f, 0f, 0f, 2f, 1f)]       // player faces the rig's way: x kept
    [InlineData(2f, 1f, 180f, 0f, -2f, 1f)]    // facing back: x mirrored
    [InlineData(0f, 1f, 90f, 0f, 0f, 1f)]      // no sideways shake: nothing to turn
    [InlineData(2f, 0f, 60f, 0f, 1.5f, -1.732f)]
    [InlineData(2f, 0f, 90f, 30f, 1.5f, -1.732f)]   // only the difference of the yaws counts
    public void ShakeCompensation_TurnsTheSidewaysShakeByThePlayersYaw(float px, float pz, float playerYaw, float rigYaw, float x, float z)
    {
        var v = CameraView.ShakeCompensation(new Vector3(px, 0, pz), playerYaw, rigYaw);
        Assert.Equal(x, v.X, 2);
        Assert.Equal(z, v.Y, 2);
    }

    /// <summary>The rig's shake parts: "ShakeTarget" and an animation with the clip "shake_small".</summary>
    static (Transform target, EngineAnimation anim) ShakeRig(CameraView c)
    {
        var target = new GameObject(CameraView.ShakeTargetName).transform;
        target.SetParent(c.transform, false);
        var anim = c.gameObject.AddComponent<EngineAnimation>();
        anim.AddClip(new Engine.Assets.AnimationClip("shake_small", 0.5f, false, [], []), "shake_small");
        c.Init(c.lookAtTransform);
        return (target, anim);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneShakeMessage_ReachesTheCameraAndItsEffectView_InEitherOrder(bool effectFirst)
    {
        var player = Main();
        var c = player.cameraView!;
        var (target, anim) = ShakeRig(c);
        var effect = (c.GetComponent<CameraEffectView>() ?? c.gameObject.AddComponent<CameraEffectView>());
        effect.Initialize();
        if (effectFirst)
        {
            // registered again after the camera
            effect.enabled = false;
            TQ.Core.Controller.instance.RemoveViewCommand(c, CameraView.msgList);
            TQ.Core.Controller.instance.RegisterViewCommand(c, CameraView.msgList);
        }
        else
        {
            TQ.Core.Controller.instance.RemoveViewCommand(effect, CameraEffectView.msgList);
            TQ.Core.Controller.instance.RegisterViewCommand(effect, CameraEffectView.msgList);
        }
        Send(CameraView.CAMERA_SHAKE, "\"shake_small\"");
        Assert.True(anim.IsPlaying("shake_small"));
        Assert.True(effect.isShake);

        target.localPosition = new Vector3(0.3f, 0.2f, 0.1f);
        Engine.Step(1, Dt);
        AssertNear(new Vector3(0.3f, 0.2f, 0.1f), c.cameraTransform!.localPosition, 1e-4f);
        c.StopShake();
        Engine.Step(1, Dt);
        Assert.Equal(Vector3.Zero, c.cameraTransform.localPosition);
        c.ResumeShake();
        Engine.Step(1, Dt);
        AssertNear(new Vector3(0.3f, 0.2f, 0.1f), c.cameraTransform.localPosition, 1e-4f);
    }

    [Fact]
    public void TakeOverSceneCamera_LeavesTheRigAloneDrawing_WithTheMapCamerasLook()
    {
        var c = Camera(0);
        var lens = c.targetCamera!;
        var map = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<global::Engine.Graphics.Camera>();
        map.clearFlags = global::Engine.Graphics.CameraClearFlags.SolidColor;
        map.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 1);
        map.cullingMask = 0x55;
        map.farClipPlane = 321;
        var post = map.gameObject.AddComponent<TQ.Render.Pipeline.CameraPostProcess>();
        post.needColorCopy = true;
        map.gameObject.AddComponent<TQ.Render.Scene.PlanarReflection>().mainCamera = map;

        c.TakeOverSceneCamera(map);

        Assert.False(map.gameObject.activeSelf);
        Assert.Same(lens, global::Engine.Graphics.Camera.main);
        Assert.Same(lens, Assert.Single(global::Engine.Graphics.Camera.allCameras));
        Assert.Equal((global::Engine.Graphics.CameraClearFlags.SolidColor, new Color(0.1f, 0.2f, 0.3f, 1), 0x55, 321f),
            (lens.clearFlags, lens.backgroundColor, lens.cullingMask, lens.farClipPlane));
        Assert.True(lens.GetComponent<TQ.Render.Pipeline.CameraPostProcess>() is { needColorCopy: true });
        // The water's reflection now follows the rig's view.
        Assert.Same(lens, lens.GetComponent<TQ.Render.Scene.PlanarReflection>()!.mainCamera);
    }

    [Fact]
    public void AfterTakeOverSceneCamera_TheMapsShakeOfThatCamera_MovesTheRigsCamera_OverTheRigsOwnShake()
    {
        var c = Camera(0);
        var (target, _) = ShakeRig(c);
        // The map's camera under its shake helper, as the map lays them out; the helper goes on shaking that camera.
        var mapRig = new GameObject("CameraShake");
        mapRig.SetActive(false);
        new GameObject(ShakeHelper.TargetName).transform.SetParent(mapRig.transform, false);
        var map = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<global::Engine.Graphics.Camera>();
        map.transform.SetParent(mapRig.transform, false);
        var clips = mapRig.AddComponent<EngineAnimation>();
        clips.playAutomatically = false;
        clips.AddClip(new Engine.Assets.AnimationClip("land", 0.4f, false,
            [new Engine.Assets.AnimationCurveData(ShakeHelper.TargetName, "position", "linear", [0, 0.2f, 0.4f], [0, 0, 0, 0, -0.4f, 0, 0, 0, 0])], []), "land");
        var helper = mapRig.AddComponent<ShakeHelper>();
        helper.cameraTransform = map.transform;
        mapRig.SetActive(true);

        c.TakeOverSceneCamera(map);
        helper.PlayAnimClip("land");
        // The rig may lay the pose on a frame after the clip set it: at 0.2 s the camera is at least 0.1 s into the dip.
        Engine.Step(2, Dt);
        Assert.True(c.cameraTransform!.localPosition.Y < -0.15f, $"the drawing camera stands at {c.cameraTransform.localPosition} in the map's shake");
        target.localPosition = new Vector3(0.3f, 0, 0);
        Engine.Step(1, Dt);
        Assert.Equal(0.3f, c.cameraTransform.localPosition.X, 3);
        Assert.True(c.cameraTransform.localPosition.Y < -0.15f, $"the rig's own shake took the map's away: {c.cameraTransform.localPosition}");

        Engine.Step(5, Dt);
        target.localPosition = Vector3.Zero;
        Engine.Step(1, Dt);
        AssertNear(Vector3.Zero, c.cameraTransform.localPosition, 1e-4f);
    }

    [Fact]
    public void AfterStopCal_TheRigNoLongerSwingsItself_ButMessagesDragAndZoomStillAct()
    {
        var c = Camera(0);
        var (_, anim) = ShakeRig(c);
        c.needAutoRotate = true;
        c.StopCal();
        Assert.False(c.needAutoRotate);
        var shake = new Message(CameraView.CAMERA_SHAKE, "shake_small");
        TQ.Core.Controller.instance.ExecuteCommand(shake);
        Assert.True(anim.IsPlaying("shake_small"));
        Assert.False(shake.handled);
        c.roofIsHide = true;
        Send("RESET_ROOF_ISHIDE_VALUE");
        Assert.False(c.roofIsHide);

        var at = c.transform.position;
        Send("CAMERA_SET_POSTION", "{ immediate = true, distance = 4 }");
        Engine.Step(1, Dt);
        Assert.Equal(4, c.currentDistance, 3);
        Assert.NotEqual(at, c.transform.position);
        c.ScaleCamera(1);
        Engine.Step(3, Dt);
        Assert.True(c.currentDistance > 4, $"the zoom after the stop moved the rig to {c.currentDistance}");
        var before = c.targetRotation;
        c.DragCamera(40, 0);
        Assert.True(Rotations.Angle(before, c.targetRotation) > 10, "a drag after the stop turns the rig");
    }

    /// <summary>Each name of the table, with a body, and the field it reaches.</summary>
    public static TheoryData<string, string, string> MessageEffects => new()
    {
        { "CAMERA_SET_POSTION", "{ immediate = true, distance = 5, angle = { 30, 0, 0 } }", "distance 5" },
        { "CAMERA_DELAY", "3", "delay 3" },
        { "CAMERA_FREEZE", "nil", "frozen" },
        { "DISABLE_MAIN_CAMERA", "nil", "inactive" },
        { "CAMERA_FORBID_PHOTO_MODEL", "true", "photo forbidden" },
        { "CAMERA_FORBID_TOUCH_CHANGE_MODE", "true", "change forbidden" },
        { "ENTER_CLOSE_UP_DIALOG", "nil", "close-up" },
        { "RESET_CAMERA", "{ immediate = true, defaultDis = true }", "distance 10" },
        { "CAMERA_SET_TEMP_MODE", "{ distance = 7 }", "target 7" },
        { "CAMERA_SET_FREEZE", "{ pos = { 1, 2, 3 }, angle = { 10, 20, 0 } }", "at 1 2 3" },
    };

    [Theory]
    [MemberData(nameof(MessageEffects))]
    public void Messages_ReachTheirEffects(string name, string body, string effect)
    {
        var c = Camera();
        Send(name, body);
        string seen = effect switch
        {
            "distance 5" or "distance 10" => $"distance {c.currentDistance:0}",
            "delay 3" => $"delay {c.delaySpeed:0}",
            "frozen" => c.lookAtTransform is null && c.originLookAtTransform is not null ? "frozen" : "follows",
            "inactive" => c.gameObject.activeSelf ? "active" : "inactive",
            "photo forbidden" => c.isForbidPhotoModel ? effect : "",
            "change forbidden" => c.isForbidChangeMode ? effect : "",
            "close-up" => c.isInCloseUpDialog ? effect : "",
            "target 7" => $"target {c.targetDistance:0}",
            _ => $"at {c.transform.position.X:0} {c.transform.position.Y:0} {c.transform.position.Z:0}",
        };
        Assert.Equal(effect, seen);
    }

    /// <summary>
    /// The rig rides under the player's position root; frozen, it stays where it stood while the root moves on (a
    /// move under another parent meanwhile waits for the thaw), and thawed it rides under the root again.
    /// </summary>
    [Fact]
    public void AFrozenRig_StaysWhereItStood_WhileThePlayerMovesOn_AndRidesAgainOnceThawed()
    {
        var c = Camera();
        var root = new GameObject("positionRoot").transform;
        c.MoveUnder(root);
        var stood = c.transform.position;
        Send("CAMERA_FREEZE");
        root.position += new Vector3(3, 0, 0);
        c.MoveUnder(root);
        c.Step(Dt);
        Assert.Equal(stood, c.transform.position);
        Assert.Null(c.transform.parent);

        Send("CAMERA_UNFREEZE");
        Assert.Same(root, c.transform.parent);
        var thawed = c.transform.position;
        root.position += new Vector3(1, 0, 0);
        Assert.Equal(thawed.X + 1, c.transform.position.X, 3);
    }

    [Fact]
    public void TheMessageTable_HasItsFiftyOneNames_AndOnlyShakeStopIsHandled()
    {
        var c = Camera();
        Assert.Equal(51, CameraView.msgList.Length);
        Assert.Equal(51, CameraView.msgList.Distinct().Count());
        Assert.Equal("PLAYER_GO_START_STOP_TO_FOV", CameraView.msgList[50]);
        Assert.Equal("CAMERA_MODE_DATA_SET", CameraView.msgList[39]);
        var handled = CameraView.msgList.Where(n => n is not "DISABLE_MAIN_CAMERA")
            .Where(n => { var m = new Message(n); TQ.Core.Controller.instance.ExecuteCommand(m); return m.handled; }).ToList();
        Assert.Equal([CameraView.CAMERA_SHAKE_STOP], handled);
        Assert.True(c.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("ADJUST_CAMERA_FOV")]
    [InlineData("PLAYER_GO_START_STOP_TO_FOV")]
    public void AFieldOfViewAdjustment_IsLinear_AndEndsOnItsTarget(string name)
    {
        var c = Camera();
        c.targetCamera!.fieldOfView = 60;
        Send(name, "{ duration = 1, fov = 25 }");
        Engine.Step(5, Dt);
        Assert.Equal(42.5f, c.targetCamera.fieldOfView, 1);
        Engine.Step(6, Dt);
        Assert.Equal(25f, c.targetCamera.fieldOfView, 3);
        Assert.False(c.isAdjustFov || c.isPlayerGo);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
