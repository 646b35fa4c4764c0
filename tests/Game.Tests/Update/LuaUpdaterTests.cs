using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DevServer;
using DevServer.Http;
using Engine;
using Game.Tests.Core;
using Platform.HotPatch;
using TQ.Core;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The Lua-script updater over several starts against a loopback dev server serving a signed script list.</summary>
public sealed class LuaUpdaterTests : FrameworkFixture
{
    const int ServerVersion = 2;
    readonly CapturedLog _log = new();
    readonly DevServerHost _server;
    readonly string _served;
    readonly string _requests;
    readonly ECDsa _key = PatchSigner.DevKey.Load();
    readonly Recording _model = new();
    AsyncRequestManager _manager = null!;

    sealed class Recording : UpdaterUIModel
    {
        public readonly List<string> Errors = new();
        public override void ReportError(UpdaterErrorType kind, string file, string error) => Errors.Add(file + ": " + error);
    }

    public LuaUpdaterTests()
    {
        PackageSettings.Reset();
        PUtil.ResetStartUpState();
        PVersion.Reset();
        Facade.instance ??= new TQ.AppFacade();
        _manager = GameManagerObject.AddComponent<AsyncRequestManager>();
        App.AddManager(typeof(AsyncRequestManager), null);
        Directory.CreateDirectory(global::Engine.App.streamingAssetsPath);
        File.WriteAllText(Path.Combine(global::Engine.App.streamingAssetsPath, PackageSettings.FileName),
            JsonSerializer.Serialize(new { patchPublicKey = PatchSigner.DevKey.PublicKeyText(_key) }));
        Package("a.lua", "return 'a'");
        Package("sub/b.lua", "return 'b'");
        _served = Path.Combine(Engine.Root, "served");
        _requests = Path.Combine(Engine.Root, "requests.jsonl");
        Directory.CreateDirectory(_served);
        _server = new DevServerHost(new DevServerOptions { Port = 0, ContentRoot = _served, LogFile = _requests });
        _server.Start();
    }

