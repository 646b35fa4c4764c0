using System.Numerics;
using Engine.Graphics;

namespace Engine.Navigation;

/// <summary>
/// The navigation of one world: its meshes, agents and obstacles. After the scripts' updates each frame it cuts the
/// meshes again when the carving obstacles changed (and sends the agents whose paths cross a cut to plan again), plans the
/// paths asked for, then steers and moves every agent, and last updates the debug drawing when it is switched on.
/// </summary>
public sealed class NavigationSystem : IDisposable
{
    readonly List<NavMeshData> _meshes = new();
    readonly List<PathFinder> _finders = new();
    readonly List<NavMeshAgent> _agents = new();
    readonly List<NavMeshObstacle> _obstacles = new();
    readonly List<Bounds> _carves = new();
    NavMeshDebugDraw? _debug;

    public NavigationSystem() => World.Current.Hooks.AfterUpdate.Add(Update);

    internal bool DrawDebug { get; set; }

    internal List<NavMeshData> Meshes => _meshes;
    internal List<NavMeshAgent> Agents => _agents;

    internal NavMeshDataInstance Add(NavMeshData data)
    {
        if (!_meshes.Contains(data))
        {
            if (_carves.Count > 0) data.Carve(_carves);
            _meshes.Add(data);
            _finders.Add(new PathFinder(data));
        }
        return new NavMeshDataInstance(this, data);
    }

    internal void Remove(NavMeshData data)
    {
        int i = _meshes.IndexOf(data);
        if (i < 0) return;
        _meshes.RemoveAt(i);
        _finders.RemoveAt(i);
    }

    internal void RemoveAll()
    {
        _meshes.Clear();
        _finders.Clear();
    }

    internal void AddAgent(NavMeshAgent agent) => _agents.Add(agent);
    internal void AddObstacle(NavMeshObstacle obstacle) => _obstacles.Add(obstacle);

    /// <summary>The path finder of a mesh, made again when the mesh's polygons changed.</summary>
    internal PathFinder Finder(NavMeshData mesh)
    {
        int i = _meshes.IndexOf(mesh);
        if (i < 0) return new PathFinder(mesh);
        if (_finders[i].Version != mesh.version) _finders[i] = new PathFinder(mesh);
        return _finders[i];
    }

    /// <summary>The mesh and polygon nearest to a point within the meshes' own search box, or (null, -1).</summary>
    internal (NavMeshData? mesh, int poly) Locate(Vector3 p, int areaMask, out Vector3 nearest)
    {
        nearest = p;
        NavMeshData? bestMesh = null;
        int bestPoly = -1;
        float bestD = float.MaxValue;
        if (!NavMesh.IsFinite(p)) return (null, -1);
        foreach (var mesh in _meshes)
        {
            int poly = mesh.FindNearest(p, float.PositiveInfinity, areaMask, out var q, mesh.QueryExtents);
            if (poly < 0) continue;
            float d = Vector3.DistanceSquared(p, q);
            if (d >= bestD) continue;
            (bestD, bestMesh, bestPoly, nearest) = (d, mesh, poly, q);
        }
        return (bestMesh, bestPoly);
    }

