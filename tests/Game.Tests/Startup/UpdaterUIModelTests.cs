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
