namespace Framework;

/// <summary>A growable array with front insertion and removal by index that ignores indexes outside the items.</summary>
public sealed class CMyArray<T>
{
    public delegate int custom_compare<P>(T a, T b, P param);

    public T[] m_pData = Array.Empty<T>();
    public int m_nLeng;

    public T this[int index]
    {
        get => m_pData[index];
        set => m_pData[index] = value;
    }

    public T Get(int index) => m_pData[index];
    public void Set(int index, T value) => m_pData[index] = value;

    public int size => m_nLeng;
    public T front => m_pData[0];
    public T back => m_pData[m_nLeng - 1];

    public bool IsValid(int nIndex) => nIndex >= 0 && nIndex < m_nLeng;

    public bool reserve(int nSize)
    {
        if (m_pData.Length >= nSize) return true;
        var data = new T[nSize];
        Array.Copy(m_pData, data, m_nLeng);
        m_pData = data;
        return true;
    }

    void GrowWhenFull()
    {
        if (m_nLeng == m_pData.Length) reserve(m_pData.Length == 0 ? 16 : m_pData.Length * 2);
    }

    public void push_back(T value)
    {
        GrowWhenFull();
        m_pData[m_nLeng++] = value;
    }

    public void push_front(T value)
    {
        GrowWhenFull();
        Array.Copy(m_pData, 0, m_pData, 1, m_nLeng);
        m_pData[0] = value;
        m_nLeng++;
    }

    public void Remove(int nIndex)
    {
        if (!IsValid(nIndex)) return;
        Array.Copy(m_pData, nIndex + 1, m_pData, nIndex, m_nLeng - nIndex - 1);
        m_pData[--m_nLeng] = default!;
    }

    public void pop_front() => Remove(0);
    public void pop_back() => Remove(m_nLeng - 1);

    /// <summary>Stores at an index, first growing to exactly that index plus one when it lies past the items.</summary>
    public void GrowSet(int nIndex, T value)
    {
        if (nIndex < 0) return;
        if (nIndex >= m_nLeng)
        {
            reserve(nIndex + 1);
            m_nLeng = nIndex + 1;
        }
        m_pData[nIndex] = value;
    }

    public int FindNextNull(int nIndex)
    {
        for (int i = Math.Max(nIndex, 0); i < m_nLeng; i++)
            if (m_pData[i] is null) return i;
        return m_nLeng;
    }

    public void Clear()
    {
        m_pData = Array.Empty<T>();
        m_nLeng = 0;
    }

    public void FastClear() => m_nLeng = 0;

    public void ClearAnSetNull()
    {
        Array.Clear(m_pData, 0, m_nLeng);
        m_nLeng = 0;
    }

    /// <summary>A copy of the items; none when empty.</summary>
    public T[]? ToArray()
    {
        if (m_nLeng == 0) return null;
        var copy = new T[m_nLeng];
        Array.Copy(m_pData, copy, m_nLeng);
        return copy;
    }

    public bool Sort(Comparison<T> comparison) => ItemSort.Sort(m_pData, m_nLeng, comparison);

    public bool Sort<P>(custom_compare<P> compare, P param) => ItemSort.Sort(m_pData, m_nLeng, (a, b, p) => compare(a, b, p), param);
}
