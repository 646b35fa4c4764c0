using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Builds a navigation mesh from triangles: samples every triangle at the centres of the grid cells under it,
/// keeps the ground that faces up no steeper than the slope limit, has the agent's height free above it and is not
/// inside a closed solid (the first surface above it does not face up), links neighbouring ground within the step
/// height, and hands the result to <see cref="NavMeshData"/>, which erodes it by the radius and makes polygons.
/// </summary>
public static class NavMeshBuilder
{
    const float SameSurface = 0.01f;

    /// <summary>The most grid cells a build samples (a 1 km square at 0.125 m).</summary>
    public const int MaxCells = 1 << 26;

    // Samples lie in cell order, a cell's ending where the next begins (the counts say where), so they need no cell.
    struct Sample
    {
        public float Y, GradX, GradZ;
        public bool FacesUp, Walkable;
        public byte Area;
    }

    /// <summary>Builds a mesh from the sources; an empty mesh when nothing is walkable.</summary>
    public static NavMeshData Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources)
    {
        settings = settings.Checked();
        float cs = settings.cellSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var source in sources)
            foreach (var v in source.vertices)
            {
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) continue;
                min = Vector2.Min(min, new Vector2(v.X, v.Z));
                max = Vector2.Max(max, new Vector2(v.X, v.Z));
            }
        if (min.X > max.X) return new NavMeshData(new Heightfield(settings, 0, 0, 0, 0));

        float ox = MathF.Floor(min.X / cs) * cs, oz = MathF.Floor(min.Y / cs) * cs;
        double cellsX = Math.Ceiling((max.X - ox) / cs - 1e-4), cellsZ = Math.Ceiling((max.Y - oz) / cs - 1e-4);
        if (cellsX * cellsZ > MaxCells)
        {
            Log.Error($"navigation mesh not built: {max.X - min.X:F0} x {max.Y - min.Y:F0} m is {cellsX * cellsZ:F0} cells of {cs} m, more than {MaxCells} (NavMeshBuilder.Build)");
            return new NavMeshData(new Heightfield(settings, 0, 0, 0, 0));
        }
        int width = Math.Max(1, (int)cellsX), depth = Math.Max(1, (int)cellsZ);
        var field = new Heightfield(settings, ox, oz, width, depth);

        // Two passes over the triangles: the first counts each cell's samples, the second writes them in cell order,
        // so a large level needs one array of samples and no sort of millions of them.
        float minUp = MathF.Cos(settings.agentSlope * MathF.PI / 180f);
        var next = new int[width * depth];
        foreach (var source in sources) Rasterise(field, source, minUp, next, null);
        int total = 0;
        for (int c = 0; c < next.Length; c++) (next[c], total) = (total, total + next[c]);
        var samples = new Sample[total];
        foreach (var source in sources) Rasterise(field, source, minUp, next, samples);
        // Each cell's place has moved on to the next cell's start: next[c] is now where cell c ends.
        MakeSpans(field, samples, next);
        LinkSpans(field);
        return new NavMeshData(field);
    }

    /// <summary>Counts each cell's samples into <paramref name="next"/> or, given <paramref name="samples"/>, writes them at the cell's next place.</summary>
    static void Rasterise(Heightfield field, NavMeshBuildSource source, float minUp, int[] next, Sample[]? samples)
    {
        var v = source.vertices;
        var t = source.triangles;
        float cs = field.CellSize;
        byte area = (byte)Math.Clamp(source.area, 0, 31);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= (uint)v.Length || (uint)t[i + 1] >= (uint)v.Length || (uint)t[i + 2] >= (uint)v.Length) continue;
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (!(len > 1e-12f)) continue;
            n /= len;
            // Upright faces cover no cell centre; the ground inside a closed solid is found from the faces above it.
            if (MathF.Abs(n.Y) < 1e-4f) continue;
            float d = Vector3.Dot(n, a);
            bool up = n.Y > 0, walkable = n.Y >= minUp;
            float gx = -n.X / n.Y, gz = -n.Z / n.Y;

            float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X)), x1 = MathF.Max(a.X, MathF.Max(b.X, c.X));
            float z0 = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), z1 = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            int cx0 = Math.Max(0, (int)MathF.Floor((x0 - field.OriginX) / cs - 0.5f));
            int cx1 = Math.Min(field.Width - 1, (int)MathF.Ceiling((x1 - field.OriginX) / cs - 0.5f));
            int cz0 = Math.Max(0, (int)MathF.Floor((z0 - field.OriginZ) / cs - 0.5f));
            int cz1 = Math.Min(field.Depth - 1, (int)MathF.Ceiling((z1 - field.OriginZ) / cs - 0.5f));
            float area2 = Cross2(a, b, c);
            for (int z = cz0; z <= cz1; z++)
            {
                float pz = field.CellCentreZ(z);
                for (int x = cx0; x <= cx1; x++)
                {
                    float px = field.CellCentreX(x);
                    if (!Inside(a, b, c, px, pz, area2)) continue;
                    int cell = z * field.Width + x;
                    if (samples is null)
                    {
                        next[cell]++;
                        continue;
                    }
                    samples[next[cell]++] = new Sample
                    {
                        Y = (d - n.X * px - n.Z * pz) / n.Y,
                        GradX = gx, GradZ = gz, FacesUp = up, Walkable = walkable, Area = area,
                    };
                }
            }
        }
    }

    static float Cross2(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    static bool Inside(Vector3 a, Vector3 b, Vector3 c, float px, float pz, float area2)
    {
        const float eps = 1e-6f;
        var p = new Vector3(px, 0, pz);
        float w0 = Cross2(b, c, p), w1 = Cross2(c, a, p), w2 = Cross2(a, b, p);
        float tol = eps * MathF.Abs(area2);
        return area2 > 0 ? w0 >= -tol && w1 >= -tol && w2 >= -tol : w0 <= tol && w1 <= tol && w2 <= tol;
    }

    /// <summary>
    /// Sorts each cell's samples upwards and keeps as spans the walkable ground with the agent's height free above it;
    /// the spans are counted first, so the one array they live in is made at its size (for a large level the spans
    /// take hundreds of megabytes, and a second, trimmed copy as many again).
    /// </summary>
    static void MakeSpans(Heightfield field, Sample[] samples, int[] cellEnds)
    {
        int cells = field.Width * field.Depth;
        int count = 0;
        for (int cell = 0, begin = 0; cell < cells; begin = cellEnds[cell], cell++)
        {
            SortByHeight(samples, begin, cellEnds[cell]);
            count += KeepGround(field, samples, begin, cellEnds[cell], null, 0, cell);
        }
        var spans = new GroundSpan[count];
        count = 0;
        for (int cell = 0, begin = 0; cell < cells; begin = cellEnds[cell], cell++)
        {
            field.CellStart[cell] = count;
            count += KeepGround(field, samples, begin, cellEnds[cell], spans, count, cell);
        }
        field.CellStart[cells] = count;
        field.Spans = spans;
    }

    /// <summary>The ground of one cell's sorted samples: counts it or, given <paramref name="spans"/>, writes it there from <paramref name="at"/>.</summary>
    static int KeepGround(Heightfield field, Sample[] samples, int begin, int end, GroundSpan[]? spans, int at, int cell)
    {
        int kept = 0;
        float lastGround = float.NegativeInfinity;
        for (int i = begin; i < end; i++)
        {
            var g = samples[i];
            if (!g.Walkable || g.Y - lastGround < SameSurface) continue;
            // The first surface clearly above: a face seen from below means the ground lies inside a solid.
            int j = i + 1;
            while (j < end && samples[j].Y - g.Y < SameSurface) j++;
            float top = j < end ? samples[j].Y : float.PositiveInfinity;
            if (j < end && samples[j].FacesUp) continue;
            if (top - g.Y < field.Settings.agentHeight) continue;
            lastGround = g.Y;
            if (spans is not null) spans[at + kept] = new GroundSpan { Cell = cell, Y = g.Y, GradX = g.GradX, GradZ = g.GradZ, Top = top, Area = g.Area };
            kept++;
        }
        return kept;
    }

    /// <summary>Insertion sort of one cell's samples upwards: a cell holds a handful at most.</summary>
    static void SortByHeight(Sample[] samples, int begin, int end)
    {
        for (int i = begin + 1; i < end; i++)
        {
            var item = samples[i];
            int j = i - 1;
            while (j >= begin && samples[j].Y > item.Y)
            {
                samples[j + 1] = samples[j];
                j--;
            }
            samples[j + 1] = item;
        }
    }

    internal static void LinkSpans(Heightfield field)
    {
        var spans = field.Spans;
        var links = new int[spans.Length * 4];
        float climb = field.Settings.agentClimb, height = field.Settings.agentHeight;
        for (int i = 0; i < spans.Length; i++)
        {
            ref var sp = ref spans[i];
            int x = sp.Cell % field.Width, z = sp.Cell / field.Width;
            for (int d = 0; d < 4; d++)
            {
                links[i * 4 + d] = -1;
                int nx = x + Heightfield.DirX[d], nz = z + Heightfield.DirZ[d];
                if (nx < 0 || nz < 0 || nx >= field.Width || nz >= field.Depth) continue;
                int nc = nz * field.Width + nx;
                float best = float.MaxValue;
                for (int j = field.CellStart[nc]; j < field.CellStart[nc + 1]; j++)
                {
                    float dy = MathF.Abs(spans[j].Y - sp.Y);
                    if (dy > climb || dy >= best) continue;
                    if (MathF.Min(sp.Top, spans[j].Top) - MathF.Max(sp.Y, spans[j].Y) < height) continue;
                    best = dy;
                    links[i * 4 + d] = j;
                }
            }
        }
        field.Links = links;
    }
}
