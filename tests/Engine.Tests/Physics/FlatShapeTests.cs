using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Ground-plane shapes: which points of world x and z they hold, outlines included, wherever their object stands.</summary>
public sealed class FlatShapeTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>An L of six corners (concave at (1, 1)) and a unit circle, on an object at (10, 5, 20) with an offset of (1, 0).</summary>
    [Theory]
    [InlineData("circle", 11f, 20f, true)]
    [InlineData("circle", 12f, 20f, true)]      // on the rim
    [InlineData("circle", 11.7f, 20.7f, true)]
    [InlineData("circle", 11.72f, 20.72f, false)]
    [InlineData("circle", 10f, 20f, true)]      // on the rim the other way
    [InlineData("circle", 1f, 0f, false)]       // the offset alone, without the object's place
    [InlineData("L", 11.5f, 20.5f, true)]
    [InlineData("L", 12.5f, 21.5f, false)]     // in the notch of the L
    [InlineData("L", 12f, 21f, true)]          // the inner corner
    [InlineData("L", 12.5f, 21f, true)]        // on an inner edge
    [InlineData("L", 11f, 20f, true)]          // a corner of the outline
    [InlineData("L", 13f, 20.5f, true)]        // on the right edge
    [InlineData("L", 13.01f, 20.5f, false)]
    [InlineData("L", 11.5f, 22.5f, false)]     // above the L
    [InlineData("L", 10.99f, 20.5f, false)]
    public void Contains(string shape, float x, float z, bool inside)
    {
        var go = new GameObject("shape");
        go.transform.position = new Vector3(10, 5, 20);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        FlatShape s = shape == "circle"
            ? go.AddComponent<FlatCircle>()
            : go.AddComponent<FlatPolygon>();
        s.offset = new Vector2(1, 0);
        if (s is FlatPolygon p) p.points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        Assert.Equal(inside, s.Contains(x, z));
    }

    [Fact]
    public void TooFewCorners_HoldOnlyTheirEdge()
    {
        Assert.False(FlatPolygon.Contains([], 0, 0));
        Assert.True(FlatPolygon.Contains([new(0, 0), new(2, 0)], 1, 0));
        Assert.False(FlatPolygon.Contains([new(0, 0), new(2, 0)], 1, 0.1f));
    }
}
