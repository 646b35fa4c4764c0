using System.Numerics;
using Engine;

namespace Framework;

/// <summary>An instantiation at a world position and rotation, under a parent.</summary>
public sealed class InstantiateTask2 : InstantiateTask
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Transform? parent;

    protected override GameObject MakeInstance(EngineObject template) =>
        (GameObject)EngineObject.Instantiate(template, position, rotation, parent.IsAlive() ? parent : null);
}
