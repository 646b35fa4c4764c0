namespace Engine.Navigation;

/// <summary>
/// The walkable ground of a mesh sampled on a square grid aligned to multiples of the cell size: per cell the
/// walkable spans (ground height, slope, area, the free height above) sorted upwards, and per span its neighbour
/// in each of the four directions that an agent can step to. Built once; carving and erosion read it.
/// </summary>
internal sealed class Heightfield
{
    /// <summary>Directions: +x, +z, -x, -z.</summary>
    internal static readonly int[] DirX = [1, 0, -1, 0];
    internal static readonly int[] DirZ = [0, 1, 0, -1];

    public Heightfield(NavMeshBuildSettings settings, float originX, float originZ, int width, int depth)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellStart = new int[width * depth + 1];
    }

    public NavMeshBuildSettings Settings { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize => Settings.cellSize;

    /// <summary>Spans of cell c are CellStart[c] .. CellStart[c + 1] - 1.</summary>
    public int[] CellStart { get; }
    public int SpanCount => Spans.Length;
    public GroundSpan[] Spans { get; set; } = [];

    /// <summary>Neighbour span of span s in direction d at [s * 4 + d], or -1.</summary>
    public int[] Links { get; set; } = [];

    public float CellCentreX(int x) => OriginX + (x + 0.5f) * CellSize;
    public float CellCentreZ(int z) => OriginZ + (z + 0.5f) * CellSize;

    public int Neighbour(int span, int dir) => Links[span * 4 + dir];
}

/// <summary>One walkable piece of ground in a cell: height at the cell's centre, slope, area, free height above.</summary>
internal struct GroundSpan
{
    public int Cell;
    public float Y;
    public float GradX, GradZ;
    public float Top;
    public byte Area;
}
