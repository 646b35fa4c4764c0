using System.Numerics;
using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.UI;

/// <summary>The boot screen built from the repository's template: its elements, its redraw from the model and its picture panel.</summary>
public sealed class BootScreenTests : BootUiFixture
{
    InitSceneUIManager Screens => GameManagerObject.GetComponent<InitSceneUIManager>() ?? GameManagerObject.AddComponent<InitSceneUIManager>();

    void WritePictures(int count, int seconds = 3)
    {
        var images = string.Join(",", Enumerable.Range(0, count).Select(i => $$"""{ "image": "p{{i % 2 + 1}}", "desc": "图{{i}}" }"""));
        File.WriteAllText(Path.Combine(global::Engine.App.streamingAssetsPath, "builtin", "Data", "displayedPicture.json"),
            $$"""{ "images": [{{images}}], "time": {{seconds}}, "moveDuration": 0.2, "dragDis": 30 }""");
    }

    [Fact]
    public void OpenUI_PlacesTheScreenUnderTheUIRoot_FindsEveryElement_AndRemovesTheLogo()
    {
        new GameObject(UIManager.LogoName);
        var view = Screens.OpenUI();

        Assert.Same(UI.uiRootCanvas!.transform, view.transform.parent);
        Assert.Same(view.gameObject, Screens.initUI);
        Assert.Empty(MissingElements());
        Assert.Equal("版本：" + global::Engine.App.version, view.versionLable!.text);
        Assert.Equal(Vector3.Zero, view.progressBar!.transform.localScale);
        Assert.False(view.videoTab!.gameObject.activeSelf);
        Assert.Equal(972, view.progressWith);
        Engine.Step();
        Assert.Null(GameObject.Find(UIManager.LogoName));
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(1.5f, "100%")]
    public void PercentText_FloorsAndCapsAt100(float progress, string expected) =>
        Assert.Equal(expected, InitUIView.PercentText(progress));

    [Fact]
    public void EachFrame_TheScreenFollowsTheModel()
    {
        var view = Screens.OpenUI();
        var model = new UpdaterUIModel { importentMessage = "扬帆起航...", message = "正在读取配置", progress = 0.5f };
        view.updaterModel = model;
        view.ShowProgress();
        Engine.Step();

        Assert.Equal(("扬帆起航...", "正在读取配置"), (view.importentMessageLabel!.text, view.messageLabel!.text));
        Assert.Equal(0.5f, view.progressBar!.value);
        Assert.Equal(0.5f, view.fillImage!.fillAmount);
        Assert.Equal(new Vector2(486, 0), view.effPos!.anchoredPosition);
        Assert.Equal("", view.precent!.text);
        Assert.Equal(("", ""), (view.downloadSpeed!.text, view.downloadTime!.text));
        Assert.True(Logged("boot screen: 扬帆起航... 50% 正在读取配置"));

        model.showProcess = true;
        model.updateFlag = true;
        model.downloadSpeedStr = "512KB/s";
        model.downloadTimeStr = "00:12";
        Engine.Step();

        Assert.Equal("50%", view.precent.text);
        Assert.Equal(("512KB/s", "00:12"), (view.downloadSpeed.text, view.downloadTime.text));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void ShowProgress_ShowsTheHeadlineAlways_AndTheBarUnlessItIsHidden(bool hideBar, float barScale)
    {
        PUtil.isHideProgerssBar = hideBar;
        var view = Screens.OpenUI();
        view.ShowProgress();

        Assert.Equal(Vector3.One, view.importentMessageLabel!.transform.localScale);
        Assert.Equal(new Vector3(barScale), view.progressBar!.transform.localScale);
        Assert.Equal(new Vector3(barScale), view.precent!.transform.localScale);
    }

    [Fact]
    public void ThePictureButtons_StepThroughThePictures_AndStopAtTheEnds()
    {
        WritePictures(3);
        var view = Screens.OpenUI();
        Assert.Equal(3, view.imageContent!.childCount);
        Assert.Equal("图0", view.tipDescTxt!.text);

        view.LeftBtnClick();
        Assert.Equal(0, view.imageSub);
        view.RightBtnClick();
        view.RightBtnClick();
        view.RightBtnClick();
        Assert.Equal(2, view.imageSub);
        Assert.Equal("图2", view.tipDescTxt.text);
        Engine.Step(30);
        Assert.Equal(view.imageSubPos[2], view.imageContent.localPosition.X, 3);
        Assert.Equal(-(833 * 2 + 833 / 2f), view.imageSubPos[2]);
    }

    [Fact]
    public void TheAutomaticChange_VisitsEveryPictureAndTurnsBackAtTheEnds()
    {
        WritePictures(3, seconds: 1);
        var view = Screens.OpenUI();
        var visited = new List<int>();
        for (int change = 0; change < 5; change++)
        {
            Engine.Step(61);
            visited.Add(view.imageSub);
        }
        Assert.Equal([1, 2, 1, 0, 1], visited);
    }

    [Theory]
    [InlineData(40f, 0)]
    [InlineData(-40f, 2)]
    [InlineData(20f, 1)]
    public void ADragFarEnough_TurnsThePicture_ThenTheDragStartsOver(float drag, int expected)
    {
        WritePictures(3);
        var view = Screens.OpenUI();
        view.RightBtnClick();

        var pointer = new Engine.UI.PointerEventData(null) { delta = new Vector2(drag / 2, 5) };
        view.touchPan!.OnPointerDown(pointer);
        view.touchPan.OnDrag(pointer);
        view.touchPan.OnDrag(pointer);
        view.touchPan.OnPointerUp(pointer);

        Assert.Equal(expected, view.imageSub);
        Assert.Equal(0, view.dragDis);
    }

    [Fact]
    public void OpeningTheScreenAgain_ReusesItWithoutDoublingPicturesOrHandlers()
    {
        WritePictures(2);
        var first = Screens.OpenUI();
        var second = Screens.OpenUI();

        Assert.Same(first, second);
        Assert.Equal(2, second.imageContent!.childCount);
        second.rButton!.Click();
        Assert.Equal(1, second.imageSub);
    }

    [Fact]
    public void ATemplateWithoutItsElements_IsLoggedByPath_AndTheScreenStillRuns()
    {
        File.WriteAllText(Path.Combine(global::Engine.App.streamingAssetsPath, "builtin", "InitScene", "Prefabs", "InitUI.prefab"),
            """{ "root": { "id": 1, "name": "InitUI", "transform": { "id": 2, "type": "RectTransform" }, "children": [ { "id": 3, "name": "Message", "transform": { "id": 4, "type": "RectTransform" }, "components": [ { "id": 5, "type": "Text" } ] } ] } }""");

        var view = Screens.OpenUI();
        view.updaterModel = new UpdaterUIModel { message = "读取中", progress = 0.3f };
        view.ShowProgress();
        Engine.Step(5);

        Assert.Equal("读取中", view.messageLabel!.text);
        Assert.Contains(MissingElements(), t => t.Contains("\"ProgressBar/Fill Area/Fill\""));
        Assert.Contains(MissingElements(), t => t.Contains("\"PanelGroup/ImagePanel/ImageScroll/View/ImageContent\""));
    }

    [Fact]
    public void HideShowAndClose_ActOnTheScreenObject()
    {
        var view = Screens.OpenUI();
        Screens.HideUI();
        Assert.False(view.gameObject.activeSelf);
        Screens.ShowUI();
        Assert.True(view.gameObject.activeSelf);
        Screens.CloseUI();
        Engine.Step();
        Assert.False(view.gameObject.IsAlive());
        Assert.Null(Screens.initUI);
    }
}
