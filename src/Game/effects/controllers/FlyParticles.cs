using System.Numerics;
using Engine;

namespace TQ.FwGame;

/// <summary>The flight of an effect's particles towards a target: what the effect view hands it (target, point, offset in the particles' own space, speed, delay).</summary>
public class FlyParticles : Script
{
    public Transform? target;
    public Vector3 targetPosition;
    public Vector3 offset;
    public float speed;
    public float delay;
}
