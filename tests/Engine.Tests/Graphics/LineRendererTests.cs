using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>The line's points, count and bounds, without a window.</summary>
public sealed class LineRendererTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void PositionCount_StartsAtTwo_GrowsWithOriginPoints_AndShrinksFromTheEnd()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        Assert.Equal(2, line.positionCount);
        line.SetPosition(1, new Vector3(1, 2, 3));
        line.positionCount = 1;
        line.positionCount = 3;

        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);
    }

    [Fact]
    public void SetPositions_TakesTheCountOfTheArray_AndGetPositionsCopiesWhatFits()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One]);

        var two = new Vector3[2];
        Assert.Equal(4, line.positionCount);
        Assert.Equal(2, line.GetPositions(two));
        Assert.Equal([Vector3.UnitX, Vector3.UnitY], two);
    }

    [Fact]
    public void Bounds_HoldThePointsGrownByTheWidth_InTheObjectsSpaceWhenLocal()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.startWidth = 0.5f;
        line.endWidth = 1;
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(4, 0, 0)]);
        Assert.Equal(new Vector3(2, 0, 0), line.bounds.center);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), line.bounds.extents);

        line.useWorldSpace = false;
        line.transform.position = new Vector3(0, 10, 0);
        Assert.Equal(new Vector3(2, 10, 0), line.bounds.center);
        line.positionCount = 1;
        Assert.Null(line.drawnMesh);
    }
}
