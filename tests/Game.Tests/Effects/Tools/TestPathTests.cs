using System.Numerics;
using Engine;
using Framework;

namespace Game.Tests.Effects.Tools;

/// <summary>The move-path test player: the timed replay reaches each point when the exported timing says, the tween replay in its duration.</summary>
public sealed class TestPathTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static (TestPath test, Transform flyer) Player(bool tween)
    {
        var parent = new GameObject("parent");
        var builder = parent.AddComponent<Curve3DMeshBuilder>();
        builder.nodeList.AddRange([Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 4)]);
        builder.smooth = 1;
        var flyer = new GameObject("flyer").transform;
        flyer.SetParent(parent.transform, false);
        var go = new GameObject("test");
        go.SetActive(false);
        var test = go.AddComponent<TestPath>();
        test.curve3DMeshBuilder = builder;
        test.effectTra = flyer;
        test.duration = 2;
        test.useTween = tween;
        go.SetActive(true);
        return (test, flyer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReplay_IsAQuarterAlongAtAQuarterOfTheTime_AndEndsOnTheLastPoint(bool tween)
    {
        var (test, flyer) = Player(tween);
        // Length 4 over 2 s: the first metre takes 0.5 s.
        _engine.Step(5, 0.1f);
        Assert.Equal(1f, flyer.localPosition.Z, 1);
        _engine.Step(17, 0.1f);
        Assert.Equal(new Vector3(0, 0, 4), flyer.localPosition);
        if (!tween) Assert.True(test.isOver);
        Assert.Equal(0, flyer.localPosition.X);
    }
}
