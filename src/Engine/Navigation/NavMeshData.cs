using System.Numerics;
using Engine.Graphics;

namespace Engine.Navigation;

/// <summary>
/// A built navigation mesh: the sampled ground it came from and the convex polygons made from it. The ground is
/// eroded by the agent's radius (the mesh keeps that far from walls and edges, square at corners) and cut by the
/// boxes of carving obstacles. Polygons never cross the edges of square tiles of the grid, so that when the boxes
/// change (<see cref="Carve"/>) only the tiles around the changed boxes are eroded and cut into polygons again.
/// </summary>
public sealed class NavMeshData
{
    const int TileCells = 32;
    const int BucketCells = 32;

    readonly Heightfield _field;
    readonly int _tilesX, _tilesZ;
    readonly Tile[] _tiles;
    readonly bool[] _open, _keep;
    readonly int[] _level, _spanLocal;
    int[] _tileOffset = [];
    readonly Queue<int> _queue = new();
    readonly List<int> _row = new();
    readonly List<Bounds> _carves = new();
    List<int>[] _buckets = [];
    int _bucketsX, _bucketsZ;

    /// <summary>The polygons of one tile, the spans each covers (row by row) and their links as (tile, polygon) pairs.</summary>
    sealed class Tile
    {
        public readonly List<NavPoly> Polys = new();
        public readonly List<(int start, int width, int rows)> Shapes = new();
        public readonly List<int> Spans = new();
        public readonly List<(int tile, int poly, Vector3 a, Vector3 b, byte side)> Links = new();
    }

    internal NavMeshData(Heightfield field)
    {
        _field = field;
        _tilesX = Math.Max(1, (field.Width + TileCells - 1) / TileCells);
        _tilesZ = Math.Max(1, (field.Depth + TileCells - 1) / TileCells);
        _tiles = new Tile[_tilesX * _tilesZ];
        for (int i = 0; i < _tiles.Length; i++) _tiles[i] = new Tile();
        int n = field.SpanCount;
        _open = new bool[n];
        _keep = new bool[n];
        _level = new int[n];
        _spanLocal = new int[n];
        Rebuild(0, 0, _tilesX - 1, _tilesZ - 1);
    }

    public NavMeshBuildSettings settings => _field.Settings;

    internal Heightfield Field => _field;

    /// <summary>Grows each time the polygons are made again, so paths over the old ones are known to be stale.</summary>
    public int version { get; private set; }

    public int polygonCount => Polys.Length;

    internal NavPoly[] Polys { get; private set; } = [];
    internal NavLink[] Links { get; private set; } = [];

    /// <summary>How far apart a query may look for the mesh around a path's end points.</summary>
    internal Vector3 QueryExtents => new(MathF.Max(2 * settings.agentRadius, 0.5f), settings.agentHeight, MathF.Max(2 * settings.agentRadius, 0.5f));

    int ErodeCells => (int)MathF.Ceiling(settings.agentRadius / settings.cellSize - 1e-3f);

    /// <summary>
    /// Cuts the ground under <paramref name="boxes"/> (world boxes) out of the mesh: the tiles near the boxes that
    /// came or went are made again; nothing changes when the boxes are the ones already cut.
    /// </summary>
    internal void Carve(IReadOnlyList<Bounds> boxes)
    {
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        float cx0 = float.MaxValue, cz0 = float.MaxValue, cx1 = float.MinValue, cz1 = float.MinValue;
        void Touch(Bounds b)
        {
            float r = settings.agentRadius + _field.CellSize;
            (cx0, cz0, cx1, cz1) = (MathF.Min(cx0, b.min.X - r), MathF.Min(cz0, b.min.Z - r), MathF.Max(cx1, b.max.X + r), MathF.Max(cz1, b.max.Z + r));
            // Erosion reaches the radius beyond a changed cell, and a polygon's links one cell further.
            float margin = (ErodeCells + 2) * _field.CellSize;
            TileOf(b.min.X - margin, b.min.Z - margin, out int ax, out int az);
            TileOf(b.max.X + margin, b.max.Z + margin, out int bx, out int bz);
            (x0, z0, x1, z1) = (Math.Min(x0, ax), Math.Min(z0, az), Math.Max(x1, bx), Math.Max(z1, bz));
        }
        foreach (var b in boxes) if (!_carves.Contains(b)) Touch(b);
        foreach (var b in _carves) if (!boxes.Contains(b)) Touch(b);
        _carves.Clear();
        _carves.AddRange(boxes);
        if (x0 > x1) return;
        LastChange = (cx0, cz0, cx1, cz1);
        Rebuild(x0, z0, x1, z1);
    }

    /// <summary>The ground-plane rectangle (min x, min z, max x, max z) in which the last cut changed the mesh.</summary>
    internal (float x0, float z0, float x1, float z1) LastChange { get; private set; }

