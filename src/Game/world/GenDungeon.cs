using System.Globalization;
using System.Numerics;
using System.Text;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Lays out a procedural dungeon on a grid of cells ([row, column], row + 1 north): room 0 on row 0, the other rooms
/// at random free places keeping a 5 × 5 clearance, linked by a spanning tree over a triangulation of their centres,
/// with corridors dug between their nearest doors by breadth-first search and each corridor cell named after its
/// open sides in the order N3 S3 W3 E3. Plain data only; the dungeon loader reads <see cref="cellColor"/> and
/// <see cref="tileNames"/>. Its random draws come from <see cref="random"/> (the engine's shared generator, seeded
/// once when the instance is made), which tests replace with scripted draws.
/// </summary>
public class GenDungeon
{
    public readonly record struct Cell(int x, int y, int w, int h);

    /// <summary>Calls of the 20-try placement for one room before the room is given up.</summary>
    public const int PlacementRounds = 50;

    static GenDungeon? _instance;
    public static GenDungeon Instance => _instance ??= new GenDungeon();

    public static readonly int[] px = [0, 0, -1, 1];
    public static readonly int[] py = [1, -1, 0, 0];
    public static readonly string[] dir1 = ["N", "S", "W", "E"];
    public static readonly string[] dir2 = ["S", "N", "E", "W"];

    /// <summary>A random integer in [min, max), upper bound exclusive.</summary>
    public Func<int, int, int> random = Engine.Random.Range;

    public bool[,] map = new bool[1, 1];
    public string?[,] tileNames = new string?[0, 0];
    public int[,] cellColor = new int[0, 0];
    public int cellCount;
    public readonly List<Cell> cellList = new();
    public List<int>[] cellMap = [];
    public int width = 7;
    public int height = 7;
    public readonly Dictionary<int, float> dis = new();
    public readonly List<Vector2> triangles = new();
    public readonly List<int> indices = new();
    public bool[,] inPathQueue = new bool[0, 0];
    public int[,] pathDis = new int[0, 0];
    public readonly Queue<(int row, int col)> pathQueue = new();
    public (int row, int col)[,] path = new (int, int)[0, 0];
    public int roomCount;
    public readonly HashSet<(Vector2, Vector2)> edgeSet = new();
    public readonly Dictionary<Vector2, int> vertex2Index = new();

    public GenDungeon() => Engine.Random.InitState((int)Engine.Time.time);

    public void Init(int height, int width)
    {
        this.height = height;
        this.width = width;
    }

    public bool InMap(int x, int y, bool inner) => inner
        ? x > 0 && x < width - 1 && y > 0 && y < height - 1
        : x >= 0 && x < width && y >= 0 && y < height;

    public bool IsFixedRoom(int color) => color < roomCount;

    public int ManhattanDis(int a, int b)
    {
        var ca = cellList[a];
        var cb = cellList[b];
        return Math.Abs(ca.x + ca.w - (cb.x + cb.w)) + Math.Abs(ca.y + ca.h - (cb.y + cb.h));
    }

    public int cmp(int a, int b) => cellList[a].x - cellList[b].x;

    /// <summary>The whole generation for the rooms, in list order; afterwards <see cref="cellColor"/> and <see cref="tileNames"/> hold it.</summary>
    public void AddFixedRoom(IReadOnlyList<RoomInfo> roomList)
    {
        Clear();
        roomCount = roomList.Count;
        if (roomCount == 0)
        {
            GameLog.LogError("room count is 0");
            return;
        }
        var first = roomList[0];
        PaintSplitCell(0, width / 2 - first.width / 2, first.height, first.width);
        indices.Add(0);
        for (int i = 1; i < roomList.Count; i++)
        {
            var room = roomList[i];
            bool placed = false;
            for (int round = 0; round < PlacementRounds && !placed; round++) placed = AddSplitCell(room.height, room.width);
            if (!placed)
            {
                // Room numbers are indices of the list, so the rooms after one that never fits are left out too.
                GameLog.LogError($"GenDungeon: room {i} ({room.width} x {room.height}) never fits the {width} x {height} grid; rooms {i} to {roomList.Count - 1} are left out");
                break;
            }
            indices.Add(cellList.Count - 1);
        }
        roomCount = cellList.Count;
        var sorted = indices.OrderBy(k => cellList[k].x).ToList();
        indices.Clear();
        indices.AddRange(sorted);
        DelaunayTrianglation();
        MST();
        GenFixedSplitCellPath(roomList);
        GetSplitCellTileName();
    }

