using System.Text;
using Engine;
using Framework;
using Game.Tests.Resources;
using TQ.Mgr;
using TQ.Profiler;
using TQ.Utility;

namespace Game.Tests.Debug;

/// <summary>
/// The load profilers over the loader fixture's bundles (two templates, a text folder and a scene), timed by a fake
/// clock, driven the way the profiler scene drives them: a driver component with rows, its run routine, its files.
/// </summary>
public sealed class LoadProfilerTests : LoaderFixture
{
    readonly CapturedLog _log = new();
    double _now = 100;

    public LoadProfilerTests()
    {
        CustomProfilerManager.Reset();
        ProfilerStart.isProfiling = false;
        CustomProfilerManager.clock = () => _now;
        CustomProfilerManager.resManager = Host.gameObject.AddComponent<ResourcesManager>();
    }

    public override void Dispose()
    {
        CustomProfilerManager.Reset();
        ProfilerStart.isProfiling = false;
        _log.Dispose();
        base.Dispose();
    }

    static string DataFile(string name) => Path.Combine(App.persistentDataPath, name);

    ProfilerStart Driver(params ProfilerData[] rows)
    {
        var driver = new GameObject("profiler").AddComponent<ProfilerStart>();
        driver.Data = rows;
        Frames();
        return driver;
    }

    void Run(ProfilerStart driver)
    {
        driver.StartRoutine(driver.Begin());
        for (int i = 0; i < 5000 && ProfilerStart.isProfiling; i++) Frames(1, 0.05f);
        Assert.False(ProfilerStart.isProfiling, "the run did not end");
    }

    static ProfilerData Row(string pattern, string log, bool press = false, RES_TYPE type = RES_TYPE.RT_MODEL) =>
        new() { name = log, pattern = pattern, log = log, interval = 100, press = press, type = type };

    [Theory]
    [InlineData("dir/a.b.bundle", "a", "b", "dir/a.b")]
    [InlineData("dir/a.x.y.bundle", "a", "x.y", "dir/a.x.y")]
    [InlineData("dir/a.bundle", "dir/a.bundle", "", "dir/a.bundle")]
    [InlineData("a.b.bundle", "a.b.bundle", "", "a.b.bundle")]
    public void BundleNames_SplitIntoNameMiddleAndPath(string bundle, string name, string middle, string path)
    {
        var driver = new GameObject("d").AddComponent<ProfilerStart>();
        driver.allbundles = [bundle];
        driver.InitResData();
        Assert.Equal((name, middle, path), (driver.names[0], driver.postfix[0], driver.allbundles[0]));
    }

    [Fact]
    public void EffectLine_HasTheNineFieldsThenTheCountsAndMemories()
    {
        CustomProfilerManager.Frame = 3;
        var effect = new EffectProfiler { name = "a", bundlePath = "dir/a.b", loadTime = 0.0125f, iniTime = 0.0409f };
        effect.request = CustomProfilerManager.resManager!.LoadAsset(Notes, null, -1);
        effect.particaleCount = 5;
        effect.animatorCount = 2;
        (effect.particleMemory, effect.textureMemory, effect.animationMemory) = (1.25f, 30.5f, 0.75f);
        var ticks = new Queue<double>([10.0, 10.0015]);
        CustomProfilerManager.clock = () => ticks.Dequeue();
        var text = new StringWriter();
        effect.End(false, text);
        Assert.Equal("3,False,a,dir/a.b,12,40,1,0,0,5,2,1.25,30.5,0.75\n", text.ToString());
        Assert.Null(effect.request);
    }

    [Fact]
    public void ModelRun_BuildsAndDestroysTheGrid_WritesBomFilesWithNewlines_AndASecondRunStartsAfresh()
    {
        var driver = Driver(Row("gui/prefabs/hero", "model.csv", press: true));
        Assert.Equal("", CustomProfilerManager.ProfilerTag);
        var model = (ModelProfiler)CustomProfilerManager.profilerTypes[RES_TYPE.RT_MODEL];
        int most = 0;
        driver.StartRoutine(driver.Begin());
        for (int i = 0; i < 5000 && ProfilerStart.isProfiling; i++)
        {
            Frames(1, 0.05f);
            most = Math.Max(most, model.objs.Count);
        }
        Assert.Equal(49, most);
        Assert.Empty(model.objs);
        Assert.Null(GameObject.Find("Hero(Clone)"));
        var bytes = File.ReadAllBytes(DataFile("model.csv"));
        Assert.Equal(Encoding.UTF8.GetPreamble(), bytes[..3]);
        var first = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.Matches(@"^1,True,hero,gui/prefabs/hero\.prefab,\d+,\d+,\d+,0,0\n$", first);
        Assert.Equal("___ID-1___ID", CustomProfilerManager.ProfilerTag);

        Run(driver);
        var second = File.ReadAllText(DataFile("model.csv"));
        Assert.StartsWith("2,True,hero,", second);
        Assert.Single(second.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(DataFile("frame_data.log")));
        Assert.EndsWith("/frame_data.log", CustomProfilerManager.logPath);
    }

