using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>The list that keeps its slots: what each operation leaves live and what it leaves in the spare slots.</summary>
public sealed class PooledListTests
{
    static CSBetterList<string?> Of(params string[] items)
    {
        var list = new CSBetterList<string?>();
        foreach (var i in items) list.Add(i);
        return list;
    }

    static string Live(CSBetterList<string?> l) => string.Join(",", Enumerable.Range(0, l.Count).Select(i => l[i] ?? "·"));
    static string Slots(CSBetterList<string?> l) => string.Join(",", l.buffer.Select(s => s ?? "·"));

    public static TheoryData<string, Action<CSBetterList<string?>>, string, string> Cases => new()
    {
        { "clear keeps slots", l => { l.Clear(); l.Add("x"); }, "x", "x,b,c" },
        { "park removed", l => l.RemoveWithNotSetDefault("b"), "a,c", "a,c,b" },
        { "remove clears slot", l => l.Remove("b"), "a,c", "a,c,·" },
        { "insert past end appends", l => l.Insert(5, "x"), "a,b,c,x", "a,b,c,x" },
        { "insert inside shifts", l => l.Insert(1, "x"), "a,x,b,c", "a,x,b,c" },
        { "range negative empties", l => l.RemoveRange(-1), "", "a,b,c" },
        { "range past end keeps", l => l.RemoveRange(10), "a,b,c", "a,b,c" },
        { "range cuts", l => l.RemoveRange(1), "a", "a,b,c" },
        { "remove at out of range", l => { l.RemoveAt(3); l.RemoveAt(-1); }, "a,b,c", "a,b,c" },
        { "pop clears its slot", l => l.Pop(), "a,b", "a,b,·" },
        { "move to front", l => l.MoveToFront(2), "c,a,b", "c,a,b" },
        { "move to back", l => l.MoveToBack(0), "b,c,a", "b,c,a" },
        { "reverse", l => l.Reverse(), "c,b,a", "c,b,a" },
        { "trim drops spares", l => { l.Clear(); l.Add("x"); l.Trim(); }, "x", "x" },
        { "trim of empty releases", l => { l.Clear(); l.Trim(); l.Add("y"); }, "y", "y" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Operation_LeavesLiveElementsAndSlots(string what, Action<CSBetterList<string?>> act, string live, string slots)
    {
        var list = Of("a", "b", "c");
        act(list);
        Assert.True(live == Live(list) && slots == Slots(list), $"{what}: live {Live(list)}, slots {Slots(list)}");
    }

    [Fact]
    public void ParkedElement_IsWhatGetUselessDataReturns_AndPopOnEmptyGivesDefault()
    {
        var list = Of("a", "b", "c");
        list.RemoveWithNotSetDefault("b");
        Assert.Equal("b", list.GetUselessData());
        Assert.Null(new CSBetterList<string?>().Pop());
        Assert.Equal(0, new CSBetterList<int>().Pop());
    }

    [Fact]
    public void Sort_KeepsEqualKeysInTheirOrder()
    {
        var list = new CSBetterList<(int key, string tag)>();
        foreach (var e in new[] { (3, "a"), (1, "b"), (3, "c"), (2, "d"), (1, "e"), (3, "f"), (0, "g") }) list.Add(e);
        list.Sort((x, y) => x.key.CompareTo(y.key));
        Assert.Equal("g b e d a c f", string.Join(" ", list.Select(e => e.tag)));
    }

    [Fact]
    public void Enumeration_SeesLiveElementsOnlyAndCannotRestart()
    {
        var list = Of("a", "b", "c");
        list.Clear();
        list.Add("z");
        Assert.Equal(["z"], list.ToList());
        using var e = list.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => e.Reset());
    }

    [Fact]
    public void RefillAtTheSameLength_AllocatesNothing()
    {
        var list = new CSBetterList<int>();
        for (int i = 0; i < 64; i++) list.Add(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 100; round++)
        {
            list.Clear();
            for (int i = 0; i < 64; i++) list.Add(i);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
