/*
 * Pins down the behaviour of four containers: BetterList and CMyArray over growing arrays,
 * CFastList over linked nodes, and CThreadFastList, which takes items from several threads and
 * hands them over in a CFastList batch. Many tests look at the raw buffer or node links as well as
 * the public result, because stale references and broken links do not show in a plain walk. The
 * two array types differ in details such as first capacity, the empty buffer and whether ToArray
 * copies, so an expectation for one should not be carried to the other.
 */
using Framework;

namespace Game.Tests.Util;

public class BetterListTests
{
    /// <summary>
    /// Leaves the list with a 32-cell buffer, so tests can inspect cells past size.
    /// </summary>
    static BetterList<string?> Of(params string?[] items)
    {
        var list = new BetterList<string?>();
        foreach (var i in items) list.Add(i);
        return list;
    }

    /// <summary>
    /// The buffer is null until the first Add; the 33rd item then takes it from 32 to 64 cells.
    /// </summary>
    [Fact]
    public void Growth_StartsAt32AndDoubles()
    {
        var list = new BetterList<int>();
        Assert.Null(list.buffer);
        list.Add(0);
        Assert.Equal(32, list.buffer!.Length);
        for (int i = 1; i < 32; i++) list.Add(i);
        Assert.Equal(32, list.buffer.Length);
        list.Add(32);
        Assert.Equal(64, list.buffer.Length);
        Assert.Equal(Enumerable.Range(0, 33), list);
    }

    /// <summary>
    /// A preallocated 40 is kept as is, and the 41st item doubles it to 80. CleanPreWrite with a
    /// negative count empties the list but keeps the 80 cells.
    /// </summary>
    [Fact]
    public void PreAllocate_SizesExactlyThenGrowthDoubles()
    {
        var list = new BetterList<int>();
        list.PreAllocate(40);
        Assert.Equal(40, list.buffer!.Length);
        for (int i = 0; i < 41; i++) list.Add(i);
        Assert.Equal(80, list.buffer.Length);
        list.CleanPreWrite(-3);
        Assert.Equal((0, 80), (list.size, list.buffer.Length));
    }

    /// <summary>
    /// Index 3 equals the size and 9 lies beyond it; both append without leaving a gap.
    /// </summary>
    [Theory]
    [InlineData(1, "a,x,b,c")]
    [InlineData(0, "x,a,b,c")]
    [InlineData(3, "a,b,c,x")]
    [InlineData(9, "a,b,c,x")]
    public void Insert_ShiftsUpOrAppends(int index, string expected)
    {
        var list = Of("a", "b", "c");
        list.Insert(index, "x");
        Assert.Equal(expected, string.Join(",", list));
    }

    /// <summary>
    /// The count is clipped to the items present: (2, 10) on five items removes three. An index
    /// equal to the size, as in (5, 1), removes nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 10, "a,b", 2)]
    [InlineData(1, 2, "a,d,e", 3)]
    [InlineData(4, 1, "a,b,c,d", 4)]
    [InlineData(5, 1, "a,b,c,d,e", 5)]
    [InlineData(0, 5, "", 0)]
    public void RemoveAt_Range_MovesDownAndClearsTheVacatedCells(int index, int n, string expected, int size)
    {
        var list = Of("a", "b", "c", "d", "e");
        list.RemoveAt(index, n);
        Assert.Equal(expected, string.Join(",", list));
        Assert.Equal(size, list.size);
        // Vacated cells must be null, or the buffer would keep removed objects reachable.
        for (int i = size; i < 5; i++) Assert.Null(list.buffer![i]);
    }

    [Fact]
    public void RemoveByValueAndIndex_ClearTheLastCell()
    {
        var list = Of("a", "b", "c");
        Assert.True(list.Remove("a"));
        Assert.False(list.Remove("zz"));
        Assert.Equal("b,c", string.Join(",", list));
        Assert.Null(list.buffer![2]);
        // Index 5 is past the two remaining items and is ignored, so the next call still finds "c"
        // at 1.
        list.RemoveAt(5);
        list.RemoveAt(1);
        Assert.Equal("b", string.Join(",", list));
        // A list that was never added to has a null buffer, and Remove must cope with it.
        Assert.False(new BetterList<string>().Remove("a"));
    }

    /// <summary>
    /// Nulls are squeezed out in place: the three survivors move to cells 0 to 2, and the cells
    /// they left become null.
    /// </summary>
    [Fact]
    public void ClearNullItem_CompactsInOrder()
    {
        var list = Of("a", null, "b", null, "c");
        list.ClearNullItem();
        Assert.Equal(3, list.size);
        Assert.Equal(new[] { "a", "b", "c", null, null }, list.buffer!.Take(5));
    }

