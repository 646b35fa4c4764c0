using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

public sealed class ListServer() : TestServer("sub-lists");

/// <summary>The sub-package downloader's planning: what is present, what is fetched, where it goes, and the figures.</summary>
public sealed class SubPackagePlanningTests : Game.Tests.Core.FrameworkFixture, IClassFixture<ListServer>
{
    readonly ListServer _server;
    readonly TargetResourcesUpdater _updater = new();
    readonly CapturedLog _log = new();

    public SubPackagePlanningTests(ListServer server)
    {
        _server = server;
        TQ.Core.Facade.instance ??= new TQ.AppFacade();
        App.AddManager(typeof(AsyncRequestManager), null);
        PUtil.ResetStartUpState();
        Routines.RunToEnd(_updater.Init(), 0);
    }

    public override void Dispose()
    {
        _log.Dispose();
        PUtil.ResetStartUpState();
        base.Dispose();
    }

    static Dictionary<string, ResFilesInfo> List(params (string path, string md5, int size)[] entries)
        => entries.ToDictionary(e => e.path, e => new ResFilesInfo(e.md5, e.size));

    [Fact]
    public void Present_MeansTheSameDigestInTheVersionCommonOrBuiltInLedger_AndADifferingEntryIsDropped()
    {
        _updater.otherResourcesSaveInfo.localInfo["v.bundle"] = new("d1", 1);
        _updater.commonResourcesSaveInfo.localInfo["c.bundle"] = new("d2", 1);
        _updater.saResourcesSaveInfo.localInfo["s.bundle"] = new("d3", 1);
        _updater.otherResourcesSaveInfo.localInfo["stale.bundle"] = new("old", 1);

        Assert.True(_updater.JudgeResourcesHadAndClearNull("v.bundle", "d1"));
        Assert.True(_updater.JudgeResourcesHadAndClearNull("c.bundle", "d2"));
        Assert.True(_updater.JudgeResourcesHadAndClearNull("s.bundle", "d3"));
        Assert.False(_updater.JudgeResourcesHadAndClearNull("stale.bundle", "new"));
        Assert.False(_updater.otherResourcesSaveInfo.ContainsFile("stale.bundle"));
        Assert.False(_updater.JudgeResourcesHadAndClearNull("s.bundle", "D3"));
    }

    [Fact]
    public void DifferenceList_LeavesLaterSubPackagesToTheBackground_AndDropsWhatIsPresent()
    {
        StoredSettings.SetInt(TargetResourcesUpdater.MaxIndexSetting, 2);
        _updater.otherResourcesSaveInfo.localInfo["have.bundle"] = new("h", 1);
        var diff = List(("later.bundle", "a|3", 1), ("held.bundle", "b|2", 1), ("plain.bundle", "c", 1), ("have.bundle", "h|1", 1));

        var now = _updater.ClearAndGetDifFile(diff);

        Assert.Equal(["held.bundle", "plain.bundle"], now.Keys);
        Assert.Equal("b", now["held.bundle"].md5);
        Assert.Equal("a|3", diff["later.bundle"].md5);
        Assert.True(_log.Has(LogType.Info, "TargetResourcesUpdater ClearAndGetDifFile subIndex:2 dic.count:2"));
    }

    [Fact]
    public void CommonFiles_GoToTheCommonFolder_ComparedWithoutTheirSuffix_AndPathsStayInsideTheirFolder()
    {
        Directory.CreateDirectory(Path.Combine(global::Engine.App.persistentDataPath, "Common"));
        File.WriteAllText(Path.Combine(global::Engine.App.persistentDataPath, "Common", "res_files_diff_info.json"),
            """{"shared.bundle":{"md5":"s1|9","size":4},"other.bundle":{"md5":"o1","size":4}}""");
        Routines.RunToEnd(_updater.InitCommonResFile(), 0);

        Assert.Equal(_updater.commonFolderPath + "shared.bundle", _updater.GetTargetSourceFolderABPath("shared.bundle", "s1"));
        Assert.Equal(_updater.sourceFolderPath + "other.bundle", _updater.GetTargetSourceFolderABPath("other.bundle", "changed"));
        Assert.Null(_updater.GetTargetSourceFolderABPath("../../escape.bundle", "x"));
        Assert.Null(_updater.GetTargetSourceFolderABPath("/etc/passwd", "x"));
    }

