using System.Numerics;
using Engine;

namespace TQ;

/// <summary>Lets the scripts read where a hit effect is.</summary>
public class EffectHitDamage : Script
{
    /// <summary>The world position of the component's object.</summary>
    public Vector3 GetPos() => transform.position;
}
