using System.Numerics;
using Engine.Graphics;

namespace Engine.Navigation;

/// <summary>
/// A box (<see cref="size"/> around <see cref="center"/>, in the object's space) that agents keep clear of. With
/// <see cref="carving"/> on it cuts its footprint, widened by the agents' radius, out of the meshes in the frame it
/// is switched on or moved, and the agents that had a path plan again. While an agent on the same object is switched
/// on the obstacle does nothing, so an object never blocks itself.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavMeshObstacle() => World.Current.GetSystem<NavigationSystem>().AddObstacle(this);

    public Vector3 size { get; set; } = Vector3.One;
    public Vector3 center { get; set; }
    public bool carving { get; set; }

    /// <summary>How far a carving obstacle moves before the mesh is cut again where it now stands.</summary>
    public float carvingMoveThreshold { get; set; } = 0.1f;

    /// <summary>The box it cut the meshes with last, while it carves.</summary>
    internal Bounds? CarvedBox { get; set; }

    /// <summary>Whether it counts now: switched on, on an active object, without a switched-on agent beside it.</summary>
    internal bool Active => isActiveAndEnabled && GetComponent<NavMeshAgent>() is not { isActiveAndEnabled: true };

    internal bool Carves => carving && Active;

    /// <summary>The world box around the turned and scaled box.</summary>
    internal Bounds WorldBox => new Bounds(center, Vector3.Abs(size) * 0.5f).Transformed(transform.localToWorldMatrix);
}
