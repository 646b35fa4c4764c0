using System.Numerics;
using Engine;
using Engine.UI;
using TQ.FwGame;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class RectTransformHelperTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly RectTransform _parent;

    public RectTransformHelperTests()
    {
        _parent = RectTransform.Create("parent");
        _parent.sizeDelta = new Vector2(400, 300);
    }

    public void Dispose() => _engine.Dispose();

    RectTransform Rect(string name = "rect")
    {
        var rt = RectTransform.Create(name, _parent);
        rt.anchorMin = rt.anchorMax = new Vector2(0.25f, 0.75f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(40, 30);
        rt.anchoredPosition = new Vector2(5, 5);
        return rt;
    }

    public static TheoryData<int, Vector2, Vector2> AnchorCases => new()
    {
        { (int)AnchorType.Center, new Vector2(0.25f, 0.75f), new Vector2(10, -20) },
        { (int)AnchorType.Left, new Vector2(0, 0.75f), new Vector2(10, -20) },
        { (int)AnchorType.Top, new Vector2(0.25f, 1), new Vector2(10, -20) },
        { (int)AnchorType.Right, new Vector2(1, 0.75f), new Vector2(10, -20) },
        { (int)AnchorType.Bottom, new Vector2(0.25f, 0), new Vector2(10, -20) },
        { (int)AnchorType.LeftTop, new Vector2(0, 1), new Vector2(10, -20) },
        { (int)AnchorType.RightTop, new Vector2(1, 1), new Vector2(10, -20) },
        { (int)AnchorType.RightBottom, new Vector2(1, 0), new Vector2(10, -20) },
        { (int)AnchorType.LeftBottom, new Vector2(0, 0), new Vector2(10, -20) },
        // An unknown type moves nothing; only the size is put back.
        { 9, new Vector2(0.25f, 0.75f), new Vector2(5, 5) },
        { -1, new Vector2(0.25f, 0.75f), new Vector2(5, 5) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void SetAnchorPosition_PinsToTheEdgeOrCornerAtTheOffset_KeepingTheSize(int anchorType, Vector2 anchor, Vector2 position)
    {
        var rt = Rect();

        PUtil.SetAnchorPosition(rt.gameObject, anchorType, 10, -20);

        Assert.Equal(anchor, rt.anchorMin);
        Assert.Equal(anchor, rt.anchorMax);
        Assert.Equal(position, rt.anchoredPosition);
        Assert.Equal(new Vector2(40, 30), rt.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.pivot);
    }

    [Fact]
    public void SetAnchorPosition_LeftTop_PutsTheRectangleAtThatOffsetFromTheParentsUpperLeftCorner()
    {
        var rt = Rect();
        rt.pivot = new Vector2(0, 1);

        PUtil.SetAnchorPosition(rt.gameObject, AnchorType.LeftTop, 10, -20);

        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // The parent spans -200..200 by -150..150; its upper-left corner is (-200, 150).
        Assert.Equal(new Vector3(-190, 130, 0), corners[1]);
        Assert.Equal(new Vector3(-150, 100, 0), corners[3]);
    }

    [Fact]
    public void SetAnchorPosition_BothFormsAgree()
    {
        var a = Rect("a");
        var b = Rect("b");
        PUtil.SetAnchorPosition(a.gameObject, AnchorType.RightBottom, 3, 4);
        PUtil.SetAnchorPosition(b.gameObject, 7, 3, 4);
        Assert.Equal((a.anchorMin, a.anchorMax, a.anchoredPosition, a.sizeDelta), (b.anchorMin, b.anchorMax, b.anchoredPosition, b.sizeDelta));
    }

    [Fact]
    public void UpdateRectTransform_CopiesThePlacementWhole()
    {
        var source = Rect("source");
        source.anchorMin = new Vector2(0.1f, 0.2f);
        source.anchorMax = new Vector2(0.9f, 0.8f);
        source.pivot = new Vector2(0, 1);
        source.sizeDelta = new Vector2(-20, -10);
        source.anchoredPosition = new Vector2(7, -3);
        var target = RectTransform.Create("target", _parent);

        PUtil.UpdateRectTransform(source.gameObject, target.gameObject);

        Assert.Equal((source.anchorMin, source.anchorMax, source.anchoredPosition, source.sizeDelta, source.pivot),
            (target.anchorMin, target.anchorMax, target.anchoredPosition, target.sizeDelta, target.pivot));
        Assert.Equal(source.rectSize, target.rectSize);
        Assert.Equal(source.localPosition, target.localPosition);
    }

    [Fact]
    public void AddChildKeepRectTransformData_CopiesTheTemplateUnderTheParentWithItsRectangle()
    {
        var template = Rect("template");
        template.anchorMin = template.anchorMax = new Vector2(1, 0);
        template.anchoredPosition = new Vector2(-15, 25);
        var holder = RectTransform.Create("holder", _parent);
        holder.Stretch();

        var copy = PUtil.AddChildKeepRectTransformData(holder.gameObject, template.gameObject);

        Assert.NotNull(copy);
        var rt = Assert.IsType<RectTransform>(copy.transform);
        Assert.Same(holder, rt.parent);
        Assert.Equal(new Vector2(-15, 25), rt.anchoredPosition);
        Assert.Equal(new Vector2(1, 0), rt.anchorMin);
        Assert.Equal(new Vector2(40, 30), rt.sizeDelta);
        Assert.Equal(Vector3.One, rt.localScale);
        Assert.Null(PUtil.AddChildKeepRectTransformData(null, template.gameObject));
    }

    [Fact]
    public void HelpersOnAnObjectWithoutARectangle_AreRefusedWithALogLine()
    {
        using var log = new CapturedLog();
        var plain = new GameObject("plain");
        var rt = Rect();

        PUtil.SetAnchorPosition(plain, AnchorType.Left, 1, 1);
        PUtil.UpdateRectTransform(rt.gameObject, plain);
        PUtil.SetAnchorPosition(null, AnchorType.Left, 1, 1);
        plain.transform.SetSizeDelta(1, 2);
        plain.transform.GetSizeDelta(out var x, out var y);

        Assert.Equal((0f, 0f), (x, y));
        Assert.True(log.Has(LogType.Error, "SetAnchorPosition: \"plain\" has no rect transform"));
        Assert.True(log.Has(LogType.Error, "UpdateRectTransform: \"plain\" has no rect transform"));
        Assert.True(log.Has(LogType.Error, "SetAnchorPosition: the object is missing"));
        Assert.True(log.Has(LogType.Error, "SetSizeDelta: \"plain\" has no rect transform"));
        Assert.True(log.Has(LogType.Error, "GetSizeDelta: \"plain\" has no rect transform"));
        Assert.Equal(new Vector2(0.25f, 0.75f), rt.anchorMin);
    }

    [Fact]
    public void SizeDeltaGetters_GiveTheValue_OrZerosForAMissingOrPlainTransform()
    {
        var rt = Rect();
        rt.transform.SetSizeDelta(12, 34);
        rt.transform.GetSizeDelta(out var x, out var y);
        Assert.Equal((12f, 34f), (x, y));

        PUtil.GetSizeDeltaXY(rt, out x, out y);
        Assert.Equal((12f, 34f), (x, y));
        Assert.Equal(new Vector2(12, 34), PUtil.tempVector2);

        var gone = Rect("gone");
        EngineObject.DestroyNow(gone.gameObject);
        foreach (var t in new Transform?[] { null, new GameObject("plain").transform, gone })
        {
            PUtil.GetSizeDeltaXY(t, out x, out y);
            Assert.Equal((0f, 0f), (x, y));
        }
    }

    [Fact]
    public void RectTransformEx_SettersAndGettersRoundTripEveryValue()
    {
        var rt = RectTransform.Create("rt", _parent);
        rt.SetAnchorMin(0.1f, 0.2f);
        rt.SetAnchorMax(0.6f, 0.7f);
        rt.SetPivot(0.3f, 0.4f);
        rt.SetSizeDelta(-10, 20);
        rt.SetAnchoredPosition(5, -6);

        rt.GetAnchorMin(out var minX, out var minY);
        rt.GetAnchorMax(out var maxX, out var maxY);
        rt.GetPivot(out var px, out var py);
        rt.GetSizeDelta(out var sx, out var sy);
        rt.GetAnchoredPosition(out var ax, out var ay);
        rt.GetRectSize(out var w, out var h);

        Assert.Equal((0.1f, 0.2f, 0.6f, 0.7f), (minX, minY, maxX, maxY));
        Assert.Equal((0.3f, 0.4f), (px, py));
        Assert.Equal((-10f, 20f), (sx, sy));
        Assert.Equal((5f, -6f), (ax, ay));
        // The anchors span half of the parent's 400 by 300, plus the size delta.
        Assert.Equal(200 - 10, w, 3);
        Assert.Equal(150 + 20, h, 3);
    }
}
