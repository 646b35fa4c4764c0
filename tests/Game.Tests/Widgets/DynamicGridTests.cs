using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>The dynamic grid: its cell count from the view, cells made one line per frame, the content size and the shared cache.</summary>
public sealed class DynamicGridTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static GameObject Template(string name)
    {
        var t = RectTransform.Create(name);
        t.sizeDelta = new Vector2(100, 100);
        return t.gameObject;
    }

    GridAndLoopDynamic Grid(Vector2 view, Action<GridAndLoopDynamic> setUp, GameObject? template = null)
    {
        var root = RectTransform.Create("view");
        root.sizeDelta = view;
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("content", root);
        content.gameObject.SetActive(false);
        var grid = content.gameObject.AddComponent<GridAndLoopDynamic>();
        grid.firstLoopItem = template ?? Template("cell");
        grid.cell_x = grid.cell_y = 100;
        setUp(grid);
        scroll.horizontal = grid.arrangeType == ArrangeType.Vertical;
        scroll.vertical = !scroll.horizontal;
        content.gameObject.SetActive(true);
        return grid;
    }

    static int Made(GridAndLoopDynamic grid) => grid.mChild.Values.Count(i => i.transform.IsAlive());

    [Theory]
    [InlineData(ArrangeType.Horizontal, 300, 500)]
    [InlineData(ArrangeType.Vertical, 500, 300)]
    public void CellCount_FollowsTheViewAlongTheScrollAxis_AndCellsAppearOneLinePerFrame(ArrangeType arrange, float width, float height)
    {
        var grid = Grid(new Vector2(width, height), g => { g.ConstraintCount = 2; g.overLine = 1; g.arrangeType = arrange; g.isLoopMode = true; });
        Assert.Equal(12, grid.childCount);
        var made = new List<int>();
        for (int frame = 0; frame < 7; frame++)
        {
            made.Add(Made(grid));
            _engine.Step();
        }
        Assert.Equal([0, 2, 4, 6, 8, 10, 12], made);
    }

    [Fact]
    public void DisablingAndEnabling_ClearsTheCallback()
    {
        var calls = 0;
        var grid = Grid(new Vector2(300, 500), g => { g.ConstraintCount = 2; g.isLoopMode = true; });
        grid.onInitializeItem = (_, _, _) => calls++;
        _engine.Step(8);
        Assert.True(calls > 0);
        grid.enabled = false;
        grid.enabled = true;
        Assert.Null(grid.onInitializeItem);
        _engine.Step(8);
        Assert.Equal(12, Made(grid));
    }

    [Fact]
    public void FullContentSize_CountsTheLastPartLine()
    {
        var grid = Grid(new Vector2(300, 500), g => { g.ConstraintCount = 2; g.maxIndex = 7; });
        grid.UpdateRectsizeToMax();
        Assert.Equal(new Vector2(200, 400), ((RectTransform)grid.transform).sizeDelta);
    }

    [Fact]
    public void CachedRecords_GoOnlyToGridsOfTheirTemplate_AndNeverCarryAGoneObject()
    {
        var shared = Template("shared");
        var a = Grid(new Vector2(300, 500), g => { g.ConstraintCount = 2; g.isLoopMode = true; g.isCacheItem = true; }, shared);
        _engine.Step(8);
        var objects = a.mChild.Values.Select(i => i.transform!.gameObject).ToHashSet();
        a.enabled = false;

        var other = Grid(new Vector2(300, 500), g => { g.ConstraintCount = 2; g.isLoopMode = true; }, Template("other"));
        _engine.Step(8);
        Assert.DoesNotContain(other.mChild.Values, i => objects.Contains(i.transform!.gameObject));

        EngineObject.DestroyNow(objects.First());
        var same = Grid(new Vector2(300, 500), g => { g.ConstraintCount = 2; g.isLoopMode = true; }, shared);
        _engine.Step(8);
        var reused = same.mChild.Values.Where(i => objects.Contains(i.transform!.gameObject)).ToList();
        Assert.Equal(objects.Count - 1, reused.Count);
        Assert.All(same.mChild.Values, i => Assert.Same(same.transform, i.transform!.parent));
        Assert.Equal(12, Made(same));
    }

    [Fact]
    public void NegativeIndices_MapToACell()
    {
        var grid = Grid(new Vector2(300, 500), g => { g.ConstraintCount = 2; g.isLoopMode = true; });
        Assert.Equal((11, 0), (grid.getIndexWithRealIndex(-1), grid.getIndexWithRealIndex(12)));
    }
}
