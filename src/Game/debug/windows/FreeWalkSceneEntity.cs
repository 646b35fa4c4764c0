using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;
using Engine.Navigation;
using Engine.Physics;
using NLua;
using Platform.Pools;
using TQ;
using TQ.Core;
using TQ.Entites;
using TQ.FwGame;
using TQ.Mgr;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Free walk: a map scene that carries this component brings up the managers itself (no start-up, no server), makes a
/// default main player from a Lua description, puts the free-walk UI up and lets a developer walk the map and fly
/// freely: Space switches flight (with wings), Q rises, E sinks, and the UI reads out the height above the ground.
/// </summary>
public class FreeWalkSceneEntity : Script
{
    public const string PlayerTemplate = "adapter/actors/{0}.prefab";
    public const string PlayerName = "MainPlayer";
    public const string DescriptionPath = "Adapter/Prefabs/DefaultAvatar.txt";
    public const string UIPath = "Adapter/Prefabs/FreeWalkUI.prefab";
    public const string HeightTextPath = "HeightArea/HeightText";
    public const string CharacterHeight = "_CharacterHeight";
    public const string BackPoint = "HP_back";
    public const string HeightCaption = "当前高度: ";

    /// <summary>The managers, in the order they are registered (the first and the last are made here as new objects).</summary>
    public static readonly Type[] Managers =
    [
        typeof(InputManager), typeof(ResourcesManager), typeof(AsyncRequestManager), typeof(LuaManager), typeof(UIManager),
        typeof(SpawnPool), typeof(GameManager), typeof(BatchManager), typeof(AreaManager), typeof(EntityManager),
        typeof(RenderManager), typeof(PerformanceManager), typeof(AndroidReceiver), typeof(CutsceneManager),
    ];

    public Transform? startPos;
    public EntityMainPlayer? p;
    public bool flyStart;
    public Transform? playerBody;
    public Transform? cameraViewTrans;
    public PlayerMotorView? pv;
    public Text? heightText;
    public float flyUpDownSpeed = 5;
    public string wingPath = "Item/63027/prefabs/63027.prefab";
    public Vector3 wingEuler, wingPos;
    public GameObject? wingObj;

    protected override void OnStart() => StartRoutine(BringUp());

    IEnumerator BringUp()
    {
        if (GameObject.Find(TQ.Core.StartUp.gameMgrName) is null) new GameObject(TQ.Core.StartUp.gameMgrName);
        RegisterManagers();
        yield return null;
        if (AppFacade.resManager is { } res)
        {
            res.handler = new ResourcesManagerHandler();
            res.InitResourcesManager();
        }
        LuaResManager.SignLuaScriptAsInited(this);
        AppFacade.luaManager?.InitStart();
        AppFacade.uiManager?.AddAtlas("common_atlas");
        var player = CreatePlayer();
        if (player is not null) yield return Describe(player);
        ShowUI();
        yield return null;
        if (p.IsAlive()) p!.CallLua("initFreeWalk");
    }

    static void RegisterManagers()
    {
        var facade = AppFacade.instance;
        if (facade is null) return;
        foreach (var type in Managers)
            facade.AddManager(type, typeof(Component).IsAssignableFrom(type) ? null : Activator.CreateInstance(type));
    }

    static EntityMainPlayer? CreatePlayer()
    {
        var path = string.Format(CultureInfo.InvariantCulture, PlayerTemplate, PlayerName);
        var go = ResourceManager.Instantiate(path, null, false, -1);
        if (go is null)
        {
            GameLog.LogError("FreeWalkSceneEntity: no player template " + path);
            return null;
        }
        var player = go.GetOrAddComponent<EntityMainPlayer>();
        player.moveSpeed = 5;
        return player;
    }

    /// <summary>Runs the description as Lua and creates the player from its first result; without one no player is set.</summary>
    IEnumerator Describe(EntityMainPlayer player)
    {
        var request = ResourceManager.LoadAssetAsync(DescriptionPath, typeof(TextAsset));
        try
        {
            yield return request;
            if (request.asset is not TextAsset text)
            {
                GameLog.LogError($"FreeWalkSceneEntity: no player description {DescriptionPath}: {request.error}");
                yield break;
            }
            if (AppFacade.luaManager?.DoString(text.text) is not [LuaTable table, ..])
            {
                GameLog.LogError($"FreeWalkSceneEntity: the player description {DescriptionPath} gives no table");
                yield break;
            }
            if (startPos is not null && table["position"] is LuaTable position)
            {
                var at = startPos.position;
                position[1] = (double)at.X;
                position[2] = (double)at.Y;
                position[3] = (double)at.Z;
            }
            player.OnCreateEntity(table);
            player.AdsorbToNavMesh();
            p = player;
        }
        finally { request.Dispose(); }
    }

    void ShowUI()
    {
        var go = ResourceManager.Instantiate(UIPath, null, false, -1);
        if (go is null)
        {
            GameLog.LogError("FreeWalkSceneEntity: no free-walk UI " + UIPath);
            return;
        }
        if (AppFacade.uiManager?.uiRootCanvas is { } canvas) PUtil.SetParent(canvas.gameObject, go);
        heightText = go.transform.Find(HeightTextPath)?.GetComponent<Text>();
    }