    /// <summary>
    /// Comparing must not call a method on a null cell, and null itself can be searched for.
    /// </summary>
    [Fact]
    public void Contains_ToleratesEmptyCells()
    {
        var list = Of(null, "b");
        Assert.True(list.Contains("b"));
        Assert.True(list.Contains(null));
        Assert.False(list.Contains("c"));
        Assert.False(new BetterList<string>().Contains("c"));
    }

    /// <summary>
    /// SetItemNull blanks the cell without shrinking, so the size stays 3 and Pop still returns
    /// "c". Clear merely sets the size to 0, which is why "a" survives in cell 0, while
    /// ClearAnSetNull wipes the cells and Release drops the buffer. Pop on an empty list gives
    /// null.
    /// </summary>
    [Fact]
    public void SetItemNullPopAndClears()
    {
        var list = Of("a", "b", "c");
        Assert.True(list.SetItemNull("b"));
        Assert.False(list.SetItemNull("zz"));
        Assert.Equal(3, list.size);
        Assert.Equal("c", list.Pop());
        Assert.Null(list.buffer![2]);
        list.Clear();
        Assert.Equal((0, "a"), (list.size, list.buffer[0]));
        list.Add("x");
        list.ClearAnSetNull();
        Assert.Null(list.buffer[0]);
        Assert.Null(list.Pop());
        list.Release();
        Assert.Null(list.buffer);
    }

    /// <summary>
    /// ToArray cuts the buffer to the size and returns that same array, so caller and list share it
    /// afterwards. With no items both the result and the buffer become null.
    /// </summary>
    [Fact]
    public void ToArray_TrimsAndHandsOutTheBuffer()
    {
        var empty = new BetterList<int>();
        empty.Add(1);
        empty.Clear();
        Assert.Null(empty.ToArray());
        Assert.Null(empty.buffer);

        var list = Of("a", "b");
        var array = list.ToArray();
        Assert.Same(list.buffer, array);
        Assert.Equal(new[] { "a", "b" }, array);
    }

    /// <summary>
    /// The indexer is bounded by the buffer, not by size: cell 10 of 32 can be read and written
    /// while the size stays 3. On a fresh list even index 0 throws.
    /// </summary>
    [Fact]
    public void ReverseAndIndexer()
    {
        var list = Of("a", "b", "c");
        list.Reverse();
        Assert.Equal("c,b,a", string.Join(",", list));
        Assert.Null(list[10]);
        list[10] = "z";
        Assert.Equal(3, list.size);
        Assert.Throws<IndexOutOfRangeException>(() => new BetterList<int>()[0]);
    }

    /// <summary>
    /// The walk compares against the current size, so 2 and 3, appended while it runs, are visited
    /// too. There is no version check as in the framework's List.
    /// </summary>
    [Fact]
    public void Enumerator_ReachesItemsAddedDuringTheWalk()
    {
        var list = new BetterList<int>();
        list.Add(1);
        var seen = new List<int>();
        foreach (var i in list)
        {
            seen.Add(i);
            if (i < 3) list.Add(i + 1);
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        Assert.Empty(new BetterList<int>());
    }

    readonly record struct Item(int Key, string Tag);

    /// <summary>
    /// Equal keys keep their order: 2a 1b 2c 1d 0e becomes 0e 1b 1d 2a 2c. The result is true when
    /// something moved, so sorting again returns false. The second overload passes its last
    /// argument through to the comparison; -1 turns the order round, giving 2a 2c 1b 1d 0e.
    /// </summary>
    [Fact]
    public void Sorts_AreStableAndReportSwaps()
    {
        var list = new BetterList<Item>();
        foreach (var (k, t) in new[] { (2, "a"), (1, "b"), (2, "c"), (1, "d"), (0, "e") }) list.Add(new Item(k, t));
        Assert.True(list.Sort((x, y) => x.Key.CompareTo(y.Key)));
        Assert.Equal("ebdac", string.Concat(list.Select(i => i.Tag)));
        Assert.False(list.Sort((x, y) => x.Key.CompareTo(y.Key)));

        Assert.True(list.Sort((x, y, desc) => desc * x.Key.CompareTo(y.Key), -1));
        Assert.Equal("acbde", string.Concat(list.Select(i => i.Tag)));
        Assert.False(new BetterList<Item>().Sort((x, y, p) => 0, 0));
    }
}

public class CMyArrayTests
{
    /// <summary>
    /// Starts from an empty array rather than null; the first item brings 16 cells and the 17th
    /// doubles them to 32.
    /// </summary>
    [Fact]
    public void Growth_StartsAt16AndDoubles()
    {
        var array = new CMyArray<int>();
        Assert.Empty(array.m_pData);
        array.push_back(0);
        Assert.Equal(16, array.m_pData.Length);
        for (int i = 1; i < 17; i++) array.push_back(i);
        Assert.Equal(32, array.m_pData.Length);
        Assert.Equal(Enumerable.Range(0, 17), array.ToArray());
    }

