using System.Numerics;
using Engine;
using Engine.Assets;
using Game.Tests.Resources;
using TQ;

namespace Game.Tests.Paths;

/// <summary>
/// The sample's demo map with its two scene areas, entered through "CHANGE_SCENE" after the boot: the sample's
/// area script tracks the player, and walking the player through the areas logs what its callbacks get.
/// </summary>
public sealed class DemoMapAreaTests : Game.Tests.Boot.BootFixture
{
    static string Content(string path)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return Path.Combine(dir.FullName, "content", path);
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    public DemoMapAreaTests()
    {
        ComponentTypes.RegisterAssembly(typeof(Framework.SceneArea).Assembly);
        WriteScript("areas.lua", File.ReadAllText(Content("lua/areas.lua")));
        WriteScript("main.lua", """
            tq = { SceneAdapter = {} }
            tq.areas = require("areas")
            function tq.SceneAdapter.start(view)
              GameLog.Log(Scenes.active.name .. " scene started")
              tq.areas.onSceneStart(view)
            end
            function tq.SceneAdapter.onDestroy(view) end
            function main()
              Facade.instance:LuaSendMessageCommand("SET_LOADING_PROGTESS", { curProgress = 2, totalProgress = 2 })
            end
            """);
        // The town's area objects alone: its lit props name materials and render assets this small content lacks.
        var town = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Content("assets/level/town/town.scene")))!.AsObject();
        var objects = town["objects"]!.AsArray();
        foreach (var prop in objects.Where(o => o!["id"]!.GetValue<int>() < 108).ToArray()) objects.Remove(prop);
        new BundleContent(Engine.Root).Text("level/town/town.scene", town.ToJsonString()).Build();
        Assert.NotNull(Bundle.Open(BundleContent.BundlePath("level/town.bundle")));
    }

    [Fact]
    public void WalkingThroughTheAreas_LogsEnteredAndLeftWithTheirArgs()
    {
        Boot();
        StepToLogin();
        Assert.True(Logged("login scene started"));
        int entering = Log.Entries.Count;
        AppFacade.instance!.SendMessageCommand("CHANGE_SCENE", "town");
        Engine.Step(10);
        Assert.Equal("town", Scenes.active.name);
        Assert.True(Logged("town scene started"));
        Assert.True(Logged("areas: tracking Player"), string.Join("\n", Log.Entries.Skip(entering).Where(e => e.type != LogType.Info).Select(e => e.text)));
        Assert.False(Logged("entered"));

        var player = GameObject.Find("Player")!.transform;
        var rect = GameObject.Find("AreaRect")!.transform;
        var triangle = GameObject.Find("AreaTriangle")!.transform;
        var steps = new (Vector3 at, string? logged)[]
        {
            (rect.TransformPoint(new Vector3(3, 0, 2)), "entered rect"),
            (rect.TransformPoint(new Vector3(3, 5, 3.9f)), null),
            (rect.TransformPoint(new Vector3(6.5f, 0, 2)), "left rect"),
            (triangle.TransformPoint(new Vector3(1, 0, 1)), "entered triangle"),
            (triangle.TransformPoint(new Vector3(3, 0, 3)), "left triangle"),
        };
        int before = Log.Entries.Count;
        foreach (var (at, logged) in steps)
        {
            player.position = at;
            Engine.Step(2);
            var said = Log.Entries.Skip(before).Select(e => e.text).Where(t => t.StartsWith("entered") || t.StartsWith("left")).ToList();
            before = Log.Entries.Count;
            Assert.Equal(logged is null ? [] : [logged], said);
            if (logged is not null) Assert.Equal("Player", AppFacade.luaManager!.DoString("return tq.areas.last.name")![0]);
        }
        Assert.DoesNotContain(Log.Entries.Skip(entering), e => e.type is LogType.Error or LogType.Exception);
    }
}