    [Fact]
    public void Patterns_EmptyTakesEveryBundle_NoMatchLeavesAnEmptyFileInPlaceOfTheOld()
    {
        File.WriteAllText(DataFile("none.csv"), "old line\n");
        var driver = Driver(Row("", "all.csv"), Row("^nothing$", "none.csv"));
        Run(driver);
        var lines = File.ReadAllText(DataFile("all.csv")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(driver.allbundles.Length, lines.Length);
        Assert.True(lines.Length >= 4);
        Assert.Equal("", File.ReadAllText(DataFile("none.csv")));
    }

    [Theory]
    [InlineData("../x.csv")]
    [InlineData("sub/x.csv")]
    [InlineData("")]
    [InlineData("..")]
    public void OpenLog_RefusesAnythingButAPlainFileName(string name)
    {
        var outside = Path.Combine(Path.GetDirectoryName(App.persistentDataPath)!, "x.csv");
        File.WriteAllText(outside, "keep");
        Assert.Null(CustomProfilerManager.OpenLog(name));
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.True(_log.Has(LogType.Error, "not a plain file name"));
    }

    [Fact]
    public void BadPattern_SelectsNothingAndIsNamed()
    {
        var row = Row("([", "bad.csv");
        Assert.False(row.IsMath("gui/prefabs/hero.prefab"));
        Assert.True(_log.Has(LogType.Error, "bad pattern"));
        Assert.Equal(TimeSpan.FromSeconds(1), ProfilerData.MatchTimeout);
    }

    [Fact]
    public void SecondDriver_IsDestroyed()
    {
        Driver();
        var second = new GameObject("again").AddComponent<ProfilerStart>();
        Frames(2);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void LevelRow_TimesTheLoadUntilTheSceneHasLoaded_AndAppendsFourMemoryFigures()
    {
        CustomProfilerManager.resManager!.handler = new ResourcesManagerHandler();
        var driver = Driver(Row("^level/", "level.csv", type: RES_TYPE.RT_LEVEL));
        driver.StartRoutine(driver.Begin());
        for (int i = 0; i < 5000 && ProfilerStart.isProfiling; i++)
        {
            _now += 0.01;
            Frames(1, 0.05f);
        }
        Assert.NotNull(global::Engine.Scenes.Get("town"));
        var fields = File.ReadAllText(DataFile("level.csv")).TrimEnd('\n').Split(',');
        Assert.Equal(13, fields.Length);
        Assert.True(int.Parse(fields[4]) >= 10, $"load time {fields[4]} ms covers the frames until the scene was there");
    }

    [Fact]
    public void AvatarRow_RunsOnItsOwnInterpreter_OneLinePerDescription()
    {
        var scripts = Path.Combine(App.persistentDataPath, "lua") + "/";
        Directory.CreateDirectory(scripts + "data");
        File.WriteAllText(scripts + "data/avatar_data.lua", "return { { physique = 7 }, { physique = 8 }, 3 }");
        LuaManager.luaScriptDir = scripts;
        try
        {
            var driver = Driver(Row("", "avatar.csv", type: RES_TYPE.RT_ANIM_MODEL));
            Run(driver);
            var lines = File.ReadAllText(DataFile("avatar.csv")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 3, string.Join(" | ", _log.Entries.Where(e => e.type != LogType.Info).Select(e => e.text)));
            Assert.NotNull(driver.lua);
            Assert.Null(GameObject.Find("Avatar"));
        }
        finally { LuaManager.luaScriptDir = ""; }
    }

    [Theory]
    [InlineData("level/town/town.scene", "town")]
    [InlineData("level/town", "town")]
    [InlineData("a/b.c.d", "b.c")]
    public void LevelRows_NameTheSceneByTheFileName(string path, string scene) => Assert.Equal(scene, LevelProfiler.SceneName(path));
}

/// <summary>The stored switch replaces the normal start in development builds only.</summary>
public sealed class LoadProfilerSwitchTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ReadConfig_HonoursTheStoredSwitchInDevelopmentBuildsOnly(bool developmentBuild, bool expected)
    {
        using var engine = new GuiEngine(developmentBuild);
        CustomProfilerManager.Reset();
        PrefsUtil.SetBool(CustomProfilerManager.ConfigKey, true);
        CustomProfilerManager.ReadConfig();
        Assert.Equal(expected, CustomProfilerManager.IsProfiler);
        CustomProfilerManager.Reset();
    }

    [Fact]
    public void AMissingManifest_IsNamedOnTheScreen_OnceHoweverOftenItIsFound()
    {
        using var engine = new GuiEngine(developmentBuild: true);
        var labels = new List<(string text, Rect rect)>();
        Engine.DevGui.GuiSystem.Current.labelRecorder = labels;
        CustomProfilerManager.Reset();
        var saved = BundleManager.manifest;
        BundleManager.manifest = null;
        try
        {
            using var log = new CapturedLog();
            new GameObject("profiler").AddComponent<ProfilerStart>().Init();
            engine.Step(2);
            labels.Clear();
            engine.Step();
            const string line = "load profiler: missing the bundle manifest: no bundle can be profiled";
            Assert.True(log.Has(LogType.Error, line));
            var (_, rect) = Assert.Single(labels, l => l.text == line);
            // Across the screen a third of the way down, clear of the debug tool's icon.
            Assert.InRange(rect.y, 600 / 4f, 600 / 2f);
            Assert.True(rect.width > 700, $"the line's width: {rect.width}");
            ProfilerNotice.Name("the bundle manifest: no bundle can be profiled");
            engine.Step();
            Assert.Single(GameObject.Find(ProfilerNotice.ObjectName)!.GetComponent<ProfilerNotice>()!.lines, l => l == line);
        }
        finally
        {
            BundleManager.manifest = saved;
            CustomProfilerManager.Reset();
        }
    }
}
