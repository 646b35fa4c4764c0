namespace Framework;

/// <summary>A locked linked list: any thread pushes, one consumer takes everything at once by swapping lists.</summary>
public sealed class CThreadFastList<T>
{
    readonly CFastList<T> m_List = new();

    /// <summary>Queues the value unless <paramref name="nMaxCount"/> is positive and already reached, in which case it is dropped.</summary>
    public void push_back(T value, int nMaxCount = 0)
    {
        var node = new CFastList<T>.CFastListNode { m_value = value };
        lock (this)
        {
            if (nMaxCount <= 0 || m_List.size < nMaxCount) m_List.push_back(node);
        }
    }

    /// <summary>Hands every queued item, in push order, to the caller's list, which must be the caller's alone.</summary>
    public void pop_list(ref CFastList<T> sList)
    {
        sList.clear();
        lock (this) m_List.swap(sList);
    }
}
