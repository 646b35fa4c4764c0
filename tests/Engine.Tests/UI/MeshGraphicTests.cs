using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A renderer's mesh drawn by its canvas: kept out of the cameras, mirrored on every change, in hierarchy order.</summary>
public sealed class MeshGraphicTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void RendererMesh_IsDrawnByTheCanvasInHierarchyOrder_AndFollowsItsChanges()
    {
        var canvas = UiFixture.RootCanvas();
        var before = UiFixture.Add<Image>(UiFixture.Rect("before", canvas.transform, Vector2.Zero, new Vector2(10, 10)));
        var rt = UiFixture.Rect("mesh", canvas.transform, Vector2.Zero, new Vector2(10, 10));
        var mesh = new Mesh("quad") { vertices = [new(0, 0, 0), new(0, 5, 0), new(5, 5, 0)], colors = [Color.red, Color.red, Color.red], uv = [default, default, default] };
        mesh.SetTriangles([0, 1, 2], 0);
        rt.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = rt.gameObject.AddComponent<MeshRenderer>();
        var texture = new Texture2D(2, 2, name: "picture");
        var block = new PropertyBlock();
        block.SetTexture("_MainTex", texture);
        renderer.SetPropertyBlock(block);
        var graphic = rt.gameObject.AddComponent<MeshGraphic>();
        var after = UiFixture.Add<Image>(UiFixture.Rect("after", canvas.transform, Vector2.Zero, new Vector2(10, 10)));

        _engine.Step();

        Assert.True(renderer.forceRenderingOff);
        Assert.Equal(3, graphic.builtMesh.currentVertCount);
        Assert.Equal(new Color32(255, 0, 0, 255), graphic.builtMesh.GetVertex(0).color);
        Assert.Same(TextureSource.Of(texture), graphic.mainTexture);
        Assert.True(before.depth < graphic.depth && graphic.depth < after.depth);

        mesh.vertices = [new(0, 0, 0), new(0, 9, 0), new(9, 9, 0), new(9, 0, 0)];
        mesh.colors = [Color.blue, Color.blue, Color.blue, Color.blue];
        mesh.uv = new Vector2[4];
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        _engine.Step();
        Assert.Equal(4, graphic.builtMesh.currentVertCount);
        Assert.Equal(6, graphic.builtMesh.currentIndexCount);

        renderer.enabled = false;
        _engine.Step();
        Assert.Equal(0, graphic.builtMesh.currentVertCount);

        graphic.enabled = false;
        Assert.False(renderer.forceRenderingOff);
    }
}
