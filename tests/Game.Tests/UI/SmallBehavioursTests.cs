using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TestSupport;
using TQ.Mgr;
using TQ.Panel;

namespace Game.Tests.UI;

/// <summary>The pool mark's despawn callback, the Bézier samples, alpha by scale, the looping background and the emoji filter.</summary>
public sealed class SmallBehavioursTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ResetUI_RunsTheDespawnCallbackOnce()
    {
        var mark = new GameObject("copy").AddComponent<UICacheMark>();
        int calls = 0;
        mark.onDespawn = () => calls++;
        mark.ResetUI();
        mark.ResetUI();
        Assert.Equal(1, calls);
        Assert.Equal(UIPoolState.Despawned, mark.state);
    }

    public static TheoryData<int, bool, Vector3[]> BezierCases()
    {
        Vector3 s = new(0, 0, 0), c = new(4, 8, 0), e = new(8, 0, 4);
        return new()
        {
            { 2, true, [s, s / 4 + c / 2 + e / 4, e] },
            { 2, false, [s / 4 + c / 2 + e / 4, e] },
            { 1, true, [s, e] },
            { 0, true, [s] },
            { 0, false, [] },
            { -3, false, [] },
        };
    }

    [Theory]
    [MemberData(nameof(BezierCases))]
    public void GetBezierArray_SamplesAfterTheStartAndEndsOnTheEnd(int segments, bool withStart, Vector3[] expected)
    {
        var points = BezierUtil.GetBezierArray(new(0, 0, 0), new(4, 8, 0), new(8, 0, 4), segments, withStart);
        Assert.Equal(expected, points);
        Assert.Equal(expected, BezierUtil.GetBezierList(new(0, 0, 0), new(4, 8, 0), new(8, 0, 4), segments, withStart));
    }

    [Fact]
    public void CanvasAlpha_FollowsTheOtherRectanglesHorizontalScale()
    {
        var target = RectTransform.Create("target");
        var holder = RectTransform.Create("faded");
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        holder.gameObject.SetActive(false);
        var adjust = holder.gameObject.AddComponent<AdjustCanvasAlphaByScale>();
        adjust.target = target;
        adjust.proportionCurve = AnimationCurve.Linear(0, 0, 2, 1);
        holder.gameObject.SetActive(true);
        foreach (var (scaleX, alpha) in new[] { (1f, 0.5f), (0.2f, 0.1f), (1.6f, 0.8f), (1.605f, 0.8f) })
        {
            target.localScale = new Vector3(scaleX, 3, 1);
            _engine.Step();
            Assert.Equal(alpha, group.alpha, 3);
        }
    }

    [Fact]
    public void LoopingBackground_WrapsEachChildToTheRightEdge()
    {
        var band = RectTransform.Create("band");
        band.sizeDelta = new Vector2(200, 100);
        var first = RectTransform.Create("a", band);
        first.sizeDelta = new Vector2(200, 100);
        var second = RectTransform.Create("b", band);
        second.sizeDelta = new Vector2(200, 100);
        second.anchoredPosition = new Vector2(200, 0);
        band.gameObject.SetActive(false);
        var move = band.gameObject.AddComponent<LoopMoveBg>();
        move.moveSpeed = 3000;
        band.gameObject.SetActive(true);
        Assert.Equal(200, move.xDistance);
        Time.fixedDeltaTime = 0.02f;
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            _engine.Step(1, 0.02f);
            seen.Add(first.anchoredPosition.X);
            Assert.InRange(first.anchoredPosition.X, -200 + 0.001f, 200);
            Assert.InRange(second.anchoredPosition.X, -200 + 0.001f, 200);
        }
        // 0, −60, −120, −180, then −240 is past −200 and the child goes to the right edge.
        Assert.Equal(new[] { -60f, -120f, -180f, 200f, 140f }, seen.Take(5).Select(x => MathF.Round(x, 3)));
    }

    UIInputField Field()
    {
        var go = RectTransform.Create("field").gameObject;
        var field = go.AddComponent<UIInputField>();
        _engine.Step();
        return field;
    }

    [Theory]
    [InlineData("", "a", "a")]
    [InlineData("", "😀", "")]
    [InlineData("ab", "✂c", "abc")]
    [InlineData("", "名字", "名字")]
    public void TypedEmojiIsRefused(string before, string typed, string after)
    {
        var field = Field();
        field.text = before;
        field.Append(typed);
        Assert.Equal(after, field.text);
    }

    [Fact]
    public void LettersAreStillAcceptedAfterAPastedEmoji()
    {
        var field = Field();
        field.text = "hi😀";
        field.Append("x");
        Assert.Equal("hi😀x", field.text);
        field.Append("😀y");
        Assert.Equal("hi😀xy", field.text);
    }

    [Fact]
    public void FocusActionsRunAndAreClearedWithTheField()
    {
        var field = Field();
        var seen = new List<string>();
        field.actionSelect = () => seen.Add("select");
        field.actionDeselect = () => seen.Add("deselect");
        field.OnSelect(new BaseEventData(null));
        field.OnDeselect(new BaseEventData(null));
        Assert.Equal(["select", "deselect"], seen);
        EngineObject.DestroyNow(field.gameObject);
        Assert.Null(field.actionSelect);
        Assert.Null(field.actionDeselect);
    }
}
