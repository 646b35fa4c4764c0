using Framework;

namespace Game.Tests.Paths;

public sealed class OpenListTests
{
    static AStarNode N(int f, int id = 0) => new() { G = f, H = 0, tile = new(id, 0) };

    [Fact]
    public void SlotOne_IsTheOnlyChildOfSlotZero_AndSlotKHasChildren2KAnd2KPlus1()
    {
        var open = new AStarOpen(4, null);
        var nodes = new[] { N(1), N(2), N(3), N(4), N(5), N(6) };
        foreach (var n in nodes) open.Push(n);
        // Pushed in order of F nothing moves: slot i holds node i, and each parent (0 for 1, k/2 for k) is no larger.
        for (int i = 0; i < nodes.Length; i++) Assert.Same(nodes[i], open.SlotAt(i));
        var smaller = N(0);
        open.Push(smaller); // slot 6 → parent 3 → parent 1 → parent 0
        Assert.Same(smaller, open.SlotAt(0));
        Assert.Same(nodes[0], open.SlotAt(1));
        Assert.Same(nodes[1], open.SlotAt(3));
        Assert.Same(nodes[3], open.SlotAt(6));
    }

    [Fact]
    public void EqualF_NeverOvertakes_AndTheLeftChildWinsATie()
    {
        var open = new AStarOpen(8, null);
        AStarNode a = N(5, 1), b = N(5, 2);
        open.Push(a);
        open.Push(b);
        Assert.Same(a, open.SlotAt(0));
        Assert.Same(b, open.SlotAt(1));

        // Slot 1 has children 2 and 3 of equal F: after popping, the left one (2) rises.
        var heap = new AStarOpen(8, null);
        AStarNode top = N(1, 0), one = N(2, 1), left = N(3, 2), right = N(3, 3), last = N(9, 4);
        foreach (var n in new[] { top, one, left, right, last }) heap.Push(n);
        Assert.Same(top, heap.Pop());
        Assert.Same(one, heap.SlotAt(0));
        Assert.Same(left, heap.SlotAt(1));
    }

    [Theory]
    [InlineData(new[] { 5, 3, 8, 1, 9, 2 }, new[] { 1, 2, 3, 5, 8, 9 })]
    [InlineData(new[] { 4, 4, 4, 1 }, new[] { 1, 4, 4, 4 })]
    [InlineData(new[] { 1 }, new[] { 1 })]
    [InlineData(new[] { 7, 6, 5, 4, 3, 2, 1, 0, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0 }, new[] { 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 9 })]
    public void Pops_ComeOutBySmallestF(int[] pushes, int[] pops)
    {
        var open = new AStarOpen(1, null);
        foreach (var f in pushes) open.Push(N(f));
        var order = new List<int>();
        while (open.Count > 0) order.Add(open.Pop().F);
        Assert.Equal(pops, order);
    }

    [Fact]
    public void EqualFNodes_PopInAStableOrderAcrossATie()
    {
        // Exact order of a mixed run of pushes and pops, ties included: after a pop, slot 0 only gives way to a strictly
        // smaller slot 1, so 4, pushed after 2, comes out first once 2 sits in slot 1.
        var open = new AStarOpen(2, null);
        var ids = new List<int>();
        open.Push(N(3, 1)); open.Push(N(3, 2)); open.Push(N(1, 3));
        ids.Add(open.Pop().tile.x);
        open.Push(N(3, 4)); open.Push(N(2, 5));
        while (open.Count > 0) ids.Add(open.Pop().tile.x);
        Assert.Equal([3, 5, 1, 4, 2], ids);
    }

    [Fact]
    public void FullHeap_DoublesItsArray()
    {
        var open = new AStarOpen(3, null);
        for (int i = 0; i < 3; i++) open.Push(N(i));
        Assert.Equal(3, open.Capacity);
        open.Push(N(9));
        Assert.Equal(6, open.Capacity);
        Assert.Equal(4, open.Count);
        var zero = new AStarOpen(0, null);
        zero.Push(N(1));
        Assert.Equal(1, zero.Count);
    }

    [Fact]
    public void SiftUpNode_MovesALoweredNode_AndIgnoresOneThatIsNotThere()
    {
        var open = new AStarOpen(8, null);
        var nodes = new[] { N(1), N(5), N(6), N(7) };
        foreach (var n in nodes) open.Push(n);
        nodes[3].G = 0;
        open.SiftUpNode(nodes[3]);
        Assert.Same(nodes[3], open.Top());
        open.SiftUpNode(N(-5));
        Assert.Same(nodes[3], open.Top());
        Assert.Equal(4, open.Count);
    }

    [Fact]
    public void EmptyHeap_FailsOnTopAndPop()
    {
        var open = new AStarOpen(4, null);
        Assert.Equal("PriorityQueue is empty!", Assert.Throws<InvalidOperationException>(() => open.Top()).Message);
        open.Push(N(1));
        open.Clear();
        Assert.Equal("PriorityQueue is empty!", Assert.Throws<InvalidOperationException>(() => open.Pop()).Message);
    }
}
