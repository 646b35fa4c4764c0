using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// The movement part on an entity's position agent: its navigation agent, collider shapes, navigation obstacle and
/// turning. A navigation runs in a navigating state of the entity; when the agent reaches its destination the view
/// asks the entity for <c>IDLE</c>, whose exit stops the navigation. Each shape call acts on the view's own
/// collider, obstacle or agent and does nothing when that part is missing.
/// </summary>
public class MotorView : UIPage
{
    public const string CAMERA_NAVI_ROTATE_STOP = "CAMERA_NAVI_ROTATE_STOP";

    /// <summary>The agent has arrived when less than this of its path is left.</summary>
    public const float ArriveDistance = 0.05f;

    /// <summary>A turn ends within this many degrees of its target.</summary>
    public const float FacedDegrees = 5f;

    /// <summary>Where a collider made by the view is centred.</summary>
    public static readonly Vector3 defaultColliderCenter = new(0, 1, 0);

    /// <summary>Degrees per second of a smooth turn.</summary>
    public float angularSpeed = 600f;

    public MovableEntity? entity;
    public NavMeshAgent? navAgent;

    /// <summary>Whether the obstacle is wanted on, remembered even while there is no obstacle.</summary>
    public bool obstacleWanted { get; private set; }

    float _speed;
    Vector3 _navDest;
    bool _navigating, _carveWasOpen;
    Quaternion? _pendingRotation;
    Routine? _startRoutine;

    /// <summary>The destination of the navigation in progress.</summary>
    public Vector3 navDest => _navDest;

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

    /// <summary>The agent of the object, or a new one switched off until a navigation starts.</summary>
    protected override void OnWake()
    {
        base.OnWake();
        navAgent ??= GetComponent<NavMeshAgent>();
        if (navAgent is null)
        {
            navAgent = gameObject.AddComponent<NavMeshAgent>();
            navAgent.enabled = false;
        }
    }

    public virtual bool StickInputing() => false;

    /// <summary>
    /// Navigates to <paramref name="pos"/> when the entity is in a navigating state or enters <c>NAVI_MOVE</c>:
    /// the obstacle's carving closes, then the agent starts. Otherwise the agent is switched off and it gives false.
    /// </summary>
    public virtual bool NaviToPosition(Vector3 pos)
    {
        _navDest = pos;
        _pendingRotation = null;
        if (entity is not null && entity.isActiveAndEnabled && (entity.NaviAgentActive() || entity.ChangeState(ENTITY_STATE.NAVI_MOVE)))
        {
            if (_startRoutine is { IsDone: false }) StopRoutine(_startRoutine);
            _startRoutine = StartRoutine(StartAgent(pos));
            return true;
        }
        if (navAgent is not null) navAgent.enabled = false;
        return false;
    }

    IEnumerator StartAgent(Vector3 pos)
    {
        yield return CloseNavMeshObstacleCarve();
        if (navAgent is null) yield break;
        navAgent.enabled = true;
        navAgent.speed = _speed > 0 ? _speed : MovableEntity.DEF_MOVE_SPEED;
        navAgent.isStopped = false;
        if (!navAgent.SetDestination(pos)) yield break;
        _navigating = true;
        entity?.StartMoveAnim();
    }

    /// <summary>
    /// Stops the agent and the move animation; an active agent drops its path and is switched off, and the entity
    /// turns back to its yaw. The obstacle's carving opens again when it was open.
    /// </summary>
    public virtual void StopNavigation()
    {
        _navigating = false;
        if (navAgent is not null) navAgent.isStopped = true;
        entity?.StopMoveAnim();
        if (navAgent is not null && navAgent.isActiveAndEnabled)
        {
            if (entity is not null && entity.isMainPlayer && Vector3.Distance(navAgent.destination, transform.position) > 1)
                entity.facade?.SendMessageCommand(CAMERA_NAVI_ROTATE_STOP);
            if (navAgent.isOnNavMesh) navAgent.ResetPath();
            navAgent.enabled = false;
            entity?.OnNaviStopped();
        }
        if (_carveWasOpen && isActiveAndEnabled) StartRoutine(OpenNavMeshObstacleCarve());
    }

    /// <summary>The arrival of a navigation makes the entity idle (or, outside a navigating state, just stops it).</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        SetRotate();
        if (!_navigating || navAgent is null || !navAgent.isActiveAndEnabled || navAgent.pathPending) return;
        if (navAgent.hasPath && navAgent.remainingDistance > MathF.Max(navAgent.stoppingDistance, ArriveDistance)) return;
        _navigating = false;
        if (entity is not null && entity.NaviAgentActive()) entity.ChangeState(ENTITY_STATE.IDLE);
        else StopNavigation();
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

    /// <summary>Applies the pending smooth turn, a step per frame.</summary>
    public virtual void SetRotate()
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

    /// <summary>Switches the obstacle's carving on, the obstacle first, the carving a frame later.</summary>
    public IEnumerator OpenNavMeshObstacleCarve()
    {
        _carveWasOpen = false;
        if (GetNavMeshObstacle() is not { } o) yield break;
        o.enabled = true;
        yield return null;
        if (o.IsAlive()) o.carving = true;
    }

    /// <summary>Switches the obstacle's carving and the obstacle off, so the agent's own hole closes before it plans.</summary>
    public IEnumerator CloseNavMeshObstacleCarve()
    {
        if (GetNavMeshObstacle() is not { } o || !o.enabled || !o.carving) yield break;
        _carveWasOpen = true;
        o.carving = false;
        o.enabled = false;
        yield return null;
    }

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

    public void SetNavMeshObstacleEnable(bool isEnable)
    {
        obstacleWanted = isEnable;
        if (GetNavMeshObstacle() is { } o) o.enabled = isEnable;
    }

    public NavMeshObstacle? GetNavMeshObstacle() => GetComponent<NavMeshObstacle>();
}
