using BenchmarkDotNet.Attributes;
using Engine;
using Framework;

namespace Bench;

/// <summary>
/// The grid search on a 200 x 200 grid with 20 % walls and no budget, corner to corner, against a naive search that
/// re-sorts a list as its open set. Steps are straight only at cost 10 with the Manhattan estimate, where the first
/// path found is the cheapest, so both must return paths of the same cost (checked in the setup).
/// Run: dotnet run -c Release --project bench -- --filter '*GridSearchBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class GridSearchBench
{
    const int Size = 200;
    GridSearchDemo.Grid _grid = null!;
    readonly Vector2Int _start = new(0, 0), _goal = new(Size - 1, Size - 1);

    /// <summary>The demo grid with its diagonal steps refused.</summary>
    sealed class StraightGrid(GridSearchDemo.Grid grid) : AStarMethod
    {
        public int GetG(Vector2Int point, Direction8 direction) => grid.GetG(point, direction);
        public int GetH(Vector2Int point) => grid.GetH(point);
        public int GetGOnTurn() => 0;
        public bool CanMove(Vector2Int point, Vector2Int next) => (next.x == point.x || next.y == point.y) && grid.CanMove(point, next);
        public bool IsArrive(Vector2Int point) => grid.IsArrive(point);
    }

    StraightGrid _method = null!;

    [GlobalSetup]
    public void Setup()
    {
        for (int seed = 1; ; seed++)
        {
            var random = new System.Random(seed);
            var walls = new List<Vector2Int>();
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    if ((x, y) != (0, 0) && (x, y) != (Size - 1, Size - 1) && random.NextDouble() < 0.2) walls.Add(new Vector2Int(x, y));
            _grid = new GridSearchDemo.Grid(Size, Size, walls, _goal);
            _method = new StraightGrid(_grid);
            if (AStar.Search(_start, out _, _method, 0)) break;
        }
        int heap = Cost(Heap()), naive = Cost(Naive());
        if (heap != naive || heap == 0) throw new InvalidOperationException($"the searches disagree: {heap} against {naive}");
    }

    static int Cost(Vector2Int[]? path) => path is null ? 0 : (path.Length - 1) * 10;

    [Benchmark(Baseline = true)]
    public Vector2Int[]? Heap()
    {
        AStar.Search(_start, out var path, _method, 0);
        return path;
    }

    sealed class Node(Vector2Int tile, int g, int h, Node? parent)
    {
        public Vector2Int tile = tile;
        public int G = g, H = h;
        public Node? parent = parent;
        public bool closed;
        public int F => G + H;
    }

    /// <summary>The same rules with a list sorted by F before every pop.</summary>
    [Benchmark]
    public Vector2Int[]? Naive()
    {
        var nodes = new Dictionary<Vector2Int, Node>();
        var open = new List<Node>();
        var first = new Node(_start, 0, _method.GetH(_start), null);
        nodes[_start] = first;
        open.Add(first);
        Node? end = null;
        while (open.Count > 0 && end is null)
        {
            open.Sort(static (a, b) => a.F.CompareTo(b.F));
            var parent = open[0];
            open.RemoveAt(0);
            parent.closed = true;
            for (var d = Direction8.Up; d < Direction8.Max; d++)
            {
                var next = parent.tile + Direction8Utility.GetDirectionOffset(d);
                if (!_method.CanMove(parent.tile, next)) continue;
                int g = parent.G + _method.GetG(parent.tile, d);
                if (nodes.TryGetValue(next, out var node))
                {
                    if (!node.closed && g < node.G) (node.G, node.parent) = (g, parent);
                    continue;
                }
                node = new Node(next, g, _method.GetH(next), parent);
                nodes[next] = node;
                open.Add(node);
                if (_method.IsArrive(next)) end = node;
            }
        }
        if (end is null) return null;
        var path = new List<Vector2Int>();
        for (var n = end; n is not null; n = n.parent) path.Add(n.tile);
        path.Reverse();
        return path.ToArray();
    }
}
