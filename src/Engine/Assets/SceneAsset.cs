using Engine.Assets.Templates;

namespace Engine.Assets;

/// <summary>A scene stored in a bundle: its root objects in file order.</summary>
public sealed class SceneAsset : Asset
{
    public SceneAsset(string name, ObjectTreeTemplate template) : base(name) => this.template = template;

    public ObjectTreeTemplate template { get; }

    /// <summary>Builds the scene's objects into <paramref name="scene"/>; they wake together, in file order.</summary>
    public void BuildInto(Scene scene) => ObjectTreeBuilder.Build(template, scene, null, false, null, null);
}
