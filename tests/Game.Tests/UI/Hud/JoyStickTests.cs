using System.Numerics;
using Brevant.Panel;
using Engine;
using Engine.UI;

namespace Game.Tests.UI.Hud;

/// <summary>
/// The joystick without a root canvas (canvas units are screen pixels) over a move area centred at (400, 300), 600 by
/// 400: directions and knob places for a finger, the axes taking precedence, shake detection, hot-area sizing and the
/// move area's clamp.
/// </summary>
public sealed class JoyStickTests : HudFixture
{
    static readonly Vector2 Centre = new(400, 300);
    readonly HudTouches _touches = new();
    readonly HudKeys _keys = new();
    readonly List<Vector2> _reports = new();
    int _shakes;

    public JoyStickTests()
    {
        Input.UseTouchSource(_touches);
        Input.UseInputDevice(_keys);
    }

    JoyStick Stick(bool normalized = true)
    {
        var rt = Rect("joystick", null, new Vector2(800, 600));
        rt.gameObject.SetActive(false);
        var area = Rect("MoveArea", rt, new Vector2(600, 400));
        area.position = new Vector3(Centre, 0);
        Rect("HotArea", rt, new Vector2(10, 10));
        Rect("HotArea2", rt, new Vector2(10, 10));
        var stick = rt.gameObject.AddComponent<JoyStick>();
        stick.background = Child<Image>(rt, "Background", new Vector2(180, 180));
        stick.joyStickHandler = Child<Image>(rt, "Knob", new Vector2(60, 60));
        stick.returnNormalized = normalized;
        stick.actionNavigateChange = (x, y) => _reports.Add(new Vector2(x, y));
        stick.actionInputShake = () => _shakes++;
        rt.gameObject.SetActive(true);
        Step();
        _reports.Clear();
        return stick;
    }

    void Press(JoyStick stick, Vector2 at)
    {
        _touches.Set(0, TouchPhase.Began, at);
        stick.OnPointerDown(new PointerEventData(null) { pointerId = 0, position = at });
    }

    void MoveTo(Vector2 at)
    {
        _touches.Set(0, TouchPhase.Moved, at);
        Step();
    }

    [Theory]
    [InlineData(30, true, 1, 430)]
    [InlineData(30, false, 0.5, 430)]
    [InlineData(100, true, 1, 460)]
    [InlineData(100, false, 1, 460)]
    public void FingerRightOfTheCentre_ReportsItsDirection_WithTheKnobInsideTheRange(float dx, bool normalized, float x, float knobX)
    {
        var stick = Stick(normalized);
        Press(stick, Centre);
        MoveTo(Centre + new Vector2(dx, 0));
        Assert.Empty(_reports);
        Step();

        Assert.Equal(new Vector2(x, 0), _reports.Single());
        var knob = stick.CanvasPositionOf(stick.joyStickHandler!.transform);
        Assert.Equal(knobX, knob.X, 3);
        Assert.Equal(Centre.Y, knob.Y, 3);
    }

    [Fact]
    public void BeforeASquaredMoveOfOne_NothingIsReportedAndTheStickStays()
    {
        var stick = Stick();
        var knob = stick.joyStickHandler!.transform;
        var before = knob.position;
        Press(stick, Centre);
        MoveTo(Centre + new Vector2(0.5f, 0.5f));
        Step(3);

        Assert.Empty(_reports);
        Assert.Equal(before, knob.position);
        MoveTo(Centre + new Vector2(1, 0));
        Step();
        Assert.Single(_reports);
    }

    [Theory]
    [InlineData("W D", 0.7071068f, 0.7071068f)]
    [InlineData("Left", -1f, 0f)]
    [InlineData("Down Right", 0.7071068f, -0.7071068f)]
    [InlineData("A S", -0.7071068f, -0.7071068f)]
    public void Axes_TakePrecedence_ThenReportZeroOnceAndTheIdleStickEveryFrame(string keys, float x, float y)
    {
        var stick = Stick();
        Step(3);
        Assert.Equal(Enumerable.Repeat(Vector2.Zero, 3), _reports);
        _reports.Clear();

        Press(stick, Centre);
        MoveTo(Centre + new Vector2(50, 0));
        foreach (var key in keys.Split(' ')) _keys.Held.Add(Enum.Parse<Key>(key));
        Step(3);
        Assert.Equal(3, _reports.Count);
        Assert.All(_reports, r => Assert.True(Vector2.Distance(new Vector2(x, y), r) < 1e-5f, $"{r}"));
        _reports.Clear();

        _keys.Held.Clear();
        stick.OnPointerUp(new PointerEventData(null));
        Step(2);
        Assert.Equal([Vector2.Zero, Vector2.Zero, Vector2.Zero], _reports);
    }

