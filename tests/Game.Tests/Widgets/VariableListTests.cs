using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Widgets;
using Corner = TQ.Widgets.GridAndLoopAdapt.StartCorner;

namespace Game.Tests.Widgets;

/// <summary>The variable-size list: items made and parked at both ends, sizes from the callback, viewport events and end tests.</summary>
public sealed class VariableListTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly List<int> _filled = new(), _entered = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>A 300 × 300 vertical view; the content hangs from its top, so content y 0 is the view's top and −300 its bottom.</summary>
    GridAndLoopAdapt List(Action<GridAndLoopAdapt> setUp, float rowHeight = 50)
    {
        var view = RectTransform.Create("view");
        view.sizeDelta = new Vector2(300, 300);
        var content = RectTransform.Create("content", view);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        var seed = RectTransform.Create("row", content);
        seed.anchorMin = seed.anchorMax = new Vector2(0.5f, 1);
        seed.sizeDelta = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        var list = content.gameObject.AddComponent<GridAndLoopAdapt>();
        if (rowHeight > 0)
            list.onUpdateItem = (item, real) => { _filled.Add(real); ((RectTransform)item.transform).sizeDelta = new Vector2(300, rowHeight); };
        else list.onUpdateItem = (_, real) => _filled.Add(real);
        list.onChildEnterViewPort = (_, real) => _entered.Add(real);
        setUp(list);
        _engine.Step();
        return list;
    }

    static void Scroll(GridAndLoopAdapt list, float down)
    {
        list.content!.localPosition += new Vector3(0, down, 0);
        list.CheckWrapContent();
    }

    [Fact]
    public void AJumpBackTowardsTheTop_LeavesOnlyTheRowsTheViewNeeds()
    {
        var list = List(l => l.SetWrapLimit(0, 100));
        list.LocationToRealIndexOnTop(50);
        Scroll(list, 0);
        int settled = list.childCount;

        Scroll(list, -600);

        Assert.InRange(list.childCount, settled - 1, settled + 1);
    }

    [Fact]
    public void Defaults_MakeOneItem_FillItWithIndexZero_AndHideIt()
    {
        var list = List(_ => { }, rowHeight: 0);
        Assert.Equal(1, list.childCount);
        Assert.Equal([0], _filled);
        Assert.Equal(Vector3.Zero, list.mChild[0].localScale);
        Assert.Equal(new Vector2(10, 10), list.mChild[0].sizeDelta);
    }

    [Fact]
    public void HundredRows_InA300View_HoldSevenItems_AndScrollingParksAtTheTopAndAddsAtTheTrail()
    {
        var list = List(l => l.SetWrapLimit(0, 100));
        Assert.Equal(7, list.childCount);
        Assert.Equal(0, list.topRealIndex);
        Assert.Contains(6, _entered);

        int lastTop = 0;
        for (int step = 0; step < 120; step++)
        {
            Scroll(list, 60);
            Assert.True(list.topRealIndex >= lastTop);
            lastTop = list.topRealIndex;
            Assert.True(list.topRealIndex + list.childCount - 1 <= 99);
        }
        Assert.True(list.topRealIndex > 80);
        Assert.All(_filled, i => Assert.InRange(i, 0, 99));

        for (int step = 0; step < 200; step++) Scroll(list, -60);
        Assert.Equal(0, list.topRealIndex);
        Assert.All(_filled, i => Assert.InRange(i, 0, 99));
    }

    [Fact]
    public void SteadyScrolling_CreatesNothing_OnceParkedItemsExist()
    {
        var list = List(l => l.SetWrapLimit(0, 100));
        for (int step = 0; step < 10; step++) Scroll(list, 40);
        for (int step = 0; step < 10; step++) Scroll(list, -40);
        int made = list.madeCount;
        for (int round = 0; round < 5; round++)
        {
            for (int step = 0; step < 10; step++) Scroll(list, 40);
            for (int step = 0; step < 10; step++) Scroll(list, -40);
        }
        Assert.Equal(made, list.madeCount);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.0005f, true)]
    [InlineData(0.01f, false)]
    [InlineData(-30f, true)]
    public void ScrolledToTop_AllowsAThousandthOutside(float up, bool atTop)
    {
        var list = List(l => l.SetWrapLimit(0, 100));
        list.content!.localPosition += new Vector3(0, up, 0);
        Assert.Equal(atTop, list.CheckScrollInTop());
    }

    [Fact]
    public void NewItems_AreAskedForWithTheirOwnDataIndex_AtBothEnds()
    {
        // Each ask is for the item about to join: one before the top (top − 1) or one after the trail (top + count).
        var asked = new List<(int real, int top, int count)>();
        GridAndLoopAdapt? made = null;
        var list = List(l =>
        {
            made = l;
            l.SetWrapLimit(0, 100);
            var seed = l.transform.GetChild(0).gameObject;
            l.customNewChildItem = real =>
            {
                asked.Add((real, made!.topRealIndex, made.childCount));
                return EngineObject.Instantiate(seed, l.transform);
            };
        });
        Assert.Equal(Enumerable.Range(0, list.childCount), asked.Select(a => a.real));
        list.LocationToRealIndexOnTop(50);
        asked.Clear();
        for (int step = 0; step < 6; step++) Scroll(list, -100);
        Assert.Contains(asked, a => a.real < 50);
        Assert.All(asked, a => Assert.True(a.real == a.top - 1 || a.real == a.top + a.count, $"asked for {a.real} with top {a.top} and {a.count} items"));
    }

    [Theory]
    [InlineData(Corner.Top, ScrollRestrictor.StartCorner.Top, 0, 0)]
    [InlineData(Corner.Left, ScrollRestrictor.StartCorner.Left, 1, 2)]
    [InlineData(Corner.Bottom, ScrollRestrictor.StartCorner.Bottom, 2, 1)]
    [InlineData(Corner.Right, ScrollRestrictor.StartCorner.Right, 3, 3)]
    public void StartCorners_MapByName_NotByNumber(Corner list, ScrollRestrictor.StartCorner restrictor, int listNumber, int restrictorNumber)
    {
        Assert.Equal(restrictor, GridAndLoopAdapt.ToRestrictor(list));
        Assert.Equal((listNumber, restrictorNumber), ((int)list, (int)restrictor));
    }
}