    /// <summary>
    /// Remove takes an index and ignores 7 and -1 as out of range. Removing index 1 shifts "c" down
    /// and nulls cell 2. The last pop_back meets an empty array and does nothing.
    /// </summary>
    [Fact]
    public void PushFrontRemoveAndPops()
    {
        var array = new CMyArray<string>();
        array.push_back("b");
        array.push_front("a");
        array.push_back("c");
        Assert.Equal(("a", "c", 3), (array.front, array.back, array.size));
        array.Remove(7);
        array.Remove(-1);
        array.Remove(1);
        Assert.Equal(new[] { "a", "c" }, array.ToArray());
        Assert.Null(array.m_pData[2]);
        array.pop_front();
        array.pop_back();
        array.pop_back();
        Assert.Equal(0, array.size);
    }

    /// <summary>
    /// GrowSet ignores a negative index; index 5 sizes the array to exactly 6 and leaves cells 0 to
    /// 4 null. FindNextNull returns the length, 6, when it finds no null or starts past the end.
    /// </summary>
    [Fact]
    public void GrowSet_SizesExactlyAndFindNextNull()
    {
        var array = new CMyArray<string>();
        array.GrowSet(-1, "x");
        array.GrowSet(5, "x");
        Assert.Equal((6, 6), (array.m_nLeng, array.m_pData.Length));
        Assert.All(array.m_pData.Take(5), Assert.Null);
        Assert.Equal(0, array.FindNextNull(0));
        Assert.Equal(6, array.FindNextNull(5));
        Assert.Equal(6, array.FindNextNull(9));
        for (int i = 0; i < 5; i++) array[i] = "f";
        Assert.Equal(6, array.FindNextNull(0));
    }

    /// <summary>
    /// ToArray copies here, and gives null when empty. FastClear resets the count but keeps the
    /// cells, while Clear goes back to an empty array.
    /// </summary>
    [Fact]
    public void ClearsAndToArray()
    {
        var array = new CMyArray<string>();
        Assert.Null(array.ToArray());
        array.push_back("a");
        var copy = array.ToArray();
        Assert.NotSame(array.m_pData, copy);
        array.FastClear();
        Assert.Equal("a", array.m_pData[0]);
        // Putting the length back to 1 brings the stale "a" into range again, so ClearAnSetNull
        // has a cell to wipe.
        array.m_nLeng = 1;
        array.ClearAnSetNull();
        Assert.Equal((0, 16), (array.size, array.m_pData.Length));
        Assert.Null(array.m_pData[0]);
        array.push_back("b");
        array.Clear();
        Assert.Empty(array.m_pData);
        Assert.Null(array.ToArray());
    }

    /// <summary>
    /// Stable in both overloads: 3a 1b 3c 1d sorts to b d a c, and the descending comparison then
    /// gives a c b d.
    /// </summary>
    [Fact]
    public void Sort_KeepsEqualKeysInOrder()
    {
        var array = new CMyArray<(int key, char tag)>();
        foreach (var item in new[] { (3, 'a'), (1, 'b'), (3, 'c'), (1, 'd') }) array.push_back(item);
        array.Sort((x, y) => x.key.CompareTo(y.key));
        Assert.Equal("bdac", new string(array.ToArray()!.Select(i => i.tag).ToArray()));
        array.Sort((x, y, _) => y.key.CompareTo(x.key), 0);
        Assert.Equal("acbd", new string(array.ToArray()!.Select(i => i.tag).ToArray()));
    }
}

public class CFastListTests
{
    /// <summary>
    /// Follows the node links from begin to end, so a broken forward link shows up as a missing
    /// item.
    /// </summary>
    static List<string> Walk(CFastList<string> list)
    {
        var items = new List<string>();
        for (var it = list.begin(); it != list.end(); it++) items.Add(it.value);
        return items;
    }

    static CFastList<string> Of(params string[] items)
    {
        var list = new CFastList<string>();
        foreach (var i in items) list.push_back(i);
        return list;
    }

    /// <summary>
    /// The new last node must be both the list's back and the successor of its front.
    /// </summary>
    [Fact]
    public void PopBack_ThenWalk()
    {
        var list = Of("a", "b", "c");
        list.pop_back();
        Assert.Equal(new[] { "a", "b" }, Walk(list));
        Assert.Equal(("a", "b", 2), (list.front, list.back, list.size));
        Assert.Same(list.back_ptr, list.front_ptr.m_pNext);
    }

