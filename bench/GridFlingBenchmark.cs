using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using TQ.Widgets;

namespace Bench;

/// <summary>
/// Flinging a bag list for 300 frames (each frame: the content moves, the engine steps and the canvas is drawn into a
/// drawer that only counts): the fixed-cell grid showing 100 000 items with 12 recycled cells, three a line, against
/// its baseline, a plain scroll view holding one cell object per item for 1 000 items. The grid allocates nothing per
/// warm frame.
/// </summary>
[MemoryDiagnoser]
public class GridFlingBenchmark
{
    sealed class CountingDrawer : ICanvasDrawer
    {
        public int Vertices;
        public void Begin(int targetWidth, int targetHeight) { }
        public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip) => Vertices += vertices.Length;
        public void End() { }
    }

    const int Frames = 300;
    readonly CountingDrawer _drawer = new();
    EngineLoop? _loop;
    string _root = "";
    RectTransform? _gridContent, _naiveContent;
    float _speed = 40;

    static RectTransform Cell(string name, Transform parent)
    {
        var cell = RectTransform.Create(name, parent);
        cell.sizeDelta = new Vector2(96, 96);
        cell.gameObject.AddComponent<Image>();
        return cell;
    }

    static (ScrollRect scroll, RectTransform content) View(RectTransform canvas, string name, float x)
    {
        var view = RectTransform.Create(name, canvas);
        view.sizeDelta = new Vector2(300, 400);
        view.anchoredPosition = new Vector2(x, 0);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var content = RectTransform.Create("content", view);
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.localPosition = new Vector3(-150, 200, 0);
        scroll.content = content;
        return (scroll, content);
    }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "grid-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        UiSystem.Current.drawer = _drawer;
        var canvas = RectTransform.Create("Canvas");
        canvas.gameObject.AddComponent<Canvas>();

        var (_, grid) = View(canvas, "grid", -200);
        for (int i = 0; i < 12; i++) Cell("cell " + i, grid);
        var loop = grid.gameObject.AddComponent<GridAndLoop>();
        loop.ConstraintCount = 3;
        loop.SetMinMaxIndex(0, 100_000);
        loop.onInitializeItem = static (_, _, _) => { };
        _gridContent = grid;

        var (_, naive) = View(canvas, "naive", 200);
        for (int i = 0; i < 1000; i++)
        {
            var cell = Cell("item " + i, naive);
            cell.anchorMin = cell.anchorMax = new Vector2(0, 1);
            cell.anchoredPosition = new Vector2(50 + i % 3 * 100, -50 - i / 3 * 100);
        }
        _naiveContent = naive;
        for (int i = 0; i < 10; i++) _loop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    void Fling(RectTransform content, RectTransform? still)
    {
        for (int f = 0; f < Frames; f++)
        {
            // Up and down through a stretch of the list, as a flick and its return.
            if (content.anchoredPosition.Y > 30_000 || content.anchoredPosition.Y < 0) _speed = -_speed;
            content.anchoredPosition += new Vector2(0, _speed);
            _loop!.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void Grid100000Items_300Frames() => Fling(_gridContent!, _naiveContent);

    [Benchmark(Baseline = true)]
    public void Baseline_OneObjectPerItem1000Items_300Frames() => Fling(_naiveContent!, _gridContent);
}
