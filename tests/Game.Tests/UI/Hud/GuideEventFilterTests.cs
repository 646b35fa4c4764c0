using System.Numerics;
using Engine;
using Engine.UI;
using Quillon.Panel;
using TQ.Panel;

namespace Game.Tests.UI.Hud;

/// <summary>Records every event kind that reached its object, into a list the test shares with the filter's callbacks.</summary>
sealed class GuideTargetProbe : Script, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    public List<string> into = new();
    public void OnPointerClick(PointerEventData e) => into.Add(name + ":click");
    public void OnPointerDown(PointerEventData e) => into.Add(name + ":down");
    public void OnPointerUp(PointerEventData e) => into.Add(name + ":up");
    public void OnBeginDrag(PointerEventData e) => into.Add(name + ":begin");
    public void OnDrag(PointerEventData e) => into.Add(name + ":drag");
    public void OnEndDrag(PointerEventData e) => into.Add(name + ":end");
    public void OnPointerEnter(PointerEventData e) => into.Add(name + ":enter");
    public void OnPointerExit(PointerEventData e) => into.Add(name + ":exit");
    public void OnSelect(BaseEventData e) => into.Add(name + ":select");
    public void OnDeselect(BaseEventData e) => into.Add(name + ":deselect");
    public void OnMove(AxisEventData e) => into.Add(name + ":move");
}

/// <summary>
/// The tutorial filter on a guide mask: each event kind reaches the guide target before its callback, targets change
/// with a pointer up to the old one, scripted taps, and the page found under the mask below a root canvas "UICanvas".
/// </summary>
public sealed class GuideEventFilterTests : HudFixture
{
    readonly List<string> _seen = new();
    readonly Transform _layer;
    readonly GuideEventFilter _filter;
    readonly EventSystem _system;

    public GuideEventFilterTests()
    {
        _system = new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = RectTransform.Create("UICanvas");
        root.gameObject.AddComponent<Canvas>();
        root.gameObject.AddComponent<GraphicRaycaster>();
        _layer = Rect("Normal", root, new Vector2(Screen.width, Screen.height));
        var guide = Rect("guide", _layer, new Vector2(Screen.width, Screen.height));
        var mask = Rect("Mask", guide, new Vector2(Screen.width, Screen.height));
        mask.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        _filter = mask.gameObject.AddComponent<GuideEventFilter>();
        _filter.actionClick = () => _seen.Add("cb:click");
        _filter.actionPointDown = () => _seen.Add("cb:down");
        _filter.actionPointUp = () => _seen.Add("cb:up");
        _filter.actionBeginDrag = () => _seen.Add("cb:begin");
        _filter.actionDrag = () => _seen.Add("cb:drag");
        _filter.actionEndDrag = () => _seen.Add("cb:end");
        _filter.actionPointEnter = () => _seen.Add("cb:enter");
        _filter.actionPointExit = () => _seen.Add("cb:exit");
        _filter.actionSelect = () => _seen.Add("cb:select");
        _filter.actionDeselect = () => _seen.Add("cb:deselect");
        _filter.actionMove = () => _seen.Add("cb:move");
    }

    GameObject Target(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<GuideTargetProbe>().into = _seen;
        return go;
    }

    [Theory]
    [InlineData("click")]
    [InlineData("down")]
    [InlineData("up")]
    [InlineData("begin")]
    [InlineData("drag")]
    [InlineData("end")]
    [InlineData("enter")]
    [InlineData("exit")]
    [InlineData("select")]
    [InlineData("deselect")]
    [InlineData("move")]
    public void EachEventKind_ReachesTheTargetFirst_ThenItsCallback(string kind)
    {
        _filter.go = Target("t");
        var pointer = new PointerEventData(_system);
        var plain = new BaseEventData(_system);
        Action deliver = kind switch
        {
            "click" => () => _filter.OnPointerClick(pointer),
            "down" => () => _filter.OnPointerDown(pointer),
            "up" => () => _filter.OnPointerUp(pointer),
            "begin" => () => _filter.OnBeginDrag(pointer),
            "drag" => () => _filter.OnDrag(pointer),
            "end" => () => _filter.OnEndDrag(pointer),
            "enter" => () => _filter.OnPointerEnter(pointer),
            "exit" => () => _filter.OnPointerExit(pointer),
            "select" => () => _filter.OnSelect(plain),
            "deselect" => () => _filter.OnDeselect(plain),
            _ => () => _filter.OnMove(new AxisEventData(_system)),
        };
        deliver();
        Assert.Equal($"t:{kind} cb:{kind}", string.Join(" ", _seen));

        _seen.Clear();
        _filter.go!.SetActive(false);
        deliver();
        Assert.Equal($"cb:{kind}", string.Join(" ", _seen));
    }

    [Fact]
    public void TapBelongingToADrag_RunsTheTargetsTapHandlers_ButNoClickCallback()
    {
        _filter.go = Target("t");
        _filter.OnPointerClick(new PointerEventData(_system) { dragging = true });
        Assert.Equal("t:click", string.Join(" ", _seen));
    }

    [Fact]
    public void NewGuideTarget_LiftsThePointerOnTheOldOneFirst()
    {
        var a = Target("a");
        var b = Target("b");
        _filter.SetGuideTarget(a);
        _filter.SetGuideTarget(b);
        _filter.InvokePointDown();
        _filter.ReleaseGuideTarget();

        Assert.Equal("a:up cb:up b:down cb:down b:up cb:up", string.Join(" ", _seen));
        Assert.Null(_filter.go);
    }

    [Fact]
    public void TriggerBtnEvent_TapsTheButtonWithoutTheFiltersCallbacks()
    {
        var button = Rect("button", null, new Vector2(50, 50)).gameObject.AddComponent<UIButton>();
        int clicks = 0;
        button.actionClick = () => clicks++;
        var plain = Target("plain");
        Step(2);
        _seen.Clear();

        _filter.TriggerBtnEvent(button.gameObject);
        _filter.TriggerBtnEvent(plain);
        _filter.TriggerBtnEvent(null);

        Assert.Equal(1, clicks);
        Assert.Equal("plain:up", string.Join(" ", _seen));
    }

    [Fact]
    public void CastUIRoot_IsThePageUnderTheMask_AndNoneOverTheGuidePageAlone()
    {
        Step();
        Assert.Null(_filter.GetCastUIRoot());

        var page = Rect("skills", _layer, new Vector2(300, 300));
        page.SetAsFirstSibling();
        Child<Image>(page, "Slot", new Vector2(100, 100));
        Step();
        Assert.Equal("guide", _filter.guideRoot!.name);
        Assert.Same(page, _filter.GetCastUIRoot());
    }
}
