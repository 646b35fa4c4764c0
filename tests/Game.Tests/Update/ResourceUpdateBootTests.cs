using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Http;
using DevServer.Routes;
using Engine;
using TQ;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>
/// The resource step of the boot against the dev server's update variant: base patches downloaded into their
/// temporary folder, verified and applied inside the patched-bundle folder, and sub-package bundles downloaded into
/// the version or common folder and journaled; every failure leaves the resource version where it was.
/// </summary>
public sealed class ResourceUpdateBootTests : UpdateBootFixture
{
    // The downloader keeps its folders and ledgers for the run: each test's data folder needs a fresh one.
    public ResourceUpdateBootTests() => TargetResourcesUpdater.Reset();

    public override void Dispose()
    {
        PUtil.isDllUpdate = false;
        base.Dispose();
    }

    static string ResInfo => Path.Combine(Data, "STAB", "res_info.json");
    static string Patched(string path) => Path.Combine(Data, "bundles", path);
    static string PatchTemp => Path.Combine(Data, "patch", "res", ResourceUpdateRoutes.PatchBuildVer);
    static string PatchFile(string path) => ResourceUpdateRoutes.PatchFolder + "/" + path;
    static string SubPackageFile(string path) => ResourceUpdateRoutes.PatchInfo + "/SmallBundles/" + path;

    static JsonNode Record() => JsonNode.Parse(File.ReadAllText(ResInfo))!;

    static string Md5(byte[] bytes) => Utils.GetMD5(bytes);

    /// <summary>A start after an earlier one of the same package: its version copy and resource record are on disk.</summary>
    static void EarlierStartOfThisPackage(string record = "{}")
    {
        Directory.CreateDirectory(Path.Combine(Data, "STAB"));
        File.WriteAllText(Path.Combine(Data, "STAB", "version.json"),
            """{"buildJob":"sample","buildVer":"1.0.0","flag":"_dev","isBase":true,"oldBuildVer":"1.0.0"}""");
        File.WriteAllText(ResInfo, record);
        // This package has started here before: the patch loader clears nothing.
        StoredSettings.SetString(TQ.Mgr.IFixManager.ApkVersionSetting, TQ.Mgr.IFixManager.PackageVersion);
    }

    static void SubPackageMode() =>
        File.WriteAllText(Path.Combine(App.streamingAssetsPath, "version.json"),
            """{"buildJob":"sample","buildVer":"1.0.0","flag":"_dev","isBase":false,"oldBuildVer":""}""");

    static Response Json(object value) => new(200, "OK", JsonSerializer.SerializeToUtf8Bytes(value), "application/json");

    [Fact]
    public void BasePatch_IsDownloadedAndApplied_ThenTheBootReachesLogin()
    {
        EarlierStartOfThisPackage();
        Directory.CreateDirectory(Patched("cfg"));
        File.WriteAllText(Patched(ResourceUpdateRoutes.RemovedBundle), "an old bundle the patch removes");
        StartServer(UpdateVariant.Update);

        BootToLogin();

        Assert.Equal(ResourceUpdateRoutes.PatchedBytes, File.ReadAllBytes(Patched(ResourceUpdateRoutes.PatchedBundle)));
        Assert.False(File.Exists(Patched(ResourceUpdateRoutes.RemovedBundle)), "the entry without a digest removes its bundle");
        Assert.False(Directory.Exists(PatchTemp), "the temporary folder goes once the patch is applied");
        Assert.Empty(Directory.GetFiles(Path.Combine(Data, "STAB"), "*.tmp"));
        var record = Record();
        Assert.Equal(ResourceUpdateRoutes.ResVersion, (int)record["resVer"]!);
        Assert.Equal(ResourceUpdateRoutes.PatchBuildVer, (string?)record["patchList"]![0]!["buildVer"]);
        var files = record["patchFiles"]!.AsObject();
        Assert.Equal(Md5(ResourceUpdateRoutes.PatchedBytes), (string?)files[ResourceUpdateRoutes.PatchedBundle]!["md5"]);
        Assert.False(files.ContainsKey(ResourceUpdateRoutes.RemovedBundle));
        Assert.Equal(1, Requests(PatchFile(ResourceUpdateRoutes.PatchedBundle)));
    }

