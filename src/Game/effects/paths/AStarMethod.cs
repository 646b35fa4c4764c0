using Engine;

namespace Framework;

/// <summary>The caller's grid for <see cref="AStar.Search"/>: step costs, turn cost, estimate, walkability and the goal test.</summary>
public interface AStarMethod
{
    /// <summary>Cost of the step from <paramref name="point"/> in <paramref name="direction"/>.</summary>
    int GetG(Vector2Int point, Direction8 direction);

    /// <summary>Estimate of the remaining cost from <paramref name="point"/>.</summary>
    int GetH(Vector2Int point);

    /// <summary>Extra cost of a step whose direction differs from the step before it.</summary>
    int GetGOnTurn();

    /// <summary>Whether the step from <paramref name="point"/> to its neighbour <paramref name="next"/> is allowed.</summary>
    bool CanMove(Vector2Int point, Vector2Int next);

    bool IsArrive(Vector2Int point);
}
