using System.Numerics;
using Engine;
using Engine.Physics;

namespace TQ;

/// <summary>Keeps its object <see cref="offsetPos"/>.y above the ground of layer <see cref="ground"/> below it; without ground it stays where it is.</summary>
public class EffectHeightOnGround : Script
{
    public int ground = 10;
    public float rawHeight = 5;
    public Vector3 pos;
    public Vector3 offsetPos;

    protected override void OnEnable() => transform.localPosition = offsetPos;

    protected override void OnUpdate()
    {
        var at = transform.position;
        pos = at + Vector3.UnitY * rawHeight;
        if (!Physics.Raycast(pos, -Vector3.UnitY, out var hit, float.PositiveInfinity, 1 << ground)) return;
        transform.position = new Vector3(at.X, hit.point.Y + offsetPos.Y, at.Z);
    }
}