    /// <summary>
    /// Whichever way the last node goes, both ends must be reset. Pushing two items afterwards
    /// exposes a stale head or tail that a size check alone would miss.
    /// </summary>
    [Theory]
    [InlineData("back")]
    [InlineData("front")]
    [InlineData("erase")]
    [InlineData("clear")]
    public void RemovingTheOnlyItem_LeavesTheEmptyState(string how)
    {
        var list = Of("a");
        switch (how)
        {
            case "back": list.pop_back(); break;
            case "front": list.pop_front(); break;
            case "erase": list.erase(list.begin()); break;
            case "clear": list.clear(); break;
        }
        Assert.Equal(0, list.size);
        Assert.True(list.begin() == list.end());
        list.push_back("b");
        list.push_back("c");
        Assert.Equal(new[] { "b", "c" }, Walk(list));
        Assert.Equal("c", list.back);
    }

    /// <summary>
    /// An erased node loses its forward link. Erasing end(), or an iterator on a node already
    /// removed, must leave the size at 2. After pop_front the new front has no predecessor.
    /// </summary>
    [Fact]
    public void EraseInTheMiddleAndAtTheEnd()
    {
        var list = Of("a", "b", "c");
        var it = list.begin();
        it++;
        var node = it.node!;
        list.erase(it);
        Assert.Null(node.m_pNext);
        Assert.Equal(new[] { "a", "c" }, Walk(list));
        list.erase(list.end());
        list.erase(new CFastList<string>.iterator(node));
        Assert.Equal(2, list.size);
        list.pop_front();
        Assert.Equal(new[] { "c" }, Walk(list));
        Assert.Null(list.front_ptr.m_pLast);
    }

    /// <summary>
    /// Also requires end() to return one shared object on repeated calls.
    /// </summary>
    [Fact]
    public void EmptyListOperationsDoNothing()
    {
        var list = new CFastList<string>();
        list.pop_back();
        list.pop_front();
        list.clear();
        Assert.Equal(0, list.size);
        Assert.Same(list.end(), list.end());
    }

    /// <summary>
    /// begin() makes a new iterator object on each call, so equality and hash code have to come
    /// from the node; otherwise the begin/end loops could not work on separately made iterators.
    /// </summary>
    [Fact]
    public void Iterators_EqualOnTheSameNode()
    {
        var list = Of("a");
        var x = list.begin();
        var y = list.begin();
        Assert.NotSame(x, y);
        Assert.True(x == y);
        Assert.True(x.Equals((object)y));
        Assert.Equal(x.GetHashCode(), y.GetHashCode());
        Assert.False(x.Equals("a"));
        Assert.True(++x == list.end());
    }

    [Fact]
    public void Swap_ExchangesContents()
    {
        var a = Of("a1", "a2");
        var b = Of("b1");
        a.swap(b);
        Assert.Equal(new[] { "b1" }, Walk(a));
        Assert.Equal(new[] { "a1", "a2" }, Walk(b));
    }
}

public class CThreadFastListTests
{
    /// <summary>
    /// With a maximum of 3 the fourth push is dropped, while 0 means no limit. The second pop_list
    /// yields 10 and not 13, so the batch's earlier items are not kept.
    /// </summary>
    [Fact]
    public void PushBack_WithMaxCount_DropsOverflow()
    {
        var list = new CThreadFastList<int>();
        for (int i = 0; i < 4; i++) list.push_back(i, 3);
        var batch = new CFastList<int>();
        list.pop_list(ref batch);
        Assert.Equal(3, batch.size);

        for (int i = 0; i < 10; i++) list.push_back(i, 0);
        list.pop_list(ref batch);
        Assert.Equal(10, batch.size);
    }

    /// <summary>
    /// Order is promised per producer, not between producers, hence the check by thread number.
    /// </summary>
    [Fact]
    public void FourProducers_LoseNothingAndKeepTheirOrder()
    {
        const int perThread = 20000;
        var list = new CThreadFastList<(int thread, int seq)>();
        var received = new List<(int thread, int seq)>();
        var batch = new CFastList<(int thread, int seq)>();
        var producers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++) list.push_back((t, i));
        })).ToArray();
        foreach (var p in producers) p.Start();

        void Drain()
        {
            list.pop_list(ref batch);
            for (var it = batch.begin(); it != batch.end(); it++) received.Add(it.value);
        }
        while (producers.Any(p => p.IsAlive)) Drain();
        foreach (var p in producers) p.Join();
        // A producer may push its last items after the loop's final drain and before it ends, so
        // one more drain is needed once the threads are joined.
        Drain();

        Assert.Equal(4 * perThread, received.Count);
        for (int t = 0; t < 4; t++)
            Assert.Equal(Enumerable.Range(0, perThread), received.Where(r => r.thread == t).Select(r => r.seq));
    }
}
