using System.Numerics;
using Framework;

namespace Game.Tests.Paths;

public sealed class BezierTests
{
    static readonly Vector3 A = new(0, 0, 0), B = new(4, 2, 0), C = new(8, 0, 6);

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{expected} vs {actual}");

    [Theory]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(7f, 4f, 2f)]
    public void TwoPoints_AreTheStraightSegment_WithTClamped(float t, float x, float y) =>
        Near(new Vector3(x, y, 0), new Bezier([A, B]).GetPoint(t));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void ThreePoints_FollowTheQuadraticFormula(float t)
    {
        var expected = (1 - t) * (1 - t) * A + 2 * t * (1 - t) * B + t * t * C;
        Near(expected, new Bezier([A, B, C]).GetPoint(t));
    }

    public static TheoryData<string, Action<Bezier>, string, int> Failures => new()
    {
        { "AddPointAt(count)", b => b.AddPointAt(2, C), "索引超出范围", 2 },
        { "AddPointAt(-1)", b => b.AddPointAt(-1, C), "索引超出范围", 2 },
        { "RemovePointAt on 2", b => b.RemovePointAt(0), "当前曲线锚点数量已经最低，不能移除锚点", 2 },
        { "RemovePoint on 2", b => b.RemovePoint(A), "当前曲线锚点数量已经最低，不能移除锚点", 2 },
        { "UpdatePoint(-1)", b => b.UpdatePoint(-1, C), "坐标索引参数错误（取值必须大于0）", 2 },
        { "UpdatePoint(count)", b => b.UpdatePoint(2, C), "坐标索引参数错误（取值必须x小于曲线顶点的个数）", 2 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void GuardFailures_CarryTheirTexts_AndLeaveTheCurve(string what, Action<Bezier> act, string text, int count)
    {
        var points = new List<Vector3> { A, B };
        var curve = new Bezier(points);
        var e = Assert.ThrowsAny<Exception>(() => act(curve));
        Assert.Contains(text, e.Message);
        Assert.Equal(count, points.Count);
        Assert.Equal([A, B], points);
        Near(B, curve.GetPoint(1));
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void FewerThanTwoPoints_CannotMakeACurve()
    {
        Assert.Equal("实例化贝塞尔曲线至少需要2个点", Assert.Throws<ArgumentException>(() => new Bezier([A])).Message.Split(" (")[0]);
        Assert.Throws<ArgumentException>(() => new Bezier([]));
    }

    [Fact]
    public void Edits_ChangeTheCallersList_AndTheCurve()
    {
        var points = new List<Vector3> { A, B };
        var curve = new Bezier(points);
        curve.AddPointAt(0, C);
        Assert.Equal([C, A, B], points);
        Near(C, curve.GetPoint(0));
        curve.AddPoint(A);
        Assert.Equal(4, points.Count);
        Near(A, curve.GetPoint(1));
        curve.UpdatePoint(3, C);
        Near(C, curve.GetPoint(1));
        curve.RemovePointAt(0);
        Assert.Equal([A, B, C], points);
        Assert.Empty(curve.GetPoints());
    }

    [Fact]
    public void RemovingARepeatedPoint_StopsWhenTwoRemain()
    {
        var points = new List<Vector3> { A, A, A, B };
        var curve = new Bezier(points);
        curve.RemovePoint(A + new Vector3(1e-6f, 0, 0));
        Assert.Equal(2, points.Count);
        Near(B, curve.GetPoint(1));
        Near(A, curve.GetPoint(0));
    }

    [Fact]
    public void LineBezier_ClampsAndKnowsItsEnds()
    {
        var line = new LineBezier(A, B);
        Near(B, line.GetPoint(5));
        Assert.True(line.isMe(B + new Vector3(5e-6f, 0, 0)));
        Assert.False(line.isMe(B + new Vector3(1e-4f, 0, 0)));
    }
}

public sealed class CatmulRomTests
{
    [Fact]
    public void EmptyPath_HasNoSamples() => Assert.Empty(new CatmulRom([], 20).GetPoints());

    [Fact]
    public void ThreePoints_GiveTwentyPerPointPlusOne_StartingOnTheFirst()
    {
        var points = new List<Vector3> { new(0, 0, 0), new(2, 1, 0), new(4, 0, 3) };
        var samples = new CatmulRom(points, 20).GetPoints();
        Assert.Equal(61, samples.Count);
        Assert.Equal(points[0], samples[0]);
    }

    [Fact]
    public void ThreePointsOfOneX_KeepThatXExactly()
    {
        float x = 0.1f + 0.2f;
        var points = new List<Vector3> { new(x, 0, 0), new(x, 1.37f, 0.3f), new(x, 2.91f, 1.1f), new(5, 4, 2) };
        var pts = CatmulRom.PathControlPointGenerator(points);
        // The span from the second to the third control point (parameter window of span 1 of 4 of the padded list).
        for (int i = 0; i <= 20; i++)
        {
            float t = 0.25f + 0.25f * i / 20;
            if (i == 20) t = 0.4999f;
            Assert.Equal(x, CatmulRom.Interp(pts, t).X);
        }
    }

    [Fact]
    public void OpenPathEnd_KeepsItsMirroredPhantom_AClosedPathWrapsBothEnds()
    {
        var open = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 1, 0) };
        var l = CatmulRom.PathControlPointGenerator(open);
        Assert.Equal(new Vector3(-1, 0, 0), l[0]);
        Assert.Equal(new Vector3(3, 2, 0), l[4]);
        // The end tangent of the open path points on along its last span, not back to the second point.
        var samples = new CatmulRom(open, 20).GetPoints();
        var endDirection = Vector3.Normalize(samples[^1] - samples[^2]);
        Assert.True(Vector3.Dot(endDirection, Vector3.Normalize(new Vector3(1, 1, 0))) > 0.9f, $"{endDirection}");
        Assert.Equal(open[^1], samples[^1]);

        var closed = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 0, 0) };
        var c = CatmulRom.PathControlPointGenerator(closed);
        Assert.Equal(closed[2], c[0]);
        Assert.Equal(closed[1], c[5]);
    }

    [Fact]
    public void GetPoint_RunsThroughTheSamples_AndOutsideTheRangeStaysOnTheEndSpans()
    {
        var curve = new CatmulRom([new(0, 0, 0), new(3, 0, 0), new(6, 3, 0)], 4);
        Assert.Equal(curve.GetPoints()[0], curve.GetPoint(0));
        Assert.True(Vector3.Distance(curve.GetPoints()[^1], curve.GetPoint(1)) < 1e-4f);
        Assert.True(curve.GetPoint(-0.1f).X < 0, "before the start the first span goes on backwards");
        var single = new CatmulRom([new(1, 2, 3)], 20);
        Assert.Single(single.GetPoints());
        Assert.Equal(new Vector3(1, 2, 3), single.GetPoint(0.5f));
        Assert.Equal(Vector3.Zero, new CatmulRom([], 20).GetPoint(0.5f));
    }
}
