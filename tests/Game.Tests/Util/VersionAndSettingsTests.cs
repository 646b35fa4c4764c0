using System.Text;
using Engine;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class Sample
{
    public string name = "";
    public int level;
    public List<int> items = new();
}

public sealed class VersionAndSettingsTests : IDisposable
{
    readonly TestEngine _engine = new();

    public VersionAndSettingsTests() => PVersion.Reset();

    public void Dispose()
    {
        PVersion.Reset();
        _engine.Dispose();
    }

    [Fact]
    public void VersionText_BeforeAnyRecord_HasZerosAndBareColons()
        => Assert.Equal("client:\t0\nc#:\t0\nlua:\t0\nres:\t0, 0\n:\n:\n:\n", PVersion.GetVersionText());

    [Fact]
    public void VersionText_ShowsTheCopiedFieldsAndTheSetters()
    {
        PVersion.InitPkgVersion(new PkgVersion { buildJob = "pkg", buildVer = "b1", clientVer = 3, scriptVer = 4, cfgVer = 9 });
        PVersion.InitLuaVersion(new LuaVersion { buildJob = "lua", buildVer = "b2", luaVer = 5, luaEncoder = "enc" });
        PVersion.InitResVersion(new ResVersion { buildJob = "res", buildVer = "b3", resVer = 6, restempVer = 7 });
        Assert.Equal("client:\t3\nc#:\t4\nlua:\t5\nres:\t6, 7\npkg:b1\nlua:b2\nres:b3\n", PVersion.GetVersionText());

        PVersion.SetLuaVer(50);
        PVersion.SetResVer(60);
        Assert.Equal("client:\t3\nc#:\t4\nlua:\t50\nres:\t60, 7\npkg:b1\nlua:b2\nres:b3\n", PVersion.GetVersionText());
        Assert.Equal("enc", PVersion.luaEncoder);
    }

    [Fact]
    public void LocalPackageRecord_IsSharedNotCopied()
    {
        var record = new PkgVersion { buildVer = "7" };
        PVersion.InitLocalPkgVersion(record);
        record.buildVer = "8";
        Assert.Same(record, PVersion.localPkgVersion);
        Assert.Equal("7", PVersion.localBuildVer);
        Assert.Throws<ArgumentNullException>(() => PVersion.InitPkgVersion(null!));
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void GetBool_IsTrueExactlyForOne(int? stored, bool defaultValue, bool expected)
    {
        if (stored is int v) PrefsUtil.SetInt("flag", v);
        Assert.Equal(expected, PrefsUtil.GetBool("flag", defaultValue));
    }

    [Fact]
    public void SetBool_StoresTheIntegersOneAndZero()
    {
        PrefsUtil.SetBool("on", true);
        PrefsUtil.SetBool("off", false);
        Assert.Equal((1, 0), (PrefsUtil.GetInt("on", 7), PrefsUtil.GetInt("off", 7)));
    }

    [Fact]
    public void Objects_RoundTripThroughTheirXmlText()
    {
        var sample = new Sample { name = "英雄", level = 3, items = { 1, 2 } };
        PrefsUtil.SetObject("hero", sample, typeof(Sample));
        var back = (Sample)PrefsUtil.GetObject("hero", typeof(Sample), null)!;
        Assert.Equal(("英雄", 3), (back.name, back.level));
        Assert.Equal([1, 2], back.items);
        Assert.StartsWith("<?xml", PrefsUtil.GetString("hero", ""));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GetObject_AbsentOrEmptyGivesTheDefaultUnread(bool storeEmpty)
    {
        if (storeEmpty) PrefsUtil.SetString("hero", "");
        var fallback = new Sample();
        Assert.Same(fallback, PrefsUtil.GetObject("hero", typeof(Sample), fallback));
    }

    [Fact]
    public void GetObject_TextThatIsNotTheTypesXml_Throws()
    {
        PrefsUtil.SetString("hero", "<nope");
        Assert.Throws<InvalidOperationException>(() => PrefsUtil.GetObject("hero", typeof(Sample), null));
    }

    [Fact]
    public void ToXML_BeginsWithTheDeclarationAndNoByteOrderMark()
    {
        var xml = ParseUtil.ToXML(new Sample { name = "a" }, typeof(Sample));
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", xml);
        Assert.NotEqual('\uFEFF', xml[0]);
        Assert.Equal(xml, Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(xml)));
    }

    [Fact]
    public void ToJson_PlainAndPretty()
    {
        var sample = new Sample { name = "a", level = 2 };
        Assert.Equal("""{"name":"a","level":2,"items":[]}""", ParseUtil.ToJson(sample, false));
        var pretty = ParseUtil.ToJson(sample, true);
        Assert.Contains("\n", pretty);
        Assert.Equal(ParseUtil.ToJson(sample, false), pretty.Replace("\n", "").Replace(" ", "").Replace("\r", ""));
    }

    [Fact]
    public void SettingsWritten_ReachTheStoreFile()
    {
        PrefsUtil.SetFloat("scale", 1.5f);
        StoredSettings.Save();
        Assert.Equal(1.5f, PrefsUtil.GetFloat("scale", 0));
        Assert.Equal("x", PrefsUtil.GetString("absent", "x"));
    }
}
