using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using TQ.Widgets;

namespace Bench;

/// <summary>
/// A vertical list flung for 300 frames: the loop scroll, which makes items at the end as the content runs out and
/// destroys those two views behind, against a plain scroll view holding every item the fling passes. Apart from
/// the items it adds, a warm loop-scroll frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class LoopScrollBenchmark
{
    const int Frames = 300, PlainItems = 120;

    EngineLoop? _loop;
    string _root = "";
    UILoopVerticalScroll? _looping;
    ScrollRect? _plain;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "loop-scroll-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        var template = Row("row", null);
        template.gameObject.SetActive(false);
        _looping = (UILoopVerticalScroll)View<UILoopVerticalScroll>("looping", 10);
        _looping.SetPrefabItems(template);
        _looping.Init();
        _plain = View<ScrollRect>("plain", PlainItems);
        for (int i = 0; i < 3; i++) _loop.Step(1f / 60f);
    }

    static RectTransform Row(string name, Transform? parent)
    {
        var row = RectTransform.Create(name, parent);
        row.sizeDelta = new Vector2(300, 80);
        row.gameObject.AddComponent<Image>();
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
        return row;
    }

    static ScrollRect View<T>(string name, int items) where T : ScrollRect
    {
        var view = RectTransform.Create(name);
        view.sizeDelta = new Vector2(300, 400);
        var content = RectTransform.Create("content", view);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childControlHeight = true;
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < items; i++) Row("row " + i, content);
        view.gameObject.SetActive(false);
        var scroll = view.gameObject.AddComponent<T>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        view.gameObject.SetActive(true);
        return scroll;
    }

    void Fling(ScrollRect scroll, ScrollRect resting)
    {
        resting.gameObject.SetActive(false);
        scroll.gameObject.SetActive(true);
        scroll.content!.anchoredPosition = Vector2.Zero;
        scroll.velocity = new Vector2(0, 4000);
        for (int i = 0; i < Frames; i++) _loop!.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void PlainScrollView() => Fling(_plain!, _looping!);

    [Benchmark]
    public void LoopScroll() => Fling(_looping!, _plain!);

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
