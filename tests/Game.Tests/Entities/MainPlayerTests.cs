using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Core;
using TQ;
using TQ.Core;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;

namespace Game.Tests.Entities;

/// <summary>
/// The local player: its registration as the one local player, the taps on the world seen through its camera rig,
/// flight control with the device's tilt, and the boss-death camera sequence, over a ground on layer 4.
/// </summary>
public sealed class MainPlayerTests : ActorFixture
{
    public MainPlayerTests()
    {
        Lua("""
            EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer"
            function Actor:checkMoveState() return true end
            for _, name in ipairs({ "clickTopLogo", "clickLockTarget", "clickMutiple", "clickMove", "startInputMove", "onJumpEnd",
              "resetScreenEffect", "onBGMusicStopped" }) do
              Actor[name] = function(self, ...) record(self, name, ...) end
            end
            function Actor:getSkillName(id) return "skill " .. id end
            function Actor:getSkillData(id, key, def) if key == "cd" then return id * 2 end return def end
            function lastArgs(a, name)
              for i = #a.calls, 1, -1 do local c = a.calls[i] if c.name == name then return c end end
            end
            """);
        App.AddManager(typeof(GameManager), null);
        App.AddManager(typeof(InputManager), null);
        var ground = new GameObject("ground") { layer = 4 };
        ground.transform.position = new Vector3(0, -0.1f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 0.2f, 60);
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        GlobalGenerator.mapCfgMgr = null;
        Input.acceleration = Vector3.Zero;
        Engine.Loop.World.Time.timeScale = 1;
        base.Dispose();
    }

    EntityMainPlayer Main(string global = "actor", int id = 1) => Create<EntityMainPlayer>("Player", $"id = {id}, isMainPlayer = true", global);

    [Fact]
    public void ASecondLocalPlayer_DestroysTheFirst_BeforeItIsAnnounced()
    {
        var heard = Listener.On(new GameObject("listener"), EntityMainPlayer.MAIN_PLAYER_CREATE, EntityMainPlayer.MAIN_PLAYER_DESTROY);
        var first = Main("first", 1);
        Assert.Same(first, EntityMainPlayer.p);
        Assert.NotNull(first.cameraView?.targetCamera);
        Assert.Same(first.cameraView!.targetCamera, CameraView.worldCamera);
        var second = Main("second", 2);
        Assert.Equal(["MAIN_PLAYER_CREATE", "MAIN_PLAYER_DESTROY", "MAIN_PLAYER_CREATE"], heard.Heard);
        Assert.Same(second, EntityMainPlayer.p);
        Engine.Step();
        Assert.False(first.IsAlive());
        Assert.Same(second.cameraView!.targetCamera, CameraView.worldCamera);
    }

    /// <summary>Looks straight down on the player from 12 up; taps are made at the screen points of world points.</summary>
    (EntityMainPlayer player, Camera camera) LookingDown()
    {
        var player = Main();
        player.cameraView!.SetCameraPositionImmediately(90, 0, 0, 12);
        return (player, player.cameraView.targetCamera!);
    }

    static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void ATapOnABoothLabel_ClicksIt_AndNothingElse()
    {
        var (player, camera) = LookingDown();
        var booth = new GameObject("booth") { layer = EntityMainPlayer.BoothLayer, tag = EntityMainPlayer.OfflineBoothTag };
        booth.transform.position = new Vector3(2, 0.5f, 2);
        booth.AddComponent<BoxCollider>();
        FrameworkFacade.inputManager!.GetType();
        player.OnClickGameWorld(ScreenOf(camera, new Vector3(2, 0.5f, 2)));
        Assert.Equal((1, 0), (Calls("clickTopLogo"), Calls("clickMove")));
    }

