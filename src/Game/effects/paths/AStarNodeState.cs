namespace Framework;

/// <summary>Where a node of the grid search stands: never reached, waiting in the open list, or expanded.</summary>
public enum AStarNodeState
{
    Init = 0,
    Open = 1,
    Close = 2,
}
