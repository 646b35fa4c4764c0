using System.Numerics;
using Engine.Graphics;

namespace Engine.Navigation;

/// <summary>
/// A built navigation mesh: the sampled ground it came from and the convex polygons made from it. The ground is
/// eroded by the agent's radius (the mesh keeps that far from walls and edges, square at corners) and cut by the
/// boxes of carving obstacles; <see cref="Carve"/> makes the polygons again when those boxes change.
/// </summary>
public sealed class NavMeshData
{
    const int MaxPolySide = 128;
    const int BucketCells = 32;

    readonly Heightfield _field;
    bool[] _keep = [];
    int[] _level = [];
    int[] _spanPoly = [];
    readonly Queue<int> _queue = new();
    readonly List<int> _row = new(), _polySpans = new();
    readonly List<NavPoly> _polyList = new();
    readonly List<NavLink> _linkList = new();
    List<int>[] _buckets = [];
    int _bucketsX, _bucketsZ;

    internal NavMeshData(Heightfield field)
    {
        _field = field;
        Rebuild([]);
    }

    public NavMeshBuildSettings settings => _field.Settings;

    internal Heightfield Field => _field;

    /// <summary>Grows each time the polygons are made again, so paths over the old ones are known to be stale.</summary>
    public int version { get; private set; }

    public int polygonCount => Polys.Length;

    internal NavPoly[] Polys { get; private set; } = [];
    internal NavLink[] Links { get; private set; } = [];

    /// <summary>The world box of the polygons.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>How far apart a query may look for the mesh around a path's end points.</summary>
    internal Vector3 QueryExtents => new(MathF.Max(2 * settings.agentRadius, 0.5f), settings.agentHeight, MathF.Max(2 * settings.agentRadius, 0.5f));

    /// <summary>Cuts the ground under <paramref name="boxes"/> (world boxes) out of the mesh and makes the polygons again.</summary>
    internal void Carve(IReadOnlyList<Bounds> boxes) => Rebuild(boxes);

    void Rebuild(IReadOnlyList<Bounds> carves)
    {
        var f = _field;
        int n = f.SpanCount;
        if (_keep.Length != n) { _keep = new bool[n]; _level = new int[n]; _spanPoly = new int[n]; }
        for (int i = 0; i < n; i++)
        {
            _keep[i] = true;
            ref var s = ref f.Spans[i];
            if (carves.Count == 0) continue;
            float x = f.CellCentreX(s.Cell % f.Width), z = f.CellCentreZ(s.Cell / f.Width);
            foreach (var box in carves)
            {
                if (x < box.min.X || x > box.max.X || z < box.min.Z || z > box.max.Z) continue;
                if (s.Y > box.max.Y + settings.agentClimb || s.Y + settings.agentHeight < box.min.Y) continue;
                _keep[i] = false;
                break;
            }
        }
        Erode();
        MakePolygons();
        version++;
    }

    int Step(int span, int dir) => span < 0 ? -1 : _field.Neighbour(span, dir) is var t && t >= 0 && _keep[t] ? t : -1;

    /// <summary>Drops the ground nearer than the radius to a missing neighbour, measured square (along x and z apart).</summary>
    void Erode()
    {
        int n = _field.SpanCount;
        int cells = (int)MathF.Ceiling(settings.agentRadius / settings.cellSize - 1e-3f);
        if (cells <= 0) return;
        _queue.Clear();
        for (int i = 0; i < n; i++)
        {
            _level[i] = int.MaxValue;
            if (!_keep[i]) continue;
            bool border = false;
            for (int d = 0; d < 4 && !border; d++)
            {
                int a = Step(i, d);
                if (a < 0 || Step(a, (d + 1) & 3) < 0) border = true;
            }
            if (border) { _level[i] = 0; _queue.Enqueue(i); }
        }
        while (_queue.Count > 0)
        {
            int s = _queue.Dequeue();
            int next = _level[s] + 1;
            if (next >= cells) continue;
            for (int d = 0; d < 4; d++)
            {
                int a = Step(s, d);
                if (a < 0) continue;
                if (_level[a] > next) { _level[a] = next; _queue.Enqueue(a); }
                int diag = Step(a, (d + 1) & 3);
                if (diag >= 0 && _level[diag] > next) { _level[diag] = next; _queue.Enqueue(diag); }
            }
        }
        for (int i = 0; i < n; i++)
            if (_keep[i] && _level[i] < cells) _keep[i] = false;
    }

