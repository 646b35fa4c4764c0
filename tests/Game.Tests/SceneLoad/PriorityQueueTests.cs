using TQ.SceneLoad;

namespace Game.Tests.SceneLoad;

public sealed class PriorityQueueTests
{
    [Theory]
    [InlineData(new[] { 1, 3, 2 })]
    [InlineData(new[] { 5, 5, 1, 9, 0, 9, 3, 7, 2, 8, 6, 4, 4, 10, 11, 12, 13, 14, 1, 0 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33 })]
    public void Pops_GreatestFirst_AfterGrowingFromCapacityOne(int[] pushes)
    {
        var queue = new PriorityQueue<int>(1);
        foreach (var v in pushes) queue.Push(v);
        var popped = new List<int>();
        while (queue.Count > 0) popped.Add(queue.Pop());
        Assert.Equal(pushes.OrderByDescending(v => v), popped);
    }

    [Fact]
    public void PopsBetweenPushes_StillGiveTheGreatestLeft()
    {
        var queue = new PriorityQueue<int>();
        var left = new List<int>();
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            int v = random.Next(50);
            queue.Push(v);
            left.Add(v);
            if (i % 3 == 2)
            {
                int top = queue.Pop();
                Assert.Equal(left.Max(), top);
                left.Remove(top);
            }
        }
        Assert.Equal(left.Count, queue.Count);
    }

    [Fact]
    public void AnEmptyQueue_FailsOnTopAndPop_WithItsMessage()
    {
        var queue = new PriorityQueue<int>(Comparer<int>.Default);
        queue.Push(1);
        queue.Pop();
        Assert.Equal("优先队列为空", Assert.Throws<InvalidOperationException>(() => queue.Top()).Message);
        Assert.Equal("优先队列为空", Assert.Throws<InvalidOperationException>(() => queue.Pop()).Message);
    }
}
