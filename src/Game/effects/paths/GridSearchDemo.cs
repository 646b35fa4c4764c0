using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Shows the grid search: an <see cref="AStarMethod"/> over a grid of <see cref="width"/> × <see cref="height"/> cells
/// read from its fields (blocked cells, step costs, turn cost, Manhattan estimate), searched from
/// <see cref="start"/> to <see cref="goal"/> when it starts, the path drawn by a line renderer on the ground
/// (the x–z plane, cell (x, y) centred at (x + 0.5, z = y + 0.5) times <see cref="cellSize"/>). G reruns it with new random walls.
/// </summary>
public class GridSearchDemo : Script
{
    public int width = 30;
    public int height = 30;
    public List<Vector2> blocked = new();
    public Vector2 start = new(0, 0);
    public Vector2 goal = new(29, 29);
    public int straightCost = 10;
    public int diagonalCost = 14;
    public int turnCost;
    public int maxStep;
    public float cellSize = 1;
    public float lineHeight = 0.05f;
    public float wallShare = 0.2f;
    public int seed = 1;

    public float lineWidth = 0.4f;
    public Color lineColor = new(0, 1, 1, 1);
    public Color wallColor = new(0.45f, 0.45f, 0.5f, 1);

    RandomSequence? _random;
    LineRenderer? _line;
    Mesh? _walls;

    /// <summary>The last search: whether it reached the goal, and the cells it went through.</summary>
    public bool found { get; private set; }
    public Vector2Int[] path { get; private set; } = [];

    /// <summary>The caller's grid of the search: bounds, blocked cells, 10/14 step costs, a turn cost and the Manhattan estimate.</summary>
    public sealed class Grid : AStarMethod
    {
        readonly int _width, _height;
        readonly HashSet<Vector2Int> _blocked;
        readonly Vector2Int _goal;
        readonly int _straight, _diagonal, _turn;

        public Grid(int width, int height, IEnumerable<Vector2Int> blocked, Vector2Int goal, int straight = 10, int diagonal = 14, int turn = 0)
        {
            (_width, _height, _goal, _straight, _diagonal, _turn) = (width, height, goal, straight, diagonal, turn);
            _blocked = new HashSet<Vector2Int>(blocked);
        }

        public bool Walkable(Vector2Int p) => p.x >= 0 && p.y >= 0 && p.x < _width && p.y < _height && !_blocked.Contains(p);

        public int GetG(Vector2Int point, Direction8 direction) => Direction8Utility.IsDiagonal(direction) ? _diagonal : _straight;

        public int GetH(Vector2Int point) => (Math.Abs(point.x - _goal.x) + Math.Abs(point.y - _goal.y)) * _straight;

        public int GetGOnTurn() => _turn;

        /// <summary>A diagonal step may not cut the corner of a blocked cell.</summary>
        public bool CanMove(Vector2Int point, Vector2Int next)
        {
            if (!Walkable(next)) return false;
            if (next.x == point.x || next.y == point.y) return true;
            return Walkable(new Vector2Int(next.x, point.y)) && Walkable(new Vector2Int(point.x, next.y));
        }

        public bool IsArrive(Vector2Int point) => point == _goal;
    }

    static Material Unlit(string name, Color color)
    {
        var material = new Material(BuiltInShaders.UnlitName, name);
        material.SetColor("_Color", color);
        return material;
    }

    /// <summary>One flat square per blocked cell, a little inside the cell, just below the path.</summary>
    void DrawWalls()
    {
        if (_walls is null) return;
        var vertices = new Vector3[blocked.Count * 4];
        var triangles = new int[blocked.Count * 6];
        float y = lineHeight * 0.5f, inset = 0.1f * cellSize;
        for (int i = 0; i < blocked.Count; i++)
        {
            var c = Cell(blocked[i]);
            float x0 = c.x * cellSize + inset, z0 = c.y * cellSize + inset, x1 = (c.x + 1) * cellSize - inset, z1 = (c.y + 1) * cellSize - inset;
            vertices[4 * i] = new(x0, y, z0);
            vertices[4 * i + 1] = new(x0, y, z1);
            vertices[4 * i + 2] = new(x1, y, z1);
            vertices[4 * i + 3] = new(x1, y, z0);
            int[] quad = [4 * i, 4 * i + 1, 4 * i + 2, 4 * i, 4 * i + 2, 4 * i + 3];
            quad.CopyTo(triangles, 6 * i);
        }
        _walls.triangles = [];
        _walls.vertices = vertices;
        _walls.uv = new Vector2[vertices.Length];
        _walls.triangles = triangles;
        _walls.RecalculateNormals();
        _walls.RecalculateBounds();
    }

