using System.Numerics;
using Engine;
using Engine.Navigation;
using NLua;
using TQ.Core;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>
/// The entity of every actor that moves. It adds a motor view on the position agent (navigation agent, colliders,
/// turning), the state machine over <see cref="ENTITY_STATE"/>, the last position the server gave, the moves the
/// scripts and the server order (navigate, chase, teleport, synchronise) and path queries on the navigation mesh.
/// A change of state asks the old state, lets the scripts veto breaking a skill by a move, then runs exit and entry.
/// </summary>
public partial class MovableEntity : Entity
{
    public const string TAG = "MovableEntity";
    public const int MOVE_DIR_FORWARD = 1, MOVE_DIR_BACKWARD = 2, MOVE_DIR_LEFT = 3, MOVE_DIR_RIGHT = 4;
    public const float DEF_MOVE_SPEED = 2.5f;
    public const float RAYCAST_LENGTH = 50f;
    public const float FREE_FALL_GRAVITY = 9.8f, FREE_FALL_MAX_SPEED = 16f;

    /// <summary>Two directions count as one when the square of their distance is below this.</summary>
    const float SameDirectionSq = 9.9999994e-11f;

    /// <summary>A path whose last corner lies further than this from the target did not reach it.</summary>
    const float PathEndTolerance = 0.6f;

    public float moveSpeed;
    MotorView? _motorView;
    public Vector4 serverPos;
    public EntityState? entityState;
    public float normalRunAnimSpeed = 2.5f;
    public float walkAnimSpeed = 2.5f;
    public float modelScale = 1;
    public bool isSwimming;
    bool _isFreeFall;
    public bool isSliding;
    public bool forbidFreeFall;
    public bool stick;
    public bool isFly;
    public Vector3 forwardFlySpeed;
    public float verticalFlySpeed;
    bool _playerWalk;
    bool _isMainPlayer;

    public Vector3 delta, direction, oldDir;
    public float oldDis, distance;
    public bool result;
    public float height_ServerMoveTo;
    public Vector3 tgt_ServerMoveTo, delta_ServerMoveTo;

    readonly NavMeshPath _path = new();

    public virtual MotorView? motorView { get => _motorView; protected set => _motorView = value; }
    public bool isFreeFall { get => _isFreeFall; set => _isFreeFall = value; }
    public bool PlayerWalk { get => _playerWalk; set => _playerWalk = value; }
    public override bool isMainPlayer => _isMainPlayer;

    /// <summary>The skeleton's head node once a skeleton is loaded, else the position agent.</summary>
    public override Transform? headNode => skeletonView is not null ? skeletonView.headNode : base.headNode;

    /// <summary>
    /// The entity's creation, then the motor view on the position agent (the local player's kind for the local
    /// player) bound to this entity, the state <c>INIT</c> and the trigger view. Without a motor view it stops there.
    /// </summary>
    public override void OnCreateEntity(LuaTable proxy)
    {
        _isMainPlayer = LuaTablesGet(proxy, "isMainPlayer", false);
        base.OnCreateEntity(proxy);
        if (positionAgent is not null)
            motorView = isMainPlayer ? positionAgent.gameObject.GetOrAddComponent<PlayerMotorView>() : positionAgent.gameObject.GetOrAddComponent<MotorView>();
        if (motorView is null)
        {
            GameLog.LogError(TAG, "MovableEntity's motorView is nil");
            return;
        }
        motorView.entity = this;
        ChangeState(ENTITY_STATE.INIT);
        InitTriggerView();
    }

    static T LuaTablesGet<T>(LuaTable table, string key, T def) => Platform.Lua.LuaTables.Get(table, key, def);

    void InitTriggerView()
    {
        if (positionAgent is null) return;
        positionAgent.gameObject.GetOrAddComponent<TriggerView>().Initialize(this, -1);
    }

    /// <summary>
    /// The display entity's set-up, then the actor stands at the proxy's "position" with its yaw, on the map's ground
    /// unless "ignoreMapHeight", scaled by "modelScale".
    /// </summary>
    public override void InitPositionAgent()
    {
        base.InitPositionAgent();
        serverPos = GetField("position", Vector4.Zero);
        float h = serverPos.Y;
        if (!GetField("ignoreMapHeight", false))
        {
            h = GetPositionHeight(serverPos.X, serverPos.Y, serverPos.Z);
            serverPos.Y = h;
        }
        if (positionAgent is null) return;
        positionAgent.position = new Vector3(serverPos.X, h, serverPos.Z);
        positionAgent.rotation = Yaw(serverPos.W);
        positionAgent.localScale = new Vector3(GetField("modelScale", 1f));
    }

