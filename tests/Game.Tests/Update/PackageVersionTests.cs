using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The package version check over several starts, with the version folder's records on disk.</summary>
public sealed class PackageVersionTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly FakeHandler _handler;
    readonly RecordingModel _model = new();

    public PackageVersionTests()
    {
        PUtil.ResetStartUpState();
        PVersion.Reset();
        var folder = Path.Combine(App.persistentDataPath, "STAB");
        Directory.CreateDirectory(folder);
        _handler = new FakeHandler(folder);
    }

    public void Dispose()
    {
        PackageUpdater.instance = null!;
        PUtil.ResetStartUpState();
        PVersion.Reset();
        _engine.Dispose();
    }

    sealed class FakeHandler(string folder) : IUpdaterHandler
    {
        public bool enabled = true;
        public int patchAddressesBuilt;
        public bool enableUpdater => enabled;
        public string pkgVerFile => Path.Combine(folder, "version.json");
        public string luaInfoFile => Path.Combine(folder, "lua_info.json");
        public string resInfoFile => Path.Combine(folder, "res_info.json");
        public void InitPackageVersion() => patchAddressesBuilt++;
    }

    sealed class RecordingModel : UpdaterModel
    {
        public readonly List<(UpdaterErrorType kind, string file)> Errors = new();
        public override void ReportError(UpdaterErrorType kind, string file, string error) => Errors.Add((kind, file));
    }

    /// <summary>One start: the records a previous run left, then the check with the package's record.</summary>
    bool Start(string buildVer, bool isBase = true)
    {
        File.WriteAllText(_handler.luaInfoFile, "{}");
        File.WriteAllText(_handler.resInfoFile, "{}");
        var updater = new PackageUpdater { updaterHandler = _handler, updaterModel = _model };
        Routines.RunToEnd(updater.Initialize(new PkgVersion { buildVer = buildVer, isBase = isBase, oldBuildVer = "0.0.1" }), 0);
        return !File.Exists(_handler.luaInfoFile);
    }

    [Fact]
    public void FirstStart_SavesTheCopy_AndCountsAsANewBuild()
    {
        Assert.True(Start("1.0.0"));

        var copy = UpdateFiles.ReadJson<PkgVersion>(File.ReadAllText(_handler.pkgVerFile));
        Assert.Equal(("1.0.0", "1.0.0"), (copy.buildVer, copy.oldBuildVer));
        Assert.False(File.Exists(_handler.resInfoFile));
        Assert.True(PUtil.checkServerBuildVersionIsNew);
        Assert.Equal("1.0.0", PVersion.localBuildVer);
        Assert.Equal(1, _handler.patchAddressesBuilt);
    }

    [Fact]
    public void NewBasePackage_ClearsTheRecordsOnce_NotAtEveryStart()
    {
        bool[] cleared = [Start("1.0.0"), Start("1.0.0"), Start("1.0.0"), Start("1.1.0"), Start("1.1.0")];

        Assert.Equal([true, false, false, true, false], cleared);
    }

    [Fact]
    public void SameBuild_AndTheServerAtTheLocalVersion_IsNothingNew()
    {
        Start("1.0.0");
        PVersion.InitServerPkgVersion("1.0.0");
        Start("1.0.0");

        Assert.False(PUtil.checkServerBuildVersionIsNew);
    }

    [Fact]
    public void NewPackageThatIsNoBase_KeepsTheRecords()
    {
        Start("1.0.0", isBase: false);
        Assert.False(Start("1.1.0", isBase: false));
        Assert.True(PUtil.checkServerBuildVersionIsNew);
    }

    [Fact]
    public void UpdaterOff_PublishesTheRecordOnly()
    {
        _handler.enabled = false;

        Assert.False(Start("1.0.0"));
        Assert.False(File.Exists(_handler.pkgVerFile));
        Assert.Equal("1.0.0", PVersion.pkgBuildVer);
        Assert.Equal(0, _handler.patchAddressesBuilt);
    }

    [Fact]
    public void UnreadableCopy_IsReportedAsAParseError_AndNothingIsCleared()
    {
        File.WriteAllText(_handler.pkgVerFile, "{ not json");

        Assert.False(Start("1.0.0"));
        Assert.Equal([(UpdaterErrorType.ParseException, _handler.pkgVerFile)], _model.Errors);
        Assert.Equal(0, _handler.patchAddressesBuilt);
    }
}
