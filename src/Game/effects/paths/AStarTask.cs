using Engine;

namespace Framework;

/// <summary>One search: where it started and, once reached, the goal node.</summary>
public class AStarTask
{
    public Vector2Int m_Start;
    public AStarNode? m_EndNode;
}
