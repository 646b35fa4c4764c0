using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Framework;
using Game.Tests.Entities;
using Game.Tests.UI.Hud;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;
using TQ.Panel;

namespace Game.Tests.Debug;

/// <summary>
/// The free walk's fixture: the Lua stand-ins of the game's pages and messages, keys held by the test, wings whose
/// animator knows the flight trigger, and a main player shaped like the game's (its camera looks at the agent's
/// "HP_camera_target", as the sample player's does).
/// </summary>
public abstract class FreeWalkFixture : ActorFixture
{
    protected const string Wings = "item/63027/prefabs/63027.prefab";
    protected readonly HudKeys _keys = new();

    // Registered before the content is built and instantiated (the wings' template names it).
    static FreeWalkFixture() => ComponentTypes.Register(typeof(WingAnimator));

    protected override IEnumerable<(string path, string text)> ExtraContent =>
    [
        (Wings, """
            { "root": { "name": "63027", "components": [ { "type": "Animator" }, { "type": "WingAnimator" } ], "children": [
                { "name": "HP_back", "transform": { "position": [0, 1, 0] } },
                { "name": "mesh", "transform": { "position": [0, 2, 0], "rotation": [0, 30, 0] } } ] } }
            """),
    ];

    protected override string MainPlayerTemplate => """
        { "root": { "name": "MainPlayer", "children": [
            { "name": "Agent", "children": [ { "name": "HP_camera_target", "transform": { "position": [0, 1.5, 0] } } ] },
            { "name": "MainCamera", "children": [ { "name": "MainCamera", "components": [ { "type": "Camera" } ] } ] },
            { "name": "PlayerBody" } ] } }
        """;

    protected FreeWalkFixture()
    {
        Lua("""
            EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer"
            pages = {}
            UIConst = { UI_OPEN_FIXED = 1 }
            for _, n in ipairs({ "UI_ID_HUD_HORIZ", "UI_ID_SIDEBAR", "UI_ID_NOTICE", "UI_ID_HUD_ROLE_INFO", "UI_ID_HUD_MAP",
              "UI_ID_HUD_DEVICE_INFO", "UI_ID_HORIZ_MENU", "UI_ID_HORIZ_CHAT", "UI_ID_HORIZ_SKILL", "UI_ID_HORIZ_TARGET_INFO" }) do UIConst[n] = n end
            MessageName = { RESET_CAMERA = "RESET_CAMERA" }
            luaMessage = {}
            function luaMessage:send(name, body) pages[#pages + 1] = "send " .. name .. " " .. tostring(body.immediate) .. " " .. tostring(body.defaultDis) end
            tq = tq or {}
            tq.ui = { hud_horiz = {} }
            function tq.ui:open(id, mode) pages[#pages + 1] = "open " .. id end
            function tq.ui:close(id, now) pages[#pages + 1] = "close " .. id end
            function tq.ui.hud_horiz:initHorizUI() pages[#pages + 1] = "initHorizUI" end
            function pagesText() local t = table.concat(pages, ",") pages = {} return t end
            """);
        App.AddManager(typeof(GameManager), null);
        Input.UseInputDevice(_keys);
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        base.Dispose();
    }

    protected void Press(Key key)
    {
        _keys.Held.Add(key);
        Engine.Step();
        _keys.Held.Remove(key);
        Engine.Step();
    }

    /// <summary>Holds the key for that many frames of 0.1 s, then lets go for one frame.</summary>
    protected void Hold(Key key, int frames)
    {
        _keys.Held.Add(key);
        Engine.Step(frames, 0.1f);
        _keys.Held.Remove(key);
        Engine.Step(1, 0.1f);
    }

    protected static Text Label(Transform parent, string path)
    {
        Transform at = parent;
        foreach (var name in path.Split('/'))
        {
            var child = at.Find(name) ?? new GameObject(name).transform;
            child.SetParent(at, false);
            at = child;
        }
        return at.gameObject.AddComponent<Text>();
    }

    /// <summary>The rigs' controller with the flight's triggers added.</summary>
    protected static AnimatorController FlightController(string name)
    {
        var plain = Controller();
        AnimatorParameter[] flight =
        [
            new("flyStart", AnimatorParameterType.Trigger, 0), new("flyStartReady", AnimatorParameterType.Trigger, 0),
            new("noFlyStart", AnimatorParameterType.Trigger, 0),
        ];
        return new AnimatorController(name, plain.parameters.Concat(flight).ToArray(), plain.layers);
    }

