using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Game.Tests.Core;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Entities;

/// <summary>
/// The cutscene manager as the scripts drive it: the local player's camera taken and given back, actors copied and
/// moved by id, clips and the sky by path, the mask's fade and the capture message.
/// </summary>
public sealed class CutsceneManagerTests : ActorFixture
{
    const float Dt = 0.05f;

    public CutsceneManagerTests()
    {
        Lua("""
            EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer"
            function Actor:checkMoveState() return true end
            """);
        App.AddManager(typeof(GameManager), null);
        App.AddManager(typeof(InputManager), null);
        App.AddManager(typeof(AsyncRequestManager), null);
        App.AddManager(typeof(UIManager), null);
        App.AddManager(typeof(CutsceneManager), new CutsceneManager());
    }

    protected override IEnumerable<(string path, string text)> ExtraContent =>
    [
        ("adapter/ani/camerashake/shake_small.anim", """
            { "length": 0.5, "loop": false, "curves": [ { "path": "", "property": "Camera.fieldOfView", "interpolation": "linear", "times": [0, 0.5], "values": [60, 50] } ] }
            """),
        ("adapter/ani/cinematic/intro.anim", """
            { "length": 1, "loop": false, "curves": [ { "path": "", "property": "scale", "interpolation": "linear", "times": [0, 1], "values": [1, 1, 1, 2, 2, 2] } ] }
            """),
        ("adapter/materials/sky_dusk.mat", """{ "shader": "Engine/Unlit" }"""),
        // The sample cutscene's NPC: its controller and the model its clips come from, as the game ships them.
        ("adapter/ani/npc/20001_ani.controller", SampleFile("character/20001/ani/20001_ani.controller")),
        ("models/npc20001.gltf", SampleFile("models/npc20001.gltf")),
        ("gui/prefabs/mask_panel.prefab", """
            { "root": { "name": "mask_panel", "transform": { "type": "RectTransform" }, "children": [
                { "name": "Mask", "transform": { "type": "RectTransform" }, "components": [ { "type": "Image" } ] } ] } }
            """),
    ];

