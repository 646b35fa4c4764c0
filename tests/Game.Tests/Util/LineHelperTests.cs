/*
 * Checks the points PUtil writes into a LineRenderer for a straight line and for a fan-shaped arc.
 * DrawLine overwrites points 0 and 1 and leaves the count alone, whereas DrawFanShapedLine sets
 * the count itself. The test engine is created before a test makes its GameObjects and disposed
 * afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class LineHelperTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static LineRenderer NewLine(int count)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = count;
        return line;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void DrawLine_SetsTheFirstTwoPointsInTheZeroPlane_AndKeepsTheCount(int count)
    {
        var line = NewLine(count);
        PUtil.DrawLine(line, 1, 2, 3, 4);
        Assert.Equal(count, line.positionCount);
        Assert.Equal(new Vector3(1, 2, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(3, 4, 0), line.GetPosition(1));
    }

    /// <summary>
    /// DrawLine does not enlarge the line, so writing point 1 of a one-point line throws.
    /// </summary>
    [Fact]
    public void DrawLine_OnAOnePointLine_FailsAsTheScriptsWouldSee()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PUtil.DrawLine(NewLine(1), 0, 0, 1, 1));
    }

    [Theory]
    [InlineData(2)]    // grows from fewer points
    [InlineData(40)]   // and shrinks from more
    public void FanShapedLine_EndsWith31PointsFromStartToEnd(int before)
    {
        var line = NewLine(before);
        // The arguments are start, end and centre as x, y pairs: (3, 0) to (0, 3) round (0, 0).
        PUtil.DrawFanShapedLine(line, 3, 0, 0, 3, 0, 0);

        Assert.Equal(31, line.positionCount);
        Assert.Equal(new Vector3(3, 0, 0), line.GetPosition(0));
        AssertNear(new Vector3(0, 3, 0), line.GetPosition(30));
    }

    [Fact]
    public void FanShapedLine_TurnsEvenlyAroundTheCentre_WithTheRadiusGoingLinearly()
    {
        var line = NewLine(2);
        // A quarter turn round (1, 1) from radius 2 to radius 4.
        PUtil.DrawFanShapedLine(line, 3, 1, 1, 5, 1, 1);

        for (int k = 0; k <= 30; k++)
        {
            // Thirty equal steps cover 90 degrees, 3 degrees apiece, while the radius grows from 2
            // to 4. At k = 15 the offset has length 3 and angle 45.
            var offset = line.GetPosition(k) - new Vector3(1, 1, 0);
            Assert.Equal(2 + 2 * k / 30f, offset.Length(), 3);
            Assert.Equal(k * 3f, MathF.Atan2(offset.Y, offset.X) * 180 / MathF.PI, 2);
            Assert.Equal(0, offset.Z);
        }
        // The centre last used stays readable in the static PUtil.centerPoint.
        AssertNear(new Vector3(1, 1, 0), PUtil.centerPoint);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
