using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Core;
using TQ.Mgr;

namespace Game.Tests.UI;

public sealed class PageStackTests : PageFixture
{
    /// <summary>"b3" opens page b with open type 3 at once; "xb" closes page b.</summary>
    void Play(string steps)
    {
        foreach (var step in steps.Split(' '))
        {
            if (step[0] == 'x') UI.CloseUIPanel(Page(step[1..]), false);
            else UI.OpenUIPanel(step[..^1], step[^1] - '0', 1, "Normal");
        }
        Engine.Step();
    }

    [Theory]
    // a page hidden by a type-3 page comes back, scale one and "onShow", when that page closes; the pair goes with it
    [InlineData("a1 b3 xb", "a", "", "a.onCreate a.onShow a.onHide b.onCreate b.onShow a.onShow b.onDestroy")]
    // only one hidden page is remembered: a third type-3 page closes the first and hides the second
    [InlineData("a1 b3 c3", "b,c", "c>b", "a.onCreate a.onShow a.onHide b.onCreate b.onShow a.onDestroy b.onHide c.onCreate c.onShow")]
    [InlineData("a1 b3 c3 xc", "b", "", "a.onCreate a.onShow a.onHide b.onCreate b.onShow a.onDestroy b.onHide c.onCreate c.onShow b.onShow c.onDestroy")]
    // a type-2 page closes the page below and the page that one had hidden
    [InlineData("a1 b3 c2", "c", "", "a.onCreate a.onShow a.onHide b.onCreate b.onShow a.onDestroy b.onDestroy c.onCreate c.onShow")]
    // opening an open page again moves it to the top with "onShow" only, closing the page it had hidden
    [InlineData("a1 b3 c1 b1", "c,b", "", "a.onCreate a.onShow a.onHide b.onCreate b.onShow c.onCreate c.onShow a.onDestroy b.onShow")]
    // the page already on top is not opened again
    [InlineData("a1 a1", "a", "", "a.onCreate a.onShow")]
    public void OpenTypes_CloseOrHideThePageBelow(string steps, string list, string pairs, string hooks)
    {
        Play(steps);
        Assert.Equal(list, NormalList());
        Assert.Equal(pairs, Pairs());
        Assert.Equal(hooks, Hooks());
        Assert.Equal(UI.normalPanel2HidePanel.Count, UI.hidePanel2normalPanel.Count);
        foreach (var view in UI.normalPanelList)
        {
            Assert.Same(view, UI.name2NormalPanel[view.gameObject.name]);
            Assert.Equal(!UI.hidePanel2normalPanel.ContainsKey(view), Shown(view));
            Assert.Same(UI.GetParentPrefab("Normal"), view.transform.parent);
        }
        var destroyed = UI.GetParentPrefab("Normal")!.gameObject.GetComponentsInChildren<UIView>(true).Length - UI.normalPanelList.Count;
        Assert.Equal(0, destroyed);
    }

    [Theory]
    [InlineData(4, "a", "normalList contain this panel a")]
    [InlineData(1, "overlay", "fixedList contain this panel overlay")]
    public void A_NameOpenInTheOtherList_IsLoggedAndNotOpened(int openType, string name, string error)
    {
        Open("a");
        UI.OpenUIPanel("overlay", 4, 1, "Top");
        Hooks();
        UI.OpenUIPanel(name, openType, 1, "Normal");
        Assert.True(Logged(LogType.Error, error));
        Assert.Equal("", Hooks());
        Assert.Equal("a", NormalList());
        Assert.Single(UI.fixedPanelList);
    }