    [Fact]
    public void RecordedPatch_IsNotFetchedAgain_AtTheNextStart()
    {
        EarlierStartOfThisPackage();
        StartServer(UpdateVariant.Update);
        BootToLogin();
        var first = Requests(PatchFile(ResourceUpdateRoutes.PatchedBundle));

        bool checkedAgain = false;
        AppFacade.gameManager!.StartRoutine(Checked(ResourcesUpdater.instance.CheckResUpdate(), () => checkedAgain = true));
        Engine.StepUntil(() => checkedAgain, "the second check");

        Assert.Equal(1, first);
        Assert.Equal(2, Requests(ResourceUpdateRoutes.PatchInfo + "/patch_list.json"));
        Assert.False(ResourcesUpdater.instance.newVersionAvailable);
        Assert.Empty(ResourcesUpdater.instance.activePatchList);
    }

    static System.Collections.IEnumerator Checked(System.Collections.IEnumerator check, Action done)
    {
        yield return check;
        done();
    }

    [Fact]
    public void PatchWhoseFilesAreInTheTemporaryFolder_DownloadsNothing_AndIsApplied()
    {
        EarlierStartOfThisPackage();
        var staged = Path.Combine(PatchTemp, ResourceUpdateRoutes.PatchedBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
        File.WriteAllBytes(staged, ResourceUpdateRoutes.PatchedBytes);
        StartServer(UpdateVariant.Update);

        BootToLogin();

        Assert.Equal(0, Requests(PatchFile(ResourceUpdateRoutes.PatchedBundle)));
        Assert.Equal(ResourceUpdateRoutes.PatchedBytes, File.ReadAllBytes(Patched(ResourceUpdateRoutes.PatchedBundle)));
    }

    public static TheoryData<string, string> BadPatches => new()
    {
        // name, difference list; the patch file itself is served with its true bytes
        { "a removal of the parent folder", Diff(("..", Removal), (ResourceUpdateRoutes.PatchedBundle, Good)) },
        { "a removal that steps out", Diff((ResourceUpdateRoutes.PatchedBundle, Good), ("../keep.txt", Removal)) },
        { "a file that steps out", Diff(("../x", Good)) },
        { "a wrong digest", Diff((ResourceUpdateRoutes.PatchedBundle, new ResFilesInfo("00000000000000000000000000000000", ResourceUpdateRoutes.PatchedBytes.Length))) },
        { "a file the server lacks", Diff((ResourceUpdateRoutes.PatchedBundle, Good), ("cfg/missing.bundle", Good)) },
        { "no file list", "[1,2]" },
    };

    static ResFilesInfo Removal => new("", 0);

    static string Diff(params (string path, ResFilesInfo entry)[] entries) =>
        LedgerJson.Write(entries.Select(e => new KeyValuePair<string, ResFilesInfo>(e.path, e.entry)));

    static ResFilesInfo Good => new(Md5(ResourceUpdateRoutes.PatchedBytes), ResourceUpdateRoutes.PatchedBytes.Length);

    [Theory]
    [MemberData(nameof(BadPatches))]
    public void BadPatch_IsRefusedWithALogLine_NothingIsDeletedOrRecorded_AndTheBootGoesOn(string name, string diff)
    {
        EarlierStartOfThisPackage();
        File.WriteAllText(Path.Combine(Data, "keep.txt"), "beside the bundle folder");
        Directory.CreateDirectory(Patched("cfg"));
        File.WriteAllText(Patched("cfg/other.bundle"), "an installed bundle");
        StartServer(UpdateVariant.Update, routes =>
            routes.Map(PatchFile("diff_info.json"), _ => new Response(200, "OK", System.Text.Encoding.UTF8.GetBytes(diff), "application/json")));

        BootToLogin();

        Assert.True(Log.Has(LogType.Error, "resource patch " + ResourceUpdateRoutes.PatchBuildVer + " refused"), name);
        Assert.True(File.Exists(Path.Combine(Data, "keep.txt")), name);
        Assert.True(File.Exists(Patched("cfg/other.bundle")), name);
        Assert.False(File.Exists(Patched(ResourceUpdateRoutes.PatchedBundle)), name);
        Assert.True(Record()["patchList"] is null or JsonArray { Count: 0 }, name);
        Assert.Equal(0, PVersion.resVer);
    }

    [Fact]
    public void WrongDigest_IsTriedABoundedNumberOfTimes()
    {
        EarlierStartOfThisPackage();
        StartServer(UpdateVariant.Update, routes =>
            routes.Map(PatchFile(ResourceUpdateRoutes.PatchedBundle), _ => new Response(200, "OK", new byte[ResourceUpdateRoutes.PatchedBytes.Length])));

        BootToLogin();

        Assert.Equal(ResourcesUpdater.MaxAttempts, Requests(PatchFile(ResourceUpdateRoutes.PatchedBundle)));
        Assert.False(File.Exists(Patched(ResourceUpdateRoutes.PatchedBundle)));
    }

    [Fact]
    public void OffTheLocalNetwork_TheBootsOwnDownloadsAskFirst_AndWithoutABoxToAskOnNothingIsDownloaded()
    {
        var before = App.internetReachability;
        App.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        try
        {
            StartServer(UpdateVariant.Update);

            BootToLogin();

            Assert.True(Log.Has(LogType.Info, "MB to download off the local network; asking first"));
            Assert.True(Log.Has(LogType.Info, "boot screen: wait box"));
            Assert.True(Log.Has(LogType.Warning, "the downloads wait for the next start"));
            Assert.Equal(0, Requests(PatchFile(ResourceUpdateRoutes.PatchedBundle)));
            Assert.False(File.Exists(Patched(ResourceUpdateRoutes.PatchedBundle)));
        }
        finally { App.internetReachability = before; }
    }

    [Fact]
    public void AnInGameExtraContentDownload_HoldsWhileStopped_AndWhenContinuedIsAppliedAndFollowedByThePatchFetchedAhead()
    {
        var ex = ResourceUpdateRoutes.PatchInfo + "/res_" + ResourceUpdateRoutes.ExPatchBuildVer + "/" + ResourceUpdateRoutes.ExBundle;
        StartServer(UpdateVariant.Update, faults: o => o with { ExtraPatches = true, SlowPaths = [ex], ChunkBytes = 8, ChunkDelayMs = 100 });
        BootToLogin();
        var resources = ResourcesUpdater.instance;
        var installed = Path.Combine(AppFacade.resManager!.handler!.exBundleRoot, ResourceUpdateRoutes.ExBundle);
        Assert.True(resources.GetExResSize() > 0);

        resources.InGameStartDownPatch(resources.exPatchList, PatchType.Ex);
        Engine.StepUntil(() => resources.downloadStage == TargetResourcesUpdater.DownloadStage.Downloading, "the download");
        resources.InGameStopDownPatch();
        Engine.StepUntil(() => Requests(ex) == 1 && resources.IsDone(), "the file in flight to finish");
        Engine.Step(30);
        Assert.Equal(TargetResourcesUpdater.DownloadStage.Pause, resources.downloadStage);
        Assert.False(File.Exists(installed), "nothing is applied while stopped");

        resources.InGameStartDownPatch(resources.exPatchList, PatchType.Ex);
        Engine.StepUntil(() => Log.Has(LogType.Info, "the in-game Pre download is applied"), "the apply and the patch fetched ahead");

        Assert.Equal(ResourceUpdateRoutes.ExBytes, File.ReadAllBytes(installed));
        Assert.Equal(0f, resources.GetExResSize());
        var patches = Record()["patchList"]!.AsArray().Select(p => (string)p!["buildVer"]!).ToArray();
        Assert.Contains(ResourceUpdateRoutes.ExPatchBuildVer, patches);
        Assert.Contains(ResourceUpdateRoutes.PrePatchBuildVer, patches);
        Assert.Equal(1, Requests(ex));
    }

    [Fact]
    public void AStalledPatchFile_IsGivenUpAfterFiveSeconds_AndEachNextAttemptAsksOnlyForTheRest()
    {
        var path = PatchFile(ResourceUpdateRoutes.PatchedBundle);
        StartServer(UpdateVariant.Update, faults: o => o with { StallPaths = [path], ChunkBytes = 16 });

        BootToLogin();

        var asks = RequestLog.Read(RequestLogPath).Where(r => RequestPath.Same(r.Path, path)).ToArray();
        Assert.Equal([null, "bytes=16-", "bytes=32-"], asks.Select(r => r.Headers.GetValueOrDefault("Range")));
        Assert.InRange((asks[1].Time - asks[0].Time).TotalSeconds, 4.5, 8);
        // Each stalled attempt kept what it got (16, 16 and then 8 bytes of 48): the next start asks from byte 40.
        Assert.Equal(40, new FileInfo(Path.Combine(PatchTemp, ResourceUpdateRoutes.PatchedBundle + ".download")).Length);
        Assert.False(File.Exists(Patched(ResourceUpdateRoutes.PatchedBundle)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SubPackageBundle_LandsInTheFolderTheListsSay_IsJournaled_AndServesTheGame(bool common)
    {
        SubPackageMode();
        if (common)
            File.WriteAllText(Path.Combine(App.streamingAssetsPath, "res_files_diff_info.json"),
                JsonSerializer.Serialize(new Dictionary<string, object> { [ResourceUpdateRoutes.SubPackageBundle] = ResourceUpdateRoutes.Entry(ResourceUpdateRoutes.SubPackageBytes) }));
        StartServer(UpdateVariant.Update);

        BootToLogin();

        var folder = common ? "Common" : "STAB";
        var file = Path.Combine(Data, folder, "bundles", ResourceUpdateRoutes.SubPackageBundle);
        Assert.Equal(ResourceUpdateRoutes.SubPackageBytes, File.ReadAllBytes(file));
        var ledger = LedgerJson.Read(File.ReadAllText(Path.Combine(Data, folder, "downloadResFile.json")));
        Assert.Equal(Md5(ResourceUpdateRoutes.SubPackageBytes), ledger[ResourceUpdateRoutes.SubPackageBundle].md5);
        Assert.Equal(ResourceUpdateRoutes.ResVersion, (int)Record()["resVer"]!);
        Assert.Equal(Path.GetFullPath(file), Path.GetFullPath(AppFacade.resManager!.handler!.GetBundlePath(ResourceUpdateRoutes.SubPackageBundle, out var fromSmall)));
        Assert.True(fromSmall);
    }

    [Fact]
    public void SubPackageBundleThatNeverArrivesWhole_EndsTheStepWithAFailure_AndKeepsTheVersion()
    {
        SubPackageMode();
        var path = SubPackageFile(ResourceUpdateRoutes.SubPackageBundle);
        StartServer(UpdateVariant.Update, routes => routes.Map(path, _ => new Response(200, "OK", ResourceUpdateRoutes.SubPackageBytes[..^1])));

        BootToLogin();

        Assert.Equal(ResourcesUpdater.MaxAttempts, Requests(path));
        Assert.True(Log.Has(LogType.Error, "could not be downloaded; the resource version stays 0"));
        Assert.Equal(0, (int)Record()["resVer"]!);
        Assert.False(File.Exists(Path.Combine(Data, "STAB", "bundles", ResourceUpdateRoutes.SubPackageBundle)));
        Assert.DoesNotContain(ResourceUpdateRoutes.SubPackageBundle, File.Exists(Path.Combine(Data, "STAB", "downloadResFile.json"))
            ? File.ReadAllText(Path.Combine(Data, "STAB", "downloadResFile.json")) : "");
    }

    [Fact]
    public void SubPackageBundleTheServerHasNot_CountsAsDone_IsLoggedOnce_AndTheVersionRises()
    {
        SubPackageMode();
        var path = SubPackageFile(ResourceUpdateRoutes.SubPackageBundle);
        StartServer(UpdateVariant.Update, routes => routes.Map(path, _ => Response.NotFound()));

        BootToLogin();

        Assert.Equal(1, Requests(path));
        Assert.Single(Log.Entries, l => l.type == LogType.Error && l.text.Contains("资源服上不存在的bundle", StringComparison.Ordinal));
        Assert.False(Log.Has(LogType.Error, "could not be downloaded"));
        Assert.Equal(ResourceUpdateRoutes.ResVersion, (int)Record()["resVer"]!);
        Assert.False(File.Exists(Path.Combine(Data, "STAB", "bundles", ResourceUpdateRoutes.SubPackageBundle)));
        Assert.DoesNotContain(ResourceUpdateRoutes.SubPackageBundle, File.Exists(Path.Combine(Data, "STAB", "downloadResFile.json"))
            ? File.ReadAllText(Path.Combine(Data, "STAB", "downloadResFile.json")) : "");
    }

    [Fact]
    public void SubPackageEntryThatLeavesItsFolder_IsRefused_AndKeepsTheVersion()
    {
        SubPackageMode();
        StartServer(UpdateVariant.Update, routes =>
            routes.Map(ResourceUpdateRoutes.PatchInfo + "/res_files_diff_info.json", _ => Json(new Dictionary<string, object>
            {
                ["../escape.bundle"] = ResourceUpdateRoutes.Entry(ResourceUpdateRoutes.SubPackageBytes),
                [ResourceUpdateRoutes.SubPackageBundle] = ResourceUpdateRoutes.Entry(ResourceUpdateRoutes.SubPackageBytes),
            })));

        BootToLogin();

        Assert.True(Log.Has(LogType.Error, "path \"../escape.bundle\" refused"));
        Assert.False(File.Exists(Path.Combine(Data, "STAB", "escape.bundle")));
        Assert.True(File.Exists(Path.Combine(Data, "STAB", "bundles", ResourceUpdateRoutes.SubPackageBundle)), "the other entry still arrives");
        Assert.Equal(0, (int)Record()["resVer"]!);
    }

    [Fact]
    public void ADownloadedPatchFileWithoutAPatchListInTheResources_ShowsNoRestartBox_AtTheBootOrAtTheLogin()
    {
        SubPackageMode();
        const string patch = "ifix/fix1.patch.bytes";
        var bytes = System.Text.Encoding.UTF8.GetBytes("patch content, never run");
        StartServer(UpdateVariant.Update, routes =>
        {
            routes.Map(ResourceUpdateRoutes.PatchInfo + "/res_files_diff_info.json", _ => Json(new Dictionary<string, object> { [patch] = ResourceUpdateRoutes.Entry(bytes) }));
            routes.Map(SubPackageFile(patch), _ => new Response(200, "OK", bytes));
        });

        BootToLogin();
        Assert.True(PUtil.isDllUpdate);
        AppFacade.gameManager!.OnLoginByPlatform("Auto");
        Engine.Step(5);

        Assert.Equal(2, Log.Entries.Count(l => l.text.Contains("the resources hold no patch list", StringComparison.Ordinal)));
        Assert.False(Log.Has(LogType.Info, "new method patches arrived"));
        Assert.False(Log.Has(LogType.Info, "restart box"));
    }
}
