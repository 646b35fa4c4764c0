using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace Engine.Tests.Assets;

/// <summary>An object template that carries a model through <see cref="ModelInstance"/>.</summary>
public sealed class ModelInstanceTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public ModelInstanceTests()
    {
        _content = new ContentFixture(_engine)
            .Copy("hero.gltf", "models/hero.gltf")
            .Text("shader/looks/red.mat", """{ "shader": "Engine/Forward", "colors": { "_Color": [1, 0, 0, 1] } }""")
            .Text("gui/prefabs/holder.prefab", """
                { "root": { "name": "Holder", "transform": { "position": [0, 5, 0] }, "components": [ { "type": "ModelInstance", "fields": {
                    "model": { "asset": "models/hero.gltf:hero" }, "material": { "asset": "shader/looks:red" } } } ] } }
                """)
            .Text("gui/prefabs/flat.prefab", """
                { "root": { "name": "Flat", "components": [ { "type": "ModelInstance", "fields": {
                    "model": { "asset": "models/hero.gltf:hero" }, "shadowCastingMode": "Off" } } ] } }
                """);
        _content.Build();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Template_BuildsItsModelAsAChildAtLocalZero_WithTheGivenMaterial_AndACopyBuildsNoSecond()
    {
        _content.Open("models/hero.gltf.bundle");
        var looks = _content.Open("shader/looks.bundle");
        var holder = _content.Open("gui/prefabs/holder.prefab.bundle").LoadAsset<Prefab>("holder")!.Instantiate();

        var carried = holder.GetComponent<ModelInstance>()!;
        Assert.NotNull(carried.instance);
        Assert.Same(holder.transform, carried.instance!.transform.parent);
        Assert.Equal(new Vector3(0, 5, 0), carried.instance.transform.position);
        var renderers = carried.instance.GetComponentsInChildren<Renderer>(true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Same(looks.LoadAsset<Material>("red"), r.sharedMaterial));
        Assert.All(renderers, r => Assert.Equal(ShadowCastingMode.On, r.shadowCastingMode));

        var copy = EngineObject.Instantiate(holder);
        Assert.Equal(holder.transform.childCount, copy.transform.childCount);
        Assert.NotSame(carried.instance, copy.GetComponent<ModelInstance>()!.instance);
    }

    [Fact]
    public void Template_ThatCastsNoShadow_BuildsRenderersThatCastNone()
    {
        _content.Open("models/hero.gltf.bundle");
        var flat = _content.Open("gui/prefabs/flat.prefab.bundle").LoadAsset<Prefab>("flat")!.Instantiate();

        var renderers = flat.GetComponent<ModelInstance>()!.instance!.GetComponentsInChildren<Renderer>(true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(ShadowCastingMode.Off, r.shadowCastingMode));
    }
}
