using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageMeshTests
{
    static readonly Vector2 Min = new(-50, -20), Max = new(50, 20);

    static (float area, Vector2 centroid) Measure(VertexHelper vh)
    {
        float area = 0; Vector2 weighted = Vector2.Zero;
        var idx = vh.Indices;
        for (int i = 0; i < idx.Count; i += 3)
        {
            var a = vh.GetVertex(idx[i]).position; var b = vh.GetVertex(idx[i + 1]).position; var c = vh.GetVertex(idx[i + 2]).position;
            float t = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            area += t;
            weighted += new Vector2(a.X + b.X + c.X, a.Y + b.Y + c.Y) / 3 * t;
        }
        return (area, area > 0 ? weighted / area : Vector2.Zero);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void Radial360_CoversTheFillShareOfTheRectangle(float amount)
    {
        var vh = new VertexHelper();
        ImageMesh.FilledRadial360(vh, Min, Max, Vector2.Zero, Vector2.One, Color32.white, amount, 2, true);
        Assert.Equal(100 * 40 * amount, Measure(vh).area, 2);
    }

    [Theory]
    // origin, clockwise -> sign of the quarter's centroid
    [InlineData(2, true, 1, 1)]
    [InlineData(2, false, -1, 1)]
    [InlineData(0, true, -1, -1)]
    [InlineData(1, true, 1, -1)]
    [InlineData(3, false, -1, -1)]
    public void Radial360_QuarterStartsAtTheOriginAndTurnsTheAskedWay(int origin, bool clockwise, int sx, int sy)
    {
        var vh = new VertexHelper();
        ImageMesh.FilledRadial360(vh, Min, Max, Vector2.Zero, Vector2.One, Color32.white, 0.25f, origin, clockwise);
        var (_, c) = Measure(vh);
        Assert.Equal(sx, Math.Sign(c.X));
        Assert.Equal(sy, Math.Sign(c.Y));
    }

    [Fact]
    public void Radial360_EmptyFillBuildsNothing()
    {
        var vh = new VertexHelper();
        ImageMesh.FilledRadial360(vh, Min, Max, Vector2.Zero, Vector2.One, Color32.white, 0, 0, true);
        Assert.Equal(0, vh.currentVertCount);
    }

    [Theory]
    [InlineData(0, -50, 10)]
    [InlineData(1, -10, 50)]
    public void Horizontal_CutsFromTheOriginEdgeWithMatchingTextureCoordinates(int origin, float minX, float maxX)
    {
        var vh = new VertexHelper();
        ImageMesh.FilledHorizontal(vh, Min, Max, Vector2.Zero, Vector2.One, Color32.white, 0.6f, origin);
        Assert.Equal(4, vh.currentVertCount);
        Assert.Equal(minX, vh.GetVertex(0).position.X, 3);
        Assert.Equal(maxX, vh.GetVertex(1).position.X, 3);
        Assert.Equal((minX + 50) / 100, vh.GetVertex(0).uv0.X, 3);
        Assert.Equal((maxX + 50) / 100, vh.GetVertex(1).uv0.X, 3);
    }
}