    internal void CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        if (!NavMesh.IsFinite(start) || !NavMesh.IsFinite(end)) return;
        var (mesh, _) = Locate(start, areaMask, out _);
        if (mesh is null) return;
        Finder(mesh).FindPath(start, end, areaMask, path);
    }

    internal NavMeshHit Sample(Vector3 p, float maxDistance, int areaMask)
    {
        var best = new NavMeshHit { position = new Vector3(float.PositiveInfinity), distance = float.PositiveInfinity };
        if (!NavMesh.IsFinite(p) || float.IsNaN(maxDistance) || maxDistance < 0) return best;
        foreach (var mesh in _meshes)
        {
            int poly = mesh.FindNearest(p, MathF.Min(maxDistance, best.distance), areaMask, out var q);
            if (poly < 0) continue;
            float d = Vector3.Distance(p, q);
            if (best.hit && d >= best.distance) continue;
            var polygon = mesh.Polys[poly];
            best = new NavMeshHit { hit = true, position = q, distance = d, normal = polygon.Normal, mask = 1 << polygon.Area };
        }
        return best;
    }

    internal bool Raycast(Vector3 start, Vector3 end, int areaMask, out NavMeshHit hit)
    {
        hit = new NavMeshHit { position = start, hit = true };
        if (!NavMesh.IsFinite(start) || !NavMesh.IsFinite(end)) return true;
        var (mesh, _) = Locate(start, areaMask, out _);
        if (mesh is null) return true;
        return Finder(mesh).Raycast(start, end, areaMask, out hit);
    }

    void Update()
    {
        float dt = World.Current.Time.deltaTime;
        Carve();
        _agents.RemoveAll(static a => a.DestroyCompleted);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Refresh(this);
        IndexAgents(dt);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Steer(this, dt);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Move(dt);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Separate(this);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Apply();
        if (DrawDebug || _debug is not null) (_debug ??= new NavMeshDebugDraw()).Update(this, DrawDebug);
    }

    /// <summary>
    /// Cuts the meshes again when an obstacle started or stopped carving, or a carving one moved or grew by more
    /// than its threshold since its last cut.
    /// </summary>
    void Carve()
    {
        _obstacles.RemoveAll(static o => o.DestroyCompleted && o.CarvedBox is null);
        bool changed = false;
        foreach (var o in _obstacles)
        {
            bool carves = !o.DestroyCompleted && o.Carves;
            if (!carves) { changed |= o.CarvedBox is not null; o.CarvedBox = null; continue; }
            var box = o.WorldBox;
            if (o.CarvedBox is { } last && Vector3.Distance(last.center, box.center) <= o.carvingMoveThreshold
                && Vector3.Distance(last.extents, box.extents) <= o.carvingMoveThreshold) continue;
            o.CarvedBox = box;
            changed = true;
        }
        if (!changed) return;
        _carves.Clear();
        foreach (var o in _obstacles)
            if (o.CarvedBox is { } box) _carves.Add(box);
        _obstacles.RemoveAll(static o => o.DestroyCompleted);
        foreach (var mesh in _meshes)
        {
            int before = mesh.version;
            mesh.Carve(_carves);
            if (mesh.version == before) continue;
            foreach (var agent in _agents) agent.MeshChanged(mesh);
        }
    }

    /// <summary>Agents and plain obstacles near a point, for the agents' separation.</summary>
    internal List<NavMeshObstacle> Obstacles => _obstacles;

    long[] _keys = [];
    int[] _order = [];
    int _indexed;
    float _cell = 1;
    readonly List<NavMeshAgent> _near = new();

    /// <summary>Sorts the agents by a grid cell of their position (cells as wide as two of the largest radii plus a frame's walk).</summary>
    void IndexAgents(float dt)
    {
        int n = _agents.Count;
        if (_keys.Length < n) { _keys = new long[n * 2]; _order = new int[n * 2]; _near.Capacity = n * 2; }
        float reach = 0;
        for (int i = 0; i < n; i++) reach = MathF.Max(reach, 2 * _agents[i].radius + 2 * _agents[i].speed * dt);
        _cell = MathF.Max(reach, 0.25f);
        for (int i = 0; i < n; i++)
        {
            var p = _agents[i].SimulatedPosition;
            _keys[i] = Key((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Z / _cell));
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        _indexed = n;
    }

    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The agents in the cells around <paramref name="p"/> (a shared list, valid until the next call).</summary>
    internal List<NavMeshAgent> AgentsNear(Vector3 p)
    {
        _near.Clear();
        int cx = (int)MathF.Floor(p.X / _cell), cz = (int)MathF.Floor(p.Z / _cell);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                long key = Key(cx + dx, cz + dz);
                int i = Array.BinarySearch(_keys, 0, _indexed, key);
                if (i < 0) continue;
                while (i > 0 && _keys[i - 1] == key) i--;
                for (; i < _indexed && _keys[i] == key; i++) _near.Add(_agents[_order[i]]);
            }
        return _near;
    }

    public void Dispose() => _debug = null;
}
