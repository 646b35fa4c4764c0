using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// The movement part on an entity's position agent: its navigation agent and obstacle, collider shapes and
/// turning. The agent and the obstacle are never on together: a navigation switches the obstacle off, and the
/// agent on a frame later when it plans the path; a stop switches the agent off, and the obstacle (when it is
/// wanted) on a frame later. Each frame of a navigation the view doubts the agent's first claim of arrival once,
/// stops on arrival once the agent is slower than the stop speed, and ends the walk in front of a wall of layer 30
/// that the navigation mesh does not know. Each shape call acts on the view's own collider, obstacle or agent and
/// does nothing when that part is missing.
/// </summary>
public class MotorView : UIPage
{
    public const string CAMERA_NAVI_ROTATE = "CAMERA_NAVI_ROTATE";
    public const string CAMERA_NAVI_ROTATE_STOP = "CAMERA_NAVI_ROTATE_STOP";

    /// <summary>What is logged when the obstacle and the agent are found on together.</summary>
    public const string BothOnError = "!!!!!!!!!!!!!!";

    /// <summary>The layer of the walls a navigation stops in front of.</summary>
    public const int WayWallLayer = 30;

    /// <summary>The agent has arrived when less than this of its path is left, whatever its own stopping distance.</summary>
    public const float ArriveDistance = 0.05f;

    /// <summary>A turn ends within this many degrees of its target.</summary>
    public const float FacedDegrees = 5f;

    /// <summary>Where a collider made by the view is centred.</summary>
    public static readonly Vector3 defaultColliderCenter = new(0, 1, 0);

    /// <summary>Degrees per second of a smooth turn.</summary>
    public float angularSpeed = 600f;

    public MovableEntity? entity;
    public NavMeshAgent? navAgent;

    /// <summary>Whether the agent has reported a path since its destination was set (true at once for a refused one).</summary>
    public bool navAgentMoved;

    /// <summary>An arrived agent still moving faster than this (squared length of its velocity) goes on.</summary>
    public float navStopSpeed = 10f;

    /// <summary>Whether the obstacle is wanted on while the entity stands.</summary>
    public bool isOpenNavMeshObstacle;

    /// <summary>How often the agent's claim of arrival was doubted in this navigation.</summary>
    public int reSetNavDestCount;

    /// <summary>The point asked for by the last navigation.</summary>
    public Vector3 naviPos;

    float _speed;
    Vector3 _navDest;
    Quaternion? _pendingRotation;
    NavMeshObstacle? _navObs;
    Routine? _switchRoutine;
    // Set while the navigation's second step waits for its frame; a stop asked for in the meantime cancels it.
    bool _startPending;

    /// <summary>The destination last handed to the agent.</summary>
    public Vector3 navDest { get => _navDest; set => _navDest = value; }

