using System.Numerics;
using Engine;
using Engine.Animation;
using NLua;
using TQ.Core;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>
/// The base of every actor that stands in a scene, bound to a Lua proxy table: the scripts own the actor's rules,
/// this component owns its views (model, skeleton, shader, effect, audio, animator views), forwards the scripts'
/// requests to them, answers position and bone queries and calls back into the proxy by function name. Every
/// position it sets or reads is the position agent's, the first child of the actor's object. A forwarding operation
/// whose view is missing does nothing or gives its fixed default.
/// </summary>
public partial class DisplayEntity : UIPage
{
    public const string CHARACTER_CREATE_SKILL_UPDATE = "CHARACTER_CREATE_SKILL_UPDATE";
    public const string ModelRootName = "ModelRoot";
    public const string PositionRootName = "positionRoot";
    public const string MainCameraChild = "MainCamera";

    /// <summary>The layer of the copy of a bitten actor's model.</summary>
    public const int BittenBodyLayer = 22;

    /// <summary>The layer of the local player's effects.</summary>
    public const int MainPlayerEffectLayer = 31;

    public Action<string>? onPlaySteps;
    public Action? onModelLoaded;
    public Action? onSkeletonLoaded;
    public LuaTable? proxy;
    public CommonShaderView? shaderView;
    public bool isShowCameraEffect = true;
    public Animator? animator;
    public LRPaintRangeView? lRPaintRangeView;
    public Transform? positionAgent;
    public Transform? positionRoot;
    public EffectView? effectView;
    public AnimatorView? animatorView;
    public EquipModelLoader? equipModelLoader;
    public SkeletonView? skeletonView;
    public AnimatorEventView? animatorEventView;
    public Transform? hpHeadHit;
    public Transform? hpHead1;
    public bool init;
    public bool clientAnimMove;
    public GameObject? bodyCopy;
    public bool isUIModel;
    public bool isFirst = true;

    /// <summary>The components of the model-root template, in this order.</summary>
    public static readonly IReadOnlyList<Type> MODEL_ROOT_COMPONENTS =
        [typeof(ModelView), typeof(TaskQueuedScheduler), typeof(SkeletonView), typeof(CommonShaderView), typeof(AnimatorLoader)];

    Vector4 _pos;
    AudioView? _audioView;
    ModelView? _modelView;
    long _id;

    public virtual bool isMainPlayer => false;

    /// <summary>The entity id; the creation step writes it.</summary>
    public long id { get => _id; protected set => _id = value; }

    /// <summary>The node that carries the actor's position and yaw.</summary>
    public Transform? model => positionAgent;

    public ModelView? modelView { get => _modelView; protected set => _modelView = value; }

    protected virtual AudioView? audioView { get => _audioView; set => _audioView = value; }

    /// <summary>The last answer of <see cref="GetCurrentPosition"/>.</summary>
    public Vector4 pos => _pos;

    /// <summary>Sets up a display-only actor (a model shown in the interface): all its views at once, once.</summary>
    public void Init(bool isUI)
    {
        if (init) return;
        init = true;
        isUIModel = isUI;
        if (transform.Find(MainCameraChild) is { } cameraNode)
        {
            var cameraEffect = cameraNode.gameObject.GetOrAddComponent<CameraEffectView>();
            cameraEffect.amplifyColorEffectSpeed = 1;
            cameraEffect.Initialize();
        }
        InitPositionAgent();
        CreateModelView(0, null);
        if (positionAgent is not null) audioView = positionAgent.gameObject.GetOrAddComponent<AudioView>();
        if (modelView is not null)
        {
            skeletonView = modelView.skeletonView;
            modelView.CreateFacialView();
            modelView.SetEyeballRandomMoveActive(true);
            modelView.eventFinishTask += OnModelChangeLoaded;
            modelView.eventSkeletonLoaded += OnDisplaySkeletonLoaded;
        }
        CreateEffectView();
        if (effectView is not null)
        {
            effectView.getBone = GetBone;
            effectView.getWeaponBone = GetWeaponBoneByEquipId;
        }
    }

    void OnDisplaySkeletonLoaded()
    {
        if (modelView is null || skeletonView is null || skeletonView.skeletonRoot is null) return;
        CreateShaderView();
        if (isUIModel)
        {
            animator = skeletonView.skeletonRoot.gameObject.GetComponentInChildren<Animator>(true);
            if (animator is not null)
            {
                var animatorObject = animator.gameObject;
                animatorObject.layer = gameObject.layer;
                var view = animatorObject.GetOrAddComponent<AnimatorView>();
                view.InitAnimatorView(0);
                refreshAnimatorView(view);
                animatorEventView = animatorObject.GetOrAddComponent<AnimatorEventView>();
                animatorEventView.entity = this;
            }
        }
        onSkeletonLoaded?.Invoke();
    }

    /// <summary>The first child of the actor's object becomes the position agent; a new "positionRoot" child at local zero the effects' position root.</summary>
    public virtual void InitPositionAgent()
    {
        if (transform.childCount > 0) positionAgent = transform.GetChild(0);
        var root = new GameObject(PositionRootName).transform;
        root.SetParent(transform, false);
        root.ResetValue();
        positionRoot = root;
    }