    void MakePolygons()
    {
        var f = _field;
        _polyList.Clear();
        _linkList.Clear();
        _polySpans.Clear();
        var firstSpan = new List<(int start, int width, int rows)>();
        Array.Fill(_spanPoly, -1);
        for (int cell = 0; cell < f.Width * f.Depth; cell++)
            for (int s = f.CellStart[cell]; s < f.CellStart[cell + 1]; s++)
            {
                if (!_keep[s] || _spanPoly[s] >= 0) continue;
                int index = _polyList.Count;
                var seed = f.Spans[s];
                var poly = new NavPoly
                {
                    RefX = f.CellCentreX(cell % f.Width), RefZ = f.CellCentreZ(cell / f.Width), RefY = seed.Y,
                    GradX = seed.GradX, GradZ = seed.GradZ, Area = seed.Area,
                };
                int start = _polySpans.Count;
                _row.Clear();
                for (int t = s; t >= 0 && _row.Count < MaxPolySide && Fits(t, poly); t = Step(t, 0))
                {
                    _row.Add(t);
                    _spanPoly[t] = index;
                }
                _polySpans.AddRange(_row);
                int width = _row.Count, rows = 1;
                while (rows < MaxPolySide)
                {
                    bool fits = true;
                    int previous = -1;
                    for (int k = 0; k < width && fits; k++)
                    {
                        int up = Step(_polySpans[start + (rows - 1) * width + k], 1);
                        fits = up >= 0 && Fits(up, poly) && (k == 0 || Step(previous, 0) == up);
                        previous = up;
                    }
                    if (!fits) break;
                    for (int k = 0; k < width; k++)
                    {
                        int up = Step(_polySpans[start + (rows - 1) * width + k], 1);
                        _polySpans.Add(up);
                        _spanPoly[up] = index;
                    }
                    rows++;
                }
                int cx = cell % f.Width, cz = cell / f.Width;
                poly.MinX = f.OriginX + cx * f.CellSize;
                poly.MaxX = f.OriginX + (cx + width) * f.CellSize;
                poly.MinZ = f.OriginZ + cz * f.CellSize;
                poly.MaxZ = f.OriginZ + (cz + rows) * f.CellSize;
                poly.MinY = float.MaxValue;
                poly.MaxY = float.MinValue;
                for (int i = 0; i < 4; i++)
                {
                    float y = poly.Corner(i).Y;
                    poly.MinY = MathF.Min(poly.MinY, y);
                    poly.MaxY = MathF.Max(poly.MaxY, y);
                }
                _polyList.Add(poly);
                firstSpan.Add((start, width, rows));
            }

        var polys = _polyList.ToArray();
        for (int p = 0; p < polys.Length; p++)
        {
            polys[p].FirstLink = _linkList.Count;
            var (start, width, rows) = firstSpan[p];
            AddSideLinks(ref polys[p], p, 0, rows, k => _polySpans[start + k * width + width - 1]);
            AddSideLinks(ref polys[p], p, 1, width, k => _polySpans[start + (rows - 1) * width + k]);
            AddSideLinks(ref polys[p], p, 2, rows, k => _polySpans[start + k * width]);
            AddSideLinks(ref polys[p], p, 3, width, k => _polySpans[start + k]);
            polys[p].LinkCount = _linkList.Count - polys[p].FirstLink;
        }
        Polys = polys;
        Links = _linkList.ToArray();
        MakeBuckets();
    }

    bool Fits(int span, in NavPoly poly)
    {
        if (_spanPoly[span] >= 0) return false;
        var f = _field;
        ref var s = ref f.Spans[span];
        if (s.Area != poly.Area || MathF.Abs(s.GradX - poly.GradX) > 1e-3f || MathF.Abs(s.GradZ - poly.GradZ) > 1e-3f) return false;
        float x = f.CellCentreX(s.Cell % f.Width), z = f.CellCentreZ(s.Cell / f.Width);
        return MathF.Abs(poly.HeightAt(x, z) - s.Y) < 0.01f;
    }

