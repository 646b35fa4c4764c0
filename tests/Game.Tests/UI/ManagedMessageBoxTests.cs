using Engine;
using Engine.UI;
using TQ;
using TQ.Const;
using TQ.Core;
using TQ.Mgr;
using TQ.Panel;
using static TQ.Mgr.UIManager;

namespace Game.Tests.UI;

/// <summary>
/// The managed message box: opened by the UI manager through its queue on the "Common" layer from the sample
/// game's template, filled by direct delivery, its count-down, its buttons and its closing; and the free box's close.
/// </summary>
public sealed class ManagedMessageBoxTests : PageFixture
{
    public ManagedMessageBoxTests() => GameConst.LANGUAGES = new() { ["BTN_OK"] = "确定", ["BTN_CANCEL"] = "取消" };

    public override void Dispose()
    {
        GameConst.LANGUAGES = new();
        base.Dispose();
    }

    MessageBox[] OpenBoxes() => UI.fixedPanelList.OfType<MessageBox>().Where(b => b.IsAlive()).ToArray();

    MessageBox Show(MessageBoxInfo info)
    {
        UI.ShowMessageBox(info);
        Assert.Empty(OpenBoxes());
        return Opened();
    }

    /// <summary>The one box open after the queue's load (a few frames).</summary>
    MessageBox Opened()
    {
        for (int frame = 0; frame < 10 && OpenBoxes().Length == 0; frame++) Engine.Step();
        return Assert.Single(OpenBoxes());
    }

    /// <summary>The errors but the test package's missing font.</summary>
    IEnumerable<string> Errors() => Log.Texts(LogType.Error).Where(t => !t.Contains("Fonts/", StringComparison.Ordinal) && !t.Contains("font", StringComparison.Ordinal));

    static bool Shown(UIButton? button) => button!.gameObject.activeSelf;

    [Fact]
    public void ShowMessageBox_OpensOnALaterFrame_OnTheCommonLayer_AsTheRegisteredFixedPage()
    {
        var box = Show(MessageBoxInfo.GetMessageInfo("标题", "正文", "好", null, null));
        Assert.Same(UI.GetParentPrefab("Common"), box.transform.parent);
        Assert.Same(box, UI.name2FixedPanel["MessageBox"]);
        Assert.Null(box.gameObject.GetComponent<LuaUIView>());
        Assert.Equal(("标题", "正文", "好"), (box.titleLabel!.text, box.contentLabel!.text, box.btnRLabel!.text));
        Assert.Empty(Errors());
    }

    [Fact]
    public void TitleContentAndEscapeOnly_ShowNoButton_AndTheBackgroundAndBackKeyRunTheEscapeAction()
    {
        int escapes = 0;
        var box = Show(MessageBoxInfo.GetMessageInfo("标题", "正文", _ => escapes++));
        Assert.False(Shown(box.btnL) || Shown(box.btnR));
        box.escTrigger!.OnPointerClick(new PointerEventData(null) { clickCount = 1 });
        box.OnEscape();
        Assert.Equal(1 + 1, escapes);
    }