    /// <summary>Whether the segment from a to b passes over the rectangle of the last cut.</summary>
    internal bool CrossesLastChange(Vector3 a, Vector3 b)
    {
        var (x0, z0, x1, z1) = LastChange;
        float t0 = 0, t1 = 1, dx = b.X - a.X, dz = b.Z - a.Z;
        return Clip(-dx, a.X - x0, ref t0, ref t1) && Clip(dx, x1 - a.X, ref t0, ref t1)
            && Clip(-dz, a.Z - z0, ref t0, ref t1) && Clip(dz, z1 - a.Z, ref t0, ref t1);
    }

    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0;
        float r = q / p;
        if (p < 0) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }

    void TileOf(float x, float z, out int tx, out int tz)
    {
        tx = Math.Clamp((int)MathF.Floor((x - _field.OriginX) / (TileCells * _field.CellSize)), 0, _tilesX - 1);
        tz = Math.Clamp((int)MathF.Floor((z - _field.OriginZ) / (TileCells * _field.CellSize)), 0, _tilesZ - 1);
    }

    /// <summary>Makes the tiles tx0..tx1 × tz0..tz1 again and links them and their neighbours afresh.</summary>
    void Rebuild(int tx0, int tz0, int tx1, int tz1)
    {
        int k = ErodeCells;
        int cx0 = tx0 * TileCells, cz0 = tz0 * TileCells;
        int cx1 = Math.Min(_field.Width, (tx1 + 1) * TileCells) - 1, cz1 = Math.Min(_field.Depth, (tz1 + 1) * TileCells) - 1;
        // Open ground and distances to its edge are found over the tiles plus the erosion's reach around them.
        int ox0 = Math.Max(0, cx0 - k - 1), oz0 = Math.Max(0, cz0 - k - 1);
        int ox1 = Math.Min(_field.Width - 1, cx1 + k + 1), oz1 = Math.Min(_field.Depth - 1, cz1 + k + 1);
        MarkOpen(ox0, oz0, ox1, oz1);
        Erode(k, Math.Max(0, cx0 - k), Math.Max(0, cz0 - k), Math.Min(_field.Width - 1, cx1 + k), Math.Min(_field.Depth - 1, cz1 + k), cx0, cz0, cx1, cz1);
        for (int tz = tz0; tz <= tz1; tz++)
            for (int tx = tx0; tx <= tx1; tx++) MakePolygons(tx, tz);
        for (int tz = Math.Max(0, tz0 - 1); tz <= Math.Min(_tilesZ - 1, tz1 + 1); tz++)
            for (int tx = Math.Max(0, tx0 - 1); tx <= Math.Min(_tilesX - 1, tx1 + 1); tx++) LinkTile(tz * _tilesX + tx);
        Flatten();
        version++;
    }

    void MarkOpen(int x0, int z0, int x1, int z1)
    {
        var f = _field;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * f.Width + x;
                float px = f.CellCentreX(x), pz = f.CellCentreZ(z);
                for (int i = f.CellStart[cell]; i < f.CellStart[cell + 1]; i++)
                {
                    _open[i] = true;
                    float y = f.Spans[i].Y;
                    foreach (var box in _carves)
                    {
                        if (px < box.min.X || px > box.max.X || pz < box.min.Z || pz > box.max.Z) continue;
                        if (y > box.max.Y + settings.agentClimb || y + settings.agentHeight < box.min.Y) continue;
                        _open[i] = false;
                        break;
                    }
                }
            }
    }

    int OpenStep(int span, int dir) => span < 0 ? -1 : _field.Neighbour(span, dir) is var t && t >= 0 && _open[t] ? t : -1;

    int Step(int span, int dir) => span < 0 ? -1 : _field.Neighbour(span, dir) is var t && t >= 0 && _keep[t] ? t : -1;

    bool InRect(int span, int x0, int z0, int x1, int z1)
    {
        int cell = _field.Spans[span].Cell, x = cell % _field.Width, z = cell / _field.Width;
        return x >= x0 && x <= x1 && z >= z0 && z <= z1;
    }

    /// <summary>
    /// Keeps the open ground of the inner rectangle that lies at least the radius from a missing neighbour,
    /// measured square (along x and z apart), with distances found over the outer rectangle.
    /// </summary>
    void Erode(int k, int x0, int z0, int x1, int z1, int ix0, int iz0, int ix1, int iz1)
    {
        var f = _field;
        _queue.Clear();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * f.Width + x;
                for (int i = f.CellStart[cell]; i < f.CellStart[cell + 1]; i++)
                {
                    _level[i] = int.MaxValue;
                    if (!_open[i] || k <= 0) continue;
                    bool border = false;
                    for (int d = 0; d < 4 && !border; d++)
                    {
                        int a = OpenStep(i, d);
                        if (a < 0 || OpenStep(a, (d + 1) & 3) < 0) border = true;
                    }
                    if (border) { _level[i] = 0; _queue.Enqueue(i); }
                }
            }
        while (_queue.Count > 0)
        {
            int s = _queue.Dequeue();
            int next = _level[s] + 1;
            if (next >= k) continue;
            for (int d = 0; d < 4; d++)
            {
                int a = OpenStep(s, d);
                if (a < 0 || !InRect(a, x0, z0, x1, z1)) continue;
                if (_level[a] > next) { _level[a] = next; _queue.Enqueue(a); }
                int diag = OpenStep(a, (d + 1) & 3);
                if (diag >= 0 && InRect(diag, x0, z0, x1, z1) && _level[diag] > next) { _level[diag] = next; _queue.Enqueue(diag); }
            }
        }
        for (int z = iz0; z <= iz1; z++)
            for (int x = ix0; x <= ix1; x++)
            {
                int cell = z * f.Width + x;
                for (int i = f.CellStart[cell]; i < f.CellStart[cell + 1]; i++) _keep[i] = _open[i] && _level[i] >= k;
            }
    }

    int TileOfSpan(int span)
    {
        int cell = _field.Spans[span].Cell;
        return (cell / _field.Width / TileCells) * _tilesX + cell % _field.Width / TileCells;
    }

    /// <summary>Covers the kept ground of one tile with rectangles of one area and one plane each, row by row.</summary>
    void MakePolygons(int tx, int tz)
    {
        var f = _field;
        var tile = _tiles[tz * _tilesX + tx];
        tile.Polys.Clear();
        tile.Shapes.Clear();
        tile.Spans.Clear();
        int x0 = tx * TileCells, z0 = tz * TileCells;
        int x1 = Math.Min(f.Width, x0 + TileCells) - 1, z1 = Math.Min(f.Depth, z0 + TileCells) - 1;
        int spansInTile = 0;
        for (int z = z0; z <= z1; z++)
        {
            int first = f.CellStart[z * f.Width + x0], end = f.CellStart[z * f.Width + x1 + 1];
            spansInTile += end - first;
            for (int i = first; i < end; i++) _spanLocal[i] = -1;
        }
        // Made at its size once: a large level has thousands of tiles, whose lists would otherwise grow by copies.
        tile.Spans.EnsureCapacity(spansInTile);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * f.Width + x;
                for (int s = f.CellStart[cell]; s < f.CellStart[cell + 1]; s++)
                {
                    if (!_keep[s] || _spanLocal[s] >= 0) continue;
                    int index = tile.Polys.Count;
                    var seed = f.Spans[s];
                    var poly = new NavPoly
                    {
                        RefX = f.CellCentreX(x), RefZ = f.CellCentreZ(z), RefY = seed.Y,
                        GradX = seed.GradX, GradZ = seed.GradZ, Area = seed.Area,
                    };
                    int start = tile.Spans.Count;
                    _row.Clear();
                    for (int t = s; t >= 0 && x + _row.Count <= x1 && Fits(t, poly); t = Step(t, 0))
                    {
                        _row.Add(t);
                        _spanLocal[t] = index;
                    }
                    tile.Spans.AddRange(_row);
                    int width = _row.Count, rows = 1;
                    while (z + rows <= z1)
                    {
                        bool fits = true;
                        int previous = -1;
                        for (int c = 0; c < width && fits; c++)
                        {
                            int up = Step(tile.Spans[start + (rows - 1) * width + c], 1);
                            fits = up >= 0 && Fits(up, poly) && (c == 0 || Step(previous, 0) == up);
                            previous = up;
                        }
                        if (!fits) break;
                        for (int c = 0; c < width; c++)
                        {
                            int up = Step(tile.Spans[start + (rows - 1) * width + c], 1);
                            tile.Spans.Add(up);
                            _spanLocal[up] = index;
                        }
                        rows++;
                    }
                    poly.MinX = f.OriginX + x * f.CellSize;
                    poly.MaxX = f.OriginX + (x + width) * f.CellSize;
                    poly.MinZ = f.OriginZ + z * f.CellSize;
                    poly.MaxZ = f.OriginZ + (z + rows) * f.CellSize;
                    poly.MinY = float.MaxValue;
                    poly.MaxY = float.MinValue;
                    for (int c = 0; c < 4; c++)
                    {
                        float y = poly.Corner(c).Y;
                        poly.MinY = MathF.Min(poly.MinY, y);
                        poly.MaxY = MathF.Max(poly.MaxY, y);
                    }
                    tile.Polys.Add(poly);
                    tile.Shapes.Add((start, width, rows));
                }
            }
    }

    bool Fits(int span, in NavPoly poly)
    {
        if (_spanLocal[span] >= 0) return false;
        var f = _field;
        ref var s = ref f.Spans[span];
        if (s.Area != poly.Area || MathF.Abs(s.GradX - poly.GradX) > 1e-3f || MathF.Abs(s.GradZ - poly.GradZ) > 1e-3f) return false;
        float x = f.CellCentreX(s.Cell % f.Width), z = f.CellCentreZ(s.Cell / f.Width);
        return MathF.Abs(poly.HeightAt(x, z) - s.Y) < 0.01f;
    }

    void LinkTile(int t)
    {
        var tile = _tiles[t];
        tile.Links.Clear();
        var polys = tile.Polys;
        for (int p = 0; p < polys.Count; p++)
        {
            var poly = polys[p];
            poly.FirstLink = tile.Links.Count;
            var (start, width, rows) = tile.Shapes[p];
            for (int dir = 0; dir < 4; dir++)
            {
                int count = dir is 0 or 2 ? rows : width;
                int runStart = 0, runTile = -1, runPoly = -1;
                for (int c = 0; c <= count; c++)
                {
                    int toTile = -1, toPoly = -1;
                    if (c < count)
                    {
                        int boundary = dir switch
                        {
                            0 => tile.Spans[start + c * width + width - 1],
                            1 => tile.Spans[start + (rows - 1) * width + c],
                            2 => tile.Spans[start + c * width],
                            _ => tile.Spans[start + c],
                        };
                        int across = Step(boundary, dir);
                        if (across >= 0 && _spanLocal[across] >= 0)
                        {
                            toTile = TileOfSpan(across);
                            toPoly = _spanLocal[across];
                            if (toTile == t && toPoly == p) toTile = toPoly = -1;
                        }
                    }
                    if (toTile == runTile && toPoly == runPoly && c < count) continue;
                    if (runTile >= 0) tile.Links.Add(SideLink(poly, dir, runStart, c, runTile, runPoly));
                    runStart = c;
                    (runTile, runPoly) = (toTile, toPoly);
                }
            }
            poly.LinkCount = tile.Links.Count - poly.FirstLink;
            polys[p] = poly;
        }
    }

    (int, int, Vector3, Vector3, byte) SideLink(in NavPoly poly, int dir, int from, int to, int tile, int other)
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
        return (tile, other, a, b, (byte)dir);
    }

    /// <summary>Lays the tiles' polygons and links end to end in the arrays the queries walk.</summary>
    void Flatten()
    {
        if (_tileOffset.Length != _tiles.Length) _tileOffset = new int[_tiles.Length];
        int polyCount = 0, linkCount = 0;
        for (int t = 0; t < _tiles.Length; t++)
        {
            _tileOffset[t] = polyCount;
            polyCount += _tiles[t].Polys.Count;
            linkCount += _tiles[t].Links.Count;
        }
        var polys = new NavPoly[polyCount];
        var links = new NavLink[linkCount];
        int pi = 0, li = 0;
        for (int t = 0; t < _tiles.Length; t++)
        {
            var tile = _tiles[t];
            int linkBase = li;
            foreach (var poly in tile.Polys)
            {
                var copy = poly;
                copy.FirstLink += linkBase;
                polys[pi++] = copy;
            }
            foreach (var (tile2, other, a, b, side) in tile.Links)
                links[li++] = new NavLink { To = _tileOffset[tile2] + other, A = a, B = b, Side = side };
        }
        Polys = polys;
        Links = links;
        MakeBuckets();
    }

    void MakeBuckets()
    {
        var f = _field;
        int bx = Math.Max(1, (f.Width + BucketCells - 1) / BucketCells), bz = Math.Max(1, (f.Depth + BucketCells - 1) / BucketCells);
        if (_buckets.Length != bx * bz)
        {
            (_bucketsX, _bucketsZ) = (bx, bz);
            _buckets = new List<int>[bx * bz];
            for (int i = 0; i < _buckets.Length; i++) _buckets[i] = new List<int>();
        }
        foreach (var list in _buckets) list.Clear();
        for (int p = 0; p < Polys.Length; p++)
        {
            ref var poly = ref Polys[p];
            Bucket(poly.MinX, poly.MinZ, out int bx0, out int bz0);
            Bucket(poly.MaxX - 1e-4f, poly.MaxZ - 1e-4f, out int bx1, out int bz1);
            for (int z = bz0; z <= bz1; z++)
                for (int x = bx0; x <= bx1; x++) _buckets[z * _bucketsX + x].Add(p);
        }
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
    internal int NextAcross(in NavPoly p, float x, float z, float dx, float dz, int areaMask)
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
