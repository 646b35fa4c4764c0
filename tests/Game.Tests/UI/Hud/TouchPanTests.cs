using System.Numerics;
using Brevant.Panel;
using Engine;
using Engine.UI;

namespace Game.Tests.UI.Hud;

/// <summary>
/// The touch pan over a full-screen rectangle of a canvas without a camera, driven by the event system from injected
/// touches and mouse: presses and the pointer count, pinch and wheel zoom, drags and their sensitivities, taps that
/// were drags, and the hand-off of drags to a scroll view.
/// </summary>
public sealed class TouchPanTests : HudFixture
{
    readonly HudTouches _touches = new();
    readonly HudKeys _keys = new();
    readonly List<string> _events = new();
    readonly TouchPan _pan;

    public TouchPanTests()
    {
        Input.UseTouchSource(_touches);
        Input.UseInputDevice(_keys);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = RectTransform.Create("Canvas");
        canvas.gameObject.AddComponent<Canvas>();
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        var rt = Rect("pan", canvas, new Vector2(Screen.width, Screen.height));
        rt.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        _pan = rt.gameObject.AddComponent<TouchPan>();
        _pan.actionPress = _ => _events.Add("press");
        _pan.actionRelease = () => _events.Add("release");
        _pan.actionClick = () => _events.Add("click");
        _pan.actionDrag = v => _events.Add($"drag {v.X:0.#},{v.Y:0.#}");
        _pan.actionZoom = z => _events.Add($"zoom {z:0.#}");
        Step();
    }

    static Vector2 At(float x, float y = 0) => ScreenCentre + new Vector2(x, y);

    void Touch(int finger, TouchPhase phase, Vector2 at)
    {
        _touches.Set(finger, phase, at);
        Step();
        _touches.Still();
    }

    void Lift(int finger, Vector2 at)
    {
        _touches.Set(finger, TouchPhase.Ended, at);
        Step();
        _touches.Lift(finger);
        _touches.Still();
        Step();
    }

    string Events => string.Join(" | ", _events);

    [Fact]
    public void SecondFinger_DoesNotPress_SuppressesDrags_AndASpreadOfTenZoomsMinusTen()
    {
        Touch(0, TouchPhase.Began, At(-50));
        Touch(1, TouchPhase.Began, At(50));
        Assert.Equal("press", Events);
        Assert.True(_pan.isInGestureZoom);
        Assert.Equal(2, _pan.pointerCount);

        Touch(1, TouchPhase.Moved, At(60));
        Touch(0, TouchPhase.Moved, At(-60));
        Assert.Equal("press | zoom -10 | zoom -10", Events);
    }

    [Fact]
    public void LiftingTheFirstOfTwoFingers_EndsThePinch_AndTheOtherIsNotHeldUntilHandedOver()
    {
        Touch(0, TouchPhase.Began, At(-50));
        Touch(1, TouchPhase.Began, At(50));
        Lift(0, At(-50));

        Assert.Equal("press | release | click", Events);
        Assert.Equal(1, _pan.pointerCount);
        Assert.False(_pan.isInGestureZoom);
        Touch(1, TouchPhase.Moved, At(80));
        Assert.Equal(At(-50), _pan.pos);

        var handed = new PointerEventData(null) { position = At(90) };
        _pan.SetEventData(handed);
        Step();
        Assert.Equal(At(90), _pan.pos);
    }

    [Fact]
    public void WithThreeTouches_LiftingOneDoesNotLowerTheCount()
    {
        Touch(0, TouchPhase.Began, At(-100));
        Touch(1, TouchPhase.Began, At(0));
        Touch(2, TouchPhase.Began, At(100));
        Assert.Equal(2, _pan.pointerCount);
        Lift(2, At(100));
        Assert.Equal(2, _pan.pointerCount);
        Assert.True(_pan.isInGestureZoom);
        Lift(1, At(0));
        Assert.Equal(1, _pan.pointerCount);
        Assert.False(_pan.isInGestureZoom);
    }

    [Theory]
    [InlineData(1, "zoom -2")]
    [InlineData(-1, "zoom 2")]
    public void WheelNotch_ZoomsByTheMouseSensitivity(float notch, string expected)
    {
        _keys.mouse = At(0);
        _keys.scroll = new Vector2(0, notch);
        Step();
        _keys.scroll = Vector2.Zero;
        Step();
        Assert.Equal(expected, Events);
    }

    [Theory]
    [InlineData(false, "drag 5,0")]
    [InlineData(true, "drag 15,0")]
    public void Drag_ReportsItsDeltaTimesTheSensitivity_ThreeTimesInTheFrameTheMouseWentDown(bool mouseWentDown, string expected)
    {
        _keys.mouseDown = mouseWentDown;
        Step();
        _events.Clear();
        _pan.OnDrag(new PointerEventData(null) { delta = new Vector2(5, 0) });
        Assert.Equal(expected, Events);
    }

    [Theory]
    [InlineData(0, "press | release | click")]
    [InlineData(30, "press | drag 15,0 | drag 15,0 | release")]
    public void TapThatBecameADrag_CallsNoClick(float dragTo, string expected)
    {
        Touch(0, TouchPhase.Began, At(0));
        if (dragTo != 0)
        {
            Touch(0, TouchPhase.Moved, At(dragTo / 2));
            Touch(0, TouchPhase.Moved, At(dragTo));
        }
        Lift(0, At(dragTo));
        Assert.Equal(expected, Events);
    }

    [Theory]
    [InlineData(false, true, "press | release")]
    [InlineData(true, false, "press | drag 20,0 | drag 20,0 | release")]
    public void WithAScrollView_DragsScrollItUnlessTheyAreTheItemsOwn(bool isDragItem, bool scrolled, string expected)
    {
        var view = Rect("view", null, new Vector2(400, 400));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        scroll.content = Rect("content", view, new Vector2(2000, 400));
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        _pan.scroll = scroll;
        _pan.isDragItem = isDragItem;
        var start = scroll.content.anchoredPosition;

        Touch(0, TouchPhase.Began, At(0));
        Touch(0, TouchPhase.Moved, At(20));
        Touch(0, TouchPhase.Moved, At(40));
        Lift(0, At(40));

        Assert.Equal(expected, Events);
        Assert.Equal(scrolled, scroll.content.anchoredPosition != start);
    }

    [Fact]
    public void Press_PlaysTheChildTweens_ExceptIgnoredOnes_AndReleasePausesThem()
    {
        var played = Rect("played", _pan.transform, new Vector2(10, 10)).gameObject.AddComponent<TQ.Panel.UIScaleTween>();
        played._duration = 5;
        played.to = new Vector3(2, 2, 2);
        var ignored = Rect("ignored", _pan.transform, new Vector2(10, 10)).gameObject.AddComponent<TQ.Panel.UIScaleTween>();
        ignored.ignoreAutoTween = true;

        Touch(0, TouchPhase.Began, At(0));
        Assert.True(played.tweener?.isPlaying);
        Assert.Null(ignored.tweener);
        Lift(0, At(0));
        Assert.False(played.tweener?.isPlaying ?? false);
    }
}
