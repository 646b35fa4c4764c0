using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Device;
using TQ.Utility;

namespace Game.Tests.Startup;

public sealed class PUtilStartUpTests : StartupFixture
{
    const string Unused = "0123456789abcdef0123456789abcdef";

    static string Encrypt(string plain, string key = PackageSettings.DefaultAesKey, string iv = PackageSettings.DefaultAesIv)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }

    static void WritePackageFile(string name, string text) => File.WriteAllText(Path.Combine(App.streamingAssetsPath, name), text);

    static string Rotated(int by)
    {
        var table = PackageSettings.current.rdword;
        return table[by..] + table[..by];
    }

    [Theory]
    [InlineData("7", 7u, "", 0u)]
    [InlineData("1234", 1234u, "", 0u)]
    [InlineData("pass4", 4u, "pass", 4u)]
    [InlineData("pass42", 42u, "pass", 5u)]
    [InlineData("pass0037", 37u, "pass", 0u)]
    [InlineData("password7", 7u, "password", 7u)]
    [InlineData("password1036", 1036u, "password", 0u)]
    [InlineData("password36", 36u, "password", 36u)]
    public void InitInfo_TakesPasswordAndOffsetByTextLength(string tail, uint offset, string password, uint rotation)
    {
        WritePackageFile("jmcon", Encrypt(Unused + tail));
        using var log = new CapturedLog();
        PUtil.InitInfo();

        Assert.True(PUtil.hasInit);
        Assert.Equal((offset, password, rotation), (PUtil.abOffset, PUtil.luaPS, PUtil.resPS));
        Assert.Equal(password.Length == 0 ? null : Rotated((int)rotation), PUtil.rdwordb is null ? null : new string(PUtil.rdwordb));
        Assert.Equal(PackageSettings.DefaultAesKey, PUtil.AesKey);
        Assert.DoesNotContain(log.Entries, e => e.text.Contains(tail, StringComparison.Ordinal) && tail.Length > 1);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not base64 at all")]
    [InlineData("short")]
    [InlineData(Unused)]
    [InlineData(Unused + "12ab")]
    [InlineData(Unused + "+12")]
    [InlineData(Unused + "pass")]
    [InlineData(Unused + "password")]
    [InlineData(Unused + "password99999999999")]
    public void InitInfo_MissingOrMalformedData_EmptiesTheParameters(string? plain)
    {
        if (plain is not null) WritePackageFile("jmcon", plain == "not base64 at all" ? plain : Encrypt(plain));
        PUtil.InitInfo();

        Assert.True(PUtil.hasInit);
        Assert.Equal(("", "", 0u, "", 0u), (PUtil.AesKey, PUtil.AesIv, PUtil.abOffset, PUtil.luaPS, PUtil.resPS));
        Assert.Null(PUtil.rdwordb);
        Assert.Equal("plain", PUtil.AesDecryptString_ForFiles("plain"));
    }

    [Fact]
    public void InitInfo_RunsOnce()
    {
        WritePackageFile("jmcon", Encrypt(Unused + "1234"));
        PUtil.InitInfo();
        WritePackageFile("jmcon", Encrypt(Unused + "5678"));
        PUtil.InitInfo();
        Assert.Equal(1234u, PUtil.abOffset);
    }

    [Fact]
    public void InitInfo_UsesTheKeyOfThePackageSettings()
    {
        const string key = "AAAABBBBCCCCDDDD", iv = "EEEEFFFFGGGGHHHH";
        WritePackageFile(PackageSettings.FileName, $$"""{ "aesKey": "{{key}}", "aesIv": "{{iv}}" }""");
        WritePackageFile("jmcon", Encrypt(Unused + "pass42", key, iv));
        PUtil.InitInfo();
        Assert.Equal((42u, "pass", key), (PUtil.abOffset, PUtil.luaPS, PUtil.AesKey));
        Assert.Equal("secret", PUtil.AesDecryptString_ForFiles(Encrypt("secret", key, iv)));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "aesKey": "too short", "aesIv": 5, "secretEnc": { "a": "xy" }, "debugServerFlags": [1] }""")]
    public void PackageSettings_MalformedValuesKeepTheDefaultsWithALogLine(string text)
    {
        WritePackageFile(PackageSettings.FileName, text);
        using var log = new CapturedLog();
        var settings = PackageSettings.current;
        Assert.Equal((PackageSettings.DefaultAesKey, PackageSettings.DefaultAesIv), (settings.aesKey, settings.aesIv));
        Assert.Equal(42, settings.secretEnc.Count);
        Assert.Equal(2, settings.debugServerFlags.Length);
        Assert.NotEmpty(log.Texts(LogType.Error));
        Assert.DoesNotContain(log.Entries, e => e.text.Contains("too short", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "aesKey": "AAAABBBBCCCCDDDD", "aesKey": "AAAABBBBCCCCDDDE" }""", "aesKey")]
    [InlineData("""{ "secretEnc": { "a": "wxyz", "a": "wxyq" }, "aesKey": "AAAABBBBCCCCDDDE" }""", "secretEnc.a")]
    public void PackageSettings_KeyGivenTwice_IsLoggedAndTheLastCounts(string text, string key)
    {
        WritePackageFile(PackageSettings.FileName, text);
        using var log = new CapturedLog();
        var settings = PackageSettings.current;
        Assert.Equal("AAAABBBBCCCCDDDE", settings.aesKey);
        Assert.True(log.Has(LogType.Error, $"key \"{key}\" is given twice"));
    }

    [Fact]
    public void ChangePath_BeforeInit_IsLoggedAndLeavesThePath()
    {
        using var log = new CapturedLog();
        Assert.Equal("ab.cd", PUtil.ChangePath("ab.cd"));
        Assert.True(log.Has(LogType.Error, "PUtil 没初始化---------------"));
    }

    [Theory]
    [InlineData("password1", "ab.cd")]
    [InlineData("password37", "z9.bundle")]
    [InlineData("password40", "ui/AB-x.y.z")]
    public void ChangePath_AfterInit_MapsOnlyTheNameBeforeTheFirstDot(string tail, string path)
    {
        WritePackageFile("jmcon", Encrypt(Unused + tail));
        PUtil.InitInfo();
        var source = PackageSettings.current.rdworda;
        var target = PUtil.rdwordb!;
        int dot = path.IndexOf('.');
        var expected = new string(path[..dot].Select(c => source.IndexOf(c) is var i and >= 0 ? target[i] : c).ToArray()) + path[dot..];

        Assert.Equal(expected, PUtil.ChangePath(path));
        Assert.Equal(path[dot..], PUtil.ChangePath(path)[dot..]);
    }

    [Fact]
    public void ChangePath_WithoutAPassword_LeavesThePath()
    {
        WritePackageFile("jmcon", Encrypt(Unused + "1234"));
        PUtil.InitInfo();
        Assert.Equal("ab.cd", PUtil.ChangePath("ab.cd"));
    }

    [Fact]
    public void ChangePath_IsABijectionOnTheTableCharacters()
    {
        WritePackageFile("jmcon", Encrypt(Unused + "password11"));
        PUtil.InitInfo();
        var all = PackageSettings.current.rdworda;
        var scrambled = PUtil.ChangePath(all);
        Assert.Equal(all.OrderBy(c => c), scrambled.OrderBy(c => c));
        Assert.NotEqual(all, scrambled);
    }

    [Fact]
    public void CheckData_UndoesTheSubstitutionTables()
    {
        var settings = PackageSettings.current;
        const string address = "https://collector.example.org:8443/report?id=10_20&v=0";
        var scrambled = new StringBuilder();
        int n = 0;
        foreach (var c in address)
        {
            n++;
            if (c == '0') scrambled.Append(settings.zeroEnc[n % 4]);
            else if (settings.secretEnc.TryGetValue(c, out var subs)) scrambled.Append(subs[n % 4]);
            else scrambled.Append(c);
        }
        Assert.DoesNotContain("collector", scrambled.ToString());
        Assert.Equal(address, PUtil.checkData(scrambled.ToString()));
    }

    [Fact]
    public void CollectorAddress_IsReadScrambledFromThePackageSettings()
    {
        var subs = PackageSettings.current.secretEnc;
        var scrambled = new string("ab".Select(c => subs[c][1]).ToArray());
        WritePackageFile(PackageSettings.FileName, $$"""{ "collectorUrl": "{{scrambled}}" }""");
        PackageSettings.Reset();
        Assert.Equal("ab", TQ.Core.GlobalGenerator.COLLECTOR_URL);
    }

    [Theory]
    [InlineData("1.0.1", true)]
    [InlineData("1.0.0", false)]
    [InlineData("0.9.9", false)]
    [InlineData("1.1", true)]
    [InlineData("2", true)]
    [InlineData("1", false)]
    [InlineData("1.0.0.5", false)]
    [InlineData("1.0.10", true)]
    [InlineData("", false)]
    [InlineData("1.x.0", false)]
    [InlineData("1..1", false)]
    [InlineData("1.-1.0", false)]
    [InlineData("99999999999999999999999", false)]
    public void HasNewApk_ComparesFieldByFieldAndReadsBadVersionsAsNone(string published, bool expected)
    {
        PUtil.apkVersion = published;
        Assert.Equal(expected, PUtil.HasNewApk());
    }

    [Fact]
    public void HasNewApk_UnreadableVersion_IsLogged()
    {
        PUtil.apkVersion = "1.x";
        using var log = new CapturedLog();
        Assert.False(PUtil.HasNewApk());
        Assert.True(log.Has(LogType.Error, "HasNewApk: cannot compare"));
    }

    [Theory]
    [InlineData(null, "", true)]
    [InlineData(null, "STAB", true)]
    [InlineData(null, "BETA", false)]
    [InlineData("BETA", "BETA", false)]
    [InlineData("BETA", "", true)]
    [InlineData("../../etc", "STAB", true)]
    [InlineData("stab", "STAB", true)]
    public void VersionType_IsTheStableFolderWhateverIsStored(string? stored, string asked, bool needUpdate)
    {
        if (stored is not null) PUtil.setResourceVersionType(stored);
        bool? answer = null;
        PUtil.CheckResourceTypeNeedUpdate(asked, v => answer = v);
        Assert.Equal(needUpdate, answer);
        Assert.Equal("STAB", PUtil.getResourceVersionType());
        Assert.EndsWith("/STAB/lua/", PUtil.GetLuaRootPath());
        if (stored is not null) Assert.Equal(stored, StoredSettings.GetString(PUtil.VersionTypeSetting, ""));
    }

    [Theory]
    [InlineData(-1, null, true)]
    [InlineData(9999, null, true)]
    [InlineData(5, null, false)]
    [InlineData(5, "inside_test", true)]
    [InlineData(5, "inside_dev", true)]
    [InlineData(5, "release", false)]
    public void IsDebugServer_ByChannelAndBuildFlag(int channel, string? flag, bool expected)
    {
        PUtil.channelId = channel;
        PUtil.flag = flag;
        Assert.Equal(expected, PUtil.isDebugServer());
    }

    [Theory]
    [InlineData("gui/prefabs/main.prefab", 2)]
    [InlineData("effect/prefabs/ui/glow.prefab", 2)]
    [InlineData("level/gui/mixed.unity", 2)]
    [InlineData("level/map01.unity", 1)]
    [InlineData("character/hero/prefabs/a.prefab", 0)]
    [InlineData("", 0)]
    public void GetAssetType_UiBeforeLevel(string key, int expected) => Assert.Equal(expected, PUtil.GetAssetType(key));

    [Fact]
    public void Simulator_IsAskedOnceAndCached()
    {
        int asked = 0;
        DeviceActivity.current!.Handle("isSimulator", _ => { asked++; return 1; });
        using var log = new CapturedLog();
        Assert.True(PUtil.chickIsInSimulator());
        Assert.True(PUtil.chickIsInSimulator());
        Assert.Equal(1, asked);
        Assert.Contains("设备是不是模拟器：1", log.Texts(LogType.Info));
    }

    [Fact]
    public void Simulator_UnreachableActivity_CountsAsADevice()
    {
        DeviceActivity.current = null;
        Assert.False(PUtil.chickIsInSimulator());
        Assert.Equal(0, PUtil.isSimulator);
    }
}
