using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;
using EngineAnimation = Engine.Animation.Animation;

namespace Game.Tests.Entities;

/// <summary>The main camera's effect view on the player's rig: viewport shake, the player's shader values, blur switching.</summary>
public sealed class CameraEffectViewTests : ActorFixture
{
    const float Dt = 0.01f;

    public CameraEffectViewTests()
    {
        Lua("""EntityConfig.entityTypes.MainPlayer = "EntityMainPlayer" """);
        App.AddManager(typeof(GameManager), null);
        App.AddManager(typeof(InputManager), null);
    }

    /// <summary>As the sample's: the player class on the template, naming the rig's effect view.</summary>
    protected override string MainPlayerTemplate => """
        { "root": { "name": "MainPlayer", "components": [ { "type": "EntityMainPlayer", "fields": { "cameraEffectView": { "ref": 1 } } } ],
          "children": [
            { "name": "Agent" },
            { "name": "MainCamera", "components": [ { "id": 1, "type": "CameraEffectView" } ],
              "children": [ { "name": "MainCamera", "components": [ { "type": "Camera" } ] } ] },
            { "name": "PlayerBody" } ] } }
        """;

    public override void Dispose()
    {
        EntityMainPlayer.p = null;
        RenderQuality.GlobalQualityLevel = 0;
        base.Dispose();
    }

    /// <summary>An effect view on a bare rig (no player) or on the local player's rig.</summary>
    CameraEffectView View(bool withPlayer)
    {
        var rig = withPlayer ? Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true").transform.Find("MainCamera")!.gameObject
            : new GameObject("MainCamera");
        if (!withPlayer) new GameObject("cam").AddComponent<Camera>().transform.SetParent(rig.transform, false);
        var view = rig.GetComponent<CameraEffectView>() ?? rig.AddComponent<CameraEffectView>();
        view.Initialize();
        return view;
    }

    [Fact]
    public void TheEffectViewTheTemplateNames_IsPreparedWhenThePlayerBindsItsRig()
    {
        var player = Create<EntityMainPlayer>("Player", "id = 1, isMainPlayer = true");
        var view = player.cameraEffectView!;
        Assert.True(view.initialized);
        Assert.Same(player.transform.Find("MainCamera/MainCamera")!.GetComponent<Camera>(), view.targetCamera);
        Assert.Equal(CameraEffectView.NearClip, view.targetCamera!.nearClipPlane);
        player.transform.position = new Vector3(2, 0, 5);
        Engine.Step(1, Dt);
        Assert.Equal(new Vector4(2, 0, 5, 0), ShaderGlobals.current.GetVector(CameraEffectView.MainPlayerPositionName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShake_JittersTheLeftAndBottomEdges_ForAFifthOfASecond(bool withPlayer)
    {
        CameraEffectView.random = new System.Random(7);
        var expected = new System.Random(7);
        var view = View(withPlayer);
        var camera = view.targetCamera!;
        AppFacade.instance!.SendMessageCommand("CAMERA_SHAKE", "shake_small");
        var edges = new List<float>();
        for (int frame = 0; frame < 10; frame++)
        {
            Engine.Step(1, Dt);
            if (frame == 5) AppFacade.instance.SendMessageCommand("CAMERA_SHAKE", "shake_small");   // does not extend it
            edges.Add(camera.rect.X);
            Assert.Equal(1f, camera.rect.X + camera.rect.Z, 5);   // the right edge stays
        }
        // 45 changes a second: the first once 0.03 + 0.01 > 1/45
        float x = 0.005f * (3 * (float)expected.NextDouble() - 1), y = 0.005f * (3 * (float)expected.NextDouble() - 1);
        Assert.Equal(x, edges[0], 6);
        Assert.InRange(edges.Distinct().Count(), 3, 6);
        Engine.Step(12, Dt);
        Assert.True(Vector4.Distance(new Vector4(0, 0, 1, 1), camera.rect) < 1e-6f, $"{camera.rect}");
        Assert.False(view.isShake);
        Assert.Equal(0.2f, view.shakeTime);
    }

    [Fact]
    public void MoveAtten_IsOneAfterThePlayerMoves_AndFallsByTwoASecond_WithThePlayersPosition()
    {
        var view = View(true);
        var agent = EntityMainPlayer.p!.positionAgent!;
        Engine.Step(1, Dt);
        agent.position = new Vector3(3, 0, 4);
        Engine.Step(1, Dt);
        Assert.Equal(0.98f, ShaderGlobals.current.GetFloat(CameraEffectView.MoveAttenName), 4);
        Engine.Step(24, Dt);
        Assert.Equal(0.5f, ShaderGlobals.current.GetFloat(CameraEffectView.MoveAttenName), 3);
        Engine.Step(30, Dt);
        Assert.Equal(0f, ShaderGlobals.current.GetFloat(CameraEffectView.MoveAttenName));
        var root = view.playerRoot!.position;
        Assert.Equal(new Vector4(root, 0), ShaderGlobals.current.GetVector(CameraEffectView.MainPlayerPositionName));
    }

    [Fact]
    public void WithoutAPlayer_TheShaderValuesStayAsTheyWere()
    {
        ShaderGlobals.current.SetFloat(CameraEffectView.MoveAttenName, 0.25f);
        View(false);
        Engine.Step(3, Dt);
        Assert.Equal(0.25f, ShaderGlobals.current.GetFloat(CameraEffectView.MoveAttenName));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Initialize_SetsTheHdrFlagByQuality_AndTheNearClip(int level, bool hdr)
    {
        RenderQuality.GlobalQualityLevel = level;
        var view = View(false);
        Assert.Equal(hdr, CustomRenderTarget.UseHDR);
        Assert.Equal(0.5f, view.targetCamera!.nearClipPlane);
        Assert.Same(CustomRenderTarget.Instance, view.renderTarget);
    }

    [Theory]
    [InlineData(-1, true)]   // absent
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void ABlurClip_Plays_WithTheBlurSwitchedByTheEffectSetting(int qualityEffect, bool blurOn)
    {
        if (qualityEffect >= 0) StoredSettings.SetInt("qualityEffect", qualityEffect);
        var view = View(false);
        // Only the switch is checked: the camera draws nothing here, so the blur never meets its missing shader.
        view.targetCamera!.enabled = false;
        var cam = view.targetCamera.gameObject;
        var anim = cam.AddComponent<EngineAnimation>();
        anim.AddClip(new Engine.Assets.AnimationClip("radial_blur", 0.3f, false, [], []), "radial_blur");
        view.radialBlur = cam.AddComponent<RadialBlurFX>();
        view.radialBlur.enabled = false;
        view.Initialize();
        view.PlayRadialBlurOnce("radial_blur");
        Engine.Step(1, Dt);
        Assert.True(anim.IsPlaying("radial_blur"));
        Assert.Equal(blurOn, view.radialBlur.enabled);
        Engine.Step(40, Dt);
        Assert.False(view.radialBlur.enabled);
        view.PlayRadialBlurOnce("missing");
        Assert.Null(view.radialBlurRoutine);
    }

    [Fact]
    public void TheScreenWaveMessage_SwitchesTheWaveOn()
    {
        var view = View(false);
        view.screenWave = view.targetCamera!.gameObject.AddComponent<ScreenWave>();
        view.screenWave.enabled = false;
        AppFacade.instance!.SendMessageCommand("SHOW_SCREEN_EFF_WAVE");
        Assert.True(view.screenWave.enabled);
    }
}
