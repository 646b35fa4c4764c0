using Engine;
using Engine.Graphics;
using LevelMaker;
using TQ;
using TQ.Mgr;

namespace Game.Tests.Maps;

/// <summary>The sample game's level files: what the level maker writes is what the repository holds.</summary>
public sealed class SampleLevelFilesTests
{
    static string Assets(string path)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return Path.Combine(dir.FullName, "content", "assets", path);
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheLevelMakersOutput_IsTheSampleContent()
    {
        var stale = LevelContent.Files().Where(f => !File.Exists(Assets(f.path)) || !File.ReadAllBytes(Assets(f.path)).AsSpan().SequenceEqual(f.bytes))
            .Select(f => f.path).ToList();
        Assert.True(stale.Count == 0, "run tools/LevelMaker on content/assets; stale: " + string.Join(", ", stale));
    }
}

/// <summary>The sample dungeon "dg1" built from the level maker's files, with the batch manager on the manager object.</summary>
public sealed class SampleDungeonTests : DungeonFixture
{
    public SampleDungeonTests() : base(sample: true) => App.AddManager(typeof(BatchManager), null);

    [Fact]
    public void TheSampleDungeon_LightsItsFirstRoom_AndBatchingCutsItsDrawCalls()
    {
        var request = AppFacade.resManager!.LoadProceduralLevel("dg1", Table(Level), false)!;
        FramesUntil(() => request.isDone, "the sample dungeon");
        var loader = GameObject.Find("DungeonLoader")!.GetComponent<DungeonLoader>()!;
        var scene = loader.gameObject.scene;

        var placed = loader.placed.SelectMany(p => p.GetComponentsInChildren<MeshRenderer>(true)).ToList();
        int unbatched = placed.Sum(r => r.sharedMaterials.Length);
        int drawn = DungeonLoader.DrawCount(scene);
        Assert.True(drawn * 3 < unbatched, $"{unbatched} draws before batching, {drawn} after");
        // What is left to draw is the combined meshes and the one light-mapped floor, which keeps its own entry.
        var lit = loader.placedRooms[0].transform.Find("floor")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(0, lit.lightmapIndex);
        Assert.Single(LightmapSettings.lightmaps);
        Assert.NotNull(LightmapSettings.ColorOf(0));
        // The room lists no direction texture for its one light map: the entry has none.
        Assert.Null(LightmapSettings.lightmaps[0]!.lightmapDir);
        Assert.Contains(scene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(false)),
            r => r.enabled && r.lightmapIndex == 0);
    }
}
