using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Core;
using TQ.Mgr;
using TQ.Panel;

namespace Game.Tests.UI;

public sealed class PageViewTests : PageFixture
{
    sealed class CountingView : UIView
    {
        public int shows, hides;
        public override void OnShow() => shows++;
        public override void OnHide() => hides++;
    }

    [Fact]
    public void ShowAndHide_OfAPlainView_ScaleThePageAndRunTheirHookOnce()
    {
        var view = new GameObject("plain").AddComponent<CountingView>();
        view.transform.localScale = Vector3.Zero;
        view.Show();
        Assert.Equal((Vector3.One, 1), (view.transform.localScale, view.shows));
        view.Hide();
        Assert.Equal((Vector3.Zero, 1), (view.transform.localScale, view.hides));
        Assert.True(view.gameObject.activeSelf);
        view.HideUI(false);
        Assert.Equal(Vector3.Zero, view.transform.localScale);
    }

    [Fact]
    public void ClosingAPlainPage_TakesItOffTheListsThroughTheBaseHook()
    {
        var go = RectTransform.Create("plain").gameObject;
        var view = go.AddComponent<CountingView>();
        UI.OpenNormalPanel_AfterOpen(view, 1, "Normal");
        UI.CloseUIPanel(view, false);
        Engine.Step();
        Assert.Equal("", NormalList());
        Assert.False(go.IsAlive());
    }

    static T Control<T>(Transform page, string name) where T : Selectable
    {
        var child = RectTransform.Create(name, page);
        child.gameObject.SetActive(false);
        return child.gameObject.AddComponent<T>();
    }

    [Fact]
    public void ClosingALuaPage_ClearsTheCallbacksOfItsControls_InactiveOnesIncluded()
    {
        var page = Open("a");
        var button = Control<UIButton>(page.transform, "button");
        button.actionPress = button.actionRelease = button.actionClick = button.actionLongPress = () => { };
        var tab = Control<UITab>(page.transform, "tab");
        tab.actionClick = tab.actionPublic = tab.actionSelectedClick = tab.actionDisableClick = () => { };
        var toggle = Control<UIToggle>(page.transform, "toggle");
        toggle.actionChange = _ => { };
        var dropdown = Control<UIDropdown>(page.transform, "dropdown");
        dropdown.actionClick = dropdown.actionCancel = () => { };
        var field = Control<UIInputField>(page.transform, "field");
        field.onEndEdit.AddListener(_ => { });
        field.onValueChanged.AddListener(_ => { });
        field.actionSelect = field.actionDeselect = () => { };
        var plainField = Control<InputField>(page.transform, "plain field");
        plainField.onEndEdit.AddListener(_ => { });
        plainField.onValueChanged.AddListener(_ => { });
        var slider = Control<Slider>(page.transform, "slider");
        slider.onValueChanged.AddListener(_ => { });
        var engineToggle = Control<Toggle>(page.transform, "engine toggle");
        engineToggle.onValueChanged.AddListener(_ => { });

        LuaDo("keepInList['a'] = true");
        UI.CloseUIPanel(page, false);

        Assert.Equal((null, null, null, null), ((object?)button.actionPress, (object?)button.actionRelease, (object?)button.actionClick, (object?)button.actionLongPress));
        Assert.Equal((null, null, null, null), ((object?)tab.actionClick, (object?)tab.actionPublic, (object?)tab.actionSelectedClick, (object?)tab.actionDisableClick));
        Assert.Null(toggle.actionChange);
        Assert.Equal((null, null), ((object?)dropdown.actionClick, (object?)dropdown.actionCancel));
        Assert.Equal((0, 1), (field.onEndEdit.listenerCount, field.onValueChanged.listenerCount));
        Assert.Equal((null, null), ((object?)field.actionSelect, (object?)field.actionDeselect));
        Assert.Equal((0, 1), (plainField.onEndEdit.listenerCount, plainField.onValueChanged.listenerCount));
        Assert.Equal(0, slider.onValueChanged.listenerCount);
        Assert.Equal(0, engineToggle.onValueChanged.listenerCount);
        Assert.Empty(LuaUIView.m_Selectables);
        Assert.Equal("a", NormalList());
    }

