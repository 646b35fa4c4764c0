using System.Numerics;
using Engine;
using Engine.Physics;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Marks a trigger volume that belongs to an entity (a drop, a wall, a portal, the player's own sensing volume) with
/// the entity's id and a trigger type, which a <see cref="TriggerListener"/> reports when it enters and leaves it.
/// </summary>
public class TriggerView : UIPage
{
    public Entity? entity;
    public long entityId { get; set; }
    public Collider? trigger { get; set; }
    public int triggerType { get; set; }

    /// <summary>Binds the view to the entity and the trigger type and takes its object's collider as the trigger.</summary>
    public void Initialize(Entity ent, int triggerType)
    {
        entity = ent;
        entityId = ent.id;
        this.triggerType = triggerType;
        trigger = GetComponent<Collider>();
    }

    /// <summary>As <see cref="Initialize"/> for a volume without an entity.</summary>
    public void SetTrigger(long entId, int triggerType)
    {
        entityId = entId;
        this.triggerType = triggerType;
        trigger = GetComponent<Collider>();
    }

    public void CreateSphereTrigger(float radius, Vector3 center)
    {
        var c = New<SphereCollider>(center);
        c.radius = radius;
    }

    public void CreateSphereTrigger(float radius, float y) => CreateSphereTrigger(radius, new Vector3(0, y, 0));

    public void CreateCapsuleTrigger(float radius, float height, Vector3 center)
    {
        var c = New<CapsuleCollider>(center);
        (c.radius, c.height) = (radius, height);
    }

    public void CreateCapsuleTrigger(float radius, float height, float y) => CreateCapsuleTrigger(radius, height, new Vector3(0, y, 0));

    public void CreateBoxTrigger(Vector3 size, Vector3 center) => New<BoxCollider>(center).size = size;

    /// <summary>A new collider of the shape on the object, marked as trigger, centred there and kept as <see cref="trigger"/>.</summary>
    T New<T>(Vector3 center) where T : Collider
    {
        var c = gameObject.AddComponent<T>();
        c.isTrigger = true;
        c.center = center;
        trigger = c;
        return c;
    }

    /// <summary>Gets or adds the listener of the same object and hangs the view's own handlers on its callbacks.</summary>
    public void RegisterListener()
    {
        var listener = gameObject.GetOrAddComponent<TriggerListener>();
        listener.actionTriggerEnter += OnTriggerEnterListener;
        listener.actionTriggerExit += OnTriggerExitListener;
    }

    public void UnregisterListener()
    {
        if (GetComponent<TriggerListener>() is not { } listener) return;
        listener.actionTriggerEnter -= OnTriggerEnterListener;
        listener.actionTriggerExit -= OnTriggerExitListener;
    }

    // The view's own handlers: a volume that listens hears its meetings; what they mean is its entity's business.
    void OnTriggerEnterListener(long entityId, int triggerType) { }
    void OnTriggerExitListener(long entityId, int triggerType) { }
}
