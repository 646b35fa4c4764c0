using Engine;

namespace Engine.Tests.Core;

public sealed class StoredSettingsTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    string SettingsFile => Path.Combine(App.persistentDataPath, "settings.json");

    [Fact]
    public void TypedValues_SurviveSaveAndReload()
    {
        StoredSettings.SetInt("level", 12);
        StoredSettings.SetFloat("volume", 0.75f);
        StoredSettings.SetString("name", "玩家");
        StoredSettings.Save();

        var reread = new SettingsStore(SettingsFile);
        Assert.Equal(12, reread.GetInt("level", 0));
        Assert.Equal(0.75f, reread.GetFloat("volume", 0));
        Assert.Equal("玩家", reread.GetString("name", ""));
        Assert.Equal(5, reread.GetInt("name", 5));
        Assert.Equal("d", reread.GetString("missing", "d"));
    }

    [Fact]
    public void KilledBetweenWrites_TheLastSavedSettingsStand()
    {
        StoredSettings.SetInt("level", 3);
        StoredSettings.Save();
        // A crash while writing leaves a half-written temporary file behind.
        File.WriteAllText(SettingsFile + ".tmp", "{\"level\": {\"t\":\"Int\",\"v\":\"9");

        var reread = new SettingsStore(SettingsFile);
        Assert.Equal(3, reread.GetInt("level", 0));
        reread.SetInt("level", 4);
        reread.Save();
        Assert.Equal(4, new SettingsStore(SettingsFile).GetInt("level", 0));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll()
    {
        StoredSettings.SetInt("a", 1);
        StoredSettings.SetInt("b", 2);
        StoredSettings.DeleteKey("a");
        Assert.False(StoredSettings.HasKey("a"));
        StoredSettings.DeleteAll();
        Assert.False(StoredSettings.HasKey("b"));
    }

    [Fact]
    public void UnreadableFile_IsReportedAndStartsEmpty()
    {
        File.WriteAllText(SettingsFile, "not json");
        var store = new SettingsStore(SettingsFile);
        Assert.False(store.HasKey("x"));
    }
}

public sealed class DamagedStoredSettingsTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    string SettingsFile => Path.Combine(App.persistentDataPath, "settings.json");

    const string Backup = """{"a": {"t":"Int","v":"1"}, "b": {"t":"Int","v":"2"}, "c": {"t":"String","v":"old"}}""";

    // A file written by someone else, or cut by a full disk: every readable entry stays, and what the main file
    // lost comes from the backup of the last good file.
    public static TheoryData<string, string, int, int, string> Cases => new()
    {
        { "an entry of the wrong type", """{"a": {"t":"Int","v":5}, "b": {"t":"Int","v":true}, "c": {"t":"String","v":"new"}}""", 5, 0, "new" },
        { "an entry that is no object", """{"a": 7, "b": {"t":"Int","v":"3"}, "c": {"t":"String","v":"new"}}""", 0, 3, "new" },
        { "a cut file", """{"a": {"t":"Int","v":"4"}, "b": {"t":"In""", 4, 2, "old" },
        { "garbage", "\u0000\u0001not json", 1, 2, "old" },
        { "not an object", "[1, 2]", 1, 2, "old" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadableEntriesStay_TheRestComeFromTheBackup(string what, string main, int a, int b, string c)
    {
        _ = what;
        File.WriteAllText(SettingsFile + ".bak", Backup);
        File.WriteAllText(SettingsFile, main);
        using var log = new Engine.Tests.Assets.LogCapture();
        var store = new SettingsStore(SettingsFile);
        Assert.Equal((a, b, c), (store.GetInt("a", 0), store.GetInt("b", 0), store.GetString("c", "")));
        Assert.Contains(log.Errors, e => e.Contains("settings.json"));

        store.Save();
        var reread = new SettingsStore(SettingsFile);
        Assert.Equal((a, b, c), (reread.GetInt("a", 0), reread.GetInt("b", 0), reread.GetString("c", "")));
    }

    [Fact]
    public void EntrySetAside_IsWrittenBackUnchanged_UntilTheProgramSetsIt()
    {
        File.WriteAllText(SettingsFile, """{"odd": {"t":"Int","v":true}, "n": {"t":"Int","v":"1"}}""");
        var store = new SettingsStore(SettingsFile);
        store.SetInt("n", 2);
        store.Save();
        Assert.Contains("\"odd\": {\"t\":\"Int\",\"v\":true}", File.ReadAllText(SettingsFile));
        store.SetInt("odd", 9);
        store.Save();
        Assert.Equal(9, new SettingsStore(SettingsFile).GetInt("odd", 0));
    }

    [Fact]
    public void Save_KeepsTheReplacedFileAsTheBackup_AndAnUnreadableOneAside()
    {
        var store = new SettingsStore(SettingsFile);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();
        Assert.Equal(1, new SettingsStore(SettingsFile + ".bak").GetInt("level", 0));

        File.WriteAllText(SettingsFile, "{\"level\": {\"t\":");
        var damaged = new SettingsStore(SettingsFile);
        Assert.Equal(1, damaged.GetInt("level", 0));
        damaged.Save();
        Assert.Equal("{\"level\": {\"t\":", File.ReadAllText(SettingsFile + ".unreadable"));
        Assert.Equal(1, new SettingsStore(SettingsFile + ".bak").GetInt("level", 0));
    }

    [Fact]
    public void BackupPlaceTakenByAFolder_EverySaveStillWrites_AndItIsSaidOnce()
    {
        var store = new SettingsStore(SettingsFile);
        store.SetInt("level", 1);
        store.Save();
        Directory.CreateDirectory(SettingsFile + ".bak");
        using var log = new Engine.Tests.Assets.LogCapture();
        for (int level = 2; level <= 4; level++)
        {
            store.SetInt("level", level);
            store.Save();
            Assert.Equal(level, new SettingsStore(SettingsFile).GetInt("level", 0));
        }
        Assert.DoesNotContain(log.Errors, e => e.Contains("not saved"));
        Assert.Single(log.Warnings, w => w.Contains("no backup kept"));
    }

    [Fact]
    public void SaveThatCannotWrite_IsLogged_AndTheEngineQuits()
    {
        StoredSettings.SetInt("level", 3);
        Directory.CreateDirectory(SettingsFile + ".tmp");
        using var log = new Engine.Tests.Assets.LogCapture();
        _engine.Loop.Quit();
        Assert.Contains(log.Errors, e => e.Contains("not saved"));

        var blocked = Path.Combine(App.persistentDataPath, "file-not-folder");
        File.WriteAllText(blocked, "");
        var store = new SettingsStore(Path.Combine(blocked, "settings.json"));
        store.SetInt("x", 1);
        store.Save();
        Assert.Contains(log.Errors, e => e.Contains("file-not-folder"));
    }
}
