using System.Numerics;
using Engine.Physics;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>An entity's trigger: the collider that tells listeners which entity they met and of which trigger type.</summary>
public class TriggerView : UIPage
{
    public Entity? entity;
    public int triggerType;
    public Collider? trigger;

    public long entityId { get; private set; }

    /// <summary>Binds the view to the entity and the trigger type and takes its object's collider as the trigger.</summary>
    public void Initialize(Entity entity, int triggerType)
    {
        this.entity = entity;
        entityId = entity.id;
        this.triggerType = triggerType;
        trigger = GetComponent<Collider>();
    }

    /// <summary>Adds a box marked as trigger, of that size and centre, and makes it the trigger.</summary>
    public void CreateBoxTrigger(Vector3 size, Vector3 center)
    {
        var box = gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = center;
        box.size = size;
        trigger = box;
    }
}
