using System.Numerics;
using Engine.Graphics;
using TQ.SceneLoad;

namespace Game.Tests.SceneLoad;

public sealed class BlockGridTests
{
    /// <summary>A grid of <paramref name="blocks"/> × <paramref name="blocks"/> blocks of 16 with one placement (id bx · 100 + bz) in each.</summary>
    static SceneBlockList<SceneObject> FullGrid(int blocks, float offsetX = 0)
    {
        var map = new SceneObjectsMap { mapSize = new(blocks * 16, blocks * 16), mapOffset = new Vector2(offsetX, 0) };
        var grid = new SceneBlockList<SceneObject>(map);
        for (int bx = 0; bx < blocks; bx++)
            for (int bz = 0; bz < blocks; bz++)
                grid.Add(Placement(bx * 100 + bz, offsetX + bx * 16 + 8, bz * 16 + 8));
        return grid;
    }

    static SceneObject Placement(int id, float x, float z) =>
        new(new SceneInfo(new Bounds(new Vector3(x, 0, z), new Vector3(0.5f)), "1", new Vector3(x, 0, z), default, Vector3.One, id));

    static string Looks(SceneBlockList<SceneObject> grid, float x, float z)
    {
        var met = new List<string>();
        grid.Trigger(new PointDetector(x, z), o => met.Add($"{o.TargetInfo.Id / 100},{o.TargetInfo.Id % 100}"));
        return string.Join(" ", met);
    }

    [Theory]
    // The default 16 × 16 map: the corner block four times; far outside, only the last block.
    [InlineData(16, 0.5f, 0.5f, "0,0 0,0 0,1 0,0 0,0 0,1 1,0 1,0 1,1")]
    [InlineData(16, 300, 300, "15,15 15,15 15,15 15,15 15,15 15,15 15,15 15,15 15,15")]
    [InlineData(16, 120, 40, "6,1 6,2 6,3 7,1 7,2 7,3 8,1 8,2 8,3")]
    // A larger map is reached beyond block 15.
    [InlineData(32, 20 * 16 + 8, 20 * 16 + 8, "19,19 19,20 19,21 20,19 20,20 20,21 21,19 21,20 21,21")]
    // A smaller map clamps to its own edge: block (3, 8) would alias block (4, 0) through bz + bx · 8.
    [InlineData(8, 3 * 16 + 8, 7 * 16 + 8, "2,6 2,7 2,7 3,6 3,7 3,7 4,6 4,7 4,7")]
    public void Trigger_LooksAtTheNineBlocksAroundTheDetector_ClampedToTheMapsOwnEdge(int blocks, float x, float z, string looks) =>
        Assert.Equal(looks, Looks(FullGrid(blocks), x, z));

    [Theory]
    [InlineData(9.5f, 0, -1, 0)]
    [InlineData(10, 0, 0, 0)]
    [InlineData(25.9f, -0.1f, 0, -1)]
    [InlineData(42, 40, 2, 2)]
    public void BlockCoordinates_FloorTheOffsetPosition(float x, float z, int bx, int bz) =>
        Assert.Equal((bx, bz), FullGrid(2, offsetX: 10).Blcok2FromWorldPos(x, z));

    [Fact]
    public void FindSceneObj_LooksOnlyInTheBlockOfTheGivenPosition_AndRemoveTakesThePlacementOut()
    {
        var grid = FullGrid(4);
        var extra = Placement(777, 40, 40);
        grid.Add(extra);
        Assert.Same(extra, grid.FindSceneObj(777, new Vector3(33, 0, 47)));
        Assert.Null(grid.FindSceneObj(777, new Vector3(31, 0, 40)));
        Assert.Null(grid.FindSceneObj(777, new Vector3(900, 0, 900)));
        Assert.True(grid.Contains(extra));
        grid.Remove(extra);
        Assert.False(grid.Contains(extra));
        Assert.NotNull(grid.FindSceneObj(202, new Vector3(40, 0, 40)));
    }

    [Fact]
    public void Trigger_RunsTheFinishCallbacksAfterTheLooks_AndNothingWithoutAHandle()
    {
        var grid = FullGrid(2);
        var order = new List<string>();
        grid.RegistFinishAction(() => order.Add("done"));
        grid.Trigger(new PointDetector(8, 8), o => order.Add("met"));
        Assert.Equal("done", order[^1]);
        Assert.Equal(9, order.Count(o => o == "met"));
        order.Clear();
        grid.Trigger(new PointDetector(8, 8), null!);
        Assert.Empty(order);
    }
}

public sealed class ViewVolumeTests : Game.Tests.Core.FrameworkFixture
{
    [Theory]
    [InlineData(0, 0, 10, true)]    // straight ahead
    [InlineData(0, 0, -10, false)]  // behind the camera
    [InlineData(400, 0, 10, false)] // far to the right
    [InlineData(6, 0, 5, true)]     // across the right edge: some corners inside
    public void ABox_IsInTheCamera_UnlessAllItsCornersLieBeyondOnePlane(float x, float y, float z, bool seen)
    {
        var camera = new Engine.GameObject("eye").AddComponent<Camera>();
        var box = new Bounds(new Vector3(x, y, z), new Vector3(1));
        Assert.Equal(seen, BoundsEx.IsBoundsInCamera(box, camera));
    }

    [Theory]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(0.5f, 0, 0, 1, false)]
    [InlineData(0, 0, 0, 2.5f, false)]
    public void ABox_ContainsAnother_OnlyWithAllEightCorners(float x, float y, float z, float extent, bool contained) =>
        Assert.Equal(contained, BoundsEx.IsBoundsContainsAnotherBounds(new Bounds(Vector3.Zero, new Vector3(1)), new Bounds(new Vector3(x, y, z), new Vector3(extent))));
}
