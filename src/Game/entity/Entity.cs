using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>
/// The display entity of every actor the entity manager creates: its creation step binds the Lua proxy (id, server
/// table, registration with the scripts), it calls the server table's functions by name, makes the model view with
/// its id, the animator and trigger views, places the actor from a position with yaw and gives the physics layer
/// masks of the movement checks.
/// </summary>
public class Entity : DisplayEntity
{
    public const string TriggerName = "Trigger";
    public const int TriggerLayer = 23;
    public const string JumpMoveClipPath = "Adapter/Ani/JumpMove/{0}.anim";

    public LuaTable? server;
    public bool isAvatarModel;
    public Animator? ani;

    /// <summary>The node heads are measured from.</summary>
    public virtual Transform? headNode => positionAgent;

    /// <summary>
    /// Binds the actor to its proxy: position agent, "id" and "server" from the proxy, the proxy's "registerActor"
    /// with this entity; the object is named after the id unless the proxy is the local player's.
    /// </summary>
    public virtual void OnCreateEntity(LuaTable proxy)
    {
        this.proxy = proxy;
        InitPositionAgent();
        id = GetField("id", 0L);
        server = GetField<LuaTable?>("server", null);
        CallLua("registerActor", this);
        if (GetField("isMainPlayer", false)) return;
        gameObject.name = id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Hands this living actor to a new proxy and id; the position agent and the views stay.</summary>
    public virtual void OnInheritEntity(LuaTable proxy)
    {
        this.proxy = proxy;
        id = GetField("id", 0L);
        server = GetField<LuaTable?>("server", null);
        CallLua("registerActor", this);
        CallLua("onModelLoaded", this);
        gameObject.name = id.ToString(CultureInfo.InvariantCulture);
        modelView?.SetEntityId(id);
    }

    public override void OnDestroyEntity()
    {
        DestroyTriggerView();
        base.OnDestroyEntity();
    }

    public override void DestroyModelView() => modelView?.DestroyAllModel();

    /// <summary>The base step, then the proxy's "onModelChangeLoaded" once every queued model load has finished.</summary>
    protected override void OnModelChangeLoaded()
    {
        base.OnModelChangeLoaded();
        if (modelView is not null && modelView.IsAllTaskFinished()) CallLua("onModelChangeLoaded");
    }

    /// <summary>The model view with the entity's id, its skeleton and shader views; the shader view is initialised while a proxy is set.</summary>
    protected virtual void CreateModelView()
    {
        CreateModelView(id, this);
        if (modelView is null) return;
        skeletonView = modelView.skeletonView;
        shaderView = modelView.shaderView;
        if (proxy is not null) shaderView?.InitShaderView(id, !GetField("isNpc", false));
    }

    /// <summary>The first animation controller of the actor at speed 1, then the proxy's "onModelLoaded".</summary>
    protected virtual void OnSkeletonLoaded()
    {
        ani = gameObject.GetComponentInChildren<Animator>(true);
        if (ani is not null) ani.speed = 1;
        CallLua("onModelLoaded");
    }

    /// <summary>The animator and animation-event views on the controller's object, bound to this entity.</summary>
    protected virtual void CreateAnimatorView(Animator? animator, bool isAvatar)
    {
        if (animator is null) return;
        var view = animator.gameObject.GetOrAddComponent<AnimatorView>();
        view.InitAnimatorView(id);
        animatorView = view;
        animatorEventView = animator.gameObject.GetOrAddComponent<AnimatorEventView>();
        animatorEventView.entity = this;
    }

    /// <summary>The views of an actor that wears a model: the model view asked for the proxy's model, then effects and sound.</summary>
    protected void CreateModelledViews(LuaTable proxy)
    {
        CreateModelView();
        ChangeModel(proxy);
        CreateEffectView();
        CreateAudioView();
    }

    /// <summary>
    /// Once the model view's skeleton has loaded: the animator under it, with its animator views. Gives the skeleton's
    /// root, or null while there is none.
    /// </summary>
    protected Transform? AnimateLoadedSkeleton()
    {
        if (modelView?.skeletonView?.skeletonRoot is not { } root) return null;
        animator = root.gameObject.GetComponentInChildren<Animator>(true);
        if (animator is not null) CreateAnimatorView(animator, modelView.isAvatarModel);
        return root;
    }

    /// <summary>
    /// The trigger object "Trigger" under <paramref name="parent"/> (layer 23, reset placement) with its trigger view;
    /// an existing "Trigger" child gives its view unchanged. The caller adds the collider shape.
    /// </summary>
    protected virtual TriggerView? CreateTriggerObj(Transform? parent, int triggerType)
    {
        if (parent is not null && parent.Find(TriggerName) is { } existing) return existing.GetComponent<TriggerView>();
        var go = new GameObject(TriggerName) { layer = TriggerLayer };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.ResetValue();
        var view = go.AddComponent<TriggerView>();
        view.Initialize(this, triggerType);
        return view;
    }

    public virtual TriggerView? CreateTriggerView(int triggerType) => CreateTriggerObj(positionAgent, triggerType);

    protected virtual void DestroyTriggerView() { }

    /// <summary>The position agent goes to (x, y, z) with Euler angles (0, w, 0).</summary>
    public virtual void SetAgentPosition(Vector4 pos)
    {
        if (positionAgent is null) return;
        positionAgent.position = new Vector3(pos.X, pos.Y, pos.Z);
        positionAgent.eulerAngles = new Vector3(0, pos.W, 0);
    }

    public virtual void SetServerPosAngle(float angle) { }

    /// <summary>The placement the world objects share: the proxy's "position" (x, y, z, yaw) and, when asked, its "scale".</summary>
    protected void PlaceFromProxy(bool withScale)
    {
        SetAgentPosition(GetField("position", Vector4.Zero));
        if (withScale && positionAgent is not null) positionAgent.localScale = GetField("scale", Vector3.One);
    }

    /// <summary>The position agent turns about the up axis to face (x, z) and reports its new yaw.</summary>
    public virtual void SetAgentLookAt(Vector4 pos)
    {
        if (positionAgent is null) return;
        positionAgent.LookAt(new Vector3(pos.X, positionAgent.position.Y, pos.Z));
        SetServerPosAngle(positionAgent.eulerAngles.Y);
    }

    /// <summary>
    /// Calls the server table's function <paramref name="funcName"/> with the array's elements as its only arguments
    /// (the table is not passed). Nothing without a server table; a missing function is a warning.
    /// </summary>
    public void CallServerFunc(string funcName, object?[]? objs)
    {
        if (server is null) return;
        if (!LuaTables.BeginFunction(server, funcName, out var lua, out int b))
        {
            GameLog.LogWarning("Entity call unknown server func " + funcName);
            return;
        }
        if (objs is not null) foreach (var o in objs) LuaValues.Push(lua, o);
        LuaTables.EndMethod(lua, b, funcName);
    }

    /// <summary>The form the scripts call: the array part of <paramref name="objs"/>, in order, are the arguments.</summary>
    public void CallServerFunc(string funcName, LuaTable? objs)
    {
        if (server is null) return;
        if (!LuaTables.BeginFunction(server, funcName, out var lua, out int b))
        {
            GameLog.LogWarning("Entity call unknown server func " + funcName);
            return;
        }
        if (objs is not null) LuaTables.PushArray(lua, objs);
        LuaTables.EndMethod(lua, b, funcName);
    }

    /// <summary>The jump-move clip of that name, held until the next scene change; none when it is missing or not a clip.</summary>
    public AnimationClip? GetJumpMoveClip(string name)
    {
        if (AppFacade.resManager is not { } manager) return null;
        var request = manager.LoadAsset(string.Format(CultureInfo.InvariantCulture, JumpMoveClipPath, name), typeof(AnimationClip), -1);
        return manager.DisposeOnChangeScene<AnimationClip>(request);
    }

    /// <summary>Layers 0, 4, 10, 16, 18 and 30.</summary>
    public int GetMoveColliderLayer() => 0x40050411;

    /// <summary>Layers 0, 4, 10, 16, 18, 29 and 30.</summary>
    public int GetMoveSkillLayer() => 0x60050411;

    /// <summary>Layers 29 and 30.</summary>
    public int GetNotMoveWall() => 0x60000000;

    /// <summary>Layers 0, 4, 10 and 16.</summary>
    public int GetMapHeightColliderLayer() => 0x10411;
}
