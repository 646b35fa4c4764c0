using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>The fixed-cell virtual grid: layout and index maths per corner, wrapping by one block, ranges, jumps and culling.</summary>
public sealed class GridAndLoopTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly List<(int wrap, int real)> _calls = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A 300 × 300 view centred on the origin whose content's origin is the view's centre. Unless <paramref name="scrolls"/>,
    /// the view has no content of its own, so only the test runs the wrap.
    /// </summary>
    GridAndLoop Grid(int cells, Action<GridAndLoop> setUp, bool scrolls = false)
    {
        var view = RectTransform.Create("view");
        view.sizeDelta = new Vector2(300, 300);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = RectTransform.Create("content", view);
        if (scrolls) scroll.content = content;
        for (int i = 0; i < cells; i++) RectTransform.Create("cell " + i, content).sizeDelta = new Vector2(100, 100);
        var grid = content.gameObject.AddComponent<GridAndLoop>();
        grid.onInitializeItem = (_, wrap, real) => _calls.Add((wrap, real));
        setUp(grid);
        _engine.Step();
        return grid;
    }

    [Theory]
    [InlineData(StartConner.UpLeft, ArrangeType.Horizontal, 50, -50, 150, -50, 50, -150)]
    [InlineData(StartConner.UpRight, ArrangeType.Horizontal, -50, -50, -150, -50, -50, -150)]
    [InlineData(StartConner.LowLeft, ArrangeType.Horizontal, 50, 50, 150, 50, 50, 150)]
    [InlineData(StartConner.LowRight, ArrangeType.Vertical, -50, 50, -50, 150, -150, 50)]
    [InlineData(StartConner.UpLeft, ArrangeType.Vertical, 50, -50, 50, -150, 150, -50)]
    public void Layout_PlacesCellsFromTheCorner_AndEachPositionGivesItsOwnIndex(StartConner corner, ArrangeType arrange,
        float x0, float y0, float x1, float y1, float x3, float y3)
    {
        var grid = Grid(6, g => { g.startConner = corner; g.arrangeType = arrange; g.ConstraintCount = 3; g.isLoopMode = true; });
        Assert.Equal(new Vector3(x0, y0, 0), grid.cells[0].localPosition);
        Assert.Equal(new Vector3(x1, y1, 0), grid.cells[1].localPosition);
        Assert.Equal(new Vector3(x3, y3, 0), grid.cells[3].localPosition);
        for (int i = 0; i < 6; i++) Assert.Equal(i, grid.getRealIndex(grid.cells[i].localPosition));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => (i, i)), _calls.Take(6));
    }

    [Fact]
    public void LinePosition_CountsWholeLinesFromTheFirstCell_AndNegativeIndicesLandOnTheirOwnLine()
    {
        var grid = Grid(12, g => { g.ConstraintCount = 3; g.isLoopMode = true; });
        Assert.Equal(new Vector3(50, -50 - 2 * 100, 0), grid.getRealShouldPos(7));
        Assert.Equal(new Vector3(50, -50 + 100, 0), grid.getRealShouldPos(-1));
        Assert.Equal((11, 0, 5), (grid.getIndexWithRealIndex(-1), grid.getIndexWithRealIndex(12), grid.getIndexWithRealIndex(-7)));
    }

    [Theory]
    [InlineData(201f, true)]
    [InlineData(200f, false)]
    [InlineData(-201f, true)]
    public void Wrap_MovesACellBeyondTheBlockByOneBlock_AndItsIndexByTheCellCount(float aboveCentre, bool moves)
    {
        var grid = Grid(12, g => { g.ConstraintCount = 3; g.isLoopMode = true; g.cullContent = false; });
        Assert.Equal(200, grid.blockExtents);
        var cell = grid.cells[0];
        cell.localPosition = new Vector3(50, aboveCentre, 0);
        int before = grid.getRealIndex(cell.localPosition);
        _calls.Clear();
        grid.WrapContent();
        float expected = moves ? aboveCentre - MathF.Sign(aboveCentre) * 400 : aboveCentre;
        Assert.Equal(expected, cell.localPosition.Y);
        if (moves) Assert.Contains((0, before + MathF.Sign(aboveCentre) * 12), _calls);
        else Assert.DoesNotContain(_calls, c => c.wrap == 0);
    }

    [Fact]
    public void OutsideTheRange_CellsAreHiddenWithoutCallback_AndNeverShowAnIndexPastTheEnd()
    {
        var grid = Grid(8, g => { g.ConstraintCount = 1; g.minIndex = 0; g.maxIndex = 5; });
        // Start lays the cells out twice (adding the children, then placing them again), with the same calls.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => (i, i)), _calls.Distinct());
        for (int i = 5; i < 8; i++) Assert.Equal(Vector3.Zero, grid.cells[i].localScale);
        var content = (RectTransform)grid.transform;
        for (int step = 0; step < 40; step++)
        {
            content.anchoredPosition += new Vector2(0, 60);
            grid.WrapContent();
        }
        Assert.All(_calls, c => Assert.InRange(c.real, 0, 4));
        foreach (var cell in grid.cells)
            if (cell.localScale != Vector3.Zero) Assert.InRange(grid.getRealIndex(cell.localPosition), 0, 4);
    }

    [Fact]
    public void RangeSetBeforeTheGridStarts_HoldsAfterItsStart_AndWhileItWraps()
    {
        var grid = Grid(12, g =>
        {
            g.ConstraintCount = 3;
            g.SetMinMaxIndex(0, 100);
            g.RePosition();
            g.RefreshChildData();
        }, scrolls: true);
        var content = (RectTransform)grid.transform;
        Assert.Equal(new Vector2(300, 34 * 100), content.sizeDelta);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (i, i)), _calls.Distinct());
        Assert.All(grid.cells.Take(6), c => Assert.Equal(Vector3.One, c.localScale));
        // Scrolling wraps cells down the list; the content keeps the whole range's size.
        for (int step = 0; step < 10; step++)
        {
            content.anchoredPosition += new Vector2(0, 90);
            grid.WrapContent();
        }
        Assert.Equal(new Vector2(300, 34 * 100), content.sizeDelta);
    }

    [Fact]
    public void BadSettings_AreMendedAtStart()
    {
        var grid = Grid(4, g => { g.ConstraintCount = 0; g.minIndex = 9; g.maxIndex = 3; });
        Assert.Equal((1, 3, 3), (grid.ConstraintCount, grid.minIndex, grid.maxIndex));
        Assert.Empty(_calls);
        Assert.All(grid.cells, c => Assert.Equal(Vector3.Zero, c.localScale));
    }

    [Fact]
    public void FarScroll_MovesEachCellOneBlockPerPass_AndTheJumpReachesFarIndices()
    {
        var grid = Grid(12, g => { g.ConstraintCount = 3; g.isLoopMode = true; });
        var before = grid.cells.Select(c => c.localPosition).ToArray();
        ((RectTransform)grid.transform).anchoredPosition = new Vector2(0, 5000);
        grid.WrapContent();
        for (int i = 0; i < 12; i++) Assert.True(MathF.Abs(grid.cells[i].localPosition.Y - before[i].Y) <= 400);

        // The caller scrolls to the line of the index, then jumps the cells there (a fresh block of cells).
        grid = Grid(12, g => { g.ConstraintCount = 3; g.isLoopMode = true; });
        var content = (RectTransform)grid.transform;
        content.anchoredPosition = new Vector2(0, 1000 / 3 * 100);
        _calls.Clear();
        grid.WrapChildPosWithRealIndex(1000);
        Assert.Contains((1000 % 12, 1000), _calls);
        content.anchoredPosition = new Vector2(0, -100);
        _calls.Clear();
        grid.WrapChildPosWithRealIndex(-1);
        Assert.Contains((11, -1), _calls);
    }

    [Fact]
    public void CullingOff_LeavesTheCellsScale_AndCullingOnShowsCellsInTheView()
    {
        var grid = Grid(12, g => { g.ConstraintCount = 3; g.isLoopMode = true; g.cullContent = false; });
        var cell = grid.cells[0];
        cell.localScale = new Vector3(0.5f, 0.5f, 1);
        grid.WrapContent();
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), cell.localScale);
        grid.cullContent = true;
        grid.WrapContent();
        Assert.Equal(Vector3.One, cell.localScale);
    }

    [Fact]
    public void Scrolling_KeepsTheSameCellObjects_Active_AndNeverMakesMore()
    {
        var grid = Grid(12, g => { g.ConstraintCount = 3; g.isLoopMode = true; }, scrolls: true);
        var ids = grid.cells.Select(c => c.gameObject.InstanceId).ToArray();
        var scroll = grid.GetComponentInParent<ScrollRect>()!;
        var content = (RectTransform)grid.transform;
        for (int i = 0; i < 60; i++)
        {
            content.anchoredPosition += new Vector2(0, 37);
            _engine.Step();
        }
        Assert.Equal(12, grid.transform.childCount);
        Assert.Equal(ids, grid.cells.Select(c => c.gameObject.InstanceId).ToArray());
        Assert.All(grid.cells, c => Assert.True(c.gameObject.activeSelf));
        Assert.True(_calls.Max(c => c.real) > 20, "the scroll changes reached the grid");
        Assert.NotNull(scroll);
    }
}
