namespace Framework;

/// <summary>A doubly linked list with a fixed end node; <see cref="end"/> always hands out the same iterator.</summary>
public sealed class CFastList<T>
{
    public sealed class CFastListNode
    {
        public CFastListNode? m_pLast;
        public CFastListNode? m_pNext;
        public T m_value = default!;
    }

    /// <summary>A position in the list; incrementing moves it to the next node and returns the same object.</summary>
    public sealed class iterator : IEquatable<iterator>
    {
        public CFastListNode? m_pNode;

        public iterator(CFastListNode? node) => m_pNode = node;

        public CFastListNode? node => m_pNode;
        public T value => m_pNode!.m_value;

        public static iterator operator ++(iterator it)
        {
            it.m_pNode = it.m_pNode?.m_pNext;
            return it;
        }

        public static bool operator ==(iterator? a, iterator? b) => a?.m_pNode == b?.m_pNode;
        public static bool operator !=(iterator? a, iterator? b) => !(a == b);
        public bool Equals(iterator? other) => other is not null && other.m_pNode == m_pNode;
        public override bool Equals(object? obj) => obj is iterator other && Equals(other);

        // Equal iterators stand on the same node, so the hash follows the node.
        public override int GetHashCode() => m_pNode is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m_pNode);
    }

    CFastListNode m_pHeader;
    CFastListNode m_pEnd;
    iterator m_pEndItera;
    int m_nCount;

    public CFastList()
    {
        m_pEnd = new CFastListNode();
        m_pEnd.m_pLast = m_pEnd;
        m_pHeader = m_pEnd;
        m_pEndItera = new iterator(m_pEnd);
    }

    public int size => m_nCount;
    public T front => m_pHeader.m_value;
    public T back => m_pEnd.m_pLast!.m_value;
    public CFastListNode front_ptr => m_pHeader;

    /// <summary>The node of the last item (the end node when the list is empty).</summary>
    public CFastListNode back_ptr => m_pEnd.m_pLast!;

    public iterator begin() => new(m_pHeader);
    public iterator end() => m_pEndItera;

    public void push_back(T value) => push_back(new CFastListNode { m_value = value });

    public void push_back(CFastListNode node)
    {
        if (m_pHeader != m_pEnd)
        {
            node.m_pLast = m_pEnd.m_pLast;
            m_pEnd.m_pLast!.m_pNext = node;
        }
        else
        {
            node.m_pLast = null;
            m_pHeader = node;
        }
        node.m_pNext = m_pEnd;
        m_pEnd.m_pLast = node;
        m_nCount++;
    }

    public void pop_front()
    {
        if (m_pHeader == m_pEnd || m_nCount == 0) return;
        m_pHeader = m_pHeader.m_pNext!;
        if (m_pHeader == m_pEnd) m_pEnd.m_pLast = m_pEnd;
        else m_pHeader.m_pLast = null;
        m_nCount--;
    }

    public void pop_back()
    {
        if (m_nCount == 0) return;
        Unlink(m_pEnd.m_pLast!);
    }

    public void erase(iterator it)
    {
        if (it.m_pNode is { } node) Unlink(node);
    }

    void Unlink(CFastListNode node)
    {
        if (node == m_pEnd || node.m_pNext is null) return;
        if (node == m_pHeader)
        {
            m_pHeader = node.m_pNext;
            if (m_pHeader == m_pEnd) m_pEnd.m_pLast = m_pEnd;
            else m_pHeader.m_pLast = null;
        }
        else
        {
            node.m_pLast!.m_pNext = node.m_pNext;
            node.m_pNext.m_pLast = node.m_pLast;
        }
        node.m_pLast = null;
        node.m_pNext = null;
        m_nCount--;
    }

    public void clear()
    {
        var node = m_pHeader;
        while (node != m_pEnd)
        {
            var next = node.m_pNext!;
            node.m_pLast = null;
            node.m_pNext = null;
            node = next;
        }
        m_pHeader = m_pEnd;
        m_pEnd.m_pLast = m_pEnd;
        m_nCount = 0;
    }

    /// <summary>Exchanges the whole contents with another list in four field swaps.</summary>
    public void swap(CFastList<T> other)
    {
        (m_pHeader, other.m_pHeader) = (other.m_pHeader, m_pHeader);
        (m_pEnd, other.m_pEnd) = (other.m_pEnd, m_pEnd);
        (m_pEndItera, other.m_pEndItera) = (other.m_pEndItera, m_pEndItera);
        (m_nCount, other.m_nCount) = (other.m_nCount, m_nCount);
    }
}