    /// <summary>The id from the proxy (the object named after it unless it is the local player's), then the trigger view again.</summary>
    public virtual void RefreshTriggerView()
    {
        id = GetField("id", 0L);
        if (!GetField("isMainPlayer", false)) gameObject.name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        InitTriggerView();
    }

    /// <summary>The position agent moves to the nearest point of the navigation mesh, however far.</summary>
    public virtual void AdsorbToNavMesh()
    {
        if (motorView is null || positionAgent is null) return;
        var hit = motorView.SamplePositionOnNavMesh(positionAgent.position, float.PositiveInfinity);
        if (hit.hit) positionAgent.position = hit.position;
    }

    public virtual bool IsJumping() => false;

    public virtual bool MoveLocked() => Is(ENTITY_STATE.LOCKED);
    public virtual bool Chasing() => Is(ENTITY_STATE.CHASE);
    public virtual bool StickMoving() => Is(ENTITY_STATE.STICK_MOVE);
    public virtual bool NaviMoving() => Is(ENTITY_STATE.NAVI_MOVE);
    public virtual bool InDeadState() => Is(ENTITY_STATE.DEAD);

    bool Is(ENTITY_STATE state) => entityState && entityState!.GetState() == state;

    /// <summary>The states in which the navigation agent moves the actor.</summary>
    public virtual bool NaviAgentActive() =>
        entityState && entityState!.GetState() is ENTITY_STATE.CLICK_MOVE or ENTITY_STATE.NAVI_MOVE or ENTITY_STATE.CHASE;

    public virtual bool Moving() => entityState && entityState!.Moving();

    /// <summary>
    /// Changes the state: true when it was entered or already current, false when refused. A move asked for while
    /// a skill runs and the proxy's "checkCanMoveBreakSkill" says no is refused too, so no caller starts that move.
    /// The local player's "EXIT_IDLE" goes out before any refusal.
    /// </summary>
    public virtual bool ChangeState(ENTITY_STATE state)
    {
        var current = entityState;
        if (current)
        {
            if (current!.GetState() == state) return true;
            if (!current.CanEnter(state)) return false;
        }
        if (state != ENTITY_STATE.IDLE && (!current || current!.GetState() == ENTITY_STATE.IDLE) && isMainPlayer)
            facade?.SendMessageCommand("EXIT_IDLE");
        var next = EntityState.createState(state, this);
        if (!next || !next!.CanBeTargetState()) return false;
        if (current)
        {
            if (EntityState.IsMoveRequest(state) && current!.GetState() == ENTITY_STATE.SKILL && !CallLua<bool>("checkCanMoveBreakSkill"))
                return false;
            current!.OnExit();
        }
        entityState = next;
        next.OnEnter();
        return true;
    }

    /// <summary>The state's value, for the scripts; <c>NONE</c> before the first state.</summary>
    public ENTITY_STATE GetEntityState() => entityState?.GetState() ?? ENTITY_STATE.NONE;

    /// <summary>A finished navigation turns the actor back to the server's yaw.</summary>
    public virtual void OnNaviStopped()
    {
        if (positionAgent is not null) positionAgent.rotation = Yaw(serverPos.W);
    }

    /// <summary>Navigates to (x, y, z) of <paramref name="pos"/> with yaw pos[3] in the state <c>NAVI_MOVE</c>; false when refused.</summary>
    public virtual bool NaviTo(float[] pos)
    {
        if (!ChangeState(ENTITY_STATE.NAVI_MOVE)) return false;
        if (motorView is null || !motorView.gameObject.activeInHierarchy || pos is not { Length: >= 4 }) return false;
        serverPos = new Vector4(pos[0], pos[1], pos[2], pos[3]);
        return motorView.NaviToPosition(new Vector3(serverPos.X, serverPos.Y, serverPos.Z));
    }

    /// <summary>The corners of the agent's current path; none without agent or path.</summary>
    public virtual Vector3[]? GetNaviPath()
    {
        var agent = motorView?.navAgent;
        return agent is not null && agent.hasPath ? agent.path.corners : null;
    }

