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
