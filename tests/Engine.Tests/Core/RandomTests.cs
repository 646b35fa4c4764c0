namespace Engine.Tests.Core;

/// <summary>The world's seeded random values: the same seed gives the same values, a saved state replays them, and ranges hold.</summary>
public sealed class RandomTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static float[] Draw(int n) => Enumerable.Range(0, n).Select(_ => Random.value).ToArray();

    [Fact]
    public void SameSeed_SameValues_AndASavedStateReplaysWhatFollowed()
    {
        Random.InitState(42);
        var first = Draw(5);
        Random.InitState(42);
        Assert.Equal(first, Draw(5));
        Random.InitState(43);
        Assert.NotEqual(first, Draw(5));

        var saved = Random.state;
        var next = Draw(8);
        Random.state = saved;
        Assert.Equal(next, Draw(8));
    }

    [Fact]
    public void Values_StayInTheirRangesAndShapes_AndCoverThem()
    {
        Random.InitState(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => Random.Range(3, 7)).ToArray();
        Assert.Equal([3, 4, 5, 6], ints.Distinct().Order());
        Assert.Equal(5, Random.Range(5, 5));
        var floats = Enumerable.Range(0, 2000).Select(_ => Random.Range(-2f, 2f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, -2f, 2f));
        Assert.True(floats.Min() < -1.9f && floats.Max() > 1.9f);

        var sphere = Enumerable.Range(0, 1000).Select(_ => Random.insideUnitSphere).ToArray();
        Assert.All(sphere, p => Assert.True(p.Length() <= 1));
        Assert.True(sphere.Max(p => p.Length()) > 0.95f);
        Assert.All(Enumerable.Range(0, 200).Select(_ => Random.onUnitSphere), p => Assert.Equal(1, p.Length(), 3));
        var circle = Enumerable.Range(0, 1000).Select(_ => Random.insideUnitCircle).ToArray();
        Assert.All(circle, p => Assert.True(p.LengthSquared() <= 1));
        Assert.True(circle.Count(p => p.X < 0) is > 400 and < 600);
    }
}
