using Engine.Assets;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>A renderer's own material copies beside its shared materials, and what a material copy carries.</summary>
public sealed class OwnMaterialTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Materials_CopyEachSharedMaterialOnce_AndDrawTheCopies()
    {
        var body = new Material("Char", "body");
        body.EnableKeyword("A");
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.sharedMaterials = [body, null];

        var own = r.materials;
        var copy = Assert.IsType<Material>(own[0]);
        Assert.NotSame(body, copy);
        Assert.Equal(("body (Instance)", true), (copy.name, copy.IsKeywordEnabled("A")));
        Assert.Null(own[1]);
        Assert.Same(copy, r.sharedMaterials[0]);
        Assert.Same(copy, r.materials[0]);

        // Given its shared material back, the renderer makes a fresh copy on the next access.
        r.sharedMaterials = [body];
        Assert.NotSame(copy, r.materials[0]);
    }

    [Fact]
    public void CopiedProperties_CarryTheRenderTypeTag_AndAnEmptyValueRemovesIt()
    {
        var source = new Material("Char");
        source.SetOverrideTag("RenderType", "Transparent");
        var copy = new Material("Other");
        copy.CopyPropertiesFrom(source);
        Assert.Equal("Transparent", copy.GetTag("RenderType"));
        copy.SetOverrideTag("RenderType", "");
        Assert.Equal("Opaque", copy.GetTag("RenderType", "Opaque"));
    }

    [Fact]
    public void ACopy_HasItsOwnVectorArrays()
    {
        var source = new Material("Terrain");
        source.SetVectorArray("_MainTex_STs", [new(1, 2, 3, 4)]);
        var copy = (Material)source.Copy();
        Assert.True(copy.HasProperty("_MainTex_STs"));
        copy.GetVectorArray("_MainTex_STs")![0] = default;
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), source.GetVectorArray("_MainTex_STs")![0]);
        Assert.Single(((IMaterialData)copy).vectorArrays);
    }
}
