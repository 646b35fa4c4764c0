using System.Numerics;
using Engine;
using Framework;
using Game.Tests.Maps;
using LevelMaker;
using TQ;
using TQ.SceneLoad;

namespace Game.Tests.SceneLoad;

/// <summary>The sample open map "demo_open" from the level maker's files, loaded as the game loads a level.</summary>
public sealed class SampleOpenWorldTests : DungeonFixture
{
    public SampleOpenWorldTests() : base(sample: true) { }

    [Fact]
    public void TheOpenMap_StreamsItsPropsAroundTheWalkingPlayer_MovesTheTerrain_AndFadesTheRoofInsideTheHouse()
    {
        var request = AppFacade.resManager!.LoadLevel(OpenWorldContent.Bundle["level/".Length..], false)!;
        FramesUntil(() => request.isDone, "the open map");
        Engine.Step(2, 0.05f);
        var driver = Example.instance!;
        var loader = Assert.IsType<SceneLoadHungry>(driver.m_Controller);
        Assert.Equal((5, 2, true), (loader.m_MaxCreateCount, loader.m_MinCreateCount, loader.m_Asyn));
        Assert.Equal(OpenWorldContent.Placements + OpenWorldContent.RoofIds.Length, driver.data!.BlockMap.Sum(b => b.infoList.Count));
        Assert.Equal(256, driver.Tree!.BlockCount);
        Assert.Empty(Logged.Texts(LogType.Error));

        var player = new GameObject("agent").transform;
        player.position = new Vector3(40, 0, 40);
        AppFacade.instance!.SendMessageCommand(Example.MAIN_PLAYER_CREATE, player);
        SceneArea.AddObject(player);
        Engine.StepUntil(() => loader.PendingTaskCount == 0 && !loader.IsTaskRunning && loader.LoadedCount > 0, "the first props");
        var meadow = driver.GetShownIds();
        Assert.InRange(meadow.Length, 30, 120);
        Assert.All(meadow, id => Assert.InRange(Vector2.Distance(Prop(id), new Vector2(40, 40)), 0, 16 * 2.9f));
        var terrain = DynamicTerrain.Instance.TerrainGo!;
        Assert.Equal(new Vector3(16, 0, 16), terrain.transform.position);

        // A walk to the field leaves the meadow's props behind.
        Walk(player, 110, 70);
        var field = driver.GetShownIds();
        Assert.InRange(field.Length, 30, 120);
        Assert.InRange(field.Intersect(meadow).Count(), 0, 5);
        // The terrain followed: the player stands within the central rectangle, 8 units either side of the mesh's centre.
        var origin = terrain.transform.position;
        Assert.InRange(110 - (origin.X + 24), -8, 8);
        Assert.InRange(70 - (origin.Z + 24), -8, 8);

        // Inside the house the roof's two pieces fade out and are switched off.
        Walk(player, 150, 138);
        var roof = SceneObjectGroupManager.Instance!.FindGroup("house1_roof")!.GetObjects();
        Assert.All(roof, piece => Assert.True(piece!.activeSelf));
        Walk(player, 150, 152);
        var group = SceneObjectGroupManager.Instance!.FindGroup("house1_roof")!;
        Assert.True(group.inited);
        var fade = GameObject.Find("house inside")!.GetComponent<SceneFadeEvent>()!;
        Assert.Equal(0f, fade.CurAlpha);
        Assert.Equal(2, fade.FadeObjects.Count);
        Assert.All(fade.FadeObjects, f => Assert.False(f.fadeGo.activeSelf));
        Assert.Equal(roof, fade.FadeObjects.Select(f => f.fadeGo).OrderBy(g => Array.IndexOf(roof, g)));
        Assert.True(!Logged.Texts(LogType.Error).Any(), string.Join("\n", Logged.Texts(LogType.Error).Distinct().Take(5)));
    }

    [Fact]
    public void TheRoof_FirstShownWithThePlayerAlreadyInside_StaysFadedOut()
    {
        var request = AppFacade.resManager!.LoadLevel(OpenWorldContent.Bundle["level/".Length..], false)!;
        FramesUntil(() => request.isDone, "the open map");
        Engine.Step(2, 0.05f);
        var loader = Assert.IsType<SceneLoadHungry>(Example.instance!.m_Controller);
        var player = new GameObject("agent").transform;
        player.position = new Vector3(40, 0, 40);
        AppFacade.instance!.SendMessageCommand(Example.MAIN_PLAYER_CREATE, player);
        SceneArea.AddObject(player);
        Engine.StepUntil(() => loader.PendingTaskCount == 0 && !loader.IsTaskRunning && loader.LoadedCount > 0, "the first props");
        var group = SceneObjectGroupManager.Instance!.FindGroup("house1_roof")!;
        Assert.All(group.sceneObjectList, piece => Assert.Null(piece.LoadObj));

        // Straight into the house: the area fades the roof before the loader has shown a piece of it.
        player.position = new Vector3(150, 0, 152);
        Engine.Step(200, 0.05f);
        var fade = GameObject.Find("house inside")!.GetComponent<SceneFadeEvent>()!;
        Assert.Equal(0f, fade.CurAlpha);
        Assert.All(group.sceneObjectList, piece =>
        {
            var shown = piece.LoadObj!;
            Assert.False(shown.activeSelf);
            // What it would draw is the faded copy, not the opaque material its piece set up as it woke.
            var material = Assert.IsType<Engine.Assets.Material>(shown.GetComponent<Engine.Graphics.MeshRenderer>()!.sharedMaterial);
            Assert.Equal(0f, material.GetColor("_Color").a);
        });
        Assert.Equal(2, fade.FadeObjects.Count);
    }

    /// <summary>Walks the player there at 14 units a second, then stands for ten seconds.</summary>
    void Walk(Transform player, float x, float z)
    {
        var from = player.position;
        var to = new Vector3(x, 0, z);
        int steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.7f);
        for (int i = 1; i <= steps; i++)
        {
            player.position = Vector3.Lerp(from, to, i / (float)steps);
            Engine.Step(1, 0.05f);
        }
        Engine.Step(200, 0.05f);
    }

    static Vector2 Prop(int id)
    {
        var p = OpenWorldContent.Props().FirstOrDefault(p => p.id == id);
        return p.id == id ? new Vector2((float)p.x, (float)p.z) : new Vector2(150, 150);
    }
}