    [Theory]
    [InlineData(1, "clickLockTarget")]
    [InlineData(2, "clickMutiple")]
    public void ATapOnActors_LocksTheOne_OrOffersEveryOneTheRayMeets(int actors, string call)
    {
        var (player, camera) = LookingDown();
        var aim = new Vector3(3, 0, 3);
        var ray = camera.ScreenPointToRay(ScreenOf(camera, aim));
        for (int i = 0; i < actors; i++)
        {
            var target = Create<CombatEntity>("Combat", $"id = {11 + i}", $"target{i}");
            var agent = target.positionAgent!;
            agent.gameObject.layer = 20;
            agent.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.4f);
            agent.position = ray.GetPoint(9 + 0.6f * i);
        }
        player.OnClickGameWorld(ScreenOf(camera, aim));
        Assert.Equal(1, Calls(call));
        var expected = actors == 1 ? "11" : "11 12";
        Assert.Equal(expected, Lua($$"""
            local c = lastArgs(actor, "{{call}}")
            if type(c[1]) == "string" then return c[1] end
            local ids = {}
            for i = 0, c[1].Length - 1 do ids[#ids + 1] = c[1][i] end
            return table.concat(ids, " ")
            """));
        Assert.Equal(0, Calls("clickMove"));
    }

    sealed class RaisedMap : MapCfgMgr
    {
        public override float GetHeight(float x, float y, float z) => 1f;
    }

    [Fact]
    public void AGroundTapBelowTheMapsHeight_IsWalkedBackAlongTheRayIn0_25Steps()
    {
        var map = new GameObject("map").AddComponent<RaisedMap>();
        map.isInit = true;
        GlobalGenerator.mapCfgMgr = map;
        var (player, camera) = LookingDown();
        player.cameraView!.SetCameraPositionImmediately(60, 0, 0, 12);
        var tap = ScreenOf(camera, new Vector3(0, 0, 4));
        var ray = camera.ScreenPointToRay(tap);
        player.OnClickGameWorld(tap);

        Assert.Equal(1, Calls("clickMove"));
        var t = Assert.IsType<NLua.LuaTable>(Lua("""local c = lastArgs(actor, "clickMove") return { c[1], c[2], c[3] }"""));
        object?[] args = [t[1L], t[2L], t[3L]];
        Assert.Equal(1.0, Convert.ToDouble(args[1]), 4);
        // The point asked of the navigation; the agent takes it a frame later.
        var walked = player.playerMotorView!.naviPos;
        Assert.InRange(walked.Y, 1f, 1f + 0.25f * MathF.Abs(ray.direction.Y) + 1e-4f);
        Assert.Equal(walked.X, Convert.ToSingle(args[0]), 4);
        Assert.Equal(ENTITY_STATE.CLICK_MOVE, player.GetEntityState());
    }

    [Fact]
    public void AGroundTapInsideALimitRectangle_NeverMovesThePlayer()
    {
        var canvas = RectTransform.Create("UICanvas");
        canvas.gameObject.AddComponent<Canvas>();
        var limit = RectTransform.Create("limitRectb", canvas);
        limit.anchorMin = Vector2.Zero;
        limit.anchorMax = Vector2.One;
        limit.sizeDelta = Vector2.Zero;
        var (player, camera) = LookingDown();
        Engine.Step();
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(limit, new Vector2(5, 5), null));
        player.OnClickGameWorld(ScreenOf(camera, new Vector3(1, 0, 1)));
        Assert.Equal(0, Calls("clickMove"));
        Assert.NotEqual(ENTITY_STATE.CLICK_MOVE, player.GetEntityState());
    }

    [Fact]
    public void TheInputManagersTap_ReachesTheWorldTap()
    {
        var (player, camera) = LookingDown();
        var mouse = new Mouse { position = ScreenOf(camera, new Vector3(2, 0, -2)) };
        Input.UseInputDevice(mouse);
        try
        {
            mouse.down = true;
            Engine.Step();
            mouse.down = false;
            Engine.Step();
        }
        finally { Input.UseInputDevice(null); }
        Assert.Equal(1, Calls("clickMove"));
    }

    sealed class Mouse : IInputDevice
    {
        public bool down;
        public Vector2 position;
        public bool IsKeyDown(Key key) => false;
        public bool IsMouseButtonDown(int button) => button == 0 && down;
        public Vector2 MousePosition => position;
        public Vector2 ScrollDelta => Vector2.Zero;
        public string TypedText => "";
    }

    [Theory]
    [InlineData(0f, -0.3f, 0f, 1f)]          // nose (−0.3 + 0.5) / 0.4 = 0.5, times gyroY 2
    [InlineData(0f, 0f, 0f, 2f)]             // beyond gyroDownMaxY: full nose down
    [InlineData(0f, -0.9f, 0f, -0.6667f)]    // (−0.9 + 0.85) / 0.15 = −0.333
    [InlineData(0.5f, -0.7f, 1.5f, 0f)]      // sideways only: turn x times gyroX 3
    public void GyroFlight_SteersTheCameraByTheDevicesTilt(float x, float y, float turn, float nose)
    {
        StoredSettings.SetInt("cameraMode", 0);
        var player = Main();
        player.SetFlyMode((int)FlyMode.Gyro);
        player.ChangeFlyState(true);
        Input.acceleration = new Vector3(x, y, 0);
        Engine.Step();
        // The turn rolls the rig by x and pitches its target by the nose (from the default pitch 40).
        var camera = player.cameraView!;
        Assert.Equal(turn, camera.targetRotateZ, 3);
        Assert.Equal(40 + nose, Rotations.ToEuler(camera.targetRotation).X, 1);   // a yaw in the pitched frame tips the pitch a little
    }

    [Theory]
    [InlineData(true, -0.7f)]    // a tilt inside every threshold does nothing
    [InlineData(false, 0f)]      // on the ground there is no gyro flight
    public void GyroFlight_IgnoresQuietTiltAndTheGround(bool flying, float y)
    {
        var player = Main();
        player.SetFlyMode((int)FlyMode.Gyro);
        if (flying) player.ChangeFlyState(true);
        Input.acceleration = new Vector3(0.1f, y, 0);
        Engine.Step();
        Assert.Equal(0, player.cameraView!.targetRotateZ);
        Assert.Equal(40, Rotations.ToEuler(player.cameraView.targetRotation).X, 2);
        Assert.Equal(flying, player.IsInGyroFly());
    }

    [Fact]
    public void Landing_ClearsTheFlySpeedsAndButton_AndEveryRequestReachesTheBusOnce()
    {
        var heard = Listener.On(new GameObject("listener"), "ON_FLY_START", "ON_FLY_END", "ON_FLY_MODE_CHANGE");
        var player = Main();
        player.ChangeFlyState(true);
        player.forwardFlySpeed = new Vector3(1, 0, 2);
        player.verticalFlySpeed = 3;
        player.OnFlyUpDown(true, true);
        Assert.Equal(VerticalBtnState.Up, player.flyVertBtnSt);
        player.ChangeFlyState(false);
        Assert.Equal((Vector3.Zero, 0f, VerticalBtnState.None), (player.forwardFlySpeed, player.verticalFlySpeed, player.flyVertBtnSt));
        Assert.Equal(["ON_FLY_START", "ON_FLY_END"], heard.Heard);
        player.ChangeFlyState(false);
        Assert.Equal(["ON_FLY_START", "ON_FLY_END", "ON_FLY_END"], heard.Heard);
        player.SetFlyMode((int)FlyMode.Forward);
        Assert.True(player.IsInForwardFly());
        Assert.Equal("ON_FLY_MODE_CHANGE", heard.Heard[^1]);
    }

    [Fact]
    public void InitFlyParams_KeepsTheGyroValuesTheTableLacks()
    {
        var player = Main();
        Lua("actor.entity:InitFlyParams({ gyroMinX = 0.3, gyroY = 4 })");
        Assert.Equal((0.3f, 3f, 4f), (player.gyroMinX, player.gyroX, player.gyroY));
    }

    [Fact]
    public void SkillQueries_AskTheScripts()
    {
        var player = Main();
        Assert.Equal("skill 7", player.SkillName(7));
        Assert.Equal(14, player.GetSkillData(7, "cd", 0));
        Assert.Equal(5f, player.GetSkillData(7, "range", 5f));
        Assert.False(new GameObject("other").AddComponent<EntityMainPlayer>().StopBGM());
    }

    static float Darkness => ShaderGlobals.current.GetFloat(ShaderView._DEBUG_DARKWORLD_SCALE);
    static bool Dark => ShaderGlobals.current.IsKeywordEnabled(ShaderView._DEBUG_DARKWORLD_KEYWORD);

    [Fact]
    public void BossDeath_HoldsDarkness1ForTwoSeconds_LastsThree_ThenRestoresTimeAndCamera()
    {
        var player = Main();
        var boss = Create<CombatEntity>("Combat", "id = 50, position = { 4, 0, 6, 0 }", "boss");
        var rig = player.cameraView!.transform;
        var before = rig.localPosition;
        Lua("actor.entity:SetCameraShow(boss.entity, { y = 3 })");
        Assert.True(player.inBossShow);
        Assert.Equal(new Vector3(4, 3, 6), rig.localPosition);
        Assert.Equal(0.001f, Time.timeScale, 6);
        for (int i = 0; i < 7; i++)
        {
            Engine.Step(1, 0.25f);
            Assert.True(Dark);
            Assert.Equal(1f, Darkness, 4);
            Assert.Equal(0.001f, Time.timeScale, 6);
        }
        Engine.Step(6, 0.25f);
        Assert.False(player.inBossShow);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Dark);
        Assert.Equal(before, rig.localPosition);
        Assert.True(player.cameraView.enabled);
        Assert.Equal(1, Calls("resetScreenEffect"));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("second request")]
    public void BossDeath_Interrupted_StillRestoresTheTimeScaleAndTheRig(string interruption)
    {
        var player = Main();
        var boss = Create<CombatEntity>("Combat", "id = 50, position = { 4, 0, 6, 0 }", "boss");
        var rig = player.cameraView!.transform;
        var before = rig.localPosition;
        Lua("actor.entity:SetCameraShow(boss.entity, { y = 3, darkValue = 0.5 })");
        Engine.Step(3, 0.25f);
        switch (interruption)
        {
            case "destroy": player.OnDestroyEntity(); break;
            case "deactivate": player.gameObject.SetActive(false); break;
            default:
                Lua("actor.entity:SetCameraShow(boss.entity, { y = 5 })");
                Engine.Step(20, 0.25f);
                break;
        }
        Assert.False(player.inBossShow);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Dark);
        Assert.Equal(before, rig.localPosition);
    }
}
