using System.IO.Compression;
using System.Text;
using Engine;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class FileHelperTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();
    string Data => App.persistentDataPath;

    public FileHelperTests() => Directory.CreateDirectory(Data);

    [Fact]
    public void SavedText_LoadsBack_WithoutAByteOrderMark()
    {
        var path = Path.Combine(Data, "note.txt");
        PUtil.SaveStringToFile(path, "存档 ok");
        PUtil.AppendStringToFile(path, "+more");

        Assert.Equal("存档 ok+more", PUtil.LoadStringFromFile(path));
        Assert.Equal(Encoding.UTF8.GetBytes("存档 ok+more"), File.ReadAllBytes(path));
    }

    [Fact]
    public void RelativePaths_AreTakenFromThePersistentDataFolder()
    {
        PUtil.SaveStringToFile("relative.txt", "x");

        Assert.True(File.Exists(Path.Combine(Data, "relative.txt")));
        Assert.Equal(1, PUtil.GetFileSize("relative.txt"));
    }

    [Fact]
    public void LoadingAMissingFile_WarnsAndGivesNull()
    {
        Assert.Null(PUtil.LoadStringFromFile("absent.txt"));
        Assert.Contains("File absent.txt not exist!", _log.Texts(LogType.Warning));
    }

    [Fact]
    public void SavingIntoAMissingFolder_LogsTheFailureAndWritesNothing()
    {
        PUtil.SaveStringToFile("no/such/folder/a.txt", "x");

        Assert.Contains("Save file no/such/folder/a.txt Error!", _log.Texts(LogType.Error));
    }

    [Fact]
    public void SaveBytes_CreatesTheFolderWhenAsked()
    {
        PUtil.SaveBytesToFile("deep/er/bytes.bin", [1, 2, 3], createDir: true);

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(Data, "deep/er/bytes.bin")));
        Assert.Equal(3, PUtil.GetFileSize("deep/er/bytes.bin"));
        Assert.True(PUtil.CheckFileExit("deep/er/bytes.bin"));
        Assert.Equal(0, PUtil.GetFileSize("deep/er/none.bin"));
    }

    [Fact]
    public void CheckDirectory_CreatesAMissingFolderButAnswersFalseTheFirstTime()
    {
        Assert.False(PUtil.CheckDirectory("made", autoCreate: false));
        Assert.False(Directory.Exists(Path.Combine(Data, "made")));
        Assert.False(PUtil.CheckDirectory("made", autoCreate: true));
        Assert.True(PUtil.CheckDirectory("made", autoCreate: true));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("a\\..\\..\\escape.txt")]
    [InlineData("/tmp/engine-tests-outside.txt")]
    [InlineData("")]
    public void PathsOutsideTheRoots_AreRefusedWithALogLine(string path)
    {
        var outside = Path.GetFullPath(Path.Combine(Data, "..", "escape.txt"));

        PUtil.SaveStringToFile(path, "x");
        PUtil.AppendStringToFile(path, "x");
        PUtil.SaveBytesToFile(path, [1], createDir: true);
        PUtil.CheckDirectory(path + "-dir", autoCreate: true);

        Assert.False(File.Exists(outside));
        Assert.False(File.Exists("/tmp/engine-tests-outside.txt"));
        Assert.False(Directory.Exists("/tmp/engine-tests-outside.txt-dir"));
        Assert.Null(PUtil.LoadStringFromFile(path));
        Assert.Contains(_log.Texts(LogType.Error), t => t.Contains("refused"));
    }

    [Fact]
    public void CacheAndPictureFolders_AreRootsToo()
    {
        Directory.CreateDirectory(App.temporaryCachePath);
        var cached = Path.Combine(App.temporaryCachePath, "c.txt");

        PUtil.SaveStringToFile(cached, "cached");

        Assert.Equal("cached", PUtil.LoadStringFromFile(cached));
    }

    [Fact]
    public void FilesRecursion_ListsAFoldersFilesBeforeItsSubFolders()
    {
        Directory.CreateDirectory(Path.Combine(Data, "tree/sub"));
        File.WriteAllText(Path.Combine(Data, "tree/sub/inner.txt"), "");
        File.WriteAllText(Path.Combine(Data, "tree/top.txt"), "");
        var list = new List<string>();

        PUtil.GetFilesRecursion(Path.Combine(Data, "tree"), list);

        Assert.Equal([Path.Combine(Data, "tree/top.txt"), Path.Combine(Data, "tree/sub/inner.txt")], list);
    }

    [Fact]
    public void ExactPathName_FollowsTheDisksSpelling()
    {
        Directory.CreateDirectory(Path.Combine(Data, "Mixed/case"));
        Directory.CreateDirectory(Path.Combine(Data, "Mixed/Case"));
        File.WriteAllText(Path.Combine(Data, "Mixed/Case/File.TXT"), "");

        Assert.Equal(Path.Combine(Data, "Mixed/Case/File.TXT"), PUtil.GetExactPathName(Path.Combine(Data, "Mixed/Case/File.TXT")));
        Assert.Equal(Path.Combine(Data, "Mixed/case"), PUtil.GetExactPathName(Path.Combine(Data, "Mixed/case")));
        Assert.Equal("mixed/none", PUtil.GetExactPathName("mixed/none"));
    }

    [Theory]
    [InlineData("C:\\data\\bundles\\hero.unity3d", "hero")]
    [InlineData("data/bundles/hero.unity3d", "data/bundles/hero")]
    [InlineData("plain", "plain")]
    [InlineData("folder.v2\\name", "folder")]
    public void GetFileName_SplitsOnBackslashesOnly(string path, string expected)
    {
        Assert.Equal(expected, PUtil.GetFileName(path));
    }

    [Theory]
    [InlineData("icon.", "png", "icon..png")]
    [InlineData("icon", "png", "icon.png")]
    [InlineData("icon.jpg", "png", "icon.jpg")]
    [InlineData("", "png", "")]
    [InlineData(null, "png", "")]
    public void HandleSuffix_AddsTheDefaultWhenTheNameHasNone(string? name, string def, string expected)
    {
        Assert.Equal(expected, PUtil.getHandleSuffixStrInIOS(name, def));
    }

    [Fact]
    public void TestPictureNames_SkipMetaFilesAndCutAtTheFirstDot()
    {
        var folder = Path.Combine(App.streamingAssetsPath, "bundles/gui/images/test_pic");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "pic_a.png"), "");
        File.WriteAllText(Path.Combine(folder, "pic_b.tar.gz"), "");
        File.WriteAllText(Path.Combine(folder, "pic_a.png.meta"), "");

        Assert.Equal(["pic_a", "pic_b"], PUtil.GetTestPicAllName().Order());
    }

    [Fact]
    public void SwitchForFiles_DecompressesZlibText()
    {
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(Encoding.UTF8.GetBytes("配置=1"));

        Assert.Equal("配置=1", PUtil.switch_ForFiles(packed.ToArray()));
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }
}
