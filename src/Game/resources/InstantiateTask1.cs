using Engine;

namespace Framework;

/// <summary>An instantiation under a parent, in world placement or relative to the parent.</summary>
public sealed class InstantiateTask1 : InstantiateTask
{
    public Transform? parent;
    public bool worldPositionStays;

    protected override GameObject MakeInstance(EngineObject template) =>
        (GameObject)EngineObject.Instantiate(template, parent.IsAlive() ? parent : null, worldPositionStays);
}