    void Clear()
    {
        roomCount = 0;
        indices.Clear();
        pathQueue.Clear();
        triangles.Clear();
        edgeSet.Clear();
        vertex2Index.Clear();
        cellCount = 0;
        cellMap = [];
        map = new bool[1, 1];
        cellColor = new int[height, width];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                cellColor[r, c] = -1;
        tileNames = new string?[height, width];
        dis.Clear();
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                dis[r * width + c] = float.MaxValue;
        cellList.Clear();
    }

    void PaintSplitCell(int y, int x, int h, int w)
    {
        int number = cellList.Count;
        for (int r = y; r < y + h; r++)
            for (int c = x; c < x + w; c++)
                if (InMap(c, r, false)) cellColor[r, c] = number;
        for (int r = y - 1; r <= y + h; r++)
        {
            if (x >= 1 && r >= 1 && r < height) cellColor[r, x - 1] = -2;
            if (x + w < width && r >= 1 && r < height) cellColor[r, x + w] = -2;
        }
        for (int c = x; c < x + w; c++)
        {
            if (y >= 1 && c >= 1 && c < width) cellColor[y - 1, c] = -2;
            if (y + h < height && c >= 1 && c < width) cellColor[y + h, c] = -2;
        }
        cellList.Add(new Cell(x, y, w, h));
    }

