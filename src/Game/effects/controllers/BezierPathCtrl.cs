using System.Numerics;
using Engine;

namespace TQ.FwGame;

/// <summary>The effect that flies a curve to a target entity or point: what the effect view hands it, and the start of the flight.</summary>
public class BezierPathCtrl : Script
{
    public Transform? target;
    public Vector3 targetPos;

    /// <summary>Whether the flight was started since the effect was placed.</summary>
    public bool isFlying { get; private set; }

    public virtual void SetFly() => isFlying = true;

    protected override void OnDisable() => isFlying = false;
}
