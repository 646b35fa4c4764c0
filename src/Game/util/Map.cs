using System.Collections;

namespace Game.util;

/// <summary>
/// A hash map over parallel slot arrays with a cursor of its own (<see cref="Begin"/>, <see cref="Next"/>, <see cref="Key"/>,
/// <see cref="Value"/>), so a walk over the entries creates no enumerator. Entries are visited in ascending slot order.
/// </summary>
public sealed partial class Map<TKey, TValue> : IDictionary<TKey, TValue>, IDictionary, IReadOnlyDictionary<TKey, TValue>
{
    public const int INITIAL_SIZE = 10;
    public const float DEFAULT_LOAD_FACTOR = 0.9f;
    public const int NO_SLOT = -1;
    public const int HASH_FLAG = -2147483648;

    /// <summary>One slot's flagged hash (0 while free) and the next slot of its chain or of the free list.</summary>
    internal struct Link
    {
        public int HashCode;
        public int Next;
    }

    int[] table = null!;
    Link[] linkSlots = null!;
    TKey[] keySlots = null!;
    TValue[] valueSlots = null!;
    IEqualityComparer<TKey> hcp = null!;
    // With the default comparer of a value-type key, hashing and equality are called on the default comparer
    // directly, which the compiler inlines; an interface call per probe is most of a lookup's cost.
    bool defaultValueComparer;
    ulong fastModMultiplier;
    NamedValueRecord? serialization_info;
    int touchedSlots;
    int emptySlot;
    int count;
    int threshold;
    int generation;
    int iteratorIndex = -1;
    bool iteratorState;

    public Map() => Init(INITIAL_SIZE, null);
    public Map(IEqualityComparer<TKey>? comparer) => Init(INITIAL_SIZE, comparer);
    public Map(int capacity) => Init(capacity, null);
    public Map(int capacity, IEqualityComparer<TKey>? comparer) => Init(capacity, comparer);
    public Map(IDictionary<TKey, TValue> source) : this(source, null) { }

    public Map(IDictionary<TKey, TValue> source, IEqualityComparer<TKey>? comparer)
    {
        if (source is null) throw new ArgumentNullException("mapContainer");
        Init(source.Count, comparer);
        foreach (var pair in source) Add(pair.Key, pair.Value);
    }

    public Map(IList<TKey> keyList, IList<TValue> valList)
    {
        ArgumentNullException.ThrowIfNull(keyList);
        ArgumentNullException.ThrowIfNull(valList);
        if (keyList.Count != valList.Count) throw new ArgumentException("Key of the number not equal to value of the number");
        Init(keyList.Count, null);
        for (int i = 0; i < keyList.Count; i++) Add(keyList[i], valList[i]);
    }

    /// <summary>Holds a saved record until <see cref="OnDeserialization"/>; until then the map is empty.</summary>
    public Map(NamedValueRecord record)
    {
        Init(0, null);
        serialization_info = record;
    }

    public int Count => count;
    public IEqualityComparer<TKey> Comparer => hcp;

    internal int BucketCount => table.Length;
    internal int Threshold => threshold;
    internal int Generation => generation;

    void Init(int capacity, IEqualityComparer<TKey>? comparer)
    {
        if (capacity < 0) throw new ArgumentOutOfRangeException("capacity");
        hcp = comparer ?? EqualityComparer<TKey>.Default;
        defaultValueComparer = typeof(TKey).IsValueType && (comparer is null || ReferenceEquals(comparer, EqualityComparer<TKey>.Default));
        capacity = (int)(capacity / DEFAULT_LOAD_FACTOR) + 1;
        InitArrays(capacity);
        generation = 0;
    }

    void InitArrays(int size)
    {
        SetTable(new int[size]);
        linkSlots = new Link[size];
        keySlots = new TKey[size];
        valueSlots = new TValue[size];
        emptySlot = NO_SLOT;
        touchedSlots = 0;
        threshold = (int)(size * DEFAULT_LOAD_FACTOR);
        if (threshold == 0 && size > 0) threshold = 1;
    }

    /// <summary>Empties the map and sizes it to exactly <paramref name="size"/> buckets (1 for 0).</summary>
    public void Reset(int size)
    {
        Clear();
        InitArrays(size == 0 ? 1 : size);
    }

    void SetTable(int[] buckets)
    {
        table = buckets;
        fastModMultiplier = ulong.MaxValue / (uint)buckets.Length + 1;
    }

    int Hash(TKey key) => (defaultValueComparer ? EqualityComparer<TKey>.Default.GetHashCode(key!) : hcp.GetHashCode(key!)) | HASH_FLAG;

    bool Same(TKey a, TKey b) => defaultValueComparer ? EqualityComparer<TKey>.Default.Equals(a, b) : hcp.Equals(a, b);

    /// <summary>The bucket of a flagged hash: its positive part modulo the bucket count, by multiplication.</summary>
    int Bucket(int hashCode)
    {
        uint value = (uint)(hashCode & int.MaxValue);
        uint divisor = (uint)table.Length;
        return (int)(uint)(((((fastModMultiplier * value) >> 32) + 1) * divisor) >> 32);
    }

    /// <summary>The key's slot, or <see cref="NO_SLOT"/>: one walk of its chain.</summary>
    int FindSlot(TKey key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        int hashCode = Hash(key);
        var links = linkSlots;
        var keys = keySlots;
        for (int cur = table[Bucket(hashCode)] - 1; (uint)cur < (uint)links.Length; cur = links[cur].Next)
            if (links[cur].HashCode == hashCode && Same(keys[cur], key)) return cur;
        return NO_SLOT;
    }