    static string SampleFile(string path)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return File.ReadAllText(Path.Combine(dir.FullName, "content", "assets", path));
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        base.Dispose();
    }

    static CutsceneManager Cutscenes => AppFacade.cutsceneManager!;

    EntityMainPlayer Main()
    {
        StoredSettings.SetInt("cameraMode", 1);
        var player = Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true", "actor");
        Rig(player, avatar: false, null, ("Bip001", Vector3.Zero), ("Bip001 Head", new Vector3(0, 1.6f, 0)));
        return player;
    }

    /// <summary>The map's own camera, which the scene calls main.</summary>
    static Camera MapCamera()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.cullingMask = 0x0F0F_0F0F;
        return camera;
    }

    [Fact]
    public void TheCamera_IsTakenAtTheStart_AndGivenBackExactly_WithThePlayersAndNpcsShownAndTheMaskRestored()
    {
        var player = Main();
        var view = player.cameraView!;
        var camera = view.targetCamera!;
        var map = MapCamera();
        Engine.Step(2, Dt);
        camera.fieldOfView = 47;
        camera.cullingMask = 0;
        var sky = new Material(BuiltInShaders.UnlitName, "sky");
        RenderSettings.current.skybox = sky;
        var (pos, rot) = (camera.transform.position, camera.transform.rotation);

        Cutscenes.cameraMode = 2;
        Cutscenes.StartCutscene("intro");
        Assert.False(view.enabled);
        Assert.True(view.forbidShake);
        Assert.Same(camera, Cutscenes.cutsceneCamera);
        Assert.Equal((pos, rot, 47f, 0x0F0F_0F0F), (Cutscenes.originCameraPos, Cutscenes.originCameraRot, Cutscenes.originCameraFov, Cutscenes.lastCullingMask));
        Assert.Equal(CutsceneManager.ROOT_NAME, Cutscenes.cutsceneRoot!.name);

        Lua("""
            local cm = AppFacade.cutsceneManager
            cm:SetCamera({ 10, 2, -3 }, { 5, 30, 0 }, 35)
            cm:MoveCamera({ 11, 2.5, -3 }, { 6, 40, 0 }, 30)
            cm:ChangeSkyBox("adapter/materials/sky_dusk.mat")
            cm:HideAllNPC(nil)
            cm:CloneMainPlayer({ id = 1, pos = { 1, 0, 1 } })
            """);
        Engine.Step(3, Dt);
        Assert.True(Vector3.Distance(new Vector3(11, 2.5f, -3), camera.transform.position) < 1e-4f);
        Assert.Equal(30f, camera.fieldOfView);
        Assert.NotSame(sky, RenderSettings.current.skybox);
        Assert.Equal(0x0F0F_0F0F & ~(1 << 22), map.cullingMask);

        Cutscenes.EndCutscene("intro");
        Assert.Equal(pos, camera.transform.position);
        Assert.Equal(rot, camera.transform.rotation);
        Assert.Equal(47f, camera.fieldOfView);
        Assert.True(view.enabled);
        Assert.False(view.forbidShake);
        Assert.Same(sky, RenderSettings.current.skybox);
        Assert.Equal((1 << 20) | (1 << 21) | (1 << 22), camera.cullingMask);
        Assert.Equal(0x0F0F_0F0F, map.cullingMask);
        Assert.Empty(Cutscenes.modelDict);
        Assert.Null(Cutscenes.cutsceneCamera);
    }

    [Fact]
    public void InThePlayersMode_TheCameraIsLeftAlone_AndTheDrivingCallsDoNothing()
    {
        var camera = Main().cameraView!.targetCamera!;
        Engine.Step(2, Dt);
        var pos = camera.transform.position;
        Cutscenes.StartCutscene("intro");
        Lua("AppFacade.cutsceneManager:SetCamera({ 10, 2, -3 }, { 5, 30, 0 }, 35)");
        Assert.Equal(pos, camera.transform.position);
        Assert.Null(Cutscenes.cutsceneCamera);
    }

    [Theory]
    [InlineData(20, "HideMainPlayer", "RestoreMainPlayer")]
    [InlineData(21, "HideOtherPlayers", "RestoreOtherPlayers")]
    [InlineData(22, "HideAllNPC", "RestoreAllNPC")]
    public void Hiding_ClearsTheLayersBitOfTheCamera_AndRestoringSetsIt(int layer, string hide, string show)
    {
        var map = MapCamera();
        var other = new GameObject("other").AddComponent<Camera>();
        Lua($"AppFacade.cutsceneManager:{hide}(nil)");
        Assert.Equal(0x0F0F_0F0F & ~(1 << layer), map.cullingMask);
        Lua($"local c = ...; AppFacade.cutsceneManager:{show}(c)".Replace("...", "GameObject.Find('other'):GetComponent('Camera')"));
        Assert.Equal(-1, other.cullingMask);
        Lua($"AppFacade.cutsceneManager:{show}(nil)");
        Assert.Equal(0x0F0F_0F0F | (1 << layer), map.cullingMask);
    }

    [Fact]
    public void CloneMainPlayer_CopiesTheModelRootOnLayerZero_WithTheActorsViews_OnceAnId_AndLeavesThePlayersOwnModelAlone()
    {
        var player = Main();
        player.modelView!.modelRoot!.gameObject.layer = 20;
        Cutscenes.StartCutscene("intro");
        var clone = (Transform)Lua("return AppFacade.cutsceneManager:CloneMainPlayer({ id = 7, pos = { 1, 0, 2 }, rot = { 0, 90, 0 } })")!;
        Assert.Same(Cutscenes.cutsceneRoot!.transform, clone.parent);
        Assert.Equal(new Vector3(1, 0, 2), clone.position);
        Assert.Equal(Vector3.One, clone.localScale);
        Assert.All(clone.SelfAndDescendants(), t => Assert.Equal(0, t.gameObject.layer));
        var controller = Cutscenes.modelDict[7].anim!.gameObject;
        Assert.NotNull(controller.GetComponent<SkeletonView>());
        Assert.NotNull(controller.GetComponent<AnimatorEventView>());
        Assert.NotNull(controller.GetComponent<EffectView>());
        Assert.Same(clone, Lua("return AppFacade.cutsceneManager:CloneMainPlayer({ id = 7, pos = { 5, 0, 5 } })"));

        var animator = player.animator;
        Cutscenes.EndCutscene("intro");
        Engine.Step(2, Dt);
        Assert.True(clone.IsDestroyed);
        Assert.Same(animator, player.animator);
        Assert.True(player.modelView.skeletonView!.skeletonRoot.IsAlive());
    }

    [Theory]
    [InlineData("pos = { 1, 2 }", "\"pos\" must be an array of three numbers")]
    [InlineData("scale = 3", "\"scale\" must be an array of three numbers")]
    public void AShortOrWrongArray_IsRefusedWithALogLine(string field, string error)
    {
        Main();
        Cutscenes.StartCutscene("intro");
        Assert.Null(Lua($"return AppFacade.cutsceneManager:CloneMainPlayer({{ id = 3, {field} }})"));
        Assert.True(Logged.Has(LogType.Error, error));
        Assert.Empty(Cutscenes.modelDict);
    }

    GameObject Template()
    {
        var template = new GameObject("npc template");
        var skeleton = new GameObject("skeleton");
        skeleton.transform.SetParent(template.transform, false);
        skeleton.AddComponent<Animator>().runtimeAnimatorController = Controller();
        template.SetActive(false);
        return template;
    }

    /// <summary>Loads a fresh template as actor <paramref name="id"/> through the scripts' call.</summary>
    Transform? LoadTemplate(int id, string pos = "{ 0, 0, 0 }")
    {
        Host.lua!.Interpreter["template"] = Template();
        var holder = Lua($"return AppFacade.cutsceneManager:LoadModel({id}, template, {pos}, {{ 0, 0, 0 }}, {{ 1, 1, 1 }})") as Transform;
        // A copy keeps its animator but not the animator's controller, which the scripts give it.
        if (holder is not null) Cutscenes.modelDict[id].anim!.runtimeAnimatorController = Controller();
        return holder;
    }

    [Fact]
    public void ATemplateActor_IsMovedFacedAndAnimatedById_AndAnUnknownIdGivesZeros()
    {
        Cutscenes.StartCutscene("intro");
        var holder = LoadTemplate(2)!;
        Assert.Equal(CutsceneManager.ActorLayer, holder.gameObject.layer);
        Assert.Same(Cutscenes.cutsceneRoot!.transform, holder.parent);
        Assert.NotNull(holder.GetComponent<AudioView>());
        Assert.True(holder.GetChild(0).gameObject.activeSelf);

        var start = (float[])Lua("""
            local cm = AppFacade.cutsceneManager
            cm:MoveModelLoop(2, { 1, 0.5, 1 })
            return cm:MoveModelStart(2, { 1, 7, 5 })
            """)!;
        Assert.Equal([1f, 0.5f, 1f], start);
        Assert.True(Cutscenes.modelDict[2].anim!.GetBool(AnimatorView.ANIM_MOVE));
        // Faced along +z at its own height: the target's 7 is not looked up at.
        Assert.Equal(Vector3.UnitZ, Vector3.Round(Vector3.Transform(Vector3.UnitZ, holder.rotation) * 1000) / 1000);
        Assert.Equal([0f, 0f, 0f], (float[])Lua("return AppFacade.cutsceneManager:GetCurrentPos(99)")!);
        Assert.Equal([0f, 0f, 0f], (float[])Lua("return AppFacade.cutsceneManager:MoveModelStart(99, { 1, 2, 3 })")!);
        Assert.Null(LoadTemplate(3, "{ 1, 2 }"));
        Assert.True(Logged.Has(LogType.Error, "LoadModel: \"pos\" must be an array of three numbers"));
    }

    [Theory]
    [InlineData("run_p", false, false, true, false)]
    [InlineData("run_b", false, false, true, true)]
    [InlineData("idle_p", true, true, false, false)]
    [InlineData("idle_b", true, false, false, true)]
    [InlineData("skill", true, true, true, true)]
    public void ModelPlayAnim_SetsTheMoveAndCombatFlagsOfTheFourStates(string anim, bool move0, bool combat0, bool move, bool combat)
    {
        Cutscenes.StartCutscene("intro");
        LoadTemplate(2);
        var animator = Cutscenes.modelDict[2].anim!;
        animator.SetBool(AnimatorView.ANIM_MOVE, move0);
        animator.SetBool(AnimatorView.ANIM_IN_COMBAT, combat0);
        Cutscenes.ModelPlayAnim(2, anim);
        Assert.Equal((move, combat), (animator.GetBool(AnimatorView.ANIM_MOVE), animator.GetBool(AnimatorView.ANIM_IN_COMBAT)));
    }

    [Theory]
    [InlineData("run_p", true)]
    [InlineData("idle_p", false)]
    public void TheSampleNpc_PlaysTheCutscenesRunAndIdleStates(string anim, bool moving)
    {
        Cutscenes.StartCutscene("intro");
        LoadTemplate(2);
        var animator = Cutscenes.modelDict[2].anim!;
        animator.runtimeAnimatorController = Framework.ResourceManager.LoadAsset("adapter/ani/npc/20001_ani.controller", typeof(AnimatorController)).asset as AnimatorController;
        Lua($"AppFacade.cutsceneManager:ModelPlayAnim(2, '{anim}')");
        Engine.Step(3, Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(anim), anim);
        Assert.Equal(moving, animator.GetBool(AnimatorView.ANIM_MOVE));
        Assert.False(Logged.Has(LogType.Warning, "no state"));
    }

    [Fact]
    public void APreloadedActor_IsTakenUnderTheCutscenesRoot_KeepingItsPlace()
    {
        Main();
        Cutscenes.StartPreLoad("intro");
        var root = Cutscenes.GetCutsceneRoot("intro", true)!;
        Assert.Equal(CutsceneManager.PreloadPosition, root.transform.position);
        var actor = (Transform)Lua("return AppFacade.cutsceneManager:CloneMainPlayer({ id = 4, cutsceneName = 'intro', isPreLoad = true, pos = { 10001, 10000, 10000 } })")!;
        Assert.Same(root.transform, actor.parent);
        Assert.Empty(Cutscenes.modelDict);

        Cutscenes.StartCutscene("intro");
        var info = Cutscenes.GetModel(4, "intro", false)!;
        Assert.Same(actor.gameObject, info.obj);
        Assert.Same(Cutscenes.cutsceneRoot!.transform, actor.parent);
        Assert.Equal(new Vector3(10001, 10000, 10000), actor.position);
        Assert.Same(info, Cutscenes.modelDict[4]);
        Assert.Null(Cutscenes.GetModel(4, "intro", true));
        Cutscenes.EndPreLoad("intro");
        Assert.Null(Cutscenes.GetCutsceneRoot("intro", true));
    }

    [Fact]
    public void AnAvatar_IsEnteredOnceItsSkeletonHasLoaded_AtItsOwnSizeWhenNoScaleIsGiven()
    {
        Cutscenes.StartCutscene("intro");
        var wait = (CustomWaitUntil)Lua("return AppFacade.cutsceneManager:LoadAvatarAsync({ id = 5, pos = { 1, 0, 2 } })")!;
        var avatar = Cutscenes.cutsceneRoot!.transform.Find("5")!;
        Assert.Equal(Vector3.One, avatar.localScale);
        Assert.Equal(new Vector3(1, 0, 2), avatar.localPosition);
        Assert.Equal(CutsceneManager.ActorLayer, avatar.gameObject.layer);
        Assert.True(wait.isDone);
        Assert.Empty(Cutscenes.modelDict);

        var skeleton = new GameObject("skeleton");
        skeleton.transform.SetParent(avatar, false);
        skeleton.AddComponent<Animator>().runtimeAnimatorController = Controller();
        avatar.GetComponent<ModelView>()!.OnSkeletonLoaded(skeleton.transform);
        var info = Cutscenes.modelDict[5];
        Assert.Same(avatar.gameObject, info.obj);
        Assert.Same(skeleton.GetComponent<Animator>(), info.anim);
        Assert.NotNull(info.audio);
        Assert.Same(avatar, Lua("return AppFacade.cutsceneManager:LoadAvatar({ id = 5 })"));
    }

    [Fact]
    public void Clips_LoadByName_AreHeldUntilTheSceneChanges_AndAMissingOneIsNamed()
    {
        var held = AppFacade.resManager!.m_DisposeOnChangeSceneReqeusts;
        int before = held.Count;
        var intro = Cutscenes.GetCinematicClip("intro");
        Assert.Equal("intro", intro!.name);
        Assert.Equal(before + 1, held.Count);

        Assert.Null(Cutscenes.GetCinematicClip("outro"));
        Assert.Null(Cutscenes.GetModelMoveClip("walk"));
        Assert.True(Logged.Has(LogType.Error, "outro\nGetCinematicClip NULL"));
        Assert.True(Logged.Has(LogType.Error, "walk\nGetModelMoveClip NULL"));

        Cutscenes.ChangeSkyBox("adapter/materials/sky_dusk.mat");
        Assert.IsType<Material>(RenderSettings.current.skybox);
        Assert.Equal(before + 4, held.Count);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("adapter/../../secret.mat")]
    public void ASkyPathLeavingTheAssets_IsRefusedWithALoggedError(string path)
    {
        RenderSettings.current.skybox = null;
        Lua($"AppFacade.cutsceneManager:ChangeSkyBox('{path}')");
        Assert.Null(RenderSettings.current.skybox);
        Assert.True(Logged.Has(LogType.Error, "refused"));
    }

    [Fact]
    public void ShakeCamera_PlaysTheClipOnTheDrivenCamera_AndStopRemovesIt()
    {
        var camera = Main().cameraView!.targetCamera!;
        Cutscenes.cameraMode = 2;
        Cutscenes.StartCutscene("intro");
        Lua("AppFacade.cutsceneManager:ShakeCamera(true, 'shake_small')");
        var clips = camera.GetComponent<Engine.Animation.Animation>()!;
        Assert.True(clips.IsPlaying("shake_small"));
        Engine.Step(3, 0.1f);
        Assert.InRange(camera.fieldOfView, 50.5f, 55f);
        Lua("AppFacade.cutsceneManager:ShakeCamera(false, 'shake_small')");
        Assert.Null(clips.GetClip("shake_small"));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.02f)]
    public void TheMask_FadesInOverHalfTheTime_AndOutOverTheOther_ThenGoes(int maskType, float grey)
    {
        new GameObject(UIManager.ROOT_CANVAS_GO_NAME).AddComponent<Engine.UI.Canvas>();
        Cutscenes.ScreenFlash(maskType, 1);
        Engine.StepUntil(() => GameObject.Find("mask_panel(Clone)") is not null, "the mask shows", seconds: 5);
        var mask = GameObject.Find("mask_panel(Clone)")!;
        var image = mask.GetComponentInChildren<Engine.UI.Image>()!;
        Assert.Equal(new Color(grey, grey, grey, 0), image.color);
        var alphas = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            Engine.Step(1, 0.1f);
            alphas.Add(image.color.a);
        }
        // The first three frames from the middle on show it whole.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f, 1f, 0.4f, 0.2f, 0f], alphas.Select(a => MathF.Round(a, 3)));
        Assert.True(mask.IsDestroyed);

        Cutscenes.ScreenFlash(maskType, 1);
        Assert.NotNull(GameObject.Find("mask_panel(Clone)"));
    }

    [Fact]
    public void OnSlowFrames_TheMaskStillReachesFullWhite_ForItsLastFrames()
    {
        new GameObject(UIManager.ROOT_CANVAS_GO_NAME).AddComponent<Engine.UI.Canvas>();
        Cutscenes.ScreenFlash(0, 1);
        Engine.StepUntil(() => GameObject.Find("mask_panel(Clone)") is not null, "the mask shows", seconds: 5);
        var mask = GameObject.Find("mask_panel(Clone)")!;
        var image = mask.GetComponentInChildren<Engine.UI.Image>()!;
        var alphas = new List<float>();
        for (int i = 0; i < 3 && !mask.IsDestroyed; i++)
        {
            Engine.Step(1, 0.3f);
            alphas.Add(image.color.a);
        }
        // Steps of 0.3 s jump from 0.6 of the way in to past the middle (0.8 of the way out by time).
        Assert.Equal([0.6f, 1f, 1f], alphas.Select(a => MathF.Round(a, 3)));
    }

    [Fact]
    public void TheCapture_OnStopSendsTheMessageWithoutABody_AndWithoutAScreenOnStartSendsNothing()
    {
        var heard = Listener.On(new GameObject("ear"), CutsceneManager.CUTSCENE_SHOWCAPTURE);
        object? body = "unset";
        heard.React = (_, m) => body = m.body;
        Cutscenes.CaptureScreen(false);
        Assert.Single(heard.Heard);
        Assert.Null(body);

        Cutscenes.CaptureScreen(true);
        Engine.Step(2, Dt);
        Assert.Single(heard.Heard);
        Assert.True(Logged.Has(LogType.Error, "Capture Screen Error!"));
    }

    [Fact]
    public void AnNpcsCopy_StandsInAHolderPlacedLikeItsModel_AndLeavesTheNpcsOwnModelAlone()
    {
        var npc = Create<Entity>("Player", "id = 202", "npc");
        Rig(npc, avatar: false, null, ("Bip001", Vector3.Zero));
        npc.SetAgentPosition(new Vector4(3, 0, 4, 90));
        Cutscenes.StartCutscene("intro");
        Host.lua!.Interpreter["npcEntity"] = npc;
        var holder = (Transform)Lua("return AppFacade.cutsceneManager:CopyNpcModel(9, npcEntity)")!;
        Assert.Equal("9", holder.name);
        Assert.Equal(npc.model!.parent!.position, holder.position);
        var copy = holder.GetChild(0);
        Assert.Equal("202", copy.name);
        Assert.Equal(npc.model.position, copy.position);
        Assert.NotNull(Cutscenes.modelDict[9].anim!.gameObject.GetComponent<AnimatorEventView>());

        var animator = npc.animator;
        Cutscenes.EndCutscene("intro");
        Engine.Step(2, Dt);
        Assert.True(holder.IsDestroyed);
        Assert.Same(animator, npc.animator);
        Assert.True(npc.modelView!.skeletonView!.skeletonRoot.IsAlive());
    }
}