    [Fact]
    public void OneButtonWithoutText_ShowsTheLanguageOk_AndClosesTheBox()
    {
        var box = Show(MessageBoxInfo.GetMessageInfo("标题", "正文", null, null, null));
        Assert.False(Shown(box.btnL));
        Assert.Equal("确定", box.btnRLabel!.text);
        box.btnR!.Click();
        Engine.Step();
        Assert.Empty(OpenBoxes());
        Assert.False(UI.name2FixedPanel.ContainsKey("MessageBox"));
        Assert.False(box.IsAlive());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ACountDownOfThree_ShowsEachSecond_ThenRunsTheButtonsActionOrCloses(bool left, bool withAction)
    {
        int runs = 0;
        UIAction? action = withAction ? _ => runs++ : null;
        var info = left
            ? MessageBoxInfo.GetMessageInfo("标题", "正文", "OK", action, "No", null, null)
            : MessageBoxInfo.GetMessageInfo("标题", "正文", "No", null, "OK", action, null);
        info.autoDelayTimes = 3;
        info.autoDelayLeft = left;
        var box = Show(info);
        var label = left ? box.btnLLabel! : box.btnRLabel!;
        var seen = new List<string> { label.text };
        for (int second = 0; second < 3; second++)
        {
            Engine.Step(30);
            Assert.Equal(seen[^1], label.text);
            Engine.Step(31);
            seen.Add(label.text);
        }
        Engine.Step();

        Assert.Equal("OK(3) OK(2) OK(1) OK(0)", string.Join(" ", seen));
        Assert.Equal("No", (left ? box.btnRLabel! : box.btnLLabel!).text);
        Assert.Equal(withAction ? 1 : 0, runs);
        Assert.Equal(withAction, OpenBoxes().Length == 1);
    }

    [Fact]
    public void AnInactiveBox_StartsNoCountDown()
    {
        var box = BootMessageBox.Create()!;
        box.gameObject.SetActive(false);
        var info = MessageBoxInfo.GetMessageInfo("标题", "正文", "OK", null, null);
        info.autoDelayTimes = 3;
        box.SetMessageBoxInfo(info);
        Engine.Step(300);
        Assert.Equal(("OK", 3), (box.btnRLabel!.text, info.autoDelayTimes));
        Assert.True(box.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitMessageBox_TwoButtons_SetsThePressedFlag_ResumesAndClosesTheManagedBox(bool left)
    {
        var request = UI.WaitMessageBox("标题", "正文", "取消", "确定");
        var box = Opened();
        Assert.False(request.isDone);
        (left ? box.btnL : box.btnR)!.Click();
        Engine.Step();
        Assert.True(request.isDone);
        Assert.Equal((left, !left), (request.isLeftButtonClicked, request.isRightButtonClicked));
        Assert.Empty(OpenBoxes());
    }

    [Fact]
    public void RefreshOnTheBus_DoesNotReachTheBox_DirectDeliveryDoes()
    {
        var box = Show(MessageBoxInfo.GetMessageInfo("旧", "正文", null));
        AppFacade.instance!.SendMessageCommand(MessageBox.RefreshMessage, MessageBoxInfo.GetMessageInfo("新", "正文", null));
        Engine.Step();
        Assert.Equal("旧", box.titleLabel!.text);
        box.OnMessage(new Message(MessageBox.RefreshMessage, MessageBoxInfo.GetMessageInfo("新", "正文", null)));
        Assert.Equal("新", box.titleLabel!.text);
    }

    [Fact]
    public void ASecondBox_TakesOverTheRegistration_AndClosingTheFirstLeavesItRegistered()
    {
        var first = Show(MessageBoxInfo.GetMessageInfo("一", "正文", null, null, null));
        UI.ShowMessageBox(MessageBoxInfo.GetMessageInfo("二", "正文", null, null, null));
        Engine.Step(5);
        Assert.Equal(2, OpenBoxes().Length);
        var second = OpenBoxes().Single(b => b != first);
        Assert.Same(second, UI.name2FixedPanel["MessageBox"]);

        first.btnR!.Click();
        Engine.Step();
        Assert.Same(second, UI.name2FixedPanel["MessageBox"]);
        second.btnR!.Click();
        Engine.Step();
        Assert.Empty(OpenBoxes());
        Assert.False(UI.name2FixedPanel.ContainsKey("MessageBox"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void AFreeBoxWithoutAButtonAction_DestroysItself()
    {
        var box = BootMessageBox.Show(MessageBoxInfo.GetMessageInfo("标题", "正文", null, null, null))!;
        box.btnR!.Click();
        Engine.Step();
        Assert.False(box.IsAlive());
        Assert.False(Logged(LogType.Warning, "never opened"));
    }

    [Fact]
    public void TheLoginPagesBoxButton_OpensTheSampleBox_CountingDownFromFive_WithTheBarAtHalf()
    {
        var sample = File.ReadAllText(Path.Combine(BootUiFixture.RepositoryRoot(), "content", "lua", "ui.lua"));
        Lua.DoString("sampleUi = (function() " + sample + " end)()");
        LuaDo("sampleUi.openLogin()");
        Engine.Step(5);
        var login = Page("login_panel");
        Assert.NotNull(login);
        login!.transform.Find("Panel/BoxButton")!.gameObject.GetComponent<UIButton>()!.Click();

        var box = Opened();
        Assert.Equal(("取消", "确定(5)"), (box.btnLLabel!.text, box.btnRLabel!.text));
        Assert.Equal((0.5f, "50%"), (box.progressBar!.value, box.precent!.text));
        Assert.True(box.progressBar.gameObject.activeInHierarchy);
        Assert.True(Logged(LogType.Info, "ui box shown: MessageBox"));
        Engine.Step(60 * 5 + 10);
        Assert.Empty(OpenBoxes());
        Assert.Empty(Errors());
    }
}
