using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Game.Tests.Core;
using TQ.SceneLoad;

namespace Game.Tests.SceneLoad;

public sealed class DynamicTerrainTests : FrameworkFixture
{
    static TerrainData Data(float offset = 1.5f)
    {
        var height = new Texture2D(4, 2);
        for (int x = 0; x < 4; x++) height.SetPixel(x, 0, new Color(x * 0.2f, 0, 0, 1));
        return new TerrainData
        {
            mat = new Material("Terrain"),
            mainTex_STs = [new Vector4(8, 8, 0, 0)],
            heightMapData = new HeightMapData { heightMap = height, heightOffset = offset },
            lightMap = new Texture2D(2, 2),
        };
    }

    [Fact]
    public void TheTerrain_StaysWhileThePlayerIsInsideTheCentralRectangle_AndReCentresInWholeUnitsWhenItStepsOut()
    {
        var player = new GameObject("player").transform;
        player.position = new Vector3(100.7f, 3, -20.3f);
        var asset = new DynamicTerrainController();
        asset.Init(Data());
        asset.Detector = player;
        asset.Update();
        var terrain = DynamicTerrain.Instance;
        Assert.Equal(new Vector2Int(100, -20), terrain.CurCoord);
        Assert.Equal(new Vector3(76, 1.5f, -44), terrain.TerrainGo!.transform.position);
        var rect = terrain.TriggerRect;
        Assert.Equal((92.7f, 108.7f, -28.3f, -12.3f), (rect.xMin, rect.xMax, rect.yMin, rect.yMax), new ToleranceComparer());
        player.position = new Vector3(108.7f, 3, -20.3f);
        asset.Update();
        Assert.Equal(new Vector3(76, 1.5f, -44), terrain.TerrainGo.transform.position);
        player.position = new Vector3(108.8f, 3, -20.3f);
        asset.Update();
        Assert.Equal(new Vector3(84, 1.5f, -44), terrain.TerrainGo.transform.position);
        Assert.Equal(new Vector3(1, 4.1f, 1), terrain.TerrainGo.transform.localScale);
    }

    sealed class ToleranceComparer : IEqualityComparer<(float, float, float, float)>
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3) && Near(a.Item4, b.Item4);
        public int GetHashCode((float, float, float, float) v) => 0;
    }

    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(1, 0, 3)]
    [InlineData(2, 0, 3)]   // beyond the last column the edge texel is read
    [InlineData(-2, 0, 0)]
    [InlineData(0, 1, -1)]  // row 1 is black
    public void GetHeight_ReadsTheRedOfTheTexelTwoColumnsToTheRight_TimesTheScalePlusTheOffset(int x, int y, int column)
    {
        var heights = Data().heightMapData!;
        float red = column < 0 ? 0 : MathF.Round(column * 0.2f * 255) / 255;
        Assert.Equal(red * 4.1f + 1.5f, heights.GetHeight(x, y), 4);
    }

    [Fact]
    public void TheMesh_Has49By49GridPoints_WithTwoTrianglesACellInItsOrder_AndASecondInitKeepsIt()
    {
        var asset = new DynamicTerrainController();
        asset.Init(Data());
        var terrain = DynamicTerrain.Instance;
        var mesh = terrain.TerrainMesh!;
        Assert.Equal(49 * 49, mesh.vertexCount);
        Assert.Equal(new Vector3(1, 0, 2), mesh.vertices[49 + 2]);
        int a = 49 + 2, b = 2 * 49 + 3, c = 2 * 49 + 2;
        int cell = (1 * 48 + 2) * 6;
        Assert.Equal([a, b, c, a, a + 1, b], mesh.triangles[cell..(cell + 6)]);
        Assert.Empty(mesh.normals);
        Assert.Same(terrain.TerrainGo!.GetComponent<MeshFilter>()!.sharedMesh, mesh);

        new DynamicTerrainController { blockWidth = 10, blockHeight = 10, viewWidth = 2, viewHight = 2 }.Init(Data());
        Assert.Same(mesh, terrain.TerrainMesh);
        Assert.Equal((16f, 16f), (terrain.TriggerRect.width, terrain.TriggerRect.height));
    }

    [Fact]
    public void Init_PublishesTheMapsTexturesAndHeights_AndWithoutTerrainDataClearsThemAndHidesTheTerrain()
    {
        var data = Data();
        var globals = ShaderGlobals.current;
        var asset = new DynamicTerrainController();
        asset.Init(data);
        Assert.Same(data.heightMapData!.heightMap, globals.values.GetTexture(DynamicTerrainBase.HeightMapGlobal));
        Assert.Same(data.lightMap, globals.values.GetTexture(DynamicTerrainBase.AmbientGlobal));
        Assert.Equal((1.5f, 1f), (globals.GetFloat(DynamicTerrainBase.HeightOffsetGlobal), globals.GetFloat(DynamicTerrainBase.AmbientIntensityGlobal)));
        var renderer = DynamicTerrain.Instance.TerrainGo!.GetComponent<MeshRenderer>()!;
        Assert.Same(data.mat, renderer.sharedMaterial);
        Assert.Equal(data.mainTex_STs, data.mat!.GetVectorArray(DynamicTerrain.MainTexSTs));
        Assert.True(DynamicTerrain.Instance.TerrainGo!.activeSelf);

        asset.Init(null);
        Assert.Null(globals.values.GetTexture(DynamicTerrainBase.HeightMapGlobal));
        Assert.Null(globals.values.GetTexture(DynamicTerrainBase.AmbientGlobal));
        Assert.Equal((0f, 1f), (globals.GetFloat(DynamicTerrainBase.HeightOffsetGlobal), globals.GetFloat(DynamicTerrainBase.AmbientIntensityGlobal)));
        Assert.False(DynamicTerrain.Instance.TerrainGo!.activeSelf);
    }

    [Fact]
    public void ATerrainMesh_HasTextureCoordinatesOfOne256thPerUnit_AndMovesWithItsCoordinate()
    {
        var data = Data();
        var block = new TerrainMesh(data, new Vector2Int(4, 2));
        var go = new GameObject("block");
        block.InitMesh(new Vector2Int(32, 64), go);
        var mesh = block.Mesh!;
        Assert.Equal(15, mesh.vertexCount);
        Assert.Equal(new Vector2(3 / 256f, 1 / 256f), mesh.uv[3 * 3 + 1]);
        Assert.Equal([0, 4, 3, 0, 1, 4], mesh.triangles[..6]);
        Assert.Equal(new Vector3(32, 0, 64), go.transform.position);
        Assert.Equal(new Vector4(256, 256, 4.1f, 1.5f), data.mat!.GetVector("_MapSize"));
        block.RefreshMesh(new Vector2Int(48, 16));
        Assert.Equal(new Vector3(48, 0, 16), go.transform.position);
        Assert.Equal(new Vector4(48, 16, 1, 1), data.mat.GetVector("_Offset"));
    }
}