    /// <summary>Gives the wings' animator a controller that knows the flight triggers (templates cannot name one).</summary>
    public sealed class WingAnimator : Script
    {
        protected override void OnWake()
        {
            if (GetComponent<Animator>() is { } animator) animator.runtimeAnimatorController = FlightController("wings");
        }
    }
}

/// <summary>
/// Free walk as a developer drives it: Space switches flight with wings, the height read-out,
/// the stopwatch's buttons and the free-walk UI's Lua chunks and camera read-out.
/// </summary>
public sealed class FreeWalkTests : FreeWalkFixture
{
    (FreeWalkSceneEntity walk, EntityMainPlayer player, Animator? avatar) Walker(bool rigged = true)
    {
        var player = Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true", "actor");
        player.positionAgent!.gameObject.layer = EntityMainPlayer.MainPlayerTriggerLayer;
        var avatar = rigged ? Rig(player, true, null, ("HP_back", new Vector3(0, 1.2f, -0.1f))) : null;
        var walk = new GameObject("FreeWalk").AddComponent<FreeWalkSceneEntity>();
        walk.enabled = false;   // the start-up routine is the scene's; here the player is handed over
        walk.p = player;
        walk.heightText = Label(new GameObject("ui").transform, "HeightArea/HeightText");
        walk.enabled = true;
        return (walk, player, avatar);
    }

    [Fact]
    public void Space_GivesWingsUnderTheAvatarsParent_AndASecondSpaceTakesThemAway_TheSecondFlightKeepsThePlacement()
    {
        var (walk, player, rig) = Walker();
        var avatar = rig!;
        var avatarParent = avatar.transform.parent;
        Press(Key.Space);
        Assert.True(walk.flyStart);
        var wings = walk.wingObj!;
        Assert.Same(avatarParent, wings.transform.parent);
        Assert.Same(wings.GetComponent<Animator>(), player.wingAnim);
        Assert.Equal("HP_back", avatar.transform.parent!.name);
        Assert.True(player.stick && player.forbidFreeFall);
        // the two back points meet
        var wingBack = wings.transform.Find("HP_back")!;
        Assert.True(Vector3.Distance(wingBack.position, avatar.transform.Find("HP_back")!.position) < 0.01f);
        var remembered = walk.wingPos;
        Assert.Equal(new Vector3(0, 2, 0), remembered);

        Press(Key.Space);
        Assert.False(walk.flyStart);
        Assert.Null(player.wingAnim);
        Assert.False(wings.IsAlive());
        Assert.Same(player.skeletonView!.transform, avatar.transform.parent);
        Assert.False(player.stick);

        // A fresh copy of the wings carries the template's placement; the kept one (here moved on) is what it gets.
        walk.wingPos = new Vector3(0.1f, 2.5f, -0.2f);
        walk.wingEuler = new Vector3(0, 45, 0);
        Press(Key.Space);
        var second = walk.wingObj!.transform.GetChild(1);
        Assert.Equal(walk.wingPos, second.localPosition);
        Assert.Equal(45f, second.localEulerAngles.Y, 3);
    }

    [Fact]
    public void InFlight_TheReadOutMeasuresToTheGround_ZeroWithinAHundredth_AndTheBodysHeightWithNothingBelow()
    {
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 0.2f, 20);
        ground.transform.position = new Vector3(0, -0.1f, 0);
        var (walk, player, _) = Walker(rigged: false);
        Press(Key.Space);
        var body = walk.playerBody!;
        body.position = new Vector3(0, 0.005f, 0);
        Engine.Step();
        Assert.Equal("当前高度: 0.00", walk.heightText!.text);

        body.position = new Vector3(0, 1.5f, 0);
        Engine.Step();
        Assert.Equal("当前高度: 1.50", walk.heightText.text);