    /// <summary>Navigates to the point without asking for a state.</summary>
    public virtual void NoStateChangeMove(float x, float y, float z, float w)
    {
        if (motorView is null || !motorView.gameObject.activeInHierarchy) return;
        serverPos = new Vector4(x, y, z, w);
        motorView.NaviToPosition(new Vector3(x, y, z));
    }

    /// <summary>The server's move: the actor jumps to the point (on the map's ground unless "ignoreMapHeight") and turns to yaw w.</summary>
    public virtual void ServerMoveTo(float x, float y, float z, float w)
    {
        serverPos = new Vector4(x, y, z, w);
        ChangeState(ENTITY_STATE.NAVI_MOVE);
        float h = GetField("ignoreMapHeight", false) ? y : GetPositionHeight(x, y, z);
        height_ServerMoveTo = h;
        tgt_ServerMoveTo = new Vector3(x, h, z);
        delta_ServerMoveTo = Vector3.Zero;
        if (positionAgent is not null)
        {
            delta_ServerMoveTo = tgt_ServerMoveTo - positionAgent.position;
            positionAgent.position = tgt_ServerMoveTo;
            positionAgent.rotation = Yaw(w);
        }
        if (isFly)
        {
            StartFlyMove(delta_ServerMoveTo);
            return;
        }
        if (isSliding) StopMove();
        else StartMoveAnim();
    }

    /// <summary>Puts the actor back on the map's ground where it stands, unless the joystick moves it.</summary>
    public virtual void ClientCheckHeight()
    {
        if (StickMoving() || positionAgent is null) return;
        var p = positionAgent.position;
        positionAgent.position = new Vector3(p.X, GetPositionHeight(p.X, p.Y, p.Z), p.Z);
    }

    public virtual bool StickInputing() => false;

    public virtual void ForceSyncServerPos(float[] pos)
    {
        if (pos is { Length: >= 4 }) serverPos = new Vector4(pos[0], pos[1], pos[2], pos[3]);
    }

    /// <summary>Teleports to exactly the point; a running navigation goes on towards its destination from there.</summary>
    public virtual void ForceSyncPosition(float[] pos)
    {
        if (pos is not { Length: >= 4 }) return;
        Teleport(new Vector4(pos[0], pos[1], pos[2], pos[3]), agentOnNeedsActiveObject: false);
    }

    public virtual void ForceSyncPosition2(float posx, float posy, float posz, float posw) =>
        Teleport(new Vector4(posx, posy, posz, posw), agentOnNeedsActiveObject: true);

    void Teleport(Vector4 pos, bool agentOnNeedsActiveObject)
    {
        serverPos = pos;
        // The local player may land over a drop or in water: the fall and the swim start from the new point.
        if (isMainPlayer)
        {
            if (!isFreeFall) CheckFreeFall(pos.X, pos.Y, pos.Z, -1);
            if (!isSwimming) CheckSwim(pos.X, pos.Y, pos.Z);
        }
        var agent = motorView?.navAgent;
        bool wasOn = agent is not null && agent.enabled && (!agentOnNeedsActiveObject || agent.gameObject.activeInHierarchy);
        if (wasOn)
        {
            agent!.ResetPath();
            agent.enabled = false;
        }
        if (positionAgent is not null)
        {
            positionAgent.position = new Vector3(pos.X, pos.Y, pos.Z);
            positionAgent.rotation = Yaw(pos.W);
        }
        if (!wasOn || motorView is null || agent is null) return;
        agent.enabled = true;
        if (agent.isOnNavMesh) agent.SetDestination(motorView.navDest);
    }

    public override void SkillSyncPosition(float[] pos)
    {
        if (pos is not { Length: >= 4 }) return;
        SkillSync(() => ForceSyncPosition(pos));
    }

    public override void SkillSyncPosition2(float posx, float posy, float posz, float posw) =>
        SkillSync(() => ForceSyncPosition2(posx, posy, posz, posw));

    /// <summary>A falling actor keeps its own height, so the server's height does not cut its fall short.</summary>
    void SkillSync(Action teleport)
    {
        float height = positionAgent?.position.Y ?? 0;
        teleport();
        if (isFreeFall && positionAgent is not null) positionAgent.position = new Vector3(serverPos.X, height, serverPos.Z);
    }

    /// <summary>Chases the point in the state <c>CHASE</c>.</summary>
    public virtual void ChaseTo(float x, float y, float z, float w)
    {
        StopSkillAnimMove();
        ChangeState(ENTITY_STATE.CHASE);
        NoStateChangeMove(x, y, z, w);
    }

