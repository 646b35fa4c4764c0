using Engine;
using Engine.Animation;

namespace Framework;

/// <summary>Plays every clip of the ship's clip player at <see cref="speed"/> (half speed unless authored otherwise), set once before the first frame.</summary>
public class ShipAnimation : Script
{
    public Animation? anim;
    public float speed = 0.5f;

    protected override void OnStart()
    {
        anim = GetComponent<Animation>();
        if (anim is null) return;
        foreach (var state in anim.states) state.speed = speed;
    }
}
