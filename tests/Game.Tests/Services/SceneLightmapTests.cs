using System.Text;
using BundleBuilder;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using Game.Tests.Resources;
using TQ.Mgr;

namespace Game.Tests.Services;

/// <summary>
/// Entering a scene with a stored light-map record, over bundles built for the test: the record's maps fill the
/// table's first entry by their names, its lights and light settings are copied, and its handles go at the next scene.
/// </summary>
public sealed class SceneLightmapTests : ServicesFixture
{
    const string Light = "Lightmap-0_comp_light.png", Dir = "Lightmap-0_comp_dir.png", Mask = "lightmap-0_comp_shadowmask.png";
    static readonly string LightPath = string.Format(GameManager.LightmapTextureFormat, "arena", "arena", Light);
    Light? _sun, _fill;

    public SceneLightmapTests()
    {
        ResourceManager.Restart();
        var content = Path.Combine(Engine.Root, "content");
        Write(content, BuildRules.FileName, Encoding.UTF8.GetBytes("scene/level/*  folder\nlevel/*  folder\n"));
        var png = new Texture2D(2, 2).EncodeToPNG();
        // An unknown name is loaded but fills no slot; the names' case does not matter.
        foreach (var name in new[] { Light, Dir, Mask, "notes.png" }) Write(content, "level/arena/arena/" + name, png);
        Write(content, "scene/level/arena/arena_lightmap.asset", Encoding.UTF8.GetBytes("""
            { "type": "PrefabLightmapData", "data": {
              "lightMapPathes": ["Lightmap-0_comp_light.png", "Lightmap-0_comp_dir.png", "lightmap-0_comp_shadowmask.png", "notes.png"],
              "directLightDatas": [ { "name": "sun", "type": 2, "color": { "r": 1, "g": 0.5, "b": 0.25, "a": 1 }, "intensity": 0.4,
                                      "lightmapBakeType": 1, "bounceIntensity": 0.3 },
                                    { "name": "nobody", "intensity": 9 } ],
              "lightSettingData": { "ambientSkyColor": { "r": 0.3, "g": 0.2, "b": 0.1, "a": 1 }, "ambientIntensity": 0.7,
                                    "ambientMode": 1, "fog": true, "fogMode": 1, "fogStartDistance": 5, "fogEndDistance": 80,
                                    "fogColor": { "r": 0.6, "g": 0.6, "b": 0.7, "a": 1 } } } }
            """));
        foreach (var (scene, data) in DamagedRecords)
        {
            Write(content, $"scene/level/{scene}/{scene}_lightmap.asset", Encoding.UTF8.GetBytes($$"""{ "type": "PrefabLightmapData", "data": {{data}} }"""));
            Write(content, $"level/{scene}/{scene}/{Light}", png);
        }
        new ContentBuilder(content).Build(global::Engine.App.streamingAssetsPath);
        ResourceManager.mono = new GameObject("loader").AddComponent<LoaderHost>();
        ResourceManager.bundleExt = ".bundle";
        ResourceManager.Init(ContentBuilder.ManifestBundle);

        foreach (var scene in DamagedRecords.Keys.Append("arena"))
            Scenes.RegisterBuiltIn(scene, _ => LitRoot());
        Scenes.RegisterBuiltIn("bare", _ => new GameObject("props"));
        Scenes.RegisterBuiltIn("next", _ => new GameObject("ground"));
    }

    // Records as a faulty export writes them, each with one member null and the rest whole.
    static readonly Dictionary<string, string> DamagedRecords = new()
    {
        ["nomaps"] = """{ "lightMapPathes": null, "directLightDatas": [ { "name": "sun", "intensity": 0.4 } ] }""",
        ["nolights"] = """{ "lightMapPathes": ["Lightmap-0_comp_light.png"], "directLightDatas": null }""",
        ["noname"] = """{ "lightMapPathes": ["Lightmap-0_comp_light.png"], "directLightDatas": [ { "name": null }, null, { "name": "sun", "intensity": 0.4 } ] }""",
        ["nosettings"] = """{ "lightMapPathes": [null, "Lightmap-0_comp_light.png"], "directLightDatas": [ { "name": "sun", "intensity": 0.4 } ], "lightSettingData": null }""",
    };

    void LitRoot()
    {
        var root = new GameObject("root");
        var light = new GameObject("light");
        light.transform.SetParent(root.transform, false);
        var main = new GameObject("mainlight");
        main.transform.SetParent(light.transform, false);
        foreach (var name in new[] { "sun", "fill" })
        {
            var go = new GameObject(name);
            go.transform.SetParent(main.transform, false);
            var l = go.AddComponent<Light>();
            if (name == "sun") _sun = l; else _fill = l;
        }
    }

    public override void Dispose()
    {
        ResourceManager.Restart();
        base.Dispose();
    }

