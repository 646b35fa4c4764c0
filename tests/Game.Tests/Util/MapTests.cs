/*
 * Fixes the observable behaviour of Map, a hash map whose entries live in numbered slots. Walk
 * order is slot order, and a freed slot is reused by a later insertion, so order is not simply
 * insertion order. There are two ways to walk: a built-in cursor (Begin, Next, Key, Value) that
 * tolerates changes, and enumerators that compare the map's Generation and fail after a change.
 * The tests also cover growth, the generic and non-generic interfaces, exact error texts, and
 * saving to and restoring from a NamedValueRecord, where OnDeserialization must follow the
 * constructor.
 */
using System.Collections;
using Game.util;

namespace Game.Tests.Util;

public class MapTests
{
    /// <summary>
    /// Values are the positions of the keys, so "a" holds 0, "b" holds 1, and so on.
    /// </summary>
    static Map<string, int> Filled(params string[] keys)
    {
        var map = new Map<string, int>();
        for (int i = 0; i < keys.Length; i++) map.Add(keys[i], i);
        return map;
    }

    static List<string> CursorKeys<T>(Map<string, T> map)
    {
        var keys = new List<string>();
        map.Begin();
        while (map.Next()) keys.Add(map.Key);
        return keys;
    }

    /// <summary>
    /// The thresholds match nine tenths of the bucket count, rounded down: 12 gives 10, 37 gives
    /// 33, 109 gives 98. Growth comes with the insertion that would exceed the threshold, the 11th
    /// and then the 34th.
    /// </summary>
    [Fact]
    public void Growth_FollowsThePrimeTable()
    {
        var map = new Map<int, int>();
        Assert.Equal((12, 10), (map.BucketCount, map.Threshold));
        for (int i = 0; i < 10; i++) map.Add(i, i);
        Assert.Equal(12, map.BucketCount);
        map.Add(10, 10);
        Assert.Equal((37, 33), (map.BucketCount, map.Threshold));
        for (int i = 11; i < 34; i++) map.Add(i, i);
        Assert.Equal((109, 98), (map.BucketCount, map.Threshold));
        for (int i = 0; i < 34; i++) Assert.Equal(i, map[i]);
    }

    /// <summary>
    /// Capacity 0 still yields one bucket, with a threshold of 1 so that one entry fits. The second
    /// entry grows the map to 11, the smallest prime ToPrime gives.
    /// </summary>
    [Fact]
    public void Growth_FromCapacityZero()
    {
        var map = new Map<int, int>(0);
        Assert.Equal((1, 1), (map.BucketCount, map.Threshold));
        map.Add(1, 1);
        Assert.Equal(1, map.BucketCount);
        map.Add(2, 2);
        Assert.Equal((11, 9), (map.BucketCount, map.Threshold));
    }

    [Fact]
    public void Growth_PastTheTable_FindsALargerPrime()
    {
        Assert.Equal(11, HashPrimeNumbers.ToPrime(0));
        Assert.Equal(13845163, HashPrimeNumbers.ToPrime(13845163));
        // One more than double the table's 13845163 is outside the table, so the prime has to be
        // computed. The loop below proves it by trial division up to its square root.
        int beyond = HashPrimeNumbers.ToPrime(2 * 13845163 + 1);
        Assert.True(beyond >= 2 * 13845163 + 1);
        for (int d = 2; d * d <= beyond; d++) Assert.NotEqual(0, beyond % d);
    }

    /// <summary>
    /// Reset empties the map and takes the requested capacity unrounded: 50 stays 50 rather than
    /// becoming a prime, and 0 becomes 1.
    /// </summary>
    [Fact]
    public void Reset_SizesExactly()
    {
        var map = Filled("a", "b");
        map.Reset(0);
        Assert.Equal((0, 1), (map.Count, map.BucketCount));
        map.Reset(50);
        Assert.Equal((50, 45), (map.BucketCount, map.Threshold));
    }

