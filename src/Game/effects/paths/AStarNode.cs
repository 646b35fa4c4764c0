using Engine;

namespace Framework;

/// <summary>One reached tile of a grid search: its cost so far, its estimate, and the node it was reached from.</summary>
public class AStarNode
{
    public Vector2Int tile;
    public int G;
    public int H;
    public AStarNode? m_Parent;
    public AStarNodeState m_State;

    /// <summary>The node's slot in the open list while it is there, so lowering its F finds it without a scan.</summary>
    internal int m_HeapIndex = -1;

    public int F => G + H;
}
