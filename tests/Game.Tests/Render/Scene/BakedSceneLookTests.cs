using System.Numerics;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>The demo map's baked props and grass, as the game reads them, and the readers' handling of broken files.</summary>
public sealed class BakedSceneLookTests
{
    static string Baked(string name) => File.ReadAllText(Path.Combine(Render.PipelineScene.ContentRoot(), "assets", "data", "scene", name));

    [Fact]
    public void TheBakersOutput_IsTheSampleContent()
    {
        var root = Path.Combine(Render.PipelineScene.ContentRoot(), "assets");
        var stale = SceneLookBaker.DemoBake.Files().Where(f => !File.Exists(Path.Combine(root, f.path)) || File.ReadAllText(Path.Combine(root, f.path)) != f.text)
            .Select(f => f.path).ToList();
        Assert.True(stale.Count == 0, "run tools/SceneLookBaker on content/assets; stale: " + string.Join(", ", stale));
    }

    [Fact]
    public void DemoProps_AreThreeCategoriesOfFiveHundred_WithTheBakesWindAndSpheres()
    {
        using var engine = new TestEngine();
        var info = InstanceObjInfo.FromJson(Baked("demo_props.json"));
        Assert.Equal(3, info.objDatas.Count);
        Assert.Equal(500, info.instanceCount);
        Assert.Equal([false, false, true], info.objDatas.Select(d => d.objMaterial!.IsKeywordEnabled("ALPHA_TEST_ON")));
        foreach (var d in info.objDatas)
            for (int i = 0; i < d.objCount; i++)
            {
                var at = d.objMatrix[i].Translation;
                Assert.True(MathF.Abs(MathF.Sin(0.1f * at.X) - d.objWind[i]) < 2e-3f, $"wind {d.objWind[i]} at x {at.X}");
                Assert.True(Vector3.Distance(at, new Vector3(d.objWorldBounds[i].X, d.objWorldBounds[i].Y, d.objWorldBounds[i].Z)) < 0.01f);
                Assert.True(d.objWorldBounds[i].W > 0);
            }
    }

    [Fact]
    public void DemoGrass_FillsTheGridWithAFewThousandCellsFromItsCorner()
    {
        using var engine = new TestEngine();
        var grass = MGrassData.FromJson(Baked("demo_grass.json"));
        Assert.Equal(MGrassData.GridSize * MGrassData.GridSize, grass.grassList.Count);
        var used = Enumerable.Range(0, grass.grassList.Count).Where(i => grass.grassList[i].id != 0).ToList();
        Assert.InRange(used.Count, 1000, 5000);
        Assert.All(used, i => Assert.True(i / MGrassData.GridSize < 60 && i % MGrassData.GridSize < 60));
        var cell = grass.grassList[used[0]];
        Assert.Equal(used[0] / MGrassData.GridSize, (int)cell.pos.X);
    }

    [Theory]
    [InlineData("{ \"objDatas\": [ { \"mesh\": \"Teapot\" } ] }", 0)]
    [InlineData("{ \"objDatas\": [ ", 0)]
    [InlineData("[]", 0)]
    public void BrokenPropFiles_AreLoggedAndGiveWhatWasReadable(string json, int categories)
    {
        using var engine = new TestEngine();
        Assert.Equal(categories, InstanceObjInfo.FromJson(json).objDatas.Count);
    }

    [Fact]
    public void GrassCellsOutsideTheGrid_AreSkipped()
    {
        using var engine = new TestEngine();
        var grass = MGrassData.FromJson("{ \"cells\": [[300,1,1,0,0,0,0,1,1,1,1,0,0,0,0],[-1,0,1,0,0,0,0,1,1,1,1,0,0,0,0],[2,3,5,2.5,0,3.5,0,1,1,1,1,0,0,0,0],[4,4,1]] }");
        Assert.Equal(1, grass.grassList.Count(c => c.id != 0));
        Assert.Equal(5, grass.grassList[MGrassData.IndexOf(2, 3)].id);
    }
}
