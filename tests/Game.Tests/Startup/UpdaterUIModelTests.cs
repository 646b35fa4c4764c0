using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Startup;

public sealed class UpdaterUIModelTests : IDisposable
{
    public void Dispose() => PUtil.iosIsInShenHe = false;

    [Fact]
    public void Headline_GivenNoText_ReadsAsEmptyAndKeepsItsStoreReviewOverride()
    {
        var model = new UpdaterUIModel();
        model.UpdateLoadingProgress(1, 2, null!);
        Assert.Equal("", model.importentMessage);
        PUtil.iosIsInShenHe = true;
        model.importentMessage = null!;
        Assert.Equal(UpdaterUIModel.StoreReviewHeadline, model.importentMessage);
        PUtil.iosIsInShenHe = false;
        Assert.Equal("", model.importentMessage);
    }

    [Theory]
    [InlineData(3, 5, 0.6f)]
    [InlineData(8, 16, 0.5f)]
    [InlineData(20, 16, 1f)]
    [InlineData(3, 0, 0.25f)]
    [InlineData(3, -1, 0.25f)]
    public void LoadingProgress_SetsTheBarAndHeadline(int cur, int total, float expected)
    {
        var model = new UpdaterUIModel { progress = 0.25f, showProcess = true };
        model.UpdateLoadingProgress(cur, total, "扬帆起航...");
        Assert.Equal(expected, model.progress, 5);
        Assert.Equal(("扬帆起航...", false, true), (model.importentMessage, model.showProcess, model.updateFlag));
    }

    [Fact]
    public void ShaderProgress_HasItsOwnHeadlineAndStopsAtOne()
    {
        var model = new UpdaterUIModel();
        model.UpdateSVCProgress(1.4f);
        Assert.Equal((1f, UpdaterUIModel.ShaderWarmUpHeadline), (model.progress, model.importentMessage));
    }

    [Fact]
    public void StoreReview_ShowsTheConnectingHeadline()
    {
        var model = new UpdaterUIModel();
        model.UpdateLoadingProgress(1, 2, "headline");
        PUtil.iosIsInShenHe = true;
        Assert.Equal("连接服务器中...", model.importentMessage);
        PUtil.iosIsInShenHe = false;
        Assert.Equal("headline", model.importentMessage);
    }
}

public sealed class UpdaterUIModelDownloadTests : IDisposable
{
    float _now;

    public void Dispose() => TQ.Const.GameConst.LANGUAGES.Clear();

    UpdaterUIModel Model(double total)
    {
        var model = new UpdaterUIModel { clock = () => _now };
        model.PushMessage(UpdaterMessage.StartDownload, total.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return model;
    }

    [Theory]
    [InlineData(0d, "0KB")]
    [InlineData(1023d, "0KB")]
    [InlineData(1048576d, "1024KB")]
    [InlineData(1048577d, "1MB")]
    [InlineData(5.5 * 1048576, "5MB")]
    public void SizeText_WholeKilobytesUpToOneMegabyte_ThenWholeMegabytes(double bytes, string expected)
        => Assert.Equal(expected, UpdaterUIModel.SizeText(bytes));

    [Theory]
    [InlineData(0d, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(512.7, "512KB")]
    [InlineData(1024d, "1MB")]
    [InlineData(3000d, "2MB")]
    public void SpeedText_WholeKilobytesPerSecond_MegabytesFrom1024(double kbPerSecond, string expected)
        => Assert.Equal(expected, UpdaterUIModel.SpeedText(kbPerSecond));

    [Fact]
    public void DownloadProgress_MeasuresTheSpeedEachInterval_AndFillsTheHeadline()
    {
        var model = Model(4 * 1048576);
        model.UpdateDownloadProgress(1048576, 1, 4);
        Assert.Equal((0.25f, 0d), (model.progress, model.downloadSpeed));

        _now = 0.5f;
        model.UpdateDownloadProgress(1.5 * 1048576, 1, 4);
        Assert.Equal(0d, model.downloadSpeed);

        _now = 2f;
        model.UpdateDownloadProgress(3 * 1048576, 3, 4);
        Assert.Equal(2048d, model.downloadSpeed);
        Assert.Equal(1024d, model.averageSpeed);
        Assert.Equal("资源更新中 已下载大小3MB/4MB 速度1MB/s 文件个数：3/4个", model.importentMessage);
        Assert.True(model.showProcess && model.updateFlag);
    }

    [Fact]
    public void DownloadProgress_IsCappedAtTheTotal_AndStopsTheSpeedThere()
    {
        var model = Model(1000);
        model.UpdateDownloadProgress(10, 0, 1);
        _now = 5;
        model.UpdateDownloadProgress(5000, 1, 1);
        Assert.Equal((1f, 0d, 0d), (model.progress, model.downloadSpeed, model.averageSpeed));
    }

    [Fact]
    public void EmptyDownload_ShowsAFullBar_NotAnUndefinedOne()
    {
        var model = Model(0);
        model.UpdateDownloadProgress(0, 0, 0);
        Assert.Equal(1f, model.progress);
        model.UpdateApplyProgress(0, 0);
        Assert.Equal(1f, model.progress);
        // The apply's bar counts files, not the bytes of the download before it.
        model.UpdateApplyProgress(3, 4);
        Assert.Equal(0.75f, model.progress);
    }

    [Fact]
    public void Messages_ChangeOnlyWhatTheyName()
    {
        TQ.Const.GameConst.LANGUAGES["MSG_VERTIFY_LOCAL_FILE"] = "校验本地文件{0}";
        TQ.Const.GameConst.LANGUAGES["MSG_START_PATCH"] = "开始更新";
        TQ.Const.GameConst.LANGUAGES["MSG_VERIFY_FAULT"] = "校验失败{0";
        var model = new UpdaterUIModel { message = "detail", progress = 0.5f };

        model.PushMessage(UpdaterMessage.LocalFileVerify, "a.lua");
        Assert.Equal("校验本地文件a.lua", model.importentMessage);
        model.PushMessage(UpdaterMessage.StartDownload, "not a number");
        Assert.Equal(0d, model.totalSize);
        model.PushMessage(UpdaterMessage.StartPatch, null);
        Assert.Equal("开始更新", model.importentMessage);
        model.PushMessage(UpdaterMessage.VerifyFault, "b.lua");
        Assert.Equal("校验失败{0", model.importentMessage);
        model.PushMessage(UpdaterMessage.NewLuaVersion, 3);
        Assert.Equal(("校验失败{0", "detail", 0.5f), (model.importentMessage, model.message, model.progress));
    }

    [Fact]
    public void StagesAndErrors_SetTheHeadline()
    {
        TQ.Const.GameConst.LANGUAGES["STAGE_PRELOADING"] = "预加载";
        var model = new UpdaterUIModel { message = "detail", updateTime = "1s" };

        model.ChangeStage(UpdaterStage.PreLoading);
        Assert.Equal(("预加载", "", UpdaterStage.PreLoading), (model.importentMessage, model.message, model.stage));
        model.ChangeStage(UpdaterStage.Downloading);
        Assert.Equal("预加载", model.importentMessage);

        model.ReportError(UpdaterErrorType.ParseException, "/x/version.json", "bad");
        Assert.Equal("<color=red>ParseException(/x/version.json):bad</color>\n", model.importentMessage);
        Assert.Equal("", model.updateTime);
    }
}