    /// <summary>Links one side of a polygon: runs of boundary cells whose neighbours across belong to one other polygon.</summary>
    void AddSideLinks(ref NavPoly poly, int self, int dir, int count, Func<int, int> boundarySpan)
    {
        int runStart = 0, runTo = -1;
        for (int k = 0; k <= count; k++)
        {
            int to = -1;
            if (k < count)
            {
                int across = Step(boundarySpan(k), dir);
                to = across >= 0 ? _spanPoly[across] : -1;
                if (to == self) to = -1;
            }
            if (to == runTo && k < count) continue;
            if (runTo >= 0) _linkList.Add(SideLink(poly, dir, runStart, k, runTo));
            runStart = k;
            runTo = to;
        }
    }

    NavLink SideLink(in NavPoly poly, int dir, int from, int to, int other)
    {
        float cs = _field.CellSize;
        Vector3 a, b;
        switch (dir)
        {
            case 0: a = poly.Lift(poly.MaxX, poly.MinZ + from * cs); b = poly.Lift(poly.MaxX, poly.MinZ + to * cs); break;
            case 2: a = poly.Lift(poly.MinX, poly.MinZ + from * cs); b = poly.Lift(poly.MinX, poly.MinZ + to * cs); break;
            case 1: a = poly.Lift(poly.MinX + from * cs, poly.MaxZ); b = poly.Lift(poly.MinX + to * cs, poly.MaxZ); break;
            default: a = poly.Lift(poly.MinX + from * cs, poly.MinZ); b = poly.Lift(poly.MinX + to * cs, poly.MinZ); break;
        }
        return new NavLink { To = other, A = a, B = b, Side = (byte)dir };
    }

