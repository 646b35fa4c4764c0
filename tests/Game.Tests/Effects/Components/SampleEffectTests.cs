using BundleBuilder;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Framework;

namespace Game.Tests.Effects.Components;

/// <summary>The sample package's effect templates, built from content/assets and instantiated with the game's components.</summary>
public sealed class SampleEffectTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();
    readonly Dictionary<string, Bundle> _opened = new();

    public SampleEffectTests()
    {
        ComponentTypes.RegisterAssembly(typeof(CustomPlayEffects).Assembly);
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Client.sln"))) root = root.Parent!;
        new ContentBuilder(Path.Combine(root.FullName, "content", "assets")).Build(App.streamingAssetsPath);
        var folder = Path.Combine(App.streamingAssetsPath, ContentBuilder.BundlesFolder);
        var manifestBundle = Bundle.Open(Path.Combine(folder, ContentBuilder.ManifestBundle))!;
        var manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        manifestBundle.Unload(false);
        void Open(string name)
        {
            if (_opened.ContainsKey(name)) return;
            foreach (var dep in manifest.GetDirectDependencies(name)) Open(dep);
            _opened[name] = Bundle.Open(Path.Combine(folder, name))!;
        }
        Open("shader/effect.bundle");
        Open("effect/prefabs.bundle");
        ShaderEx.Init(_opened["shader/effect.bundle"]);
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    GameObject Spawn(string name) => _opened["effect/prefabs.bundle"].LoadAsset<Prefab>(name)!.Instantiate();

    [Fact]
    public void SampleEffects_LoadWithTheirCurvesAndGradients_AndPlay()
    {
        var burstObject = Spawn("skill_cone_burst");
        Assert.True(_log.Texts(LogType.Error).Count() == 0, string.Join("\n", _log.Texts(LogType.Error)));
        var burst = burstObject.GetComponent<Framework.Components.EffectXiFengCi>()!;
        Assert.Equal(2, burst.matAlphaOutDatas.Count);
        Assert.Equal("SRP/Effect/XiFengCiRender", burst.xifenci!.material!.shaderName);
        var quad = Spawn("fx_tint_quad").GetComponentInChildren<CustomPlayEffects>()!;
        Assert.Equal(3, quad.allColor[0].values.colorKeys.Length);
        Assert.Equal(Engine.Animation.WrapMode.Loop, quad.allTexture[0].offsetValuesX.postWrapMode);
        var light = Spawn("fx_light_pulse").GetComponentInChildren<CustomPlayLight>()!;
        Assert.NotNull(light.m_light);
        var dissolve = Spawn("fx_dissolve").GetComponent<LightweightParticleSystem>()!;
        Assert.Equal(3, dissolve.TintColorNodes!.Length);
        var flow = Spawn("fx_flow");
        Assert.Equal(0.5f, flow.GetComponentInChildren<UVAnimation>()!.uvOffsetSpeed.X);
        Assert.Equal(2f, flow.GetComponentInChildren<UvScrollAnimation>()!.fDurationTime);
        Assert.NotNull(flow.GetComponent<TQ.Utility.EffectVariableSpeed>());
        Assert.Equal(TQ.Tools.RenderMode.VerticalBillboard, flow.GetComponentInChildren<TQ.Tools.FaceToCamera>()!.faceType);
        Assert.Equal(0.5f, flow.GetComponentInChildren<TQ.Tools.DelayPlay>()!.delayTime);
        var storm = Spawn("fx_lightning");
        Assert.Equal("Bolts", storm.GetComponent<Effect_Lightning_a>()!.lightning!.name);
        Assert.Equal(3, storm.GetComponent<RandomShow>()!.showList[0].objs.Count);
        Assert.All(storm.GetComponentsInChildren<LineRenderer>(true), l => Assert.Equal(8, l.positionCount));
        Spawn("fx_lw_spin");
        var adjusters = Spawn("fx_adjusters");
        Assert.Equal(2f, adjusters.GetComponent<TQ.EffectSpeedCtrl>()!.speed);
        Assert.Single(adjusters.GetComponent<TQ.EffectSpeedCtrl>()!.particleSystems);
        Assert.Equal("Ahead", adjusters.GetComponent<TQ.EffectAlterOffset>()!.effectTra!.name);
        Assert.Equal("Ahead", adjusters.GetComponentInChildren<Framework.LightweightStrechedBillboard>()!.parent!.name);
        Assert.NotNull(adjusters.GetComponentInChildren<Framework.StickObjectTest>());
        Assert.NotNull(adjusters.GetComponentInChildren<TQ.EffectHitDamage>());
        Assert.NotNull(adjusters.GetComponent<TQ.EffectLuaBase>());
        Assert.Single(adjusters.GetComponent<TQ.DiliezhanSkillCtrl>()!.xWeaponTrails);
        Assert.True(adjusters.GetComponent<TQ.DiliezhanSkillCtrl>()!.xWeaponTrails[0].isActive);
        Assert.Equal(6, Spawn("fx_spin").transform.Find("Ring")!.childCount);
        var bomb = Spawn("skill_selfmove").transform.Find("Bomb")!.gameObject;
        bomb.SetActive(true);

        _engine.Step(1, 0.1f);
        // One release of the sample's twenty a frame.
        Assert.Equal(20, burst.propertyInfo.Count(i => i.isInited));
        Assert.Contains(Framework.Components.EffectXiFengCiBuffer.Instance.buffList, b => b.render == burst.xifenci);
        Assert.NotNull(ShaderLibrary.current.Find("SRP/Effect/Lightweight"));
        _engine.Step(10, 0.1f);
        Assert.True(dissolve.meshRenderer!.propertyBlock!.HasProperty("_DissolveInt"));
        Assert.NotNull(bomb.GetComponent<MatAlphaOut>()!.matData);
        Assert.Empty(_log.Texts(LogType.Error));
    }

    /// <summary>
    /// The ground orb's ring keeps to a layer-10 ground below it while the effect hangs 1.6 m up, and its speed
    /// control runs its animator at half speed; the lens puts one screenshot buffer on the camera it hangs on; the
    /// skin sparks' emitter stays off until a skin is handed to it.
    /// </summary>
    [Fact]
    public void GroundOrb_Lens_AndSkinSparks_CarryTheirAdjusters()
    {
        var ground = new GameObject("effect ground") { layer = 10 };
        ground.transform.position = new System.Numerics.Vector3(0, -0.5f, 0);
        ground.transform.localScale = new System.Numerics.Vector3(20, 1, 20);
        ground.AddComponent<Engine.Physics.BoxCollider>().isTrigger = true;
        var orb = Spawn("fx_ground_orb");
        orb.transform.position = new System.Numerics.Vector3(0, 1.6f, 0);
        var animator = orb.GetComponent<Engine.Animation.Animator>()!;
        Assert.Same(animator, Assert.Single(orb.GetComponent<TQ.EffectSpeedCtrl>()!.animators));

        var camera = new GameObject("camera").AddComponent<Camera>();
        var lens = Spawn("fx_lens");
        lens.transform.SetParent(camera.transform, false);
        var shot = lens.GetComponent<CmdBufScreenShot>()!;
        shot.enabled = false;
        shot.enabled = true;
        Assert.Single(camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        // Off again before the frames below: this engine's camera draws to no texture a copy could read.
        shot.enabled = false;
        Assert.Empty(camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        Assert.Equal("SRP/Effect/ScreenLens", lens.transform.Find("Drop")!.GetComponent<MeshRenderer>()!.sharedMaterial!.shaderName);

        var sparks = Spawn("fx_skin_sparks");
        var emitter = Assert.Single(sparks.GetComponent<TQ.FwGame.Xifengci_Lei>()!.particles);

        _engine.Step(2, 0.1f);
        Assert.Equal(0.5f, animator.speed);
        var ring = orb.transform.Find("Ring")!;
        Assert.Equal(0.03f, ring.position.Y, 3);
        Assert.Equal(1.6f, orb.transform.Find("Orb")!.position.Y, 3);
        Assert.False(emitter.gameObject.activeSelf);
        Assert.Empty(_log.Texts(LogType.Error));
    }
}
