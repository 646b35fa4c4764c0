using Engine;

namespace TQ.Entites;

public partial class MovableEntity
{
    /// <summary>The bone that carries the wings ("HP_back"), told by the skeleton view when a skeleton loads.</summary>
    public Transform? wingBone;

    public virtual void InitWingBone(Transform bone) => wingBone = bone;
}