    [Theory]
    [InlineData(1, new[] { 1, 1, 1, 1 })]
    [InlineData(2, new[] { 2, 1, 2, 0 })]
    public void QueuedOpens_StartAtMostTheCountPerFrame_CountingAfreshEachFrame(int count, int[] startsPerFrame)
    {
        UI.oneFrameOpenUICount = count;
        foreach (var name in new[] { "a", "b", "c" }) UI.OpenUIPanel(name, 1, 2, "Normal");
        var starts = new List<int>();
        for (int frame = 0; frame < startsPerFrame.Length; frame++)
        {
            if (frame == 2) foreach (var name in new[] { "d", "e" }) UI.OpenUIPanel(name, 1, 2, "Normal");
            int before = UI.task_ui_queue.Count;
            Engine.Step();
            starts.Add(before - UI.task_ui_queue.Count);
        }
        Assert.Equal(startsPerFrame, starts.ToArray());
        Engine.Step(3);
        Assert.Equal("a,b,c,d,e", NormalList());
        Assert.Contains("a.onCreate a.onShow", Hooks());
    }

    [Fact]
    public void QueuedOpen_LoadsTheTemplateOnce_AndCachesIt()
    {
        UI.OpenUIPanel("a", 1, 2, "Normal");
        Engine.Step(3);
        var template = UI.soucreObjDict[UI.GetUIPanelAssetBundleName("a")];
        Assert.Equal("a", NormalList());
        UI.OpenUIPanel("b", 1, 2, "Normal");
        Engine.Step(3);
        Hooks();
        UI.OpenUIPanel("a", 1, 2, "Normal");
        Assert.Equal("b,a", NormalList());
        Assert.Equal("a.onShow", Hooks());
        Assert.Same(template, UI.soucreObjDict[UI.GetUIPanelAssetBundleName("a")]);
        UI.CloseUIPanel(Page("a"), false);
        Engine.Step();
        Assert.False(UI.soucreObjDict.ContainsKey(UI.GetUIPanelAssetBundleName("a")), "a destroyed page's template leaves the cache");
        Assert.NotNull(template);
    }

    [Fact]
    public void SixHundredAndOneDepthAdjustments_RenumberTheNormalPagesInListOrder()
    {
        foreach (var name in new[] { "a", "b", "c" }) Open(name);
        for (int i = 0; i < 601; i++) UI.AdjustUIPanelDepth(new[] { "a", "b", "c" }[i % 3]);
        var orders = UI.normalPanelList.Select(v => v.gameObject.GetComponent<Canvas>()!.sortingOrder).ToArray();
        Assert.Equal([12000, 12005, 12010], orders);
        Assert.Equal(12015, UI.panelDepth);
        Assert.All(UI.normalPanelList, v => Assert.True(v.gameObject.GetComponent<Canvas>()!.overrideSorting));
    }

    [Fact]
    public void SetFixedPanelDepth_SortsOnlyARegisteredFixedPage()
    {
        UI.OpenUIPanel("overlay", 4, 1, "Top");
        Open("a");
        UI.SetFixedPanelDepth("overlay", 777);
        UI.SetFixedPanelDepth("a", 778);
        Assert.Equal(777, Page("overlay")!.gameObject.GetComponent<Canvas>()!.sortingOrder);
        Assert.NotEqual(778, Page("a")!.gameObject.GetComponent<Canvas>()!.sortingOrder);
    }

    [Theory]
    [InlineData("", "c,d,e,f", "a.onDestroy b.onDestroy")]
    // a page whose script never takes it off the list ends the walk instead of hanging it
    [InlineData("a", "a,b,c,d,e,f", "a.onDestroy")]
    public void KeepNormalListNumLimit_ClosesTheOldestDownToFour(string stubborn, string list, string hooks)
    {
        if (stubborn.Length > 0) LuaDo($"keepInList['{stubborn}'] = true");
        foreach (var name in new[] { "a", "b", "c", "d", "e", "f" }) Open(name);
        Hooks();
        UI.KeepNormalListNumLimit();
        Assert.Equal(hooks, Hooks());
        Assert.Equal(list, NormalList());
        Assert.Equal(stubborn.Length > 0, Logged(LogType.Warning, "stayed in the list when closed"));
    }

