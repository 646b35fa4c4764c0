using System.Numerics;
using Engine;
using Framework;

namespace Game.Tests.Effects.Tools;

/// <summary>The generated Lua path files, byte for byte: entries, placement, timing and numbers.</summary>
public sealed class LuaExporterTests : IDisposable
{
    const string Header = "--此文件由工具生成，请勿手动修改！\n";
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();
    readonly string _out;

    public LuaExporterTests()
    {
        _out = Path.Combine(_engine.Root, "out");
        DevOutput.configuredRoot = _out;
    }

    public void Dispose()
    {
        DevOutput.configuredRoot = null;
        _log.Dispose();
        _engine.Dispose();
    }

    static string Read(string path) => File.ReadAllText(path);

    [Fact]
    public void ANewFile_IsExactlyItsInitialContent_InsideTheDevOutput()
    {
        CurveDrawLineExporter.InitClientData();
        Assert.Equal(CurveDrawLineExporter.InitContent, Read(Path.Combine(_out, "Src/Lua/Config/data/cfg_CurveDrawLine.lua")));
        CurveMeshExporter.InitClientData();
        Assert.Equal(CurveMeshExporter.InitContent, Read(Path.Combine(_out, "Src/Lua/Config/data/cfg_HeiLongBo.lua")));
        var bytes = File.ReadAllBytes(CurveMeshExporter.luaConfigPath);
        Assert.NotEqual(0xEF, bytes[0]);   // no byte-order mark
    }

    [Fact]
    public void CurveLineEntries_AreKeyedByTheirWholeId_AndReplacedInPlace()
    {
        List<List<Vector3>> Path(float x) => [[Vector3.Zero, new Vector3(x, 4, 0)]];
        CurveDrawLineExporter.ExportPath(3, Path(3));
        CurveDrawLineExporter.ExportPath(30, Path(3));
        CurveDrawLineExporter.ExportPath(3, Path(0));
        Assert.Equal(Header + "local cfg_CurveDrawLine =\n{\n" +
            "\t{pathId=3,paths={{length=4,path={Vector3(0,0,0),Vector3(0,4,0)}},}},\n" +
            "\t{pathId=30,paths={{length=5,path={Vector3(0,0,0),Vector3(3,4,0)}},}},\n" +
            "}\nreturn cfg_CurveDrawLine\n", Read(CurveDrawLineExporter.luaConfigPath));
    }

    [Fact]
    public void AHeiLongBoEntry_LaysThePlaneOnTheGround()
    {
        CurveMeshExporter.ExportPath(2, [Vector2.Zero, new Vector2(3, 4)]);
        Assert.Contains("\n\t{position=2,length=5,paths={Vector3(0,0,0),Vector3(3,0,4)}},\n}\n", Read(CurveMeshExporter.luaConfigPath));
    }

    [Fact]
    public void MoveTiming_SplitsTheDurationByDistance()
    {
        var datas = CurveMeshExporterLuaData.GetPathDatas([Vector2.Zero, new(3, 4), new(3, 10)], 2);
        Assert.Equal(new[] { 0f, 5f, 6f }, datas.Select(d => d.lastDis));
        Assert.Equal(new[] { "0", "0.909", "1.091" }, datas.Select(d => LuaText.Rounded(d.durationTime)));
        Assert.Equal(new[] { "0", "0", "0.909" }, datas.Select(d => LuaText.Rounded(d.startTime)));
    }

    [Theory]
    [InlineData(1)]   // one point
    [InlineData(3)]   // all at one place
    public void APathOfNoLength_TimesEveryPointAtZero(int count)
    {
        var datas = CurveMeshExporterLuaData.GetPathDatas(Enumerable.Repeat(new Vector2(1, 1), count).ToList(), 2);
        Assert.All(datas, d => Assert.Equal((0f, 0f), (d.startTime, d.durationTime)));
        Assert.Equal("{startTime=0,durationTime=0,x=1,y=1}", CurveMeshExporterLuaData.GetObjectPathString([new(1, 1)], 2));
    }

