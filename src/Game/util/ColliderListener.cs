using Engine;
using Engine.Physics;

namespace TQ.Utility;

/// <summary>Hands the trigger events of its object to the callbacks the scripts set, with the other collider.</summary>
public class ColliderListener : Script
{
    public delegate void ActionColliderFunc(Collider other);

    public ActionColliderFunc? actionTriggerEnter;
    public ActionColliderFunc? actionTriggerStay;
    public ActionColliderFunc? actionTriggerExit;

    protected override void OnTriggerEnter(Collider other) => actionTriggerEnter?.Invoke(other);
    protected override void OnTriggerStay(Collider other) => actionTriggerStay?.Invoke(other);
    protected override void OnTriggerExit(Collider other) => actionTriggerExit?.Invoke(other);
}
