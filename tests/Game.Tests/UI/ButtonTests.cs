using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Panel;

namespace Game.Tests.UI;

/// <summary>
/// The interface's button driven through its pointer handlers on the manual clock (real time moves with the frames),
/// its tap counts given by the pointer events; the tweens under it; the gray state it uses when disabled.
/// </summary>
public sealed class ButtonTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    void Wait(double seconds) => _engine.Step((int)Math.Round(seconds * 60));

    static PointerEventData Pointer(int clicks = 1, bool dragging = false) =>
        new(null) { button = PointerEventData.InputButton.Left, clickCount = clicks, dragging = dragging };

    /// <summary>
    /// Steps: "tap" (down, up, click with one tap), "tap2" (the second tap of a double tap), "tap3", "down", "up",
    /// "click", "drag" (a release and click after a drag), "exit", "off" (not interactable), "wait:S".
    /// Actions record P press, R release, C click, D double, M multi (its count), L long press, X exit.
    /// </summary>
    [Theory]
    [InlineData(0.5, false, false, "tap wait:0.3 tap wait:0.1", "P R C P R")]
    [InlineData(0.5, false, false, "tap wait:0.6 tap wait:0.1", "P R C P R C")]
    [InlineData(0, true, false, "tap wait:0.2", "P R")]
    [InlineData(0, true, false, "tap wait:0.35", "P R C")]
    [InlineData(0, true, false, "tap wait:0.05 tap2 wait:0.5", "P R P D R")]
    [InlineData(0, true, false, "tap wait:0.05 tap2 wait:0.05 tap3 wait:0.5", "P R P D R P M3 R")]
    [InlineData(0, true, true, "down wait:1.2 up click wait:0.5", "P L R")]
    [InlineData(0, false, true, "down wait:0.5 up click wait:1", "P R C")]
    [InlineData(0, true, true, "down wait:2.5 up click", "P L R")]
    [InlineData(0, false, false, "down drag wait:0.5", "P")]
    [InlineData(0, true, true, "down wait:0.1 exit wait:1.5", "P X")]
    [InlineData(0, true, true, "off tap wait:1.5 down wait:1.5 up exit", "")]
    public void Taps_RunTheirActions(double clickCd, bool doubleClick, bool longPress, string steps, string expected)
    {
        var button = new GameObject("button").AddComponent<UIButton>();
        button.clickCd = clickCd;
        var fired = new List<string>();
        button.actionPress = () => fired.Add("P");
        button.actionRelease = () => fired.Add("R");
        button.actionClick = () => fired.Add("C");
        button.actionExit = () => fired.Add("X");
        button.actionMultiClick = n => fired.Add("M" + n);
        if (doubleClick) button.actionDoubleClick = () => fired.Add("D");
        if (longPress) button.actionLongPress = () => fired.Add("L");
        Wait(1);

        foreach (var step in steps.Split(' '))
        {
            switch (step.Split(':'))
            {
                case ["wait", var s]: Wait(double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)); break;
                case ["off"]: button.interactable = false; break;
                case ["down"]: button.OnPointerDown(Pointer()); break;
                case ["up"]: button.OnPointerUp(Pointer()); break;
                case ["click"]: button.OnPointerClick(Pointer()); break;
                case ["exit"]: button.OnPointerExit(Pointer()); break;
                case ["drag"]:
                    button.OnPointerUp(Pointer(dragging: true));
                    button.OnPointerClick(Pointer(dragging: true));
                    break;
                case [var tap] when tap.StartsWith("tap", StringComparison.Ordinal):
                    int clicks = tap == "tap" ? 1 : tap[3] - '0';
                    button.OnPointerDown(Pointer(clicks));
                    button.OnPointerUp(Pointer(clicks));
                    button.OnPointerClick(Pointer(clicks));
                    break;
                default: throw new ArgumentException(step);
            }
        }

        Assert.Equal(expected, string.Join(" ", fired));
        Assert.NotNull(button.eventData);
    }

    [Fact]
    public void ReleasePoint_LetsGoOfAHeldButtonOnly()
    {
        var button = new GameObject("button").AddComponent<UIButton>();
        int releases = 0;
        button.actionRelease = () => releases++;
        button.ReleasePoint();
        button.OnPointerDown(Pointer());
        button.ReleasePoint();
        button.ReleasePoint();
        Assert.Equal((1, false), (releases, button.isPress));
    }

    [Fact]
    public void SetState_False_AddsAGrayState_GreysTheButton_AndColoursTheLabel_TrueBringsBothBack()
    {
        var go = RectTransform.Create("button").gameObject;
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        image.color = new Color(0.9f, 0.4f, 0.1f, 1);
        var label = RectTransform.Create("Label", go.transform).gameObject.AddComponent<Text>();
        label.color = new Color(1, 1, 0, 1);
        var button = go.AddComponent<UIButton>();
        button.normalColor = image.color;
        button.btnText = label;
        go.SetActive(true);

        button.SetState(false);

        Assert.False(button.interactable);
        var gray = go.GetComponent<GameObjectGrayState>();
        Assert.NotNull(gray);
        Assert.True(gray!.isGray);
        Assert.Equal(GameObjectGrayState.Gray, image.color);
        Assert.Equal(new Color(0.7568f, 0.7568f, 0.7647f, 1), label.color);

        button.SetState(true);

        Assert.Same(gray, go.GetComponent<GameObjectGrayState>());
        Assert.Equal((new Color(0.9f, 0.4f, 0.1f, 1), new Color(1, 1, 0, 1)), (image.color, label.color));
    }

    [Fact]
    public void DestroyingTheButton_ClearsItsActions()
    {
        var button = new GameObject("button").AddComponent<UIButton>();
        button.actionClick = button.actionDoubleClick = button.actionExit = () => { };
        button.actionMultiClick = _ => { };
        EngineObject.Destroy(button.gameObject);
        _engine.Step();
        Assert.True(button is { actionClick: null, actionDoubleClick: null, actionExit: null, actionMultiClick: null });
    }

    [Fact]
    public void PressAndRelease_PlayAndResetTheTweensUnderTheButton_ButNotOneThatIgnoresThem()
    {
        var button = new GameObject("button").AddComponent<UIButton>();
        var scaled = new GameObject("scaled");
        scaled.transform.SetParent(button.transform, false);
        var played = scaled.AddComponent<UIScaleTween>();
        played.from = Vector3.One;
        played.to = new Vector3(2, 2, 2);
        played._duration = 1;
        var ignored = scaled.AddComponent<UIAlphaTween>();
        ignored.ignoreAutoTween = true;
        ignored._duration = 1;

        button.OnPointerDown(Pointer());
        Wait(0.5);
        Assert.Equal(1.5f, scaled.transform.localScale.X, 2);
        Assert.Null(ignored.tweener);

        button.OnPointerUp(Pointer());
        Assert.Equal(Vector3.One, scaled.transform.localScale);
        Assert.Null(ignored.tweener);
    }

    static UIPositionTween Slide(TweenPlayType style, bool loop = false)
    {
        var tween = new GameObject("slide").AddComponent<UIPositionTween>();
        tween.to = new Vector3(100, 0, 0);
        tween._duration = 1;
        tween._style = style;
        tween._loop = loop;
        return tween;
    }

    // x after each step of the given seconds, from Play, to the nearest 5 (a turn may lose a frame).
    [Theory]
    [InlineData(TweenPlayType.Normal, "0.5 0.6 1", "50 100 100")]
    [InlineData(TweenPlayType.Reset, "0.5 0.6 1", "50 0 0")]
    [InlineData(TweenPlayType.Yoyo, "0.5 0.5 0.5 0.6 1", "50 100 50 0 0")]
    public void APlayedTween_EndsAsItsStyleSays(TweenPlayType style, string steps, string expected)
    {
        var tween = Slide(style);
        var xs = new List<string>();
        tween.Play();
        foreach (var s in steps.Split(' '))
        {
            Wait(double.Parse(s, System.Globalization.CultureInfo.InvariantCulture));
            xs.Add((Math.Round(tween.transform.localPosition.X / 5) * 5).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(" ", xs));
        Assert.Null(tween.tweener);
    }

    [Fact]
    public void AResetTweenWithACompletionCallback_StaysAtItsEnd_AndRunsTheCallback()
    {
        var tween = Slide(TweenPlayType.Reset);
        int completes = 0, kills = 0;
        tween.onComplete = () => completes++;
        tween.onKill = () => kills++;
        tween.Play();
        Wait(1.2);
        Assert.Equal((100f, 1, 1), (tween.transform.localPosition.X, completes, kills));
    }

    [Fact]
    public void AnIncrementalTween_IsNeverResetByPauseTween_AndPlaysOnFromWhereItStopped()
    {
        var tween = Slide(TweenPlayType.Incremental);
        tween.Play();
        Wait(0.5);
        tween.PauseTween();
        Assert.Equal(50, tween.transform.localPosition.X, 1);
        tween.Play();
        Wait(1.2);
        Assert.Equal(150, tween.transform.localPosition.X, 1);

        var normal = Slide(TweenPlayType.Normal);
        normal.Play();
        Wait(0.5);
        normal.PauseTween();
        Assert.Equal(0, normal.transform.localPosition.X);
    }

    [Fact]
    public void PlayForwardsThenBackwards_GoesThereAndBack_RunsTheCompletionAtTheStartAndKills()
    {
        var tween = Slide(TweenPlayType.Incremental);
        int completes = 0;
        tween.onComplete = () => completes++;
        tween.PlayForwards();
        Wait(1.2);
        Assert.Equal((100f, 1), (tween.transform.localPosition.X, completes));
        Assert.NotNull(tween.tweener);

        tween.PlayBackwards();
        Wait(0.5);
        Assert.Equal(50, tween.transform.localPosition.X, 1);
        Wait(0.7);
        Assert.Equal((0f, 2), (tween.transform.localPosition.X, completes));
        Assert.Null(tween.tweener);
    }

    [Fact]
    public void ALoopingYoyo_KeepsGoing_UntilKilledWhereItIs()
    {
        var tween = Slide(TweenPlayType.Yoyo, loop: true);
        tween.Play();
        Wait(2.5);
        Assert.Equal(50, tween.transform.localPosition.X, 1);
        tween.Kill();
        Wait(0.5);
        Assert.Equal(50, tween.transform.localPosition.X, 1);
        Assert.Null(tween.tweener);
    }
}