    void MakeBuckets()
    {
        var f = _field;
        _bucketsX = Math.Max(1, (f.Width + BucketCells - 1) / BucketCells);
        _bucketsZ = Math.Max(1, (f.Depth + BucketCells - 1) / BucketCells);
        _buckets = new List<int>[_bucketsX * _bucketsZ];
        for (int i = 0; i < _buckets.Length; i++) _buckets[i] = new List<int>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int p = 0; p < Polys.Length; p++)
        {
            ref var poly = ref Polys[p];
            Bucket(poly.MinX, poly.MinZ, out int bx0, out int bz0);
            Bucket(poly.MaxX - 1e-4f, poly.MaxZ - 1e-4f, out int bx1, out int bz1);
            for (int bz = bz0; bz <= bz1; bz++)
                for (int bx = bx0; bx <= bx1; bx++) _buckets[bz * _bucketsX + bx].Add(p);
            min = Vector3.Min(min, new Vector3(poly.MinX, poly.MinY, poly.MinZ));
            max = Vector3.Max(max, new Vector3(poly.MaxX, poly.MaxY, poly.MaxZ));
        }
        bounds = Polys.Length > 0 ? Bounds.FromMinMax(min, max) : default;
    }

    void Bucket(float x, float z, out int bx, out int bz)
    {
        float size = BucketCells * _field.CellSize;
        bx = Math.Clamp((int)MathF.Floor((x - _field.OriginX) / size), 0, _bucketsX - 1);
        bz = Math.Clamp((int)MathF.Floor((z - _field.OriginZ) / size), 0, _bucketsZ - 1);
    }

    internal static bool InMask(int area, int areaMask) => (areaMask & (1 << area)) != 0;

    /// <summary>
    /// The polygon (of the mask's areas) nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, or -1;
    /// <paramref name="extents"/>, when given, limits the search to a box around the point instead.
    /// </summary>
    internal int FindNearest(Vector3 p, float maxDistance, int areaMask, out Vector3 nearest, Vector3? extents = null)
    {
        nearest = p;
        int best = -1;
        float bestD = maxDistance * maxDistance;
        if (float.IsPositiveInfinity(maxDistance) && extents is null)
        {
            for (int i = 0; i < Polys.Length; i++) Consider(i, p, areaMask, ref best, ref bestD, ref nearest, null);
            return best;
        }
        var reach = extents ?? new Vector3(maxDistance);
        if (extents is not null) bestD = float.MaxValue;
        Bucket(p.X - reach.X, p.Z - reach.Z, out int bx0, out int bz0);
        Bucket(p.X + reach.X, p.Z + reach.Z, out int bx1, out int bz1);
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++)
            {
                var list = _buckets[bz * _bucketsX + bx];
                for (int k = 0; k < list.Count; k++) Consider(list[k], p, areaMask, ref best, ref bestD, ref nearest, extents);
            }
        return best;
    }

    void Consider(int i, Vector3 p, int areaMask, ref int best, ref float bestD, ref Vector3 nearest, Vector3? extents)
    {
        ref var poly = ref Polys[i];
        if (!InMask(poly.Area, areaMask) || poly.BoxDistanceSquared(p) > bestD) return;
        var q = poly.ClosestPoint(p);
        if (extents is { } e && (MathF.Abs(q.X - p.X) > e.X || MathF.Abs(q.Y - p.Y) > e.Y || MathF.Abs(q.Z - p.Z) > e.Z)) return;
        float d = Vector3.DistanceSquared(p, q);
        if (d > bestD || (d == bestD && best >= 0)) return;
        bestD = d;
        best = i;
        nearest = q;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> (on polygon <paramref name="poly"/>) towards <paramref name="to"/> across
    /// shared edges; at an edge with nothing beyond the move slides along it. Gives the end point on the surface.
    /// </summary>
    internal Vector3 MoveAlongSurface(ref int poly, Vector3 from, Vector3 to, int areaMask)
    {
        if ((uint)poly >= (uint)Polys.Length || !float.IsFinite(to.X) || !float.IsFinite(to.Z)) return from;
        float x = from.X, z = from.Z;
        for (int guard = 0; guard < 64; guard++)
        {
            ref var p = ref Polys[poly];
            if (p.ContainsXZ(to.X, to.Z, 0)) return p.Lift(to.X, to.Z);
            float dx = to.X - x, dz = to.Z - z;
            float t = 1;
            if (dx > 0 && to.X > p.MaxX) t = (p.MaxX - x) / dx;
            else if (dx < 0 && to.X < p.MinX) t = (p.MinX - x) / dx;
            if (dz > 0 && to.Z > p.MaxZ) t = MathF.Min(t, (p.MaxZ - z) / dz);
            else if (dz < 0 && to.Z < p.MinZ) t = MathF.Min(t, (p.MinZ - z) / dz);
            t = Math.Clamp(t, 0, 1);
            float ex = Math.Clamp(x + dx * t, p.MinX, p.MaxX), ez = Math.Clamp(z + dz * t, p.MinZ, p.MaxZ);
            int next = NextAcross(p, ex, ez, dx, dz, areaMask);
            if (next < 0)
            {
                // Nothing beyond this edge: keep the part of the move along it.
                float cx = Math.Clamp(to.X, p.MinX, p.MaxX), cz = Math.Clamp(to.Z, p.MinZ, p.MaxZ);
                return p.Lift(cx, cz);
            }
            x = ex;
            z = ez;
            poly = next;
        }
        return Polys[poly].Lift(Math.Clamp(x, Polys[poly].MinX, Polys[poly].MaxX), Math.Clamp(z, Polys[poly].MinZ, Polys[poly].MaxZ));
    }

    /// <summary>
    /// The neighbour that a move leaving polygon <paramref name="p"/> at (x, z) going (dx, dz) enters: through a side
    /// the move crosses outwards, preferring an edge the point lies inside over one it only touches at an end (a corner).
    /// </summary>
    int NextAcross(in NavPoly p, float x, float z, float dx, float dz, int areaMask)
    {
        const float eps = 1e-4f;
        int touching = -1;
        for (int k = p.FirstLink; k < p.FirstLink + p.LinkCount; k++)
        {
            ref var link = ref Links[k];
            bool outward = link.Side switch
            {
                0 => dx > 0 && x >= p.MaxX - eps,
                1 => dz > 0 && z >= p.MaxZ - eps,
                2 => dx < 0 && x <= p.MinX + eps,
                _ => dz < 0 && z <= p.MinZ + eps,
            };
            if (!outward || !InMask(Polys[link.To].Area, areaMask)) continue;
            bool alongX = link.Side is 1 or 3;
            float c = alongX ? x : z;
            float lo = alongX ? MathF.Min(link.A.X, link.B.X) : MathF.Min(link.A.Z, link.B.Z);
            float hi = alongX ? MathF.Max(link.A.X, link.B.X) : MathF.Max(link.A.Z, link.B.Z);
            if (c > lo + eps && c < hi - eps) return link.To;
            if (c >= lo - eps && c <= hi + eps && touching < 0) touching = link.To;
        }
        return touching;
    }
}
