using System.Numerics;
using Engine;
using Framework;
using Game.Tests.Core;
using TQ;
using TQ.Mgr;
using TQ.PathEditor;

namespace Game.Tests.Effects.Tools;

/// <summary>The animal paths' Lua file: one entry per active path in hierarchy order, with the tween layer's numbers.</summary>
public sealed class AnimalPathExportTests : FrameworkFixture
{
    const string Head = "--[[Notice: This lua config file is auto generate by PathEditor，don't modify it manually! --]]\n\nlocal data = {\n";
    readonly CapturedLog _log = new();
    readonly string _out;

    public AnimalPathExportTests()
    {
        _out = Path.Combine(Engine.Root, "out");
        DevOutput.configuredRoot = _out;
    }

    public override void Dispose()
    {
        DevOutput.configuredRoot = null;
        _log.Dispose();
        base.Dispose();
    }

    static TweenPath AddPath(CustomExportPath root, string name, Action<TweenPath>? set = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var path = go.AddComponent<TweenPath>();
        set?.Invoke(path);
        return path;
    }

    [Fact]
    public void NoPaths_WriteTheHeaderOnly()
    {
        var root = new GameObject("birds").AddComponent<CustomExportPath>();
        root.ExportAllPath();
        Assert.Equal(Head + "}\n\nreturn data", File.ReadAllText(Path.Combine(_out, "data/animalsPath/animals_bird_path.lua")));
    }

    [Theory]
    [InlineData(PathType.Fish, "animals_fish_path.lua")]
    [InlineData(PathType.FireBoll, "animals_fireboll_path.lua")]
    [InlineData(PathType.Butterfly, "animals_butterfly_path.lua")]
    public void EachKind_WritesItsOwnFile(PathType kind, string file)
    {
        var root = new GameObject("animals").AddComponent<CustomExportPath>();
        root.pathType = kind;
        root.ExportAllPath();
        Assert.True(File.Exists(Path.Combine(_out, "data/animalsPath", file)));
    }

    [Fact]
    public void ActivePaths_AreNumberedInOrder_WrittenGolden_AndASecondExportReplacesTheFile()
    {
        var root = new GameObject("fish").AddComponent<CustomExportPath>();
        root.pathType = PathType.Fish;
        AddPath(root, "a", p =>
        {
            p.delay = 1.5f;
            p.duration = 4;
            p.id = "fish_a";
            p.loopType = Platform.Tweens.TweenLoop.PingPong;
            p.lookAtPosition = new Vector3(1, 2.5f, 0);
            p.wps.AddRange([new Vector3(1, 2.5f, 0), new Vector3(-0.25f, 0, 3)]);
        });
        AddPath(root, "off").gameObject.SetActive(false);
        AddPath(root, "b");
        root.ExportAllPath();
        var text = File.ReadAllText(root.filePath);
        const string first = "\t[1] = {[\"key\"] = 1, [\"autoPlay\"] = 1, [\"autoKill\"] = 1, [\"speedBased\"] = 0, [\"duration\"] = 4, [\"delay\"] = 1.5, " +
            "[\"ease\"] = 2, [\"loops\"] = 1, [\"loopType\"] = 2, [\"id\"] = \"fish_a\", [\"updateType\"] = 0, [\"pathType\"] = 0, [\"pathResolution\"] = 10, " +
            "[\"closePath\"] = 0, [\"localMove\"] = 0, [\"pathMode\"] = 0, [\"lockRotation\"] = 0, [\"orientation\"] = 0, [\"lookAhead\"] = 0.01, " +
            "[\"lookAtPos\"] = {1, 2.5, 0},[\"wayPoints\"] = {{1, 2.5, 0}, {-0.25, 0, 3}, },},\n";
        Assert.StartsWith(Head + first + "\t[2] = {[\"key\"] = 2, ", text);
        Assert.Contains("[\"id\"] = \"\", ", text);
        Assert.Contains("[\"wayPoints\"] = {},},\n}\n\nreturn data", text);
        Assert.Contains(_log.Entries, e => e.type == LogType.Info && e.text.StartsWith("index : 1 autoPlay:True, autoKill:True, speedBased:False, duration:4, delay:1.5,", StringComparison.Ordinal)
            && e.text.Contains("lookAtPos:(1.0, 2.5, 0.0)  ,wayPoints :(1.0, 2.5, 0.0), (-0.2, 0.0, 3.0), "));

        root.transform.GetChild(0).gameObject.SetActive(false);
        root.ExportAllPath();
        var again = File.ReadAllText(root.filePath);
        Assert.DoesNotContain("fish_a", again);
        Assert.DoesNotContain("[2] =", again);
    }

    [Fact]
    public void AnIdWithAQuoteAndALineBreak_LoadsBackUnchangedThroughTheLuaHost()
    {
        App.AddManager(typeof(LuaResManager), null);
        App.AddManager(typeof(LuaManager), null);
        LuaResManager.SignLuaScriptAsInited(null);
        var root = new GameObject("birds").AddComponent<CustomExportPath>();
        AddPath(root, "a", p => { p.id = "a\"b\nc\\d"; p.wps.Add(new Vector3(1, 2, 3)); });
        root.ExportAllPath();
        var lua = AppFacade.luaManager!;
        lua.DoString("animals = (function()\n" + File.ReadAllText(root.filePath) + "\nend)()");
        Assert.Equal("a\"b\nc\\d", lua.DoString("return animals[1].id")![0]);
        Assert.Equal(3d, Convert.ToDouble(lua.DoString("return animals[1].wayPoints[1][3]")![0]));
    }
}
