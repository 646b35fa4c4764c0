using System.Collections;

namespace Game.util;

public sealed partial class Map<TKey, TValue>
{
    /// <summary>Turns one entry into the element a non-generic copy writes.</summary>
    internal delegate TRet Transform<TRet>(TKey key, TValue value);

    static readonly Transform<KeyValuePair<TKey, TValue>> make_pair = static (k, v) => new KeyValuePair<TKey, TValue>(k, v);
    static readonly Transform<TKey> pick_key = static (k, _) => k;
    static readonly Transform<TValue> pick_value = static (_, v) => v;

    internal void CopyToCheck(Array array, int index)
    {
        if (array is null) throw new ArgumentNullException(nameof(array));
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (index > array.Length) throw new ArgumentException("index larger than largest valid index of array");
        if (array.Length - index < Count) throw new ArgumentException("Destination array cannot hold the requested elements!");
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int index)
    {
        CopyToCheck(array, index);
        for (int slot = 0; slot < touchedSlots; slot++)
            if (IsOccupied(slot)) array[index++] = new KeyValuePair<TKey, TValue>(keySlots[slot], valueSlots[slot]);
    }

    internal void CopyKeys(TKey[] array, int index)
    {
        for (int slot = 0; slot < touchedSlots; slot++)
            if (IsOccupied(slot)) array[index++] = keySlots[slot];
    }

    internal void CopyValues(TValue[] array, int index)
    {
        for (int slot = 0; slot < touchedSlots; slot++)
            if (IsOccupied(slot)) array[index++] = valueSlots[slot];
    }

    internal void Do_ICollectionCopyTo<TRet>(Array array, int index, Transform<TRet> transform)
    {
        var src = typeof(TRet);
        var tgt = array.GetType().GetElementType()!;
        try
        {
            if ((src.IsPrimitive || tgt.IsPrimitive) && !tgt.IsAssignableFrom(src))
                throw new InvalidCastException($"{src} cannot be stored in an array of {tgt}");
            var dest = (object?[])array;
            for (int slot = 0; slot < touchedSlots; slot++)
                if (IsOccupied(slot)) dest[index++] = transform(keySlots[slot], valueSlots[slot]);
        }
        catch (Exception e)
        {
            throw new ArgumentException("Cannot copy source collection elements to destination array", nameof(array), e);
        }
    }

    void ICollection.CopyTo(Array array, int index)
    {
        if (array is KeyValuePair<TKey, TValue>[] pairs)
        {
            CopyTo(pairs, index);
            return;
        }
        CopyToCheck(array, index);
        if (array is DictionaryEntry[] entries)
        {
            for (int slot = 0; slot < touchedSlots; slot++)
                if (IsOccupied(slot)) entries[index++] = new DictionaryEntry(keySlots[slot]!, valueSlots[slot]);
            return;
        }
        Do_ICollectionCopyTo(array, index, make_pair);
    }

    static TKey ToTKey(object? key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (key is not TKey typed) throw new ArgumentException(NotOfType(typeof(TKey)), nameof(key));
        return typed;
    }

    static TValue ToTValue(object? value)
    {
        if (value is null && !typeof(TValue).IsValueType) return default!;
        if (value is not TValue typed) throw new ArgumentException(NotOfType(typeof(TValue)), nameof(value));
        return typed;
    }

    static string NotOfType(Type type)
    {
        CSStringBuilder.Clear();
        CSStringBuilder.Append("not of type: ", type.ToString());
        return CSStringBuilder.ToString();
    }

    bool ContainsKeyValuePair(KeyValuePair<TKey, TValue> pair)
        => TryGetValue(pair.Key, out var value) && EqualityComparer<TValue>.Default.Equals(pair.Value, value);

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;
    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;
    ICollection IDictionary.Keys => Keys;
    ICollection IDictionary.Values => Values;

    bool IDictionary.IsFixedSize => false;
    bool IDictionary.IsReadOnly => false;
    bool ICollection<KeyValuePair<TKey, TValue>>.IsReadOnly => false;
    bool ICollection.IsSynchronized => false;
    object ICollection.SyncRoot => this;

    object? IDictionary.this[object key]
    {
        get => key is TKey typed && TryGetValue(typed, out var value) ? value : null;
        set => this[ToTKey(key)] = ToTValue(value);
    }

    void IDictionary.Add(object key, object? value) => Add(ToTKey(key), ToTValue(value));

    bool IDictionary.Contains(object key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        return key is TKey typed && ContainsKey(typed);
    }

    void IDictionary.Remove(object key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (key is TKey typed) Remove(typed);
    }

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> pair) => Add(pair.Key, pair.Value);
    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> pair) => ContainsKeyValuePair(pair);
    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> pair) => ContainsKeyValuePair(pair) && Remove(pair.Key);

    IDictionaryEnumerator IDictionary.GetEnumerator() => new ShimEnumerator(this);
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