    [Fact]
    public void BeforeTheScriptsAreMarkedInitialised_EveryHookIsANoOp()
    {
        var page = Open("a");
        Hooks();
        LuaResManager.initialized = false;
        var view = (LuaUIView)page;
        view.OnCreate();
        view.OnShow();
        view.HideUI(true);
        view.OnEscape();
        view.OnDestroyUI(true);
        LuaResManager.initialized = true;
        Assert.Equal("", Hooks());
        Assert.Equal(Vector3.One, page.transform.localScale);
        Assert.Equal("a", NormalList());
    }

    [Fact]
    public void LuaHooks_PassTheViewAndTheirFlags()
    {
        LuaDo("""
            flags = {}
            tq.UIAdapter.onHide = function(view, destroy) flags[#flags + 1] = "hide:" .. tostring(destroy) end
            local destroy = tq.UIAdapter.onDestroy
            tq.UIAdapter.onDestroy = function(view, force) flags[#flags + 1] = "destroy:" .. tostring(force) destroy(view, force) end
            """);
        var page = Open("a");
        UI.HideUIPanel(page, true);
        UI.CloseUIPanel(page, true);
        Assert.Equal("hide:true destroy:true", (string)Lua.DoString("return table.concat(flags, ' ')")![0]!);
        Assert.Equal(Vector3.One, page.transform.localScale);
    }

    [Theory]
    [InlineData(true, false, "click public")]
    [InlineData(true, true, "selected")]
    [InlineData(false, false, "disabled")]
    public void UITab_Tap_RunsTheActionOfItsState(bool interactable, bool selected, string ran)
    {
        var tab = RectTransform.Create("tab").gameObject.AddComponent<UITab>();
        var log = new List<string>();
        tab.actionClick = () => log.Add("click");
        tab.actionPublic = () => log.Add("public");
        tab.actionSelectedClick = () => log.Add("selected");
        tab.actionDisableClick = () => log.Add("disabled");
        tab.interactable = interactable;
        tab.isSelected = selected;
        tab.OnPointerClick(new PointerEventData(null) { button = PointerEventData.InputButton.Left });
        Assert.Equal(ran, string.Join(" ", log));
    }

    sealed class Mouse : IInputDevice
    {
        public bool down;
        public Vector2 at;
        public bool IsKeyDown(Key key) => false;
        public bool IsMouseButtonDown(int button) => button == 0 && down;
        public Vector2 MousePosition => at;
        public Vector2 ScrollDelta => Vector2.Zero;
        public string TypedText => "";
    }

    [Fact]
    public void AButtonOnAPage_PressesReleasesAndClicks_ThroughTheUICamera()
    {
        var page = Open("a");
        var rect = RectTransform.Create("button", page.transform);
        rect.sizeDelta = new Vector2(200, 100);
        rect.gameObject.AddComponent<Image>();
        var button = rect.gameObject.AddComponent<UIButton>();
        var log = new List<string>();
        button.actionPress = () => log.Add("press");
        button.actionRelease = () => log.Add("release");
        button.actionClick = () => log.Add("click");
        var mouse = new Mouse { at = new Vector2(667 + 90, 375 - 40) };
        Input.UseInputDevice(mouse);
        Engine.Step();
        mouse.down = true;
        Engine.Step();
        mouse.down = false;
        Engine.Step();
        Assert.Equal("press release click", string.Join(" ", log));

        mouse.at = new Vector2(667 + 120, 375);
        mouse.down = true;
        Engine.Step();
        mouse.down = false;
        Engine.Step();
        Assert.Equal("press release click", string.Join(" ", log));
    }
}
