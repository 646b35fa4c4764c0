namespace Framework;

/// <summary>Orders nodes by F, the smaller first: positive when x has the smaller F, 0 on a tie.</summary>
public class AStarNodeComparer : IComparer<AStarNode>
{
    public int Compare(AStarNode? x, AStarNode? y) => (y?.F ?? 0).CompareTo(x?.F ?? 0);
}
