using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination. Asking for a destination plans a path at the
/// navigation system's next update (<see cref="pathPending"/> until then); each frame after the scripts' updates
/// the agent steers to the next corner, speeding up and slowing down by its acceleration so that it stops within
/// its stopping distance, keeps apart from other agents, and moves along the surface without leaving the mesh.
/// With <see cref="updatePosition"/> off only <see cref="nextPosition"/> moves. Links between meshes are not traversed.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    const float CornerReached = 0.05f;

    readonly NavMeshPath _path = new();
    NavMeshData? _mesh;
    int _poly = -1, _meshVersion, _corner;
    bool _wasActive, _pending;
    Vector3 _position, _velocity, _desired, _destination;

    public NavMeshAgent() => World.Current.GetSystem<NavigationSystem>().AddAgent(this);

    public float speed { get; set; } = 3.5f;
    public float angularSpeed { get; set; } = 120f;
    public float acceleration { get; set; } = 8f;
    public float stoppingDistance { get; set; }
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
    public bool updatePosition { get; set; } = true;
    public bool updateRotation { get; set; } = true;
    public int areaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Off-mesh links are not built, so there is nothing to traverse; the switch is kept for callers that turn it off.</summary>
    public bool autoTraverseOffMeshLink { get; set; }
    public bool isOnOffMeshLink => false;

    /// <summary>Whether it holds still on its path (the path is kept).</summary>
    public bool isStopped { get; set; }

    public bool pathPending => _pending;
    public bool hasPath => _path.cornerCount > 0;
    public NavMeshPathStatus pathStatus => _path.status;

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath path
    {
        get { var copy = new NavMeshPath(); copy.CopyFrom(_path); return copy; }
    }

    /// <summary>Copies the corners of the current path into <paramref name="results"/>; gives how many were copied.</summary>
    public int GetPathCorners(Span<Vector3> results) => _path.GetCornersNonAlloc(results);

    public Vector3 destination
    {
        get => hasPath || _pending ? _destination : (IsAlive() ? transform.position : _destination);
        set => SetDestination(value);
    }

    bool IsAlive() => !IsDestroyed;

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The simulated position (where the transform goes when <see cref="updatePosition"/> is on).</summary>
    public Vector3 nextPosition
    {
        get => _position;
        set
        {
            if (!EnsureOnMesh()) return;
            _position = _mesh!.MoveAlongSurface(ref _poly, _position, value, areaMask);
        }
    }

    public bool isOnNavMesh => EnsureOnMesh();

    internal Vector3 SimulatedPosition => _position;

    /// <summary>The length of the rest of the path, or infinity while none is known.</summary>
    public float remainingDistance
    {
        get
        {
            if (_pending || !hasPath) return _pending ? float.PositiveInfinity : 0;
            var corners = _path.Corners;
            int k = Math.Min(_corner, corners.Length - 1);
            float total = Vector3.Distance(_position, corners[k]);
            for (int i = k + 1; i < corners.Length; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is off or not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavMesh.IsFinite(target))
        {
            Log.Warning($"{name}: destination {target} is not a point (NavMeshAgent.SetDestination)");
            return false;
        }
        if (!EnsureOnMesh()) return false;
        _destination = target;
        _pending = true;
        return true;
    }

    /// <summary>Plans a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        result.ClearCorners();
        if (!EnsureOnMesh()) return false;
        var system = World.Current.GetSystem<NavigationSystem>();
        system.Finder(_mesh!).FindPath(_position, target, areaMask, result);
        return result.status != NavMeshPathStatus.PathInvalid;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _pending = false;
        _corner = 0;
    }

    /// <summary>Puts the agent at the mesh point nearest <paramref name="position"/> with no path; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMesh.IsFinite(position))
        {
            Log.Warning($"{name}: warp target {position} is not a point (NavMeshAgent.Warp)");
            return false;
        }
        var system = World.Current.GetSystem<NavigationSystem>();
        var (mesh, poly) = system.Locate(position, areaMask, out var q);
        if (mesh is null) return false;
        (_mesh, _poly, _meshVersion, _position) = (mesh, poly, mesh.version, q);
        _velocity = Vector3.Zero;
        ResetPath();
        transform.position = q;
        return true;
    }

    /// <summary>Finds its polygon when it has none (or the mesh changed); gives whether it stands on the mesh.</summary>
    bool EnsureOnMesh()
    {
        if (IsDestroyed || !isActiveAndEnabled) return false;
        if (_mesh is not null && _poly >= 0 && _meshVersion == _mesh.version && World.Current.GetSystem<NavigationSystem>().Meshes.Contains(_mesh)) return true;
        var from = _mesh is not null && _poly >= 0 ? _position : transform.position;
        var (mesh, poly) = World.Current.GetSystem<NavigationSystem>().Locate(from, areaMask, out var q);
        (_mesh, _poly) = (mesh, poly);
        if (mesh is null) return false;
        _meshVersion = mesh.version;
        _position = q;
        return true;
    }

    /// <summary>Plans again when the rest of its path crosses the part of <paramref name="mesh"/> that was cut again.</summary>
    internal void MeshChanged(NavMeshData mesh)
    {
        if (_mesh != mesh || !hasPath || _pending) return;
        var corners = _path.Corners;
        var from = _position;
        for (int i = Math.Min(_corner, corners.Length - 1); i < corners.Length; i++)
        {
            if (mesh.CrossesLastChange(from, corners[i])) { _pending = true; return; }
            from = corners[i];
        }
    }

    /// <summary>Follows the object's switches: an agent switched on stands on the mesh, one switched off drops its path.</summary>
    internal void Refresh(NavigationSystem system)
    {
        bool active = isActiveAndEnabled;
        if (active != _wasActive)
        {
            _wasActive = active;
            _mesh = null;
            _poly = -1;
            _velocity = Vector3.Zero;
            if (!active) { ResetPath(); return; }
        }
        if (!active) return;
        if (!updatePosition && _mesh is null) _position = transform.position;
        if (!EnsureOnMesh()) return;
        if (updatePosition) SyncFromTransform(system);
        if (_mesh is null || !_pending) return;
        _pending = false;
        system.Finder(_mesh!).FindPath(_position, _destination, areaMask, _path);
        _corner = 1;
        if (_path.status == NavMeshPathStatus.PathInvalid) _path.ClearCorners();
    }

    /// <summary>
    /// Follows a script's move of the transform: a short one along the surface, a jump of more than a metre (a
    /// teleport) to the mesh point nearest the new place, planning again from there.
    /// </summary>
    void SyncFromTransform(NavigationSystem system)
    {
        var t = transform.position;
        float dx = t.X - _position.X, dz = t.Z - _position.Z;
        if (dx * dx + dz * dz + (t.Y - _position.Y) * (t.Y - _position.Y) < 1e-8f) return;
        if (dx * dx + dz * dz <= 1)
        {
            _position = _mesh!.MoveAlongSurface(ref _poly, _position, t, areaMask);
            return;
        }
        var (mesh, poly) = system.Locate(t, areaMask, out var q);
        (_mesh, _poly) = (mesh, poly);
        if (mesh is null) return;
        _meshVersion = mesh.version;
        _position = q;
        _velocity = Vector3.Zero;
        if (hasPath) _pending = true;
    }

    internal void Steer(NavigationSystem system, float dt)
    {
        _desired = Vector3.Zero;
        if (!_wasActive || _mesh is null) return;
        if (hasPath && !isStopped)
        {
            var corners = _path.Corners;
            // A corner this frame's step would pass counts as reached: a fast agent otherwise overshoots an inner
            // corner and walks back to it.
            float reach = MathF.Max(CornerReached, dt > 0 ? new Vector2(_velocity.X, _velocity.Z).Length() * dt : 0);
            while (_corner < corners.Length - 1 && HorizontalDistance(_position, corners[_corner]) <= reach) _corner++;
            _corner = Math.Min(_corner, corners.Length - 1);
            float left = remainingDistance - stoppingDistance;
            var to = corners[_corner] - _position;
            to.Y = 0;
            float length = to.Length();
            if (left > 1e-3f && length > 1e-5f)
            {
                float wanted = speed;
                wanted = MathF.Min(wanted, MathF.Sqrt(2 * MathF.Max(acceleration, 1e-3f) * left));
                if (dt > 0) wanted = MathF.Min(wanted, left / dt);
                _desired = to / length * wanted;
            }
        }
        var push = Vector3.Zero;
        foreach (var other in system.AgentsNear(_position))
        {
            if (other == this || !other._wasActive || other._mesh != _mesh) continue;
            var away = _position - other._position;
            away.Y = 0;
            float reach = radius + other.radius, d = away.Length();
            if (d >= reach || MathF.Abs(_position.Y - other._position.Y) > height) continue;
            var dir = d > 1e-4f ? away / d : new Vector3(MathF.Sign(InstanceId - other.InstanceId + 0.5f), 0, 0);
            // Stepping aside to the right as well as apart lets two agents walking at each other pass.
            var side = new Vector3(_desired.Z, 0, -_desired.X);
            if (side.LengthSquared() > 1e-6f) side = Vector3.Normalize(side) * 0.5f;
            push += (dir + side) * (1 - d / reach);
        }
        foreach (var obstacle in system.Obstacles)
        {
            if (obstacle.DestroyCompleted || obstacle.carving || !obstacle.Active || obstacle.gameObject == gameObject) continue;
            var box = obstacle.WorldBox;
            if (_position.Y > box.max.Y || _position.Y + height < box.min.Y) continue;
            // Kept clear of by the agent's radius from the box's nearest point.
            var nearest = Vector3.Clamp(_position, box.min, box.max);
            var away = _position - nearest;
            away.Y = 0;
            float d = away.Length();
            if (d >= radius) continue;
            var dir = d > 1e-4f ? away / d : Vector3.Normalize(new Vector3(_position.X - box.center.X, 0, _position.Z - box.center.Z) + new Vector3(1e-3f, 0, 0));
            var side = new Vector3(_desired.Z, 0, -_desired.X);
            if (side.LengthSquared() > 1e-6f) side = Vector3.Normalize(side);
            push += (dir + side) * (1 - d / radius) * 2;
        }
        if (push != Vector3.Zero) _desired += push * speed;
        var change = _desired - _velocity;
        float maxChange = MathF.Max(acceleration, 0) * dt;
        // Braking is not limited by the acceleration, so an agent never runs past its stop.
        if (_desired.LengthSquared() < _velocity.LengthSquared()) maxChange = float.MaxValue;
        _velocity = change.Length() <= maxChange ? _desired : _velocity + Vector3.Normalize(change) * maxChange;
        if (_velocity.LengthSquared() > speed * speed * 4) _velocity = Vector3.Normalize(_velocity) * speed * 2;
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    internal void Move(float dt)
    {
        if (!_wasActive || _mesh is null || _poly < 0) return;
        if (_velocity == Vector3.Zero) return;
        _position = _mesh.MoveAlongSurface(ref _poly, _position, _position + _velocity * dt, areaMask);
    }

    /// <summary>Pushes agents nearer than 0.6 of their radii's sum apart on the spot (half the shortfall each), along the surface.</summary>
    internal void Separate(NavigationSystem system)
    {
        if (!_wasActive || _mesh is null || _poly < 0) return;
        foreach (var other in system.AgentsNear(_position))
        {
            if (other == this || !other._wasActive || other._mesh != _mesh || other._poly < 0) continue;
            var away = _position - other._position;
            away.Y = 0;
            float reach = radius + other.radius, d = away.Length();
            if (d >= reach * 0.6f || d < 1e-5f) continue;
            var shift = away / d * (reach * 0.6f - d) * 0.5f;
            _position = _mesh.MoveAlongSurface(ref _poly, _position, _position + shift, areaMask);
        }
    }

    internal void Apply()
    {
        if (!_wasActive || _mesh is null) return;
        if (updatePosition) transform.position = _position;
        if (!updateRotation || !updatePosition) return;
        var flat = new Vector3(_velocity.X, 0, _velocity.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        var target = Rotations.LookRotation(Vector3.Normalize(flat));
        var current = transform.rotation;
        float angle = Rotations.Angle(current, target);
        float step = angularSpeed * World.Current.Time.deltaTime;
        transform.rotation = angle <= step || angle < 1e-3f ? target : Quaternion.Slerp(current, target, step / angle);
    }
}
