using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Widgets;

namespace Game.Tests.Widgets;

/// <summary>The one-quad fill sprite and the tiled sprite-renderer fill.</summary>
public sealed class FillSpriteTests : WidgetFixture
{
    readonly Material _shared = new(global::Engine.Rendering.BuiltInShaders.UnlitName, "bar");

    CSFillSprite Fill(Texture2D picture, float amount)
    {
        var go = new GameObject("bar");
        go.SetActive(false);
        var fill = go.AddComponent<CSFillSprite>();
        fill.mat = _shared;
        fill.mPicture = picture;
        go.SetActive(true);
        fill.fillAmount = amount;
        return fill;
    }

    [Fact]
    public void HalfFill_OfA200By40Picture_IsA100By40QuadShowingTheLeftHalf()
    {
        var fill = Fill(new Texture2D(200, 40), 0.5f);
        var mesh = fill.mesh!;
        Assert.Equal([new(0, 0, 0), new(0, 40, 0), new(100, 40, 0), new(100, 0, 0)], mesh.vertices);
        Assert.Equal([new(0, 0), new(0, 1), new(0.5f, 1), new(0.5f, 0)], mesh.uv);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.GetTriangles(0));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void FillAmount_IsStoredClamped(float written, float stored) =>
        Assert.Equal(stored, Fill(new Texture2D(8, 8), written).fillAmount);

    [Fact]
    public void TwoFillSprites_SharingAMaterial_EachShowTheirOwnPicture()
    {
        var a = new Texture2D(8, 8, name: "a");
        var b = new Texture2D(8, 8, name: "b");
        var first = Fill(a, 1);
        var second = Fill(b, 1);
        Assert.Same(first.GetComponent<MeshRenderer>()!.sharedMaterial, second.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(a, first.GetComponent<MeshRenderer>()!.propertyBlock!.GetTexture("_MainTex"));
        Assert.Same(b, second.GetComponent<MeshRenderer>()!.propertyBlock!.GetTexture("_MainTex"));
    }

    [Theory]
    [InlineData(0, 0.25f, 1f, -1.5f)]
    [InlineData(1, 0.25f, 1f, 0f)]
    [InlineData(5, 0.25f, 4f, 0f)]
    public void TiledFill_ShortensTheSizeAndKeepsACentredSpritesLeftEdge(int anchor, float amount, float width, float x)
    {
        var go = new GameObject("tiled");
        go.SetActive(false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(new Texture2D(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16);
        var fill = go.AddComponent<CSSpriteRenderFill>();
        fill.originSize = new Vector2(4, 1);
        fill.anchor = anchor;
        go.SetActive(true);
        Assert.Equal(SpriteDrawMode.Tiled, renderer.drawMode);

        fill.fillAmount = amount;

        Assert.Equal(new Vector2(width, 1), renderer.size);
        Assert.Equal(new Vector3(x, 0, 0), go.transform.localPosition);
        var (min, max) = renderer.drawnMesh!.bounds;
        Assert.Equal(width, max.X - min.X, 4);
    }
}