    [Fact]
    public void Init_NegativeCapacity_Fails()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Map<int, int>(-1));
        Assert.Equal("capacity", e.ParamName);
    }

    /// <summary>
    /// Removing "a" frees slot 0 and "d" takes it, so "d" comes first. Cursor, enumerator, Keys,
    /// Values and CopyTo must agree on this order.
    /// </summary>
    [Fact]
    public void Order_FreedSlotIsReusedByTheNextInsertion()
    {
        var map = Filled("a", "b", "c");
        map.Remove("a");
        map.Add("d", 3);
        var expected = new[] { "d", "b", "c" };
        Assert.Equal(expected, CursorKeys(map));
        Assert.Equal(expected, map.Keys.ToArray());
        Assert.Equal(expected, map.Select(p => p.Key).ToArray());
        var pairs = new KeyValuePair<string, int>[3];
        map.CopyTo(pairs, 0);
        Assert.Equal(expected, pairs.Select(p => p.Key).ToArray());
        Assert.Equal(new[] { 3, 1, 2 }, map.Values.ToArray());
    }

    /// <summary>
    /// Freed slots are reused last in, first out. Slot 1 is freed, then slot 3; "x" takes 3 and "y"
    /// takes 1.
    /// </summary>
    [Fact]
    public void Order_MostRecentlyFreedSlotComesFirst()
    {
        var map = Filled("a", "b", "c", "d");
        map.Remove("b");
        map.Remove("d");
        map.Add("x", 0);
        map.Add("y", 0);
        Assert.Equal(new[] { "a", "y", "c", "x" }, CursorKeys(map));
    }

    /// <summary>
    /// Forty entries pass two growth steps, so chains are rebuilt twice. Ids 15, 16 and 17 share
    /// hash 5; removing 17 must leave the other two reachable, which the closing loop checks.
    /// </summary>
    [Fact]
    public void Order_SurvivesGrowthAndCollidingHashes()
    {
        var map = new Map<Collider, int>();
        for (int i = 0; i < 40; i++) map.Add(new Collider(i), i);
        Assert.Equal(Enumerable.Range(0, 40), map.Values.ToArray());
        map[new Collider(5)] = 500;
        Assert.True(map.Remove(new Collider(17)));
        Assert.False(map.ContainsKey(new Collider(17)));
        Assert.Equal(500, map[new Collider(5)]);
        Assert.Equal(39, map.Count);
        for (int i = 0; i < 40; i++)
            if (i != 17) Assert.True(map.ContainsKey(new Collider(i)));
    }

    /// <summary>Keys whose hashes collide in threes, so chains hold several slots.</summary>
    readonly record struct Collider(int Id)
    {
        public override int GetHashCode() => Id / 3;
    }

    /// <summary>
    /// The duplicate is detected before anything is written, so the count, the generation and the
    /// stored 0 are as before.
    /// </summary>
    [Fact]
    public void Add_OfPresentKey_FailsAndChangesNothing()
    {
        var map = Filled("a");
        int generation = map.Generation;
        var e = Assert.Throws<ArgumentException>(() => map.Add("a", 9));
        Assert.Equal("An element with the same key already exists in the mapContainer.", e.Message);
        Assert.Equal((1, generation, 0), (map.Count, map.Generation, map["a"]));
    }

    /// <summary>
    /// The indexer throws on a missing key, while TryGetValue returns false with the default value
    /// and Remove returns false. A null key throws in every keyed operation tried here, including
    /// the setter.
    /// </summary>
    [Fact]
    public void KeyedAccess_MissesAndNullKeys()
    {
        var map = Filled("a");
        Assert.Throws<KeyNotFoundException>(() => map["zz"]);
        Assert.False(map.TryGetValue("zz", out var v));
        Assert.Equal(0, v);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => map.ContainsKey(null!)).ParamName);
        Assert.Throws<ArgumentNullException>(() => map.Add(null!, 1));
        Assert.Throws<ArgumentNullException>(() => map.Remove(null!));
        Assert.Throws<ArgumentNullException>(() => map[null!] = 1);
        Assert.False(map.Remove("zz"));
        Assert.True(map.ContainsValue(0));
        Assert.False(map.ContainsValue(5));
    }

    /// <summary>
    /// Clear during a cursor walk makes the next step return false instead of throwing. The bucket
    /// count is kept, so refilling needs no new growth.
    /// </summary>
    [Fact]
    public void Clear_KeepsBucketsAndEndsTheCursorWalk()
    {
        var map = Filled("a", "b", "c");
        int buckets = map.BucketCount;
        map.Begin();
        Assert.True(map.Next());
        map.Clear();
        Assert.False(map.Next());
        Assert.Equal((0, buckets), (map.Count, map.BucketCount));
        map.Add("z", 1);
        Assert.Equal(new[] { "z" }, CursorKeys(map));
    }

    /// <summary>
    /// Overwriting an existing value counts as a change to an enumerator even though no slot moves.
    /// The cursor makes no such check and reads the new value 10.
    /// </summary>
    [Fact]
    public void Enumerator_FailsOutOfSyncAfterAnOverwrite_WhileTheCursorGoesOn()
    {
        var map = Filled("a", "b", "c");
        var e = map.GetEnumerator();
        Assert.True(e.MoveNext());
        map.Begin();
        Assert.True(map.Next());

        map["b"] = 10;

        Assert.Equal("out of sync", Assert.Throws<InvalidOperationException>(() => e.MoveNext()).Message);
        Assert.True(map.Next());
        Assert.Equal(("b", 10), (map.Key, map.Value));
    }

    [Theory]
    [InlineData("add")]
    [InlineData("remove")]
    [InlineData("clear")]
    [InlineData("restore")]
    public void Enumerator_IsInvalidatedByEveryChange(string change)
    {
        var map = Filled("a", "b");
        var record = new NamedValueRecord();
        map.GetObjectData(record);
        // The constructor just holds on to the record; the entries arrive in OnDeserialization.
        // That lets the enumerator be taken before the restore and invalidated by it.
        var restored = new Map<string, int>(record);
        var target = change == "restore" ? restored : map;
        IEnumerator e = ((IEnumerable)target).GetEnumerator();
        switch (change)
        {
            case "add": map.Add("c", 2); break;
            case "remove": map.Remove("a"); break;
            case "clear": map.Clear(); break;
            case "restore": restored.OnDeserialization(null); break;
        }
        Assert.Throws<InvalidOperationException>(() => e.MoveNext());
    }

    /// <summary>
    /// Lookups and a Remove that finds nothing leave the generation alone. Calling MoveNext again
    /// after the end keeps returning false.
    /// </summary>
    [Fact]
    public void Enumerator_LookupsDoNotInvalidate_AndFailedRemoveDoesNotEither()
    {
        var map = Filled("a", "b");
        var e = map.GetEnumerator();
        Assert.True(map.ContainsKey("a"));
        Assert.False(map.Remove("zz"));
        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        Assert.False(e.MoveNext());
    }

    /// <summary>
    /// Key and Entry throw before the first MoveNext and after the last; Reset makes the walk
    /// possible again. After Dispose, MoveNext throws ObjectDisposedException instead.
    /// </summary>
    [Fact]
    public void Enumerator_CurrentChecks()
    {
        var map = Filled("a");
        IDictionaryEnumerator e = ((IDictionary)map).GetEnumerator();
        Assert.Equal("Current is not valid", Assert.Throws<InvalidOperationException>(() => e.Key).Message);
        Assert.True(e.MoveNext());
        Assert.Equal(new DictionaryEntry("a", 0), e.Current);
        Assert.Equal(("a", (object?)0), (e.Key, e.Value));
        Assert.False(e.MoveNext());
        Assert.Throws<InvalidOperationException>(() => e.Entry);
        e.Reset();
        Assert.True(e.MoveNext());

        var typed = map.GetEnumerator();
        typed.Dispose();
        Assert.Throws<ObjectDisposedException>(() => typed.MoveNext());
    }

    /// <summary>
    /// Three states give two kinds of error: with no walk under way Key throws
    /// InvalidOperationException, between Begin and the first Next it throws
    /// IndexOutOfRangeException, and once Next has returned false the walk is over and the first
    /// error applies again.
    /// </summary>
    [Fact]
    public void Cursor_ErrorTexts()
    {
        var map = Filled("a");
        Assert.Equal("Key must access in iterator", Assert.Throws<InvalidOperationException>(() => map.Key).Message);
        Assert.Equal("Value must access in iterator", Assert.Throws<InvalidOperationException>(() => map.Value).Message);
        map.Begin();
        Assert.Equal("iterator invalid", Assert.Throws<IndexOutOfRangeException>(() => map.Key).Message);
        Assert.Equal("iterator invalid", Assert.Throws<IndexOutOfRangeException>(() => map.Value).Message);
        Assert.True(map.Next());
        Assert.Equal("a", map.Key);
        Assert.False(map.Next());
        Assert.Equal("Key must access in iterator", Assert.Throws<InvalidOperationException>(() => map.Key).Message);
    }

    /// <summary>
    /// The cursor stands on slot 1. "d" reuses slot 0, which is already passed, and is missed; "e"
    /// goes to slot 3 and is seen; "c" in slot 2 is gone and skipped. A new walk finds all three
    /// present keys.
    /// </summary>
    [Fact]
    public void Cursor_SeesChangesAboveItAndSkipsRemovals()
    {
        var map = Filled("a", "b", "c");
        map.Begin();
        map.Next();
        Assert.True(map.Next());
        Assert.Equal("b", map.Key);
        map.Remove("a");
        map.Add("d", 3);
        map.Add("e", 4);
        map.Remove("c");
        var rest = new List<string>();
        while (map.Next()) rest.Add(map.Key);
        Assert.Equal(new[] { "e" }, rest);
        Assert.Equal(new[] { "d", "b", "e" }, CursorKeys(map));
    }

    /// <summary>
    /// Turns a position among the present entries into a slot number. With slot 0 empty, position 0
    /// is slot 1 and position 1 is slot 2, and the cursor is left there, so Key reads "c".
    /// Positions out of range return 0.
    /// </summary>
    [Fact]
    public void GetIndex_CountsEntriesInSlotOrder()
    {
        var map = Filled("a", "b", "c");
        map.Remove("a");
        Assert.Equal(1, map.GetIndex(0));
        Assert.Equal(2, map.GetIndex(1));
        Assert.Equal("c", map.Key);
        Assert.Equal(0, map.GetIndex(2));
        Assert.Equal(0, map.GetIndex(-1));
        Assert.Equal(0, new Map<string, int>().GetIndex(0));
    }

    [Fact]
    public void Constructors_FromSourcesAndTheirErrors()
    {
        var fromDict = new Map<string, int>(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 });
        Assert.Equal(2, fromDict["y"]);
        // The cast selects the dictionary constructor, as a bare null would not say which overload
        // is meant.
        Assert.Equal("mapContainer", Assert.Throws<ArgumentNullException>(() => new Map<string, int>((IDictionary<string, int>)null!)).ParamName);

        // The two lists are paired by position, so differing lengths are refused.
        var fromLists = new Map<string, int>(new[] { "k", "l" }, new[] { 5, 6 });
        Assert.Equal(new[] { "k", "l" }, fromLists.Keys.ToArray());
        var e = Assert.Throws<ArgumentException>(() => new Map<string, int>(new[] { "k", "l" }, new[] { 1, 2, 3 }));
        Assert.Equal("Key of the number not equal to value of the number", e.Message);

        var folded = new Map<string, int>(StringComparer.OrdinalIgnoreCase) { { "Key", 1 } };
        Assert.True(folded.ContainsKey("KEY"));
        Assert.Same(StringComparer.OrdinalIgnoreCase, folded.Comparer);
    }

    /// <summary>
    /// Keys was taken before "b" was added yet counts 2, so the view reads the map instead of a
    /// copy. Changes through a view throw.
    /// </summary>
    [Fact]
    public void Views_AreReadOnlyLiveViews()
    {
        var map = Filled("a");
        var keys = map.Keys;
        map.Add("b", 1);
        Assert.Equal(2, keys.Count);
        bool hasKey = keys.Contains("b"), hasValue = map.Values.Contains(1);
        Assert.True(hasKey && hasValue);
        Assert.True(((ICollection<string>)keys).IsReadOnly);
        Assert.Equal("this is a read-only collection", Assert.Throws<NotSupportedException>(() => keys.Add("c")).Message);
        Assert.Throws<NotSupportedException>(() => map.Values.Clear());
        Assert.Throws<NotSupportedException>(() => map.Values.Remove(1));
        Assert.Equal("mapContainer", Assert.Throws<ArgumentNullException>(() => new Map<string, int>.KeyCollection(null!)).ParamName);
    }

    /// <summary>
    /// Two separate refusals: index 3 lies beyond an array of 2, while index 2 is valid for an
    /// array of 3 but leaves one cell for two keys.
    /// </summary>
    [Fact]
    public void CopyTo_ChecksTheDestination()
    {
        var map = Filled("a", "b");
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => map.CopyTo(null!, 0)).ParamName);
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => map.CopyTo(new KeyValuePair<string, int>[2], -1)).ParamName);
        Assert.Equal("index larger than largest valid index of array",
            Assert.Throws<ArgumentException>(() => map.CopyTo(new KeyValuePair<string, int>[2], 3)).Message);
        Assert.Equal("Destination array cannot hold the requested elements!",
            Assert.Throws<ArgumentException>(() => map.Keys.CopyTo(new string[3], 2)).Message);
        var keys = new string[3];
        map.Keys.CopyTo(keys, 1);
        Assert.Equal(new[] { null, "a", "b" }, keys);
    }

    /// <summary>
    /// The destination's type decides the element: DictionaryEntry[] receives DictionaryEntry
    /// values, while object[] receives boxed KeyValuePairs, or plain values when copying from
    /// Values. An array that cannot hold them, such as long[] for int values, fails with the cause
    /// kept as InnerException.
    /// </summary>
    [Fact]
    public void NonGenericCopy_WritesEntriesObjectsOrFailsWithTheCause()
    {
        var map = Filled("a", "b");
        var entries = new DictionaryEntry[2];
        ((ICollection)map).CopyTo(entries, 0);
        Assert.Equal(new DictionaryEntry("b", 1), entries[1]);

        var objects = new object[2];
        ((ICollection)map).CopyTo(objects, 0);
        Assert.Equal(new KeyValuePair<string, int>("a", 0), objects[0]);

        var values = new object[2];
        ((ICollection)map.Values).CopyTo(values, 0);
        Assert.Equal(new object[] { 0, 1 }, values);

        var e = Assert.Throws<ArgumentException>(() => ((ICollection)map.Values).CopyTo(new long[2], 0));
        Assert.StartsWith("Cannot copy source collection elements to destination array", e.Message);
        Assert.Equal("array", e.ParamName);
        Assert.NotNull(e.InnerException);
        Assert.Throws<ArgumentException>(() => ((ICollection)map).CopyTo(new string[2], 0));
    }

    /// <summary>
    /// Through IDictionary, a key of the wrong type counts as absent when reading, testing or
    /// removing, but throws when writing. A null value is refused for int, which cannot hold it,
    /// and accepted for string.
    /// </summary>
    [Fact]
    public void NonGenericDictionary_ConvertsKeysAndValues()
    {
        IDictionary map = Filled("a");
        Assert.Equal(0, map["a"]);
        Assert.Null(map[42]);
        Assert.Null(map["zz"]);
        map["b"] = 5;
        Assert.Equal(5, map["b"]);
        var e = Assert.Throws<ArgumentException>(() => map.Add(1, 1));
        Assert.StartsWith("not of type: System.String", e.Message);
        Assert.Equal("key", e.ParamName);
        var v = Assert.Throws<ArgumentException>(() => map["c"] = "five");
        Assert.StartsWith("not of type: System.Int32", v.Message);
        Assert.Equal("value", v.ParamName);
        Assert.Throws<ArgumentException>(() => map["c"] = null);
        Assert.Throws<ArgumentNullException>(() => map.Contains(null!));
        Assert.Throws<ArgumentNullException>(() => map.Remove(null!));
        Assert.False(map.Contains(3));
        map.Remove(3);
        map.Remove("a");
        Assert.False(map.Contains("a"));
        Assert.False(map.IsFixedSize || map.IsReadOnly || map.IsSynchronized);
        Assert.Same(map, map.SyncRoot);

        IDictionary refs = new Map<string, string>();
        refs["n"] = null;
        Assert.True(refs.Contains("n"));
    }

    /// <summary>
    /// Contains and Remove compare the value as well as the key, so ("a", 1) does not match the
    /// stored ("a", 0).
    /// </summary>
    [Fact]
    public void PairCollection_ContainsAndRemovesOnlyMatchingPairs()
    {
        ICollection<KeyValuePair<string, int>> map = Filled("a");
        Assert.True(map.Contains(new("a", 0)));
        Assert.False(map.Contains(new("a", 1)));
        Assert.False(map.Remove(new("a", 1)));
        Assert.True(map.Remove(new("a", 0)));
        map.Add(new("b", 2));
        Assert.Single(map);
    }

    /// <summary>
    /// Twenty entries grew the map to 37 buckets, and that size is restored along with the 19
    /// remaining entries in the same order. Finding "K7" shows that the case-insensitive comparer
    /// came back. The generation ends above the saved one, and a second OnDeserialization changes
    /// nothing.
    /// </summary>
    [Fact]
    public void Restore_RebuildsEntriesComparerAndGeneration()
    {
        var map = new Map<string, int>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < 20; i++) map.Add("k" + i, i);
        map.Remove("k3");
        var record = new NamedValueRecord();
        map.GetObjectData(record);
        Assert.Equal(new[] { "Version", "Comparer", "HashSize", "KeyValuePairs" }, record.Values.Select(v => v.Key));

        var restored = new Map<string, int>(record);
        restored.OnDeserialization(null);
        Assert.Equal(19, restored.Count);
        Assert.Equal(7, restored["K7"]);
        Assert.Equal(map.Keys.ToArray(), restored.Keys.ToArray());
        Assert.True(restored.Generation > (int)record.GetValue("Version")!);
        Assert.Equal(37, restored.BucketCount);
        restored.OnDeserialization(null);
        Assert.Equal(19, restored.Count);
        Assert.Throws<ArgumentNullException>(() => map.GetObjectData(null!));
    }

    /// <summary>
    /// A HashSize of 3 is raised to 10 buckets, unlike capacities given to Reset. The record has no
    /// Comparer or Version, so the default comparer is used, and the unknown name is skipped
    /// without an error.
    /// </summary>
    [Fact]
    public void Restore_SmallHashSizeStartsFromTenBuckets_AndUnknownNamesAreIgnored()
    {
        var record = new NamedValueRecord();
        record.AddValue("Other", "ignored");
        record.AddValue("KeyValuePairs", new[] { new KeyValuePair<int, int>(1, 2) });
        record.AddValue("HashSize", 3);
        var restored = new Map<int, int>(record);
        restored.OnDeserialization(null);
        Assert.Equal((10, 2, 1), (restored.BucketCount, restored[1], restored.Count));
        Assert.Same(EqualityComparer<int>.Default, restored.Comparer);
    }
}
