using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Navigation;

namespace Bench;

/// <summary>
/// Navigation on a 200 x 200 m map with 80 walls: 1,000 path queries over the mesh against a grid A* (0.5 m cells,
/// eight neighbours) over the same map; a run-time build of ten rooms joined by corridors, and one of the whole map at
/// the default 0.1 m cells (4 million cells, the size of the demo map's build, run on a worker); one frame of 200 walking
/// agents (allocations counted: a warm frame allocates nothing); a frame in which a carving crate moved.
/// Run: dotnet run -c Release --project bench -- --filter '*NavigationBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    const float Half = 100;
    EngineLoop _loop = null!;
    readonly NavMeshPath _path = new();
    (Vector3 from, Vector3 to)[] _queries = [];
    List<NavMeshBuildSource> _rooms = [];
    List<NavMeshBuildSource> _map = [];
    GridAStar _grid = null!;
    NavMeshAgent[] _agents = [];
    Vector3[] _walls = [];
    NavMeshObstacle _crate = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = Path.Combine(Path.GetTempPath(), "navigation-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(root);
        var random = new System.Random(11);
        var sources = new List<NavMeshBuildSource> { NavMeshBuildSource.Box(new Vector3(0, -0.1f, 0), new Vector3(2 * Half, 0.2f, 2 * Half), Quaternion.Identity) };
        _walls = new Vector3[80];
        for (int i = 0; i < _walls.Length; i++)
        {
            // Walls 1 m thick and 6 to 20 m long, across x or across z.
            bool alongX = (i & 1) == 0;
            float length = 6 + (float)random.NextDouble() * 14;
            var centre = new Vector3((float)(random.NextDouble() * 180 - 90), 1.5f, (float)(random.NextDouble() * 180 - 90));
            var size = alongX ? new Vector3(length, 3, 1) : new Vector3(1, 3, length);
            sources.Add(NavMeshBuildSource.Box(centre, size, Quaternion.Identity));
            _walls[i] = centre;
            _walls[i].Y = alongX ? length : -length;
        }
        _map = sources;
        var settings = new NavMeshBuildSettings { cellSize = 0.25f };
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(settings, sources));
        _grid = new GridAStar(2 * Half, 0.5f, _walls, settings.agentRadius);

        _queries = new (Vector3, Vector3)[1000];
        for (int i = 0; i < _queries.Length; i++) _queries[i] = (OpenPoint(random), OpenPoint(random));

        _rooms = new List<NavMeshBuildSource>();
        for (int i = 0; i < 10; i++)
        {
            var c = new Vector3(i * 14, 0, (i % 3) * 12);
            _rooms.Add(NavMeshBuildSource.Box(c - new Vector3(0, 0.1f, 0), new Vector3(8, 0.2f, 8), Quaternion.Identity));
            if (i == 0) continue;
            var a = new Vector3((i - 1) * 14, 0, ((i - 1) % 3) * 12);
            _rooms.Add(NavMeshBuildSource.Box(new Vector3((a.X + c.X + 1) / 2, -0.1f, a.Z), new Vector3(c.X + 1 - a.X, 0.2f, 2), Quaternion.Identity));
            if (a.Z != c.Z) _rooms.Add(NavMeshBuildSource.Box(new Vector3(c.X, -0.1f, (a.Z + c.Z) / 2), new Vector3(2, 0.2f, MathF.Abs(c.Z - a.Z)), Quaternion.Identity));
        }

        _agents = new NavMeshAgent[200];
        for (int i = 0; i < _agents.Length; i++)
        {
            var go = new GameObject("agent " + i);
            go.transform.position = OpenPoint(random);
            _agents[i] = go.AddComponent<NavMeshAgent>();
            _agents[i].SetDestination(OpenPoint(random));
        }
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(1, 0.5f, 0);
        _crate = crate.AddComponent<NavMeshObstacle>();
        _crate.carving = true;
        for (int i = 0; i < 10; i++) _loop.Step(1f / 60f);
    }

    Vector3 OpenPoint(System.Random random)
    {
        while (true)
        {
            var p = new Vector3((float)(random.NextDouble() * 190 - 95), 0, (float)(random.NextDouble() * 190 - 95));
            if (NavMesh.SamplePosition(p, out var hit, 0.01f, NavMesh.AllAreas) && _grid.IsOpen(p)) return hit.position;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public int GridAStarPaths()
    {
        int found = 0;
        foreach (var (from, to) in _queries)
            if (_grid.FindPath(from, to)) found++;
        return found;
    }

    [Benchmark]
    public int NavMeshPaths()
    {
        int found = 0;
        foreach (var (from, to) in _queries)
            if (NavMesh.CalculatePath(from, to, NavMesh.AllAreas, _path)) found++;
        return found;
    }

    [Benchmark]
    public int BuildTenRooms() => NavMeshBuilder.Build(new NavMeshBuildSettings(), _rooms).polygonCount;

    [Benchmark]
    public int BuildTheWholeMapFine() => NavMeshBuilder.Build(new NavMeshBuildSettings(), _map).polygonCount;

    /// <summary>A carving crate moved 1 m: the big map is cut again and the 200 agents plan again, in one frame.</summary>
    [Benchmark]
    public void CarveFrameOnTheBigMap()
    {
        _crate.transform.position = new Vector3(_crate.transform.position.X > 0 ? -1 : 1, 0.5f, 0);
        _loop.Step(1f / 60f);
    }

    [Benchmark]
    public void StepTwoHundredAgents()
    {
        // Agents that arrived get a new destination so the frame always has walkers.
        for (int i = 0; i < _agents.Length; i++)
            if (_agents[i].remainingDistance < 0.5f && !_agents[i].pathPending) _agents[i].SetDestination(_queries[i].to);
        _loop.Step(1f / 60f);
    }

    /// <summary>A* on a square grid of open and blocked cells, eight neighbours, octile distance.</summary>
    sealed class GridAStar
    {
        readonly int _n;
        readonly float _cell, _origin;
        readonly bool[] _open;
        readonly float[] _cost;
        readonly int[] _stamp;
        readonly PriorityQueue<int, float> _queue = new();
        int _generation;

        public GridAStar(float size, float cell, Vector3[] walls, float radius)
        {
            _cell = cell;
            _n = (int)(size / cell);
            _origin = -size / 2;
            _open = new bool[_n * _n];
            _cost = new float[_n * _n];
            _stamp = new int[_n * _n];
            for (int z = 0; z < _n; z++)
                for (int x = 0; x < _n; x++)
                {
                    float px = _origin + (x + 0.5f) * cell, pz = _origin + (z + 0.5f) * cell;
                    bool open = MathF.Abs(px) < size / 2 - radius && MathF.Abs(pz) < size / 2 - radius;
                    foreach (var w in walls)
                    {
                        float hx = (w.Y > 0 ? w.Y : 1) / 2 + radius, hz = (w.Y > 0 ? 1 : -w.Y) / 2 + radius;
                        if (MathF.Abs(px - w.X) < hx && MathF.Abs(pz - w.Z) < hz) { open = false; break; }
                    }
                    _open[z * _n + x] = open;
                }
        }

        int Index(Vector3 p) => Math.Clamp((int)((p.Z - _origin) / _cell), 0, _n - 1) * _n + Math.Clamp((int)((p.X - _origin) / _cell), 0, _n - 1);

        public bool IsOpen(Vector3 p) => _open[Index(p)];

        public bool FindPath(Vector3 from, Vector3 to)
        {
            int start = Index(from), goal = Index(to);
            int gx = goal % _n, gz = goal / _n;
            _generation++;
            _queue.Clear();
            _stamp[start] = _generation;
            _cost[start] = 0;
            _queue.Enqueue(start, 0);
            while (_queue.TryDequeue(out int c, out float priority))
            {
                if (c == goal) return true;
                int cx = c % _n, cz = c / _n;
                float g = _cost[c];
                if (priority - Octile(cx, cz, gx, gz) > g + 1e-4f) continue;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        int nx = cx + dx, nz = cz + dz;
                        if (nx < 0 || nz < 0 || nx >= _n || nz >= _n) continue;
                        int ni = nz * _n + nx;
                        if (!_open[ni] || (dx != 0 && dz != 0 && (!_open[cz * _n + nx] || !_open[nz * _n + cx]))) continue;
                        float cost = g + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                        if (_stamp[ni] == _generation && _cost[ni] <= cost) continue;
                        _stamp[ni] = _generation;
                        _cost[ni] = cost;
                        _queue.Enqueue(ni, cost + Octile(nx, nz, gx, gz));
                    }
            }
            return false;
        }

        static float Octile(int ax, int az, int bx, int bz)
        {
            int dx = Math.Abs(ax - bx), dz = Math.Abs(az - bz);
            return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
        }
    }
}