    /// <summary>The unit direction of a stick pan in the camera view's plane; zero without a camera view or a pan.</summary>
    public Vector3 GetFlyForward(Vector2 pan)
    {
        if (cameraViewTrans is null) return Vector3.Zero;
        var dir = pan.X * cameraViewTrans.right + pan.Y * cameraViewTrans.forward;
        return dir == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(dir);
    }

    protected override void OnUpdate()
    {
        if (!p.IsAlive() || p!.positionAgent is not { } agent) return;
        ShaderGlobals.current.SetFloat(CharacterHeight, agent.position.Y);
        if (Input.GetKeyDown(Key.Space)) SwitchFlight(p, agent);
        if (flyStart) Fly(p);
        else if (heightText is not null) heightText.text = "";
    }

    void SwitchFlight(EntityMainPlayer player, Transform agent)
    {
        if (player.GetComponentInChildren<NavMeshAgent>(true) is { } nav) nav.enabled = flyStart;
        flyStart = !flyStart;
        pv = agent.gameObject.GetOrAddComponent<PlayerMotorView>();
        player.stick = player.forbidFreeFall = flyStart;
        playerBody = pv.transform;
        cameraViewTrans = player.GetComponentInChildren<CameraView>(true)?.transform;
        player.ChangeFlyState(flyStart);
        player.flyForbidMove = false;
        if (flyStart) PutOnWings(player);
        else TakeOffWings(player);
    }

    void PutOnWings(EntityMainPlayer player)
    {
        wingObj = ResourceManager.Instantiate(wingPath, null, false, -1);
        if (wingObj is null)
        {
            GameLog.LogError("FreeWalkSceneEntity: no wings " + wingPath);
            return;
        }
        var wings = wingObj.transform;
        player.wingAnim = wingObj.GetComponentInChildren<Animator>(true);
        if (PUtil.FindByName(wings, BackPoint) is not { } wingBack) return;
        if (player.animatorView is not AvatarAnimatorView avatarView)
        {
            GameLog.LogError("FreeWalkSceneEntity: the player has no avatar to carry the wings");
            return;
        }
        var avatar = avatarView.transform;
        wings.SetParent(avatar.parent, true);
        wings.ResetValue();
        if (wings.childCount > 1) PlaceSecondChild(wings.GetChild(1));
        if (PUtil.FindByName(avatar, BackPoint) is not { } avatarBack) return;
        float a = avatarBack.position.Y, b = avatar.parent?.position.Y ?? 0;
        avatar.SetParent(wingBack, true);
        avatar.localPosition -= wingBack.InverseTransformPoint(avatarBack.position);
        wings.position += new Vector3(0, a - b + 0.3f, 0);
        player.wingAnim?.SetTrigger(AnimatorView.FLY_START);
        GameLog.Log("FreeWalkSceneEntity: flying with the wings " + wingPath);
        if (player.animator is { } animator)
        {
            animator.SetTrigger(AnimatorView.FLY_START_READY);
            animator.SetBool(AnimatorView.IS_FLY, true);
            animator.SetTrigger(AnimatorView.FLY_START);
        }
    }

    /// <summary>The wings' second child keeps the placement it had on the first flight.</summary>
    void PlaceSecondChild(Transform child)
    {
        if (wingEuler == Vector3.Zero)
        {
            wingEuler = child.localEulerAngles;
            wingPos = child.localPosition;
            return;
        }
        child.localEulerAngles = wingEuler;
        child.localPosition = wingPos;
    }

    void TakeOffWings(EntityMainPlayer player)
    {
        if (player.animatorView is AvatarAnimatorView avatarView && player.skeletonView is { } skeleton)
        {
            avatarView.transform.SetParent(skeleton.transform, false);
            avatarView.transform.ResetValue();
        }
        player.wingAnim = null;
        if (wingObj is not null) Destroy(wingObj);
        wingObj = null;
    }

    void Fly(EntityMainPlayer player)
    {
        player.isFreeFall = false;
        if (playerBody is null) return;
        float step = flyUpDownSpeed * Time.deltaTime;
        if (Input.GetKey(Key.Q)) playerBody.position += new Vector3(0, step, 0);
        else if (Input.GetKey(Key.E)) playerBody.position -= new Vector3(0, step, 0);
        if (heightText is null) return;
        var body = playerBody.position;
        float height = MoveUtil.CheckDownRayCast(player, body + Vector3.UnitY, out RaycastHit hit, 100) ? body.Y - hit.point.Y : body.Y;
        if (height < 0.01f) height = 0;
        heightText.text = HeightCaption + height.ToString("F", CultureInfo.InvariantCulture);
        // Where a climb or a descent ended, for a developer reading the log (and the window test reading it).
        if (Input.GetKeyUp(Key.Q) || Input.GetKeyUp(Key.E))
            GameLog.Log(string.Format(CultureInfo.InvariantCulture, "FreeWalkSceneEntity: the flyer stops at y {0:F2}, {1}", body.Y, heightText.text));
    }
}
