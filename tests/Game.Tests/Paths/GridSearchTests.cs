using Engine;
using Framework;

namespace Game.Tests.Paths;

public sealed class GridSearchTests
{
    static Vector2Int P(int x, int y) => new(x, y);

    /// <summary>A grid method that counts its calls and lets a test decide every answer.</summary>
    sealed class Scripted : AStarMethod
    {
        public Func<Vector2Int, bool> Arrive = _ => false;
        public Func<Vector2Int, Vector2Int, bool> Move = (_, _) => true;
        public Func<Vector2Int, int> H = _ => 0;
        public Func<Direction8, int> G = d => Direction8Utility.IsDiagonal(d) ? 14 : 10;
        public int Turn;
        public int Calls;

        public int GetG(Vector2Int point, Direction8 direction) { Calls++; return G(direction); }
        public int GetH(Vector2Int point) { Calls++; return H(point); }
        public int GetGOnTurn() { Calls++; return Turn; }
        public bool CanMove(Vector2Int point, Vector2Int next) { Calls++; return Move(point, next); }
        public bool IsArrive(Vector2Int point) => Arrive(point);
    }

    static bool Search(Vector2Int start, AStarMethod method, out Vector2Int[]? path, int maxStep = 0) =>
        AStar.Search(start, out path, method, maxStep);

    [Fact]
    public void StartAlreadyAGoal_IsFoundWithoutAPath_AndAsksNothingElse()
    {
        var method = new Scripted { Arrive = p => p == P(3, 3) };
        Assert.True(Search(P(3, 3), method, out var path));
        Assert.Null(path);
        Assert.Equal(0, method.Calls);
    }

    [Fact]
    public void GoalOneDiagonalStepAway_GivesStartAndGoal()
    {
        var grid = new GridSearchDemo.Grid(10, 10, [], P(5, 5));
        Assert.True(Search(P(4, 4), grid, out var path));
        Assert.Equal([P(4, 4), P(5, 5)], path!);
    }

    [Fact]
    public void WalledInGoal_FailsWithThePathToTheSmallestEstimate()
    {
        // The goal (5, 5) is ringed by walls; the closest reachable cells by Manhattan estimate are its four neighbours
        // beyond the ring at distance 2 — the first of them created wins.
        var ring = new List<Vector2Int>();
        for (int x = 4; x <= 6; x++)
            for (int y = 4; y <= 6; y++)
                if (x != 5 || y != 5) ring.Add(P(x, y));
        var grid = new GridSearchDemo.Grid(10, 10, ring, P(5, 5));
        Assert.False(Search(P(0, 5), grid, out var path));
        Assert.NotNull(path);
        Assert.Equal(P(0, 5), path![0]);
        Assert.Equal(2 * 10, grid.GetH(path[^1]));
        for (int i = 1; i < path.Length; i++)
            Assert.True(Math.Abs(path[i].x - path[i - 1].x) <= 1 && Math.Abs(path[i].y - path[i - 1].y) <= 1, "steps join neighbours");
    }

    [Fact]
    public void NoMoveAtAll_FailsWithoutAPath()
    {
        var method = new Scripted { Move = (_, _) => false, H = p => p == P(0, 0) ? 1 : 50 };
        Assert.False(Search(P(0, 0), method, out var path));
        Assert.Null(path);
    }

    [Fact]
    public void SmallestEstimateAtStart_FailsWithoutAPath()
    {
        var method = new Scripted { Move = (p, n) => n.x >= 0 && n.x <= 2 && n.y == 0, H = p => p.x == 0 ? 0 : 9 };
        Assert.False(Search(P(0, 0), method, out var path));
        Assert.Null(path);
    }

    [Theory]
    [InlineData(5, 1)]   // the start's expansion makes 9 nodes, more than 5: the next step stops
    [InlineData(9, 2)]   // 9 is not more than 9: one more expansion
    [InlineData(0, 49)]  // no budget: every cell of the 7 x 7 grid is expanded
    [InlineData(-3, 49)]
    public void MaxStep_StopsAtTheFirstStepWithMoreNodes(int maxStep, int expansions)
    {
        int steps = 0;
        var method = new Scripted
        {
            Move = (p, n) => Math.Abs(n.x) <= 3 && Math.Abs(n.y) <= 3,
            H = p => Math.Abs(p.x - 100),
            G = d => { if (d == Direction8.Up) steps++; return 10; },
        };
        Assert.False(Search(P(0, 0), method, out var path, maxStep));
        Assert.Equal(expansions, steps);
        Assert.Equal(Math.Min(expansions, 3), path![^1].x); // toward the smallest estimate reached
    }

    [Fact]
    public void TurnCost_PrefersThePathWithFewerTurns()
    {
        // Straight steps only; from (0,0) to (3,3) every monotone path costs 60, but with a turn cost of 10 the
        // path of one turn (fewest) is the cheapest and is found first.
        int Turns(Vector2Int[] path)
        {
            int turns = 0;
            for (int i = 2; i < path.Length; i++)
                if (path[i] - path[i - 1] != path[i - 1] - path[i - 2]) turns++;
            return turns;
        }
        var method = new Scripted
        {
            Arrive = p => p == P(3, 3),
            Move = (p, n) => (n.x == p.x || n.y == p.y) && n.x is >= 0 and <= 3 && n.y is >= 0 and <= 3,
            H = p => (Math.Abs(3 - p.x) + Math.Abs(3 - p.y)) * 10,
        };
        Assert.True(Search(P(0, 0), method, out var plain));
        method.Turn = 10;
        Assert.True(Search(P(0, 0), method, out var turned));
        Assert.True(Turns(plain!) > 1, "without a turn cost the search zigzags");
        Assert.Equal(1, Turns(turned!));
        Assert.Equal(7, turned!.Length);
    }

    [Fact]
    public void AbsentMethod_FailsWithItsMessage()
    {
        var e = Assert.Throws<ArgumentException>(() => AStar.Search(P(0, 0), out _, null, 0));
        Assert.StartsWith("[Atar.Search]method can't be null!", e.Message);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void TilesTenThousandRowsApart_StayApart(int y0)
    {
        // Under a key of x * 10000 + y the start (1, y0) and the goal (0, y0 + 10000) shared a key, so the goal
        // looked already closed and was never reached. The corridor runs left, then up column 0.
        var start = P(1, y0);
        var goal = P(0, y0 + 10000);
        var method = new Scripted
        {
            Arrive = p => p == goal,
            Move = (p, n) => n.x == 0 && n.y >= y0 && n.y <= goal.y && (n.x == p.x || n.y == p.y),
            H = p => (goal.y - p.y) * 10 + Math.Abs(p.x) * 10,
        };
        Assert.True(Search(start, method, out var path));
        Assert.Equal(10002, path!.Length);
        Assert.Equal(start, path[0]);
        Assert.Equal(goal, path[^1]);
    }
}
