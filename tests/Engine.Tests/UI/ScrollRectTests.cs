using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly FakeTouches _touches = new();
    static readonly Vector2 Centre = new(640, 360);

    public ScrollRectTests()
    {
        Input.UseTouchSource(_touches);
        UiFixture.EventSystem();
    }

    public void Dispose() => _engine.Dispose();

    (ScrollRect scroll, RectTransform content) ScrollView(ScrollRect.MovementType movement)
    {
        var canvas = UiFixture.RootCanvas();
        var view = UiFixture.Rect("view", canvas.transform, Vector2.Zero, new Vector2(300, 300));
        UiFixture.Add<Image>(view);
        UiFixture.Add<RectMask2D>(view);
        var content = UiFixture.Rect("content", view, Vector2.Zero, new Vector2(300, 1200));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        UiFixture.Add<Image>(content).color = Color.gray;
        var scroll = UiFixture.Add<ScrollRect>(view);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        _engine.Step();
        return (scroll, content);
    }

    void Drag(Vector2 from, Vector2 by, int frames)
    {
        _touches.Set(TouchPhase.Began, from);
        _engine.Step();
        for (int i = 1; i <= frames; i++)
        {
            _touches.Set(TouchPhase.Moved, from + by * i / frames);
            _engine.Step();
        }
        _touches.Set(TouchPhase.Ended, from + by);
        _engine.Step();
        _touches.Lift();
    }

    [Fact]
    public void Drag_MovesContentAndInertiaCarriesItOnAfterRelease()
    {
        var (scroll, content) = ScrollView(ScrollRect.MovementType.Elastic);
        int changes = 0;
        scroll.onValueChanged.AddListener(_ => changes++);

        Drag(Centre, new Vector2(0, 120), 6);
        float atRelease = content.anchoredPosition.Y;
        Assert.InRange(atRelease, 100, 125);
        float speed = scroll.velocity.Y;
        Assert.True(speed > 0);

        _engine.Step(10);
        Assert.True(content.anchoredPosition.Y > atRelease + 10, $"still moving after release: {content.anchoredPosition.Y} vs {atRelease}");
        Assert.True(scroll.velocity.Y < speed);
        Assert.True(changes > 6);

        _engine.Step(600);
        Assert.Equal(0, scroll.velocity.Y);
    }

    [Fact]
    public void Elastic_SpringsBackInsideTheViewport()
    {
        var (scroll, content) = ScrollView(ScrollRect.MovementType.Elastic);
        Drag(Centre, new Vector2(0, -100), 5);
        Assert.True(content.anchoredPosition.Y < 0, "pulled past the top edge with rubber banding");
        Assert.True(content.anchoredPosition.Y > -100, "rubber banding moves less than the pointer");
        _engine.Step(120);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        _ = scroll;
    }

    [Fact]
    public void Clamped_NeverLeavesTheViewport()
    {
        var (_, content) = ScrollView(ScrollRect.MovementType.Clamped);
        Drag(Centre, new Vector2(0, -100), 5);
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        Drag(Centre, new Vector2(0, 2000), 5);
        _engine.Step(60);
        Assert.Equal(900, content.anchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(null, -1, 30)]
    [InlineData(null, -3, 90)]
    [InlineData(100f, -3, 300)]
    [InlineData(100f, 2, 0)]
    public void WheelNotch_MovesALineUnlessTheTemplateSetsTheStep(float? sensitivity, float notches, float moved)
    {
        var (scroll, content) = ScrollView(ScrollRect.MovementType.Clamped);
        if (sensitivity is { } s) scroll.scrollSensitivity = s;

        scroll.OnScroll(new PointerEventData(EventSystem.current) { scrollDelta = new Vector2(0, notches) });

        Assert.Equal(moved, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void StopMovement_EndsInertia()
    {
        var (scroll, content) = ScrollView(ScrollRect.MovementType.Unrestricted);
        Drag(Centre, new Vector2(0, 120), 6);
        scroll.StopMovement();
        float y = content.anchoredPosition.Y;
        _engine.Step(5);
        Assert.Equal(y, content.anchoredPosition.Y);
    }
}
