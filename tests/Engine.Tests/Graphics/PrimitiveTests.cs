using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Tests.Assets;

namespace Engine.Tests.Graphics;

/// <summary>A built-in shape on an object: from a template it is there as the copy is made; added by code, it takes what the code sets before its start.</summary>
public sealed class PrimitiveTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public PrimitiveTests()
    {
        _content = new ContentFixture(_engine)
            .Text("shader/looks/red.mat", """{ "shader": "Engine/Forward", "colors": { "_Color": [1, 0, 0, 1] } }""")
            .Text("gui/prefabs/disc.prefab", """
                { "root": { "name": "Disc", "components": [ { "type": "Primitive", "fields": {
                    "shape": "Sphere", "material": { "asset": "shader/looks:red" } } } ] } }
                """);
        _content.Build();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ACopyOfATemplate_HasItsShapeAtOnce_AndKeepsAMaterialOrMeshChangedBeforeItsStart()
    {
        var red = _content.Open("shader/looks.bundle").LoadAsset<Material>("red")!;
        var disc = _content.Open("gui/prefabs/disc.prefab.bundle").LoadAsset<Prefab>("disc")!.Instantiate();

        var renderer = disc.GetComponent<MeshRenderer>();
        Assert.NotNull(renderer);
        Assert.Same(red, renderer!.sharedMaterial);
        Assert.Same(BuiltInMesh.Sphere, disc.GetComponent<MeshFilter>()!.sharedMesh);

        // What the maker of the copy changes next (a tint on its own material, a mesh of its own) outlives the start.
        var own = (Material)red.Copy();
        renderer.sharedMaterial = own;
        disc.GetComponent<MeshFilter>()!.sharedMesh = BuiltInMesh.Quad;
        _engine.Step();
        Assert.Same(own, renderer.sharedMaterial);
        Assert.Same(BuiltInMesh.Quad, disc.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void AddedByCode_TakesTheShapeAndMaterialSetAfterTheAdd()
    {
        var red = _content.Open("shader/looks.bundle").LoadAsset<Material>("red")!;
        var go = new GameObject("added");
        var primitive = go.AddComponent<Primitive>();
        primitive.shape = PrimitiveShape.Quad;
        primitive.material = red;
        _engine.Step();

        Assert.Same(BuiltInMesh.Quad, go.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(red, go.GetComponent<MeshRenderer>()!.sharedMaterial);
    }
}
