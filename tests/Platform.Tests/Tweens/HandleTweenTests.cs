using System.Numerics;
using Engine;
using Platform.Tweens;

namespace Platform.Tests.Tweens;

/// <summary>The owner-driven tween handles: a path at constant speed with its waypoint reports, a move, and killing.</summary>
public sealed class HandleTweenTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void PathTween_GoesAtConstantSpeedOverTheLength_ReportsEachWaypointOnceInOrder_AndCompletesOnce()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(0, 0, 10);
        var t = new GameObject("mover").transform;
        t.SetParent(parent, false);
        // Segments of 1 and 3: a quarter of the time reaches the first waypoint.
        var tween = Tween.Path(t, [Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 3, 0)], 2, local: true);
        var reports = new List<int>();
        int completed = 0;
        tween.onWaypointChange = reports.Add;
        tween.onComplete = () => completed++;
        tween.Advance(0.25f);
        Assert.Equal(new Vector3(0.5f, 0, 0), t.localPosition);
        Assert.Equal([0], reports);
        tween.Advance(0.5f);
        Assert.Equal(new Vector3(1, 0.5f, 0), t.localPosition);
        Assert.Equal([0, 1], reports);
        tween.Advance(5);
        Assert.Equal(new Vector3(1, 3, 10), t.position);
        Assert.Equal([0, 1, 2], reports);
        Assert.Equal(1, completed);
        tween.Advance(1);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 0)]
    public void Kill_WithCompletionSnapsToTheEndAndCompletesARunningTween_WithoutItStopsWhereItIs(bool complete, bool atEnd, int completions)
    {
        var t = new GameObject("mover").transform;
        var tween = Tween.Move(t, new Vector3(0, 0, 4), 1);
        int completed = 0;
        tween.onComplete = () => completed++;
        tween.Advance(0.5f);
        tween.Kill(complete);
        Assert.Equal(atEnd ? new Vector3(0, 0, 4) : new Vector3(0, 0, 2), t.position);
        Assert.Equal(completions, completed);
        Assert.False(tween.isPlaying);
        tween.Kill(true);
        Assert.Equal(completions, completed);
    }
}