    static Dictionary<int, Dictionary<int, List<Vector2>>> Stages(params List<Vector2>[] stages) =>
        stages.Select((s, i) => (s, i)).ToDictionary(p => p.i, p => new Dictionary<int, List<Vector2>> { [0] = p.s });

    [Fact]
    public void StageLines_AreWrittenWithTiming_AndAReExportReplacesOnlyItsStage()
    {
        var dir = Path.Combine(_out, "Data/effect");
        Assert.False(Directory.Exists(dir));
        var path = new List<Vector2> { Vector2.Zero, new(3, 4), new(3, 10) };
        CurveMeshExporterLuaData.ExportDebugPathInfo(Stages(path), new() { [0] = 2 });
        const string stage1 = "\t[1]={{{startTime=0,durationTime=0,x=0,y=0},{startTime=0,durationTime=0.909,x=3,y=4},{startTime=0.909,durationTime=1.091,x=3,y=10}},},";
        Assert.Equal(Header + "local data =\n{\n" + stage1 + "\n}\nreturn data\n", Read(Path.Combine(dir, "do_move_path_data.lua")));

        // Twelve stages, then stage 2 again with another path: only the line of stage 2 changes.
        var twelve = Enumerable.Range(0, 12).Select(i => new List<Vector2> { Vector2.Zero, new(i + 1, 0) }).ToArray();
        twelve[0] = path;
        CurveMeshExporterLuaData.ExportDebugPathInfo(Stages(twelve), Enumerable.Range(0, 12).ToDictionary(i => i, _ => 2f));
        var before = File.ReadAllLines(CurveMeshExporterLuaData.luaConfigPath);
        var changed = (List<Vector2>[])twelve.Clone();
        changed[1] = [Vector2.Zero, new(0, 7)];
        CurveMeshExporterLuaData.ExportDebugPathInfo(Stages(changed[0], changed[1]), new() { [0] = 2, [1] = 2 });
        var after = File.ReadAllLines(CurveMeshExporterLuaData.luaConfigPath);
        Assert.Equal(before.Length, after.Length);
        Assert.Equal(17, after.Length);
        Assert.Equal(new[] { 4 }, Enumerable.Range(0, after.Length).Where(i => before[i] != after[i]));
        Assert.Equal("\t[2]={{{startTime=0,durationTime=0,x=0,y=0},{startTime=0,durationTime=2,x=0,y=7}},},", after[4]);
        Assert.StartsWith("\t[1]=", after[3]);
        Assert.StartsWith("\t[12]=", after[14]);
    }

    [Fact]
    public void ANamedEffect_SpreadsItsDurationOverThePoints_AndLogsAsInformation()
    {
        Assert.True(CurveMeshExporterLuaData.ExportPath("skill_x", 1, 2, new() { [0] = [Vector2.Zero, new(3, 4), new(3, 10)] }));
        Assert.True(CurveMeshExporterLuaData.ExportPath("5", 1, 1, new() { [0] = [Vector2.Zero, new(0, 2)] }));
        var lines = File.ReadAllLines(CurveMeshExporterLuaData.luaConfigPath);
        Assert.Equal("\t[\"skill_x\"]={duration=2,pathInfos={{{startTime=0,durationTime=0,x=0,y=0},{startTime=0,durationTime=0.909,x=3,y=4},{startTime=0.909,durationTime=1.091,x=3,y=10}},}},", lines[3]);
        Assert.Equal("\t[5]={duration=1,pathInfos={{{startTime=0,durationTime=0,x=0,y=0},{startTime=0,durationTime=1,x=0,y=2}},}},", lines[4]);
        Assert.Contains(_log.Entries, e => e.type == LogType.Info && e.text == "导出:" + CurveMeshExporterLuaData.luaConfigPath);
        Assert.DoesNotContain(_log.Entries, e => e.type == LogType.Error);
    }

