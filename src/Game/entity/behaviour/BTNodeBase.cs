namespace TQ.BT;

/// <summary>
/// A node of a behaviour tree or of a precondition: an ordered list of children with an optional limit. Adding
/// past the limit drops the child silently and still answers the node, so building chains.
/// </summary>
public abstract class BTNodeBase
{
    public int maxChildCount;
    public List<BTNodeBase>? childrenList;

    protected BTNodeBase(int maxChildCount = -1)
    {
        this.maxChildCount = maxChildCount < 0 ? -1 : maxChildCount;
        childrenList = this.maxChildCount >= 0 ? new List<BTNodeBase>(this.maxChildCount) : new List<BTNodeBase>();
    }

    public BTNodeBase AddChild(BTNodeBase node)
    {
        childrenList ??= new List<BTNodeBase>();
        if (maxChildCount < 0 || childrenList.Count < maxChildCount) childrenList.Add(node);
        return this;
    }

    public int ChildCount => childrenList?.Count ?? 0;

    public bool HasChild(int index) => index >= 0 && index < ChildCount;

    /// <summary>The child at <paramref name="index"/> as <typeparamref name="T"/>; null out of range; a child of another kind throws.</summary>
    public T? GetChild<T>(int index) where T : BTNodeBase
    {
        if (!HasChild(index)) return null;
        var child = childrenList![index];
        return child is null ? null : (T)child;
    }
}
