using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>
/// The loop scroll: when it adds at either end, which items it destroys, the running numbers of the templates, the
/// sample item's answer to "OnInitItem", a drag kept in place when an item comes in at the start, and a missing
/// template. Items are placed by hand (no layout group), so each frame's decision can be set up exactly.
/// </summary>
public sealed class LoopScrollTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    sealed record Loop(UILoopVerticalScroll scroll, RectTransform content, RectTransform template);

    /// <summary>A vertical view 400 high; the content is the given length with rows 100 high.</summary>
    Loop Vertical(int rows, float contentLength, int templates = 1)
    {
        var view = RectTransform.Create("view");
        view.sizeDelta = new Vector2(300, 400);
        var content = RectTransform.Create("content", view);
        content.sizeDelta = new Vector2(300, contentLength);
        var template = Row("row", null);
        template.gameObject.SetActive(false);
        for (int i = 0; i < rows; i++) Row("row " + i, content).localPosition = new Vector3(0, -100 * i, 0);
        view.gameObject.SetActive(false);
        var scroll = view.gameObject.AddComponent<UILoopVerticalScroll>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        for (int i = 0; i < templates; i++) scroll.SetPrefabItems(template);
        scroll.SetPrefabItems(null);
        view.gameObject.SetActive(true);
        scroll.Init();
        return new Loop(scroll, content, template);
    }

    static RectTransform Row(string name, Transform? parent)
    {
        var row = RectTransform.Create(name, parent);
        row.sizeDelta = new Vector2(300, 100);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        return row;
    }

    static int Alive(RectTransform content) => Enumerable.Range(0, content.childCount).Count(i => !content.GetChild(i).gameObject.IsDestroyed);

    [Fact]
    public void ContentShorterThanTheView_AddsAndRemovesNothing()
    {
        var loop = Vertical(3, 300);
        loop.content.localPosition = new Vector3(0, -5000, 0);
        loop.content.GetChild(0).localPosition = new Vector3(0, -9000, 0);
        _engine.Step(5);
        Assert.Equal(3, loop.content.childCount);
        Assert.Equal(3, Alive(loop.content));
    }

    [Theory]
    [InlineData(-800f, false, 0, 0)]
    [InlineData(-800.5f, true, 1, 0)]
    [InlineData(900f, false, 0, 0)]
    [InlineData(900.5f, true, 0, 2)]
    public void ItemsMoreThanTwoViewsOut_AreDestroyed(float y, bool destroyed, int typeStart, int typeEnd)
    {
        var loop = Vertical(5, 1200, templates: 3);
        var probe = loop.content.GetChild(4);
        probe.localPosition = new Vector3(0, y, 0);
        _engine.Step();
        Assert.Equal(destroyed, probe.gameObject.IsDestroyed);
        Assert.Equal((typeStart, typeEnd), (loop.scroll.itemTypeStart, loop.scroll.itemTypeEnd));
        // Either way a drag in progress starts again: an item gone above moved the content with it.
        Assert.Equal(destroyed ? new Vector2(0, -100) : Vector2.Zero, loop.scroll.dragOffset);
        Assert.Equal(destroyed && y > 0 ? -100 : 0, loop.content.localPosition.Y, 3);
    }

    [Fact]
    public void AddingAtTheStart_WrapsTheStartNumber_AndShiftsTheContent()
    {
        var loop = Vertical(5, 500, templates: 3);
        loop.content.localPosition = new Vector3(0, -401, 0);
        _engine.Step();
        Assert.Equal(2, loop.scroll.itemTypeStart);
        Assert.Equal(6, loop.content.childCount);
        Assert.Equal("row", loop.content.GetChild(0).gameObject.name);
        Assert.True(loop.content.GetChild(0).gameObject.activeSelf);
        Assert.Equal(-301, loop.content.localPosition.Y, 3);
        Assert.Equal(new Vector2(0, 100), loop.scroll.dragOffset);
    }

    [Fact]
    public void EndNumber_GrowsWithoutWrapping_AndStepsDownWrappingWhenAnEndItemGoes()
    {
        var loop = Vertical(5, 500, templates: 3);
        for (int i = 1; i <= 4; i++)
        {
            loop.content.localPosition = new Vector3(0, 501, 0);
            _engine.Step();
            Assert.Equal(i, loop.scroll.itemTypeEnd);
        }
        loop.scroll.itemTypeEnd = 0;
        loop.content.localPosition = new Vector3(0, 0, 0);
        loop.content.GetChild(0).localPosition = new Vector3(0, 2000, 0);
        _engine.Step();
        Assert.Equal(2, loop.scroll.itemTypeEnd);
    }

    [Fact]
    public void ScrollItem_TakesAWidthAndNameByItsNumber()
    {
        var loop = Vertical(5, 500);
        loop.template.gameObject.AddComponent<ScrollItem>();
        loop.scroll.itemTypeEnd = -5;
        loop.content.localPosition = new Vector3(0, 501, 0);
        _engine.Step();
        var made = loop.content.GetChild(loop.content.childCount - 1);
        Assert.Equal("row-4", made.gameObject.name);
        Assert.Equal(150, made.gameObject.GetComponent<LayoutElement>()!.preferredWidth);
        foreach (var (idx, width) in new[] { (0, 100f), (1, 150f), (5, 300f), (-3, 100f) })
        {
            var item = Row("item", null).gameObject.AddComponent<ScrollItem>();
            item.OnInitItem(idx);
            Assert.Equal(width, item.gameObject.GetComponent<LayoutElement>()!.preferredWidth);
            Assert.EndsWith(idx.ToString(), item.gameObject.name);
        }
    }

    static PointerEventData At(float y) => new(null) { position = new Vector2(0, y), button = PointerEventData.InputButton.Left };

    [Fact]
    public void ItemAddedAtTheStartDuringADrag_RestartsTheDragWithoutAJumpBack()
    {
        var loop = Vertical(5, 500);
        loop.content.localPosition = new Vector3(0, -390, 0);
        loop.scroll.OnBeginDrag(At(0));
        loop.scroll.OnDrag(At(-20));
        Assert.Equal(-410, loop.content.localPosition.Y, 3);
        _engine.Step();
        Assert.Equal(-310, loop.content.localPosition.Y, 3);
        loop.scroll.OnDrag(At(-20));
        Assert.Equal(-310, loop.content.localPosition.Y, 3);
        Assert.Equal(Vector2.Zero, loop.scroll.dragOffset);
        loop.scroll.OnDrag(At(-30));
        Assert.Equal(-320, loop.content.localPosition.Y, 3);
    }

    /// <summary>
    /// A strip 900 wide whose viewport's pivot and content's pivot sit at their left edges, as the carousel page lays
    /// them out: the content's left edge at the given place, 1200 long, three templates of 100-wide items.
    /// </summary>
    (UILoopHorizontalScroll scroll, RectTransform content) Strip(float contentX)
    {
        var view = RectTransform.Create("strip");
        view.sizeDelta = new Vector2(900, 200);
        var viewport = RectTransform.Create("viewport", view);
        (viewport.anchorMin, viewport.anchorMax, viewport.sizeDelta, viewport.pivot) = (Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, 0.5f));
        viewport.localPosition = new Vector3(-450, 0, 0);
        var content = RectTransform.Create("content", viewport);
        (content.anchorMin, content.anchorMax, content.pivot, content.sizeDelta) = (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1200, 160));
        content.anchoredPosition = new Vector2(contentX, 0);
        var template = RectTransform.Create("card");
        template.gameObject.AddComponent<LayoutElement>().preferredWidth = 100;
        RectTransform.Create("Label", template).gameObject.AddComponent<Text>();
        template.gameObject.AddComponent<ScrollItem>();
        template.gameObject.SetActive(false);
        view.gameObject.SetActive(false);
        var scroll = view.gameObject.AddComponent<UILoopHorizontalScroll>();
        (scroll.content, scroll.viewport, scroll.vertical, scroll.movementType, scroll.inertia) = (content, viewport, false, ScrollRect.MovementType.Unrestricted, false);
        for (int i = 0; i < 3; i++) scroll.SetPrefabItems(template);
        view.gameObject.SetActive(true);
        scroll.Init();
        return (scroll, content);
    }

    [Theory]
    [InlineData(0f, 0, false, false)]
    [InlineData(50f, 1, true, false)]
    [InlineData(-300f, 0, false, false)]
    [InlineData(-350f, 1, false, true)]
    public void AnItemComesIn_AsSoonAsAnEndOfTheContentIsInsideTheView(float contentX, int added, bool atStart, bool atEnd)
    {
        var (scroll, content) = Strip(contentX);
        _engine.Step();
        Assert.Equal(added, content.childCount);
        if (atStart)
        {
            // The start's number steps down (wrapping over the three templates), the item shows it and takes its
            // width (300), and the content moves left by the item so the view does not jump.
            Assert.Equal(2, scroll.itemTypeStart);
            Assert.Equal("card2", content.GetChild(0).gameObject.name);
            Assert.Equal("2", content.GetChild(0).GetComponentInChildren<Text>()!.text);
            Assert.Equal(contentX - 300, content.anchoredPosition.X, 3);
        }
        if (atEnd) Assert.Equal((1, "1"), (scroll.itemTypeEnd, content.GetChild(0).GetComponentInChildren<Text>()!.text));
    }

    [Fact]
    public void FirstCardGoingFarOut_LeavesTheCardsInViewWhereTheyWere()
    {
        // Forty laid-out cards 100 wide, 10 apart, dragged so far left that the first lies more than two views out.
        var (scroll, content) = Strip(0);
        content.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        var group = content.gameObject.GetComponent<HorizontalLayoutGroup>()!;
        (group.childControlWidth, group.childControlHeight, group.childForceExpandWidth, group.childForceExpandHeight, group.childAlignment) = (true, false, false, false, TextAnchor.MiddleLeft);
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 40; i++)
        {
            var card = RectTransform.Create("seed " + i, content);
            card.sizeDelta = new Vector2(100, 160);
            card.gameObject.AddComponent<LayoutElement>().preferredWidth = 100;
        }
        _engine.Step();
        content.anchoredPosition = new Vector2(-1900, 0);
        var (first, watched) = (content.GetChild(0), content.GetChild(20));
        float before = watched.position.X;
        _engine.Step(3);
        Assert.True(first.gameObject.IsDestroyed, "the first card is more than two views out");
        Assert.Equal(before, watched.position.X, 2);
    }

    [Fact]
    public void MissingTemplate_IsLoggedOnce_AndTheStepGoesOn()
    {
        using var log = new CapturedLog();
        var loop = Vertical(5, 500, templates: 0);
        loop.content.localPosition = new Vector3(0, -401, 0);
        _engine.Step(3);
        loop.content.localPosition = new Vector3(0, 501, 0);
        _engine.Step(3);
        Assert.Equal(5, loop.content.childCount);
        Assert.Equal(1, log.Texts(LogType.Warning).Count(t => t.Contains("view: no item template")));
    }
}
