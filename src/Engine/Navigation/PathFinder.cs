using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Path and ray queries over one mesh's polygons: A* over the polygons (each entered at the middle of the shared
/// edge it is reached by), then a funnel pass that pulls the path tight through the shared edges. Its node arrays
/// are kept between queries, so a query allocates nothing once warm.
/// </summary>
internal sealed class PathFinder
{
    readonly NavMeshData _mesh;
    readonly float[] _cost;
    readonly int[] _parent, _stamp;
    readonly Vector3[] _entry;
    readonly bool[] _closed;
    readonly PriorityQueue<int, float> _open = new();
    readonly List<int> _corridor = new();
    readonly List<(Vector3 left, Vector3 right)> _portals = new();
    int _generation;

    public PathFinder(NavMeshData mesh)
    {
        _mesh = mesh;
        int n = mesh.polygonCount;
        _cost = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _entry = new Vector3[n];
        _closed = new bool[n];
        Version = mesh.version;
    }

    public int Version { get; }

    /// <summary>
    /// Finds a path: invalid when the start is off the mesh or the end lies on a part of the mesh the start cannot
    /// reach; partial (to the nearest reachable point) when the end is off the mesh; complete otherwise.
    /// </summary>
    public void FindPath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var extents = _mesh.QueryExtents;
        int from = _mesh.FindNearest(start, float.PositiveInfinity, areaMask, out var s, extents);
        if (from < 0) return;
        int to = _mesh.FindNearest(end, float.PositiveInfinity, areaMask, out var e, extents);
        var goal = to >= 0 ? e : end;
        int reached = Search(from, s, to, goal, areaMask, out int nearest);
        if (reached < 0)
        {
            if (to >= 0) return;
            reached = nearest;
            e = _mesh.Polys[nearest].ClosestPoint(end);
        }
        BuildCorridor(reached);
        Funnel(s, e, path);
        path.status = reached == to ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>A* from one polygon; gives the goal polygon if reached, and the visited polygon nearest the goal point.</summary>
    int Search(int from, Vector3 start, int to, Vector3 goal, int areaMask, out int nearest)
    {
        var polys = _mesh.Polys;
        var links = _mesh.Links;
        if (++_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
        _open.Clear();
        Visit(from, -1, start, 0);
        _open.Enqueue(from, Vector3.Distance(start, goal));
        nearest = from;
        float nearestD = Vector3.DistanceSquared(polys[from].ClosestPoint(goal), goal);
        while (_open.TryDequeue(out int p, out _))
        {
            if (_closed[p]) continue;
            _closed[p] = true;
            if (p == to) return p;
            if (to < 0)
            {
                float d = Vector3.DistanceSquared(polys[p].ClosestPoint(goal), goal);
                if (d < nearestD) { nearestD = d; nearest = p; }
            }
            ref var poly = ref polys[p];
            for (int k = poly.FirstLink; k < poly.FirstLink + poly.LinkCount; k++)
            {
                ref var link = ref links[k];
                int q = link.To;
                if (!NavMeshData.InMask(polys[q].Area, areaMask)) continue;
                var entry = q == to ? ClosestOnLink(link, goal) : (link.A + link.B) * 0.5f;
                float cost = _cost[p] + Vector3.Distance(_entry[p], entry);
                if (_stamp[q] == _generation && (_closed[q] || _cost[q] <= cost)) continue;
                Visit(q, p, entry, cost);
                _open.Enqueue(q, cost + Vector3.Distance(entry, goal));
            }
        }
        return -1;
    }

    static Vector3 ClosestOnLink(in NavLink link, Vector3 p) => NavPoly.ClosestOnSegment(p, link.A, link.B);

    void Visit(int p, int parent, Vector3 entry, float cost)
    {
        _stamp[p] = _generation;
        _closed[p] = false;
        _parent[p] = parent;
        _entry[p] = entry;
        _cost[p] = cost;
    }

    void BuildCorridor(int last)
    {
        _corridor.Clear();
        for (int p = last; p >= 0; p = _parent[p]) _corridor.Add(p);
        _corridor.Reverse();
    }

    /// <summary>The shared edge from polygon <paramref name="p"/> to <paramref name="q"/>, as left and right seen walking across it.</summary>
    (Vector3 left, Vector3 right) Portal(int p, int q)
    {
        ref var poly = ref _mesh.Polys[p];
        var links = _mesh.Links;
        for (int k = poly.FirstLink; k < poly.FirstLink + poly.LinkCount; k++)
        {
            if (links[k].To != q) continue;
            // The first link to q is the one A* walked through (all of p's links to q lie on one side, the entry is its middle).
            var link = links[k];
            if (_entry[q] is var entry && !OnSegment(entry, link.A, link.B)) continue;
            var dir = new Vector3(Heightfield.DirX[link.Side], 0, Heightfield.DirZ[link.Side]);
            var mid = (link.A + link.B) * 0.5f;
            return TriArea2(mid - dir, mid, link.A) < 0 ? (link.A, link.B) : (link.B, link.A);
        }
        throw new InvalidOperationException($"polygons {p} and {q} share no edge");
    }

    static bool OnSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(NavPoly.ClosestOnSegment(p, a, b), p) < 1e-6f;

    /// <summary>Twice the signed area of the triangle in the ground plane (x, z).</summary>
    internal static float TriArea2(Vector3 a, Vector3 b, Vector3 c) => (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-8f;

    void Funnel(Vector3 start, Vector3 end, NavMeshPath path)
    {
        _portals.Clear();
        _portals.Add((start, start));
        for (int i = 1; i < _corridor.Count; i++) _portals.Add(Portal(_corridor[i - 1], _corridor[i]));
        _portals.Add((end, end));

        path.Add(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < _portals.Count; i++)
        {
            var (l, r) = _portals[i];
            if (TriArea2(apex, right, r) <= 0)
            {
                if (Same(apex, right) || TriArea2(apex, left, r) > 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    path.Add(left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, l) >= 0)
            {
                if (Same(apex, left) || TriArea2(apex, right, l) < 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.Add(right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.Add(end);
    }

    /// <summary>
    /// Walks the mesh surface from <paramref name="start"/> towards <paramref name="end"/> in the ground plane; a hit
    /// is the first mesh edge in the way, with the edge's normal pointing back along the way in.
    /// </summary>
    public bool Raycast(Vector3 start, Vector3 end, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        int p = _mesh.FindNearest(start, float.PositiveInfinity, areaMask, out var s, _mesh.QueryExtents);
        if (p < 0)
        {
            hit.position = start;
            hit.hit = true;
            return true;
        }
        var polys = _mesh.Polys;
        var links = _mesh.Links;
        float dx = end.X - s.X, dz = end.Z - s.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        for (int guard = 0; guard < polys.Length + 1; guard++)
        {
            ref var poly = ref polys[p];
            float tExit = ExitParameter(poly, s, dx, dz, out int side);
            if (tExit >= 1)
            {
                hit.position = poly.Lift(end.X, end.Z);
                hit.distance = length;
                hit.mask = 1 << poly.Area;
                return false;
            }
            var exit = poly.Lift(s.X + dx * tExit, s.Z + dz * tExit);
            int next = _mesh.NextAcross(poly, exit.X, exit.Z, dx, dz, areaMask);
            if (next < 0)
            {
                hit.hit = true;
                hit.position = exit;
                hit.distance = length * tExit;
                hit.normal = -new Vector3(Heightfield.DirX[side], 0, Heightfield.DirZ[side]);
                hit.mask = 1 << poly.Area;
                return true;
            }
            p = next;
        }
        return false;
    }

    /// <summary>Where along s + t·(dx, dz) the line leaves the polygon's rectangle, and through which side.</summary>
    static float ExitParameter(in NavPoly poly, Vector3 s, float dx, float dz, out int side)
    {
        float t = float.PositiveInfinity;
        side = -1;
        if (dx > 1e-9f) { t = (poly.MaxX - s.X) / dx; side = 0; }
        else if (dx < -1e-9f) { t = (poly.MinX - s.X) / dx; side = 2; }
        if (dz > 1e-9f) { float tz = (poly.MaxZ - s.Z) / dz; if (tz < t) { t = tz; side = 1; } }
        else if (dz < -1e-9f) { float tz = (poly.MinZ - s.Z) / dz; if (tz < t) { t = tz; side = 3; } }
        return MathF.Max(t, 0);
    }
}
