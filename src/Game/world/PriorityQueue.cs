namespace TQ.SceneLoad;

/// <summary>
/// A binary heap with the greatest entry (by its comparer) at index 0, laid out with the parent of index i at
/// i / 2 (so index 0 has the single child 1). It grows by doubling and never shrinks; a queue made with capacity
/// 0 cannot take a push, so callers give at least 1.
/// </summary>
public sealed class PriorityQueue<T>
{
    public const string EmptyMessage = "优先队列为空";

    readonly IComparer<T> comparer;
    T[] heap;

    public PriorityQueue() : this(16, null) { }
    public PriorityQueue(int capacity) : this(capacity, null) { }
    public PriorityQueue(IComparer<T>? comparer) : this(16, comparer) { }

    public PriorityQueue(int capacity, IComparer<T>? comparer)
    {
        this.comparer = comparer ?? Comparer<T>.Default;
        heap = new T[capacity];
    }

    public int Count { get; private set; }

    public void Push(T v)
    {
        if (Count >= heap.Length) Array.Resize(ref heap, Count * 2);
        heap[Count] = v;
        int i = Count++;
        while (i > 0 && comparer.Compare(v, heap[i / 2]) > 0)
        {
            heap[i] = heap[i / 2];
            i /= 2;
        }
        heap[i] = v;
    }

    public T Pop()
    {
        var top = Top();
        Count--;
        heap[0] = heap[Count];
        if (Count > 0) SiftDown(0);
        return top;
    }

    public T Top()
    {
        if (Count > 0) return heap[0];
        throw new InvalidOperationException(EmptyMessage);
    }

    /// <summary>From index 0 the first look is at 0 itself and its single child 1; the moving entry never sinks below an equal one.</summary>
    void SiftDown(int n)
    {
        var v = heap[n];
        for (int a = n * 2; a < Count; a *= 2)
        {
            if (a + 1 < Count && comparer.Compare(heap[a + 1], heap[a]) > 0) a++;
            if (comparer.Compare(v, heap[a]) >= 0) break;
            heap[n] = heap[a];
            n = a;
        }
        heap[n] = v;
    }
}
