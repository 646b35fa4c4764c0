using Engine;

namespace Framework;

/// <summary>What a <see cref="SceneArea"/> does when a tracked object enters or leaves it; the area calls every action on its object.</summary>
public abstract class SceneAreaActionBase : Script
{
    protected SceneAreaActionBase() { }

    public abstract void OnObjectEnter(Transform t);

    public abstract void OnObjectLeave(Transform t);
}