    /// <summary>Instantiates the shared model-root template under the position agent and initialises its model view.</summary>
    protected void CreateModelView(long id, Entity? entity)
    {
        var parent = positionAgent ?? transform;
        var copy = EngineObject.Instantiate(ModelRootTemplate(), parent);
        copy.name = ModelRootName;
        copy.layer = gameObject.layer;
        copy.SetActive(true);
        modelView = copy.GetComponent<ModelView>();
        if (modelView is null) return;
        equipModelLoader = new EquipModelLoader(copy, copy.transform, modelView);
        modelView.equipsModel = equipModelLoader;
        modelView.Initialize(id, copy.transform, entity);
    }

    static GameObject? _modelRootPrefab;
    static World? _modelRootWorld;

    /// <summary>The hidden model-root template of the running engine, made on first use and kept for the run.</summary>
    public static GameObject m_Model_Root_Prefab => ModelRootTemplate();

    static GameObject ModelRootTemplate()
    {
        if (_modelRootPrefab.IsAlive() && ReferenceEquals(_modelRootWorld, World.Current)) return _modelRootPrefab!;
        var template = new GameObject(ModelRootName);
        foreach (var type in MODEL_ROOT_COMPONENTS) template.AddComponent(type);
        template.SetActive(false);
        EngineObject.KeepAcrossScenes(template);
        (_modelRootPrefab, _modelRootWorld) = (template, World.Current);
        return template;
    }

    /// <summary>The shader view of the model view; initialised with the id when the proxy is set (an NPC's renderers stay unregistered).</summary>
    protected void CreateShaderView()
    {
        if (modelView is null) return;
        shaderView = modelView.shaderView;
        if (proxy is not null) shaderView?.InitShaderView(id, !GetField("isNpc", false));
    }

    /// <summary>Gets or adds the effect view on the actor's object, anchored on the position agent with this entity's bone lookups.</summary>
    protected virtual void CreateEffectView()
    {
        if (effectView is not null) return;
        effectView = gameObject.GetOrAddComponent<EffectView>();
        effectView.InitEffect(positionAgent ?? transform, positionRoot, GetBone, GetWeaponBoneByEquipId);
        effectView.onDestroyEffect = onDestroyEffect;
    }

    protected virtual void CreateAudioView()
    {
        if (audioView is not null) return;
        audioView = (positionAgent ?? transform).gameObject.GetOrAddComponent<AudioView>();
    }

    /// <summary>Shadow receiving off, then <see cref="onModelLoaded"/>; the model view runs it when all its loads have finished.</summary>
    protected virtual void OnModelChangeLoaded()
    {
        modelView?.ReceiveShadow(false);
        onModelLoaded?.Invoke();
    }

    /// <summary>Ends the actor: the proxy is released, models and effects destroyed, then the actor's object.</summary>
    public virtual void OnDestroyEntity()
    {
        // A proxy of a state that was closed meanwhile has nothing left to release.
        if (proxy is not null && Platform.Lua.LuaState.Of(proxy) is not null) proxy.Dispose();
        proxy = null;
        DestroyModelView();
        DestroyEffectView();
        if (gameObject.IsAlive()) Destroy(gameObject);
    }

    public virtual void DestroyModelView() => modelView?.DestroyAllModel();

    public void DestroyEffectView()
    {
        if (effectView is null) return;
        effectView.DestroyAllEffect();
        Destroy(effectView);
        effectView = null;
    }

    /// <summary>The proxy's "onLoadedEffect" (key, id), when there is a proxy.</summary>
    public void onLoadedEffect(string effKey, long id)
    {
        if (proxy is not null) CallLua("onLoadedEffect", effKey, id);
    }

    /// <summary>The proxy's "onDestroyEffect" (key, id), when there is a proxy; the effect view calls it on every release.</summary>
    public void onDestroyEffect(string effKey, long id)
    {
        if (proxy is not null) CallLua("onDestroyEffect", effKey, id);
    }

    public void OnEnterShowPoseState() => facade?.SendMessageCommand("ENTER_SHOW_POSE_STATE");

    public void OnEnterShowSpecialState() => facade?.SendMessageCommand("ENTER_SHOW_SPECIAL_STATE");

    public void SpareFuncA() { }
    public void SpareFuncA1() { }
    public void SpareFuncA2() { }
    public void SpareFuncA3() { }
    public void SpareFuncA4() { }
    public void SpareFuncA5() { }
    public void SpareFuncB(string ps, int pi) { }
    public void SpareFuncB1(string ps, int pi) { }
    public void SpareFuncB2(string ps, int pi) { }
    public void SpareFuncB3(string ps, int pi) { }
    public void SpareFuncB4(string ps, int pi) { }
    public void SpareFuncB5(string ps, int pi) { }
    public void SpareFuncC(LuaTable luaTable) { }
    public void SpareFuncC1(LuaTable luaTable) { }
    public void SpareFuncC2(LuaTable luaTable) { }
    public void SpareFuncC3(LuaTable luaTable) { }
    public void SpareFuncC4(LuaTable luaTable) { }
    public void SpareFuncC5(LuaTable luaTable) { }
}