    /// <summary>The key's slot (or <see cref="NO_SLOT"/>), with its hash, its bucket and the slot before it in the chain.</summary>
    int FindSlot(TKey key, out int hashCode, out int index, out int prev)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        hashCode = Hash(key);
        index = Bucket(hashCode);
        int cur = table[index] - 1;
        prev = NO_SLOT;
        while (cur != NO_SLOT)
        {
            if (linkSlots[cur].HashCode == hashCode && Same(keySlots[cur], key)) return cur;
            prev = cur;
            cur = linkSlots[cur].Next;
        }
        return NO_SLOT;
    }

    public bool ContainsKey(TKey key) => FindSlot(key) != NO_SLOT;

    public bool TryGetValue(TKey key, out TValue value)
    {
        int slot = FindSlot(key);
        if (slot != NO_SLOT)
        {
            value = valueSlots[slot];
            return true;
        }
        value = default!;
        return false;
    }

    public TValue this[TKey key]
    {
        get
        {
            int slot = FindSlot(key);
            if (slot == NO_SLOT) throw new KeyNotFoundException();
            return valueSlots[slot];
        }
        set
        {
            int cur = FindSlot(key, out int hashCode, out int index, out int prev);
            if (cur == NO_SLOT)
            {
                Insert(key, value, hashCode, index);
                return;
            }
            if (prev != NO_SLOT)
            {
                // Bring the slot to the head of its chain: a key written again is likely read again soon.
                linkSlots[prev].Next = linkSlots[cur].Next;
                linkSlots[cur].Next = table[index] - 1;
                table[index] = cur + 1;
            }
            valueSlots[cur] = value;
            generation++;
        }
    }

    public void Add(TKey key, TValue value)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        int hashCode = Hash(key);
        int index = Bucket(hashCode);
        for (int cur = table[index] - 1; cur != NO_SLOT; cur = linkSlots[cur].Next)
            if (linkSlots[cur].HashCode == hashCode && Same(keySlots[cur], key))
                throw new ArgumentException("An element with the same key already exists in the mapContainer.");
        Insert(key, value, hashCode, index);
    }

    void Insert(TKey key, TValue value, int hashCode, int index)
    {
        if (++count > threshold)
        {
            Resize();
            index = Bucket(hashCode);
        }
        int cur = emptySlot;
        if (cur == NO_SLOT) cur = touchedSlots++;
        else emptySlot = linkSlots[cur].Next;

        linkSlots[cur].Next = table[index] - 1;
        table[index] = cur + 1;
        linkSlots[cur].HashCode = hashCode;
        keySlots[cur] = key;
        valueSlots[cur] = value;
        generation++;
    }

    void Resize()
    {
        int newSize = HashPrimeNumbers.ToPrime((table.Length << 1) | 1);
        var oldTable = table;
        var newLinkSlots = new Link[newSize];
        SetTable(new int[newSize]);
        for (int i = 0; i < oldTable.Length; i++)
        {
            for (int cur = oldTable[i] - 1; cur != NO_SLOT; cur = linkSlots[cur].Next)
            {
                int hashCode = newLinkSlots[cur].HashCode = Hash(keySlots[cur]);
                int index = Bucket(hashCode);
                newLinkSlots[cur].Next = table[index] - 1;
                table[index] = cur + 1;
            }
        }
        linkSlots = newLinkSlots;

        var newKeySlots = new TKey[newSize];
        var newValueSlots = new TValue[newSize];
        Array.Copy(keySlots, newKeySlots, touchedSlots);
        Array.Copy(valueSlots, newValueSlots, touchedSlots);
        keySlots = newKeySlots;
        valueSlots = newValueSlots;
        threshold = (int)(newSize * DEFAULT_LOAD_FACTOR);
    }

    public bool Remove(TKey key)
    {
        int cur = FindSlot(key, out _, out int index, out int prev);
        if (cur == NO_SLOT) return false;

        count--;
        if (prev == NO_SLOT) table[index] = linkSlots[cur].Next + 1;
        else linkSlots[prev].Next = linkSlots[cur].Next;
        linkSlots[cur].Next = emptySlot;
        emptySlot = cur;
        linkSlots[cur].HashCode = 0;
        keySlots[cur] = default!;
        valueSlots[cur] = default!;
        generation++;
        return true;
    }

    /// <summary>Removes every entry; the bucket count stays and the cursor fields are left as they are.</summary>
    public void Clear()
    {
        count = 0;
        Array.Clear(table);
        Array.Clear(keySlots);
        Array.Clear(valueSlots);
        Array.Clear(linkSlots);
        emptySlot = NO_SLOT;
        touchedSlots = 0;
        generation++;
    }

    public bool ContainsValue(TValue value)
    {
        var cmp = EqualityComparer<TValue>.Default;
        for (int i = 0; i < table.Length; i++)
            for (int cur = table[i] - 1; cur != NO_SLOT; cur = linkSlots[cur].Next)
                if (cmp.Equals(valueSlots[cur], value)) return true;
        return false;
    }

    bool IsOccupied(int slot) => (linkSlots[slot].HashCode & HASH_FLAG) != 0;

    public KeyCollection Keys => new(this);
    public ValueCollection Values => new(this);

    public Enumerator GetEnumerator() => new(this);
}
