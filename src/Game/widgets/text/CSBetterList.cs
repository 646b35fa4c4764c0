using System.Collections;

namespace TQ.Widgets;

/// <summary>
/// A list that keeps the slots it has ever used: <see cref="Clear"/> only resets the live count, so the values stay
/// in their slots and the next additions reuse them; removals can park the removed element in the first spare slot
/// for <see cref="GetUselessData"/>. Refilling to a length seen before allocates nothing.
/// </summary>
public sealed class CSBetterList<T> : IEnumerable<T>
{
    public delegate int CompareFunc(T left, T right);
    public delegate bool CompareFunc_2(T element, T value);

    /// <summary>The slots; its count is the number of slots in use so far.</summary>
    public readonly List<T> buffer = new();

    /// <summary>The number of live elements: slots 0 to size − 1.</summary>
    public int size;

    public int Count => size;

    /// <summary>Reads or writes any existing slot, spare ones included.</summary>
    public T this[int i]
    {
        get => buffer[i];
        set => buffer[i] = value;
    }

    public IEnumerator<T> GetEnumerator() => new Enumerator(this);
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the live slots, reading the count anew at each step.</summary>
    sealed class Enumerator(CSBetterList<T> list) : IEnumerator<T>
    {
        int _index = -1;
        public T Current => list.buffer[_index];
        object? IEnumerator.Current => Current;
        public bool MoveNext() => list.buffer.Count > 0 && ++_index < list.size;
        public void Reset() => throw new NotSupportedException("a pooled list's enumeration cannot be restarted");
        public void Dispose() { }
    }

    public void Clear() => size = 0;

    public void Release()
    {
        size = 0;
        buffer.Clear();
        buffer.TrimExcess();
    }

    /// <summary>Gives up the spare slots; with no live element, all of them.</summary>
    public void Trim()
    {
        if (size == 0) { Release(); return; }
        if (size < buffer.Count) buffer.RemoveRange(size, buffer.Count - size);
    }

    public void Add(T item)
    {
        if (size < buffer.Count) buffer[size] = item;
        else buffer.Add(item);
        size++;
    }

    /// <summary>Writes into slot <see cref="size"/>; the caller guarantees that the slot exists.</summary>
    public void AddFixed(T item) => buffer[size++] = item;

    public void AddFixLength(int count)
    {
        if (count <= 0 || buffer.Count >= count) return;
        for (int i = 0; i < count; i++) Add(default!);
    }

    public void AddRange(CSBetterList<T> list)
    {
        for (int i = 0; i < list.size; i++) Add(list.buffer[i]);
    }

    public void AddRange(IList<T> list)
    {
        for (int i = 0; i < list.Count; i++) Add(list[i]);
    }

    public void Insert(int index, T item)
    {
        if (size == buffer.Count) buffer.Add(item);
        if (index >= 0 && index < size)
        {
            for (int i = size; i > index; i--) buffer[i] = buffer[i - 1];
            buffer[index] = item;
            size++;
        }
        else Add(item);
    }

    public void Insert(int index, CSBetterList<T>? list)
    {
        if (list is null) return;
        for (int i = list.size - 1; i >= 0; i--) Insert(index, list.buffer[i]);
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public bool Contains(T item, out int index)
    {
        index = IndexOf(item);
        return index >= 0;
    }

    public int IndexOf(T item)
    {
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < size; i++)
            if (eq.Equals(buffer[i], item)) return i;
        return -1;
    }

    public bool Remove(T item) => Remove(item, park: false);

    /// <summary>As <see cref="Remove"/>, but the removed element stays in the first spare slot for reuse.</summary>
    public bool RemoveWithNotSetDefault(T item) => Remove(item, park: true);

    bool Remove(T item, bool park)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        RemoveAtCore(index, park);
        return true;
    }

    public void RemoveAt(int index)
    {
        if (index < 0 || index >= size || buffer.Count == 0) return;
        RemoveAtCore(index, park: false);
    }

    void RemoveAtCore(int index, bool park)
    {
        var removed = buffer[index];
        size--;
        for (int i = index; i < size; i++) buffer[i] = buffer[i + 1];
        buffer[size] = park ? removed : default!;
    }

    public void MoveToFront(int index)
    {
        if (index < 0 || index >= size) return;
        var item = buffer[index];
        for (int i = index; i > 0; i--) buffer[i] = buffer[i - 1];
        buffer[0] = item;
    }

    public void MoveToBack(int index)
    {
        if (index < 0 || index >= size) return;
        var item = buffer[index];
        for (int i = index; i < size - 1; i++) buffer[i] = buffer[i + 1];
        buffer[size - 1] = item;
    }

    public void RemoveRange(int startIndex)
    {
        if (startIndex < 0) Clear();
        else if (startIndex < size) size = startIndex;
    }

    public T Pop()
    {
        if (buffer.Count == 0 || size == 0) return default!;
        var item = buffer[--size];
        buffer[size] = default!;
        return item;
    }

    public void Reverse()
    {
        for (int i = 0, j = size - 1; i < j; i++, j--) (buffer[i], buffer[j]) = (buffer[j], buffer[i]);
    }

    /// <summary>
    /// An exchange sort of neighbouring pairs, so equal elements keep their order. Until a pass makes its first swap,
    /// each pair found in order moves the next pass's start to just before it.
    /// </summary>
    public void Sort(CompareFunc compare)
    {
        int start = 0;
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = start; i < size - 1; i++)
            {
                if (compare(buffer[i], buffer[i + 1]) > 0)
                {
                    (buffer[i], buffer[i + 1]) = (buffer[i + 1], buffer[i]);
                    changed = true;
                }
                else if (!changed) start = i == 0 ? 0 : i - 1;
            }
        }
    }

    public T Find(Predicate<T> match)
    {
        for (int i = 0; i < size; i++)
            if (match(buffer[i])) return buffer[i];
        return default!;
    }

    public T Find(CompareFunc_2 match, T value)
    {
        for (int i = 0; i < size; i++)
            if (match(buffer[i], value)) return buffer[i];
        return default!;
    }

    public void FindAll(Predicate<T> match, CSBetterList<T> list)
    {
        list.Clear();
        for (int i = 0; i < size; i++)
            if (match(buffer[i])) list.Add(buffer[i]);
    }

    public void FindAll(CompareFunc_2 match, T value, CSBetterList<T> list)
    {
        list.Clear();
        for (int i = 0; i < size; i++)
            if (match(buffer[i], value)) list.Add(buffer[i]);
    }

    public CSBetterList<T> GetRange(int startIndex, int count, CSBetterList<T> list)
    {
        list.Clear();
        for (int i = Math.Max(0, startIndex); i < startIndex + count && i < size; i++) list.Add(buffer[i]);
        return list;
    }

    /// <summary>The value in the first spare slot, where a parked element waits; the default when there is none.</summary>
    public T GetUselessData() => size < buffer.Count ? buffer[size] : default!;
}