        Destroy(ground);
        body.position = new Vector3(0, 3.25f, 0);
        Engine.Step();
        Assert.Equal("当前高度: 3.25", walk.heightText.text);
        Assert.False(player.isFreeFall);
        Press(Key.Space);
        Assert.Equal("", walk.heightText.text);
    }

    static void Destroy(GameObject go) => EngineObject.Destroy(go);

    (FreeWalkTimerCounter watch, Text time) Stopwatch()
    {
        var root = new GameObject("Timer");
        var time = Label(root.transform, "Time");
        foreach (var name in new[] { "BeginButton", "PauseButton", "RecoverButton", "ResetButton" })
        {
            var b = new GameObject(name);
            b.transform.SetParent(Label(root.transform, "ButtonList").transform, false);
            b.AddComponent<UIButton>();
        }
        var watch = root.AddComponent<FreeWalkTimerCounter>();
        Engine.Step();
        return (watch, time);
    }

    // begin: interactable; pause: shown, interactable; recover: shown, interactable; reset: interactable
    [Theory]
    [InlineData("", true, true, false, false, false, false)]
    [InlineData("begin", false, true, true, false, false, true)]
    [InlineData("begin pause", false, false, false, true, true, true)]
    [InlineData("begin pause recover", false, true, true, false, false, true)]
    [InlineData("begin pause reset", true, true, false, false, false, false)]
    public void TheStopwatchButtons_FollowTheStates(string clicks, bool begin, bool pauseShown, bool pause, bool recoverShown, bool recover, bool reset)
    {
        var (w, _) = Stopwatch();
        var buttons = new Dictionary<string, UIButton> { ["begin"] = w.btnBegin!, ["pause"] = w.btnPause!, ["recover"] = w.btnRecover!, ["reset"] = w.btnReset! };
        foreach (var c in clicks.Split(' ', StringSplitOptions.RemoveEmptyEntries)) buttons[c].actionClick!();
        Assert.Equal(
            (begin, pauseShown, pause, recoverShown, recover, reset),
            (w.btnBegin!.interactable, w.btnPause!.gameObject.activeSelf, w.btnPause.interactable,
             w.btnRecover!.gameObject.activeSelf, w.btnRecover.interactable && recoverShown, w.btnReset!.interactable));
    }

    [Fact]
    public void TheStopwatch_Counts_AndShowsHoursMinutesSeconds()
    {
        var (w, time) = Stopwatch();
        Assert.Equal("00:00:00", time.text);
        w.btnBegin!.actionClick!();
        w.passTime = 3661;          // an hour, a minute and a second counted, then half a second of frames
        Engine.Step(5, 0.1f);
        Assert.Equal(3661.5f, w.passTime, 2);
        Assert.Equal("01:01:01", time.text);
        w.btnPause!.actionClick!();
        Engine.Step(5, 0.3f);
        Assert.Equal("01:01:01", time.text);
        w.btnReset!.actionClick!();
        Assert.Equal("00:00:00", time.text);
    }

    FreeWalkUI UI()
    {
        var root = new GameObject("FreeWalkUI");
        var area = new GameObject("FunctionArea");
        area.transform.SetParent(root.transform, false);
        area.AddComponent<GridLayoutGroup>();
        foreach (var name in new[] { "ResetViewButton", "HideUIButton" })
        {
            var b = new GameObject(name);
            b.transform.SetParent(area.transform, false);
            b.AddComponent<UIButton>();
        }
        Label(root.transform, "cameraData/cameraText");
        var ui = root.AddComponent<FreeWalkUI>();
        Engine.Step();
        return ui;
    }

    [Fact]
    public void TheUI_OpensTheHud_ResetsTheCamera_AndSwitchesTheMainPages()
    {
        var ui = UI();
        Assert.Equal("open UI_ID_HUD_HORIZ", Lua("return pagesText()"));
        Assert.StartsWith("  luaMessage", FreeWalkUI.ResetCameraChunk);
        ui.resetViewButton!.actionClick!();
        Assert.Equal("send RESET_CAMERA true false", Lua("return pagesText()"));
        ui.hideUIButton!.actionClick!();
        Assert.Equal("initHorizUI,open UI_ID_NOTICE,open UI_ID_HUD_ROLE_INFO,open UI_ID_HUD_MAP", Lua("return pagesText()"));
        ui.hideUIButton.actionClick!();
        Assert.Equal("close UI_ID_SIDEBAR,close UI_ID_NOTICE,close UI_ID_HUD_ROLE_INFO,close UI_ID_HUD_MAP,close UI_ID_HUD_DEVICE_INFO,"
            + "close UI_ID_HORIZ_MENU,close UI_ID_HORIZ_CHAT,close UI_ID_HORIZ_SKILL,close UI_ID_HORIZ_TARGET_INFO", Lua("return pagesText()"));
    }

    [Fact]
    public void P_HidesTheFunctionAreaAndTheCameraText_AndTheTextReadsTheMainCamera()
    {
        var player = Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true", "actor");
        var view = player.cameraView!;
        view.enabled = false;       // held still: the rig would follow its target
        view.transform.rotation = Rotations.Euler(new Vector3(30, 45, 0));
        var target = new GameObject("look").transform;
        target.position = view.transform.position + new Vector3(0, 0, 2.5f);
        view.lookAtTransform = target;
        var ui = UI();
        Engine.Step();
        var e = view.transform.eulerAngles;
        Assert.Equal($"CameraData:\nx: {e.X:f2}\ny: {e.Y:f2}\nz: {e.Z:f2}\ndist: 2.50\n", ui.cameraText!.text);
        Assert.Equal("30.00", e.X.ToString("f2", System.Globalization.CultureInfo.InvariantCulture));
        Press(Key.P);
        Assert.False(ui.functionArea!.gameObject.activeSelf);
        Assert.False(ui.cameraText.gameObject.activeSelf);
        Press(Key.P);
        Assert.True(ui.functionArea.gameObject.activeSelf);
    }

    [Fact]
    public void WithoutTheDescription_NoPlayerIsSet_AndSpaceDoesNothing()
    {
        var walk = new GameObject("FreeWalk").AddComponent<FreeWalkSceneEntity>();
        Engine.Step(5);
        Assert.Contains(Logged.Texts(LogType.Error), e => e.Contains(FreeWalkSceneEntity.DescriptionPath));
        Assert.Null(walk.p);
        Press(Key.Space);
        Assert.False(walk.flyStart);
        Assert.Null(walk.wingObj);
    }
}