    [Theory]
    [InlineData("a\"]=1}--")]
    [InlineData("x y")]
    [InlineData("")]
    public void ANamedEffectKey_ThatIsNoIntegerOrIdentifier_IsRefused(string key)
    {
        Assert.False(CurveMeshExporterLuaData.ExportPath(key, 1, 1, new() { [0] = [Vector2.Zero, Vector2.One] }));
        Assert.False(File.Exists(CurveMeshExporterLuaData.luaConfigPath));
        Assert.Contains(_log.Entries, e => e.type == LogType.Error);
    }

    [Fact]
    public void A3DCollector_RewritesItsOwnFileEachTime_UnderASafeName()
    {
        var go = new GameObject("../fly path");
        var builder = new GameObject("b").AddComponent<Curve3DMeshBuilder>();
        builder.nodeList.AddRange([Vector3.Zero, new Vector3(0, 0, 2)]);
        builder.smooth = 1;
        var collector = go.AddComponent<Curve3DAllBuilder_MovePath>();
        collector.datas = [new Curve3DMovePathStageData { duration = 1, builders = [builder] }];
        collector.ExportAllPath();
        collector.ExportAllPath();
        var file = Path.Combine(_out, "Data/effect/do_move_flypath_path.lua");
        Assert.Equal(Header + "local data =\n{\n\t[1]={{{startTime=0,durationTime=0,x=0,y=0,z=0},{startTime=0,durationTime=1,x=0,y=0,z=2}},},\n}\nreturn data\n", Read(file));
        Assert.Contains(_log.Entries, e => e.type == LogType.Info && e.text == "文件路径:" + file);

        go.name = "..";
        collector.ExportAllPath();
        Assert.Single(Directory.GetFiles(Path.Combine(_out, "Data/effect")));
        Assert.Contains(_log.Entries, e => e.type == LogType.Error && e.text.Contains("leaves no letters"));
    }

    [Fact]
    public void AFlatCollector_WritesEachStageFromItsBuilders()
    {
        var builder = new GameObject("b").AddComponent<CurveMeshBuilder>();
        builder.nodeList.AddRange([Vector2.Zero, new Vector2(3, 4)]);
        builder.smooth = 1;
        builder.scale = 2;
        var collector = new GameObject("c").AddComponent<CurveAllBuilder_MovePath>();
        collector.datas = [new CurveMovePathStageData { duration = 2, builders = [builder] }, new CurveMovePathStageData { duration = 1 }];
        collector.ExportAllPath();
        var lines = File.ReadAllLines(CurveMeshExporterLuaData.luaConfigPath);
        Assert.Equal("\t[1]={{{startTime=0,durationTime=0,x=0,y=0},{startTime=0,durationTime=2,x=6,y=8}},},", lines[3]);
        Assert.Equal("\t[2]={},", lines[4]);
    }

    [Theory]
    [InlineData("../x", "x")]
    [InlineData("fly path_2-b", "flypath_2-b")]
    [InlineData("路径a", "a")]
    [InlineData("..", null)]
    [InlineData("/", null)]
    public void FileWords_KeepOnlyLettersDigitsUnderscoreAndDash(string name, string? word)
    {
        Assert.Equal(word, DevOutput.SafeFileWord(name, "test"));
        Assert.Equal(word is null, _log.Has(LogType.Error, "leaves no letters"));
    }

    [Theory]
    [InlineData(0.0625f, "0.062")]
    [InlineData(0.1875f, "0.188")]
    [InlineData(2f, "2")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(1e-5f, "1E-05", false)]
    [InlineData(1e7f, "1E+07")]
    [InlineData(1f / 3, "0.3333333", false)]
    public void Numbers_AreWrittenInTheGeneralSingleForm(float value, string text, bool rounded = true)
    {
        Assert.Equal(text, rounded ? LuaText.Rounded(value) : LuaText.Float(value));
        if (rounded && text != "0.062" && text != "0.188") Assert.Equal(text, LuaText.Float(value));
    }
}
