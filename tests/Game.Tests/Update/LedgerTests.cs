using System.Text;
using Engine;
using TQ.Mgr;

namespace Game.Tests.Update;

/// <summary>The download ledgers: journal lines, the merge into the main file, cut-off journals and cut writes.</summary>
public sealed class LedgerTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    string Folder => Path.Combine(App.persistentDataPath, "STAB");
    string Main => Path.Combine(Folder, "downloadResFile.json");
    string Journal => Path.Combine(Folder, "tmpDownloadResFile.json");

    OtherResourcesSaveInfo Load()
    {
        var ledger = new OtherResourcesSaveInfo();
        Routines.RunToEnd(ledger.InitLocalInfoDic(true), 0);
        return ledger;
    }

    [Theory]
    [InlineData("ui/a.bundle", "d41d8cd98f00b204e9800998ecf8427e", 12, "\"ui/a.bundle\":{\"md5\":\"d41d8cd98f00b204e9800998ecf8427e\",\"size\":12},\n")]
    [InlineData("odd\"name\\x.bundle", "ab", 0, "\"odd\\u0022name\\\\x.bundle\":{\"md5\":\"ab\",\"size\":0},\n")]
    [InlineData("中文.bundle", "", 3, "\"\\u4E2D\\u6587.bundle\":{\"md5\":\"\",\"size\":3},\n")]
    public void JournalLine_IsOneEscapedMemberWithATrailingCommaAndLineFeed(string path, string md5, int size, string expected)
    {
        var ledger = Load();
        ledger.WriteTmpInfo(path, new ResFilesInfo(md5, size));
        Assert.Equal(expected, File.ReadAllText(Journal));
        Assert.True(ledger.JudgeResFileInDic(path, md5));
        // and it reads back as written
        var back = Load();
        Assert.True(back.JudgeResFileInDic(path, md5));
        Assert.Equal(size, back.localInfo[path].size);
    }

    [Fact]
    public void Merge_KeepsTheLaterLine_ReplacesMainEntries_AndEmptiesTheJournal()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Main, """{"a":{"md5":"old","size":1},"b":{"md5":"keep","size":2}}""");
        File.WriteAllText(Journal, "\"a\":{\"md5\":\"first\",\"size\":5},\n\"c\":{\"md5\":\"new\",\"size\":7},\n\"a\":{\"md5\":\"second\",\"size\":6},\n");

        var ledger = Load();

        Assert.Equal("""{"a":{"md5":"second","size":6},"b":{"md5":"keep","size":2},"c":{"md5":"new","size":7}}""", File.ReadAllText(Main));
        Assert.Equal("", File.ReadAllText(Journal));
        Assert.True(ledger.JudgeResFileInDic("a", "second"));
        Assert.False(ledger.JudgeResFileInDic("a", "SECOND"));
    }

    [Fact]
    public void JournalWithACutOffLastLine_KeepsEveryWholeLine()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Journal, "\"a\":{\"md5\":\"x\",\"size\":1},\n\"b\":{\"md5\":\"y\",\"size\":2},\n\"c\":{\"md5\":\"z\",\"si");

        var ledger = Load();

        Assert.True(ledger.JudgeResFileInDic("a", "x"));
        Assert.True(ledger.JudgeResFileInDic("b", "y"));
        Assert.False(ledger.ContainsFile("c"));
        Assert.True(_log.Has(LogType.Error, "MergeDownloadResFile ResourcesSaveInfo tmp falil 1 line"));
    }

    [Fact]
    public void EmptyJournal_LeavesTheMainFileUntouched()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Main, """{"a":{"md5":"m","size":1}}""");
        File.WriteAllText(Journal, "");
        var before = File.GetLastWriteTimeUtc(Main);
        Thread.Sleep(20);
        Load();
        Assert.Equal(before, File.GetLastWriteTimeUtc(Main));
    }

    [Fact]
    public void ACheckpointCutBetweenWritingAndRenaming_LeavesThePreviousLedgerReadable()
    {
        var ledger = Load();
        ledger.WriteTmpInfo("a", new ResFilesInfo("m1", 1));
        ledger.SavaLocalInfoJson();
        // a crash after the temporary file was written and before the rename: the temporary is all that differs
        File.WriteAllText(Main + ".tmp", "{\"a\":{\"md5\":\"m2\",\"si");

        var back = Load();

        Assert.True(back.JudgeResFileInDic("a", "m1"));
        Assert.True(File.Exists(Journal));
        Assert.Equal("", File.ReadAllText(Journal));
    }

    [Fact]
    public void UnreadableMainFile_IsSetAside_AndTheLedgerStartsEmpty()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Main, "{ not json");
        var ledger = Load();
        Assert.Empty(ledger.localInfo);
        Assert.True(File.Exists(Main + ".unreadable"));
        Assert.True(_log.Has(LogType.Error, "is unreadable"));
    }

    [Fact]
    public void TemporaryFolderLedger_KeysNestedFilesByTheirRelativePath()
    {
        var folder = Path.Combine(App.persistentDataPath, "TMP", "bundles", "ui", "icons");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "a.bundle"), "x");
        File.WriteAllText(Path.Combine(App.persistentDataPath, "TMP", "bundles", "top.bundle"), "y");
        var ledger = new TmpResourcesSaveInfo();
        Routines.RunToEnd(ledger.InitLocalInfoDic(true), 0);
        Assert.Equal(["top.bundle", "ui/icons/a.bundle"], ledger.localInfo.Keys.Order());
        ledger.RemoveLocalInfo("missing");
    }
}