/// <summary>A free-walk scene in a world that has nothing else: the scene brings up every manager itself.</summary>
public sealed class FreeWalkManagersTests : Game.Tests.Core.FrameworkFixture
{
    [Fact]
    public void TheScene_RegistersTheManagers_InTheirOrder()
    {
        new GameObject("FreeWalk").AddComponent<FreeWalkSceneEntity>();
        Engine.Step(3);
        var facade = AppFacade.instance!;
        string[] order =
        [
            "InputManager", "ResourcesManager", "AsyncRequestManager", "LuaManager", "UIManager", "SpawnPool", "GameManager",
            "BatchManager", "AreaManager", "EntityManager", "RenderManager", "PerformanceManager", "AndroidReceiver",
        ];
        // Component managers sit on the manager object in the order they were added; the cut-scene manager is a plain object.
        var added = GameManagerObject.GetComponents<Component>().Select(c => c.GetType().Name).Where(order.Contains);
        Assert.Equal(order, added);
        Assert.All(order, name => Assert.NotNull(facade.GetManager(name)));
        Assert.IsType<CutsceneManager>(facade.GetManager("CutsceneManager"));
    }
}

/// <summary>
/// The free-walk scene as the game runs it: the scene's component brings up the managers (the input manager among
/// them), makes the player from the default description and puts up the free-walk UI; the keys then fly it.
/// </summary>
public sealed class FreeWalkSceneTests : FreeWalkFixture
{
    protected override IEnumerable<(string path, string text)> ExtraContent =>
    [
        .. base.ExtraContent,
        ("adapter/prefabs/DefaultAvatar.txt", """
            walker = newActor({ id = 1, isMainPlayer = true, position = { 7, 0, 9, 0 } })
            return walker
            """),
        ("adapter/prefabs/FreeWalkUI.prefab", """
            { "root": { "name": "FreeWalkUI", "children": [ { "name": "HeightArea", "children": [
                { "name": "HeightText", "components": [ { "type": "Text" } ] } ] } ] } }
            """),
    ];

