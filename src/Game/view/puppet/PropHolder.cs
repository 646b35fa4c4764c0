using Engine;
using Engine.Physics;

namespace TQ.FwGame.Puppet;

/// <summary>
/// A muscle's grip on a prop: the held prop sits on the holder's object; dropping lets it fall as a body of its own,
/// and a forced reset takes it back into the grip.
/// </summary>
public sealed class PropHolder : Script
{
    public Prop? currentProp;

    /// <summary>The object of the grip's joint to the puppet (the holder's own), which a loose puppet carries the held prop with.</summary>
    public Transform joint => transform;

    protected override void OnStart()
    {
        if (currentProp.IsAlive()) Grip(currentProp!);
    }

    /// <summary>Holds <paramref name="prop"/> again whatever it is doing now.</summary>
    public void ForceReset(Prop? prop)
    {
        if (currentProp.IsAlive() && currentProp != prop) Release(currentProp!);
        currentProp = prop;
        if (prop.IsAlive()) Grip(prop!);
    }

    /// <summary>Lets the current prop fall; the holder holds nothing after.</summary>
    public void Drop()
    {
        if (currentProp.IsAlive()) Release(currentProp!);
        currentProp = null;
    }

    void Grip(Prop prop)
    {
        prop.transform.SetParent(transform, false);
        prop.transform.localPosition = prop.heldPosition;
        prop.transform.localRotation = System.Numerics.Quaternion.Identity;
        if (prop.body.IsAlive()) prop.body!.isKinematic = true;
    }

    static void Release(Prop prop)
    {
        prop.transform.SetParent(null, true);
        if (prop.body.IsAlive()) prop.body!.isKinematic = false;
    }
}
