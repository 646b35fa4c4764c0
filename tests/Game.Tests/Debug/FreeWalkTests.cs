using System.Numerics;
using Engine;
using Engine.Animation;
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
/// Free walk as a developer drives it: Space switches flight with wings, the height read-out,
/// the stopwatch's buttons and the free-walk UI's Lua chunks and camera read-out.
/// </summary>
public sealed class FreeWalkTests : ActorFixture
{
    const string Wings = "item/63027/prefabs/63027.prefab";
    readonly HudKeys _keys = new();

    protected override IEnumerable<(string path, string text)> ExtraContent =>
    [
        (Wings, """
            { "root": { "name": "63027", "components": [ { "type": "Animator" } ], "children": [
                { "name": "HP_back", "transform": { "position": [0, 1, 0] } },
                { "name": "mesh", "transform": { "position": [0, 2, 0], "rotation": [0, 30, 0] } } ] } }
            """),
    ];

    public FreeWalkTests()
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
        // No input manager: its Space would also start a jump, which holds the body's height while it lasts.
        Input.UseInputDevice(_keys);
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        base.Dispose();
    }

    void Press(Key key)
    {
        _keys.Held.Add(key);
        Engine.Step();
        _keys.Held.Remove(key);
        Engine.Step();
    }

    static Text Label(Transform parent, string path)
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

        Press(Key.Space);
        var second = walk.wingObj!.transform.GetChild(1);
        Assert.Equal(remembered, second.localPosition);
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
