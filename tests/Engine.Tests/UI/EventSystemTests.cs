using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Records what reached it and with which pointer state.</summary>
internal sealed class PointerProbe : Script, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public readonly List<string> Events = new();
    public bool ClickWasDragging;
    public int ClickCount;

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) { Events.Add("click"); ClickWasDragging = e.dragging; ClickCount = e.clickCount; }
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnSelect(BaseEventData e) => Events.Add("select");
    public void OnDeselect(BaseEventData e) => Events.Add("deselect");
}

public sealed class EventSystemTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly FakeTouches _touches = new();

    public EventSystemTests()
    {
        Input.UseTouchSource(_touches);
        UiFixture.EventSystem();
    }

    public void Dispose() => _engine.Dispose();

    // The root canvas without a camera is laid out in screen pixels centred on the screen (1280x720 headless).
    static readonly Vector2 Centre = new(640, 360);

    Image Box(Canvas canvas, string name, Vector2 offset, Vector2 size)
    {
        var rt = UiFixture.Rect(name, canvas.transform, offset, size);
        return UiFixture.Add<Image>(rt);
    }

    void Tap(Vector2 at, params Vector2[] path)
    {
        _touches.Set(TouchPhase.Began, at);
        _engine.Step();
        foreach (var p in path)
        {
            _touches.Set(TouchPhase.Moved, p);
            _engine.Step();
        }
        _touches.Set(TouchPhase.Ended, path.Length > 0 ? path[^1] : at);
        _engine.Step();
        _touches.Lift();
        _engine.Step();
    }

    [Fact]
    public void ClickAfterDrag_ArrivesOnTheSameObjectWithDraggingSet()
    {
        var canvas = UiFixture.RootCanvas();
        var probe = Box(canvas, "box", Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<PointerProbe>();
        _engine.Step();

        Tap(Centre, Centre + new Vector2(30, 0), Centre + new Vector2(40, 0));

        Assert.Equal("enter down select begin drag drag up click end exit", string.Join(" ", probe.Events.Where(e => e != "deselect")));
        Assert.True(probe.ClickWasDragging);
    }

    [Fact]
    public void PlainTap_ClicksWithoutDragging_AndQuickSecondTapCountsTwo()
    {
        var canvas = UiFixture.RootCanvas();
        var probe = Box(canvas, "box", Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<PointerProbe>();
        _engine.Step();
        Tap(Centre);
        Assert.False(probe.ClickWasDragging);
        Assert.Equal(1, probe.ClickCount);
        Tap(Centre);
        Assert.Equal(2, probe.ClickCount);
    }

    [Fact]
    public void OverlappingImages_TheTopMostGetsTheClick()
    {
        var canvas = UiFixture.RootCanvas();
        var below = Box(canvas, "below", Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<PointerProbe>();
        var above = Box(canvas, "above", new Vector2(50, 0), new Vector2(200, 200)).gameObject.AddComponent<PointerProbe>();
        _engine.Step();

        var hits = new List<RaycastResult>();
        UiSystem.Current.RaycastAll(Centre + new Vector2(20, 0), hits);
        Assert.Equal(new[] { "above", "below" }, hits.Select(h => h.gameObject.name));

        Tap(Centre + new Vector2(20, 0));
        Assert.Contains("click", above.Events);
        Assert.DoesNotContain("click", below.Events);

        Tap(Centre - new Vector2(90, 0));
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void HigherSortingCanvas_WinsOverLaterHierarchy()
    {
        var front = UiFixture.RootCanvas("front", sortingOrder: 10);
        var back = UiFixture.RootCanvas("back", sortingOrder: 0);
        Box(front, "front-box", Vector2.Zero, new Vector2(100, 100));
        Box(back, "back-box", Vector2.Zero, new Vector2(100, 100));
        _engine.Step();
        var hits = new List<RaycastResult>();
        UiSystem.Current.RaycastAll(Centre, hits);
        Assert.Equal("front-box", hits[0].gameObject.name);
    }

    [Fact]
    public void Hits_FollowWhatTheScreenShows_CanvasesWithoutACameraOnTop_ThenTheLaterCamera_ThenSortingOrder()
    {
        var early = new GameObject("early").AddComponent<Camera>();
        var late = new GameObject("late").AddComponent<Camera>();
        late.depth = 10;
        Canvas OnCamera(string name, Camera camera, int order)
        {
            var canvas = UiFixture.RootCanvas(name, order);
            canvas.worldCamera = camera;
            Box(canvas, name + "-box", Vector2.Zero, new Vector2(100, 100));
            return canvas;
        }
        OnCamera("scene", early, 5000);
        OnCamera("page", late, 200);
        OnCamera("page-front", late, 300);
        Box(UiFixture.RootCanvas("screen", 0), "screen-box", Vector2.Zero, new Vector2(100, 100));
        _engine.Step();

        var hits = new List<RaycastResult>();
        UiSystem.Current.RaycastAll(Centre, hits);

        Assert.Equal(["screen-box", "page-front-box", "page-box", "scene-box"], hits.Select(h => h.gameObject.name));
    }

    [Fact]
    public void DisabledCanvas_GetsNoHits_NestedOneIncluded()
    {
        var canvas = UiFixture.RootCanvas();
        var page = UiFixture.Rect("page", canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var pageCanvas = UiFixture.Add<Canvas>(page);
        pageCanvas.overrideSorting = true;
        pageCanvas.sortingOrder = 5;
        var img = UiFixture.Add<Image>(UiFixture.Rect("img", page, Vector2.Zero, new Vector2(100, 100)));
        var probe = img.gameObject.AddComponent<PointerProbe>();
        _engine.Step();
        var hits = new List<RaycastResult>();
        UiSystem.Current.RaycastAll(Centre, hits);
        Assert.Single(hits);

        pageCanvas.enabled = false;
        UiSystem.Current.RaycastAll(Centre, hits);
        Assert.Empty(hits);
        Tap(Centre);
        Assert.Equal("", string.Join(" ", probe.Events));
    }

    [Fact]
    public void HitFlagsAndGroups_FilterTargets()
    {
        var canvas = UiFixture.RootCanvas();
        var img = Box(canvas, "img", Vector2.Zero, new Vector2(100, 100));
        _engine.Step();
        var hits = new List<RaycastResult>();

        img.raycastTarget = false;
        UiSystem.Current.RaycastAll(Centre, hits);
        Assert.Empty(hits);

        img.raycastTarget = true;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        UiSystem.Current.RaycastAll(Centre, hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Click_GoesToTheNearestHandlerAmongTheParents()
    {
        var canvas = UiFixture.RootCanvas();
        var button = UiFixture.Rect("button", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        var probe = button.gameObject.AddComponent<PointerProbe>();
        var label = UiFixture.Add<Image>(UiFixture.Rect("label", button, Vector2.Zero, new Vector2(50, 50)));
        _engine.Step();
        Tap(Centre);
        Assert.Contains("click", probe.Events);
        Assert.Same(label.gameObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(label.gameObject)?.transform.GetChild(0).gameObject);
    }

    [Fact]
    public void ExecuteEvents_DeliversAKindToAGivenObject()
    {
        var canvas = UiFixture.RootCanvas();
        var probe = Box(canvas, "box", Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<PointerProbe>();
        var data = new PointerEventData(EventSystem.current);
        Assert.True(ExecuteEvents.Execute(probe.gameObject, data, ExecuteEvents.beginDragHandler));
        Assert.False(ExecuteEvents.Execute(canvas.gameObject, data, ExecuteEvents.beginDragHandler));
        Assert.Equal(new[] { "begin" }, probe.Events);
    }

    // A finger that stays put is not cast again while nothing under it changed; each of these changes must be noticed.
    public static TheoryData<string> ChangesUnderAStillFinger => new() { "moved", "parent moved", "shrunk", "not a target", "covered", "disabled" };

    [Theory]
    [MemberData(nameof(ChangesUnderAStillFinger))]
    public void StillFinger_LeavesWhatChangedAwayUnderIt_AndHitsItAgainWhenItMovesOnto(string change)
    {
        var canvas = UiFixture.RootCanvas();
        var panel = UiFixture.Rect("panel", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        var box = UiFixture.Add<Image>(UiFixture.Rect("box", panel, Vector2.Zero, new Vector2(100, 100)));
        var probe = box.gameObject.AddComponent<PointerProbe>();
        var cover = Box(canvas, "cover", Vector2.Zero, new Vector2(100, 100));
        cover.gameObject.SetActive(false);
        _engine.Step();
        _touches.Set(TouchPhase.Began, Centre);
        _engine.Step();
        _touches.Set(TouchPhase.Stationary, Centre);
        _engine.Step(3);
        Assert.Equal(new[] { "enter", "down", "select" }, probe.Events);
        probe.Events.Clear();

        switch (change)
        {
            case "moved": box.rectTransform.anchoredPosition = new Vector2(300, 0); break;
            case "parent moved": panel.anchoredPosition = new Vector2(300, 0); break;
            case "shrunk": box.rectTransform.sizeDelta = new Vector2(100, 10); box.rectTransform.pivot = new Vector2(0.5f, -2); break;
            case "not a target": box.raycastTarget = false; break;
            case "covered": cover.gameObject.SetActive(true); break;
            case "disabled": box.enabled = false; break;
        }
        _engine.Step();
        Assert.Equal(new[] { "exit" }, probe.Events);

        // Still somewhere else, then onto the box where it is now.
        var now = change is "moved" or "parent moved" ? Centre + new Vector2(300, 0) : Centre;
        if (change is "not a target") box.raycastTarget = true;
        if (change is "covered") cover.gameObject.SetActive(false);
        if (change is "disabled") box.enabled = true;
        if (change is "shrunk") box.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        _touches.Set(TouchPhase.Moved, now + new Vector2(0, 1));
        _engine.Step();
        Assert.Equal(new[] { "exit", "enter" }, probe.Events.Take(2));
        Assert.True(EventSystem.current!.IsPointerOverGameObject(0));
    }
}
