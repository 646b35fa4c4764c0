using System.Collections;

namespace Framework;

/// <summary>A growable array whose spare cells past <see cref="size"/> may keep stale references until cleared.</summary>
public sealed class BetterList<T> : IEnumerable<T>
{
    public delegate int custom_compare<P>(T a, T b, P param);

    public T[]? buffer;
    public int size;

    public T this[int i]
    {
        get => (buffer ?? Array.Empty<T>())[i];
        set => (buffer ?? Array.Empty<T>())[i] = value;
    }

    void AllocateMore()
    {
        var newList = buffer is not null ? new T[Math.Max(buffer.Length << 1, 32)] : new T[32];
        if (buffer is not null && size > 0) buffer.CopyTo(newList, 0);
        buffer = newList;
    }

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length) AllocateMore();
        buffer![size++] = item;
    }

    public void Insert(int index, T item)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (buffer is null || size == buffer.Length) AllocateMore();
        if (index >= size)
        {
            buffer![size++] = item;
            return;
        }
        for (int i = size; i > index; i--) buffer![i] = buffer[i - 1];
        buffer![index] = item;
        size++;
    }

    /// <summary>Scans with each stored item's own equality; an empty cell matches only an empty item.</summary>
    public bool Contains(T item)
    {
        if (buffer is null) return false;
        for (int i = 0; i < size; i++)
        {
            var stored = buffer[i];
            if (stored is null ? item is null : stored.Equals(item)) return true;
        }
        return false;
    }

    int IndexOf(T item)
    {
        if (buffer is null) return -1;
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < size; i++)
            if (cmp.Equals(buffer[i], item)) return i;
        return -1;
    }

    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (buffer is null || index >= size) return;
        size--;
        Array.Copy(buffer, index + 1, buffer, index, size - index);
        buffer[size] = default!;
    }

    /// <summary>Removes up to <paramref name="nCount"/> items from <paramref name="index"/> and clears the cells they leave.</summary>
    public void RemoveAt(int index, int nCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (buffer is null || index >= size || nCount <= 0) return;
        int removed = Math.Min(nCount, size - index);
        int oldSize = size;
        size -= removed;
        Array.Copy(buffer, index + removed, buffer, index, size - index);
        Array.Clear(buffer, size, oldSize - size);
    }

    public bool SetItemNull(T item)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        buffer![index] = default!;
        return true;
    }

    public T Pop()
    {
        if (buffer is null || size == 0) return default!;
        var value = buffer[--size];
        buffer[size] = default!;
        return value;
    }

    public void Clear() => size = 0;

    public void ClearAnSetNull()
    {
        if (buffer is not null) Array.Clear(buffer, 0, size);
        size = 0;
    }

    /// <summary>Moves the non-empty items to the front in their order and clears the cells behind them.</summary>
    public void ClearNullItem()
    {
        if (buffer is null) return;
        int kept = 0;
        for (int i = 0; i < size; i++)
            if (buffer[i] is not null) buffer[kept++] = buffer[i];
        Array.Clear(buffer, kept, size - kept);
        size = kept;
    }

    public void Release()
    {
        size = 0;
        buffer = null;
    }

    public void PreAllocate(int nSize)
    {
        if (nSize < 0) nSize = 0;
        if (buffer is not null && buffer.Length >= nSize) return;
        var newList = new T[nSize];
        if (buffer is not null && size > 0) Array.Copy(buffer, newList, size);
        buffer = newList;
    }

    public void CleanPreWrite(int nSize)
    {
        size = 0;
        PreAllocate(nSize);
    }

    public void Reverse()
    {
        if (buffer is not null) Array.Reverse(buffer, 0, size);
    }

    public void Trim()
    {
        if (size <= 0)
        {
            buffer = null;
            return;
        }
        if (size < buffer!.Length)
        {
            var trimmed = new T[size];
            Array.Copy(buffer, trimmed, size);
            buffer = trimmed;
        }
    }

    /// <summary>Trims and hands out the buffer itself (not a copy); none when empty.</summary>
    public T[]? ToArray()
    {
        Trim();
        return buffer;
    }

    public bool Sort(Comparison<T> comparison) => buffer is not null && ItemSort.Sort(buffer, size, comparison);

    public bool Sort<P>(custom_compare<P> compare, P param)
        => buffer is not null && ItemSort.Sort(buffer, size, (a, b, p) => compare(a, b, p), param);

    /// <summary>Yields the items from index 0, reading the count again before each step.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        if (buffer is null) yield break;
        for (int i = 0; i < size; i++) yield return buffer[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
