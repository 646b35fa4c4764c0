using Engine;
using TQ.Mgr;
using TQ.Panel;
using TQ.SceneEntry;
using TQ.Utility;

namespace Game.Tests.UI;

/// <summary>The boot's message boxes built from the repository's template: their buttons, their requests and the repeated-question rule.</summary>
public sealed class MessageBoxTests : BootUiFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitMessageBox_TwoButtons_SetsThePressedFlag_ResumesAndClosesTheBox(bool left)
    {
        var request = UI.WaitMessageBox("标题", "正文", "取消", "确定");
        Manager.StartRequest(request);
        var box = Assert.Single(Boxes());
        Assert.Equal(("标题", "正文"), (box.titleLabel!.text, box.contentLabel!.text));
        Assert.Equal(("取消", "确定"), (Label(box.btnL), Label(box.btnR)));
        Engine.Step(3);
        Assert.False(request.isDone, "nothing is answered before a button is pressed");

        (left ? box.btnL : box.btnR)!.Click();
        Engine.Step();

        Assert.True(request.isDone);
        Assert.Equal((left, !left), (request.isLeftButtonClicked, request.isRightButtonClicked));
        Assert.Empty(Boxes());
        Assert.Empty(MissingElements());
    }

    [Fact]
    public void WaitMessageBox_OneButton_ShowsOnlyTheRightButtonWhichSetsItsFlag()
    {
        var request = GameManagerObject.AddComponent<InitSceneUIManager>().WaitMessageBox("更新提示", "发现新的资源", "确定");
        Manager.StartRequest(request);
        var box = Assert.Single(Boxes());
        Assert.False(box.btnL!.gameObject.activeSelf);
        Assert.Equal("确定", Label(box.btnR));

        box.btnR!.Click();
        Engine.Step();

        Assert.True(request is { isDone: true, isRightButtonClicked: true, isLeftButtonClicked: false });
        Assert.Empty(Boxes());
    }

    [Fact]
    public void ARecordWithoutButtonTexts_ShowsTheLanguageTexts_AndTheBackgroundRunsTheEscapeAction()
    {
        int escapes = 0;
        var box = BootMessageBox.Show(MessageBoxInfo.GetMessageInfo("提示", "内容", null, null, null, null, _ => escapes++))!;
        Assert.Equal(("取消", "确定"), (Label(box.btnL), Label(box.btnR)));

        box.escTrigger!.Click();
        Assert.Equal(1, escapes);

        box.btnR!.Click();
        Engine.Step();
        Assert.Empty(Boxes());
    }

    [Fact]
    public void QuitBox_ItsOneButtonQuitsTheApplication()
    {
        InitSceneEntry.ShowQuitMessageBox("提示", "设备不满足要求");
        var box = Assert.Single(Boxes());
        Assert.Equal(InitSceneEntry.ConfirmLabel, Label(box.btnR));
        Assert.False(Engine.Loop.QuitRequested);

        box.btnR!.Click();

        Assert.True(Engine.Loop.QuitRequested);
    }

    [Fact]
    public void RestartBox_ClearsThePendingPatchFlagAndRestarts()
    {
        int restarts = 0;
        global::Engine.Device.DeviceActivity.current!.Handle("RestartApp", _ => { restarts++; return null; });
        PUtil.isDllUpdate = true;
        InitSceneEntry.ShowUpDllMessageBox("提示", "检测到重要更新,需要重启后再进行游戏");

        Assert.Single(Boxes()).btnR!.Click();

        Assert.False(PUtil.isDllUpdate);
        Assert.Equal(1, restarts);
    }

    [Theory]
    [InlineData(true, "L")]
    [InlineData(false, "R")]
    public void ShowMessageBox_EachButtonClosesTheBoxAndCallsItsCallback(bool left, string expected)
    {
        var calls = new List<string>();
        InitSceneEntry.ShowMessageBox("提示", "确定要离开吗？", "取消", () => calls.Add("L"), "确定", () => calls.Add("R"));
        var box = Assert.Single(Boxes());

        (left ? box.btnL : box.btnR)!.Click();
        Engine.Step();

        Assert.Equal([expected], calls);
        Assert.Empty(Boxes());
        Assert.False(InitSceneEntry.msgObject.IsAlive());
    }

    [Fact]
    public void ShowMessageBox_WhileOneIsOpen_ReusesTheBoxWithTheNewTextsAndButtons()
    {
        var calls = new List<string>();
        InitSceneEntry.ShowMessageBox("第一", "一", "否", () => calls.Add("L1"), "是", () => calls.Add("R1"));
        var first = InitSceneEntry.msgObject;
        InitSceneEntry.ShowMessageBox("第二", "二", "不要", () => calls.Add("L2"), "好的", () => calls.Add("R2"));

        var box = Assert.Single(Boxes());
        Assert.Same(first, box.gameObject);
        Assert.Equal(("第二", "二", "不要", "好的"), (box.titleLabel!.text, box.contentLabel!.text, Label(box.btnL), Label(box.btnR)));
        box.btnR!.Click();
        Assert.Equal(["R2"], calls);
    }

    [Fact]
    public void ShowMessageBox_WithoutACallbackForThePressedButton_OnlyClosesTheBox()
    {
        InitSceneEntry.ShowMessageBox("提示", "内容", "取消", null, "确定", null);
        Assert.Single(Boxes()).btnR!.Click();
        Engine.Step();
        Assert.Empty(Boxes());
    }

    // The same question within two seconds of its confirmation is answered again without a box; anything else is shown.
    [Theory]
    [InlineData(true, 1.5f, false)]
    [InlineData(true, 2.5f, true)]
    [InlineData(false, 1.5f, true)]
    public void ShowMessageBox_AfterARightPress_AnswersOnlyTheSameQuestionWithinTwoSeconds(bool sameQuestion, float secondsLater, bool shown)
    {
        int rights = 0;
        InitSceneEntry.ShowMessageBox("提示", "购买道具？", "取消", null, "确定", () => rights++);
        Assert.Single(Boxes()).btnR!.Click();
        Engine.Step((int)(secondsLater * 60));

        InitSceneEntry.ShowMessageBox("提示", sameQuestion ? "购买道具？" : "删除角色？", "取消", null, "确定", () => rights++);
        Engine.Step();

        Assert.Equal(shown ? 1 : 2, rights);
        Assert.Equal(shown ? 1 : 0, Boxes().Length);
    }

    [Fact]
    public void ACallbackThatShowsTheNextBox_KeepsThatBoxUp()
    {
        InitSceneEntry.ShowMessageBox("第一步", "继续？", "取消", null, "继续",
            () => InitSceneEntry.ShowMessageBox("第二步", "真的继续？", "取消", null, "继续", null));

        Assert.Single(Boxes()).btnR!.Click();
        Engine.Step();

        Assert.Equal("第二步", Assert.Single(Boxes()).titleLabel!.text);
    }

    [Fact]
    public void ATemplateWithoutItsElements_IsLoggedByPathAndTheBoxStillAnswersNothing()
    {
        File.WriteAllText(Path.Combine(global::Engine.App.streamingAssetsPath, "builtin", "InitScene", "Prefabs", "MessageBox.prefab"),
            """{ "root": { "id": 1, "name": "MessageBox", "transform": { "id": 2, "type": "RectTransform" }, "children": [ { "id": 3, "name": "Panel", "transform": { "id": 4, "type": "RectTransform" } } ] } }""");

        var request = UI.WaitMessageBox("提示", "内容", "确定");
        Manager.StartRequest(request);
        Engine.Step(3);

        Assert.Contains(MissingElements(), t => t.Contains("\"Panel/ContentLabel\""));
        Assert.Contains(MissingElements(), t => t.Contains("\"Panel/Grid/RButton\""));
        Assert.False(request.isDone);
    }

    [Fact]
    public void WithoutTheBoxTemplate_TheRequestIsNotAnswered_AndTheFailureIsLogged()
    {
        File.Delete(Path.Combine(global::Engine.App.streamingAssetsPath, "builtin", "InitScene", "Prefabs", "MessageBox.prefab"));

        var request = UI.WaitMessageBox("提示", "内容", "取消", "确定");
        Manager.StartRequest(request);
        Engine.Step(3);

        Assert.False(request.isDone);
        Assert.True(Log.Has(LogType.Error, "cannot be shown"));
    }
}

