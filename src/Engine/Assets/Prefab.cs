using System.Numerics;
using Engine.Assets.Templates;

namespace Engine.Assets;

/// <summary>An object-tree template. Each instantiation builds a fresh live tree whose references point inside itself.</summary>
public sealed class Prefab : Asset, IInstantiable
{
    public Prefab(string name, ObjectTreeTemplate template) : base(name) => this.template = template;

    public ObjectTreeTemplate template { get; }

    public GameObject Instantiate(Transform? parent = null, bool keepWorld = false) => Build(parent, keepWorld, null, null);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Build(parent, true, position, rotation);

    EngineObject IInstantiable.InstantiateTree(Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation) =>
        Build(parent, keepWorld, position, rotation);

    GameObject Build(Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation)
    {
        if (IsDestroyed) throw new InvalidOperationException($"template {name} was unloaded");
        var scene = parent?.gameObject.scene ?? World.Current.Scenes.SceneForNewObjects;
        return ObjectTreeBuilder.Build(template, scene, parent, keepWorld, position, rotation)[0];
    }
}