    /// <summary>The movement speed; written only while there is an agent, which takes it too.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (navAgent is null) return;
            _speed = value;
            navAgent.speed = value;
        }
    }

    /// <summary>The view's capsule, made on first use with radius 0.5, height 2 and the default centre.</summary>
    public CapsuleCollider capsuleCollider
    {
        get
        {
            if (GetComponent<CapsuleCollider>() is { } c) return c;
            c = gameObject.AddComponent<CapsuleCollider>();
            (c.center, c.radius, c.height) = (defaultColliderCenter, 0.5f, 2f);
            return c;
        }
    }

    /// <summary>The view's box, made on first use with the default centre.</summary>
    public BoxCollider boxCollider
    {
        get
        {
            if (GetComponent<BoxCollider>() is { } b) return b;
            b = gameObject.AddComponent<BoxCollider>();
            b.center = defaultColliderCenter;
            return b;
        }
    }

    /// <summary>The agent and obstacle of the object; without an agent a new one, switched off until a navigation starts.</summary>
    protected override void OnWake()
    {
        base.OnWake();
        navAgent ??= GetComponent<NavMeshAgent>();
        if (navAgent is null)
        {
            navAgent = gameObject.AddComponent<NavMeshAgent>();
            navAgent.enabled = false;
        }
        _navObs = GetComponent<NavMeshObstacle>();
    }

    /// <summary>Starts stopped, unless a navigation was asked for before the first frame: that one goes on.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (_switchRoutine is not { IsDone: false }) StopNavigation();
    }

    public virtual bool StickInputing() => false;

    /// <summary>Switches the obstacle off (when there is one), then the agent on (when there is one).</summary>
    public void EnableNavAgent()
    {
        if (GetNavMeshObstacle() is { } o) o.enabled = false;
        if (navAgent.IsAlive()) navAgent!.enabled = true;
    }

    /// <summary>Switches the agent off (when there is one), then the obstacle on (when there is one).</summary>
    public void EnableNavObs()
    {
        if (navAgent.IsAlive()) navAgent!.enabled = false;
        if (GetNavMeshObstacle() is { } o) o.enabled = true;
    }

    /// <summary>Logs <see cref="BothOnError"/> when the obstacle and the agent are both on; leaves them as they are.</summary>
    public void Check()
    {
        if (GetNavMeshObstacle() is { enabled: true } && navAgent.IsAlive() && navAgent!.enabled) Log.Error(BothOnError);
    }

    /// <summary>Fetches the agent when none is held, then switches it on.</summary>
    public virtual void InitNaviAgent()
    {
        navAgent ??= GetComponent<NavMeshAgent>();
        EnableNavAgent();
    }

    /// <summary>With an agent: off, then on again.</summary>
    public virtual void ResetNavAgent()
    {
        if (!navAgent.IsAlive()) return;
        navAgent!.enabled = false;
        EnableNavAgent();
    }

    /// <summary>An agent that moves only up or down has no way on: its path is dropped.</summary>
    public virtual void CleanStuck()
    {
        if (!navAgent.IsAlive()) return;
        var v = navAgent!.velocity;
        if (v.Y != 0 && v.X == 0 && v.Z == 0) navAgent.ResetPath();
    }

    /// <summary>
    /// Navigates to <paramref name="pos"/> when the entity is in a navigating state or enters <c>NAVI_MOVE</c>:
    /// the obstacle goes off now, the agent on and towards the point a frame later. Otherwise the agent is switched
    /// off and it gives false.
    /// </summary>
    public virtual bool NaviToPosition(Vector3 pos)
    {
        naviPos = pos;
        StopFaceTo();
        if (entity is null) return false;
        if (entity.isActiveAndEnabled && (entity.NaviAgentActive() || entity.ChangeState(ENTITY_STATE.NAVI_MOVE)))
        {
            Switch(CloseNavMeshObstacle());
            _startPending = true;
            return true;
        }
        if (navAgent.IsAlive()) navAgent!.enabled = false;
        return false;
    }

    /// <summary>
    /// The navigation's second step, a frame after <see cref="NaviToPosition"/>: the agent, on the mesh, takes
    /// <see cref="naviPos"/> and drives the object; the main player's camera hears <c>CAMERA_NAVI_ROTATE</c>. It gives
    /// whether the agent took the destination. Without an entity in a navigating state, or with an agent off the
    /// mesh, the agent is switched off and it gives false; a navigating entity then stands idle, so it does not
    /// stay in its navigating state without anything moving it.
    /// </summary>
    public virtual bool NaviToPositionAfter()
    {
        if (entity is null || !entity.isActiveAndEnabled || !(entity.NaviAgentActive() || entity.ChangeState(ENTITY_STATE.NAVI_MOVE))
            || !navAgent.IsAlive() || !(navAgent!.isOnNavMesh || navAgent.isOnOffMeshLink))
        {
            if (navAgent.IsAlive()) navAgent!.enabled = false;
            if (entity is not null && entity.NaviAgentActive()) entity.ChangeState(ENTITY_STATE.IDLE);
            return false;
        }
        entity.StartMoveAnim();
        navAgent.isStopped = false;
        navAgent.updatePosition = true;
        navAgent.speed = _speed > 0 ? _speed : MovableEntity.DEF_MOVE_SPEED;
        bool accepted = navAgent.SetDestination(naviPos);
        reSetNavDestCount = 0;
        navAgentMoved = !accepted;
        navDest = naviPos;
        CleanStuck();
        if (entity.isMainPlayer) entity.facade?.SendMessageCommand(CAMERA_NAVI_ROTATE);
        return accepted;
    }

    /// <summary>
    /// The agent holds still and stops driving the object, and the move animation stops; an active agent (the main player's camera
    /// told when it stops farther than 1 from its destination) drops its path, is switched off and the stop is
    /// told. The obstacle, when wanted, comes back a frame later.
    /// </summary>
    public virtual void StopNavigation()
    {
        if (_startPending)
        {
            // A navigation asked for before this stop must not start a frame later.
            _startPending = false;
            if (_switchRoutine is { IsDone: false }) StopRoutine(_switchRoutine);
        }
        if (navAgent.IsAlive()) (navAgent!.updatePosition, navAgent.isStopped) = (false, true);
        entity?.StopMoveAnim();
        if (navAgent.IsAlive() && navAgent!.isActiveAndEnabled)
        {
            if (entity is not null && entity.isMainPlayer && Vector3.Distance(navDest, EntityPosition) > 1)
                entity.facade?.SendMessageCommand(CAMERA_NAVI_ROTATE_STOP);
            if (navAgent.isOnNavMesh) navAgent.ResetPath();
            navAgent.enabled = false;
            onNaviStopped();
        }
        if (isOpenNavMeshObstacle && isActiveAndEnabled && gameObject.activeInHierarchy) Switch(OpenNavMeshObstacle());
    }

    /// <summary>Tells the entity that its navigation stopped.</summary>
    public virtual void onNaviStopped() => entity?.OnNaviStopped();

    Vector3 EntityPosition => entity?.positionAgent is { } p ? p.position : transform.position;

    /// <summary>
    /// One switch of the obstacle and the agent runs at a time: a navigation started while the obstacle's return
    /// is pending cancels it, so the return cannot switch the new navigation's agent off.
    /// </summary>
    void Switch(IEnumerator routine)
    {
        if (_switchRoutine is { IsDone: false }) StopRoutine(_switchRoutine);
        _switchRoutine = StartRoutine(routine);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        UpdateMotor();
    }

    /// <summary>The navigation each frame, then the turn toward the face target.</summary>
    protected virtual void UpdateMotor()
    {
        HandleNavigation();
        HandleRotate();
    }

    /// <summary>
    /// One frame of a running navigation: the move animation once the agent has its path, the arrival test (the
    /// agent's first claim of arrival doubted for a frame while the entity is still away from the destination, and
    /// an arrived agent faster than the stop speed let go on), and the way ahead checked against walls of layer 30.
    /// Arrival or a wall end the navigation with the entity idle.
    /// </summary>
    protected virtual void HandleNavigation()
    {
        if (!navAgent.IsAlive() || !navAgent!.isActiveAndEnabled || entity is null || !entity.NaviAgentActive()
            || !entity.isActiveAndEnabled || !gameObject.activeInHierarchy) return;
        if (entity.positionAgent is { } agent) entity.CheckSwim(agent.position);
        if (!navAgentMoved)
        {
            navAgentMoved = navAgent.hasPath;
            return;
        }
        if (!navAgent.pathPending && navAgent.isOnNavMesh)
        {
            if (entity.isFly) entity.StartFlyMove(Vector3.Zero);
            else entity.StartMoveAnim();
        }
        float stop = MathF.Max(navAgent.stoppingDistance, ArriveDistance);
        float remDistance = Vector3.Distance(navDest, EntityPosition);
        float remaining = navAgent.remainingDistance;
        if (reSetNavDestCount <= 0 && remDistance > stop && remaining <= stop)
        {
            reSetNavDestCount++;
            return;
        }
        if (remaining <= stop || remDistance <= stop)
        {
            if (navAgent.hasPath && navAgent.velocity.LengthSquared() >= navStopSpeed)
            {
                FollowAgent();
                return;
            }
        }
        else if (WayAheadIsFree())
        {
            FollowAgent();
            return;
        }
        entity.ChangeState(ENTITY_STATE.IDLE);
        StopNavigation();
        navAgentMoved = false;
        reSetNavDestCount = 0;
    }

    /// <summary>
    /// Whether this frame's step of the agent crosses no wall of layer 30: the step is the way to the agent's next
    /// position, or, while the agent moves the object itself (so the two are one), its velocity over the frame.
    /// </summary>
    bool WayAheadIsFree()
    {
        var from = EntityPosition;
        var to = navAgent!.updatePosition ? from + navAgent.velocity * Time.deltaTime : navAgent.nextPosition;
        if (Vector3.DistanceSquared(from, to) < 1e-10f) return true;
        return entity!.CheckCanMoveTo(from, to, WayWallLayer);
    }

    /// <summary>Puts the object where the agent is, unless the agent moves it itself.</summary>
    void FollowAgent()
    {
        if (!navAgent!.updatePosition) transform.position = navAgent.nextPosition;
    }

    /// <summary>The nearest navigation-mesh point within <paramref name="maxDist"/>, over all areas.</summary>
    public virtual NavMeshHit SamplePositionOnNavMesh(Vector3 pos, float maxDist)
    {
        NavMesh.SamplePosition(pos, out var hit, maxDist, NavMesh.AllAreas);
        return hit;
    }

    /// <summary>Turns towards (pos[0], pos[2]), over the next frames when the proxy's "isLerpRoate" is true.</summary>
    public void FaceToTarget(float[] pos)
    {
        if (pos is not { Length: >= 3 }) return;
        var to = new Vector3(pos[0], 0, pos[2]) - new Vector3(transform.position.X, 0, transform.position.Z);
        if (to.LengthSquared() < 1e-12f) return;
        var target = Rotations.LookRotation(Vector3.Normalize(to));
        if (entity is not null && entity.GetField("isLerpRoate", false)) _pendingRotation = target;
        else
        {
            _pendingRotation = null;
            transform.rotation = target;
        }
    }

    /// <summary>True when the horizontal direction to (pos[0], pos[2]) is zero or the actor faces it within 5 degrees.</summary>
    public bool IsFaceTo(float[] pos)
    {
        if (pos is not { Length: >= 3 }) return false;
        var to = new Vector3(pos[0] - transform.position.X, 0, pos[2] - transform.position.Z);
        if (to.LengthSquared() < 1e-12f) return true;
        return Rotations.Angle(transform.rotation, Rotations.LookRotation(Vector3.Normalize(to))) <= FacedDegrees;
    }

    /// <summary>The local player's turn along its stick; nothing for other actors.</summary>
    public virtual void SetRotate() { }

    /// <summary>Applies the pending smooth turn, a step per frame.</summary>
    protected void HandleRotate()
    {
        if (_pendingRotation is not { } target) return;
        float step = angularSpeed * Time.deltaTime;
        float left = Rotations.Angle(transform.rotation, target);
        if (left <= step || left <= 0.01f)
        {
            transform.rotation = target;
            _pendingRotation = null;
            return;
        }
        transform.rotation = Quaternion.Slerp(transform.rotation, target, step / left);
    }

    /// <summary>The obstacle's return after a stop: a frame later the agent goes off and the obstacle on, and once more a frame after.</summary>
    public IEnumerator OpenNavMeshObstacle()
    {
        yield return null;
        EnableNavObs();
        yield return OpenNavMeshObstacleCarve();
    }

    /// <summary>A frame later the agent goes off and the obstacle on; the obstacle's carving is left as it is.</summary>
    public IEnumerator OpenNavMeshObstacleCarve()
    {
        yield return null;
        EnableNavObs();
    }

    /// <summary>The obstacle goes off now; a frame later the agent goes on and takes the destination.</summary>
    public IEnumerator CloseNavMeshObstacle()
    {
        if (GetNavMeshObstacle() is { } o) o.enabled = false;
        yield return null;
        _startPending = false;
        EnableNavAgent();
        Check();
        NaviToPositionAfter();
    }

    /// <summary>The obstacle's carving goes off now; the routine ends a frame later.</summary>
    public IEnumerator CloseNavMeshObstacleCarve()
    {
        if (GetNavMeshObstacle() is { } o) o.carving = false;
        yield return null;
    }

    /// <summary>Clears a pending turn.</summary>
    public void StopFaceTo() => _pendingRotation = null;

    public void SetAngularSpeed(float speed) => angularSpeed = speed;

    public void SetCapsuleRadius(float radius) => capsuleCollider.radius = radius;

    /// <summary>The capsule's height, its centre moved to half of it.</summary>
    public void SetCapsuleHeight(float height)
    {
        var c = capsuleCollider;
        c.height = height;
        c.center = new Vector3(c.center.X, height * 0.5f, c.center.Z);
    }

    public void EnableCapsule(bool enable) { if (GetComponent<CapsuleCollider>() is { } c) c.enabled = enable; }

    /// <summary>The box's size, its centre moved to half its height.</summary>
    public void SetBoxSize(Vector3 size)
    {
        var c = boxCollider;
        c.size = size;
        c.center = new Vector3(c.center.X, size.Y * 0.5f, c.center.Z);
    }

    public void EnableBox(bool enable) { if (GetComponent<BoxCollider>() is { } b) b.enabled = enable; }

    public void SetLayer(int layer) => gameObject.layer = layer;

    public void SetNavMeshObstacleSize(Vector3 size)
    {
        if (GetNavMeshObstacle() is not { } o) return;
        o.size = size;
        o.center = new Vector3(o.center.X, size.Y / 2, o.center.Z);
    }

    public void SetNavMeshObstacleCenter(Vector3 center) { if (GetNavMeshObstacle() is { } o) o.center = center; }

    /// <summary>With an obstacle: whether it is wanted while the entity stands, and it is switched so.</summary>
    public void SetNavMeshObstacleEnable(bool isEnable)
    {
        if (GetNavMeshObstacle() is not { } o) return;
        isOpenNavMeshObstacle = isEnable;
        if (o.enabled != isEnable) o.enabled = isEnable;
    }

    /// <summary>The object's obstacle, or none; one added after the view woke is found too.</summary>
    public NavMeshObstacle? GetNavMeshObstacle()
    {
        if (!_navObs.IsAlive()) _navObs = GetComponent<NavMeshObstacle>();
        return _navObs;
    }
}
