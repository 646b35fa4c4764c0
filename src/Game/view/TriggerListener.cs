using Engine.Physics;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>Tells its callbacks the entity id and trigger type of each trigger view its collider enters and leaves.</summary>
public class TriggerListener : UIPage
{
    public Action<long, int>? actionTriggerEnter, actionTriggerExit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<TriggerView>() is { } view) actionTriggerEnter?.Invoke(view.entityId, view.triggerType);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<TriggerView>() is { } view) actionTriggerExit?.Invoke(view.entityId, view.triggerType);
    }
}
