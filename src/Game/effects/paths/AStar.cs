using Engine;

namespace Framework;

/// <summary>
/// A* over an unbounded grid of integer tiles with eight neighbours each; the caller's <see cref="AStarMethod"/>
/// owns the costs, the estimate, walkability and the goal. Neighbours are tried Up, RightUp … LeftUp; a goal is
/// taken when it is first reached, not when it is expanded, so the path is the first one found, which need not be
/// the cheapest. The state lives per thread: one search at a time on a thread, and no nested search.
/// </summary>
public static class AStar
{
    [ThreadStatic] static AStarMethod? m_Method;
    [ThreadStatic] static int m_MaxStep;
    [ThreadStatic] static AStarOpen? m_AStarOpen;
    // Tiles are keyed by the whole (x, y) pair, so any two tiles stay apart.
    [ThreadStatic] static Dictionary<Vector2Int, AStarNode>? m_NodePool;
    [ThreadStatic] static List<AStarNode>? m_Created;

    static AStarOpen Open => m_AStarOpen ??= new AStarOpen(1024, new AStarNodeComparer());

    /// <summary>
    /// True with no path when <paramref name="start"/> is a goal; true with the tiles from start to goal when one is
    /// found; otherwise false with the tiles to the reached tile of smallest estimate, or no path when that is the start.
    /// <paramref name="maxStep"/> &gt; 0 stops the search once more nodes than that exist.
    /// </summary>
    public static bool Search(Vector2Int start, out Vector2Int[]? path, AStarMethod? method, int maxStep)
    {
        m_Method = method ?? throw new ArgumentException("[Atar.Search]method can't be null!", nameof(method));
        m_MaxStep = maxStep;
        path = null;
        if (method.IsArrive(start)) return true;

        var task = new AStarTask { m_Start = start };
        m_NodePool = new Dictionary<Vector2Int, AStarNode>();
        m_Created = new List<AStarNode>();
        try
        {
            var first = GetNode(start);
            first.G = 0;
            first.H = method.GetH(start);
            first.m_State = AStarNodeState.Open;
            Open.Push(first);
            while (AStarFindNode(task)) { }

            var end = task.m_EndNode;
            if (end is null)
            {
                foreach (var node in m_Created)
                    if (end is null || node.H < end.H) end = node;
                if (end!.tile == start) return false;
            }
            path = PathTo(end);
            return task.m_EndNode is not null;
        }
        finally
        {
            m_NodePool = null;
            m_Created = null;
            Open.Clear();
        }
    }

    static Vector2Int[] PathTo(AStarNode end)
    {
        var tiles = new List<Vector2Int>();
        for (var node = end; node is not null; node = node.m_Parent) tiles.Add(node.tile);
        tiles.Reverse();
        return tiles.ToArray();
    }

    static AStarNode GetNode(Vector2Int tile)
    {
        if (!m_NodePool!.TryGetValue(tile, out var node))
        {
            node = new AStarNode { tile = tile, m_State = AStarNodeState.Init };
            m_NodePool.Add(tile, node);
            m_Created!.Add(node);
        }
        return node;
    }

    /// <summary>One expansion; false when the list is empty, the budget is spent or a goal was reached.</summary>
    static bool AStarFindNode(AStarTask task)
    {
        var open = Open;
        if (open.Count == 0) return false;
        if (m_MaxStep > 0 && m_NodePool!.Count > m_MaxStep) return false;
        var parent = open.Pop();
        parent.m_State = AStarNodeState.Close;
        for (var direction = Direction8.Up; direction < Direction8.Max; direction++)
        {
            var next = parent.tile + Direction8Utility.GetDirectionOffset(direction);
            AStarTestNode(next, m_Method!.GetG(parent.tile, direction), parent, task);
        }
        return task.m_EndNode is null;
    }

    static void AStarTestNode(Vector2Int point, int g, AStarNode parent, AStarTask task)
    {
        var method = m_Method!;
        if (!method.CanMove(parent.tile, point)) return;
        var node = GetNode(point);
        if (parent.m_Parent is { } grand && grand.tile - parent.tile != parent.tile - point) g += method.GetGOnTurn();
        switch (node.m_State)
        {
            case AStarNodeState.Open:
                if (g + parent.G < node.G)
                {
                    node.G = g + parent.G;
                    node.m_Parent = parent;
                    Open.SiftUpNode(node);
                }
                break;
            case AStarNodeState.Init:
                node.G = g + parent.G;
                node.H = method.GetH(point);
                node.m_Parent = parent;
                node.m_State = AStarNodeState.Open;
                Open.Push(node);
                if (method.IsArrive(point)) task.m_EndNode = node;
                break;
        }
    }
}
