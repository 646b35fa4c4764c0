namespace Framework;

/// <summary>
/// The open list of the grid search: a heap with the smallest F in slot 0. Slot 1 is the only child of slot 0 and
/// every slot k ≥ 1 has the children 2k and 2k + 1. Nodes of equal F never pass each other: a sift up stops at a
/// parent of the same F and a sift down prefers the left child on a tie. The array grows by doubling and never shrinks.
/// </summary>
public class AStarOpen
{
    public const int DEFAULT_CAPACITY = 16;

    readonly IComparer<AStarNode> m_Comparer;
    AStarNode?[] m_Heap;

    public int Count { get; private set; }

    public AStarOpen(int capacity = DEFAULT_CAPACITY, IComparer<AStarNode>? comparer = null)
    {
        m_Heap = new AStarNode?[Math.Max(0, capacity)];
        m_Comparer = comparer ?? new AStarNodeComparer();
    }

    internal int Capacity => m_Heap.Length;

    /// <summary>The node in a slot, for tests that check the heap's layout.</summary>
    internal AStarNode? SlotAt(int slot) => m_Heap[slot];

    public void Push(AStarNode node)
    {
        if (Count >= m_Heap.Length) Array.Resize(ref m_Heap, Math.Max(1, Count * 2));
        m_Heap[Count] = node;
        node.m_HeapIndex = Count;
        Count++;
        SiftUp(Count - 1);
    }

    public AStarNode Top()
    {
        if (Count == 0) throw new InvalidOperationException("PriorityQueue is empty!");
        return m_Heap[0]!;
    }

    public AStarNode Pop()
    {
        var top = Top();
        var last = m_Heap[Count - 1]!;
        m_Heap[0] = last;
        last.m_HeapIndex = 0;
        top.m_HeapIndex = -1;
        Count--;
        if (Count > 1) SiftDown(0);
        return top;
    }

    /// <summary>Sifts a node of the list up after its F was lowered; a node that is not in the list is left alone.</summary>
    public void SiftUpNode(AStarNode node)
    {
        int slot = node.m_HeapIndex;
        if (slot >= 0 && slot < Count && ReferenceEquals(m_Heap[slot], node)) SiftUp(slot);
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++) m_Heap[i]!.m_HeapIndex = -1;
        Count = 0;
    }

    /// <summary>Whether <paramref name="a"/> has a strictly smaller F than <paramref name="b"/>.</summary>
    bool Smaller(AStarNode a, AStarNode b) => m_Comparer.Compare(a, b) > 0;

    static int Parent(int n) => n / 2;

    void SiftUp(int n)
    {
        var node = m_Heap[n]!;
        while (n > 0)
        {
            var parent = m_Heap[Parent(n)]!;
            if (!Smaller(node, parent)) break;
            Place(parent, n);
            n = Parent(n);
        }
        Place(node, n);
    }

    void SiftDown(int n)
    {
        var node = m_Heap[n]!;
        int c = n * 2;
        while (c < Count)
        {
            if (c + 1 < Count && Smaller(m_Heap[c + 1]!, m_Heap[c]!)) c++;
            // From slot 0 the first "child" is slot 0 itself, which is never smaller than the node.
            if (c == n || !Smaller(m_Heap[c]!, node)) break;
            Place(m_Heap[c]!, n);
            n = c;
            c = n * 2;
        }
        Place(node, n);
    }

    void Place(AStarNode node, int slot)
    {
        m_Heap[slot] = node;
        node.m_HeapIndex = slot;
    }
}
