using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static Vector2 TopLeft(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2(c[1].X, c[1].Y);
    }

    [Fact]
    public void Grid_PlacesTwelveCellsInFixedColumnsFromTheTopLeft()
    {
        var canvas = UiFixture.RootCanvas();
        var panel = UiFixture.Rect("grid", canvas.transform, Vector2.Zero, new Vector2(400, 300));
        var grid = UiFixture.Add<GridLayoutGroup>(panel);
        grid.cellSize = new Vector2(80, 60);
        grid.spacing = new Vector2(10, 5);
        grid.padding = new RectOffset(4, 0, 6, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 12; i++) cells.Add(UiFixture.Rect($"cell{i}", panel, Vector2.Zero, new Vector2(5, 5)));

        _engine.Step();

        var origin = TopLeft(panel);
        for (int i = 0; i < 12; i++)
        {
            int col = i % 4, row = i / 4;
            Assert.Equal(new Vector2(80, 60), cells[i].rectSize);
            Assert.Equal(origin + new Vector2(4 + col * 90, -(6 + row * 65)), TopLeft(cells[i]));
        }
        Assert.Equal(6 + 3 * 65 - 5, grid.preferredHeight);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 10, 4)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 10, 3)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 10, 5)]
    public void Grid_PreferredColumnsFollowTheConstraint(GridLayoutGroup.Constraint constraint, int count, int children, int columns)
    {
        var canvas = UiFixture.RootCanvas();
        var panel = UiFixture.Rect("grid", canvas.transform, Vector2.Zero, new Vector2(1000, 1000));
        var grid = UiFixture.Add<GridLayoutGroup>(panel);
        grid.cellSize = new Vector2(10, 10);
        grid.constraint = constraint;
        if (count > 0) grid.constraintCount = count;
        for (int i = 0; i < children; i++) UiFixture.Rect($"c{i}", panel, Vector2.Zero, Vector2.One);
        _engine.Step();
        Assert.Equal(columns * 10, grid.preferredWidth);
    }

    [Fact]
    public void VerticalGroup_StacksPreferredHeightsWithSpacingAndAFitterSizesTheContent()
    {
        var canvas = UiFixture.RootCanvas();
        var content = UiFixture.Rect("content", canvas.transform, Vector2.Zero, new Vector2(200, 10));
        var group = UiFixture.Add<VerticalLayoutGroup>(content);
        group.spacing = 4;
        group.padding = new RectOffset(0, 0, 10, 10);
        group.childForceExpandHeight = false;
        var fitter = UiFixture.Add<ContentSizeFitter>(content);
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var heights = new[] { 30f, 50f, 20f };
        var items = new List<RectTransform>();
        foreach (var h in heights)
        {
            var item = UiFixture.Rect("item", content, Vector2.Zero, Vector2.One);
            UiFixture.Add<LayoutElement>(item).preferredHeight = h;
            items.Add(item);
        }
        var hidden = UiFixture.Rect("hidden", content, Vector2.Zero, Vector2.One);
        hidden.gameObject.SetActive(false);

        _engine.Step();

        Assert.Equal(10 + 30 + 4 + 50 + 4 + 20 + 10, content.rectSize.Y);
        float top = TopLeft(content).Y;
        Assert.Equal(top - 10, TopLeft(items[0]).Y);
        Assert.Equal(top - 44, TopLeft(items[1]).Y);
        Assert.Equal(top - 98, TopLeft(items[2]).Y);
        Assert.All(items, i => Assert.Equal(200, i.rectSize.X));
    }

    [Fact]
    public void HorizontalGroup_SharesSurplusByFlexibleWeightAndAlignsFixedChildren()
    {
        var canvas = UiFixture.RootCanvas();
        var row = UiFixture.Rect("row", canvas.transform, Vector2.Zero, new Vector2(300, 40));
        var group = UiFixture.Add<HorizontalLayoutGroup>(row);
        group.childForceExpandWidth = false;
        var a = UiFixture.Rect("a", row, Vector2.Zero, Vector2.One);
        var ea = UiFixture.Add<LayoutElement>(a); ea.preferredWidth = 50; ea.flexibleWidth = 1;
        var b = UiFixture.Rect("b", row, Vector2.Zero, Vector2.One);
        var eb = UiFixture.Add<LayoutElement>(b); eb.preferredWidth = 50; eb.flexibleWidth = 3;
        _engine.Step();
        Assert.Equal(50 + 50, a.rectSize.X, 3);
        Assert.Equal(50 + 150, b.rectSize.X, 3);
        Assert.Equal(TopLeft(row).X + 100, TopLeft(b).X, 3);
    }

    sealed class SkipZeroScale : HorizontalLayoutGroup
    {
        protected override void GatherChildren()
        {
            base.GatherChildren();
            rectChildren.RemoveAll(c => c.localScale == Vector3.Zero);
        }
    }

    [Fact]
    public void GatherOverride_LeavesOutChildrenItSkips()
    {
        var canvas = UiFixture.RootCanvas();
        var row = UiFixture.Rect("row", canvas.transform, Vector2.Zero, new Vector2(300, 40));
        var group = UiFixture.Add<SkipZeroScale>(row);
        group.childControlWidth = false;
        group.childForceExpandWidth = false;
        var a = UiFixture.Rect("a", row, Vector2.Zero, new Vector2(40, 10));
        a.localScale = Vector3.Zero;
        var b = UiFixture.Rect("b", row, Vector2.Zero, new Vector2(40, 10));
        _engine.Step();
        Assert.Equal(40, group.preferredWidth);
        Assert.Equal(TopLeft(row).X, TopLeft(b).X, 3);
    }
}