    [Fact]
    public void LostFinger_ReleasesTheStick()
    {
        var stick = Stick();
        Press(stick, Centre);
        MoveTo(Centre + new Vector2(50, 0));
        _touches.Lift(0);
        _touches.Set(3, TouchPhase.Stationary, Centre);
        Step();
        Assert.False(stick.touched);
        Step();
        Assert.Equal(Vector2.Zero, _reports[^1]);
    }

    void Flip(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _keys.Held.Clear();
            _keys.Held.Add(i % 2 == 0 ? Key.D : Key.A);
            Step();
        }
    }

    [Theory]
    [InlineData(3, 1f, 1, 0)]
    [InlineData(4, 1f, 1, 1)]
    [InlineData(4, 1f, 2, 1)]
    [InlineData(8, 0.04f, 1, 0)]
    public void DirectionFlippingEveryFrame_IsAShakeInTheFourthFrame_WithinOneWindow(int frames, float window, int switchOns, int shakes)
    {
        var stick = Stick();
        stick.shakeTimer = window;
        for (int i = 0; i < switchOns; i++) stick.isInputShakeActive = true;
        Flip(frames);

        Assert.Equal(shakes, _shakes);
        Assert.Equal(window, stick.shakeTimer);
    }

    [Fact]
    public void HotAreas_AreSizedByTheScreen_OnlyWhenItChanges()
    {
        var stick = Stick();
        var hot = (RectTransform)stick.transform.Find("HotArea")!;
        var hot2 = (RectTransform)stick.transform.Find("HotArea2")!;
        stick.SetScreenSize(1334, 750);
        Step();
        Assert.Equal(434.98f, hot.sizeDelta.X, 0.05f);
        Assert.Equal(264.75f, hot.sizeDelta.Y, 0.05f);
        Assert.Equal(301.45f, hot2.sizeDelta.X, 0.05f);
        Assert.Equal(351.75f, hot2.sizeDelta.Y, 0.05f);

        hot.sizeDelta = new Vector2(5, 5);
        Step();
        Assert.Equal(new Vector2(5, 5), hot.sizeDelta);
        stick.ResetHotArea();
        Step();
        Assert.Equal(434.98f, hot.sizeDelta.X, 0.05f);
    }

    [Theory]
    [InlineData(400, 110, 400, 190)]
    [InlineData(400, 490, 400, 410)]
    [InlineData(110, 300, 190, 300)]
    [InlineData(690, 300, 610, 300)]
    [InlineData(400, 300, 400, 300)]
    public void PressNearAnEdge_PutsTheCentreTheBackgroundRadiusInside_OnEverySide(float x, float y, float cx, float cy)
    {
        var stick = Stick();
        Press(stick, new Vector2(x, y));
        Assert.Equal(new Vector2(cx, cy), stick.center);
    }

    [Fact]
    public void PressAndRelease_SwapColoursAndSprites_AndATapIsForwarded()
    {
        var stick = Stick();
        stick.bkgPressColor = new Color(1, 0, 0, 1);
        stick.bkgReleaseColor = new Color(0, 0, 1, 0.5f);
        var picture = new global::Engine.Assets.Texture2D(4, 4);
        stick.touchSprite = global::Engine.Assets.Sprite.Create(picture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        stick.untouchedSprite = global::Engine.Assets.Sprite.Create(picture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        stick.defaultShowJoyStick = false;
        Vector2? tapped = null;
        stick.onClickHandler = p => tapped = p;

        Press(stick, Centre);
        Assert.Equal(stick.bkgPressColor, stick.joyStickHandler!.color);
        Assert.Equal(stick.bkgPressColor, stick.background!.color);
        Assert.Same(stick.touchSprite, stick.joyStickHandler.sprite);
        Assert.True(stick.joyStickHandler.gameObject.activeSelf);

        stick.OnPointerUp(new PointerEventData(null));
        stick.OnPointerClick(new PointerEventData(null) { position = Centre });
        Assert.Equal(stick.bkgReleaseColor, stick.background.color);
        Assert.Same(stick.untouchedSprite, stick.joyStickHandler.sprite);
        Assert.False(stick.background.gameObject.activeSelf);
        Assert.Equal(Centre, tapped);
    }
}
