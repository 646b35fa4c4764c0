using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// The movement part on an entity's position agent: its navigation agent, collider shapes and navigation obstacle.
/// Each shape call acts on the view's own collider, obstacle or agent and does nothing when that part is missing.
/// </summary>
public class MotorView : UIPage
{
    public Entity? entity;
    public NavMeshAgent? navAgent;

    /// <summary>Whether the obstacle is wanted on, remembered even while there is no obstacle.</summary>
    public bool obstacleWanted { get; private set; }

    float _speed;

    /// <summary>The movement speed; writing it also applies it to the agent.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            _speed = value;
            if (navAgent is not null) navAgent.speed = value;
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        navAgent ??= GetComponent<NavMeshAgent>();
    }

    public void SetCapsuleRadius(float radius) { if (GetComponent<CapsuleCollider>() is { } c) c.radius = radius; }

    public void SetCapsuleHeight(float height)
    {
        if (GetComponent<CapsuleCollider>() is not { } c) return;
        c.height = height;
        c.center = new Vector3(c.center.X, height / 2, c.center.Z);
    }

    public void EnableCapsule(bool enable) { if (GetComponent<CapsuleCollider>() is { } c) c.enabled = enable; }

    public void SetBoxSize(Vector3 size)
    {
        if (GetComponent<BoxCollider>() is not { } c) return;
        c.size = size;
        c.center = new Vector3(c.center.X, size.Y / 2, c.center.Z);
    }

    public void EnableBox(bool enable) { if (GetComponent<BoxCollider>() is { } c) c.enabled = enable; }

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