    public override void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _key.Dispose();
        _log.Dispose();
        LuaUpdater.instance = null!;
        PackageSettings.Reset();
        PUtil.ResetStartUpState();
        PVersion.Reset();
        base.Dispose();
    }

    static string Scripts => LuaUpdater.scriptFolder;

    static void Package(string path, string text)
    {
        var full = Path.Combine(global::Engine.App.streamingAssetsPath, "lua", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    static ResFilesInfo Entry(string text) => new(Utils.GetMD5(Encoding.UTF8.GetBytes(text)), Encoding.UTF8.GetByteCount(text));

    /// <summary>Serves the list (signed unless told otherwise) and the files given with a text.</summary>
    void Serve(Dictionary<string, ResFilesInfo> list, Dictionary<string, string> files, bool sign = true, Func<byte[], byte[]>? tamper = null)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(list, new JsonSerializerOptions { IncludeFields = true });
        Write("lua/lua64_files.json", tamper?.Invoke(bytes) ?? bytes);
        var sig = Path.Combine(_served, "lua/lua64_files.json.sig");
        if (sign) File.WriteAllText(sig, Convert.ToBase64String(SignedData.Sign(bytes, _key)));
        else File.Delete(sig);
        foreach (var (path, text) in files) Write("lua/lua64patch/" + path, Encoding.UTF8.GetBytes(text));
    }

    void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(_served, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    int Requested(string path) =>
        File.Exists(_requests) ? RequestLog.Read(_requests).Count(r => RequestPath.Same(r.Path, "/lua/lua64patch/" + path)) : 0;

    /// <summary>One start of the updater as the boot runs it; true when it found files and downloaded them.</summary>
    LuaUpdater Start()
    {
        PVersion.Reset();
        PVersion.InitServerLuaVersion(ServerVersion);
        var handler = new UpdaterHandler { enableUpdater = true, pkgPatchLuaURL = _server.HttpAddress + "lua/" };
        PUtil.targetLuaInfoPath = handler.pkgPatchLuaURL;
        var updater = new LuaUpdater { updaterHandler = handler, updaterModel = _model };
        Run(updater.PreUnZipLua());
        Run(updater.Initialize());
        Run(updater.CheckLuaUpdate());
        if (updater.newVersionAvailable) Run(updater.LuaUpdateRoutine());
        return updater;
    }

    void Run(IEnumerator steps)
    {
        var routine = _manager.StartRoutine(steps);
        Engine.StepUntil(() => routine.IsDone, "the updater's step", seconds: 90);
    }

    static int LocalVersion() => UpdateFiles.ReadJson<LuaVersion>(File.ReadAllText(Path.Combine(global::Engine.App.persistentDataPath, "STAB", "lua_info.json"))).luaVer;

    static string Script(string path) => File.ReadAllText(Path.Combine(Scripts, path));

    [Fact]
    public void OnlyChangedFilesDownload_AndTheVersionFileHoldsTheServerVersionAfterwards()
    {
        Serve(new() { ["a.lua"] = Entry("return 'a'"), ["sub/b.lua"] = Entry("return 'B'"), ["c.lua"] = Entry("return 'c'") },
              new() { ["a.lua"] = "return 'a'", ["sub/b.lua"] = "return 'B'", ["c.lua"] = "return 'c'" });

        var updater = Start();

        Assert.Equal((0, 1, 1), (Requested("a.lua"), Requested("sub/b.lua"), Requested("c.lua")));
        Assert.Equal(("return 'B'", "return 'c'"), (Script("sub/b.lua"), Script("c.lua")));
        Assert.Equal(ServerVersion, LocalVersion());
        Assert.Equal(2, updater.downloadCount);
        Assert.Equal("", File.ReadAllText(LuaUpdater.tmpDownloadResPath));
        var ledger = JsonSerializer.Deserialize<Dictionary<string, ResFilesInfo>>(File.ReadAllText(updater.downloadedLuaFilePath), new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(Entry("return 'B'").md5, ledger["sub/b.lua"].md5);

        // The next start has nothing to fetch, and the package's older copy does not come back over the download.
        var again = Start();
        Assert.False(again.newVersionAvailable);
        Assert.Equal(1, Requested("sub/b.lua"));
        Assert.Equal("return 'B'", Script("sub/b.lua"));
    }

    [Theory]
    [InlineData("short", "===md5 ")]
    [InlineData("other bytes", "value.md5")]
    [InlineData("missing", "===")]
    public void ABadFile_IsRetriedAndLogged_NeverReachesTheScriptFolder_AndTheVersionStays(string fault, string logged)
    {
        const string good = "return 'B'";
        var served = fault switch { "short" => good[..^1], "other bytes" => "return 'X'", _ => null };
        Serve(new() { ["sub/b.lua"] = Entry(good) }, served is null ? new() : new() { ["sub/b.lua"] = served });

        var updater = Start();

        Assert.Equal(LuaUpdater.MaxAttempts, Requested("sub/b.lua"));
        Assert.Equal(LuaUpdater.MaxAttempts, _log.Texts(LogType.Error).Count(t => t.StartsWith("OnPatchAsyncLoaded Fail:") && t.Contains(logged)));
        Assert.Equal("return 'b'", Script("sub/b.lua"));
        Assert.Equal(0, updater.downloadCount);
        Assert.Equal(0, LocalVersion());
        Assert.Contains(_model.Errors, e => e.Contains("did not arrive"));
    }

    [Fact]
    public void AFailedFile_SwitchesNothingIn_TheOlderSetStaysWhole_AndTheNextStartFetchesOnlyWhatIsNotStaged()
    {
        var list = new Dictionary<string, ResFilesInfo> { ["a.lua"] = Entry("return 'A'"), ["sub/b.lua"] = Entry("return 'B'"), ["c.lua"] = Entry("return 'c'") };
        Serve(list, new() { ["a.lua"] = "return 'A'", ["sub/b.lua"] = "return 'B'" });
        var first = Start();
        Assert.Equal(0, LocalVersion());
        Assert.Equal(("return 'a'", "return 'b'", false), (Script("a.lua"), Script("sub/b.lua"), File.Exists(Path.Combine(Scripts, "c.lua"))));
        Assert.Equal("return 'A'", File.ReadAllText(Path.Combine(LuaUpdater.stagingFolder, "a.lua")));
        Assert.Contains("\"a.lua\"", File.ReadAllText(LuaUpdater.tmpDownloadResPath));
        Assert.False(File.Exists(LuaUpdater.commitPath));
        Assert.Contains("c.lua", first.failure);

        Serve(list, new() { ["c.lua"] = "return 'c'" });
        var second = Start();

        Assert.Null(second.failure);
        Assert.Equal((1, 1, LuaUpdater.MaxAttempts + 1), (Requested("a.lua"), Requested("sub/b.lua"), Requested("c.lua")));
        Assert.Equal(("return 'A'", "return 'B'", "return 'c'"), (Script("a.lua"), Script("sub/b.lua"), Script("c.lua")));
        Assert.Equal(ServerVersion, LocalVersion());
        Assert.False(Directory.Exists(LuaUpdater.stagingFolder));
        Assert.Equal("", File.ReadAllText(LuaUpdater.tmpDownloadResPath));
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("unsigned")]
    [InlineData("escaping path")]
    public void ARefusedList_DownloadsNothing_AndTheScriptsInPlaceStay(string fault)
    {
        var list = new Dictionary<string, ResFilesInfo> { ["sub/b.lua"] = Entry("return 'B'") };
        if (fault == "escaping path") list["../../outside.lua"] = Entry("return 'B'");
        Serve(list, new() { ["sub/b.lua"] = "return 'B'" }, sign: fault != "unsigned",
              tamper: fault == "tampered" ? bytes => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace(list["sub/b.lua"].md5!, new string('0', 32))) : null);

        var updater = Start();

        Assert.False(updater.newVersionAvailable);
        Assert.Equal(0, Requested("sub/b.lua"));
        Assert.Equal("return 'b'", Script("sub/b.lua"));
        Assert.Contains(_log.Texts(LogType.Error), t => t.Contains("the scripts in place are kept"));
        Assert.False(File.Exists(Path.Combine(global::Engine.App.persistentDataPath, "outside.lua")));
        Assert.Equal(0, LocalVersion());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ASwitchCutAfterItsCommitRecord_IsFinishedAtTheNextStart_BeforeAnyScriptRuns(int movedBeforeTheCut)
    {
        Start();
        var files = new Dictionary<string, string> { ["a.lua"] = "return 'A'", ["sub/b.lua"] = "return 'B'" };
        foreach (var (path, text) in files.Take(movedBeforeTheCut)) File.WriteAllText(Path.Combine(Scripts, path), text);
        foreach (var (path, text) in files.Skip(movedBeforeTheCut))
        {
            var staged = Path.Combine(LuaUpdater.stagingFolder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
            File.WriteAllText(staged, text);
        }
        File.WriteAllText(LuaUpdater.commitPath, JsonSerializer.Serialize(
            new LuaUpdater.LuaCommit { luaVer = 7, files = files.ToDictionary(f => f.Key, f => Entry(f.Value)) }, new JsonSerializerOptions { IncludeFields = true }));

        var updater = new LuaUpdater { updaterHandler = new UpdaterHandler() };
        Run(updater.PreUnZipLua());
        Run(updater.Initialize());

        Assert.Equal(("return 'A'", "return 'B'"), (Script("a.lua"), Script("sub/b.lua")));
        Assert.Equal(7, LocalVersion());
        Assert.Equal(Entry("return 'B'").md5, updater.localInfo["sub/b.lua"].md5);
        Assert.False(File.Exists(LuaUpdater.commitPath));
        Assert.False(Directory.Exists(LuaUpdater.stagingFolder));
    }

    /// <summary>Writes the package's script archive (encrypted with the password when one is given) in place of its script folder.</summary>
    static void PackageArchive(string? password, params (string name, string text)[] entries)
    {
        Directory.Delete(Path.Combine(global::Engine.App.streamingAssetsPath, "lua"), recursive: true);
        using var file = File.Create(Path.Combine(global::Engine.App.streamingAssetsPath, "lua64.zip"));
        using var zip = new ICSharpCode.SharpZipLib.Zip.ZipOutputStream(file);
        if (password is not null) zip.Password = password;
        foreach (var (name, text) in entries)
        {
            zip.PutNextEntry(new ICSharpCode.SharpZipLib.Zip.ZipEntry(name));
            var bytes = Encoding.UTF8.GetBytes(text);
            zip.Write(bytes, 0, bytes.Length);
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("pw12", true)]
    public void ThePackagesArchive_IsExtractedWithItsPassword_ItsLedgerLast_AndOnlyOnceWhileItIsTheSame(string? password, bool ledgerInArchive)
    {
        PUtil.luaPS = password ?? "";
        var ledger = JsonSerializer.Serialize(new Dictionary<string, ResFilesInfo> { ["a.lua"] = Entry("return 'z'"), ["sub/b.lua"] = Entry("return 'z'") },
            new JsonSerializerOptions { IncludeFields = true });
        (string, string)[] entries = ledgerInArchive
            ? [("lua64_files.json", ledger), ("a.lua", "return 'z'"), ("sub/b.lua", "return 'z'")]
            : [("a.lua", "return 'z'"), ("sub/b.lua", "return 'z'")];
        PackageArchive(password, entries);
        Directory.CreateDirectory(Scripts);
        File.WriteAllText(Path.Combine(Scripts, "stale.lua"), "return 'old'");

        var first = Start();

        Assert.Equal(("return 'z'", "return 'z'"), (Script("a.lua"), Script("sub/b.lua")));
        Assert.False(File.Exists(Path.Combine(Scripts, "stale.lua")), "the folder is emptied first");
        Assert.Equal(Entry("return 'z'").md5, first.localInfo["sub/b.lua"].md5);
        Assert.Contains(_log.Texts(LogType.Info), t => t.Contains("built-in scripts extracted"));
        Assert.DoesNotContain(_log.Texts(LogType.Warning), t => t.Contains("ledger was rebuilt"));

        File.WriteAllText(Path.Combine(Scripts, "a.lua"), "return 'kept'");
        int extracted = _log.Texts(LogType.Info).Count(t => t.Contains("built-in scripts extracted"));
        Start();
        Assert.Equal("return 'kept'", Script("a.lua"));
        Assert.Equal(extracted, _log.Texts(LogType.Info).Count(t => t.Contains("built-in scripts extracted")));
    }

    [Theory]
    [InlineData("wrong password")]
    [InlineData("escaping entry")]
    public void AnArchiveThatCannotBeExtracted_IsReported_AndNoLedgerIsWritten(string fault)
    {
        PUtil.luaPS = fault == "wrong password" ? "nope" : "";
        PackageArchive(fault == "wrong password" ? "pw12" : null, ("a.lua", "return 'z'"), fault == "escaping entry" ? ("../../outside.lua", "x") : ("b.lua", "y"));

        Start();

        Assert.Contains(_model.Errors, e => e.Contains("lua64.zip"));
        Assert.False(File.Exists(Path.Combine(Scripts, "lua64_files.json")));
        Assert.False(File.Exists(Path.Combine(global::Engine.App.persistentDataPath, "outside.lua")));
    }

    [Fact]
    public void TheJournal_IsReadLineByLine_KeepingGoodLinesPastACutOne_AndTheLaterLineWins()
    {
        Start();
        var odd = "odd \"quoted\"\nname.lua";
        File.WriteAllText(LuaUpdater.tmpDownloadResPath,
            LuaUpdater.JournalLine("a.lua", new ResFilesInfo("first", 1)) +
            LuaUpdater.JournalLine(odd, new ResFilesInfo("odd", 2)) +
            LuaUpdater.JournalLine("a.lua", new ResFilesInfo("second", 3)) +
            "\"c.lua\":{\"md5\":\"cu");

        var updater = new LuaUpdater { updaterHandler = new UpdaterHandler() };
        Run(updater.Initialize());

        Assert.Equal(("second", 3), (updater.stagedInfo["a.lua"].md5, updater.stagedInfo["a.lua"].size));
        Assert.Equal("odd", updater.stagedInfo[odd].md5);
        Assert.False(updater.stagedInfo.ContainsKey("c.lua"));
        // Staged files are not installed ones: the ledger of the installed set is untouched by the journal.
        Assert.Equal(Entry("return 'a'").md5, updater.localInfo["a.lua"].md5);
        Assert.False(updater.localInfo.ContainsKey(odd));
        Assert.Contains(_log.Texts(LogType.Error), t => t.Contains("line 4") && t.Contains("dropped"));
    }
}
