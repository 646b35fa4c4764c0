using Engine;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// Receives the animation events of its object's animation controller for <see cref="entity"/>: the mount
/// animations' end events go to a movable entity, the life-skill events to a player entity.
/// </summary>
public class AnimatorEventView : UIPage
{
    public DisplayEntity? entity;

    public void OnStartMountAnimEnd() { if (entity is MovableEntity m && m.IsAlive()) m.OnStartMountAnimEnd(); }

    public void OnStopMountAnimEnd() { if (entity is MovableEntity m && m.IsAlive()) m.OnStopMountAnimEnd(); }

    public void OnLifeSkillAnimEnd() { if (entity is EntityPlayer p && p.IsAlive()) p.OnLifeSkillAnimEnd(); }

    public void OnLifeSkillGatherSoulAnim() { if (entity is EntityPlayer p && p.IsAlive()) p.OnLifeSkillGatherSoulAnim(); }
}
