using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>
/// The scroll restrictor's bounds, alignment, clamp and rubber band (the scroll view sees each drag first, then the
/// restrictor corrects it), the carousel effect and the scroll view that reports drags.
/// </summary>
public sealed class ScrollHelpersTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    sealed record List(ScrollRect scroll, ScrollRestrictor restrictor, RectTransform content, List<RectTransform> rows);

    /// <summary>A 300 × 300 vertical view; its content hangs from the view's top with rows 50 high.</summary>
    List Vertical(int rows, ScrollRestrictor.StartCorner corner, ScrollRestrictor.MoveMentType type = ScrollRestrictor.MoveMentType.Clamped)
    {
        var view = RectTransform.Create("view");
        view.sizeDelta = new Vector2(300, 300);
        var content = RectTransform.Create("content", view);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(300, 0);
        var list = new List<RectTransform>();
        for (int i = 0; i < rows; i++)
        {
            var row = RectTransform.Create("row " + i, content);
            row.anchorMin = row.anchorMax = new Vector2(0.5f, 1);
            row.sizeDelta = new Vector2(300, 50);
            row.anchoredPosition = new Vector2(0, -25 - 50 * i);
            list.Add(row);
        }
        view.gameObject.SetActive(false);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        var restrictor = view.gameObject.AddComponent<ScrollRestrictor>();
        restrictor.startCorner = corner;
        restrictor.movementType = type;
        view.gameObject.SetActive(true);
        return new List(scroll, restrictor, content, list);
    }

    [Theory]
    [InlineData(ScrollRestrictor.StartCorner.Top, 2, 0f, 0f)]
    [InlineData(ScrollRestrictor.StartCorner.Bottom, 2, 0f, -200f)]
    [InlineData(ScrollRestrictor.StartCorner.Top, 10, 300f, -100f)]
    [InlineData(ScrollRestrictor.StartCorner.Top, 10, -40f, 40f)]
    [InlineData(ScrollRestrictor.StartCorner.Bottom, 10, 300f, -100f)]
    [InlineData(ScrollRestrictor.StartCorner.Top, 10, 100f, 0f)]
    public void BoundOffset_PerStartCorner(ScrollRestrictor.StartCorner corner, int rows, float shifted, float offset)
    {
        var list = Vertical(rows, corner);
        list.content.localPosition += new Vector3(0, shifted, 0);
        Assert.Equal(new Vector3(0, offset, 0), list.restrictor.CalContentBoundOffset());
        Assert.Equal(ScrollRect.MovementType.Unrestricted, list.scroll.movementType);
    }

    [Fact]
    public void ShortList_RestsAtTheTopOrTheBottom()
    {
        var top = Vertical(2, ScrollRestrictor.StartCorner.Top);
        var bottom = Vertical(2, ScrollRestrictor.StartCorner.Bottom);
        _engine.Step();
        ScrollRestrictor.GetLocalRectMinMax(out _, out var topMax, top.rows[0], null);
        ScrollRestrictor.GetLocalRectMinMax(out var bottomMin, out _, bottom.rows[1], null);
        Assert.Equal(150, topMax.Y, 3);
        Assert.Equal(-150, bottomMin.Y, 3);
    }

    [Fact]
    public void ZeroScaledChildren_DoNotCountTowardsTheBounds()
    {
        var list = Vertical(4, ScrollRestrictor.StartCorner.Top);
        list.rows[0].localScale = Vector3.Zero;
        var (min, max) = list.restrictor.GetContentMinMaxWithInActiveChildren();
        Assert.Equal((new Vector2(-150, -200), new Vector2(150, -50)), (min, max));
        foreach (var r in list.rows) r.localScale = Vector3.Zero;
        Assert.Equal((Vector2.Zero, Vector2.Zero), list.restrictor.GetContentMinMaxWithInActiveChildren());
    }

    static PointerEventData At(float y) => new(null) { position = new Vector2(0, y), button = PointerEventData.InputButton.Left };

    /// <summary>Drags the content down by a distance: the scroll view moves it, then the restrictor corrects it.</summary>
    static void Drag(List list, float down)
    {
        list.scroll.OnBeginDrag(At(0));
        list.restrictor.OnBeginDrag(At(0));
        list.scroll.OnDrag(At(-down));
        list.restrictor.OnDrag(At(-down));
    }

    [Fact]
    public void Clamped_StopsAtTheEndDuringTheDrag()
    {
        var list = Vertical(10, ScrollRestrictor.StartCorner.Top);
        Drag(list, 300);
        Assert.Equal(0, list.content.localPosition.Y - 150, 3);
    }

    [Fact]
    public void Elastic_ShowsAThirdOfTheViewForAnOvershootOfTheView_AndSpringsBack()
    {
        var list = Vertical(10, ScrollRestrictor.StartCorner.Top, ScrollRestrictor.MoveMentType.Elastic);
        float rest = list.content.localPosition.Y;
        Drag(list, 300);
        Assert.Equal(-100, list.content.localPosition.Y - rest, 2);
        list.scroll.OnEndDrag(At(-300));
        list.restrictor.OnEndDrag(At(-300));
        _engine.Step(120);
        Assert.Equal(rest, list.content.localPosition.Y, 1);
    }

    [Fact]
    public void Alignment_ScrollsToEitherEnd()
    {
        var list = Vertical(10, ScrollRestrictor.StartCorner.Top);
        list.restrictor.SetBottom();
        ScrollRestrictor.GetLocalRectMinMax(out var min, out _, list.rows[9], null);
        Assert.Equal(-150, min.Y, 3);
        list.restrictor.SetTop();
        ScrollRestrictor.GetLocalRectMinMax(out _, out var max, list.rows[0], null);
        Assert.Equal(150, max.Y, 3);
    }

    [Fact]
    public void Carousel_WithTheDefaults_FadesScalesAndShiftsByDistanceFromTheCentre()
    {
        var view = RectTransform.Create("view");
        view.sizeDelta = new Vector2(300, 200);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = RectTransform.Create("content", view);
        scroll.content = content;
        var groups = new List<CanvasGroup>();
        foreach (var x in new[] { -150f, 0, 200 })
        {
            var item = RectTransform.Create("item", content);
            item.localPosition = new Vector3(x, 0, 0);
            var inner = RectTransform.Create("Content", item);
            groups.Add(inner.gameObject.AddComponent<CanvasGroup>());
        }
        var effect = content.gameObject.AddComponent<ScrollRectEffect>();
        _engine.Step();
        effect.Adjust();
        var (left, middle, right) = (groups[0], groups[1], groups[2]);
        Assert.Equal((0f, new Vector3(0.8f, 0.8f, 0), new Vector3(0, 150, 0)), (left.alpha, left.transform.localScale, left.transform.localPosition));
        Assert.Equal((1f, Vector3.One, Vector3.Zero), (middle.alpha, middle.transform.localScale, middle.transform.localPosition));
        Assert.Equal((0.5f, new Vector3(0.8f, 0.8f, 0), new Vector3(0, -120, 0)), (right.alpha, right.transform.localScale, right.transform.localPosition));
    }

    [Fact]
    public void DragReporting_WithoutCallbacks_IsAPlainScrollView_AndWithThemReportsEachStep()
    {
        RectTransform Content(ScrollRect scroll)
        {
            var content = RectTransform.Create("content", scroll.transform);
            content.sizeDelta = new Vector2(300, 1000);
            scroll.content = content;
            scroll.horizontal = false;
            return content;
        }
        var plain = RectTransform.Create("plain").gameObject.AddComponent<ScrollRect>();
        var reporting = RectTransform.Create("reporting").gameObject.AddComponent<ScrollRectDrag>();
        ((RectTransform)plain.transform).sizeDelta = ((RectTransform)reporting.transform).sizeDelta = new Vector2(300, 300);
        var a = Content(plain);
        var b = Content(reporting);
        foreach (var s in new ScrollRect[] { plain, reporting })
        {
            s.OnBeginDrag(At(0)); s.OnDrag(At(40)); s.OnEndDrag(At(40));
        }
        Assert.Equal(a.anchoredPosition, b.anchoredPosition);

        var seen = new List<string>();
        reporting.callBackOnBeginDrag = () => seen.Add("begin");
        reporting.callBackOnDrag = () => seen.Add("drag");
        reporting.callBackOnEndDrag = () => seen.Add("end");
        reporting.OnBeginDrag(At(0)); reporting.OnDrag(At(10)); reporting.OnDrag(At(20)); reporting.OnEndDrag(At(20));
        Assert.Equal(["begin", "drag", "drag", "end"], seen);
    }
}
