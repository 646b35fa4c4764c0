using Engine;
using Engine.Physics;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>A callback of a trigger listener: the entity id and trigger type of the volume met.</summary>
public delegate void ActionTriggerFunc(long entityId, int triggerType);

/// <summary>
/// On an object that senses trigger volumes (the local player): reports each <see cref="TriggerView"/> its collider
/// enters and leaves, by the volume's entity id and trigger type. A volume switched off while inside (its owner sends
/// "TRIGGER_DISABLED" with the view) is left then, once; destroying the listener leaves every volume still inside.
/// </summary>
public class TriggerListener : UIPage
{
    public const string TRIGGER_DISABLED = "TRIGGER_DISABLED";
    static readonly string[] s_Messages = [TRIGGER_DISABLED];

    public readonly HashSet<TriggerView> activeTriggerList = new();
    public ActionTriggerFunc? actionTriggerEnter, actionTriggerExit;

    public override string[]? messages => s_Messages;

    protected override void OnTriggerEnter(Collider other)
    {
        if (actionTriggerEnter is null || other.GetComponent<TriggerView>() is not { } view) return;
        activeTriggerList.Add(view);
        actionTriggerEnter(view.entityId, view.triggerType);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Only a volume still inside is left: one already left through "TRIGGER_DISABLED" is not left twice.
        if (actionTriggerExit is null || other.GetComponent<TriggerView>() is not { } view || !activeTriggerList.Remove(view)) return;
        actionTriggerExit(view.entityId, view.triggerType);
    }

    /// <summary>Every listener sees the message; one inside the volume leaves it.</summary>
    public override void OnMessage(IMessage message)
    {
        message.handled = false;
        if (message.body is TriggerView view && activeTriggerList.Remove(view)) actionTriggerExit?.Invoke(view.entityId, view.triggerType);
    }

    protected override void OnDestroyed()
    {
        if (actionTriggerExit is { } exit)
            foreach (var view in activeTriggerList)
                if (view.IsAlive()) exit(view.entityId, view.triggerType);
        activeTriggerList.Clear();
        base.OnDestroyed();
    }
}