    public FreeWalkSceneTests()
    {
        Lua("""function Actor:initFreeWalk() record(self, "initFreeWalk") walkedFrom = self.entity.positionAgent.position end""");
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 0.2f, 40);
        ground.transform.position = new Vector3(0, -0.1f, 0);
    }

    FreeWalkSceneEntity Scene(bool withStart = true)
    {
        var walk = new GameObject("FreeWalk").AddComponent<FreeWalkSceneEntity>();
        if (withStart)
        {
            var start = new GameObject("start").transform;
            start.position = new Vector3(2, 0, 3);
            walk.startPos = start;
        }
        Engine.StepUntil(() => Calls("initFreeWalk", "walker") > 0, "the free walk's start");
        return walk;
    }

    static float CharacterHeight => ShaderGlobals.current.values.GetFloat(FreeWalkSceneEntity.CharacterHeight);

    [Theory]
    [InlineData(true, 2, 3)]     // the scene's start point replaces the description's place
    [InlineData(false, 7, 9)]    // without one the description's own "position" is used
    public void TheScene_StartsThePlayerWhereItShould_AtSpeedFive_AndCallsInitFreeWalkOnceAfterTheUIIsUp(bool withStart, float x, float z)
    {
        var walk = Scene(withStart);
        var player = Assert.IsType<EntityMainPlayer>(walk.p);
        Assert.Same(player, EntityMainPlayer.p);
        Assert.Equal(5f, player.moveSpeed);
        Assert.Equal(new Vector3(x, 0, z), player.positionAgent!.position);
        Assert.Equal(new Vector3(x, 0, z), Assert.IsType<Vector3>(Lua("return walkedFrom")));
        Assert.Equal(x, Convert.ToSingle(Lua("return walker.position[1]")));
        Assert.NotNull(walk.heightText);
        Assert.Equal("HeightText", walk.heightText!.gameObject.name);
        Engine.Step(3);
        Assert.Equal(1, Calls("initFreeWalk", "walker"));
    }

    [Fact]
    public void InFlight_QRisesAtFiveUnitsASecond_ESinks_TheHeightStaysBetweenFrames_AndTheShaderAndReadOutFollow()
    {
        var walk = Scene();
        var player = walk.p!;
        var agent = player.positionAgent!;
        Assert.NotNull(AppFacade.instance!.GetManager<InputManager>());
        Press(Key.Space);
        Assert.True(walk.flyStart && player.isFly);
        Assert.False(player.IsJumping());
        Assert.Equal("当前高度: 0.00", walk.heightText!.text);

        Hold(Key.Q, 10);            // one second
        Assert.Equal(5f, agent.position.Y, 3);
        Assert.Equal("当前高度: 5.00", walk.heightText.text);
        Assert.Contains("FreeWalkSceneEntity: the flyer stops at y 5.00, 当前高度: 5.00", Logged.Texts(LogType.Info));
        Engine.Step(10, 0.1f);      // a second with no key: the flyer stays where it is
        Assert.Equal(5f, agent.position.Y, 3);
        Assert.Equal(5f, CharacterHeight, 3);

        Hold(Key.E, 7);
        Assert.Equal(1.5f, agent.position.Y, 3);
        Assert.Equal("当前高度: 1.50", walk.heightText.text);
        Assert.Equal(1.5f, CharacterHeight, 3);
        Assert.Equal(new Vector3(2, 1.5f, 3), agent.position);
    }

    [Fact]
    public void Space_PutsTheWingsUnderTheAvatarsParent_AndPullsTheFourFlightTriggers()
    {
        var walk = Scene();
        var player = walk.p!;
        var avatar = Rig(player, true, null, ("HP_back", new Vector3(0, 1.2f, -0.1f)));
        avatar.runtimeAnimatorController = FlightController("actor");
        var avatarParent = avatar.transform.parent;
        int[] playerFlight = [AnimatorView.FLY_START_READY, AnimatorView.IS_FLY, AnimatorView.FLY_START];
        Assert.All(playerFlight, id => Assert.False(avatar.GetBool(id)));

        Press(Key.Space);
        var wings = walk.wingObj!;
        Assert.Same(avatarParent, wings.transform.parent);
        Assert.Same(wings.GetComponent<Animator>(), player.wingAnim);
        Assert.True(player.wingAnim!.GetBool(AnimatorView.FLY_START));
        Assert.All(playerFlight, id => Assert.True(avatar.GetBool(id)));
        Assert.False(player.IsJumping());   // the input manager the scene brought up leaves Space to the free walk
    }
}
