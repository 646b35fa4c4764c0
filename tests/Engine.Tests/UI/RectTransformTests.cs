using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    RectTransform Parent()
    {
        var p = RectTransform.Create("parent");
        p.sizeDelta = new Vector2(400, 200);
        return p;
    }

    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> world min corner, world max corner (parent centred at 0, 400x200)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 50, 25)]
    [InlineData(0f, 0f, 0f, 0f, 100, 50, 10, 20, -190, -80, -90, -30)]
    [InlineData(1f, 1f, 1f, 1f, 100, 50, -10, -20, 90, 30, 190, 80)]
    [InlineData(0f, 1f, 0.5f, 0.5f, -20, -20, 0, 0, -190, -90, 190, 90)]
    public void Corners_FollowAnchorsPivotAndSize(float aMinX, float aMaxX, float pivotX, float pivotY, float w, float h, float px, float py,
        float minX, float minY, float maxX, float maxY)
    {
        var p = Parent();
        var c = RectTransform.Create("child", p);
        c.anchorMin = new Vector2(aMinX, aMinX);
        c.anchorMax = new Vector2(aMaxX, aMaxX);
        c.pivot = new Vector2(pivotX, pivotY);
        c.sizeDelta = new Vector2(w, h);
        c.anchoredPosition = new Vector2(px, py);
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        Assert.Equal(new Vector3(minX, minY, 0), corners[0]);
        Assert.Equal(new Vector3(minX, maxY, 0), corners[1]);
        Assert.Equal(new Vector3(maxX, maxY, 0), corners[2]);
        Assert.Equal(new Vector3(maxX, minY, 0), corners[3]);
    }

    [Fact]
    public void ParentResize_KeepsAnchoredPositionsAndStretchesDescendants()
    {
        var p = Parent();
        var stretched = RectTransform.Create("stretched", p);
        stretched.Stretch();
        var corner = RectTransform.Create("corner", stretched);
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        corner.sizeDelta = new Vector2(10, 10);
        corner.anchoredPosition = new Vector2(-5, -5);

        p.sizeDelta = new Vector2(800, 600);

        Assert.Equal(new Vector2(800, 600), stretched.rectSize);
        Assert.Equal(new Vector2(-5, -5), corner.anchoredPosition);
        Span<Vector3> corners = stackalloc Vector3[4];
        corner.GetWorldCorners(corners);
        Assert.Equal(new Vector3(395, 295, 0), corners[2]);
    }

    [Fact]
    public void DirectLocalPositionWrites_ShowInAnchoredPosition()
    {
        var p = Parent();
        var c = RectTransform.Create("child", p);
        c.anchorMin = c.anchorMax = Vector2.Zero;
        c.localPosition = new Vector3(-150, -50, 0);
        Assert.Equal(new Vector2(50, 50), c.anchoredPosition);
    }

    [Theory]
    [InlineData(RectTransform.Edge.Left, 10, 50, -190, -140)]
    [InlineData(RectTransform.Edge.Right, 10, 50, 140, 190)]
    [InlineData(RectTransform.Edge.Top, 5, 20, 75, 95)]
    [InlineData(RectTransform.Edge.Bottom, 5, 20, -95, -75)]
    public void SetInsetAndSizeFromParentEdge_PlacesAgainstTheEdge(RectTransform.Edge edge, float inset, float size, float expectedMin, float expectedMax)
    {
        var p = Parent();
        var c = RectTransform.Create("child", p);
        c.pivot = new Vector2(0.3f, 0.7f);
        c.SetInsetAndSizeFromParentEdge(edge, inset, size);
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        bool vertical = edge is RectTransform.Edge.Top or RectTransform.Edge.Bottom;
        Assert.Equal(expectedMin, vertical ? corners[0].Y : corners[0].X, 3);
        Assert.Equal(expectedMax, vertical ? corners[2].Y : corners[2].X, 3);
    }

    [Fact]
    public void AddingRectTransform_ReplacesThePlainTransformKeepingChildren()
    {
        var go = new GameObject("ui");
        var child = new GameObject("child");
        child.transform.SetParent(go.transform, false);
        var rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.transform);
        Assert.Same(rt, child.transform.parent);
    }

    [Fact]
    public void ScreenPoints_ConvertThroughAnOrthographicCamera()
    {
        _engine.Loop.Device.SetSize(800, 600, false);
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Engine.Graphics.Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 3;
        camGo.transform.position = new Vector3(0, 0, -10);
        var rect = RectTransform.Create("r");
        rect.sizeDelta = new Vector2(2, 2);

        Assert.Equal(new Vector2(400, 300), RectTransformUtility.WorldToScreenPoint(cam, Vector3.Zero));
        Assert.Equal(new Vector2(500, 400), RectTransformUtility.WorldToScreenPoint(cam, new Vector3(1, 1, 0)));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(450, 350), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(550, 350), cam));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(450, 250), cam, out var local));
        Assert.Equal(0.5f, local.X, 4);
        Assert.Equal(-0.5f, local.Y, 4);
    }

    [Fact]
    public void ScreenPointToLocalPoint_FailsWithZeroWhenTheRectangleIsBehindTheCamera()
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Engine.Graphics.Camera>();
        camGo.transform.position = new Vector3(0, 0, -10);
        var rect = RectTransform.Create("r");
        rect.position = new Vector3(0, 0, -20);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(10, 300), cam, out var local));
        Assert.Equal(Vector2.Zero, local);
    }
}