    /// <summary>Locking stops the actor and enters <c>LOCKED</c>; unlocking a locked actor makes it idle.</summary>
    public virtual void LockMove(bool locked)
    {
        if (locked && !MoveLocked())
        {
            StopMove();
            ChangeState(ENTITY_STATE.LOCKED);
        }
        else if (!locked && MoveLocked()) ChangeState(ENTITY_STATE.IDLE);
    }

    public override void SetServerPosAngle(float angle) => serverPos.W = angle;

    public override void StopMove() => motorView?.StopNavigation();

    public override void ResetSpeed() => SetSpeed(moveSpeed);

    public virtual void SetSpeed(float speed)
    {
        if (motorView is not null) motorView.speed = speed;
    }

    public virtual void SetMoveSpeed(float speed)
    {
        moveSpeed = speed;
        SetSpeed(speed);
    }

    public virtual void SetRunAnimSpeed(float normalSpeed, float combatSpeed, float scale) =>
        (normalRunAnimSpeed, walkAnimSpeed, modelScale) = (normalSpeed, combatSpeed, scale);

    public NavMeshObstacle? GetNavMeshObstacle() => motorView?.GetNavMeshObstacle();

    public float GetPositionHeight(float posx, float posy, float posz) => GetMapHeight(posx, posy, posz);

    /// <summary>The current map's ground height at (x, z); y itself while no map is entered.</summary>
    public float GetMapHeight(float posx, float posy, float posz) => GlobalGenerator.mapCfgMgr?.GetHeight(posx, posy, posz) ?? posy;

    public void SetCapsuleRadius(float radius) => motorView?.SetCapsuleRadius(radius);
    public void SetCapsuleHeight(float height) => motorView?.SetCapsuleHeight(height);
    public void SetBoxSize(Vector3 size) => motorView?.SetBoxSize(size);
    public void SetNavMeshObstacleSize(Vector3 size) => motorView?.SetNavMeshObstacleSize(size);
    public void SetNavMeshObstacleCenter(Vector3 center) => motorView?.SetNavMeshObstacleCenter(center);
    public void SetNavMeshObstacleEnable(bool isEnable) => motorView?.SetNavMeshObstacleEnable(isEnable);
    public void FaceToTarget(float[] pos) => motorView?.FaceToTarget(pos);
    public void SetAngularSpeed(float speed) => motorView?.SetAngularSpeed(speed);

    /// <summary>The motor view's object's layer; an actor without motor view logs the missing view.</summary>
    public virtual void SetLayer(int layer)
    {
        if (motorView is null) GameLog.LogError(TAG, $"{name}: SetLayer({layer}) without a motor view (MovableEntity.SetLayer)");
        else motorView.SetLayer(layer);
    }

    public virtual bool IsFaceTo(float[] pos) => motorView?.IsFaceTo(pos) ?? false;

    /// <summary>
    /// Whether the local player's camera (the camera view's shared world camera) sees the actor's feet, or else its
    /// head; false while there is no such camera.
    /// </summary>
    public virtual bool InVisualField()
    {
        var camera = CameraView.worldCamera;
        if (!camera.IsAlive()) return false;
        if (positionAgent is { } agent && Sees(camera!, agent.position)) return true;
        return skeletonView?.headNode is { } head && head.IsAlive() && Sees(camera!, head.position);
    }

    static bool Sees(Engine.Graphics.Camera camera, Vector3 p) => PUtil.InVisualField(p.X, p.Y, p.Z, camera);

    /// <summary>Switches the box (type 2) or capsule (type 1) collider; switching off also switches the obstacle off first.</summary>
    public void EnableCollider(bool enable, int colliderType)
    {
        if (motorView is null) return;
        if (!enable) motorView.SetNavMeshObstacleEnable(false);
        if (colliderType == 2) motorView.EnableBox(enable);
        else if (colliderType == 1) motorView.EnableCapsule(enable);
    }

    public void OpenNavMeshObstacleCarve()
    {
        if (motorView is not null && isActiveAndEnabled) StartRoutine(motorView.OpenNavMeshObstacleCarve());
    }

    public void CloseNavMeshObstacleCarve()
    {
        if (motorView is not null && isActiveAndEnabled) StartRoutine(motorView.CloseNavMeshObstacleCarve());
    }

    static Quaternion Yaw(float degrees) => Rotations.Euler(0, degrees, 0);
}
