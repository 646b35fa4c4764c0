using Engine;

namespace Framework;

/// <summary>Gives its object a random world angle in [-180, 180] on each chosen axis when enabled; the other axes keep theirs.</summary>
public class EffectRandomRotate : Script
{
    public bool isRandomX, isRandomY, isRandomZ;

    protected override void OnEnable()
    {
        var e = transform.eulerAngles;
        if (isRandomX) e.X = Engine.Random.Range(-180f, 180f);
        if (isRandomY) e.Y = Engine.Random.Range(-180f, 180f);
        if (isRandomZ) e.Z = Engine.Random.Range(-180f, 180f);
        transform.eulerAngles = e;
    }
}
