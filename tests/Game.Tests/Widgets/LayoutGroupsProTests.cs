using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TestSupport;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>
/// The extended layout groups leave children scaled to exactly (0, 0, 0) out of both axes; the annular layout bends
/// its children by a curve of their height in the band, and the annular scroll comes to rest on whole cells.
/// </summary>
public sealed class LayoutGroupsProTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static List<RectTransform> Children(RectTransform parent, int count, Vector2 size)
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            var c = RectTransform.Create("child " + i, parent);
            c.sizeDelta = size;
            var e = c.gameObject.AddComponent<LayoutElement>();
            e.preferredWidth = size.X;
            e.preferredHeight = size.Y;
            list.Add(c);
        }
        return list;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 4, new[] { -25f, -75f, -125f, -175f })]
    [InlineData(0f, 0f, 0.001f, 5, new[] { -25f, -125f, -175f, -225f })]
    public void Vertical_HiddenChildLeavesNoGap(float sx, float sy, float sz, int stacked, float[] ys)
    {
        var column = RectTransform.Create("column");
        column.sizeDelta = new Vector2(100, 400);
        var group = column.gameObject.AddComponent<VerticalLayoutGroupPro>();
        group.childForceExpandHeight = false;
        var kids = Children(column, 5, new Vector2(100, 50));
        kids[1].localScale = new Vector3(sx, sy, sz);
        _engine.Step();
        var others = kids.Where((_, i) => i != 1).Select(k => k.anchoredPosition.Y).ToArray();
        Assert.Equal(ys, others);
        Assert.Equal(stacked * 50, group.preferredHeight, 3);
    }

    [Fact]
    public void Vertical_PreferredWidthLeavesHiddenChildrenOut()
    {
        var column = RectTransform.Create("column");
        var group = column.gameObject.AddComponent<VerticalLayoutGroupPro>();
        var kids = Children(column, 3, new Vector2(100, 50));
        var wide = Children(column, 1, new Vector2(400, 50))[0];
        wide.localScale = Vector3.Zero;
        _engine.Step();
        Assert.Equal(100, group.preferredWidth, 3);
        wide.localScale = Vector3.One;
        _engine.Step();
        Assert.Equal(400, group.preferredWidth, 3);
    }

    [Fact]
    public void Horizontal_HiddenChildLeavesNoGap()
    {
        var row = RectTransform.Create("row");
        row.sizeDelta = new Vector2(400, 50);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroupPro>();
        group.childForceExpandWidth = false;
        var kids = Children(row, 3, new Vector2(50, 50));
        kids[0].localScale = Vector3.Zero;
        _engine.Step();
        Assert.Equal(100, group.preferredWidth, 3);
        Assert.Equal(kids[1].anchoredPosition.X + 50, kids[2].anchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 3)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 4, 4)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 3)]
    public void Grid_ColumnsCountOnlyVisibleChildren(GridLayoutGroup.Constraint constraint, int count, int columns)
    {
        var grid = RectTransform.Create("grid");
        var group = grid.gameObject.AddComponent<GridLayoutGroupPro>();
        group.constraint = constraint;
        group.constraintCount = Math.Max(1, count);
        group.cellSize = new Vector2(10, 10);
        var kids = Children(grid, 8, new Vector2(10, 10));
        foreach (var k in kids.Skip(5)) k.localScale = Vector3.Zero;
        _engine.Step();
        Assert.Equal(columns * 10, group.preferredWidth, 3);
    }

    // ---- annular ----

    sealed record Wheel(AnnularScroll scroll, AnnularLayoutGroup layout, RectTransform content, List<RectTransform> items);

    Wheel MakeWheel(int items)
    {
        var view = RectTransform.Create("wheel");
        view.sizeDelta = new Vector2(300, 500);
        var content = RectTransform.Create("content", view);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(300, items * 100);
        var layout = content.gameObject.AddComponent<AnnularLayoutGroup>();
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        layout.offsetCurve = AnimationCurve.Linear(0, 0, 1, 1);
        layout.horizOffset = 100;
        layout.height = 500;
        layout.startPosY = 0;
        var kids = Children(content, items, new Vector2(100, 100));
        view.gameObject.SetActive(false);
        var scroll = view.gameObject.AddComponent<AnnularScroll>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        view.gameObject.SetActive(true);
        return new Wheel(scroll, layout, content, kids);
    }

    [Theory]
    [InlineData(8, 249f, 200f)]
    [InlineData(8, 250f, 300f)]
    [InlineData(8, 1000f, 300f)]
    [InlineData(8, -80f, 0f)]
    [InlineData(8, 120f, 100f)]
    [InlineData(5, 240f, 0f)]
    [InlineData(3, 90f, 0f)]
    public void ReleasedContent_RestsOnTheNearestCell(int items, float releasedAt, float rest)
    {
        var wheel = MakeWheel(items);
        _engine.Step();
        wheel.scroll.OnBeginDrag(new PointerEventData(null));
        wheel.content.anchoredPosition = new Vector2(0, releasedAt);
        wheel.scroll.OnEndDrag(new PointerEventData(null));
        Assert.Equal(new Vector2(0, rest), wheel.scroll.endPos);
        _engine.Step(240);
        Assert.Equal(rest, wheel.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void SetPositionDirectly_LeavesTheGlideNothingToDo()
    {
        var wheel = MakeWheel(8);
        _engine.Step();
        wheel.scroll.SetPositionDirectly(new Vector2(0, 200));
        _engine.Step();
        Assert.Equal(200, wheel.content.anchoredPosition.Y);
        Assert.Equal(new Vector2(0, 200), wheel.scroll.endPos);
    }

    [Fact]
    public void ChildrenBulgeByTheCurveInsideTheBand_AndSitAtCurveZeroOutside()
    {
        var wheel = MakeWheel(8);
        wheel.layout.offsetCurve = AnimationCurve.Linear(0, 0.25f, 1, 1.25f);
        _engine.Step(2);
        // Items 100 high from the content's top: centres at −50, −150, … −750; the band runs from 0 down to −500.
        var xs = wheel.items.Select(i => wheel.items.IndexOf(i) < 5 ? wheel.layout.horizOffset * (0.25f + (50 + 100 * wheel.items.IndexOf(i)) / 500f) : 25f).ToArray();
        for (int i = 0; i < 8; i++) Assert.Equal(xs[i], wheel.items[i].anchoredPosition.X, 2);
        Assert.Equal(0.25f * 100, wheel.items[7].anchoredPosition.X, 2);
    }
}