    [Fact]
    public void CloseAllUIPanel_LeavesTheLoadingPage_AndDestroysTheKeptPages()
    {
        UI.needNoCloseList.Add("kept");
        var kept = Open("kept");
        Open("loading_panel");
        Open("a");
        EngineObject.DestroyNow(Open("b").gameObject);
        UI.OpenUIPanel("overlay", 4, 1, "Top");
        UI.CloseAllUIPanel();
        Engine.Step();
        Assert.Equal("loading_panel", NormalList());
        Assert.Empty(UI.fixedPanelList);
        Assert.Empty(UI.openedPanelDic);
        Assert.False(kept.IsAlive(), "the kept page is destroyed");
    }

    [Fact]
    public void AKeptPage_ParksOffScreen_AndComesBackWithoutALoad()
    {
        LuaDo("AppFacade.uiManager:InitNoClosedList({ 'kept' })");
        var kept = Open("kept");
        kept.transform.localPosition = new Vector3(3, 4, 0);
        UI.CloseUIPanel(kept, false);
        Engine.Step();
        Assert.True(kept.IsAlive());
        Assert.Equal(new Vector3(-10000, 0, 0), kept.transform.localPosition);
        Assert.Equal("", NormalList());
        Hooks();

        Assert.Same(kept, Open("kept"));
        Assert.Equal(Vector3.Zero, kept.transform.localPosition);
        Assert.Equal("kept.onCreate kept.onShow", Hooks());
        Assert.Equal("kept", NormalList());
    }

    sealed class KeyDevice : IInputDevice
    {
        public Key down;
        public bool IsKeyDown(Key key) => key == down;
        public bool IsMouseButtonDown(int button) => false;
        public Vector2 MousePosition => Vector2.Zero;
        public Vector2 ScrollDelta => Vector2.Zero;
        public string TypedText => "";
    }

    void PressEscape(KeyDevice keys)
    {
        keys.down = Key.Escape;
        Engine.Step();
        keys.down = Key.None;
        Engine.Step();
    }

    [Fact]
    public void Escape_GoesToTheLastFixedPage_ElseTheLastNormalPage_AndAFalseAnswerDoesNothingMore()
    {
        var keys = new KeyDevice();
        Input.UseInputDevice(keys);
        Open("a");
        Open("b");
        UI.OpenUIPanel("overlay", 4, 1, "Top");
        Hooks();
        PressEscape(keys);
        Assert.Equal("overlay.onEscape", Hooks());

        UI.CloseUIPanel(Page("overlay"), false);
        Hooks();
        PressEscape(keys);
        Assert.Equal("b.onEscape", Hooks());
        Assert.Equal("a,b", NormalList());

        LuaDo("escapeAnswers['b'] = true");
        PressEscape(keys);
        Assert.Equal("b.onEscape", Hooks());
    }

    [Fact]
    public void APageOnAnUnknownLayer_IsReleasedAndLogged()
    {
        UI.OpenUIPanel("a", 1, 1, "Nowhere");
        Engine.Step();
        Assert.Equal("", NormalList());
        Assert.Equal("", Hooks());
        Assert.True(Logged(LogType.Error, "unknown layer \"Nowhere\""));
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void ClosingAPageInNoList_OnlyWarns()
    {
        var a = Open("a");
        UI.CloseUIPanel(a, false);
        Engine.Step();
        Hooks();
        UI.CloseUIPanel(a, false);
        Assert.True(Logged(LogType.Warning, " never opened!"));
        Assert.Equal("", Hooks());
    }

    [Fact]
    public void CloseTopAndShowLast_WorkOnTheTopOfTheNormalList()
    {
        var a = Open("a");
        Open("b");
        UI.CloseTopPanel();
        Engine.Step();
        Assert.Equal("a", NormalList());
        a.transform.localScale = Vector3.Zero;
        Hooks();
        UI.ShowLastUIPanel();
        UI.ShowLastUIPanel();
        Assert.Equal("a.onShow", Hooks());
        Assert.True(UI.GetUIVisible(a));
    }
}
