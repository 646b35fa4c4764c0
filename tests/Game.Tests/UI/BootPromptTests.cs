using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.UI;

/// <summary>The prompts that other parts put up on the boot message box: the download-size prompt and the new-package prompt.</summary>
public sealed class BootPromptTests : BootUiFixture
{
    [Fact]
    public void SizePrompt_ShowsItsTexts_AndAnswersYesOnlyOnceItsButtonIsPressed()
    {
        bool? answer = null;
        Manager.StartRoutine(new ResourceUpdateHost().AskBeforeDownload("更新提示", "需要下载 12.5MB", "确定", a => answer = a));
        Engine.Step(5);
        var box = Assert.Single(Boxes());
        Assert.Equal(("更新提示", "需要下载 12.5MB", "确定"), (box.titleLabel!.text, box.contentLabel!.text, Label(box.btnR)));
        Assert.Null(answer);

        box.btnR!.Click();
        Engine.Step(2);

        Assert.True(answer);
        Assert.Empty(Boxes());
    }

    [Fact]
    public void SizePrompt_WithoutABoxToShow_AnswersNo()
    {
        File.Delete(Path.Combine(global::Engine.App.streamingAssetsPath, "builtin", "InitScene", "Prefabs", "MessageBox.prefab"));
        bool? answer = null;
        Manager.StartRoutine(new ResourceUpdateHost().AskBeforeDownload("更新提示", "需要下载", "确定", a => answer = a));
        Engine.Step(2);
        Assert.False(answer);
    }

    [Fact]
    public void NewPackagePrompt_OffWifi_AsksAgainWithTheSize_AndCancelGoesBack()
    {
        global::Engine.Device.DeviceActivity.current!.Handle("getNetWorkType", _ => 2);
        int downloads = 0;
        var prompt = new NewApkPrompt(() => { downloads++; return new ApkDownload("http://127.0.0.1:1/none", "2.0.0"); });
        Assert.True(new ApkPromptBox(prompt).Show());
        var box = Assert.Single(Boxes());
        Assert.Equal((NewApkPrompt.Notice, NewApkPrompt.DownloadNow), (box.contentLabel!.text, Label(box.btnR)));
        Assert.False(box.btnL!.gameObject.activeSelf);

        box.btnR!.Click();
        Assert.StartsWith("检测到当前网络不是wifi", box.contentLabel.text);
        Assert.Equal((NewApkPrompt.Cancel, NewApkPrompt.Download), (Label(box.btnL), Label(box.btnR)));

        box.btnL.Click();
        Assert.Equal(NewApkPrompt.Notice, box.contentLabel.text);
        Assert.False(box.btnL.gameObject.activeSelf);
        Assert.Equal(0, downloads);
    }

    [Fact]
    public void NewPackagePrompt_OnWifi_StartsTheDownloadAndHidesTheButtons()
    {
        global::Engine.Device.DeviceActivity.current!.Handle("getNetWorkType", _ => 1);
        int downloads = 0;
        var prompt = new NewApkPrompt(() => { downloads++; return new ApkDownload("http://127.0.0.1:1/none", "2.0.0"); });
        new ApkPromptBox(prompt).Show();
        var box = Assert.Single(Boxes());

        box.btnR!.Click();

        Assert.Equal(1, downloads);
        Assert.False(box.btnR.gameObject.activeSelf);
        Assert.False(box.btnL!.gameObject.activeSelf);
    }
}