    [Fact]
    public void Figures_AreInMegabytes_AndTheDownloadedFigureStopsAtWhatWasStarted()
    {
        _updater.targetTotalSize = 3 * 1024 * 1024;
        _updater.targetDownloadSize = 1024 * 1024;
        _updater.targetDownloadingSize = 5 * 1024 * 1024;
        _updater.curMaxDownloadSize = 2 * 1024 * 1024;
        Assert.Equal(3f, _updater.GetTargetTotalSize());
        Assert.Equal(2f, _updater.GetTargetDownloadSize());
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 4)]
    public void NewBasePackage_ForgetsTheListsAndTheHeldIndex_OnlyForABase(bool isBase, int kept)
    {
        PUtil.isBase = isBase;
        PUtil.smallPkgCount = 2;
        StoredSettings.SetInt(TargetResourcesUpdater.MaxIndexSetting, 4);
        File.WriteAllText(Path.Combine(global::Engine.App.persistentDataPath, "res_files_1.json"), "{}");
        _updater.ResetNewVersionState();
        Assert.Equal(kept, StoredSettings.GetInt(TargetResourcesUpdater.MaxIndexSetting, -1));
        Assert.Equal(!isBase, File.Exists(Path.Combine(global::Engine.App.persistentDataPath, "res_files_1.json")));
    }

    [Fact]
    public void TheListsFromTheServer_PlanTheCurrentSubPackage_AndAHeldIndexSkipsEarlierOnes()
    {
        _server.Serve("/sub/res_files_1.json", """{"a.bundle":{"md5":"a","size":100},"b.bundle":{"md5":"b","size":50}}"""u8.ToArray());
        _server.Serve("/sub/res_files_2.json", """{"c.bundle":{"md5":"c","size":10},"d.bundle":{"md5":"d","size":20}}"""u8.ToArray());
        PUtil.smallPkgCount = 2;
        PUtil.targetABInfoPath = _server.Url("/sub/");
        PUtil.targetABDownloadIndex = 2;
        _updater.otherResourcesSaveInfo.localInfo["c.bundle"] = new("c", 10);
        TargetResourcesUpdater.Instance = _updater;

        _updater.StartSmallBundlesDownload();
        Engine.StepUntil(() => PUtil.targetSubpackcageJsonGetDone, "the lists");

        Assert.Equal(["d.bundle"], _updater.realDiffInfo.Keys);
        Assert.Equal(30f, _updater.targetTotalSize);
        Assert.Equal(10f, _updater.targetDownloadSize);
        Assert.Equal(150f, _updater.packcageTotalSizeDic["res_files_1.json"]);
        TargetResourcesUpdater.Reset();
    }

    [Fact]
    public void AListThatIsNotJson_IsAskedForAgain_WithItsOwnBudget()
    {
        _server.Serve("/bad/res_files_1.json", "{ nope"u8.ToArray());
        PUtil.smallPkgCount = 1;
        PUtil.targetABInfoPath = _server.Url("/bad/");
        TargetResourcesUpdater.Instance = _updater;
        _updater.StartSmallBundlesDownload();
        Engine.StepUntil(() => _server.Requests("/bad/res_files_1.json").Count >= 2, "a second request");
        Assert.False(PUtil.targetSubpackcageJsonGetDone);
        Assert.True(_log.Has(LogType.Error, "not a file list"));
        TargetResourcesUpdater.Reset();
    }
}
