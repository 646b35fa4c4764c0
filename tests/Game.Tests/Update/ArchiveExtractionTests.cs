using System.IO.Compression;
using Engine;
using ICSharpCode.SharpZipLib.Zip;
using Platform.Lua;
using TQ.Mgr;

namespace Game.Tests.Update;

/// <summary>Whole-archive extraction as the scripts call it: confined to the data folder, and no entry may leave its target.</summary>
public sealed class ArchiveExtractionTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly LuaState _lua = new();
    readonly CapturedLog _log = new();
    readonly string _target;

    public ArchiveExtractionTests()
    {
        LuaExports.Register(_lua);
        _target = Path.Combine(App.persistentDataPath, "unpacked", "lua");
        Directory.CreateDirectory(_target);
    }

    public void Dispose()
    {
        _log.Dispose();
        _lua.Dispose();
        _engine.Dispose();
    }

    static byte[] Zip(params (string name, string text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(text);
            }
        return memory.ToArray();
    }

    string ArchiveFile(byte[] bytes)
    {
        var path = Path.Combine(App.persistentDataPath, "archive.zip");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    bool FromLua(string archive, string target) =>
        (bool)_lua.DoString($"return PackageUpdater.ExtractZipFile('{archive}', '{target}')")[0]!;

    static string[] FilesUnder(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order().ToArray();

    [Theory]
    [InlineData("../x.txt")]
    [InlineData("sub/../../x.txt")]
    [InlineData("..\\x.txt")]
    [InlineData("/tmp/x.txt")]
    [InlineData("sub/../../y.txt")]
    public void EntryLeavingTheTarget_RefusesTheWholeArchive_AndWritesNothing(string badName)
    {
        var before = FilesUnder(App.persistentDataPath);
        var archive = ArchiveFile(Zip(("first.lua", "ok"), (badName, "escaped")));
        before = [.. before, "archive.zip"];

        Assert.False(FromLua(archive, _target));
        Assert.Equal(before.Order(), FilesUnder(App.persistentDataPath));
        Assert.False(File.Exists(Path.Combine(App.persistentDataPath, "unpacked", "x.txt")));
        Assert.True(_log.Has(LogType.Error, "outside"));
    }

    [Fact]
    public void GoodArchive_ReplacesItsFiles_KeepsTheOthers_AndMakesItsFolders()
    {
        File.WriteAllText(Path.Combine(_target, "main.lua"), "old");
        File.WriteAllText(Path.Combine(_target, "keep.lua"), "kept");
        var archive = ArchiveFile(Zip(("main.lua", "new"), ("cfg/a.lua", "a")));

        Assert.True(FromLua(archive, _target));
        Assert.Equal("new", File.ReadAllText(Path.Combine(_target, "main.lua")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_target, "keep.lua")));
        Assert.Equal("a", File.ReadAllText(Path.Combine(_target, "cfg", "a.lua")));
    }

    [Fact]
    public void ArchiveInMemory_IsExtractedTheSameWay()
    {
        Assert.True(PackageUpdater.ExtractZipMemory(Zip(("m.lua", "m")), _target));
        Assert.Equal("m", File.ReadAllText(Path.Combine(_target, "m.lua")));
        Assert.False(PackageUpdater.ExtractZipMemory(Zip(("../m.lua", "m")), _target));
    }

    public static TheoryData<string> TargetsOutsideTheDataFolder => new()
    {
        "{cache}/lua", "{package}/lua", "{data}", "{data}/../elsewhere", "",
    };

    [Theory]
    [MemberData(nameof(TargetsOutsideTheDataFolder))]
    public void TargetOutsideTheDataFolder_IsRefused(string target)
    {
        target = target.Replace("{cache}", App.temporaryCachePath).Replace("{package}", App.streamingAssetsPath).Replace("{data}", App.persistentDataPath);
        var archive = ArchiveFile(Zip(("main.lua", "x")));

        Assert.False(FromLua(archive, target));
        Assert.True(_log.Has(LogType.Error, "refused") || _log.Has(LogType.Error, "no target"));
        Assert.False(Directory.Exists(App.temporaryCachePath) && Directory.GetFiles(App.temporaryCachePath, "main.lua", SearchOption.AllDirectories).Length > 0);
    }

    [Fact]
    public void MissingOrBrokenArchive_GivesFalse_AndWritesNothing()
    {
        Assert.False(FromLua(Path.Combine(App.persistentDataPath, "none.zip"), _target));
        Assert.False(FromLua(ArchiveFile("not a zip"u8.ToArray()), _target));
        Assert.Empty(FilesUnder(_target));
    }

    [Fact]
    public void EncryptedEntry_IsNotExtracted()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipOutputStream(memory) { IsStreamOwner = false, Password = "abcd" })
        {
            zip.PutNextEntry(new ZipEntry("secret.lua"));
            zip.Write("x"u8);
            zip.CloseEntry();
        }

        Assert.False(FromLua(ArchiveFile(memory.ToArray()), _target));
        Assert.Empty(FilesUnder(_target));
    }
}
