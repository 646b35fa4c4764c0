using System.Numerics;
using Engine;
using Engine.Physics;

namespace TQ.FwGame.Puppet;

/// <summary>Something a puppet holds (a weapon): kinematic while held, a falling body once dropped.</summary>
public sealed class Prop : Script
{
    public Rigidbody? body;
    /// <summary>Where it sits in its holder.</summary>
    public Vector3 heldPosition;
}