    static void Write(string root, string path, byte[] bytes)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    [Fact]
    public void EnteringTheScene_FillsTheFirstEntryByName_CopiesTheNamedLightAndTheSettings_AndMakesItActive()
    {
        Scenes.Load("arena", LoadMode.Additive);
        Scenes.Load("bare", LoadMode.Additive);
        Scenes.SetActive("bare");
        var (old0, old1) = (new LightmapData(), new LightmapData());
        LightmapSettings.lightmaps = [old0, old1];

        Manager.SetLightMap("arena");

        var table = LightmapSettings.lightmaps;
        Assert.Equal(2, table.Length);
        Assert.NotSame(old0, table[0]);
        Assert.Same(old1, table[1]);
        var entry = table[0]!;
        Assert.Equal(("lightmap-0_comp_light", "lightmap-0_comp_dir", "lightmap-0_comp_shadowmask"),
            (Named(entry.lightmapColor), Named(entry.lightmapDir), Named(entry.shadowMask)));
        Assert.Equal(LightmapsMode.NonDirectional, LightmapSettings.lightmapsMode);
        Assert.Equal((LightType.Point, new Color(1, 0.5f, 0.25f), 0.4f, LightmapBakeType.Mixed, 0.3f),
            (_sun!.type, _sun.color, _sun.intensity, _sun.lightmapBakeType, _sun.bounceIntensity));
        Assert.Equal((LightType.Directional, 1f, LightmapBakeType.Realtime), (_fill!.type, _fill.intensity, _fill.lightmapBakeType));
        var settings = RenderSettings.current;
        Assert.Equal((new Color(0.3f, 0.2f, 0.1f), 0.7f, AmbientMode.Trilight), (settings.ambientSkyColor, settings.ambientIntensity, settings.ambientMode));
        Assert.Equal((true, FogMode.Linear, 5f, 80f, new Color(0.6f, 0.6f, 0.7f)),
            (settings.fog, settings.fogMode, settings.fogStartDistance, settings.fogEndDistance, settings.fogColor));
        // Fields the record leaves out take the record's own defaults, not what the scene had.
        Assert.Equal(new Color(0.05f, 0.05f, 0.05f), settings.ambientGroundColor);
        Assert.Equal("arena", Scenes.active.name);
        Assert.False(Log.Has(LogType.Error, ""));
    }

    static string Named(ITextureData? texture) => Assert.IsType<Texture2D>(texture).name;

    [Fact]
    public void AnEmptyTable_GetsTheRecordsEntryAsItsOnlyOne()
    {
        Scenes.Load("arena", LoadMode.Additive);
        Manager.SetLightMap("arena");
        Assert.Equal("lightmap-0_comp_light", Named(Assert.Single(LightmapSettings.lightmaps)!.lightmapColor));
    }

    [Theory]
    [InlineData("bare", "SetLightMap 查找不到 root")]
    [InlineData("nowhere", "******注意,UpdateLightmaps中Load lightmap有误,assetPath:scene/level/nowhere/nowhere_lightmap.asset")]
    public void AMissingRecordOrRoot_LogsAndChangesNothing(string scene, string error)
    {
        // "bare" has the arena's record but no root of its own to hang lights on.
        if (scene == "bare") Scenes.Load("bare", LoadMode.Additive);
        var kept = new LightmapData();
        LightmapSettings.lightmaps = [kept];
        var path = scene == "bare" ? "arena" : scene;

        Manager.SetLightMap(path);

        Assert.True(Log.Has(LogType.Error, error), string.Join("\n", Log.Texts(LogType.Error)));
        Assert.Same(kept, Assert.Single(LightmapSettings.lightmaps));
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.lightmapsMode);
    }

    [Theory]
    [InlineData("nomaps", "lightMapPathes is null", false, true)]
    [InlineData("nolights", "directLightDatas is null", true, false)]
    [InlineData("noname", "directLightDatas[0].name is empty", true, true)]
    [InlineData("nosettings", null, true, true)]
    public void ARecordWithANullMember_SaysWhich_AndAppliesTheRest(string scene, string? problem, bool mapped, bool lit)
    {
        Scenes.Load(scene, LoadMode.Additive);
        var kept = new LightmapData();
        LightmapSettings.lightmaps = [kept];

        Manager.SetLightMap(scene);

        if (problem is null) Assert.False(Log.Has(LogType.Error, ""), string.Join("\n", Log.Texts(LogType.Error)));
        else Assert.True(Log.Has(LogType.Error, $"light-map record scene/level/{scene}/{scene}_lightmap.asset: {problem}"), string.Join("\n", Log.Texts(LogType.Error)));
        var first = Assert.Single(LightmapSettings.lightmaps)!;
        Assert.Equal(mapped, !ReferenceEquals(kept, first) && Named(first.lightmapColor) == "lightmap-0_comp_light");
        Assert.Equal(lit ? 0.4f : 1f, _sun!.intensity);
        Assert.Equal(scene, Scenes.active.name);
    }

    [Fact]
    public void TheRecordsHandles_AreKeptThroughTheScene_AndGivenBackAtTheNextSingleLoad()
    {
        Scenes.Load("arena", LoadMode.Additive);
        Manager.SetLightMap("arena");
        var task = AssetMananger.FindTask(LightPath, typeof(Texture2D));
        Assert.NotNull(task);
        int held = task.refCount;
        Scenes.Load("bare", LoadMode.Additive);
        Assert.Equal(held, task.refCount);

        Scenes.Load("next", LoadMode.Single);

        Assert.True(AssetMananger.FindTask(LightPath, typeof(Texture2D)) is null || task.refCount == held - 1);
    }
}
