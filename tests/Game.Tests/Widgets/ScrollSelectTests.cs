using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TestSupport;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>
/// The number picker: the shown values and rest position a range gives, whole-item drag steps that wrap round the
/// range, the look by distance from the target line, and ranges that are refused.
/// </summary>
public sealed class ScrollSelectTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    const float TextHeight = 50, Spacing = 10, ItemHeight = TextHeight + Spacing;

    /// <summary>A 600-high window with the target line across its middle; the column hangs from the window's top.</summary>
    UIScrollSelect Picker(int items = 10)
    {
        var window = RectTransform.Create("window");
        window.sizeDelta = new Vector2(200, 600);
        var column = RectTransform.Create("column", window);
        column.anchorMin = column.anchorMax = new Vector2(0.5f, 1);
        column.pivot = new Vector2(0.5f, 1);
        column.sizeDelta = new Vector2(200, 0);
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = Spacing;
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        var template = RectTransform.Create("item", column);
        template.sizeDelta = new Vector2(200, TextHeight);
        var text = template.gameObject.AddComponent<Text>();
        var target = RectTransform.Create("line", window);
        target.sizeDelta = new Vector2(200, 4);
        window.gameObject.SetActive(false);
        var picker = window.gameObject.AddComponent<UIScrollSelect>();
        picker.contentRect = column;
        picker.targetRect = target;
        picker.itemText = text;
        picker.itemNum = items;
        picker.curve_color = AnimationCurve.Linear(0, 0, 1, 1);
        picker.curve_scale = AnimationCurve.Linear(0, 0, 1, 0.5f);
        picker.selectColor = new Color(1, 0.9f, 0.2f);
        picker.otherColor = new Color(0.2f, 0.2f, 0.2f);
        window.gameObject.SetActive(true);
        _engine.Step();
        return picker;
    }

    static PointerEventData At(float y) => new(null) { position = new Vector2(0, y) };

    static void Drag(UIScrollSelect picker, params float[] ys)
    {
        picker.OnBeginDrag(At(0));
        foreach (var y in ys) picker.OnDrag(At(y));
        picker.OnEndDrag(At(ys[^1]));
    }

    [Fact]
    public void DayRange_ShowsElevenToTwenty_WithFifteenFifth()
    {
        var picker = Picker();
        picker.SetRange(1, 31, 15, 1);
        Assert.Equal(31, picker.numList.Count);
        Assert.Equal((14, 10, 19, 10), (picker.selectIndex, picker.startIndex, picker.endIndex, picker.showNum));
        Assert.Equal(Enumerable.Range(11, 10).Select(v => v.ToString()), picker.ShownTexts());
        Assert.Equal(15, picker.GetCurrentValue());
        Assert.Equal(-ItemHeight / 2, picker.conentLimit);
        Assert.Equal(-ItemHeight / 2, picker.contentRect!.anchoredPosition.Y);
        _engine.Step(6);
        Assert.Equal(-ItemHeight / 2, picker.contentRect.anchoredPosition.Y);
        var fifteen = picker.textList.Single(t => t.text == "15");
        Assert.Equal(picker.selectColor, fifteen.color);
        Assert.Equal(Vector3.One, fifteen.transform.localScale);
        // "16" sits one item (60) below the line: t = 60 / 600, alpha 1 − 0.1, scale 1 − 0.05.
        var sixteen = picker.textList.Single(t => t.text == "16");
        Assert.Equal(0.9f, sixteen.color.a, 3);
        Assert.Equal(0.95f, sixteen.transform.localScale.X, 3);
    }

    [Fact]
    public void ShortRange_ShowsOnlyItsValues_AndRestsAtZero()
    {
        var picker = Picker();
        picker.SetRange(1, 3, 2, 1);
        Assert.Equal(3, picker.textList.Count(t => t.gameObject.activeSelf));
        Assert.Equal(7, picker.textList.Count(t => !t.gameObject.activeSelf));
        Assert.Equal(["1", "2", "3"], picker.ShownTexts());
        Assert.Equal(0, picker.conentLimit);
        Assert.Equal(2, picker.GetCurrentValue());
    }

    [Fact]
    public void StepFive_ValueOffTheGridKeepsTheSelection()
    {
        var picker = Picker();
        picker.SetRange(0, 10, 5, 5);
        picker.SetRange(0, 10, 7, 5);
        Assert.Equal([0, 5, 10], picker.numList);
        Assert.Equal(5, picker.GetCurrentValue());
    }

    [Theory]
    [InlineData(new[] { 59f }, 3)]
    [InlineData(new[] { 60f }, 4)]
    [InlineData(new[] { 60f, 120f }, 5)]
    [InlineData(new[] { 60f, 120f, 180f }, 1)]
    [InlineData(new[] { -60f }, 2)]
    [InlineData(new[] { -60f, -120f, -180f }, 5)]
    public void Drag_MovesByWholeItems_AndWraps(float[] pointer, int value)
    {
        var picker = Picker();
        picker.SetRange(1, 5, 3, 1);
        Drag(picker, pointer);
        _engine.Step();
        Assert.Equal(value, picker.GetCurrentValue());
        Assert.Equal(picker.conentLimit, picker.contentRect!.anchoredPosition.Y);
        // The item on the line shows the selected value.
        var shown = picker.ShownTexts().ToList();
        Assert.Equal(value.ToString(), shown[shown.Count / 2]);
    }

    [Theory]
    [InlineData(1, 31, 15, 0)]
    [InlineData(1, 31, 15, -2)]
    [InlineData(10, 1, 5, 1)]
    public void BadRanges_AreRefused_AndTheOldRangeStays(int start, int end, int current, int step)
    {
        using var log = new CapturedLog();
        var picker = Picker();
        picker.SetRange(1, 31, 15, 1);
        picker.SetRange(start, end, current, step);
        Assert.Equal(31, picker.numList.Count);
        Assert.Equal(15, picker.GetCurrentValue());
        Assert.True(log.Has(LogType.Warning, $"SetRange({start}, {end}, {current}, {step}) refused"));
    }
}