    bool AddSplitCell(int h, int w)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int x = random(2, width - 2);
            int y = random(2, height - 2);
            if (!IsFree(y, x, h, w)) continue;
            PaintSplitCell(y, x, h, w);
            return true;
        }
        return false;
    }

    bool IsFree(int y, int x, int h, int w)
    {
        for (int r = y; r < y + h; r++)
            for (int c = x; c < x + w; c++)
            {
                if (r >= height || c >= width) return false;
                for (int dr = -2; dr <= 2; dr++)
                    for (int dc = -2; dc <= 2; dc++)
                        if (!InMap(c + dc, r + dr, false) || cellColor[r + dr, c + dc] != -1) return false;
            }
        return true;
    }

    void DelaunayTrianglation()
    {
        var a = new Vector2(width / 2, 2 * height);
        var b = new Vector2(1.5f * width + 1, -2);
        var c = new Vector2(-width / 2, -2);
        edgeSet.Clear();
        triangles.Clear();
        vertex2Index.Clear();
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
        cellCount = cellList.Count;
        foreach (int k in indices)
        {
            var cell = cellList[k];
            var p = new Vector2(cell.x + cell.w / 2, cell.y + cell.h / 2);
            vertex2Index[p] = k;
            CheckIndices(p);
        }
        CheckIndices(a);
        CheckIndices(b);
        CheckIndices(c);
        cellMap = new List<int>[cellCount];
        for (int i = 0; i < cellCount; i++) cellMap[i] = new List<int>();
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            if (!vertex2Index.TryGetValue(triangles[t], out int f) || !vertex2Index.TryGetValue(triangles[t + 1], out int m)
                || !vertex2Index.TryGetValue(triangles[t + 2], out int u)) continue;
            cellMap[f].Add(m); cellMap[f].Add(u);
            cellMap[m].Add(f); cellMap[m].Add(u);
            cellMap[u].Add(f); cellMap[u].Add(m);
        }
    }

    void CheckIndices(Vector2 p)
    {
        var edges = new List<(Vector2, Vector2)>();
        for (int t = triangles.Count - 3; t >= 0; t -= 3)
        {
            var v1 = triangles[t + 2];
            var v2 = triangles[t + 1];
            var v3 = triangles[t];
            float a = v1.X, b = v1.Y, c = v2.X, d = v2.Y, e = v3.X, f = v3.Y;
            float g = (c * c - a * a + d * d - b * b) / 2, k = (e * e - a * a + f * f - b * b) / 2;
            float l = (c - a) * (f - b) - (d - b) * (e - a);
            // Three points on a line have no circumcircle: such a triangle is kept as it is.
            if (l == 0) continue;
            var o = new Vector2((g * (f - b) - (d - b) * k) / l, ((c - a) * k - g * (e - a)) / l);
            if (Vector2.Distance(o, v1) <= Vector2.Distance(p, o)) continue;
            edges.Add((v1, v2));
            edges.Add((v1, v3));
            edges.Add((v2, v3));
            triangles.RemoveRange(t, 3);
        }
        foreach (var (e1, e2) in edges)
        {
            if (!Unique(e1, e2)) continue;
            triangles.Add(p);
            triangles.Add(e1);
            triangles.Add(e2);
        }
    }

    bool Unique(Vector2 e1, Vector2 e2)
    {
        if (edgeSet.Contains((e1, e2)) || edgeSet.Contains((e2, e1))) return false;
        edgeSet.Add((e1, e2));
        edgeSet.Add((e2, e1));
        return true;
    }

    void MST()
    {
        var inTree = new bool[cellCount];
        var parent = new int[cellCount];
        for (int k = 0; k < cellCount; k++)
        {
            dis[k] = float.MaxValue;
            parent[k] = -1;
        }
        if (cellCount > 0) inTree[0] = true;
        map = new bool[cellCount + 1, cellCount + 1];
        for (int k = 0; k < cellCount; k++) map[cellCount, k] = map[k, cellCount] = true;
        if (cellCount > 0)
            foreach (int k in cellMap[0])
            {
                dis[k] = ManhattanDis(0, k);
                parent[k] = 0;
            }
        for (int n = 1; n < cellCount; n++)
        {
            int pick = -1;
            float best = float.MaxValue;
            for (int k = 0; k < cellCount; k++)
                if (!inTree[k] && dis[k] < best) { best = dis[k]; pick = k; }
            if (pick < 0) continue;
            inTree[pick] = true;
            map[pick, parent[pick]] = map[parent[pick], pick] = true;
            foreach (int k in cellMap[pick])
            {
                int d = ManhattanDis(pick, k);
                if (d < dis[k]) { dis[k] = d; parent[k] = pick; }
            }
        }
        // The triangulation can lose triangles (an edge refused once is refused for the rest of the generation),
        // leaving a room outside the tree: link each such room to its nearest room in the tree.
        for (int k = 0; k < cellCount; k++)
        {
            if (inTree[k]) continue;
            int nearest = -1, bestDistance = int.MaxValue;
            for (int j = 0; j < cellCount; j++)
                if (inTree[j] && ManhattanDis(k, j) < bestDistance) { bestDistance = ManhattanDis(k, j); nearest = j; }
            inTree[k] = true;
            map[k, nearest] = map[nearest, k] = true;
        }
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                if (cellColor[r, c] == -2) cellColor[r, c] = -1;
    }

    /// <summary>Door cells south, north, west, east of room k; a side without a door, or a door cell off the grid, is absent.</summary>
    (int row, int col, bool present)[] Doors(int k, RoomInfo room)
    {
        var c = cellList[k];
        var doors = new (int row, int col, bool present)[]
        {
            (c.y - 1, c.x + room.southX - 1, room.southX != -1),
            (c.y + c.h, c.x + room.northX - 1, room.northX != -1),
            (c.y + room.westZ - 1, c.x - 1, room.westZ != -1),
            (c.y + room.eastZ - 1, c.x + c.w, room.eastZ != -1),
        };
        for (int i = 0; i < 4; i++)
            if (!InMap(doors[i].col, doors[i].row, false)) doors[i].present = false;
        return doors;
    }

    void GenFixedSplitCellPath(IReadOnlyList<RoomInfo> roomList)
    {
        for (int i = 0; i < cellCount; i++)
            for (int j = i + 1; j < cellCount; j++)
            {
                if (!map[i, j]) continue;
                var di = Doors(i, roomList[i]);
                var dj = Doors(j, roomList[j]);
                int best = int.MaxValue, bp = -1, bq = -1;
                for (int p = 0; p < 4; p++)
                    for (int q = 0; q < 4; q++)
                    {
                        if (!di[p].present || !dj[q].present) continue;
                        int d = Math.Abs(di[p].col - dj[q].col) + Math.Abs(di[p].row - dj[q].row);
                        if (d < best) { best = d; bp = p; bq = q; }
                    }
                if (bp < 0)
                {
                    GameLog.LogError($"GenDungeon: rooms {i} and {j} have no pair of doors inside the grid; no corridor joins them");
                    continue;
                }
                var (r1, c1, _) = di[bp];
                var (r2, c2, _) = dj[bq];
                if (!FillPathBFS(r1, c1, r2, c2))
                {
                    GameLog.LogError($"GenDungeon: no corridor can join rooms {i} and {j}");
                    continue;
                }
                cellColor[r1, c1] = cellCount;
                cellColor[r2, c2] = cellCount;
                var at = path[r2, c2];
                for (int steps = 0; at != (r1, c1) && steps < width * height; steps++)
                {
                    cellColor[at.row, at.col] = cellCount;
                    at = path[at.row, at.col];
                }
            }
    }

    bool PathCheck(int y, int x, int ey, int ex)
    {
        if (y == ey && x == ex) return true;
        if (!InMap(x, y, true)) return false;
        if (!Open(cellColor[y, x])) return false;
        for (int i = 0; i < 4; i++)
            if (!Open(cellColor[y + py[i], x + px[i]])) return false;
        return true;
    }

    bool Open(int v) => v == -1 || v == cellCount;

    bool FillPathBFS(int y1, int x1, int y2, int x2)
    {
        inPathQueue = new bool[height, width];
        pathDis = new int[height, width];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                pathDis[r, c] = int.MaxValue;
        pathQueue.Clear();
        pathQueue.Enqueue((y1, x1));
        path = new (int, int)[height, width];
        pathDis[y1, x1] = 0;
        while (pathQueue.Count > 0)
        {
            var (r, c) = pathQueue.Dequeue();
            int d = pathDis[r, c];
            inPathQueue[r, c] = false;
            for (int i = 0; i < 4; i++)
            {
                int nr = r + py[i], nc = c + px[i];
                // A door cell on the outer ring has neighbours off the grid: the search never steps there.
                if (!InMap(nc, nr, false)) continue;
                if (pathDis[nr, nc] <= d + 1 || !PathCheck(nr, nc, y2, x2)) continue;
                pathDis[nr, nc] = d + 1;
                path[nr, nc] = (r, c);
                if (inPathQueue[nr, nc]) continue;
                inPathQueue[nr, nc] = true;
                pathQueue.Enqueue((nr, nc));
            }
        }
        return pathDis[y2, x2] != int.MaxValue;
    }

    /// <summary>The grid as text: rows from the highest down, each value right-aligned in four characters, then the column numbers.</summary>
    public string MapText()
    {
        var lines = new List<string>();
        var header = new StringBuilder("    ");
        for (int c = 0; c < width; c++) header.Append(c.ToString(CultureInfo.InvariantCulture).PadLeft(4));
        for (int r = height - 1; r >= 0; r--)
        {
            var line = new StringBuilder(r.ToString(CultureInfo.InvariantCulture).PadLeft(4));
            for (int c = 0; c < width; c++) line.Append(cellColor[r, c].ToString(CultureInfo.InvariantCulture).PadLeft(4));
            lines.Add(line.ToString());
        }
        lines.Add(header.ToString());
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line).Append('\n');
        return text.ToString();
    }

    public void LogMap() => GameLog.Log(MapText());

    internal void GetSplitCellTileName()
    {
        LogMap();
        tileNames = new string?[height, width];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
            {
                int v = cellColor[r, c];
                if (v == -1 || IsFixedRoom(v)) continue;
                var name = new StringBuilder();
                for (int i = 0; i < 4; i++)
                {
                    int nr = r + py[i], nc = c + px[i];
                    int n = InMap(nc, nr, false) ? cellColor[nr, nc] : -1;
                    if (n != -1 && (n == v || map[v, n])) name.Append(dir1[i]).Append('3');
                }
                tileNames[r, c] = name.ToString();
            }
    }
}