    static Vector2Int Cell(Vector2 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y));

    /// <summary>The world position of a cell's centre at line height.</summary>
    public Vector3 CellCentre(Vector2Int cell) =>
        transform.TransformPoint(new Vector3((cell.x + 0.5f) * cellSize, lineHeight, (cell.y + 0.5f) * cellSize));

    protected override void OnStart()
    {
        _random = new RandomSequence(seed);
        _line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        _line.startWidth = _line.endWidth = lineWidth;
        if (_line.sharedMaterial is null) _line.sharedMaterial = Unlit("grid search path", lineColor);
        var walls = new GameObject("walls");
        walls.transform.SetParent(transform, false);
        _walls = new Mesh("grid search walls");
        walls.AddComponent<MeshFilter>().sharedMesh = _walls;
        walls.AddComponent<MeshRenderer>().sharedMaterial = Unlit("grid search walls", wallColor);
        RunOrSay();
    }

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.G)) return;
        NewWalls();
        RunOrSay();
    }

    /// <summary>Replaces the blocked cells by about <see cref="wallShare"/> of the grid at random, never on the start or goal.</summary>
    public void NewWalls()
    {
        _random ??= new RandomSequence(seed);
        blocked.Clear();
        Vector2Int s = Cell(start), g = Cell(goal);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = new Vector2Int(x, y);
                if (c != s && c != g && _random.value < wallShare) blocked.Add(new Vector2(x, y));
            }
    }

    /// <summary>The most cells a grid may have; a larger one (the sizes come from scripts and templates) is refused.</summary>
    public const long MaxCells = 1_000_000;

    /// <summary>The most cells searched on the main thread; a larger grid is searched on a worker and drawn when done.</summary>
    public const long MaxCellsAtOnce = 10_000;

    long Cells => (long)width * height;

    int _searches;

    /// <summary>Whether the search reaches the goal past the walls as they now stand (nothing is drawn or logged); only for a grid searched at once.</summary>
    public bool HasWayThrough()
    {
        var grid = CurrentGrid();
        if (Cells > MaxCellsAtOnce)
            throw new InvalidOperationException($"GridSearchDemo: {width} x {height} cells are too many to search at once; Run searches them on a worker");
        return AStar.Search(Cell(start), out _, grid, 0);
    }

    Grid CurrentGrid()
    {
        if (width <= 0 || height <= 0 || Cells > MaxCells)
            throw new ArgumentOutOfRangeException(nameof(width), $"GridSearchDemo: a grid of {width} x {height} cells is refused (1 to {MaxCells} cells)");
        return new(width, height, blocked.Select(Cell), Cell(goal), straightCost, diagonalCost, turnCost);
    }

    /// <summary>Searches the grid as the fields now describe it and redraws the path; a large grid on a worker, drawn when its search ends.</summary>
    public void Run()
    {
        var grid = CurrentGrid();
        var from = Cell(start);
        int steps = maxStep, search = ++_searches;
        if (Cells <= MaxCellsAtOnce)
        {
            bool reached = AStar.Search(from, out var cells, grid, steps);
            Show(reached, cells);
            return;
        }
        Task.Run(() =>
        {
            bool reached = AStar.Search(from, out var cells, grid, steps);
            // Only the latest search is drawn, and only while the demo still stands.
            MainThread.Post(() => { if (search == _searches && this.IsAlive()) Show(reached, cells); });
        });
    }

    /// <summary>The engine's own calls: a refused grid is said in the log rather than thrown into the frame.</summary>
    void RunOrSay()
    {
        try { Run(); }
        catch (ArgumentOutOfRangeException e) { GameLog.LogError(e.Message); }
    }

    void Show(bool reached, Vector2Int[]? cells)
    {
        found = reached;
        path = cells ?? (found ? [Cell(start)] : []);
        DrawWalls();
        if (_line is not null)
        {
            _line.positionCount = path.Length;
            for (int i = 0; i < path.Length; i++) _line.SetPosition(i, CellCentre(path[i]));
        }
        GameLog.Log($"GridSearchDemo: {(found ? "found" : "no")} path of {path.Length} cells from {Cell(start)} to {Cell(goal)} past {blocked.Count} walls");
    }
}
